using Mossling.Desktop.Input;
using Mossling.Engine;
using Mossling.Engine.Hosting;
using Mossling.Engine.Scenes;
using Mossling.Engine.UI;
using Xunit;

namespace Mossling.Desktop.Tests.Input;

/// <summary>Raw button events and Raylib's per-frame state, frame by frame, into clicks on a real button.</summary>
public sealed class PointerMergeTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private int clicks;

    public PointerMergeTests()
    {
        host.Engine.Scenes.SetBuildList([new SceneDefinition("Main", _ => { })]);
        host.Engine.Scenes.LoadScene(0);
        host.Frame(0f);
        var canvas = new GameObject("Canvas", null, ui: true);
        canvas.AddComponent(new Canvas());
        var go = new GameObject("Switch", canvas.Transform, ui: true);
        go.RectTransform.SizeDelta = new System.Numerics.Vector2(400, 400);
        go.AddComponent(new Image());
        go.AddComponent(new Button()).OnClick.AddListener(() => clicks++);
        host.Engine.Input.MovePointer(Canvas.ReferenceResolution / 2);
        host.Frame();
    }

    /// <summary>
    /// One frame per word: the raw events read that frame ("d" press, "u" release, "-" none), then
    /// Raylib's state ("D" down, "U" up), and "x" when the press is not the window's (no focus or
    /// the pointer outside). The clicks at the end, and whether the button is left held.
    /// </summary>
    [Theory]
    // An instant click: both raw events in one frame, Raylib never sees it.
    [InlineData("duU", 1, false)]
    // A slow click that Raylib sees a frame after the raw events: counted once.
    [InlineData("dU -D -D uD -U", 1, false)]
    // Raylib sees the press in the same frame, or before the raw release arrives.
    [InlineData("dD -D uU", 1, false)]
    [InlineData("duD -U", 1, false)]
    // Two instant clicks in one frame.
    [InlineData("duduU", 2, false)]
    // Held: the button stays down until the release comes.
    [InlineData("dU -D -D", 0, true)]
    // A press heard before the window had the focus, which the window got anyway: Raylib's state brings it.
    [InlineData("dUx -D -D uU", 1, false)]
    // Presses elsewhere on the desktop do not reach the game, even when Raylib's state says nothing.
    [InlineData("dUx uUx duUx", 0, false)]
    // A device without raw events: Raylib's state alone, as without XInput.
    [InlineData("-D -D -U", 1, false)]
    // A press that began here and is released with the pointer outside still ends.
    [InlineData("dD -D uUx", 1, false)]
    public void Raw_events_and_raylibs_state_give_each_click_once(string frames, int expectedClicks, bool held)
    {
        Span<bool> raw = stackalloc bool[8];
        foreach (string frame in frames.Split(' '))
        {
            int count = 0;
            int i = 0;
            for (; frame[i] is 'd' or 'u' or '-'; i++)
            {
                if (frame[i] != '-')
                {
                    raw[count++] = frame[i] == 'd';
                }
            }
            bool raylibDown = frame[i] == 'D';
            bool ours = !frame.EndsWith('x');
            PointerMerge.Frame(host.Engine.Input, raw[..count], raylibDown, ours);
            host.Frame();
        }

        Assert.Equal(expectedClicks, clicks);
        Assert.Equal(held, host.Engine.Input.PointerHeld);
    }

    public void Dispose() => host.Dispose();
}
