/*
 * Feeds a text field through the host's queued input and through direct calls, and checks its
 * value, the text it displays and what it submits. Open builds the field with a limit of eight
 * characters and a submit callback that records the value, then runs a frame. Keyboard queues
 * characters and keys and runs one more frame, after which the results can be read.
 */
using Mossling.Engine.Input;
using Mossling.Engine.Tests.Core;
using Mossling.Engine.UI;
using Xunit;

namespace Mossling.Engine.Tests.UI;

public class TextFieldTests
{
    private static (Mossling.Engine.Hosting.HeadlessHost Host, TextField Field, Text Shown, List<string> Submitted) Open()
    {
        Mossling.Engine.Hosting.HeadlessHost host = TestWorld.Empty();
        var go = new GameObject("field", ui: true);
        Text shown = go.AddComponent<Text>();
        var submitted = new List<string>();
        TextField field = go.AddComponent(new TextField { Display = shown, Placeholder = "type here", MaxLength = 8 });
        // Set after the field exists because the callback reads the field's value at the moment of
        // submitting.
        field.OnSubmit = () => submitted.Add(field.Value);
        host.Frame();
        return (host, field, shown, submitted);
    }

    /// <summary>
    /// Characters are queued before keys and one frame handles both, so a test that needs a key's
    /// effect on its own passes an empty string.
    /// </summary>
    private static void Keyboard(Mossling.Engine.Hosting.HeadlessHost host, string typed, params Key[] keys)
    {
        foreach (char c in typed)
        {
            host.Engine.Input.QueueChar(c);
        }
        foreach (Key key in keys)
        {
            host.Engine.Input.QueueKeyDown(key);
        }
        host.Frame();
    }

    [Fact]
    public void Keyboard_typing_keeps_plain_characters_up_to_the_limit_in_order()
    {
        var (host, field, shown, submitted) = Open();
        using (host)
        {
            Assert.Equal("type here", shown.Value);
            // Marks that could build a path, a query or markup are left out; the rest keeps its order.
            Keyboard(host, "Mo/o<n>'B e\"a;m!");
            // Without / < > ' " and ; the input is "MoonB eam!", and the limit of eight, which
            // counts the space, cuts off the final "m!".
            Assert.Equal("MoonB ea", field.Value);
            Assert.Equal("MoonB ea", shown.Value);
            Keyboard(host, "", Key.Backspace);
            Assert.Equal("MoonB e", field.Value);
            Keyboard(host, "", Key.Enter);
            Assert.Equal(["MoonB e"], submitted);
            // Enter is the field's: nothing behind it hears the same press.
            Assert.False(host.Engine.Input.GetKeyDown(Key.Enter));
        }
    }

    [Fact]
    public void A_message_in_the_field_makes_way_for_the_next_typing()
    {
        var (host, field, _, _) = Open();
        using (host)
        {
            field.Value = "u.u";
            field.ShowsMessage = true;
            // While a message shows, the typed character replaces the whole text: the result is
            // "S", not "u.uS".
            field.Type('S');
            Assert.Equal("S", field.Value);
            Assert.False(field.ShowsMessage);

            field.Value = "Wrong game!";
            field.ShowsMessage = true;
            // Backspace clears the whole message rather than taking off its last character.
            field.Backspace();
            Assert.Equal("", field.Value);
        }
    }
}
