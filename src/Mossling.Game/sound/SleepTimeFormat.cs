using System.Globalization;
using Mossling.Engine.UI;

namespace Mossling.Game;

/// <summary>
/// The format of the game's countdowns (the sleep timer, its stopwatch, the mystery creature's wait):
/// hours as they are, minutes and seconds in two digits (1:05:09, 0:01:30), as a clock reads, so
/// that "0:30:0" never looks like a slip.
/// </summary>
public static class SleepTimeFormat
{
    public const string Pattern = "{0}:{1:00}:{2:00}";

    public static string Format(int totalSeconds)
    {
        int seconds = Math.Max(0, totalSeconds);
        return string.Format(CultureInfo.InvariantCulture, Pattern, seconds / 3600, seconds / 60 % 60, seconds % 60);
    }

    /// <summary>Shows the time on a text as <see cref="Format"/> writes it, without making a string: clocks rewrite it every second all night.</summary>
    public static void Write(Text text, long totalSeconds)
    {
        long seconds = Math.Max(0, totalSeconds);
        Span<char> chars = stackalloc char[32];
        (seconds / 3600).TryFormat(chars, out int length, provider: CultureInfo.InvariantCulture);
        chars[length++] = ':';
        TwoDigits(chars, ref length, seconds / 60 % 60);
        chars[length++] = ':';
        TwoDigits(chars, ref length, seconds % 60);
        text.Write(chars[..length]);
    }

    private static void TwoDigits(Span<char> chars, ref int length, long value)
    {
        chars[length++] = (char)('0' + value / 10);
        chars[length++] = (char)('0' + value % 10);
    }
}
