using System.Text;
using Mossling.Desktop.Rendering;
using Xunit;

namespace Mossling.Desktop.Tests.Rendering;

public class TextWrapperTests
{
    /// <summary>Every character is 10 units wide, so widths are easy to reason about.</summary>
    private sealed class Monospace : IGlyphMetrics
    {
        public float Advance(int codepoint) => 10f;
    }

    private static string[] Lines(string text, float width, bool wrap = true)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        var lines = new TextLines();
        TextWrapper.Layout(bytes, width, wrap, new Monospace(), lines);
        var result = new string[lines.Count];
        for (int i = 0; i < lines.Count; i++)
        {
            result[i] = Encoding.UTF8.GetString(bytes, lines.Start(i), lines.Length(i));
            Assert.Equal(new StringInfoLength(result[i]).Value * 10f, lines.Width(i));
        }
        return result;
    }

    /// <summary>Characters (not bytes or UTF-16 units) in a line, for the expected width.</summary>
    private readonly record struct StringInfoLength(string Text)
    {
        public int Value => Text.EnumerateRunes().Count();
    }

    [Theory]
    // A line that does not wrap, 600 font units (of a font loaded at 100) at size 50: 300 wide.
    [InlineData(600f, 400f, false, 50f)]
    [InlineData(600f, 300f, false, 50f)]
    [InlineData(600f, 150f, false, 25f)]
    // A wrapping text keeps its size: its lines were broken to fit.
    [InlineData(600f, 150f, true, 50f)]
    public void A_line_that_does_not_wrap_is_drawn_smaller_rather_than_past_its_box(float widest, float box, bool wrap, float drawn) =>
        Assert.Equal(drawn, TextWrapper.FittedSize(50f, widest, 100f, box, wrap), 3);

    [Theory]
    [InlineData("Hello", 100f, new[] { "Hello" })]
    [InlineData("", 100f, new[] { "" })]
    [InlineData("sweet dreams little one", 110f, new[] { "sweet", "dreams", "little one" })]
    [InlineData("sweet dreams little one", 120f, new[] { "sweet dreams", "little one" })]
    [InlineData("sweet dreams little one", 1000f, new[] { "sweet dreams little one" })]
    // Exactly full lines fit; one more character breaks.
    [InlineData("abcde fghij", 50f, new[] { "abcde", "fghij" })]
    [InlineData("abcde fghij", 110f, new[] { "abcde fghij" })]
    // Line feeds always break; spaces at line ends do not count.
    [InlineData("one\ntwo", 1000f, new[] { "one", "two" })]
    [InlineData("one   \ntwo  ", 1000f, new[] { "one", "two" })]
    [InlineData("a\n\nb", 1000f, new[] { "a", "", "b" })]
    [InlineData("end\n", 1000f, new[] { "end", "" })]
    // Several spaces at a break are dropped from the start of the next line.
    [InlineData("aaaa    bbbb", 60f, new[] { "aaaa", "bbbb" })]
    // A word wider than the box is broken inside rather than spilling out.
    [InlineData("Supercalifragilistic", 50f, new[] { "Super", "calif", "ragil", "istic" })]
    [InlineData("hi Supercalifragilistic", 100f, new[] { "hi", "Supercalif", "ragilistic" })]
    public void Text_breaks_at_spaces_to_fit(string text, float width, string[] expected)
    {
        Assert.Equal(expected, Lines(text, width));
    }

    [Fact]
    public void Without_wrapping_only_line_feeds_break()
    {
        Assert.Equal(["a long line that is wider", "than the box"], Lines("a long line that is wider\nthan the box", 30f, wrap: false));
    }

    [Fact]
    public void Accented_letters_are_one_character_and_lines_split_on_whole_characters()
    {
        // "Camaleón" and "Ñandú" hold two-byte letters; offsets are bytes, widths are characters.
        Assert.Equal(["¡Hola", "Camaleón", "Ñandú!"], Lines("¡Hola Camaleón Ñandú!", 80f));
        Assert.Equal(["ééé", "ééé"], Lines("éééééé", 30f));
    }

    [Theory]
    [InlineData(new byte[] { 0x41 }, 0x41, 1)]
    [InlineData(new byte[] { 0xC3, 0xB3 }, 0xF3, 2)]
    [InlineData(new byte[] { 0xE2, 0x80, 0xA6 }, 0x2026, 3)]
    [InlineData(new byte[] { 0xF0, 0x9F, 0x8C, 0x99 }, 0x1F319, 4)]
    // Broken sequences read as a replacement character, one byte at a time, never past the end.
    [InlineData(new byte[] { 0xC3 }, 0xFFFD, 1)]
    [InlineData(new byte[] { 0xE2, 0x41, 0x41 }, 0xFFFD, 1)]
    [InlineData(new byte[] { 0x80 }, 0xFFFD, 1)]
    public void Utf8_is_decoded_safely(byte[] bytes, int codepoint, int size)
    {
        Assert.Equal(codepoint, TextWrapper.Decode(bytes, 0, out int read));
        Assert.Equal(size, read);
    }
}
