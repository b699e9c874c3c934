using Mossling.Engine.Input;

namespace Mossling.Desktop.Input;

/// <summary>
/// Turns one frame of raw button events and Raylib's button state into the engine's ordered
/// presses and releases. Raw events are the full record: a click shorter than a frame is there
/// and not in Raylib's state. Raylib's state settles what raw events leave out: a press heard
/// while the window was not yet focused (the click that focuses it) that the window received
/// anyway, or a device that sends no raw events. Raw events reach this process no later than
/// Raylib sees the same button (the server sends them first, and they are read after Raylib's
/// poll), so Raylib is followed only in a frame without raw events; a normal click, seen by
/// both, therefore counts once.
/// </summary>
public static class PointerMerge
{
    /// <param name="raw">This frame's raw events, oldest first: true for a press.</param>
    /// <param name="raylibDown">Whether Raylib has the button down.</param>
    /// <param name="ours">Whether a press now belongs to the window: it has the focus and the pointer is inside.</param>
    public static void Frame(InputState input, ReadOnlySpan<bool> raw, bool raylibDown, bool ours)
    {
        foreach (bool pressed in raw)
        {
            // A release always counts: a press that began here ends here even off the window.
            if (!pressed || ours)
            {
                input.QueuePointer(pressed);
            }
        }
        if (raw.IsEmpty && raylibDown != input.PointerHeld)
        {
            input.QueuePointer(raylibDown);
        }
    }
}
