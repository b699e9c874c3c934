using Mossling.Desktop.Tests.Support;
using Mossling.Engine.Json;
using Mossling.Engine.Storage;
using Mossling.Game;
using Xunit;

namespace Mossling.Desktop.Tests.Hosting;

/// <summary>The real game on a fresh data folder: splash, loading bar, then the hub, in a real window.</summary>
[Collection(GameProcessCollection.Name)]
public class FirstRunWindowTests(GameProcess game)
{
    [SkippableFact]
    public void A_fresh_install_reaches_selection_with_the_starting_balances()
    {
        GameRun run = game.Run(Output.Lines(
            "wait-scene Selection 15",
            "wait 1.5",
            "screenshot shots/selection.png",
            "quit"));

        Assert.True(run.ExitCode == 0, run.ToString());
        string shot = run.PathOf("shots/selection.png");
        Assert.True(File.Exists(shot), run.ToString());
        Assert.False(Png.IsSingleColour(shot), "the hub screenshot is one flat colour");

        using var store = new SqlitePreferenceStore(run.DataDir);
        SaveData save = JsonRecord.FromJson<SaveData>(store.GetString(PrefKeys.Save));
        Assert.Equal((20, 400), (save.Estrellas, save.Coins));
        Assert.Equal("Panda", store.GetString(PrefKeys.LoadedAnimal));
        Assert.Equal(1, store.GetInt(PrefKeys.FirstTimeApp));
    }

    [SkippableFact]
    public void From_the_hub_a_click_enters_the_pandas_scene_and_home_returns()
    {
        GameRun run = game.Run(Output.Lines(
            "wait-scene Selection 15",
            "wait 1.5",
            "click Play",
            "wait 1.2",
            "click BotonSeleccion",
            "wait-scene AnimalScene 10",
            "wait 2",
            "screenshot shots/panda.png",
            "click HomeButton",
            "wait-scene Selection 10",
            "quit"));

        Assert.True(run.ExitCode == 0, run.ToString());
        string shot = run.PathOf("shots/panda.png");
        Assert.True(File.Exists(shot), run.ToString());
        Assert.True(Png.CountColours(shot) > 50, "the Panda's scene looks flat");

        using var store = new SqlitePreferenceStore(run.DataDir);
        Assert.Equal("Panda", store.GetString(PrefKeys.LoadedAnimal));
    }
}
