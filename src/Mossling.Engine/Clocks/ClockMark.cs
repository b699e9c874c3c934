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
        // The stamp takes 28 characters and the ticks at most 20: only a long boot id needs more.
        Span<char> text = BootId is not { Length: > 64 } ? stackalloc char[128] : new char[BootId.Length + 64];
        TryFormat(text, out int written);
        return new string(text[..written]);
    }

    /// <summary>The text form written into <paramref name="destination"/> without allocating; false when it does not fit.</summary>
    public bool TryFormat(Span<char> destination, out int charsWritten)
    {
        charsWritten = 0;
        if (!Utc.TryFormat(destination, out int stamp, UtcFormat, CultureInfo.InvariantCulture))
        {
            return false;
        }
        if (BootId is null)
        {
            charsWritten = stamp;
            return true;
        }
        // Spelled out: an interpolated TryWrite with a format provider allocates.
        Span<char> rest = destination[stamp..];
        if (rest.Length < BootId.Length + 2)
        {
            return false;
        }
        rest[0] = ' ';
        BootId.CopyTo(rest[1..]);
        rest[BootId.Length + 1] = ' ';
        if (!SinceBoot.Ticks.TryFormat(rest[(BootId.Length + 2)..], out int ticks, default, CultureInfo.InvariantCulture))
        {
            return false;
        }
        charsWritten = stamp + BootId.Length + 2 + ticks;
        return true;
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
