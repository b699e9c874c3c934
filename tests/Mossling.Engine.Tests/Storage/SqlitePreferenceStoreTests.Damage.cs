/*
 * Spoils a store's rows or files on purpose, opens the store again and checks what it reads, logs
 * and sets aside. MakeStore writes a known set of 203 settings, either folded into the database
 * file or partly left in the write-ahead log, and DamageHeader makes such a file unrecognisable to
 * SQLite. The damage is done while no store is open, so opening is the step that has to notice it.
 */
using System.Text;
using Microsoft.Data.Sqlite;
using Mossling.Engine.Storage;
using Xunit;

namespace Mossling.Engine.Tests.Storage;

/// <summary>What the store still finds in rows and files that are damaged, and what it keeps of them.</summary>
public sealed partial class SqlitePreferenceStoreTests
{
    // Long enough to need overflow pages, so the raw scan has to follow them.
    private static readonly string Record = "{\"Estrellas\":21,\"Coins\":400,\"Notes\":\"" + string.Concat(Enumerable.Range(0, 900).Select(i => $"{i % 10}moss")) + "\"}";
    [Theory]
    [InlineData("string", "5", false, "5")]
    [InlineData("int", "'{\"Estrellas\":21}'", true, "{\"Estrellas\":21}")]
    [InlineData("bool", "'{\"Estrellas\":21}'", true, "{\"Estrellas\":21}")]
    [InlineData("string", "CAST('{\"Coins\":4}' AS BLOB)", true, "{\"Coins\":4}")]
    [InlineData("string", "X'FF00FF'", false, "/wD/")]
    public void A_row_that_does_not_fit_is_kept_beside_the_store_and_its_text_offered(string type, string value, bool hasText, string kept)
    {
        // Opening and closing a store once creates the table that the raw insert needs.
        new SqlitePreferenceStore(Folder).Dispose();
        // The value is spliced in as an SQL literal, so its storage class can disagree with the
        // type column: a number in a string row, a text in an int row, or a blob.
        Execute($"INSERT INTO prefs(key, type, value) VALUES ('Save', '{type}', {value})");

        using (var store = Open())
        {
            Assert.False(store.HasKey("Save"));
            Assert.Equal(hasText, store.TryGetUnreadableText("Save", out string text));
            if (hasText)
            {
                Assert.Equal(kept, text);
            }
            // A new value replaces the unreadable one, so its text is no longer offered. The copy
            // beside the store remains and is checked next.
            store.SetString("Save", "{}");
            Assert.False(store.TryGetUnreadableText("Save", out _));
        }

        string copy = Assert.Single(Directory.GetFiles(Folder, SqlitePreferenceStore.FileName + ".unreadable-*.json"));
        Assert.Contains(kept, File.ReadAllText(copy).Replace("\\u0022", "\"", StringComparison.Ordinal).Replace("\\\"", "\"", StringComparison.Ordinal));
        Assert.Contains("\"key\": \"Save\"", File.ReadAllText(copy));
        Assert.Contains(logged, l => l.Contains("does not fit its type", StringComparison.Ordinal));
    }

