/*
 * Checks how keys move a focus between controls on the stage, when the focus ring shows, and what
 * Enter and Space press. Most tests build a layout, send keys through Keys, which runs one frame
 * for each, and then read the focused control's name or the list of clicks. Board supplies the
 * shared layout of six reachable buttons and several that must be skipped, and its caller owns and
 * disposes the host. The small components at the end write what they hear to a list, which shows
 * by which route a key press arrived.
 */
using System.Numerics;
using Mossling.Engine.Hosting;
using Mossling.Engine.Input;
using Mossling.Engine.UI;
using Xunit;
using static Mossling.Engine.Tests.UI.UiKit;

namespace Mossling.Engine.Tests.UI;

public sealed class KeyboardFocusTests
{
    /// <summary>
    /// Names of the clicked buttons, in click order. The test framework makes a new instance of the
    /// class for each test case, so the list starts empty.
    /// </summary>
    private readonly List<string> clicks = new();

    /// <summary>
    /// Two rows and a lone button at the bottom, laid out of order in the hierarchy; a row's
    /// centres differ a little, as hand-placed buttons do. Beside them: one hidden, one not
    /// interactable, one faded out with its group, one off the stage and one whose clicks are
    /// turned off by its group; none of those can be reached.
    /// </summary>
    private (HeadlessHost Host, Canvas Canvas) Board()
    {
        HeadlessHost host = TestWorld.Empty();
        Canvas canvas = NewCanvas();
        Transform t = canvas.Transform;
        // Stage y grows upwards, so the row near 1500 is the top one. The letters give the
        // expected reading order, while the creation order is mixed so that following the
        // hierarchy would fail.
        NewButton(t, "b", new Vector2(540f, 1500f), clicks);
        NewButton(t, "a", new Vector2(200f, 1510f), clicks);
        NewButton(t, "c", new Vector2(880f, 1495f), clicks);
        NewButton(t, "e", new Vector2(880f, 1000f), clicks);
        NewButton(t, "d", new Vector2(200f, 1000f), clicks);
        NewButton(t, "f", new Vector2(540f, 400f), clicks);
        // The unreachable buttons stand in the way on purpose: this one is straight below "b",
        // "greyed" is straight above "f", "gated" is below "e" and "away" is to the left of "d".
        // An arrow that considered them would stop there.
        NewButton(t, "hidden", new Vector2(540f, 1000f), clicks).GameObject.SetActive(false);
        NewButton(t, "greyed", new Vector2(540f, 700f), clicks).Interactable = false;
        NewButton(t, "faded", new Vector2(200f, 700f), clicks).GameObject.AddComponent(new CanvasGroup { Alpha = 0f });
        NewButton(t, "gated", new Vector2(880f, 700f), clicks).GameObject.AddComponent(new CanvasGroup { Interactable = false });
        NewButton(t, "away", new Vector2(-400f, 1000f), clicks);
        // Runs a frame so that the whole layout has been through one engine update before any key
        // arrives.
        host.Frame();
        return (host, canvas);
    }

    private static void Keys(HeadlessHost host, params Key[] keys)
    {
        foreach (Key key in keys)
        {
            // Each key gets its own frame, so the focus has moved before the next key is read.
            // Queued together, different keys would arrive in the same frame.
            host.Engine.Input.QueueKeyDown(key);
            host.Frame();
        }
    }

    /// <summary>
    /// Null when nothing has the focus.
    /// </summary>
    private static string? FocusedName(HeadlessHost host) => host.Engine.UI.Focus.Focused?.Name;

    [Fact]
    public void Tab_goes_through_the_reachable_controls_in_reading_order_and_round_again()
    {
        var (host, _) = Board();
        using (host)
        {
            var seen = new List<string?>();
            // Seven presses over six controls, so the last one shows the step from "f" back to
            // "a".
            for (int i = 0; i < 7; i++)
            {
                Keys(host, Key.Tab);
                seen.Add(FocusedName(host));
            }
            Assert.Equal(["a", "b", "c", "d", "e", "f", "a"], seen);

            seen.Clear();
            // The focus stands on "a" here, so the first step backwards wraps to "f".
            for (int i = 0; i < 3; i++)
            {
                Keys(host, Key.ShiftTab);
                seen.Add(FocusedName(host));
            }
            Assert.Equal(["f", "e", "d"], seen);
            // Moving the focus must not press anything on the way.
            Assert.Empty(clicks);
        }
    }

