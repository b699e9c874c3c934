namespace Mossling.Desktop.Rendering;

/// <summary>Widths of characters in a font's own units (pixels at its loaded size).</summary>
public interface IGlyphMetrics
{
    /// <summary>How far the pen moves after the character, spacing included.</summary>
    float Advance(int codepoint);
}

/// <summary>
/// A text broken into lines, kept as byte ranges of the text's UTF-8 so drawing needs no new strings.
/// Widths are in font units; the renderer scales them to the drawn size.
/// </summary>
public sealed class TextLines
{
    private int[] starts = new int[4];
    private int[] lengths = new int[4];
    private float[] widths = new float[4];

    public int Count { get; private set; }

    /// <summary>The layout is valid for this text version, wrap width (stage units) and font size.</summary>
    public int Version { get; set; } = -1;

    public float WrapWidth { get; set; } = float.NaN;

    public float FontSize { get; set; } = float.NaN;

    public bool Wrapped { get; set; }

    /// <summary>The size the text is drawn at: its own, or smaller where a line that does not wrap would run past its box.</summary>
    public float DrawnSize { get; set; }

    /// <summary>The last frame the layout was used, so unused layouts can be dropped.</summary>
    public long LastUsedFrame { get; set; }

    public int Start(int line) => starts[line];

    public int Length(int line) => lengths[line];

    public float Width(int line) => widths[line];

    /// <summary>The widest line's width.</summary>
    public float MaxWidth
    {
        get
        {
            float max = 0f;
            for (int i = 0; i < Count; i++)
            {
                max = MathF.Max(max, widths[i]);
            }
            return max;
        }
    }

    internal void Clear() => Count = 0;

    internal void Add(int start, int length, float width)
    {
        if (Count == starts.Length)
        {
            Array.Resize(ref starts, Count * 2);
            Array.Resize(ref lengths, Count * 2);
            Array.Resize(ref widths, Count * 2);
        }
        starts[Count] = start;
        lengths[Count] = length;
        widths[Count] = width;
        Count++;
    }
}

/// <summary>Breaks UTF-8 text into lines: at line feeds always, and at spaces to fit a width when wrapping.</summary>
public static class TextWrapper
{
    /// <param name="utf8">The text, without its terminating NUL.</param>
    /// <param name="maxWidth">Width available in font units; ignored when <paramref name="wrap"/> is false.</param>
    public static void Layout(ReadOnlySpan<byte> utf8, float maxWidth, bool wrap, IGlyphMetrics metrics, TextLines into)
    {
        into.Clear();
        int lineStart = 0;
        float width = 0f;

        // The last space seen on the current line: where it may break, and the width before it.
        int breakAt = -1;
        float widthBeforeBreak = 0f;
        bool lineHasWord = false;

        int i = 0;
        while (i < utf8.Length)
        {
            int codepoint = Decode(utf8, i, out int size);
            if (codepoint == '\n')
            {
                into.Add(lineStart, TrimEnd(utf8, lineStart, i), WidthTrimmed(utf8, lineStart, i, metrics));
                i += size;
                lineStart = i;
                width = 0f;
                breakAt = -1;
                lineHasWord = false;
                continue;
            }
            if (codepoint == '\r')
            {
                i += size;
                continue;
            }

            float advance = metrics.Advance(codepoint);
            if (codepoint == ' ')
            {
                // A run of spaces breaks at its first one, where the line's width stops.
                if (lineHasWord && utf8[i - 1] != ' ')
                {
                    breakAt = i;
                    widthBeforeBreak = width;
                }
                width += advance;
                i += size;
                continue;
            }

            if (wrap && width + advance > maxWidth && i > lineStart)
            {
                if (breakAt > lineStart)
                {
                    // Break at the last space; the word being written moves down whole.
                    into.Add(lineStart, TrimEnd(utf8, lineStart, breakAt), widthBeforeBreak);
                    lineStart = SkipSpaces(utf8, breakAt);
                    i = lineStart;
                }
                else if (lineHasWord)
                {
                    // One word wider than the box: break inside it rather than overflow.
                    into.Add(lineStart, i - lineStart, width);
                    lineStart = i;
                }
                else
                {
                    lineStart = i;
                }
                width = 0f;
                breakAt = -1;
                lineHasWord = false;
                continue;
            }
            width += advance;
            lineHasWord = true;
            i += size;
        }
        if (lineStart < utf8.Length || into.Count == 0 || utf8[^1] == '\n')
        {
            into.Add(lineStart, TrimEnd(utf8, lineStart, utf8.Length), WidthTrimmed(utf8, lineStart, utf8.Length, metrics));
        }
    }

    /// <summary>
    /// The size to draw a text at so that its widest line (<paramref name="widestLine"/>, in font
    /// units of a font loaded at <paramref name="baseSize"/>) stays inside a box <paramref name="boxWidth"/>
    /// wide: a text that does not wrap (a balance, a time) is drawn smaller rather than spill over its
    /// pill; a wrapping one keeps its size, its lines already fit.
    /// </summary>
    public static float FittedSize(float fontSize, float widestLine, float baseSize, float boxWidth, bool wrap)
    {
        float width = widestLine * fontSize / baseSize;
        return wrap || width <= boxWidth || boxWidth <= 0f ? fontSize : fontSize * boxWidth / width;
    }

    /// <summary>Decodes one UTF-8 character; invalid bytes read as U+FFFD one byte at a time.</summary>
    public static int Decode(ReadOnlySpan<byte> s, int i, out int size)
    {
        byte b = s[i];
        if (b < 0x80)
        {
            size = 1;
            return b;
        }
        int count = b >= 0xF0 ? 4 : b >= 0xE0 ? 3 : b >= 0xC0 ? 2 : 0;
        if (count == 0 || i + count > s.Length)
        {
            size = 1;
            return 0xFFFD;
        }
        int cp = b & (0xFF >> (count + 1));
        for (int k = 1; k < count; k++)
        {
            byte c = s[i + k];
            if ((c & 0xC0) != 0x80)
            {
                size = 1;
                return 0xFFFD;
            }
            cp = (cp << 6) | (c & 0x3F);
        }
        size = count;
        return cp;
    }

    private static int TrimEnd(ReadOnlySpan<byte> s, int start, int end)
    {
        while (end > start && (s[end - 1] == ' ' || s[end - 1] == '\r'))
        {
            end--;
        }
        return end - start;
    }

    private static int SkipSpaces(ReadOnlySpan<byte> s, int i)
    {
        while (i < s.Length && s[i] == ' ')
        {
            i++;
        }
        return i;
    }

    private static float WidthTrimmed(ReadOnlySpan<byte> s, int start, int end, IGlyphMetrics metrics)
    {
        end = start + TrimEnd(s, start, end);
        float width = 0f;
        for (int i = start; i < end;)
        {
            int codepoint = Decode(s, i, out int size);
            width += metrics.Advance(codepoint);
            i += size;
        }
        return width;
    }
}
