using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Mossling.Engine.Storage;

/// <summary>
/// Preferences kept in one SQLite file, <c>prefs.sqlite</c>, with a write-through memory cache.
/// Reads come from the cache only (no I/O); each write is committed to the file before the call
/// returns and then applied to the cache. Neither allocates in steady state, so the frame loop can
/// read and write settings freely (the accompanying entry's string is made at its first read after
/// a change; see <see cref="Accompany"/>).
/// </summary>
/// <remarks>
/// A file that is not a readable database is renamed to <c>prefs.sqlite.damaged-yyyyMMddHHmmss</c>
/// and a fresh store is started, so nothing is destroyed. A write that fails while running keeps the
/// new value in memory, is logged once and is retried with the next successful write. A row that
/// does not fit its type reads as absent; a copy of it is kept beside the file
/// (<c>prefs.sqlite.unreadable-*.json</c>) before anything can overwrite it.
/// </remarks>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    public const string FileName = "prefs.sqlite";

    private const string IntType = "int";
    private const string FloatType = "float";
    private const string StringType = "string";

    // SQLite has no NaN REAL (it would become NULL), so a NaN float is stored as this text.
    private const string NaNText = "NaN";

    private const int MaxCompanionLength = 1 << 16;

    private readonly Dictionary<string, Entry> cache = new(StringComparer.Ordinal);

    // Keys whose row may not match the cache because their last write failed.
    private readonly HashSet<string> unsaved = new(StringComparer.Ordinal);

    private readonly Lock gate = new();
    private readonly Action<string>? log;
    private readonly SqliteConnection connection;
    private readonly PreparedWrites writes;

    // Text held by rows that read as absent, offered to callers that can make sense of it.
    private readonly Dictionary<string, string> unreadableTexts = new(StringComparer.Ordinal);
    // Written in the same transaction as every change; see Accompany.
    private (string Key, TextFormatter Value)? companion;

    // The companion's text of the last commit, and the one being written. The cache holds it as a
    // string entry without text (see CompanionEntry) until it is read, so a write makes no string.
    private char[] companionText = new char[128];
    private int companionLength;
    private char[] companionNext = new char[128];
    private int companionNextLength;

    // A commit wrote the companion: the cache takes it once the change itself is in.
    private bool carried;

    // A DeleteAll failed: the table has to be rebuilt from the cache.
    private bool unsavedAll;

    // Inside Together: changes wait in the cache, as unsaved ones do, for one commit at its end.
    private int batching;
    private string? saveProblem;
    private bool failureLogged;
    private bool disposed;

    /// <summary>Opens (or creates) the store in <paramref name="dataFolder"/>, creating the folder if needed.</summary>
    /// <exception cref="PreferenceStoreException">The folder cannot be created or written.</exception>
    public SqlitePreferenceStore(string dataFolder, Action<string>? log = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataFolder);
        this.log = log;

        string folder;
        try
        {
            folder = Path.GetFullPath(dataFolder);
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new PreferenceStoreException(
                $"The settings folder \"{dataFolder}\" cannot be created: {e.Message}", e);
        }

        FilePath = Path.Combine(folder, FileName);
        connection = OpenOrRecover(folder, out string? setAside);
        writes = new PreparedWrites(connection);
        if (setAside is not null)
        {
            CarryOver(setAside);
        }
    }

    private enum Kind : byte
    {
        Int,
        Float,
        String,
    }

    private enum Change : byte
    {
        None,
        Upsert,
        Delete,
        DeleteAll,
    }

    /// <summary>Full path of the SQLite file.</summary>
    public string FilePath { get; }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return cache.TryGetValue(key, out Entry entry) && entry.Kind == Kind.Int ? entry.Bits : defaultValue;
        }
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return cache.TryGetValue(key, out Entry entry) && entry.Kind == Kind.Float
                ? BitConverter.Int32BitsToSingle(entry.Bits)
                : defaultValue;
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return cache.TryGetValue(key, out Entry entry) && entry.Kind == Kind.String
                ? entry.Text ?? MaterializeCompanion(key)
                : defaultValue;
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return cache.ContainsKey(key);
        }
    }

    public bool IsSaved
    {
        get
        {
            lock (gate)
            {
                return !unsavedAll && unsaved.Count == 0;
            }
        }
    }

    public string? SaveProblem
    {
        get
        {
            lock (gate)
            {
                return saveProblem;
            }
        }
    }

    public bool Flush()
    {
        lock (gate)
        {
            if (!disposed && (unsavedAll || unsaved.Count > 0))
            {
                Save(Change.None);
            }
            return !unsavedAll && unsaved.Count == 0;
        }
    }

    public bool TryGetUnreadableText(string key, out string text)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return unreadableTexts.TryGetValue(key, out text!);
        }
    }

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, null));

    public void SetFloat(string key, float value) =>
        Set(key, new Entry(Kind.Float, BitConverter.SingleToInt32Bits(value), null));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Entry(Kind.String, 0, value));
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            if (batching > 0 || !Save(Change.Delete, key))
            {
                unsaved.Add(key);
            }
            cache.Remove(key);
            unreadableTexts.Remove(key);
            KeepCarried();
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            if (batching > 0 || !Save(Change.DeleteAll))
            {
                unsavedAll = true;
                unsaved.Clear();
            }
            cache.Clear();
            unreadableTexts.Clear();
            KeepCarried();
        }
    }

    public void Together(Action changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            batching++;
            try
            {
                changes();
            }
            finally
            {
                // The changes were held back as if their writes had failed: one commit replays them all.
                if (--batching == 0 && (unsavedAll || unsaved.Count > 0))
                {
                    Save(Change.None);
                    KeepCarried();
                }
            }
        }
    }

    /// <summary>
    /// From now on every change this store commits also writes <paramref name="key"/> = the text
    /// <paramref name="value"/> gives at that moment, in the same transaction (a DeleteAll too), so
    /// that entry is never older than the changes beside it. The clock's mark rides along this way.
    /// </summary>
    public void Accompany(string key, TextFormatter value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (gate)
        {
            if (companion is (string earlier, _))
            {
                KeepCarried();
                MaterializeCompanion(earlier);
            }
            companion = (key, value);
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed)
            {
                return;
            }
            disposed = true;
            if (unsavedAll || unsaved.Count > 0)
            {
                // Last chance for changes whose write failed earlier.
                Save(Change.None);
                if (unsavedAll || unsaved.Count > 0)
                {
                    log?.Invoke($"Some setting changes could not be saved to \"{FilePath}\" and are lost.");
                }
            }
            writes.Dispose();
            connection.Dispose();
        }
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            if (batching > 0 || !Save(Change.Upsert, key, entry))
            {
                unsaved.Add(key);
            }
            cache[key] = entry;
            unreadableTexts.Remove(key);
            KeepCarried();
        }
    }

    private void KeepCarried()
    {
        if (carried && companion is (string key, _))
        {
            cache[key] = CompanionEntry;
        }
        carried = false;
    }

    // The companion's committed text, which only it holds: every other string entry has its text.
    private static Entry CompanionEntry => new(Kind.String, 0, null);

    /// <summary>Gives the companion entry under <paramref name="key"/> its own string, at its first read.</summary>
    private string MaterializeCompanion(string key)
    {
        if (!cache.TryGetValue(key, out Entry entry) || entry.Text is not null)
        {
            return entry.Text ?? "";
        }
        string text = new(companionText, 0, companionLength);
        cache[key] = new Entry(Kind.String, 0, text);
        return text;
    }

    /// <summary>
    /// Commits <paramref name="change"/> (after any earlier failed changes, in one transaction) and
    /// reports whether it reached the file. Failures are logged once until a write succeeds again.
    /// </summary>
    private bool Save(Change change, string? key = null, Entry entry = default)
    {
        bool together = unsavedAll || unsaved.Count > 0 || companion is not null;
        try
        {
            if (companion is (_, TextFormatter value))
            {
                FormatCompanion(value);
            }
            if (together)
            {
                writes.Begin();
                // The cache still holds the intended state of every unsaved key: replay it first,
                // so the new change lands on top.
                if (unsavedAll)
                {
                    writes.DeleteAll();
                    foreach ((string unsavedKey, Entry unsavedEntry) in cache)
                    {
                        Upsert(unsavedKey, unsavedEntry);
                    }
                }
                else
                {
                    foreach (string unsavedKey in unsaved)
                    {
                        if (cache.TryGetValue(unsavedKey, out Entry unsavedEntry))
                        {
                            Upsert(unsavedKey, unsavedEntry);
                        }
                        else
                        {
                            writes.Delete(unsavedKey);
                        }
                    }
                }
            }

            switch (change)
            {
                case Change.Upsert:
                    Upsert(key!, entry);
                    break;
                case Change.Delete:
                    writes.Delete(key!);
                    break;
                case Change.DeleteAll:
                    writes.DeleteAll();
                    break;
            }

            if (together)
            {
                if (companion is (string companionKey, _))
                {
                    writes.Upsert(companionKey, StringType, companionNext.AsSpan(0, companionNextLength));
                }
                writes.Commit();
                unsaved.Clear();
                unsavedAll = false;
                if (companion is not null)
                {
                    (companionText, companionNext) = (companionNext, companionText);
                    companionLength = companionNextLength;
                    carried = true;
                }
            }

            saveProblem = null;
            if (failureLogged)
            {
                failureLogged = false;
                log?.Invoke($"Settings are being saved to \"{FilePath}\" again.");
            }
            return true;
        }
        catch (SqliteException e)
        {
            saveProblem = e.Message;
            if (!failureLogged)
            {
                failureLogged = true;
                log?.Invoke(
                    $"Could not save settings to \"{FilePath}\" ({e.Message}); changes are kept in memory and retried with the next change.");
            }
            return false;
        }
        finally
        {
            if (together)
            {
                // Whatever stopped a transaction before its commit, none may stay open.
                writes.RollBackIfOpen();
            }
        }
    }

    /// <summary>Puts the companion's text for this commit into <see cref="companionNext"/>, growing it as needed.</summary>
    private void FormatCompanion(TextFormatter value)
    {
        while (!value(companionNext, out companionNextLength))
        {
            if (companionNext.Length >= MaxCompanionLength)
            {
                throw new InvalidOperationException($"The text that accompanies every change is longer than {MaxCompanionLength} characters.");
            }
            companionNext = new char[companionNext.Length * 2];
        }
    }

    private void Upsert(string key, Entry entry)
    {
        switch (entry.Kind)
        {
            case Kind.Int:
                writes.Upsert(key, IntType, entry.Bits);
                break;
            case Kind.Float:
                float value = BitConverter.Int32BitsToSingle(entry.Bits);
                // float -> double is exact, so the REAL reads back to the same float bits.
                if (float.IsNaN(value))
                {
                    writes.Upsert(key, FloatType, NaNText);
                }
                else
                {
                    writes.Upsert(key, FloatType, (double)value);
                }
                break;
            default:
                writes.Upsert(key, StringType, entry.Text is null ? companionText.AsSpan(0, companionLength) : entry.Text);
                break;
        }
    }

    private SqliteConnection OpenOrRecover(string folder, out string? setAside)
    {
        setAside = null;
        // SQLite deletes a log it cannot read when the connection that looked at it closes, and a
        // log is left only by a crash, when it holds the latest changes: keep it until the file is known good.
        string logCopy = FilePath + "-wal.before-open";
        bool logKept = KeepLogBeforeOpen(logCopy);
        try
        {
            SqliteConnection good = Open();
            if (logKept)
            {
                TryDelete(logCopy);
            }
            return good;
        }
        catch (DamagedFileException damaged)
        {
            string kept = SetDamagedFileAside(folder, damaged.Reason, logKept ? logCopy : null);
            setAside = kept;
            log?.Invoke(
                $"The settings file \"{FilePath}\" was damaged ({damaged.Reason}); it was kept as \"{kept}\" and fresh settings were started.");
        }

        try
        {
            return Open();
        }
        catch (DamagedFileException damaged)
        {
            throw new PreferenceStoreException(
                $"Fresh settings could not be started in the folder \"{folder}\": {damaged.Reason}", damaged);
        }
    }

    private SqliteConnection Open()
    {
        string connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // Pooling would keep the file open after Dispose, which blocks renaming or deleting it.
            Pooling = false,
            // A write blocked by another process gives up after a second instead of freezing the
            // game; the change stays in memory and is retried.
            DefaultTimeout = 1,
        }.ToString();

        var opened = new SqliteConnection(connectionString);
        try
        {
            opened.Open();

            // Look before changing anything, so a file that turns out to be damaged is kept as it was.
            CheckIntegrity(opened);
            if (HasPrefsTable(opened))
            {
                Load(opened);
            }

            // WAL with synchronous=FULL syncs the log on every commit, so a write that returned survives
            // a power cut (synchronous=NORMAL in WAL may lose the last commits). WAL also needs one
            // fsync per commit rather than the rollback journal's several. fullfsync makes macOS really
            // flush the drive cache; other systems ignore it.
            Execute(opened, "PRAGMA journal_mode = WAL; PRAGMA synchronous = FULL; PRAGMA fullfsync = ON;");
            Execute(opened, "CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY, type TEXT NOT NULL, value)");

            // Take the write lock once so a read-only file or folder is found now, not at the first Set.
            using (SqliteTransaction probe = opened.BeginTransaction(deferred: false))
            {
                probe.Rollback();
            }

            return opened;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SQLitePCL.raw.SQLITE_NOTADB or SQLitePCL.raw.SQLITE_CORRUPT)
        {
            opened.Dispose();
            throw new DamagedFileException(e.Message, e);
        }
        catch (SqliteException e)
        {
            opened.Dispose();
            throw Unusable(Path.GetDirectoryName(FilePath)!, e);
        }
        catch
        {
            opened.Dispose();
            throw;
        }
    }

    private static void Execute(SqliteConnection opened, string sql)
    {
        using SqliteCommand command = opened.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static void CheckIntegrity(SqliteConnection opened)
    {
        using SqliteCommand command = opened.CreateCommand();
        command.CommandText = "PRAGMA quick_check";
        string? result = command.ExecuteScalar() as string;
        if (result != "ok")
        {
            throw new DamagedFileException(result ?? "integrity check failed", null);
        }
    }

    private static bool HasPrefsTable(SqliteConnection opened)
    {
        using SqliteCommand command = opened.CreateCommand();
        command.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'prefs'";
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture) > 0;
    }

    private void Load(SqliteConnection opened)
    {
        cache.Clear();
        using SqliteCommand command = opened.CreateCommand();
        command.CommandText = "SELECT key, type, value FROM prefs";
        SqliteDataReader reader;
        try
        {
            reader = command.ExecuteReader();
        }
        catch (SqliteException e) when (e.SqliteErrorCode == SQLitePCL.raw.SQLITE_ERROR)
        {
            // A database whose prefs table has another shape is not ours to use.
            throw new DamagedFileException(e.Message, e);
        }

        using (reader)
        {
            while (reader.Read())
            {
                if (reader.GetValue(0) is not string key)
                {
                    continue;
                }
                object type = reader.GetValue(1);
                object value = reader.GetValue(2);
                if (type is string tag && TryReadEntry(tag, value, out Entry entry))
                {
                    cache[key] = entry;
                }
                else
                {
                    KeepUnreadableRow(key, type, value);
                }
            }
        }
    }

    // Rows written by hand or by a future version may not fit; those read as absent.
    private static bool TryReadEntry(string type, object value, out Entry entry)
    {
        switch (type, value)
        {
            case (IntType, long number) when number is >= int.MinValue and <= int.MaxValue:
                entry = new Entry(Kind.Int, (int)number, null);
                return true;
            case (FloatType, double number) when !double.IsFinite(number) || Math.Abs(number) <= float.MaxValue:
                entry = new Entry(Kind.Float, BitConverter.SingleToInt32Bits((float)number), null);
                return true;
            case (FloatType, long number):
                entry = new Entry(Kind.Float, BitConverter.SingleToInt32Bits(number), null);
                return true;
            case (FloatType, NaNText):
                entry = new Entry(Kind.Float, BitConverter.SingleToInt32Bits(float.NaN), null);
                return true;
            case (StringType, string text):
                entry = new Entry(Kind.String, 0, text);
                return true;
            default:
                entry = default;
                return false;
        }
    }

    /// <summary>
    /// Takes into the fresh store whatever can still be read from the file set aside as damaged, so a
    /// damaged page or header costs only what it held. The set-aside file itself is left as it was.
    /// </summary>
    private void CarryOver(string kept)
    {
        List<SalvagedRow> rows = DamagedStoreReader.Read(kept);
        lock (gate)
        {
            int taken = 0;
            foreach (SalvagedRow row in rows)
            {
                if (row.Partial && row.Value is string start)
                {
                    // The start of a text is no value, but callers that read damaged texts can use it.
                    unreadableTexts[row.Key] = start;
                }
                else if (TryReadEntry(row.Type, row.Value, out Entry entry))
                {
                    cache[row.Key] = entry;
                    unsaved.Add(row.Key);
                    taken++;
                }
            }
            if (unsaved.Count > 0)
            {
                Save(Change.None);
            }
            if (taken == 0 && unreadableTexts.Count == 0)
            {
                return;
            }
            log?.Invoke(
                $"{taken} settings were carried over from \"{kept}\"" +
                (unreadableTexts.Count > 0 ? $", and the readable start of {unreadableTexts.Count} more." : "."));
        }
    }

    /// <summary>Copies a row that reads as absent beside the file, once per content, and offers its text.</summary>
    private void KeepUnreadableRow(string key, object type, object value)
    {
        string? text = value switch
        {
            string t => t,
            byte[] blob => DecodeUtf8(blob),
            _ => null,
        };
        if (text is not null)
        {
            unreadableTexts[key] = text;
        }

        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var writer = new System.Text.Json.Utf8JsonWriter(buffer, new System.Text.Json.JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteString("key", key);
            writer.WriteString("type", Convert.ToString(type, CultureInfo.InvariantCulture));
            switch (value)
            {
                case string t:
                    writer.WriteString("text", t);
                    break;
                case byte[] blob:
                    writer.WriteBase64String("blob", blob);
                    if (text is not null)
                    {
                        writer.WriteString("text", text);
                    }
                    break;
                case DBNull:
                    writer.WriteNull("value");
                    break;
                default:
                    writer.WriteString("value", Convert.ToString(value, CultureInfo.InvariantCulture));
                    break;
            }
            writer.WriteEndObject();
        }

        string hash = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(buffer.WrittenSpan), 0, 6).ToLowerInvariant();
        string copy = $"{FilePath}.unreadable-{hash}.json";
        try
        {
            if (!File.Exists(copy))
            {
                File.WriteAllBytes(copy, buffer.WrittenSpan.ToArray());
                log?.Invoke($"The setting \"{key}\" in \"{FilePath}\" does not fit its type and reads as absent; a copy was kept as \"{copy}\".");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Invoke($"The setting \"{key}\" does not fit its type, and a copy could not be kept: {e.Message}");
        }
    }

    private static string? DecodeUtf8(byte[] bytes)
    {
        try
        {
            return new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    private bool KeepLogBeforeOpen(string copy)
    {
        try
        {
            var log = new FileInfo(FilePath + "-wal");
            if (!log.Exists || log.Length == 0 || !File.Exists(FilePath))
            {
                return false;
            }
            log.CopyTo(copy, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stale copy is overwritten at the next start.
        }
    }

    private string SetDamagedFileAside(string folder, string reason, string? logCopy)
    {
        string stamp = DateTime.Now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        string kept = $"{FilePath}.damaged-{stamp}";
        for (int n = 2; File.Exists(kept) || File.Exists(kept + "-wal"); n++)
        {
            kept = $"{FilePath}.damaged-{stamp}-{n}";
        }

        try
        {
            File.Move(FilePath, kept);
            // The log belongs to the damaged file: left in place it could be replayed into the fresh one.
            foreach (string suffix in (ReadOnlySpan<string>)["-wal", "-shm"])
            {
                if (File.Exists(FilePath + suffix))
                {
                    File.Move(FilePath + suffix, kept + suffix);
                }
            }
            if (logCopy is not null)
            {
                // The log as it was before SQLite looked at it.
                File.Move(logCopy, kept + "-wal", overwrite: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PreferenceStoreException(
                $"The settings file in the folder \"{folder}\" is damaged ({reason}) and could not be set aside: {e.Message}", e);
        }
        return kept;
    }

    private static PreferenceStoreException Unusable(string folder, SqliteException e) =>
        new($"The settings folder \"{folder}\" cannot be written: {e.Message}", e);

    /// <param name="Bits">The int value, or the float's bits.</param>
    private readonly record struct Entry(Kind Kind, int Bits, string? Text);

    private sealed class DamagedFileException(string reason, Exception? inner) : Exception(reason, inner)
    {
        // Kept to one line: it goes into a log line, and integrity reports span several.
        public string Reason { get; } = string.Join(' ', reason.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries));
    }
}
