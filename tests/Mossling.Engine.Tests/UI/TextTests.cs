/*
 * Checks that a text's string value, its zero-terminated UTF-8 bytes and its version counter stay
 * in step, whether the text is set as a string or written as characters. Further tests cover the
 * cost of repeated writes, the independence of a cloned text and input longer than the kept
 * buffers.
 */
using System.Text;
using Mossling.Engine.UI;
using Xunit;

namespace Mossling.Engine.Tests.UI;

public class TextTests
{
    /// <summary>
    /// Leaves out the last byte, which is the terminating zero and not part of the text.
    /// </summary>
    private static string Bytes(Text text) => Encoding.UTF8.GetString(text.Utf8, 0, text.Utf8.Length - 1);

    [Fact]
    public void Written_characters_read_back_as_the_value_and_as_terminated_bytes()
    {
        var text = new Text { Value = "before" };
        int version = text.Version;

        text.Write("0:4:9");

        Assert.Equal("0:4:9", text.Value);
        Assert.Equal("0:4:9", Bytes(text));
        Assert.Equal(0, text.Utf8[^1]);
        Assert.Equal(version + 1, text.Version);

        // The same characters again change nothing, nor does the same value set as a string.
        text.Write("0:4:9");
        // Takes the string path after the character path, so the two must recognise each other's
        // content as unchanged.
        text.Value = "0:4:9";
        Assert.Equal(version + 1, text.Version);

        text.Value = "after";
        Assert.Equal(("after", "after"), (text.Value, Bytes(text)));
    }

    [Fact]
    public void A_text_rewritten_with_lengths_it_has_shown_allocates_nothing()
    {
        var text = new Text();
        // Warms up with lengths 6, 5, 1 and 2, the ones the measured loop uses, so that any
        // first-time allocation happens before counting starts.
        foreach (string length in new[] { "0:4:10", "0:4:9", "7", "42" })
        {
            text.Write(length);
        }
        Span<char> chars = stackalloc char[8];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int s = 0; s < 1000; s++)
        {
            s.TryFormat(chars, out int n);
            // Numbers are cut to two characters, so 999 is written as "99" and no length outside
            // the warmed-up ones appears.
            text.Write(chars[..Math.Min(n, 2)]);
            text.Write(s % 2 == 0 ? "0:4:9" : "0:4:10");
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal("0:4:10", text.Value);
    }

    [Fact]
    public void A_copy_of_a_written_text_keeps_its_own_bytes()
    {
        using var host = TestWorld.Empty();
        var original = new GameObject("label", ui: true);
        Text text = original.AddComponent(new Text());
        text.Write("1:5:3");
        GameObject copy = GameObject.Instantiate(original);
        Text copied = copy.GetComponent<Text>()!;

        // Rewrites the original after cloning, with the same length; if the two shared a buffer,
        // the copy's bytes would now read "1:5:2".
        text.Write("1:5:2");

        Assert.Equal("1:5:3", copied.Value);
        Assert.Equal("1:5:3", Bytes(copied));
        Assert.Equal("1:5:2", Bytes(text));
    }

    [Fact]
    public void A_text_too_long_for_the_kept_buffers_is_still_set()
    {
        var text = new Text();
        // The letter z takes one byte in UTF-8, so this is five bytes over the limit.
        string longText = new('z', Text.MaxWrittenBytes + 5);

        text.Write(longText);

        Assert.Equal((longText, longText), (text.Value, Bytes(text)));
    }
}
