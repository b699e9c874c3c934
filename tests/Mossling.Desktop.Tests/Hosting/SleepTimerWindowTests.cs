using System.Diagnostics;
using System.Globalization;
using Mossling.Desktop.Tests.Support;
using Xunit;

namespace Mossling.Desktop.Tests.Hosting;

/// <summary>A display of their own, so the minute-long wait runs beside the other window tests.</summary>
[CollectionDefinition(Name)]
public sealed class SleepTimerWindowCollection : ICollectionFixture<GameProcess>
{
    public const string Name = "Sleep timer window";
}

[Collection(SleepTimerWindowCollection.Name)]
public class SleepTimerWindowTests(GameProcess game)
{
    // The menu offers half an hour; six steps down reach its shortest time, one minute.
    private static readonly string OneMinute = Output.Lines([
        .. Scripts.IntoThePandasScene,
        "wait 1",
        "click TimerButton",
        "wait 0.8",
        "click Less", "click Less", "click Less", "click Less", "click Less", "click Less",
        "click StartTimer",
        "wait 90",
        "screenshot shots/never.png"]);

    [SkippableFact]
    public void A_one_minute_sleep_timer_closes_the_window_and_ends_the_game_with_0()
    {
        GameRun run = game.Run(OneMinute, timeout: TimeSpan.FromSeconds(150));

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.False(run.TimedOut, run.ToString());
        Assert.Contains("Termina", run.Log);
        Assert.Contains("Quitting at the game's request", run.Log);
        // The game ended on its own before the script's long wait was over.
        Assert.DoesNotContain("screenshot shots/never.png", run.Log);
    }

    [SkippableFact]
    public void A_game_stopped_for_seconds_mid_countdown_still_closes_when_the_countdown_said()
    {
        using RunningGame running = game.Start(OneMinute);
        Assert.True(running.WaitUntil(() => running.Log.Contains("Sleep timer started: 60 s to go"), TimeSpan.FromSeconds(120)), running.Log);
        Thread.Sleep(2000);
        // The whole process held still, as a machine too busy to give it a core would hold it.
        Signal("-STOP", running.ProcessId);
        Thread.Sleep(3000);
        Signal("-CONT", running.ProcessId);
        GameRun run = running.Wait(TimeSpan.FromSeconds(150));

        Assert.True(run.ExitCode == 0 && !run.TimedOut, run.ToString());
        // A countdown of N seconds closes the game N - 0.9 s after it starts (its first tick comes 0.1 s in).
        double took = (Stamp(run.Log, "Termina") - Stamp(run.Log, "Sleep timer started")).TotalSeconds;
        Assert.True(Math.Abs(took - 59.1) < 0.5, $"the countdown closed the game {took:0.000} s after it started, not 59.1 s\n{run}");
    }

    private static void Signal(string signal, int processId)
    {
        using Process kill = Process.Start("kill", [signal, processId.ToString(CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }

    /// <summary>The log time of the first line holding <paramref name="text"/>.</summary>
    private static DateTime Stamp(string log, string text)
    {
        string line = log.Split('\n').First(l => l.Contains(text, StringComparison.Ordinal));
        return DateTime.ParseExact(line[..23], "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
    }
}
