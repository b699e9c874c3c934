/*
 * Checks which scene the game opens at start and what it does to the stored data, for a first run,
 * a returning player and a damaged record. Each test writes preferences in the GameHost callback,
 * or none for a first run, then lets the game run and reads back the preferences, the stored
 * record and the log. The stored last scene is a build index, so some tests append an empty scene
 * to have a valid index past the game's own.
 */
using Mossling.Engine.Json;
using Mossling.Engine.Scenes;
using Mossling.Game.Tests.Support;

namespace Mossling.Game.Tests.core;

public class StartUpTests
{
    private static readonly SceneDefinition Probe = new("Probe", _ => { });

    /// <summary>
    /// Parses the text in the preferences rather than asking a live object, so the assertions see
    /// only what the game has really written.
    /// </summary>
    private static SaveData StoredSave(GameHost game) =>
        JsonRecord.FromJson<SaveData>(game.Engine.Prefs.GetString(PrefKeys.Save));

    [Fact]
    public void First_run_grants_the_starting_balances_and_opens_selection()
    {
        using var game = new GameHost();
        game.RunUntilScene("Selection");
        game.Advance(1f);

        var prefs = game.Engine.Prefs;
        SaveData save = StoredSave(game);
        // With nothing stored beforehand, 20 gems and 400 coins can only come from the first-run
        // grant.
        Assert.Equal(20, save.Estrellas);
        Assert.Equal(400, save.Coins);
        Assert.Equal("Panda", prefs.GetString(PrefKeys.LoadedAnimal));
        // Set by the loading screen for the first run; the hub leaves it to the fairy's first decision in an animal's scene.
        Assert.Equal(1, prefs.GetInt(PrefKeys.FirstTimeApp, -1));
        // The absence here and the presence at the end go together: they show that the line is
        // logged by the visit to the animal's scene and not by the hub.
        Assert.DoesNotContain("First Time", game.Engine.Log.Lines);
        Assert.Equal(1, prefs.GetInt(PrefKeys.LastRoom));
        Assert.Contains("Save", game.Engine.Log.Lines);
        Assert.Contains("Ultima 0", game.Engine.Log.Lines);

        game.Engine.Scenes.LoadScene(Content.Scenes.AnimalScene.Name);
        game.RunUntilScene(Content.Scenes.AnimalScene.Name);
        game.Advance(1.1f);
        // The fallback of -1 keeps a missing key apart from a stored 0, which is the value
        // expected here.
        Assert.Equal(0, prefs.GetInt(PrefKeys.FirstTimeApp, -1));
        Assert.Contains("First Time", game.Engine.Log.Lines);
    }

    /// <summary>The probe is appended last, so the build list is one longer than the game's.</summary>
    private static int SceneCountWithProbe => Content.GameContent.BuildList.Count + 1;

    [Theory]
    [InlineData(0)]   // not recorded
    [InlineData(1)]   // the loading screen itself, which would reload itself forever
    [InlineData(-1)]  // equal to the number of scenes (filled in below): not a build index
    [InlineData(-3)]  // damaged: not a build index either
    public void Returning_player_without_a_valid_last_scene_opens_build_index_2_without_grants(int lastScene)
    {
        // Attribute arguments must be constants and the number of scenes is not one, so -1 serves
        // as a marker. Valid indices run from 0 to the count less one, which makes the count
        // itself the first index out of range.
        if (lastScene == -1)
        {
            lastScene = SceneCountWithProbe;
        }
        // A loaded animal and a record are both stored before the game starts, which is what makes
        // this a returning player.
        using var game = new GameHost(engine =>
        {
            engine.Prefs.SetString(PrefKeys.LoadedAnimal, "Zorro");
            engine.Prefs.SetString(PrefKeys.Save, JsonRecord.ToJson(new SaveData { ultimaEscena = lastScene, Estrellas = 7, Coins = 12 }));
        }, extraScenes: [Probe]);

        game.RunUntilScene("Selection");
        game.Advance(1f);

        Assert.Equal(2, game.Engine.Scenes.ActiveScene!.BuildIndex);
        SaveData save = StoredSave(game);
        // The balances stay at 7 and 12, where a grant would have shown 20 and 400.
        Assert.Equal((7, 12), (save.Estrellas, save.Coins));
        Assert.False(game.Engine.Prefs.HasKey(PrefKeys.FirstTimeApp));
        Assert.Equal("Zorro", game.Engine.Prefs.GetString(PrefKeys.LoadedAnimal));
        Assert.DoesNotContain(game.Engine.Log.Lines, l => l.StartsWith("Cargar la Ultima", StringComparison.Ordinal));
    }

