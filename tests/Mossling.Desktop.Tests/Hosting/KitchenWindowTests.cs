/*
 * Runs a scripted purchase against a data folder prepared beforehand, then opens the store in that
 * same folder to check what the game saved. The store is read only after the process has ended.
 * The screenshots need just over 50 colours, which catches a blank window but not a wrong picture.
 */
using Mossling.Desktop.Tests.Support;
using Mossling.Engine.Json;
using Mossling.Engine.Storage;
using Mossling.Game;
using Xunit;

namespace Mossling.Desktop.Tests.Hosting;

/// <summary>A treat bought in the real window's kitchen, through its real pointer path.</summary>
[Collection(GameProcessCollection.Name)]
public class KitchenWindowTests(GameProcess game)
{
    [SkippableFact]
    public void A_treat_bought_in_the_kitchen_waits_in_the_basket_and_is_paid_for()
    {
        string data = Scripts.ReturningToTheKitchen(game, 260, AnimalIds.Erizo);

        GameRun run = game.Run(Output.Lines(
            "wait-scene Cocina 15",
            "wait 1.5",
            "click Food3",
            "wait 1",
            "screenshot shots/confirm.png",
            "click BuyYes",
            "wait 1.5",
            "screenshot shots/bought.png",
            "quit"), timeout: TimeSpan.FromSeconds(60), args: ["--data-dir", data]);

        Assert.True(run.ExitCode == 0, run.ToString());
        foreach (string shot in new[] { "confirm", "bought" })
        {
            Assert.True(Png.CountColours(run.PathOf($"shots/{shot}.png")) > 50, shot + " looks flat\n" + run);
        }
        using var reopened = new SqlitePreferenceStore(data);
        SaveData save = JsonRecord.FromJson<SaveData>(reopened.GetString(PrefKeys.Save));
        // The -1 default keeps a missing basket key from passing as a real value, and index 3 of
        // the counters matches the clicked Food3.
        Assert.Equal((110, 3, 1), (save.Coins, reopened.GetInt(PrefKeys.Basket(AnimalIds.Erizo), -1), save.ComidasErizo[3]));
    }
}
