/*
 * Feeds damaged save text to the real hub and checks what survives in the record, on the counter
 * and on disk. One played record is serialized once, and each case breaks a piece of that text
 * before the hub opens on it. Members that can't be read fall back to defaults while their
 * neighbours keep their values, and the damaged text must remain as a copy in the data folder.
 * Further tests cover text that needs no repair, unlock arrays of the wrong length, and database
 * rows whose stored type doesn't fit.
 */
using Microsoft.Data.Sqlite;
using Mossling.Engine.Json;
using Mossling.Engine.Storage;
using Mossling.Game.Tests.Support;

namespace Mossling.Game.Tests.core;

/// <summary>A stored record that was damaged reaches the hub with everything that could be read.</summary>
public class DamagedSaveTests
{
    /// <summary>A played record: balances, unlocks, flags and values early, in the middle and at the end.</summary>
    private static SaveData Played()
    {
        // None of these values is the type's default, so a member lost in reading shows up as 0 or
        // false and can't pass for one that survived.
        var save = new SaveData { Estrellas = 21, Coins = 400, Regalo = true, PrimeraVez = true, Day = HubSession.StartDay, horaPublicidad = 7 };
        save.Locks[0] = true;
        // Index 5 is the last of the six unlocks, so the cases that shorten or lengthen the array
        // decide whether this one is kept.
        save.Locks[5] = true;
        save.PandaMainVolumes[1] = 0.35f;
        save.RopasZorro[11] = true;
        return save;
    }

    private static readonly string PlayedText = JsonRecord.ToJson(Played());

    private static string Damage(string from, string to)
    {
        // Replace leaves the text untouched when the fragment is absent, and the case would then
        // test an intact record. The assertion makes a change in the serialized form fail here
        // instead.
        Assert.Contains(from, PlayedText);
        return PlayedText.Replace(from, to, StringComparison.Ordinal);
    }

    /// <summary>
    /// Must match character for character how Played() serializes its unlocks: six entries, with
    /// true at 0 and 5.
    /// </summary>
    private const string Locks = "\"Locks\":[true,false,false,false,false,true]";

