using System.Globalization;

namespace Mossling.Engine.Clocks;

/// <summary>
/// The latest time the tamper-resistant clock reported, in UTC, and where that moment sat on the
/// boot clock (when the system has one). Text form: <c>2026-03-14T19:00:00.0000000Z BOOTID TICKS</c>;
/// a lone local stamp with no zone, as older versions wrote, still reads (with no boot).
/// </summary>
public readonly record struct ClockMark(DateTime Utc, string? BootId, TimeSpan SinceBoot)
{
    private const string UtcFormat = "yyyy-MM-ddTHH:mm:ss.fffffffZ";
    private const string LocalFormat = "yyyy-MM-ddTHH:mm:ss.fffffff";
    private const int MaxBootIdLength = 64;

    public string Format()
    {
        string stamp = Utc.ToString(UtcFormat, CultureInfo.InvariantCulture);
        return BootId is null ? stamp : $"{stamp} {BootId} {SinceBoot.Ticks.ToString(CultureInfo.InvariantCulture)}";
    }

    /// <summary>Reads a mark; anything damaged or out of range reads as no mark.</summary>
    public static ClockMark? Parse(string? text)
    {
        string[] words = (text ?? "").Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (words.Length is not (1 or 3))
        {
            return null;
        }
        DateTime utc;
        if (DateTime.TryParseExact(words[0], UtcFormat, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out DateTime stamped))
        {
            utc = stamped;
        }
        else if (words.Length == 1 && DateTime.TryParseExact(words[0], LocalFormat, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out DateTime local))
        {
            utc = local.ToUniversalTime();
        }
        else
        {
            return null;
        }
        if (words.Length == 1)
        {
            return new ClockMark(utc, null, TimeSpan.Zero);
        }
        if (words[1].Length > MaxBootIdLength
            || !long.TryParse(words[2], NumberStyles.None, CultureInfo.InvariantCulture, out long ticks))
        {
            return null;
        }
        return new ClockMark(utc, words[1], TimeSpan.FromTicks(ticks));
    }
}
