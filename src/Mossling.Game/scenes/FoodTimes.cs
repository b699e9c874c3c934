using System.Globalization;
using Mossling.Engine;

namespace Mossling.Game;

/// <summary>What a stored arrival time turned out to be.</summary>
public enum ArrivalText
{
    /// <summary>A time the game could have written.</summary>
    Read,

    /// <summary>Missing or not a time: it now stands for the present, so the creature is due.</summary>
    Unreadable,

    /// <summary>Further ahead than any food waits: cut to the longest wait from now.</summary>
    TooFar,
}

/// <summary>
/// When the creature lured by a food arrives: the waiting-time table and the text form of the
/// arrival times kept under the "FoodTime_" keys. The text is the device culture's general date
/// and time (short date, time with seconds), written and read with the same culture so a value
/// always reads back as it was written.
/// </summary>
public static class FoodTimes
{
    /// <summary>
    /// Minutes between laying a food and its creature's arrival, indexed by how many of the
    /// animal's creatures had arrived when it was laid: the first comes after 5 minutes, the sixth after 8 hours.
    /// </summary>
    public static ReadOnlySpan<int> WaitingMinutes => [5, 10, 30, 120, 240, 480];

    /// <summary>The waiting time for the next food when <paramref name="unlockedAnimals"/> creatures have arrived.</summary>
    public static int MinutesToWait(int unlockedAnimals) =>
        WaitingMinutes[Math.Clamp(unlockedAnimals, 0, WaitingMinutes.Length - 1)];

    /// <summary>The longest any food waits.</summary>
    public static TimeSpan LongestWait => TimeSpan.FromMinutes(WaitingMinutes[^1]);

    /// <summary>What an arrival time may lie beyond the longest wait: a clock put back an hour for winter, and a little.</summary>
    public static readonly TimeSpan ClockSlack = TimeSpan.FromMinutes(61);

    public const string UnreadableLog = "resolver";
    public const string TooFarLog = "Arrival time further ahead than any wait; cut to the longest";

    /// <summary>
    /// The arrival time stored under <paramref name="key"/>, mended in the store when it is not one
    /// the game writes: a missing or unreadable text becomes the present time (the creature is due
    /// at once), a time further ahead than any food waits becomes the longest wait from now, so a
    /// damaged value never keeps a creature away for good.
    /// </summary>
    public static ArrivalText ReadStored(Component reader, string key, DateTime now, out DateTime arrival)
    {
        var prefs = reader.Engine.Prefs;
        ArrivalText read;
        if (!prefs.HasKey(key) || !TryParse(prefs.GetString(key, ""), out arrival))
        {
            arrival = now;
            read = ArrivalText.Unreadable;
            reader.Log(UnreadableLog);
        }
        else if (arrival - now > LongestWait + ClockSlack)
        {
            arrival = ToWholeSecond(now + LongestWait);
            read = ArrivalText.TooFar;
            reader.Log(TooFarLog);
        }
        else
        {
            return ArrivalText.Read;
        }
        prefs.SetString(key, Format(arrival));
        return read;
    }

    public static string Format(DateTime time) => time.ToString("G", CultureInfo.CurrentCulture);

    public static bool TryParse(string? text, out DateTime time) =>
        DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out time);

    /// <summary>The time cut to its whole second, as it reads back from its text form.</summary>
    public static DateTime ToWholeSecond(DateTime time) => new(time.Ticks - time.Ticks % TimeSpan.TicksPerSecond, time.Kind);
}