    /// <summary>Damaged text, then what survives: gems, coins, the Erizo's unlock (Locks[5]) and the three later values.</summary>
    public static TheoryData<string, string, int, int, bool> Cases => new()
    {
        { "gems as a string", Damage("\"Estrellas\":21", "\"Estrellas\":\"21\""), 0, 400, true },
        { "gems as a fraction", Damage("\"Estrellas\":21", "\"Estrellas\":21.5"), 0, 400, true },
        { "coins past the int range", Damage("\"Coins\":400", "\"Coins\":3000000000"), 21, 0, true },
        { "locks as an array of arrays", Damage(Locks, "\"Locks\":[[true],[false],[false],[false],[false],[true]]"), 21, 400, false },
        { "one lock of the wrong type", Damage(Locks, "\"Locks\":[true,false,false,0,false,true]"), 21, 400, true },
        { "missing final brace", PlayedText[..^1], 21, 400, true },
        { "null members", Damage("\"Estrellas\":21", "\"Estrellas\":null").Replace("\"Regalo\":true", "\"Regalo\":null", StringComparison.Ordinal), 0, 400, true },
        { "short locks", Damage(Locks, "\"Locks\":[true,false,false,false]"), 21, 400, false },
        { "long locks", Damage(Locks, "\"Locks\":[true,false,false,false,false,true,true,true]"), 21, 400, true },
        { "negative balances", Damage("\"Estrellas\":21", "\"Estrellas\":-5").Replace("\"Coins\":400", "\"Coins\":-1", StringComparison.Ordinal), 0, 0, true },
        { "a broken member in the middle", Damage("\"mainVolumeCamaleonChanged\":false", "\"mainVolumeCamaleonChanged\":fa#se"), 21, 400, true },
        { "a member cut off by a stray quote", Damage("\"Estrellas\":21", "\"Estrellas\":\"21,"), 0, 400, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_hub_keeps_every_readable_member_of_a_damaged_record(string damage, string text, int gems, int coins, bool erizoUnlocked)
    {
        // The text goes into the preferences raw, bypassing the serializer, since a SaveData
        // object could not express most of this damage.
        using var hub = new HubSession(setup: e => e.Prefs.SetString(PrefKeys.Save, text));
        // The hub writes its record half a second after it opens; play well past that.
        hub.Game.Advance(1f);

        SaveData stored = hub.Stored;
        Assert.True((gems, coins) == (stored.Estrellas, stored.Coins), $"{damage}: {stored.Estrellas} gems, {stored.Coins} coins");
        Assert.Equal(gems.ToString(System.Globalization.CultureInfo.InvariantCulture), hub.Manager.EstrellasText!.Value);
        // The array comes back with six entries whatever its length was: four stored entries leave
        // index 5 false, while eight keep the true at index 5 and lose the surplus.
        Assert.Equal(6, stored.Locks.Length);
        Assert.True(erizoUnlocked == stored.Locks[5], damage);
        // The expected gift flag is derived from the case's name: the one starting with "null"
        // also nulls Regalo, which then reads as false. Renaming that case, or starting another
        // with "null", breaks this check.
        Assert.True(stored.Regalo == !damage.StartsWith("null", StringComparison.Ordinal), damage);
        Assert.Equal((0.35f, true, 7), (stored.PandaMainVolumes[1], stored.RopasZorro[11], stored.horaPublicidad));
        // The damaged text is kept beside the store: the hub's save replaced it.
        string copy = Assert.Single(Directory.GetFiles(hub.Game.Host.DataFolder, "save-*.json"));
        // Exact equality matters: the copy has to hold the text as it was found, not a repaired or
        // reserialized version of it.
        Assert.Equal(text, File.ReadAllText(copy));
    }

    [Fact]
    public void An_intact_record_with_a_byte_order_mark_or_older_members_only_is_read_whole_and_not_reported()
    {
        // Neither text counts as damage: a leading byte order mark is skipped, and members absent
        // from the second text just keep their defaults. Hence no log line and no copy in the
        // folder.
        foreach (string text in (string[])["\uFEFF" + PlayedText, "{\"Estrellas\":21,\"Coins\":400}"])
        {
            using var hub = new HubSession(setup: e => e.Prefs.SetString(PrefKeys.Save, text));
            Assert.Equal((21, 400), (hub.Stored.Estrellas, hub.Stored.Coins));
            Assert.DoesNotContain(hub.Engine.Log.Lines, l => l.StartsWith("Save was damaged", StringComparison.Ordinal));
            Assert.Empty(Directory.GetFiles(hub.Game.Host.DataFolder, "save-*.json"));
        }
    }

    [Theory]
    [InlineData("[]")]
    [InlineData("[false]")]
    [InlineData("null")]
    public void Unlock_flags_of_the_wrong_length_still_show_the_panda_with_lets_go(string locks)
    {
        // The replacement is still valid JSON, so the array's length, or its being null, is the
        // only thing wrong with the record.
        string text = Damage(Locks, "\"Locks\":" + locks);
        using var hub = new HubSession(setup: e => e.Prefs.SetString(PrefKeys.Save, text));
        hub.Go(7);

        Assert.Equal("Panda", hub.Manager.CurrentAnimal);
        Assert.True(hub.Manager.BotonSeleccion!.ActiveInHierarchy);
        Assert.Equal(6, hub.Stored.Locks.Length);
    }

    /// <summary>
    /// The first three rows hold the whole played text under a wrong type label or as a blob, so 21
    /// gems come back. The last holds only the number 21, which is no record, so the game starts
    /// with 0 gems.
    /// </summary>
    [Theory]
    [InlineData("int", "$text", 21)]
    [InlineData("bool", "$text", 21)]
    [InlineData("string", "CAST($text AS BLOB)", 21)]
    [InlineData("string", "21", 0)]
    public void A_save_row_of_the_wrong_type_is_kept_and_its_text_read(string type, string value, int gems)
    {
        string folder = Path.Combine(Path.GetTempPath(), "mossling-row-" + Guid.NewGuid().ToString("N"));
        // Opening and disposing the store creates the database and its prefs table, which the
        // insert below relies on.
        new SqlitePreferenceStore(folder).Dispose();
        // Without pooling, disposing the connection really closes the file; a pooled handle could
        // keep it open and block deletion of the folder on Windows.
        using (var connection = new SqliteConnection($"Data Source={Path.Combine(folder, SqlitePreferenceStore.FileName)};Pooling=False"))
        {
            connection.Open();
            using SqliteCommand command = connection.CreateCommand();
            // The value is spliced in as SQL rather than bound, so "$text" becomes a parameter
            // reference, the CAST runs in the database, and 21 stays a numeric literal.
            command.CommandText = $"INSERT INTO prefs(key, type, value) VALUES ('Save', '{type}', {value}), ('LoadedAnimal', 'string', 'Panda')";
            command.Parameters.AddWithValue("$text", PlayedText);
            command.ExecuteNonQuery();
        }

        try
        {
            using var game = new GameHost(dataFolder: folder);
            game.RunUntilScene("Selection");
            game.Advance(1f);

            SaveData stored = JsonRecord.FromJson<SaveData>(game.Engine.Prefs.GetString(PrefKeys.Save));
            // The unlock at index 5 shares the fate of the gems: 21 expects true and 0 expects
            // false, so one number describes both.
            Assert.Equal((gems, gems > 0), (stored.Estrellas, stored.Locks[5]));
            // What the row held is kept beside the store, whatever it was.
            string copy = Assert.Single(Directory.GetFiles(folder, SqlitePreferenceStore.FileName + ".unreadable-*.json"));
            Assert.Contains("\"key\": \"Save\"", File.ReadAllText(copy));
        }
        finally
        {
            // The game was declared inside the try block, so it is disposed before this runs and
            // no longer holds the database open.
            Directory.Delete(folder, recursive: true);
        }
    }
}