    /// <summary>
    /// A control only slightly lower does not count as being below: "b" is 10 units under "a", yet
    /// Down from "a" goes to "d". From "b", both "d" and "e" are 340 across and 500 down, and the
    /// tie goes to "d", the earlier in reading order although "e" was created first; Up from "f"
    /// meets the same tie. Where nothing lies in that direction, the focus stays where it is.
    /// </summary>
    [Theory]
    [InlineData("a", Key.Right, "b")]
    [InlineData("b", Key.Right, "c")]
    [InlineData("c", Key.Right, "c")]
    [InlineData("a", Key.Down, "d")]
    [InlineData("b", Key.Down, "d")]
    [InlineData("c", Key.Down, "e")]
    [InlineData("d", Key.Right, "e")]
    [InlineData("e", Key.Down, "f")]
    [InlineData("f", Key.Up, "d")]
    [InlineData("e", Key.Up, "c")]
    [InlineData("d", Key.Left, "d")]
    [InlineData("a", Key.Up, "a")]
    public void An_arrow_goes_to_the_nearest_control_that_way(string from, Key key, string expected)
    {
        var (host, _) = Board();
        using (host)
        {
            Keys(host, Key.Tab);
            // Walks to the starting control by Tab, so the name must be one of the six reachable
            // ones or the loop would not end.
            while (FocusedName(host) != from)
            {
                Keys(host, Key.Tab);
            }

            Keys(host, key);

            Assert.Equal(expected, FocusedName(host));
        }
    }

    [Fact]
    public void An_arrow_with_nothing_focused_lands_on_the_first_control()
    {
        var (host, _) = Board();
        using (host)
        {
            Keys(host, Key.Down);
            Assert.Equal("a", FocusedName(host));
        }
    }

    [Fact]
    public void A_veiled_popup_keeps_the_focus_to_itself_and_when_it_closes_the_focus_goes_back_to_what_opened_it()
    {
        var (host, _) = Board();
        using (host)
        {
            // The popup's canvas sorts above the board, and its veil image lies over the board's
            // buttons, so those can no longer be reached while the popup is open.
            Canvas popups = NewCanvas("popups", sortingOrder: 2);
            RectTransform popup = NewLayer(popups.Transform, "popup");
            NewLayer(popup, "veil").GameObject.AddComponent<Image>();
            Button close = NewButton(popup, "close", new Vector2(880f, 1500f), clicks);
            Button ok = NewButton(popup, "ok", new Vector2(540f, 900f), clicks);
            // This listener is added to the one that records the name, so a click on "close" both
            // shows in the list and hides the popup.
            close.OnClick.AddListener(() => popup.GameObject.SetActive(false));
            popup.GameObject.SetActive(false);
            clicks.Clear();
            Button opener = (Button)host.Engine.Find("d")!.GetComponent<Button>()!;
            opener.OnClick.AddListener(() => popup.GameObject.SetActive(true));
            // Four steps in reading order: "a", "b", "c", "d".
            Keys(host, Key.Tab, Key.Tab, Key.Tab, Key.Tab);
            Assert.Equal("d", FocusedName(host));

            Keys(host, Key.Enter);
            Assert.Equal(["d"], clicks);
            // The popup opened during the frame that handled Enter. One more frame lets the focus
            // move to "close", the first control of the popup in reading order.
            host.Frame();
            Assert.Equal("close", FocusedName(host));
            // Where the ring went by itself Space keeps its own meaning; only Enter presses there.
            Keys(host, Key.Space);
            Assert.Equal(["d"], clicks);
            var seen = new List<string?>();
            // Tab wraps between the popup's two buttons and never reaches the board. Left from
            // "ok" stays put, because "close" lies up and to the right and nothing is to the left.
            foreach (Key key in new[] { Key.Tab, Key.Tab, Key.Down, Key.Left, Key.Up })
            {
                Keys(host, key);
                seen.Add(FocusedName(host));
            }
            Assert.Equal(["ok", "close", "ok", "ok", "close"], seen);
            Assert.True(host.Engine.UI.Focus.RingShown);

            // The focus has now been moved by keys, so Space presses "close", unlike just after
            // the popup opened.
            Keys(host, Key.Space);
            Assert.Equal(["d", "close"], clicks);
            host.Frame();
            Assert.Equal("d", FocusedName(host));
            Assert.True(host.Engine.UI.Focus.RingShown);
        }
    }

