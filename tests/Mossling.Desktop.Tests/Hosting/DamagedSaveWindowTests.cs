using Microsoft.Data.Sqlite;
using Mossling.Desktop.Tests.Support;
using Mossling.Engine.Json;
using Mossling.Engine.Storage;
using Mossling.Game;
using Xunit;

namespace Mossling.Desktop.Tests.Hosting;

/// <summary>The real game on a store that was damaged, or that cannot be written.</summary>
[Collection(GameProcessCollection.Name)]
public class DamagedSaveWindowTests(GameProcess game)
{
    private static readonly string[] ToTheHub = ["wait-scene Selection 15", "wait 1.5", "screenshot shots/hub.png", "quit"];

    [SkippableFact]
    public void A_damaged_save_reaches_the_hub_with_its_balances()
    {
        var played = new SaveData { ultimaEscena = 2, Estrellas = 37, Coins = 1234, PrimeraVez = true, Regalo = true };
        played.Locks[2] = true;
        // A member of the wrong type early on, and the text cut before its final brace.
        string damaged = JsonRecord.ToJson(played).Replace("\"ultimaEscenaCocina\":0", "\"ultimaEscenaCocina\":\"0\"", StringComparison.Ordinal)[..^1];
        string data = Path.Combine(game.NewFolder(), "data");
        using (var store = new SqlitePreferenceStore(data))
        {
            store.SetString(PrefKeys.Save, damaged);
            store.SetString(PrefKeys.LoadedAnimal, "Panda");
        }

        GameRun run = game.Run(Output.Lines(ToTheHub), args: ["--data-dir", data]);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.False(Png.IsSingleColour(run.PathOf("shots/hub.png")), "the hub screenshot is one flat colour");
        Assert.Contains("Save was damaged, keeping everything that could be read", run.Log);
        using var reopened = new SqlitePreferenceStore(data);
        SaveData save = JsonRecord.FromJson<SaveData>(reopened.GetString(PrefKeys.Save));
        Assert.Equal((37, 1234, true), (save.Estrellas, save.Coins, save.Locks[2]));
        string copy = Assert.Single(Directory.GetFiles(data, "save-unreadable-*.json"));
        Assert.Equal(damaged, File.ReadAllText(copy));
    }

    [SkippableFact]
    public void A_store_that_cannot_be_written_shows_the_notice_and_the_quit_says_progress_was_lost()
    {
        string data = Path.Combine(game.NewFolder(), "data");
        new SqlitePreferenceStore(data).Dispose();
        using (var connection = new SqliteConnection($"Data Source={Path.Combine(data, SqlitePreferenceStore.FileName)};Pooling=False"))
        {
            connection.Open();
            using SqliteCommand command = connection.CreateCommand();
            command.CommandText = "CREATE TRIGGER full BEFORE INSERT ON prefs BEGIN SELECT RAISE(ABORT, 'database or disk is full'); END;";
            command.ExecuteNonQuery();
        }

        GameRun run = game.Run(Output.Lines(ToTheHub), args: ["--data-dir", data]);

        Assert.True(run.ExitCode == Program.ExitUnsaved, run.ToString());
        Assert.Contains("Progress cannot be saved right now: ", run.Log);
        Assert.Contains("Progress could not be saved before quitting", run.Log);
        Assert.True(Png.CountColours(run.PathOf("shots/hub.png")) > 50, run.ToString());
    }
}
