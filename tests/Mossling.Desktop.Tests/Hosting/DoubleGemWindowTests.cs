using Mossling.Desktop.Tests.Support;
using Mossling.Engine.Json;
using Mossling.Engine.Storage;
using Mossling.Game;
using Xunit;

namespace Mossling.Desktop.Tests.Hosting;

/// <summary>Today's gem doubled by the calm short, watched to its end in the real window.</summary>
[Collection(GameProcessCollection.Name)]
public class DoubleGemWindowTests(GameProcess game)
{
    [SkippableFact]
    public void Watching_the_short_to_its_end_doubles_todays_gem()
    {
        // Day 0 is never today, so today's gem is due; the first feeding was done on an earlier day.
        var due = new SaveData { Estrellas = 7, Coins = 400, PrimeraVez = true, Regalo = true, MenuTip = true, Day = 0 };
        string data = Scripts.DataFolderWith(game, due);

        GameRun run = game.Run(Output.Lines(
            "wait-scene Selection 15",
            // The popup opens half a second in; the short is ready a moment after start.
            "wait 2.5",
            "screenshot shots/popup.png",
            "click DoubleGem",
            "wait 2",
            "screenshot shots/short.png",
            "wait 15",
            "screenshot shots/after.png",
            "quit"), timeout: TimeSpan.FromSeconds(60), args: ["--data-dir", data]);

        Assert.True(run.ExitCode == 0, run.ToString());
        foreach (string shot in new[] { "popup", "short", "after" })
        {
            Assert.True(Png.CountColours(run.PathOf($"shots/{shot}.png")) > 50, shot + " looks flat\n" + run);
        }
        using var reopened = new SqlitePreferenceStore(data);
        SaveData save = JsonRecord.FromJson<SaveData>(reopened.GetString(PrefKeys.Save));
        // Two gems, and the day left unrecorded so the single gem is still offered today.
        Assert.Equal((9, 0), (save.Estrellas, save.Day));
    }
}
