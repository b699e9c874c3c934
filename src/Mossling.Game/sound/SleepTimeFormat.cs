using System.Globalization;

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
}
