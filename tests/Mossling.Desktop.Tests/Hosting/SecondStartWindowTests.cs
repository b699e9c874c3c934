using Mossling.Desktop.Tests.Support;
using Xunit;

namespace Mossling.Desktop.Tests.Hosting;

/// <summary>Two real games: one data folder takes one game, other folders are not affected.</summary>
[Collection(GameProcessCollection.Name)]
public class SecondStartWindowTests(GameProcess game)
{
    [SkippableFact]
    public void A_second_game_on_the_same_data_folder_is_refused_while_the_first_runs_on()
    {
        using RunningGame first = game.Start(args: ["--quit-after", "20"]);
        // The font is looked up once the store is open, so by then the first game holds the folder.
        Assert.True(first.WaitUntil(() => first.Log.Contains("Font: "), TimeSpan.FromSeconds(30)), "the first game did not start: " + first.Log);

        GameRun second = game.Run(timeout: TimeSpan.FromSeconds(30), args: ["--data-dir", first.DataDir]);

        Assert.True(second.ExitCode == 6, second.ToString());
        Assert.Contains("Mossling is already running on the data folder", second.Stderr);
        Assert.Contains("brought to the front", second.Stderr);
        Assert.False(Output.HasStackTrace(second.Stderr), second.Stderr);
        Assert.Contains("Second start refused", second.Log);
        // Refused before the store and the clock were opened.
        Assert.DoesNotContain("Clock: ", second.Log);
        Assert.False(first.HasExited, "the first game ended");
        Assert.True(first.WaitUntil(() => first.Log.Contains("asked for the window"), TimeSpan.FromSeconds(10)), first.Log);

        // A game on another folder runs beside it.
        GameRun elsewhere = game.Run(timeout: TimeSpan.FromSeconds(30), args: ["--quit-after", "1"]);
        Assert.True(elsewhere.ExitCode == 0, elsewhere.ToString());

        GameRun firstRun = first.Wait(TimeSpan.FromSeconds(40));
        Assert.True(firstRun.ExitCode == 0, firstRun.ToString());
    }
}
