using System.Globalization;
using Mossling.Engine.UI;

namespace Mossling.Game;

/// <summary>The sleep timer's time format: hours, minutes and seconds without leading zeros (1:5:9, 0:1:30).</summary>
public static class SleepTimeFormat
{
    public const string Pattern = "{0}:{1}:{2}";

    public static string Format(int totalSeconds)
    {
        int seconds = Math.Max(0, totalSeconds);
        return string.Format(CultureInfo.InvariantCulture, Pattern, seconds / 3600, seconds / 60 % 60, seconds % 60);
    }

    /// <summary>Shows the time on a text as <see cref="Format"/> writes it, without making a string: clocks rewrite it every second all night.</summary>
    public static void Write(Text text, int totalSeconds)
    {
        int seconds = Math.Max(0, totalSeconds);
        Span<char> chars = stackalloc char[24];
        int length = 0;
        Append(chars, ref length, seconds / 3600);
        chars[length++] = ':';
        Append(chars, ref length, seconds / 60 % 60);
        chars[length++] = ':';
        Append(chars, ref length, seconds % 60);
        text.Write(chars[..length]);
    }

    private static void Append(Span<char> chars, ref int length, int value)
    {
        value.TryFormat(chars[length..], out int written, provider: CultureInfo.InvariantCulture);
        length += written;
    }
}
