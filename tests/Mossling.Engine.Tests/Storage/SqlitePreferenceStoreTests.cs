/*
 * Checks that what is written through SqlitePreferenceStore comes back once the store has been
 * closed and opened again on the same folder. Open builds a store under a temporary root and sends
 * its messages to the logged list. The usual path is write, dispose, reopen, assert, so the second
 * store has to take its values from disk and not from the first one's memory. Query and Execute
 * bypass the store with connections of their own, to look at the prefs table or to plant content
 * that the store must cope with. Dispose removes the root, so every store and connection has to be
 * closed by then.
 */
using Microsoft.Data.Sqlite;
using Mossling.Engine.Storage;
using Xunit;

namespace Mossling.Engine.Tests.Storage;

public sealed partial class SqlitePreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the GUID keeps the cases
    /// from seeing one another's database.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "mossling-prefs-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Filled by the callback that Open passes in. Tests count its entries to show that something
    /// was reported once and not again.
    /// </summary>
    private readonly List<string> logged = new();

    // A folder that does not exist yet, so every test also covers creating it.
    private string Folder => Path.Combine(root, "profile", "prefs");

    private string DatabasePath => Path.Combine(Folder, SqlitePreferenceStore.FileName);

    /// <summary>
    /// Directory.Delete throws on a missing folder, so the check keeps a test that failed before
    /// creating anything from reporting a second, misleading error.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(root))
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void IntSurvivesReopen(int value)
    {
        using (SqlitePreferenceStore store = Open())
        {
            store.SetInt("k", value);
        }

        using SqlitePreferenceStore reopened = Open();
        // The fallback 12345 is none of the tested values, so a lost row cannot pass as a stored
        // one.
        Assert.Equal(value, reopened.GetInt("k", 12345));
    }

    /// <summary>
    /// Values that a careless conversion or comparison would lose: 0.1f has no exact binary form,
    /// -0f equals 0f under ==, and float.Epsilon and 1e-40f are subnormal and could be flushed to
    /// zero.
    /// </summary>
    public static TheoryData<float> Floats => new()
    {
        0.1f, -0f, float.Epsilon, float.MaxValue, float.MinValue, 1e-40f,
        float.NaN, float.PositiveInfinity, float.NegativeInfinity,
        BitConverter.Int32BitsToSingle(0x7FC0_1234), // a NaN with a payload
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void FloatSurvivesReopenBitExact(float value)
    {
        using (SqlitePreferenceStore store = Open())
        {
            store.SetFloat("k", value);
            // Comparing bits tells -0f from 0f, and also checks the NaN payload. Within one
            // session the value must be identical, payload included.
            Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(store.GetFloat("k", 7f)));
        }

        using SqlitePreferenceStore reopened = Open();
        float read = reopened.GetFloat("k", 7f);
        // After a reopen only being NaN is required, since the payload bits may be lost on the way
        // to disk. All other values must still match bit for bit.
        if (float.IsNaN(value))
        {
            Assert.True(float.IsNaN(read));
        }
        else
        {
            Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(read));
        }
    }

    /// <summary>
    /// The empty string must stay distinct from a missing key, which would read as "default". The
    /// text with a NUL inside would come back as "nul" if its length were taken up to the first
    /// zero character.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Mossling sleeps 🌙 — bonne nuit, Zoë")]
    [InlineData("line one\nline two\ttab")]
    [InlineData("nul\0inside")]
    public void StringSurvivesReopen(string value)
    {
        using (SqlitePreferenceStore store = Open())
        {
            store.SetString("k", value);
        }

        using SqlitePreferenceStore reopened = Open();
        Assert.Equal(value, reopened.GetString("k", "default"));
    }

    [Fact]
    public void MissingKeyReadsDefault()
    {
        using SqlitePreferenceStore store = Open();

        Assert.False(store.HasKey("nope"));
        Assert.Equal(4, store.GetInt("nope", 4));
        Assert.Equal(4.5f, store.GetFloat("nope", 4.5f));
        Assert.Equal("d", store.GetString("nope", "d"));
    }

    /// <summary>
    /// HasKey ignores the type, while a getter of another type falls back to its default. For
    /// "int", HasKey is true and GetInt gives 5, but GetFloat gives -1 and GetString gives "none".
    /// The same must hold for a value just set and for one loaded from disk.
    /// </summary>
    [Theory]
    [InlineData("int")]
    [InlineData("float")]
    [InlineData("string")]
    public void KeyReadAsAnotherTypeIsAbsentButHasKey(string type)
    {
        using (SqlitePreferenceStore store = Open())
        {
            Set(store, "k", type);
            AssertHoldsOnly(store, "k", type);
        }

        using SqlitePreferenceStore reopened = Open();
        AssertHoldsOnly(reopened, "k", type);
    }

    /// <summary>
    /// A key holds one value of one type. The first replacement happens within a session, the
    /// second on a value loaded from disk, so both routes must drop the old type.
    /// </summary>
    [Fact]
    public void SettingAnotherTypeReplacesTheValue()
    {
        using (SqlitePreferenceStore store = Open())
        {
            Set(store, "k", "int");
            Set(store, "k", "string");
            AssertHoldsOnly(store, "k", "string");
        }

        using (SqlitePreferenceStore reopened = Open())
        {
            AssertHoldsOnly(reopened, "k", "string");
            Set(reopened, "k", "float");
        }

        using SqlitePreferenceStore last = Open();
        AssertHoldsOnly(last, "k", "float");
    }

    [Fact]
    public void DeleteKeyAndDeleteAllSurviveReopen()
    {
        using (SqlitePreferenceStore store = Open())
        {
            store.SetInt("gone", 1);
            store.SetInt("kept", 2);
            store.DeleteKey("gone");
            // Deleting a key that was never set must pass without an exception.
            store.DeleteKey("never-existed");
            Assert.False(store.HasKey("gone"));
        }

        using (SqlitePreferenceStore reopened = Open())
        {
            Assert.False(reopened.HasKey("gone"));
            Assert.Equal(2, reopened.GetInt("kept"));
            reopened.DeleteAll();
            Assert.False(reopened.HasKey("kept"));
            // Written after DeleteAll in the same session, so the clearing must reach the file
            // before this row does, or "after" would be lost too.
            reopened.SetString("after", "yes");
        }

        using SqlitePreferenceStore last = Open();
        Assert.False(last.HasKey("kept"));
        Assert.Equal("yes", last.GetString("after"));
    }

    /// <summary>
    /// These texts would change the statement if they were spliced into the SQL, and "$key" looks
    /// like a parameter name. Each serves as both key and value, and the empty string counts as a
    /// valid key.
    /// </summary>
    [Theory]
    [InlineData("x'); DROP TABLE prefs; --")]
    [InlineData("\"quoted\" key; DELETE FROM prefs")]
    [InlineData("$key")]
    [InlineData("")]
    public void KeysAndValuesAreStoredLiterally(string text)
    {
        using (SqlitePreferenceStore store = Open())
        {
            store.SetInt("other", 1);
            store.SetString(text, text);
        }

        using SqlitePreferenceStore reopened = Open();
        Assert.Equal(text, reopened.GetString(text, "missing"));
        Assert.Equal(1, reopened.GetInt("other"));
        // The comparison key = 'other' gives 1 or 0, so sorting by it descending puts "other"
        // first wherever the tested text would sort. Comparing the whole list also shows that no
        // further row exists.
        Assert.Equal(new[] { "other", text }, Query("SELECT key FROM prefs ORDER BY key = 'other' DESC").Select(r => (string)r[0]));
    }

    [Fact]
    public void FileHoldsOnlyThePrefsTableWithTypedRows()
    {
        using (SqlitePreferenceStore store = Open())
        {
            Assert.Equal(DatabasePath, store.FilePath);
            store.SetInt("i", 42);
            store.SetFloat("f", 0.5f);
            store.SetString("s", "text");
        }

        Assert.Equal(new[] { "prefs" }, Query("SELECT name FROM sqlite_master WHERE type = 'table'").Select(r => (string)r[0]));
        // typeof(value) reports how SQLite stored each single value, so this fails if the column
        // converts 42 to text or to a real. 0.5 is used because it is exact in binary and prints
        // the same after widening to double.
        var rows = Query("SELECT key, type, typeof(value), value FROM prefs ORDER BY key")
            .Select(r => $"{r[0]} {r[1]} {r[2]} {r[3]}");
        Assert.Equal(new[] { "f float real 0.5", "i int integer 42", "s string text text" }, rows);
    }

    [Fact]
    public void RowsThatDoNotFitTheirTypeReadAsAbsent()
    {
        using (SqlitePreferenceStore store = Open())
        {
            store.SetInt("good", 7);
        }
        // The first store has created the table and is closed by now. 10000000000 is above
        // int.MaxValue (2147483647) and 1e300 is above float.MaxValue (about 3.4e38). Only the
        // last row is usable: the whole number 2 is accepted for a float and reads as 2f.
        Execute("""
            INSERT INTO prefs(key, type, value) VALUES
                ('unknown type', 'bool', 1),
                ('int too big', 'int', 10000000000),
                ('int as real', 'int', 3.5),
                ('int as text', 'int', '3'),
                ('float as text', 'float', 'fast'),
                ('float too big', 'float', 1e300),
                ('string as int', 'string', 5),
                ('int as null', 'int', NULL),
                ('float as int', 'float', 2)
            """);

        using SqlitePreferenceStore reopened = Open();

        Assert.Equal(7, reopened.GetInt("good"));
        Assert.Equal(2f, reopened.GetFloat("float as int"));
        // This differs from reading a good key through the wrong getter, where HasKey stays true.
        // Here the value does not fit the row's own type column, so the key does not count as
        // present at all.
        foreach (string key in new[] { "unknown type", "int too big", "int as real", "int as text", "float as text", "float too big", "string as int", "int as null" })
        {
            Assert.False(reopened.HasKey(key), key);
        }

        // A bad row is replaced cleanly by the next write.
        reopened.SetInt("int as text", 3);
        Assert.Equal(3, reopened.GetInt("int as text"));
    }

    [Theory]
    [InlineData("text instead of a database")]
    [InlineData("a database of another shape")]
    public void DamagedFileIsSetAsideAndFreshStoreWorks(string damage)
    {
        // SQLite creates a missing database file but not a missing folder, and File.WriteAllText
        // needs the folder as well.
        Directory.CreateDirectory(Folder);
        if (damage == "text instead of a database")
        {
            File.WriteAllText(DatabasePath, "this is not a database, it is a shopping list: milk, bread, moss");
        }
        else
        {
            // A valid database that opens without trouble. Only the columns of prefs are wrong, so
            // the store has to check the shape and not just whether the file can be opened.
            Execute("CREATE TABLE prefs(a, b); INSERT INTO prefs VALUES (1, 2)");
        }
        // Taken before the store touches the file, to show below that the copy set aside is
        // unchanged byte for byte.
        byte[] original = File.ReadAllBytes(DatabasePath);

        using (SqlitePreferenceStore store = Open())
        {
            store.SetInt("fresh", 1);
        }

        string kept = Assert.Single(Directory.GetFiles(Folder, SqlitePreferenceStore.FileName + ".damaged-*"));
        Assert.Matches(@"prefs\.sqlite\.damaged-\d{14}$", kept);
        Assert.Equal(original, File.ReadAllBytes(kept));
        Assert.Contains("damaged", Assert.Single(logged));

        using SqlitePreferenceStore reopened = Open();
        Assert.Equal(1, reopened.GetInt("fresh"));
        // Still the one message from the first opening: the new file was accepted and not set
        // aside in its turn.
        Assert.Single(logged);
    }

    /// <summary>
    /// The rounds follow each other quickly, so the copies may compete for the same name, and each
    /// must still end up in a file of its own.
    /// </summary>
    [Fact]
    public void RepeatedDamageNeverOverwritesAnEarlierCopy()
    {
        Directory.CreateDirectory(Folder);
        for (int i = 0; i < 3; i++)
        {
            File.WriteAllText(DatabasePath, $"garbage number {i}, long enough to be mistaken for nothing at all");
            // Opening is enough to set the file aside. Disposing at once releases the new
            // database, so that the next round can overwrite it with garbage.
            Open().Dispose();
        }

        string[] kept = Directory.GetFiles(Folder, SqlitePreferenceStore.FileName + ".damaged-*");
        // Directory.GetFiles promises no order, so both sides are sorted. The number in each text
        // shows which round a copy came from, so an overwritten one would be missed.
        Assert.Equal(
            new[] { 0, 1, 2 }.Select(i => $"garbage number {i}, long enough to be mistaken for nothing at all").Order(),
            kept.Select(File.ReadAllText).Order());
    }

    [Fact]
    public void FolderThatCannotBeCreatedThrowsNamingIt()
    {
        Directory.CreateDirectory(root);
        string blocker = Path.Combine(root, "a-file");
        File.WriteAllText(blocker, "not a folder");
        // The path leads through an ordinary file, so creating the folder must fail whatever
        // rights the test runs with.
        string folder = Path.Combine(blocker, "prefs");

        var error = Assert.Throws<PreferenceStoreException>(() => new SqlitePreferenceStore(folder));

        Assert.Contains(folder, error.Message);
    }

    [Fact]
    public void FailedWritesStayInMemoryLogOnceAndAreSavedLater()
    {
        using (SqlitePreferenceStore store = Open())
        {
            store.SetInt("deleted while failing", 1);

            // Without pooling, disposing the connection really closes it and gives up its lock. A
            // pooled one could stay open and keep the file in use.
            using (var other = new SqliteConnection($"Data Source={DatabasePath};Pooling=False"))
            {
                other.Open();
                // Another writer holds the database, so every write of the store fails.
                using SqliteTransaction blocking = other.BeginTransaction(deferred: false);

                // Two sets and a delete fail in a row. The store must go on answering from memory
                // for all three, yet log a single message.
                store.SetInt("a", 1);
                store.SetString("b", "two");
                store.DeleteKey("deleted while failing");

                Assert.Equal(1, store.GetInt("a"));
                Assert.Equal("two", store.GetString("b"));
                Assert.False(store.HasKey("deleted while failing"));
                Assert.Single(logged);
            }

            // The other connection is closed and its uncommitted transaction rolled back, so
            // writing works again. By the time the store closes, the file must hold a and b as
            // well as c, and the failed deletion must have been made up for.
            store.SetFloat("c", 3f);
        }

        using SqlitePreferenceStore reopened = Open();
        Assert.Equal(1, reopened.GetInt("a"));
        Assert.Equal("two", reopened.GetString("b"));
        Assert.Equal(3f, reopened.GetFloat("c"));
        Assert.False(reopened.HasKey("deleted while failing"));
    }

    [Fact]
    public void FailedDeleteAllIsRedoneWhenWritesWorkAgain()
    {
        using (SqlitePreferenceStore store = Open())
        {
            store.SetInt("old", 1);
            using (var other = new SqliteConnection($"Data Source={DatabasePath};Pooling=False"))
            {
                other.Open();
                using SqliteTransaction blocking = other.BeginTransaction(deferred: false);
                // Fails on disk but takes effect in memory, so the store has to remember that the
                // file still needs clearing.
                store.DeleteAll();
                Assert.False(store.HasKey("old"));
            }
            // The pending clearing has to come before this row. The other way round "new" would be
            // wiped, and if it were forgotten "old" would return on reopening.
            store.SetInt("new", 2);
        }

        using SqlitePreferenceStore reopened = Open();
        Assert.False(reopened.HasKey("old"));
        Assert.Equal(2, reopened.GetInt("new"));
    }

    /// <summary>
    /// Each call makes a separate store on the same folder, so callers dispose one before they open
    /// the next.
    /// </summary>
    private SqlitePreferenceStore Open() => new(Folder, logged.Add);

    /// <summary>
    /// The values 5, 5.5f and "five" are repeated in AssertHoldsOnly, so the two methods must
    /// change together. Any type other than "int" or "float" is written as a string.
    /// </summary>
    private static void Set(IPreferenceStore store, string key, string type)
    {
        switch (type)
        {
            case "int":
                store.SetInt(key, 5);
                break;
            case "float":
                store.SetFloat(key, 5.5f);
                break;
            default:
                store.SetString(key, "five");
                break;
        }
    }

    /// <summary>
    /// The fallbacks -1, -1f and "none" differ from everything Set writes, so a default cannot be
    /// mistaken for a stored value.
    /// </summary>
    private static void AssertHoldsOnly(IPreferenceStore store, string key, string type)
    {
        Assert.True(store.HasKey(key));
        Assert.Equal(type == "int" ? 5 : -1, store.GetInt(key, -1));
        Assert.Equal(type == "float" ? 5.5f : -1f, store.GetFloat(key, -1f));
        Assert.Equal(type == "string" ? "five" : "none", store.GetString(key, "none"));
    }

    /// <summary>
    /// Read-only mode makes a missing database an error instead of creating an empty one. SQLite
    /// integers arrive as long, reals as double and text as string, which is why callers can cast
    /// keys straight to string.
    /// </summary>
    private List<object[]> Query(string sql)
    {
        using var connection = new SqliteConnection($"Data Source={DatabasePath};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        using SqliteDataReader reader = command.ExecuteReader();
        var rows = new List<object[]>();
        while (reader.Read())
        {
            // A new array for each row, because GetValues fills the array it is given. With a
            // shared one, every entry of the list would show the last row.
            var row = new object[reader.FieldCount];
            reader.GetValues(row);
            rows.Add(row);
        }
        return rows;
    }

    /// <summary>
    /// The default mode creates the file when it is missing, which the test with a database of
    /// another shape relies on. The folder must already exist.
    /// </summary>
    private void Execute(string sql)
    {
        using var connection = new SqliteConnection($"Data Source={DatabasePath};Pooling=False");
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