    [Fact]
    public void The_ring_shows_after_a_key_and_hides_on_the_pointer_and_the_keyboard_goes_on_from_what_was_tapped()
    {
        var (host, _) = Board();
        using (host)
        {
            Assert.False(host.Engine.UI.Focus.RingShown);
            // With nothing focused, neither press key has a target, and they do not place the
            // focus either.
            Keys(host, Key.Enter, Key.Space);
            Assert.Empty(clicks);
            Keys(host, Key.Tab);
            Assert.True(host.Engine.UI.Focus.TryGetRing(out RectF ring));
            // The ring is the button's own rectangle: "a" has its centre at (200, 1510) and is 200
            // by 100, so its lower left corner is (100, 1460).
            Assert.Equal(new RectF(100f, 1460f, 200f, 100f), ring);

            host.TapAt(new Vector2(880f, 1000f));
            Assert.Equal(["e"], clicks);
            Assert.False(host.Engine.UI.Focus.RingShown);
            // The tap on "e" hid the ring, and without a visible ring Enter does not press the
            // control again.
            Keys(host, Key.Enter);
            Assert.Equal(["e"], clicks);

            // Tab continues from the tapped "e" to "f". Had it continued from "a", where the
            // keyboard last was, it would land on "b".
            Keys(host, Key.Tab);
            Assert.Equal("f", FocusedName(host));
            Assert.True(host.Engine.UI.Focus.RingShown);
        }
    }

    [Fact]
    public void A_press_from_the_keyboard_reaches_every_kind_of_control_and_no_one_else_hears_the_key()
    {
        using HeadlessHost host = TestWorld.Empty();
        Canvas canvas = NewCanvas();
        var heard = new List<string>();
        RectTransform relay = NewRect(canvas.Transform, "relay", new Vector2(300f, 1000f), 200f, 200f);
        relay.GameObject.AddComponent<Image>();
        relay.GameObject.AddComponent(new DownCounter(heard));
        RectTransform own = NewRect(canvas.Transform, "own", new Vector2(800f, 1000f), 200f, 200f);
        own.GameObject.AddComponent<Image>();
        own.GameObject.AddComponent(new OwnPress(heard));
        // Listens for the same keys in its Update. If the press did not use up the key, "key"
        // would turn up in the list.
        canvas.GameObject.AddComponent(new KeyListener(heard));
        host.Frame();

        // Both controls are at the same height, so "relay" on the left comes first. It hears a
        // pointer-down event, while "own" gets its keyboard handler and no click.
        Keys(host, Key.Tab, Key.Enter, Key.Tab, Key.Space);

        Assert.Equal(["down relay", "keyboard own"], heard);
    }

    [Fact]
    public void A_world_spot_takes_the_focus_only_where_a_tap_falls_through_the_interface_to_the_world()
    {
        using HeadlessHost host = TestWorld.Empty();
        Canvas canvas = NewCanvas();
        var heard = new List<string>();
        foreach ((string name, float y) in new[] { ("open", 1400f), ("covered", 600f) })
        {
            RectTransform spot = NewRect(canvas.Transform, name, new Vector2(540f, y), 200f, 200f);
            spot.GameObject.AddComponent<WorldSpot>();
            spot.GameObject.AddComponent(new KeyOnly(heard));
        }
        // The card comes later in the hierarchy, so it lies on top, and its 400 by 400 covers the
        // whole 200 by 200 of the "covered" spot. A tap there would hit the card and not fall
        // through.
        NewRect(canvas.Transform, "card", new Vector2(540f, 600f), 400f, 400f).GameObject.AddComponent<Image>();
        host.Frame();

        // The second Tab finds no other reachable spot and comes back to "open".
        Keys(host, Key.Tab, Key.Enter, Key.Tab);

        Assert.Equal("open", FocusedName(host));
        Assert.Equal(["keyboard open"], heard);
    }

    [Fact]
    public void A_focused_slider_takes_left_and_right_as_its_steps_and_up_and_down_move_on()
    {
        using HeadlessHost host = TestWorld.Empty();
        Canvas canvas = NewCanvas();
        RectTransform rt = NewRect(canvas.Transform, "volume", new Vector2(540f, 1200f), 600f, 80f);
        rt.GameObject.AddComponent<Image>();
        Slider slider = rt.GameObject.AddComponent(new Slider { MinValue = 0f, MaxValue = 1f });
        slider.Value = 0.5f;
        NewButton(canvas.Transform, "below", new Vector2(540f, 800f), clicks);
        host.Frame();

        // Two steps right and three left leave one step down: 0.5, 0.6, 0.7, 0.6, 0.5, 0.4. Enter
        // at the end must not change the value. The comparison rounds to three decimals because
        // the float steps add up inexactly.
        Keys(host, Key.Tab, Key.Right, Key.Right, Key.Left, Key.Left, Key.Left, Key.Enter);
        Assert.Equal(0.4f, slider.Value, 3);
        Keys(host, Key.Down);
        Assert.Equal("below", FocusedName(host));
        Assert.Empty(clicks);
    }

