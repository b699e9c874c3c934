using Mossling.Engine;
using Mossling.Engine.UI;

namespace Mossling.Game;

/// <summary>
/// The small clock in the interface, by the device's own time. The hour keeps the game's
/// twelve-hour reading: past noon it drops twelve and the hour has no leading zero, but the minutes
/// always show two digits, as every clock a parent knows does ("9 : 05", never "9 : 5").
/// </summary>
public sealed class Hour : Component
{
    /// <summary>Longest reading: "11 : 59 PM".</summary>
    public const int MaxLength = 10;

    public Text? Timetext;

    // The minute last written (hours * 60 + minutes); the text changes only when it does.
    private int shown = -1;

    /// <summary>Shortest reading: "0 : 00 AM".</summary>
    public const int MinLength = 9;

    protected override void Start()
    {
        // The text keeps one buffer per length, made when that length first shows; every length
        // is shown once here so that a minute rolling over later costs the frame nothing.
        Span<char> sample = stackalloc char[MaxLength];
        sample.Fill('0');
        for (int length = MinLength; length <= MaxLength && Timetext is not null; length++)
        {
            Timetext.Write(sample[..length]);
        }
        Update();
    }

    protected override void Update()
    {
        DateTime now = Engine.DeviceClock.Now;
        int minute = now.Hour * 60 + now.Minute;
        if (minute == shown || Timetext is null)
        {
            return;
        }
        shown = minute;
        Span<char> text = stackalloc char[MaxLength];
        Timetext.Write(text[..Format(now.Hour, now.Minute, text)]);
    }

    /// <summary>Writes the reading of <paramref name="hour"/>:<paramref name="minute"/> into <paramref name="into"/>; returns its length.</summary>
    public static int Format(int hour, int minute, Span<char> into)
    {
        bool pm = hour > 12;
        int n = Digits(pm ? hour - 12 : hour, into);
        " : ".AsSpan().CopyTo(into[n..]);
        n += 3;
        into[n++] = (char)('0' + minute / 10);
        into[n++] = (char)('0' + minute % 10);
        (pm ? " PM" : " AM").AsSpan().CopyTo(into[n..]);
        return n + 3;
    }

    private static int Digits(int value, Span<char> into)
    {
        if (value >= 10)
        {
            into[0] = (char)('0' + value / 10);
            into[1] = (char)('0' + value % 10);
            return 2;
        }
        into[0] = (char)('0' + value);
        return 1;
    }
}
