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
    Count,
}

/// <summary>
/// The primary pointer and keys as the host saw them for this frame. Pointer positions are in
/// stage units (1080 x 1920, y up). Hosts and tests write it before a frame; the game reads it.
/// </summary>
public sealed class InputState
{
    private readonly bool[] keysDown = new bool[(int)Key.Count];
    private readonly bool[] keysQueued = new bool[(int)Key.Count];
    private bool held;
    private bool wasHeld;
    private bool pressQueued;
    private bool releaseQueued;

    public Vector2 PointerPosition { get; private set; }

    /// <summary>Whether the pointer is over the stage at all (false when outside the letterbox).</summary>
    public bool PointerOnStage { get; private set; } = true;

    public bool PointerHeld => held;

    public bool PointerPressed { get; private set; }

    public bool PointerReleased { get; private set; }

    public bool GetKeyDown(Key key) => keysDown[(int)key];

    /// <summary>Host side: where the pointer is and whether its button is down now.</summary>
    public void SetPointer(Vector2 stagePosition, bool buttonDown, bool onStage = true)
    {
        PointerPosition = stagePosition;
        PointerOnStage = onStage;
        if (buttonDown && !held)
        {
            pressQueued = true;
        }
        else if (!buttonDown && held)
        {
            releaseQueued = true;
        }
        held = buttonDown;
    }

    /// <summary>Host side: a key went down since the last frame.</summary>
    public void QueueKeyDown(Key key) => keysQueued[(int)key] = true;

    /// <summary>Test helper: a full press and release at one point, seen over the next frames.</summary>
    public void Tap(Vector2 stagePosition)
    {
        PointerPosition = stagePosition;
        pressQueued = true;
        releaseQueued = true;
        held = false;
    }

    internal void BeginFrame()
    {
        PointerPressed = pressQueued;
        // A tap queued in one frame presses now and releases now too, so a click lands in one frame.
        PointerReleased = releaseQueued;
        pressQueued = false;
        releaseQueued = false;
        wasHeld = held;
        for (int i = 0; i < keysDown.Length; i++)
        {
            keysDown[i] = keysQueued[i];
            keysQueued[i] = false;
        }
    }

    internal bool WasHeld => wasHeld;
}
