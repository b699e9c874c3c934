using Mossling.Engine;
using Mossling.Engine.Graphics;
using Mossling.Engine.Input;
using Mossling.Engine.UI;

namespace Mossling.Game;

/// <summary>
/// Shows the capture at work: Space takes <see cref="rect"/>, P the whole screen, and the picture
/// lands on <see cref="exampleMaterial"/>. A demonstration, not part of the game.
/// </summary>
public sealed class ScreenTakerExample : Component
{
    /// <summary>Where the picture is shown (the image stands in for a material's main texture).</summary>
    public Image? exampleMaterial;

    public RectTransform? rect;

    protected override void Update()
    {
        if (ScreenTaker.instance is not ScreenTaker taker)
        {
            return;
        }
        if (Engine.Input.GetKeyDown(Key.Space) && rect is not null)
        {
            taker.CaptureRect(rect, PaintPicture, TextureFormat.RGB24);
            Log("Rect taken");
        }
        if (Engine.Input.GetKeyDown(Key.P))
        {
            taker.CaptureScreen(PaintPicture, TextureFormat.RGB24);
            Log("screen taken");
        }
    }

    public void PaintPicture(Picture picture)
    {
        if (exampleMaterial is not null)
        {
            exampleMaterial.Sprite = picture.AsSprite();
        }
    }
}
