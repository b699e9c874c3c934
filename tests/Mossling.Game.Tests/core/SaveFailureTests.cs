/*
 * Makes the real preference file refuse writes by adding SQLite triggers that abort them, then
 * watches the notice, the log and the file while the game goes on. Dropping the triggers makes the
 * file writable again, and a later write or Flush must then store what was held back. Execute and
 * StoredGems open their own connections to the file, so the checks see what is stored and not what
 * the game holds in memory.
 */
using Microsoft.Data.Sqlite;
using Mossling.Engine.Json;
using Mossling.Engine;
using Mossling.Engine.Storage;
using Mossling.Engine.UI;
using Mossling.Game.Tests.Support;

namespace Mossling.Game.Tests.core;

/// <summary>A store that cannot write: the player is told calmly, and nothing is lost once it can again.</summary>
public class SaveFailureTests
{
    [Fact]
    public void A_failed_save_shows_the_notice_and_is_written_with_the_next_change()
    {
        using var hub = new HubSession(new SaveData { PrimeraVez = true, Regalo = true, Day = 13, Estrellas = 3 });
        Assert.False(hub.Object("SaveNotice").ActiveInHierarchy);
        string file = Path.Combine(hub.Game.Host.DataFolder, SqlitePreferenceStore.FileName);

        // The file refuses every write from now on, as a full disk would.
        Execute(file, """
            CREATE TRIGGER full_insert BEFORE INSERT ON prefs BEGIN SELECT RAISE(ABORT, 'database or disk is full'); END;
            CREATE TRIGGER full_update BEFORE UPDATE ON prefs BEGIN SELECT RAISE(ABORT, 'database or disk is full'); END;
            """);
        // Taking the gem raises the count from 3 to 4 in memory, while the blocked file must still
        // hold 3.
        hub.Click("TakeGem");
        hub.Game.Advance(0.2f);

        Assert.Equal(4, hub.Record.Estrellas);
        Assert.Equal(3, StoredGems(file));
        Assert.True(hub.Object("SaveNotice").ActiveInHierarchy);
        Assert.Contains(hub.Engine.Log.Lines, l => l.StartsWith("Progress cannot be saved right now: ", StringComparison.Ordinal) && l.Contains("full", StringComparison.Ordinal));

        // The notice stays through a scene change, and the next change after the disk frees writes it all.
        hub.Reload();
        Assert.True(hub.Object("SaveNotice").ActiveInHierarchy);
        // Removing the triggers writes nothing by itself. The reload that follows has to bring the
        // write that stores the fourth gem and hides the notice.
        Execute(file, "DROP TRIGGER full_insert; DROP TRIGGER full_update;");
        hub.Reload();

        Assert.Equal(4, StoredGems(file));
        Assert.False(hub.Object("SaveNotice").ActiveInHierarchy);
        Assert.Contains("Progress is being saved again", hub.Engine.Log.Lines);
        Assert.True(hub.Engine.Prefs.IsSaved);
    }

    [Fact]
    public void Flush_tries_once_more_and_says_whether_everything_was_saved()
    {
        using var hub = new HubSession(new SaveData { PrimeraVez = true, Regalo = true, Day = HubSession.StartDay });
        string file = Path.Combine(hub.Game.Host.DataFolder, SqlitePreferenceStore.FileName);
        Execute(file, "CREATE TRIGGER full BEFORE INSERT ON prefs BEGIN SELECT RAISE(ABORT, 'database or disk is full'); END;");
        hub.Engine.Prefs.SetInt(PrefKeys.StepTutorial, 3);

        // A failed Flush returns false but must keep the change, because the second call succeeds
        // without the value being set again.
        Assert.False(hub.Engine.Prefs.Flush());
        Execute(file, "DROP TRIGGER full;");
        Assert.True(hub.Engine.Prefs.Flush());
        Assert.True(hub.Engine.Prefs.IsSaved);
        Assert.Null(hub.Engine.Prefs.SaveProblem);
    }

    [Theory]
    [InlineData("Selection", false)]
    [InlineData("Selection", true)]
    [InlineData("AnimalScene", false)]
    [InlineData("Cocina", false)]
    public void The_notice_lies_wholly_on_screen_and_clear_of_every_control(string scene, bool play)
    {
        // Starting is held back and the save is put in place first, so the scene under test can be
        // loaded directly with a returning player's progress.
        using var game = new GameHost(e =>
        {
            e.Prefs.SetString(PrefKeys.LoadedAnimal, AnimalIds.Panda);
            e.Prefs.SetString(PrefKeys.Save, JsonRecord.ToJson(new SaveData { PrimeraVez = true, Regalo = true, Day = HubSession.StartDay }));
        }, start: false);
        game.Engine.Scenes.LoadScene(scene);
        game.RunUntilScene(scene);
        if (play)
        {
            // From the main menu to the carousel.
            game.Advance(0.7f);
            Assert.True(game.Host.Click("Play"));
        }
        game.Advance(1.5f);
        Execute(Path.Combine(game.Host.DataFolder, SqlitePreferenceStore.FileName),
            "CREATE TRIGGER full BEFORE INSERT ON prefs BEGIN SELECT RAISE(ABORT, 'database or disk is full'); END;");
        // Any preference write will do here; its only purpose is to fail and bring up the notice.
        game.Engine.Prefs.SetInt(PrefKeys.StepTutorial, 4);
        game.Advance(0.2f);

        GameObject card = game.Engine.Find("SaveNotice")!;
        Assert.True(card.ActiveInHierarchy);
        RectF notice = HubSession.OnStage(card);
        Assert.True(notice.X >= 0f && notice.Y >= 0f && notice.XMax <= Canvas.ReferenceResolution.X && notice.YMax <= Canvas.ReferenceResolution.Y,
            $"The notice reaches past the screen's edge: {notice}.");
        // Collects the names of buttons and non-empty texts that the notice overlaps, so a failure
        // lists them. The card's own contents are left out, as is anything at an effective alpha
        // of 0.5 or less, such as a menu that has faded away.
        string[] covered = game.Engine.AllObjects(activeOnly: true)
            .Where(o => (o.GetComponent<Button>() is not null || o.GetComponent<Text>() is { Value.Length: > 0 }) && !Within(o, card))
            .Where(o => CanvasGroup.EffectiveAlpha(o) > 0.5f && HubSession.Overlap(notice, HubSession.OnStage(o)))
            .Select(o => o.Name).ToArray();
        Assert.Empty(covered);
    }

    /// <summary>
    /// Climbs from the object itself through its parents, so the root counts as lying within
    /// itself. Reaching the top without meeting the root gives false.
    /// </summary>
    private static bool Within(GameObject go, GameObject root)
    {
        for (Transform? t = go.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject == root)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Opens the file read-only and without pooling, so the check cannot change it and the
    /// connection is really closed afterwards. A Save row must already exist.
    /// </summary>
    private static int StoredGems(string file)
    {
        using var connection = new SqliteConnection($"Data Source={file};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT value FROM prefs WHERE key = 'Save'";
        return JsonRecord.FromJson<SaveData>((string)command.ExecuteScalar()!).Estrellas;
    }

    /// <summary>
    /// Runs the text as one command, which may hold several statements separated by semicolons.
    /// Triggers created here stay in the file after the connection closes, until another call drops
    /// them.
    /// </summary>
    private static void Execute(string file, string sql)
    {
        using var connection = new SqliteConnection($"Data Source={file};Pooling=False");
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
