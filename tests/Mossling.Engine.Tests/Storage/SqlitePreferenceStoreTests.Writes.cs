/*
 * Checks what a write costs, what it carries along and what happens when it fails. Tests change
 * settings through the store and then compare three views: the store's own answers, the rows that
 * Query and Rows read with SQL, and the logged messages. CarryMark attaches a clock whose mark is
 * saved with other writes, and Obstruct blocks saving until its result is disposed. Time moves
 * only when a test advances the boot clock, so expected marks are the starting evening plus the
 * advanced seconds.
 */
using Microsoft.Data.Sqlite;
using Mossling.Engine.Clocks;
using Mossling.Engine.Storage;
using Xunit;

namespace Mossling.Engine.Tests.Storage;

/// <summary>Single writes as the frame loop makes them: a coin dropping into the bank, with or without the clock's mark riding along.</summary>
public sealed partial class SqlitePreferenceStoreTests
{
    private static readonly DateTime Evening = new(2024, 1, 15, 19, 30, 0, DateTimeKind.Local);

    /// <summary>
    /// These texts serve twice: they are the exact SaveProblem expected from the store, and they
    /// tell Obstruct which kind of failure to set up.
    /// </summary>
    private const string Locked = "SQLite Error 5: 'database is locked'.";
    private const string Refused = "SQLite Error 19: 'refused'.";

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_single_write_allocates_nothing_on_the_calling_thread(bool withMark)
    {
        var boot = new ManualBootClock();
        using SqlitePreferenceStore store = Open();
        using TamperResistantClock? clock = withMark ? CarryMark(store, boot) : null;
        // Created before measuring, so that the strings themselves are not counted. The owl brings
        // a character outside ASCII, which takes more bytes in the file than chars in memory.
        string[] animals = ["Panda", "Fox", "Owl 🦉"];

        // The first writes prepare what every later write reuses.
        for (int i = 0; i < 5; i++)
        {
            WriteCoinAndAnimal(i);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 5; i < 105; i++)
        {
            WriteCoinAndAnimal(i);
        }
        // Read before the assertions, which may allocate on this thread themselves.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(store.IsSaved);
        Assert.Equal(104, store.GetInt("BagCoins"));
        // The last index is 104, and 104 % 3 is 2, so the owl is the animal left in the file. The
        // mark's row is filtered out because its content changes with time.
        Assert.Equal(["BagCoins int 104", $"LoadedAnimal string {animals[104 % 3]}"], Rows().Where(r => !r.StartsWith(PreferenceClockMark.Key, StringComparison.Ordinal)));
        if (withMark)
        {
            // The mark of the last write, both in the file and as the store reads it.
            DateTime last = Evening.AddSeconds(24 * 105).ToUniversalTime();
            Assert.Equal(last, ClockMark.Parse(store.GetString(PreferenceClockMark.Key))!.Value.Utc);
            Assert.Equal(last, ClockMark.Parse(Query($"SELECT value FROM prefs WHERE key = '{PreferenceClockMark.Key}'")[0][0] as string)!.Value.Utc);
        }

        void WriteCoinAndAnimal(int i)
        {
            // A coin drops every 24 s while a bounty runs.
            boot.Advance(TimeSpan.FromSeconds(24));
            // Both writes follow a single advance of the clock. After 105 rounds it stands 2520 s
            // past 19:30:00, at 20:12:00, which is the mark expected above.
            store.SetInt("BagCoins", i);
            store.SetString("LoadedAnimal", animals[i % 3]);
        }
    }

    [Fact]
    public void An_accompanying_text_is_written_whole_however_long()
    {
        // Ten numbers of one digit and ninety of two, each with a space, give 290 characters.
        string mark = string.Concat(Enumerable.Range(0, 100).Select(i => $"{i} "));
        using (SqlitePreferenceStore store = Open())
        {
            store.Accompany("Mark", (Span<char> destination, out int written) =>
            {
                // A destination that is too short gets nothing and the callback returns false. The
                // text arrives only if the store then offers room for all 290 characters.
                written = mark.TryCopyTo(destination) ? mark.Length : 0;
                return written > 0;
            });
            // Writing another key is what brings the mark along; nothing sets "Mark" directly.
            store.SetInt("BagCoins", 1);
            Assert.Equal(mark, store.GetString("Mark"));
        }

        using SqlitePreferenceStore reopened = Open();
        Assert.Equal(mark, reopened.GetString("Mark"));
    }

