using Mossling.Desktop.Tests.Support;
using Mossling.Engine.Json;
using Mossling.Engine.Storage;
using Mossling.Game;
using Xunit;

namespace Mossling.Desktop.Tests.Hosting;

/// <summary>A food waiting on its dish in the real window: its window opened by a real click, the creature sped up with gems and revealed.</summary>
[Collection(GameProcessCollection.Name)]
public class MysteryWindowTests(GameProcess game)
{
    [SkippableFact]
    public void A_click_on_the_waiting_food_opens_its_countdown_and_the_speed_up_reveals_the_creature()
    {
        // Back in the Panda's scene with the tutorial over, some gems, and a treat laid on dish 2 a moment ago.
        const int dish = 2;
        string data = Scripts.PandaWithATreatWaiting(game, dish, TimeSpan.FromMinutes(30));

        GameRun run = game.Run(Output.Lines(
            "wait-scene AnimalScene 20",
            "wait 1.5",
            "click Food",
            "wait 1",
            "screenshot shots/window.png",
            "click SpeedUp",
            // The fade stays dark for a second, then clears over the reveal.
            "wait 1.8",
            "screenshot shots/reveal.png",
            "wait 2.5",
            "screenshot shots/named.png",
            "quit"), timeout: TimeSpan.FromSeconds(60), args: ["--data-dir", data]);

        Assert.True(run.ExitCode == 0, run.ToString());
        foreach (string shot in new[] { "window", "reveal", "named" })
        {
            Assert.True(Png.CountColours(run.PathOf($"shots/{shot}.png")) > 50, shot + " looks flat\n" + run);
        }
        using var reopened = new SqlitePreferenceStore(data);
        SaveData save = JsonRecord.FromJson<SaveData>(reopened.GetString(PrefKeys.Save));
        // Dish 2's creature is worth 6 gems.
        Assert.Equal((4, 2), (save.Estrellas, reopened.GetInt(PrefKeys.SetFood(AnimalIds.Panda, dish))));
    }
}
