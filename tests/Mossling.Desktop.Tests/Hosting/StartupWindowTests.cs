using System.Text.RegularExpressions;
using Mossling.Desktop.Tests.Support;
using Xunit;

namespace Mossling.Desktop.Tests.Hosting;

/// <summary>The real game started twice on one cache folder, empty at first: both reach the hub, the second draws no art.</summary>
[Collection(GameProcessCollection.Name)]
public partial class StartupWindowTests(GameProcess game)
{
    [GeneratedRegex(@"Start-up: ""Selection"" takes input [0-9.]+ s after the start; art so far: (\d+) rasterised, (\d+) read from the cache")]
    private static partial Regex StartupLine();

    private (int Rasterised, int Read) StartOn(string cache, string script)
    {
        var environment = new Dictionary<string, string?> { ["XDG_CACHE_HOME"] = cache };
        using RunningGame running = game.Start(script, window: true, fakeTime: null, environment);
        GameRun run = running.Wait(TimeSpan.FromSeconds(120));
        Assert.True(run.ExitCode == 0, run.ToString());
        Match line = StartupLine().Match(run.Log);
        Assert.True(line.Success, run.ToString());
        return (int.Parse(line.Groups[1].Value), int.Parse(line.Groups[2].Value));
    }

    [SkippableFact]
    public void From_an_empty_cache_and_again_from_the_filled_one_the_hub_takes_input_and_the_second_start_rasterises_nothing()
    {
        game.RequireDisplay();
        // Nothing in it, not even the sounds the other window tests share.
        string cache = Path.Combine(game.NewFolder(), "cache");

        // The first start stays a moment on the hub, so every picture it asked for is drawn and kept.
        (int rasterised, int read) = StartOn(cache, Output.Lines("wait-scene Selection 60", "wait 3", "quit"));
        Assert.True(rasterised > 0, "the first start drew no art");
        Assert.Equal(0, read);
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(cache, "mossling", "art"), "*.art"));

        // A moment at the hub: its first frame may wait for the next calm frame's turn, and the line comes with it.
        (rasterised, read) = StartOn(cache, Output.Lines("wait-scene Selection 60", "wait 0.5", "quit"));
        Assert.Equal(0, rasterised);
        Assert.True(read > 0, "the second start read no art from the cache");
    }

    [SkippableFact]
    public void A_store_that_cannot_open_while_the_window_opens_ends_with_code_3_and_closes_the_window()
    {
        game.RequireDisplay();
        // The store's file is a folder: the data folder itself is writable, the database is not.
        string dataDir = Path.Combine(game.NewFolder(), "save");
        Directory.CreateDirectory(Path.Combine(dataDir, Mossling.Engine.Storage.SqlitePreferenceStore.FileName));

        GameRun run = game.Run(Output.Lines("wait-scene Selection 60", "quit"), TimeSpan.FromSeconds(60), window: true, fakeTime: null, "--data-dir", dataDir);

        Assert.True(run.ExitCode == 3, run.ToString());
        Assert.Contains("Mossling cannot start", run.Stderr);
        Assert.False(Output.HasStackTrace(run.Stderr), run.Stderr);
        Assert.Contains("Data folder unusable", run.Log);
        Assert.DoesNotContain("Script line 1", run.Log);
    }
}