    public static TheoryData<string, bool> Failures => new()
    {
        { Locked, false },
        { Locked, true },
        { Refused, false },
        { Refused, true },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_single_write_that_fails_is_reported_kept_and_saved_with_the_next_change(string problem, bool withMark)
    {
        var boot = new ManualBootClock();
        using SqlitePreferenceStore store = Open();
        using TamperResistantClock? clock = withMark ? CarryMark(store, boot) : null;
        store.SetInt("BagCoins", 1);
        string? savedMark = withMark ? store.GetString(PreferenceClockMark.Key) : null;

        using (Obstruct(problem))
        {
            boot.Advance(TimeSpan.FromSeconds(24));
            store.SetInt("BagCoins", 2);
            store.SetString("LoadedAnimal", "Fox");

            Assert.False(store.IsSaved);
            Assert.False(store.Flush());
            Assert.Equal(problem, store.SaveProblem);
            Assert.Equal(2, store.GetInt("BagCoins"));
            Assert.Equal("Fox", store.GetString("LoadedAnimal"));
            // The failed writes must not move the mark either: the store still shows the one saved
            // with the first coin.
            Assert.Equal(savedMark ?? "", store.GetString(PreferenceClockMark.Key));
            // Two failed writes and a failed Flush log a single message, so a lasting problem does
            // not fill the log.
            Assert.Equal(
                [$"Could not save settings to \"{DatabasePath}\" ({problem}); changes are kept in memory and retried with the next change."],
                logged);
        }
        // The obstruction is gone, but nothing is retried by itself: the file keeps the old coin
        // until another change comes.
        Assert.Equal(["BagCoins int 1"], Rows().Where(r => !r.StartsWith(PreferenceClockMark.Key, StringComparison.Ordinal)));

        boot.Advance(TimeSpan.FromSeconds(24));
        // A change to an unrelated key takes the two waiting ones with it.
        store.SetInt("Hearts", 3);

        Assert.True(store.IsSaved);
        Assert.Null(store.SaveProblem);
        Assert.Equal($"Settings are being saved to \"{DatabasePath}\" again.", logged[^1]);
        Assert.Equal(2, logged.Count);
        Assert.Equal(
            ["BagCoins int 2", "Hearts int 3", "LoadedAnimal string Fox"],
            Rows().Where(r => !r.StartsWith(PreferenceClockMark.Key, StringComparison.Ordinal)));
        if (withMark)
        {
            // Two advances of 24 s. The time of the failed attempt is never stored; the retry
            // writes the current one.
            DateTime last = Evening.AddSeconds(48).ToUniversalTime();
            Assert.Equal(last, ClockMark.Parse(store.GetString(PreferenceClockMark.Key))!.Value.Utc);
            Assert.Contains($"{PreferenceClockMark.Key} string {store.GetString(PreferenceClockMark.Key)}", Rows());
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Writes_made_together_reach_the_file_in_one_commit_or_with_the_next_change(bool obstructed)
    {
        using var store = new SqlitePreferenceStore(Folder, logged.Add);
        store.SetInt("BagCoins", 30);
        store.SetString("HearthCoins", "moment");
        IDisposable? obstruction = obstructed ? Obstruct(Refused) : null;

        store.Together(() =>
        {
            store.SetString("Save", "{\"Coins\":430}");
            // The nested call joins the outer one and does not commit when it ends, as the query
            // below still finds 30 in the file.
            store.Together(() => store.SetInt("BagCoins", 0));
            store.DeleteKey("HearthCoins");
            // Read back inside, as made; the file still holds the state before.
            Assert.Equal(0, store.GetInt("BagCoins", -1));
            Assert.Equal(30L, Query("SELECT value FROM prefs WHERE key = 'BagCoins'").Single()[0]);
            Assert.Empty(Query("SELECT * FROM prefs WHERE key = 'Save'"));
        });

        object[][] StoredRows() => [.. Query("SELECT key, value FROM prefs ORDER BY key")];
        if (obstruction is not null)
        {
            // A commit that failed leaves the file as it was, every change still waiting.
            Assert.False(store.IsSaved);
            // The trigger refuses inserts only, so the surviving HearthCoins row shows that the
            // deletion was undone together with the rest.
            Assert.Equal([["BagCoins", 30L], ["HearthCoins", "moment"]], StoredRows());
            obstruction.Dispose();
            // One more change sets off the retry, so all waiting changes reach the file along with
            // Other.
            store.SetInt("Other", 1);
        }
        Assert.True(store.IsSaved);
        Assert.Equal(obstructed ? [["BagCoins", 0L], ["Other", 1L], ["Save", "{\"Coins\":430}"]] : [["BagCoins", 0L], ["Save", "{\"Coins\":430}"]], StoredRows());
    }

    /// <summary>Makes every write of the store fail with <paramref name="problem"/> until disposed.</summary>
    private IDisposable Obstruct(string problem)
    {
        if (problem == Refused)
        {
            // Refused inside the store's own transaction, after it began: dropping the trigger
            // again needs the write lock, so a transaction left open would fail the test here.
            Execute("CREATE TRIGGER refuse BEFORE INSERT ON prefs BEGIN SELECT RAISE(ABORT, 'refused'); END");
            return new Undo(() => Execute("DROP TRIGGER refuse"));
        }
        // Another writer holds the database, so the store's writes give up after the busy wait.
        var other = new SqliteConnection($"Data Source={DatabasePath};Pooling=False");
        other.Open();
        // Not deferred, so the write lock is taken here and not at a first statement that never
        // comes.
        SqliteTransaction blocking = other.BeginTransaction(deferred: false);
        return new Undo(() =>
        {
            // Disposing the uncommitted transaction rolls it back and frees the lock, before its
            // connection closes.
            blocking.Dispose();
            other.Dispose();
        });
    }

    /// <summary>
    /// Runs the action on each Dispose without remembering that it ran, so dispose it once:
    /// dropping the trigger a second time would fail.
    /// </summary>
    private sealed class Undo(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }

    /// <summary>
    /// Builds a clock that starts at Evening and registers its formatter with the store, which then
    /// asks for the current mark as it writes. Call it before the writes that should carry a mark.
    /// The caller owns the clock; declared after the store, it is disposed first, while the store
    /// is still open.
    /// </summary>
    private TamperResistantClock CarryMark(SqlitePreferenceStore store, ManualBootClock boot)
    {
        var clock = new TamperResistantClock(Path.Combine(root, TamperResistantClock.StateFileName), new ManualClock(Evening), boot, boot, new PreferenceClockMark(store));
        store.Accompany(PreferenceClockMark.Key, clock.TryFormatCurrentMark);
        return clock;
    }

    /// <summary>
    /// Reads the table and not the store's memory, sorted by key so that the order of writing does
    /// not affect comparisons.
    /// </summary>
    private IEnumerable<string> Rows() =>
        Query("SELECT key, type, value FROM prefs ORDER BY key").Select(r => $"{r[0]} {r[1]} {r[2]}");
}
