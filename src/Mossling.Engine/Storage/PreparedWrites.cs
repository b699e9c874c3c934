using System.Diagnostics;
using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Mossling.Engine.Storage;

/// <summary>
/// The store's writes as statements prepared once on the connection's own handle and reused. A write
/// then allocates nothing (no command, reader or boxed parameter), which a frame that drops a coin
/// into the bank relies on. Failures come out as the <see cref="SqliteException"/> a command would
/// throw, and a busy database is waited for as a command on the connection waits.
/// </summary>
/// <remarks>
/// Runs outside any transaction of the connection's own API: <see cref="Begin"/> and
/// <see cref="Commit"/> open and close one of their own, which that API does not see.
/// </remarks>
internal sealed class PreparedWrites(SqliteConnection connection) : IDisposable
{
    private const string UpsertSql =
        "INSERT INTO prefs(key, type, value) VALUES(?1, ?2, ?3) " +
        "ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value";

    // As a command does: look again every 150 ms until the connection's timeout has passed.
    private static readonly TimeSpan BusyPause = TimeSpan.FromMilliseconds(150);

    private readonly TimeSpan busyTimeout = TimeSpan.FromSeconds(connection.DefaultTimeout);
    private sqlite3_stmt? begin;
    private sqlite3_stmt? commit;
    private sqlite3_stmt? rollback;
    private sqlite3_stmt? upsert;
    private sqlite3_stmt? delete;
    private sqlite3_stmt? deleteAll;

    // UTF-8 of the texts being bound; SQLite copies them at the bind, so one buffer serves all.
    private byte[] utf8 = new byte[256];

    /// <summary>Takes the write lock for a transaction that <see cref="Commit"/> ends.</summary>
    public void Begin() => Run(Statement(ref begin, "BEGIN IMMEDIATE"));

    public void Commit() => Run(Statement(ref commit, "COMMIT"));

    /// <summary>Ends a transaction a failure left open; SQLite has rolled back some failures itself.</summary>
    public void RollBackIfOpen()
    {
        if (raw.sqlite3_get_autocommit(connection.Handle) != 0)
        {
            return;
        }
        try
        {
            Run(Statement(ref rollback, "ROLLBACK"));
        }
        catch (SqliteException)
        {
            // The failure that led here is the one worth reporting.
        }
    }

    public void Upsert(ReadOnlySpan<char> key, ReadOnlySpan<char> type, long value)
    {
        sqlite3_stmt statement = BindKeyAndType(key, type);
        Run(statement, raw.sqlite3_bind_int64(statement, 3, value));
    }

    public void Upsert(ReadOnlySpan<char> key, ReadOnlySpan<char> type, double value)
    {
        sqlite3_stmt statement = BindKeyAndType(key, type);
        Run(statement, raw.sqlite3_bind_double(statement, 3, value));
    }

    public void Upsert(ReadOnlySpan<char> key, ReadOnlySpan<char> type, ReadOnlySpan<char> text)
    {
        sqlite3_stmt statement = BindKeyAndType(key, type);
        Run(statement, BindText(statement, 3, text));
    }

    public void Delete(ReadOnlySpan<char> key)
    {
        sqlite3_stmt statement = Statement(ref delete, "DELETE FROM prefs WHERE key = ?1");
        Run(statement, BindText(statement, 1, key));
    }

    public void DeleteAll() => Run(Statement(ref deleteAll, "DELETE FROM prefs"));

    /// <summary>Finalizes the statements; before the connection closes, which cannot close under them.</summary>
    public void Dispose()
    {
        foreach (sqlite3_stmt? statement in (ReadOnlySpan<sqlite3_stmt?>)[begin, commit, rollback, upsert, delete, deleteAll])
        {
            statement?.Dispose();
        }
    }

    private sqlite3_stmt BindKeyAndType(ReadOnlySpan<char> key, ReadOnlySpan<char> type)
    {
        sqlite3_stmt statement = Statement(ref upsert, UpsertSql);
        int rc = BindText(statement, 1, key);
        if (rc == raw.SQLITE_OK)
        {
            rc = BindText(statement, 2, type);
        }
        if (rc != raw.SQLITE_OK)
        {
            Run(statement, rc);
        }
        return statement;
    }

    private int BindText(sqlite3_stmt statement, int index, ReadOnlySpan<char> text)
    {
        int most = Encoding.UTF8.GetMaxByteCount(text.Length);
        if (utf8.Length < most)
        {
            utf8 = new byte[Math.Max(most, utf8.Length * 2)];
        }
        int length = Encoding.UTF8.GetBytes(text, utf8);
        // An empty span pins to a null pointer, which SQLite would bind as NULL rather than as "".
        return length == 0
            ? raw.sqlite3_bind_text(statement, index, utf8z.FromSpan("\0"u8))
            : raw.sqlite3_bind_text(statement, index, utf8.AsSpan(0, length));
    }

    /// <summary>Steps <paramref name="statement"/> to its end once <paramref name="bound"/> says its values are in, and makes it ready for the next write either way.</summary>
    private void Run(sqlite3_stmt statement, int bound = raw.SQLITE_OK)
    {
        try
        {
            int rc = bound;
            if (rc == raw.SQLITE_OK)
            {
                long start = Stopwatch.GetTimestamp();
                while (IsBusy(rc = raw.sqlite3_step(statement)) && WaitedAgain(start))
                {
                    raw.sqlite3_reset(statement);
                }
            }
            if (rc != raw.SQLITE_DONE)
            {
                SqliteException.ThrowExceptionForRC(rc, connection.Handle);
            }
        }
        finally
        {
            raw.sqlite3_reset(statement);
            raw.sqlite3_clear_bindings(statement);
        }
    }

    private sqlite3_stmt Statement(ref sqlite3_stmt? statement, string sql)
    {
        if (statement is not null)
        {
            return statement;
        }
        long start = Stopwatch.GetTimestamp();
        int rc;
        sqlite3_stmt prepared;
        while (IsBusy(rc = raw.sqlite3_prepare_v2(connection.Handle, sql, out prepared)) && WaitedAgain(start))
        {
            prepared.Dispose();
        }
        if (rc != raw.SQLITE_OK)
        {
            prepared.Dispose();
            SqliteException.ThrowExceptionForRC(rc, connection.Handle);
        }
        return statement = prepared;
    }

    private bool WaitedAgain(long start)
    {
        if (busyTimeout > TimeSpan.Zero && Stopwatch.GetElapsedTime(start) >= busyTimeout)
        {
            return false;
        }
        Thread.Sleep(BusyPause);
        return true;
    }

    private static bool IsBusy(int rc) => rc is raw.SQLITE_BUSY or raw.SQLITE_LOCKED or raw.SQLITE_LOCKED_SHAREDCACHE;
}
