namespace Mossling.Desktop.Tests.Support;

/// <summary>Script openings several window tests share.</summary>
public static class Scripts
{
    /// <summary>
    /// From the title through the hub's Play and the carousel's choice into the Panda's scene, past
    /// the first visit's tips card. The waits end as soon as the scene is there; they are long
    /// because a machine under load with a cold sound cache can take many seconds to open a scene.
    /// </summary>
    public static readonly string[] IntoThePandasScene =
    [
        "wait-scene Selection 30",
        "wait 1.5",
        "click Play",
        "wait 1.2",
        "click BotonSeleccion",
        "wait-scene AnimalScene 30",
        // A first visit opens the tips card a second in.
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
}
