/*
 * Checks that input arriving between two frames is neither lost nor reordered, for the pointer and
 * for keys. The tests queue several changes on the input state, run a frame, and then read either
 * the buttons' clicks or the input state's own lists and flags. Pointer changes are all handled in
 * the next frame, while a repeated key waits for a later frame. Because the flags describe one
 * frame only, they must be read after that frame and before the next.
 */
using System.Numerics;
using Mossling.Engine.Hosting;
using Mossling.Engine.Input;
using Mossling.Engine.UI;
using Xunit;
using static Mossling.Engine.Tests.UI.UiKit;

namespace Mossling.Engine.Tests.UI;

/// <summary>Presses and releases that arrive faster than frames: each one reaches the UI, in order.</summary>
public sealed class PointerEventQueueTests
{
    private static readonly Vector2 AtA = new(300f, 960f);
    private static readonly Vector2 AtB = new(780f, 960f);

    /// <summary>
    /// Steps: "dA" presses at button A, "uB" releases over B, "|" runs a frame. The clicks seen,
    /// and which button still shows pressed at the end.
    /// </summary>
    [Theory]
    [InlineData("dA uA |", "A", "")]
    [InlineData("dA uA dA uA |", "A A", "")]
    [InlineData("dA uA dB uB |", "A B", "")]
    [InlineData("dA uB dB uB dA uA |", "B A", "")]
    [InlineData("dA |", "", "A")]
    [InlineData("dA | | uA |", "A", "")]
    [InlineData("dA uA dB |", "A", "B")]
    [InlineData("dA uB |", "", "")]
    [InlineData("dA dA uA uA |", "A", "")]
    public void EveryPressAndReleaseOfAFrameActsInOrder(string steps, string expectedClicks, string stillPressed)
    {
        using HeadlessHost host = TestWorld.Empty();
        var clicks = new List<string>();
        Canvas canvas = NewCanvas();
        Button a = NewButton(canvas.Transform, "A", AtA, clicks);
        Button b = NewButton(canvas.Transform, "B", AtB, clicks);

        // Steps between two "|" pile up and are handled together. In "dA uB dB uB dA uA |" the
        // first press ends over the other button and clicks nothing, then B and A each get a full
        // click, giving "B A". In "dA dA uA uA |" the repeats change nothing, so there is one
        // click.
        foreach (string step in steps.Split(' '))
        {
            if (step == "|")
            {
                host.Frame();
                continue;
            }
            host.Engine.Input.SetPointer(step[1] == 'A' ? AtA : AtB, buttonDown: step[0] == 'd');
        }

        Assert.Equal(expectedClicks, string.Join(' ', clicks));
        Assert.Equal(stillPressed, string.Join(' ', new[] { a, b }.Where(s => s.IsPressed).Select(s => s.GameObject.Name)));
        // Holds for these rows because a pointer left down is always over a button in them, so a
        // pressed button and a held pointer go together.
        Assert.Equal(stillPressed.Length > 0, host.Engine.Input.PointerHeld);
    }

    [Fact]
    public void AFramesFlagsSumUpItsEvents()
    {
        using HeadlessHost host = TestWorld.Empty();
        InputState input = host.Engine.Input;

        // Queues the press and the release together, without a frame between them.
        input.Tap(AtA);
        host.Frame();
        // Both flags are set for the same frame, while held gives the state at its end, which is
        // up again.
        Assert.True(input.PointerPressed && input.PointerReleased && !input.PointerHeld);
        Assert.Equal([new PointerEvent(true, AtA, true), new PointerEvent(false, AtA, true)], input.PointerEvents.ToArray());

        host.Frame();
        Assert.False(input.PointerPressed || input.PointerReleased);
        Assert.Equal(0, input.PointerEvents.Length);
    }

    [Fact]
    public void KeysTappedFasterThanFramesAreEachSeenOnceInOrder()
    {
        using HeadlessHost host = TestWorld.Empty();
        InputState input = host.Engine.Input;
        // A key can go down only once in a frame. The first frame takes one Escape; the second
        // Escape has to wait, and Enter waits behind it to keep the order. The second frame then
        // takes both, and the last two are empty.
        input.QueueKeyDown(Key.Escape);
        input.QueueKeyDown(Key.Escape);
        input.QueueKeyDown(Key.Enter);

        var seen = new List<string>();
        for (int frame = 0; frame < 4; frame++)
        {
            host.Frame();
            // The names come out in the order of this fixed array, so the text shows which keys
            // were seen in a frame but not their order within it.
            seen.Add(string.Join('+', new[] { Key.Escape, Key.Enter }.Where(input.GetKeyDown)));
        }

        Assert.Equal(["Escape", "Escape+Enter", "", ""], seen);
    }

    [Fact]
    public void A_frames_keys_are_listed_in_the_order_they_came()
    {
        using HeadlessHost host = TestWorld.Empty();
        InputState input = host.Engine.Input;
        // The first three keys differ and share a frame in arrival order, not in the order of
        // their values. The second Digit1 repeats one of them and moves to the next frame.
        input.QueueKeyDown(Key.Digit3);
        input.QueueKeyDown(Key.Digit1);
        input.QueueKeyDown(Key.Enter);
        input.QueueKeyDown(Key.Digit1);

        var seen = new List<string>();
        for (int frame = 0; frame < 3; frame++)
        {
            host.Frame();
            seen.Add(string.Join('+', input.KeysDown.ToArray()));
        }

        Assert.Equal(["Digit3+Digit1+Enter", "Digit1", ""], seen);
    }

    [Fact]
    public void A_consumed_key_is_gone_for_the_rest_of_its_frame_and_the_others_stay()
    {
        using HeadlessHost host = TestWorld.Empty();
        InputState input = host.Engine.Input;
        input.QueueKeyDown(Key.Digit3);
        input.QueueKeyDown(Key.Escape);
        input.QueueKeyDown(Key.Enter);
        host.Frame();

        // Consuming works on the current frame's keys, so it comes after the frame has taken them
        // from the queue. The key must vanish from both the query and the list, with the others
        // left in order.
        input.ConsumeKey(Key.Escape);

        Assert.False(input.GetKeyDown(Key.Escape));
        Assert.True(input.GetKeyDown(Key.Enter));
        Assert.Equal([Key.Digit3, Key.Enter], input.KeysDown.ToArray());
    }
}
