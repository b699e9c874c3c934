using Mossling.Engine;
using Mossling.Engine.UI;
using Mossling.Game;

namespace Mossling.Content.Building;

/// <summary>The camera-shutter flash of a scene: a white full-screen image over everything but the fade, hidden until flashed.</summary>
public static class FlashKit
{
    public const int SortingOrder = 95;

    public static FlashEffect Add()
    {
        GameObject canvas = Ui.Canvas("FlashCanvas", SortingOrder);
        // It never takes a press, even during its two frames.
        Image white = Ui.Block("Flash", canvas, Color.White);
        white.RaycastTarget = false;
        white.Enabled = false;
        return white.GameObject.AddComponent(new FlashEffect { spriteIMG = white });
    }
}
