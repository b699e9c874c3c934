using System.Numerics;
using Mossling.Desktop.Rendering;
using Mossling.Engine.Input;
using Raylib_cs;

namespace Mossling.Desktop.Input;

/// <summary>Reads the mouse and keys from Raylib into the engine's input, once per frame.</summary>
public static class DesktopInput
{
    private static readonly (KeyboardKey Raylib, Key Game)[] Keys =
    [
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
    ];

    /// <summary>The mouse is the primary pointer; off the stage (on a bar or outside) it presses nothing.</summary>
    public static void FeedPointer(InputState input, StageLayout layout)
    {
        Vector2 window = Raylib.GetMousePosition();
        bool onStage = layout.Contains(window);
        input.SetPointer(layout.WindowToStage(window), Raylib.IsMouseButtonDown(MouseButton.Left), onStage);
    }

    public static void FeedKeys(InputState input)
    {
        for (int i = 0; i < Keys.Length; i++)
        {
            if (Raylib.IsKeyPressed(Keys[i].Raylib))
            {
                input.QueueKeyDown(Keys[i].Game);
            }
        }
    }
}
