using Mossling.Desktop.Tests.Support;
using Mossling.Engine.Clocks;
using Xunit;

namespace Mossling.Desktop.Tests.Hosting;

/// <summary>
/// The built game's clock across two runs on one data folder, the second with its wall clock a day
/// ahead under faketime. The clock is set up before the window opens, so no display is needed.
/// </summary>
[Collection(GameProcessCollection.Name)]
public class ClockProcessTests(GameProcess game)
{
    [SkippableFact]
    public void A_wall_clock_a_day_ahead_in_the_same_boot_is_not_followed_and_leaves_no_future_mark()
    {
        Skip.If(GameProcess.FakeTimePath is null, "faketime is not installed (apt-get install faketime)");
        Skip.IfNot(File.Exists("/proc/sys/kernel/random/boot_id"), "no boot identity on this system");

        GameRun first = game.Run(window: false);
        Assert.Contains("Clock: no mark yet", first.Log);

        GameRun ahead = game.Run(null, TimeSpan.FromSeconds(60), false, "+1d", "--data-dir", first.DataDir);

        Assert.Contains("Clock: same boot as the mark; the time since it is taken from the boot clock, not from the device clock, which is 1 day ahead", ahead.Log);
        foreach (string mark in new[] { File.ReadAllText(Path.Combine(first.DataDir, TamperResistantClock.StateFileName)), StoredMark(first.DataDir) })
        {
            Assert.True(ClockMark.Parse(mark)!.Value.Utc < DateTime.UtcNow.AddHours(1), $"a mark in the future: {mark}");
        }
    }

    /// <summary>The copy of the mark in the preference store, read with the store itself.</summary>
    private static string StoredMark(string dataDir)
    {
        using var store = new Mossling.Engine.Storage.SqlitePreferenceStore(dataDir);
        return store.GetString(PreferenceClockMark.Key);
    }
}
