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
    [SkippableFact]
    public void A_one_minute_sleep_timer_closes_the_window_and_ends_the_game_with_0()
    {
        // The menu offers half an hour; six steps down reach its shortest time, one minute.
        GameRun run = game.Run(Output.Lines([
            .. Scripts.IntoThePandasScene,
            "wait 1",
            "click TimerButton",
            "wait 0.8",
            "click Less", "click Less", "click Less", "click Less", "click Less", "click Less",
            "click StartTimer",
            "wait 90",
            "screenshot shots/never.png"]), timeout: TimeSpan.FromSeconds(150));

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.False(run.TimedOut, run.ToString());
        Assert.Contains("Termina", run.Log);
        Assert.Contains("Quitting at the game's request", run.Log);
        // The game ended on its own before the script's long wait was over.
        Assert.DoesNotContain("screenshot shots/never.png", run.Log);
    }
}
