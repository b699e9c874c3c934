using System.Numerics;
using Mossling.Desktop.Rendering;
using Mossling.Engine.Input;
using Raylib_cs;

namespace Mossling.Desktop.Input;

/// <summary>
/// Reads the mouse and keys from the window into the engine's input, once per frame, so that
/// every press and release arrives however short: keys from Raylib's queue of presses, mouse
/// buttons from XInput2 raw events merged with Raylib's state (or Raylib's state alone where
/// raw events cannot be had, which misses clicks shorter than a frame).
/// </summary>
public sealed class DesktopInput : IDisposable
{
    // More than a hand can click between two frames; the rest wait for the next frame.
    private const int RawPerFrame = 16;

    private readonly XRawButtons? raw;
    private readonly bool[] rawEvents = new bool[RawPerFrame];

    public DesktopInput(Action<string> log)
    {
        raw = XRawButtons.Open(Environment.GetEnvironmentVariable("DISPLAY"), out string? problem);
        log(raw is null
            ? $"Input: mouse buttons are read once a frame, so clicks shorter than a frame may be missed: {problem}"
            : $"Input: mouse buttons are read from XInput {raw.Version} raw events");
    }

    /// <summary>
    /// The mouse is the primary pointer; off the stage (on a bar or outside) it presses nothing.
    /// With <paramref name="fromMouse"/> false (minimised, or a script is clicking) the mouse's
    /// events since the last frame are dropped.
    /// </summary>
    public void FeedPointer(InputState input, StageLayout layout, bool fromMouse)
    {
        int count = TakeRaw();
        if (!fromMouse)
        {
            return;
        }
        Vector2 window = Raylib.GetMousePosition();
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool cursorIn = Raylib.IsCursorOnScreen();
        // A raw press can come before the window has heard of the move that preceded it (a jump
        // of the pointer, a touch): the server's position is the one the press belongs to.
        if (count > 0 && raw!.TryPointer(out int rootX, out int rootY))
        {
            window = new Vector2(rootX, rootY) - Raylib.GetWindowPosition();
            cursorIn = true;
        }
        input.MovePointer(layout.WindowToStage(window), layout.Contains(window));
        if (raw is null)
        {
            input.QueuePointer(down);
            return;
        }
        bool inside = cursorIn && window.X >= 0 && window.Y >= 0
            && window.X < Raylib.GetScreenWidth() && window.Y < Raylib.GetScreenHeight();
        PointerMerge.Frame(input, rawEvents.AsSpan(0, count), down, inside && Raylib.IsWindowFocused());
    }

    private int TakeRaw()
    {
        int count = 0;
        while (raw is not null && count < rawEvents.Length && raw.TryNext(out bool pressed))
        {
            rawEvents[count++] = pressed;
        }
        return count;
    }

    /// <summary>Queues every key pressed since the last frame, in order; true when F11 (full screen) was among them.</summary>
    public static bool FeedKeys(InputState input)
    {
        bool fullScreen = false;
        // Raylib's queue keeps each press, so a key tapped and let go between frames still counts.
        for (KeyboardKey key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            if (key == KeyboardKey.F11)
            {
                fullScreen = true;
            }
            else if (GameKey(key) is Key game)
            {
                input.QueueKeyDown(game);
            }
        }
        // Typed characters come in their own queue, already as the keyboard layout gives them.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c is > 0 and < 0x10000)
            {
                input.QueueChar((char)c);
            }
        }
        return fullScreen;
    }

    private static Key? GameKey(KeyboardKey key) => key switch
    {
        KeyboardKey.Escape => Key.Escape,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
        KeyboardKey.Space => Key.Space,
        KeyboardKey.Left => Key.Left,
        KeyboardKey.Right => Key.Right,
        KeyboardKey.Up => Key.Up,
        KeyboardKey.Down => Key.Down,
        KeyboardKey.Backspace => Key.Backspace,
        KeyboardKey.P => Key.P,
        KeyboardKey.Tab => Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift) ? Key.ShiftTab : Key.Tab,
        >= KeyboardKey.Zero and <= KeyboardKey.Nine => Key.Digit0 + (key - KeyboardKey.Zero),
        >= KeyboardKey.Kp0 and <= KeyboardKey.Kp9 => Key.Digit0 + (key - KeyboardKey.Kp0),
        _ => null,
    };

    public void Dispose() => raw?.Dispose();
}
