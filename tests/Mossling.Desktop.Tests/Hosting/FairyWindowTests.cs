using Mossling.Desktop.Tests.Support;
using Mossling.Engine.Json;
using Mossling.Engine.Storage;
using Mossling.Game;
using Xunit;

namespace Mossling.Desktop.Tests.Hosting;

/// <summary>The fairy's visit to the Panda's scene in the real window: caught in flight by a real click, her menu, her short.</summary>
[Collection(GameProcessCollection.Name)]
public class FairyWindowTests(GameProcess game)
{
    [SkippableFact]
    public void A_click_on_the_fairy_in_flight_opens_her_menu_and_her_short_plays_from_it()
    {
        // Back in the Panda's scene (its tips closed on an earlier visit), in an hour she has not
        // visited yet (twelve hours off is never the hour now).
        int sceneIndex = Content.GameContent.BuildList.ToList().FindIndex(s => s.Name == SceneNames.AnimalScene);
        var due = new SaveData { Coins = 400, PrimeraVez = true, Regalo = true, MenuTip = true, ultimaEscena = sceneIndex, LastHourFairy = (DateTime.Now.Hour + 12) % 24 };
        string data = Scripts.DataFolderWith(game, due, AnimalIds.Panda);

        int hourBefore = DateTime.Now.Hour;
        GameRun run = game.Run(Output.Lines(
            "wait-scene AnimalScene 20",
            // She sets off a second after the scene opens and is over the middle some eight seconds later.
            "wait 8",
            "screenshot shots/flying.png",
            "click Fairy",
            "wait 1",
            "screenshot shots/menu.png",
            "click WatchFairyVideo",
            "wait 2",
            "screenshot shots/short.png",
            "quit"), timeout: TimeSpan.FromSeconds(60), args: ["--data-dir", data]);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("HADA...", run.Log);
        foreach (string shot in new[] { "flying", "menu", "short" })
        {
            Assert.True(Png.CountColours(run.PathOf($"shots/{shot}.png")) > 50, shot + " looks flat\n" + run);
        }
        using var reopened = new SqlitePreferenceStore(data);
        // The hour may turn during the run.
        Assert.Contains(JsonRecord.FromJson<SaveData>(reopened.GetString(PrefKeys.Save)).LastHourFairy, new[] { hourBefore, DateTime.Now.Hour });
    }
}
