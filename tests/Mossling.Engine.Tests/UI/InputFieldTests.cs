/*
 * Drives an InputField the way a player would, through queued text, keys and taps on a headless
 * host, and checks both its stored text and the text it displays. NewField builds one field with
 * its display text and a submit counter on a canvas. Type and Press then queue input and run one
 * frame, since queued input takes effect only when a frame runs. The host has to exist before
 * NewField is called, and the field needs a tap or Focus before it accepts text.
 */
using System.Numerics;
using Mossling.Engine.Hosting;
using Mossling.Engine.Input;
using Mossling.Engine.UI;
using Xunit;
using static Mossling.Engine.Tests.UI.UiKit;

namespace Mossling.Engine.Tests.UI;

public sealed class InputFieldTests
{
    private static readonly Vector2 At = new(540f, 900f);

    private static (InputField Field, Text Shown) NewField(out int[] submits)
    {
        RectTransform rt = NewRect(NewCanvas().Transform, "field", At, 600f, 120f);
        rt.GameObject.AddComponent<Image>();
        Text shown = new GameObject("shown", rt, ui: true).AddComponent<Text>();
        InputField field = rt.GameObject.AddComponent(new InputField { TextComponent = shown, CharacterLimit = 8 });
        // A lambda cannot capture an out parameter, so the count lives in a one-element array that
        // the listener and the test share.
        int[] count = [0];
        field.OnSubmit.AddListener(() => count[0]++);
        submits = count;
        return (field, shown);
    }

    private static void Type(HeadlessHost host, string text)
    {
        host.Engine.Input.Type(text);
        host.Frame();
    }

    private static void Press(HeadlessHost host, Key key)
    {
        host.Engine.Input.QueueKeyDown(key);
        host.Frame();
    }

    [Fact]
    public void A_press_gives_it_the_keyboard_then_typing_backspace_and_enter_edit_and_submit()
    {
        using HeadlessHost host = TestWorld.Empty();
        (InputField field, Text shown) = NewField(out int[] submits);
        host.Frame();

        // The field exists but has no focus yet, so the typed letters must not reach it.
        Type(host, "ab");
        Assert.Equal("", field.Text);

        host.TapAt(At);
        Assert.True(field.IsFocused);
        Type(host, "Tak42");
        Press(host, Key.Backspace);
        Assert.Equal("Tak4", field.Text);
        Assert.Equal("Tak4|", shown.Value);

        // The limit keeps the rest out; Enter submits once and is taken.
        Type(host, "2RubYxyz");
        Assert.Equal("Tak42Rub", field.Text);
        host.Engine.Input.QueueKeyDown(Key.Enter);
        host.Frame();
        Assert.Equal(1, submits[0]);
        Assert.False(host.Engine.Input.GetKeyDown(Key.Enter));
    }

    [Fact]
    public void A_text_set_from_code_stands_whole_until_the_next_key()
    {
        using HeadlessHost host = TestWorld.Empty();
        (InputField field, _) = NewField(out _);
        field.Focus();
        host.Frame();

        // Text set from code is replaced as a whole by the next edit: "P" takes the place of
        // "Correct", and one Backspace empties "Incorrect". After that, editing is by character
        // again, so "Po" loses only its "o".
        field.Text = "Correct";
        Type(host, "P");
        Assert.Equal("P", field.Text);

        field.Text = "Incorrect";
        Press(host, Key.Backspace);
        Assert.Equal("", field.Text);
        Type(host, "Po");
        Press(host, Key.Backspace);
        Assert.Equal("P", field.Text);
    }

    [Fact]
    public void The_caret_blinks_while_focused_without_allocating_and_goes_with_the_focus()
    {
        using HeadlessHost host = TestWorld.Empty();
        (InputField field, Text shown) = NewField(out _);
        field.Text = "code";
        field.Focus();
        host.Frame();
        var seen = new HashSet<string>();
        // The run must be long enough to show both phases of the caret. The set keeps one copy of
        // each text, and sorting makes the comparison independent of which phase came first.
        for (int i = 0; i < 120; i++)
        {
            host.Frame();
            seen.Add(shown.Value);
        }
        Assert.Equal(["code", "code|"], seen.Order());

        // The frames above have already warmed up both caret texts. The measured loop does nothing
        // but run frames, because adding to the set or asserting inside it could allocate on this
        // thread and spoil the zero.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
        {
            host.Frame();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        field.Blur();
        host.Advance(2f);
        Assert.Equal("code", shown.Value);
        Assert.Empty(host.Engine.Exceptions);
    }
}