    [Fact]
    public void While_a_text_field_takes_the_keys_space_types_and_typing_hides_the_ring_so_enter_submits()
    {
        using HeadlessHost host = TestWorld.Empty();
        Canvas canvas = NewCanvas();
        NewButton(canvas.Transform, "close", new Vector2(880f, 1500f), clicks);
        RectTransform box = NewRect(canvas.Transform, "field", new Vector2(540f, 1000f), 600f, 100f);
        Text shown = box.GameObject.AddComponent<Text>();
        var submitted = new List<string>();
        TextField field = box.GameObject.AddComponent(new TextField { Display = shown });
        field.OnSubmit = () => submitted.Add(field.Value);
        host.Frame();

        Keys(host, Key.Tab);
        // A real space bar gives both a character and a key press, so both are queued for the same
        // frame. Only the character may act: the field gets its space and the focused "close" is
        // not pressed.
        host.Engine.Input.QueueChar(' ');
        Keys(host, Key.Space);
        Assert.Empty(clicks);
        Assert.Equal(" ", field.Value);
        Assert.False(host.Engine.UI.Focus.RingShown);

        // Tab brings the ring back, so Enter belongs to the ringed button and the field does not
        // submit.
        Keys(host, Key.Tab, Key.Enter);
        Assert.Equal(["close"], clicks);
        Assert.Empty(submitted);

        // Typing hides the ring again and with it the button's claim on Enter, which now submits.
        // The value still holds the earlier space, hence " m".
        host.Engine.Input.QueueChar('m');
        host.Frame();
        Keys(host, Key.Enter);
        Assert.Equal([" m"], submitted);
        Assert.Equal(["close"], clicks);
    }

    [Fact]
    public void A_tap_anywhere_catcher_and_a_control_left_out_take_no_focus()
    {
        using HeadlessHost host = TestWorld.Empty();
        Canvas canvas = NewCanvas();
        // A button as large as the whole layer works as a catch-all for taps, and must not become
        // a stop for the keyboard.
        RectTransform catcher = NewLayer(canvas.Transform, "catcher");
        catcher.GameObject.AddComponent<Image>();
        catcher.GameObject.AddComponent<Button>();
        NewButton(canvas.Transform, "pad", new Vector2(540f, 400f), clicks).GameObject.AddComponent<SkipKeyboardFocus>();
        NewButton(canvas.Transform, "item", new Vector2(540f, 1200f), clicks);
        host.Frame();

        Keys(host, Key.Tab);
        Assert.Equal("item", FocusedName(host));
        // Tab wraps back to the only stop. Down has "pad" straight below, but its
        // SkipKeyboardFocus component keeps it out.
        Keys(host, Key.Tab, Key.Down);
        Assert.Equal("item", FocusedName(host));
    }

    /// <summary>
    /// Handles only pointer-down, so an entry from it proves that the key press was delivered as a
    /// pointer event.
    /// </summary>
    private sealed class DownCounter(List<string> heard) : Component, IPointerDownHandler
    {
        public void OnPointerDown(PointerEventData data) => heard.Add("down " + Name);
    }

    /// <summary>
    /// Handles both clicks and keyboard presses, with a different word for each, so the list shows
    /// which one was chosen when both are available.
    /// </summary>
    private sealed class OwnPress(List<string> heard) : Component, IPointerClickHandler, IKeyboardPressHandler
    {
        public void OnPointerClick(PointerEventData data) => heard.Add("click " + Name);

        public void OnKeyboardPress() => heard.Add("keyboard " + Name);
    }

    private sealed class KeyOnly(List<string> heard) : Component, IKeyboardPressHandler
    {
        public void OnKeyboardPress() => heard.Add("keyboard " + Name);
    }

    private sealed class KeyListener(List<string> heard) : Component
    {
        protected override void Update()
        {
            if (Engine.Input.GetKeyDown(Key.Enter) || Engine.Input.GetKeyDown(Key.Space))
            {
                heard.Add("key");
            }
        }
    }
}
