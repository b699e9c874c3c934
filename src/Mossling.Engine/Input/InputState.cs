using System.Numerics;

namespace Mossling.Engine.Input;

/// <summary>Keys the game listens to. Escape is the device's back key.</summary>
public enum Key
{
    Escape,
    Enter,
    Space,
    Left,
    Right,
    Up,
    Down,
    F11,
    Backspace,
    Tab,
    // Tab with Shift held: the keyboard's focus goes backwards.
    ShiftTab,
    // The number row and the keypad alike.
    Digit0,
    Digit1,
    Digit2,
    Digit3,
    Digit4,
    Digit5,
    Digit6,
    Digit7,
    Digit8,
    Digit9,
    P,
    Count,
}

/// <summary>A press or release of the primary pointer, where it happened.</summary>
public readonly record struct PointerEvent(bool Down, Vector2 Position, bool OnStage);

/// <summary>
/// The primary pointer and keys as the host saw them for this frame. Pointer positions are in
/// stage units (1080 x 1920, y up). Hosts and tests write it before a frame; the game reads it.
/// Presses and releases are kept in order as events, so a click shorter than a frame (or two
/// taps within one) still reaches the UI whole; the per-frame flags sum them up.
/// </summary>
public sealed class InputState
{
    // Far more than a hand can do in one frame; beyond it a press is dropped with its release.
    private const int QueueCapacity = 32;

    private readonly bool[] keysDown = new bool[(int)Key.Count];
    private readonly Key[] keyQueue = new Key[QueueCapacity];
    private readonly PointerEvent[] pointerQueue = new PointerEvent[QueueCapacity];
    private readonly PointerEvent[] frameEvents = new PointerEvent[QueueCapacity];
    private readonly Key[] frameKeys = new Key[(int)Key.Count];
    private readonly char[] charQueue = new char[QueueCapacity];
    private readonly char[] frameChars = new char[QueueCapacity];
    private int charQueueCount;
    private int frameCharCount;
    private int frameKeyCount;
    private int keyQueueCount;
    private int pointerQueueCount;
    private int frameEventCount;
    private bool held;

    public Vector2 PointerPosition { get; private set; }

    /// <summary>Whether the pointer is over the stage at all (false when outside the letterbox).</summary>
    public bool PointerOnStage { get; private set; } = true;

    /// <summary>Whether the button is down after everything queued so far.</summary>
    public bool PointerHeld => held;

    /// <summary>The pointer went down at least once this frame.</summary>
    public bool PointerPressed { get; private set; }

    /// <summary>The pointer went up at least once this frame.</summary>
    public bool PointerReleased { get; private set; }

    /// <summary>This frame's presses and releases, oldest first; they alternate.</summary>
    public ReadOnlySpan<PointerEvent> PointerEvents => frameEvents.AsSpan(0, frameEventCount);

    public bool GetKeyDown(Key key) => keysDown[(int)key];

    /// <summary>This frame's key presses in the order they came, for typing where order matters.</summary>
    public ReadOnlySpan<Key> KeysDown => frameKeys.AsSpan(0, frameKeyCount);

    /// <summary>The characters typed on a keyboard since the last frame, in order, for text fields.</summary>
    public ReadOnlySpan<char> TypedChars => frameChars.AsSpan(0, frameCharCount);

    /// <summary>Host side: a character was typed. Beyond what a hand types in a frame, the rest is dropped.</summary>
    public void QueueChar(char c)
    {
        if (charQueueCount < charQueue.Length)
        {
            charQueue[charQueueCount++] = c;
        }
    }

    /// <summary>Takes this frame's press of <paramref name="key"/>, so a modal layer that answered it is the only one that does.</summary>
    public void ConsumeKey(Key key)
    {
        keysDown[(int)key] = false;
        int kept = 0;
        for (int i = 0; i < frameKeyCount; i++)
        {
            if (frameKeys[i] != key)
            {
                frameKeys[kept++] = frameKeys[i];
            }
        }
        frameKeyCount = kept;
    }

    /// <summary>Host side: where the pointer is now, without pressing or releasing.</summary>
    public void MovePointer(Vector2 stagePosition, bool onStage = true)
    {
        PointerPosition = stagePosition;
        PointerOnStage = onStage;
    }

    /// <summary>Host side: where the pointer is and whether its button is down now.</summary>
    public void SetPointer(Vector2 stagePosition, bool buttonDown, bool onStage = true)
    {
        MovePointer(stagePosition, onStage);
        QueuePointer(buttonDown);
    }

    /// <summary>
    /// Host side: the button went down or up at the current position. A press while already down
    /// or a release while up changes nothing, so sources that repeat a state are harmless.
    /// </summary>
    public void QueuePointer(bool down)
    {
        if (down == held || (down && pointerQueueCount >= QueueCapacity - 1))
        {
            // A full queue keeps one place for the release, so the button is never left held.
            return;
        }
        pointerQueue[pointerQueueCount++] = new PointerEvent(down, PointerPosition, PointerOnStage);
        held = down;
    }

    /// <summary>Host side: a key went down since the last frame. Repeats of a key wait for later frames.</summary>
    public void QueueKeyDown(Key key)
    {
        if (keyQueueCount < keyQueue.Length)
        {
            keyQueue[keyQueueCount++] = key;
        }
    }

    /// <summary>Test helper: a full press and release at one point, seen in the next frame.</summary>
    public void Tap(Vector2 stagePosition)
    {
        MovePointer(stagePosition);
        QueuePointer(false);
        QueuePointer(true);
        QueuePointer(false);
    }

    internal void BeginFrame()
    {
        Array.Copy(pointerQueue, frameEvents, pointerQueueCount);
        frameEventCount = pointerQueueCount;
        pointerQueueCount = 0;
        PointerPressed = false;
        PointerReleased = false;
        for (int i = 0; i < frameEventCount; i++)
        {
            PointerPressed |= frameEvents[i].Down;
            PointerReleased |= !frameEvents[i].Down;
        }
        TakeKeys();
        Array.Copy(charQueue, frameChars, charQueueCount);
        frameCharCount = charQueueCount;
        charQueueCount = 0;
    }

    /// <summary>Each key counts once a frame: a second press of the same key waits for the next frame, in order.</summary>
    private void TakeKeys()
    {
        Array.Clear(keysDown);
        int taken = 0;
        while (taken < keyQueueCount && !keysDown[(int)keyQueue[taken]])
        {
            keysDown[(int)keyQueue[taken]] = true;
            frameKeys[taken] = keyQueue[taken];
            taken++;
        }
        frameKeyCount = taken;
        Array.Copy(keyQueue, taken, keyQueue, 0, keyQueueCount - taken);
        keyQueueCount -= taken;
    }
}
