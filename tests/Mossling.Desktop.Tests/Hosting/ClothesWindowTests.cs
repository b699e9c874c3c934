using Mossling.Desktop.Tests.Support;
using Mossling.Engine.Json;
using Mossling.Engine.Storage;
using Mossling.Game;
using Xunit;

namespace Mossling.Desktop.Tests.Hosting;

/// <summary>Clothes bought and put on in the real window, through its real pointer path, and still worn at the next start.</summary>
[Collection(GameProcessCollection.Name)]
public class ClothesWindowTests(GameProcess game)
{
    [SkippableFact]
    public void A_crown_bought_and_put_on_is_worn_again_after_a_restart()
    {
        // A returning player whose last scene was the Panda's.
        var record = new SaveData { Coins = 300, PrimeraVez = true, Regalo = true, MenuTip = true, ultimaEscena = 3 };
        string data = Scripts.DataFolderWith(game, record, AnimalIds.Panda);

        GameRun dressing = game.Run(Output.Lines(
            "wait-scene AnimalScene 30",
            "wait 1.5",
            "click ClothesButton",
            "wait-object Item2 5",
            "wait 0.8",
            "click Item2",
            "wait 0.5",
            "click BuyItem",
            "wait-object EquipItem 5",
            "wait 0.8",
            "click EquipItem",
            "wait-object Clothes2 5",
            "wait 0.5",
            "screenshot shots/menu.png",
            "quit"), timeout: TimeSpan.FromSeconds(90), args: ["--data-dir", data]);
        Assert.True(dressing.ExitCode == 0, dressing.ToString());
        Assert.True(Png.CountColours(dressing.PathOf("shots/menu.png")) > 50, "the menu looks flat\n" + dressing);

        using (var reopened = new SqlitePreferenceStore(data))
        {
            SaveData save = JsonRecord.FromJson<SaveData>(reopened.GetString(PrefKeys.Save));
            Assert.Equal((50, true, 1), (save.Coins, reopened.HasKey(PrefKeys.ClothesBought(AnimalIds.Panda, 2)), reopened.GetInt(PrefKeys.ClothesEquiped(AnimalIds.Panda, 2), 0)));
        }

        // A step that fails ends the run: the crown must be on the Panda again.
        GameRun again = game.Run(Output.Lines(
            "wait-scene AnimalScene 30",
            "wait-object Clothes2 5",
            "wait 0.5",
            "screenshot shots/dressed.png",
            "quit"), timeout: TimeSpan.FromSeconds(60), args: ["--data-dir", data]);
        Assert.True(again.ExitCode == 0, again.ToString());
    }
}
