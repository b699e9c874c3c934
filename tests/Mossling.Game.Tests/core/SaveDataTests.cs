/*
 * Pins down what stored progress depends on: the names, order and array sizes of the save's JSON
 * members, the values given to missing members, the preference keys and the two animal orders.
 * Most tests call the serializer or the constants directly, while the store test runs SaveLoad as
 * a component in a one-scene headless host.
 */
using System.Text.Json;
using Mossling.Engine;
using Mossling.Engine.Hosting;
using Mossling.Engine.Json;
using Mossling.Engine.Scenes;

namespace Mossling.Game.Tests.core;

public class SaveDataTests
{
    [Fact]
    public void Json_members_follow_the_record_order_with_the_stored_names()
    {
        string json = JsonRecord.ToJson(new SaveData());
        string[] names = JsonDocument.Parse(json).RootElement.EnumerateObject().Select(p => p.Name).ToArray();

        Assert.Equal(["ultimaEscena", "ultimaEscenaCocina", "Estrellas", "Locks", "ExtraSoundsLocksCamaleon", "mainVolumeCamaleonChanged"], names[..6]);
        Assert.Equal(["horaPublicidad", "minutosPublicidad"], names[^2..]);
        // The rabbits' volume fields use the singular spelling.
        Assert.Contains("ConejoMainVolumes", names);
        Assert.Contains("ConejoVolumes", names);
        // The sum is 95 members, so adding or removing a field in SaveData means updating it here.
        Assert.Equal(4 + 6 * 10 + 16 + 12 + 3, names.Length);
        Assert.Equal(6, JsonDocument.Parse(json).RootElement.GetProperty("Locks").GetArrayLength());
        Assert.Equal(12, JsonDocument.Parse(json).RootElement.GetProperty("RopasZorroEquipado").GetArrayLength());
    }

    [Fact]
    public void An_older_text_without_newer_members_loads_them_as_zero()
    {
        SaveData loaded = JsonRecord.FromJson<SaveData>("{\"Estrellas\":3,\"Coins\":90,\"Locks\":[true,false,false,false,false,true]}");

        Assert.Equal((3, 90, 0, 0), (loaded.Estrellas, loaded.Coins, loaded.horaPublicidad, loaded.minutosPublicidad));
        Assert.True(loaded.Locks[5]);
        // This array is absent from the text and still has three entries, so a missing array must
        // load at its full length and not as null.
        Assert.Equal(3, loaded.ComidasPosPandaElegida.Length);
    }

    [Fact]
    public void Saves_are_stable_and_destroy_save_empties_the_whole_store()
    {
        using var host = new HeadlessHost();
        // Filled in by the scene's build callback, so it stays null until the scene has been
        // loaded.
        SaveLoad? save = null;
        host.Engine.Scenes.SetBuildList([new SceneDefinition("S", _ =>
        {
            save = new GameObject("GameController") { Tag = "GameController" }.AddComponent(new SaveLoad());
        })]);
        host.Engine.Scenes.LoadScene(0);
        host.Frame();

        save!.Progreso.Coins = 5;
        save.Progreso.PandaMainVolumes[1] = 0.35f;
        save.Save();
        string first = host.Store.GetString(PrefKeys.Save);
        save.Save();
        Assert.Equal(first, host.Store.GetString(PrefKeys.Save));
        Assert.Equal(2, host.Engine.Log.Count("Save"));

        // Swaps in blank progress first, so the 0.35 checked after Load can only have come from
        // the store.
        save.Progreso = new SaveData();
        save.Load();
        Assert.Equal(0.35f, save.Progreso.PandaMainVolumes[1]);

        host.Store.SetString(PrefKeys.HearthCoins, "638000000000000000");
        host.Store.SetInt(PrefKeys.StepTutorial, 3);
        host.Store.SetInt(PrefKeys.SetFood("Panda", 2), 1);
        // Three of the keys were written straight to the store and not by SaveLoad, which shows
        // that destroying the save reaches beyond its own entry.
        save.DestroySave();
        foreach (string key in new[] { PrefKeys.Save, PrefKeys.HearthCoins, PrefKeys.StepTutorial, PrefKeys.SetFood("Panda", 2) })
        {
            Assert.False(host.Store.HasKey(key), key);
        }
    }

    [Fact]
    public void The_two_index_orders_stay_apart()
    {
        Assert.Equal("Panda", AnimalIds.MenuOrder[0]);
        Assert.Equal("Camaleon", AnimalIds.SceneOrder[0]);
        // Panda is 0 in the menu order and 4 in the scene order, so an index from one order picks
        // another animal in the other.
        Assert.Equal(4, AnimalIds.SceneIndexOf("Panda"));
        Assert.Equal(5, AnimalIds.MenuIndexOf("Erizo"));
        Assert.Equal("Sunny Day", AnimalIds.MenuTitles[AnimalIds.MenuIndexOf("Panda")]);
        Assert.Equal("SetFood_Panda_Id2", PrefKeys.SetFood("Panda", 2));
        Assert.Equal("ClothesEquiped_Zorro_ID_11", PrefKeys.ClothesEquiped("Zorro", 11));
    }
}
