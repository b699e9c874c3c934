namespace Mossling.Desktop.Tests.Support;

/// <summary>Script openings several window tests share.</summary>
public static class Scripts
{
    /// <summary>
    /// From the title, past the first-feeding tour (skipped on its first panel), through the hub's
    /// Play and the carousel's choice into the Panda's scene, past the tips card that ends the tour. The waits end as soon as the scene is there; they are long
    /// because a machine under load with a cold sound cache can take many seconds to open a scene.
    /// </summary>
    public static readonly string[] IntoThePandasScene =
    [
        "wait-scene Selection 30",
        "wait 1.5",
        "click SkipTour",
        "wait 0.6",
        "click Play",
        // On a loaded machine the fade to the carousel can take longer than its half second.
        "wait-object BotonSeleccion 30",
        "wait 1.2",
        "click BotonSeleccion",
        "wait-scene AnimalScene 30",
        // The tour skipped, its last page, the tips card, opens a second in.
        "wait-object GotIt 30",
        "click GotIt",
        "wait 0.6",
    ];

    /// <summary>
    /// A data folder in a new run folder that already holds <paramref name="record"/>, the chosen
    /// animal when given, and whatever <paramref name="more"/> writes: a returning player.
    /// </summary>
    public static string DataFolderWith(GameProcess game, Mossling.Game.SaveData record, string? animal = null, Action<Mossling.Engine.Storage.SqlitePreferenceStore>? more = null)
    {
        string data = Path.Combine(game.NewFolder(), "data");
        using var store = new Mossling.Engine.Storage.SqlitePreferenceStore(data);
        store.SetString(Mossling.Game.PrefKeys.Save, Mossling.Engine.Json.JsonRecord.ToJson(record));
        if (animal is not null)
        {
            store.SetString(Mossling.Game.PrefKeys.LoadedAnimal, animal);
        }
        more?.Invoke(store);
        return data;
    }

    /// <summary>A data folder in a new run folder for a returning player whose last scene was the kitchen, with coins for a treat.</summary>
    public static string ReturningToTheKitchen(GameProcess game, int coins, string animal) =>
        DataFolderWith(game, new Mossling.Game.SaveData { Coins = coins, PrimeraVez = true, Regalo = true, MenuTip = true, ultimaEscena = 4 }, animal);

    /// <summary>
    /// A data folder for a returning player in the Panda's scene, with 10 gems and 50 coins and a
    /// treat waiting on <paramref name="dish"/> for its creature, due <paramref name="arrivesIn"/> from now.
    /// </summary>
    public static string PandaWithATreatWaiting(GameProcess game, int dish, TimeSpan arrivesIn)
    {
        int sceneIndex = Mossling.Content.GameContent.BuildList.ToList().FindIndex(s => s.Name == Mossling.Game.SceneNames.AnimalScene);
        var record = new Mossling.Game.SaveData { Estrellas = 10, Coins = 50, PrimeraVez = true, Regalo = true, MenuTip = true, ultimaEscena = sceneIndex };
        return DataFolderWith(game, record, Mossling.Game.AnimalIds.Panda, store =>
        {
            store.SetInt(Mossling.Game.PrefKeys.SetFood(Mossling.Game.AnimalIds.Panda, dish), 1);
            store.SetString(Mossling.Game.PrefKeys.FoodTime(Mossling.Game.AnimalIds.Panda, dish), Mossling.Game.FoodTimes.Format(DateTime.Now + arrivesIn));
        });
    }
}
