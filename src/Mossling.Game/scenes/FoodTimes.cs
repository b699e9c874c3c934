using System.Globalization;

namespace Mossling.Game;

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

    /// <summary>
    /// Whether an arrival time could have been written by a drop: no further ahead of
    /// <paramref name="now"/> than the longest wait, with a minute to spare. Anything beyond
    /// (a damaged value, a far-future year) would keep the dish waiting for good.
    /// </summary>
    public static bool CouldBeLaidBy(DateTime arrival, DateTime now) =>
        arrival <= now.AddMinutes(WaitingMinutes[^1] + 1);

    public static string Format(DateTime time) => time.ToString("G", CultureInfo.CurrentCulture);

    public static bool TryParse(string? text, out DateTime time) =>
        DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out time);

    /// <summary>The time cut to its whole second, as it reads back from its text form.</summary>
    public static DateTime ToWholeSecond(DateTime time) => new(time.Ticks - time.Ticks % TimeSpan.TicksPerSecond, time.Kind);
}