    [Fact]
    public void A_record_with_progress_but_no_loaded_animal_keeps_its_balances_instead_of_the_first_run_grant()
    {
        // The open lock and the balances are the progress. No loaded animal is stored, so the test
        // shows that its absence alone does not make a first run.
        var played = new SaveData { Estrellas = 7, Coins = 12 };
        played.Locks[3] = true;
        using var game = new GameHost(engine => engine.Prefs.SetString(PrefKeys.Save, JsonRecord.ToJson(played)));

        game.RunUntilScene("Selection");
        game.Advance(1f);

        SaveData save = StoredSave(game);
        Assert.Equal((7, 12, true), (save.Estrellas, save.Coins, save.Locks[3]));
        // The missing animal is still filled in with the Panda, as on a first run, but the
        // first-run key is not written.
        Assert.Equal("Panda", game.Engine.Prefs.GetString(PrefKeys.LoadedAnimal));
        Assert.False(game.Engine.Prefs.HasKey(PrefKeys.FirstTimeApp));
    }

    [Fact]
    public void A_recorded_last_scene_opens_again()
    {
        // The probe is last in the list, so its index is the count less one. It is the highest
        // index that still counts as valid.
        using var game = new GameHost(engine =>
            engine.Prefs.SetString(PrefKeys.Save, JsonRecord.ToJson(new SaveData { ultimaEscena = SceneCountWithProbe - 1 })), extraScenes: [Probe]);

        game.RunUntilScene("Probe");

        Assert.Contains("Cargar la Ultima " + (SceneCountWithProbe - 1), game.Engine.Log.Lines);
        Assert.Contains(SceneCountWithProbe.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Engine.Log.Lines);
    }

    [Theory]
    [InlineData("{\"Estrellas\": 5, \"Coins\": ", "Save was damaged", 5)]          // cut short: what came before the cut is read
    [InlineData("milk, bread, moss", "Save could not be read", 0)]                // nothing of a record in it
    public void A_damaged_save_is_kept_in_place_and_reported_once_per_scene(string damaged, string report, int gems)
    {
        using var game = new GameHost(engine =>
        {
            engine.Prefs.SetString(PrefKeys.LoadedAnimal, "Panda");
            engine.Prefs.SetString(PrefKeys.Save, damaged);
        });

        game.RunUntilScene("Selection");
        // This is checked as soon as the hub opens, before the extra second in which it saves: up
        // to here the damaged text must be untouched.
        Assert.Equal(damaged, game.Engine.Prefs.GetString(PrefKeys.Save));
        game.Advance(1f);

        int reports = game.Engine.Log.Lines.Count(l => l.StartsWith(report, StringComparison.Ordinal));
        Assert.Equal(2, reports); // the loading screen's record and the hub's, each once despite two loads there
        // The hub's first save replaces the text; the damaged one is kept beside the store.
        string copy = Assert.Single(Directory.GetFiles(game.Host.DataFolder, "save-unreadable-*.json"));
        Assert.Equal(damaged, File.ReadAllText(copy));
        // The gems show how much was recovered: 5 from the record that was cut short after that
        // field, 0 from the text that held no field at all.
        Assert.Equal(gems, StoredSave(game).Estrellas);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(0f, false)]
    [InlineData(0.5f, true)]
    public void The_splash_sound_is_silent_only_when_music_level_is_stored_as_zero(float? level, bool plays)
    {
        using var game = new GameHost(engine =>
        {
            // A null level leaves the key unwritten, so that row covers a player who has never set
            // the volume; the sound must play for them too.
            if (level is float l)
            {
                engine.Prefs.SetFloat(PrefKeys.MusicLevel, l);
            }
        });
        game.Host.Frame();

        var splash = game.Engine.FindObjectOfType<Tallowfen.SplashSceneLoader>()!;
        Assert.Equal(plays, splash.SplashSource!.IsPlaying);
    }
}