    /// <summary>
    /// The text also steers the test: a name containing "log" makes MakeStore leave changes in the
    /// write-ahead log, and "no type column" chooses damage by SQL over a spoilt header.
    /// </summary>
    public static TheoryData<string> Damages => new() { "header overwritten", "header overwritten, recent changes in the log", "no type column" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_searched_and_every_readable_setting_carried_over(string damage)
    {
        MakeStore(keepLogOpen: damage.Contains("log", StringComparison.Ordinal));
        if (damage == "no type column")
        {
            // The file stays a valid database here; only its table lacks the column that says how
            // to read a value.
            Execute("CREATE TABLE copy AS SELECT key, value FROM prefs; DROP TABLE prefs; ALTER TABLE copy RENAME TO prefs;");
        }
        else
        {
            DamageHeader(DatabasePath);
            if (File.Exists(DatabasePath + "-wal"))
            {
                // A log whose header does not read is ignored by SQLite: only the raw scan finds its rows.
                DamageHeader(DatabasePath + "-wal");
            }
        }

        using var store = Open();

        Assert.Single(Directory.GetFiles(Folder, SqlitePreferenceStore.FileName + ".damaged-*"), f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal));
        Assert.Equal(Record, store.GetString("Save"));
        Assert.Equal(7, store.GetInt("StepTutorial"));
        Assert.Equal(0.25f, store.GetFloat("MainSound_2"));
        for (int i = 0; i < 200; i++)
        {
            // The default of -1 tells a lost key from SetFood_0, whose real value is 0.
            Assert.Equal(i, store.GetInt($"SetFood_{i}", -1));
        }
        // The 200 SetFood keys plus Save, StepTutorial and MainSound_2 make 203.
        Assert.Contains(logged, l => l.StartsWith("203 settings were carried over", StringComparison.Ordinal));

        // They are in the fresh file, not only in memory.
        store.Dispose();
        using var reopened = new SqlitePreferenceStore(Folder);
        Assert.Equal(Record, reopened.GetString("Save"));
    }

    [Fact]
    public void A_cut_file_gives_what_is_left_and_never_a_wrong_value()
    {
        MakeStore(keepLogOpen: false);
        byte[] bytes = File.ReadAllBytes(DatabasePath);
        // Keeps the first two thirds of the bytes, so pages at the end are gone while the header
        // still reads.
        File.WriteAllBytes(DatabasePath, bytes[..(bytes.Length * 2 / 3)]);

        using var store = Open();

        int found = Enumerable.Range(0, 200).Count(i => store.HasKey($"SetFood_{i}"));
        Assert.InRange(found, 1, 200);
        // Losing a key is acceptable, but one that is still reported must have its own number.
        Assert.All(Enumerable.Range(0, 200).Where(i => store.HasKey($"SetFood_{i}")), i => Assert.Equal(i, store.GetInt($"SetFood_{i}")));
        // The record is whole, or its readable start is offered for salvage, or its page is gone.
        bool whole = store.GetString("Save") == Record;
        bool start = store.TryGetUnreadableText("Save", out string part);
        Assert.True(!store.HasKey("Save") || whole, store.GetString("Save"));
        Assert.True(!start || Record.StartsWith(part, StringComparison.Ordinal), part);
    }

    private void MakeStore(bool keepLogOpen)
    {
        var store = new SqlitePreferenceStore(Folder);
        store.SetString("Save", Record);
        store.SetInt("StepTutorial", 7);
        store.SetFloat("MainSound_2", 0.25f);
        for (int i = 0; i < 200; i++)
        {
            store.SetInt($"SetFood_{i}", i);
        }
        if (!keepLogOpen)
        {
            // Closing the last connection folds the log into the database file, so that file alone
            // then holds the settings.
            store.Dispose();
            return;
        }
        // As after a crash: the recent changes are still in the write-ahead log beside the file.
        string crashed = Folder + "-crashed";
        Directory.CreateDirectory(crashed);
        foreach (string suffix in (string[])["", "-wal"])
        {
            // Copied while the store is still open, because closing it would empty the log. The
            // -shm file is left out, as SQLite rebuilds it from the log.
            File.Copy(DatabasePath + suffix, Path.Combine(crashed, SqlitePreferenceStore.FileName + suffix));
        }
        store.Dispose();
        Directory.Delete(Folder, recursive: true);
        Directory.Move(crashed, Folder);
        // Guards the setup: with an empty log the test would pass without trying the case it is
        // meant for.
        Assert.True(new FileInfo(DatabasePath + "-wal").Length > 0);
    }

    private static void DamageHeader(string path)
    {
        using FileStream file = File.OpenWrite(path);
        // OpenWrite does not truncate, so only the first 16 bytes change, the length of SQLite's
        // header string, and the pages behind them stay intact.
        file.Write(Encoding.ASCII.GetBytes("moss moss moss!!"));
    }
}
