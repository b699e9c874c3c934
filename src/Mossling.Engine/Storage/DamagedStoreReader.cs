using System.Buffers.Binary;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Mossling.Engine.Storage;

/// <summary>One row read back from a settings file that was set aside as damaged.</summary>
/// <param name="Value">long, double or string, as SQLite hands them out.</param>
/// <param name="Partial">Only the start of a text was found (the rest of the file is gone).</param>
internal readonly record struct SalvagedRow(string Key, string Type, object Value, bool Partial);

/// <summary>
/// Reads what it can from a damaged settings file: first through SQLite, read-only, from the prefs
/// table (also one that lacks the type column) when the file passes SQLite's check; then, for keys SQLite could not reach, by finding our
/// rows by their record layout in the raw bytes of the file and its write-ahead log.
/// </summary>
internal static class DamagedStoreReader
{
    private static readonly (string Tag, byte[] Bytes)[] Tags =
        [("int", "int"u8.ToArray()), ("float", "float"u8.ToArray()), ("string", "string"u8.ToArray())];

    private static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);

    public static List<SalvagedRow> Read(string file)
    {
        var rows = new Dictionary<string, SalvagedRow>(StringComparer.Ordinal);
        foreach (SalvagedRow row in ThroughSqlite(file))
        {
            rows[row.Key] = row;
        }
        var known = new HashSet<string>(rows.Keys, StringComparer.Ordinal);
        byte[] main = ReadAll(file);
        byte[] log = ReadAll(file + "-wal");
        var pages = new Pages(main, log);
        // Later copies of a row (the log comes after the file, its frames in the order written) are newer.
        foreach (byte[] data in (byte[][])[main, log])
        {
            foreach (SalvagedRow row in Scan(data, pages))
            {
                if (!known.Contains(row.Key))
                {
                    rows[row.Key] = row;
                }
            }
        }
        return rows.Values.ToList();
    }

    private static byte[] ReadAll(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllBytes(path) : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    private static List<SalvagedRow> ThroughSqlite(string file)
    {
        var rows = new List<SalvagedRow>();
        string connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = file,
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        }.ToString();
        foreach (string sql in (string[])["SELECT key, type, value FROM prefs", "SELECT key, NULL, value FROM prefs"])
        {
            try
            {
                using var connection = new SqliteConnection(connectionString);
                connection.Open();
                using SqliteCommand command = connection.CreateCommand();
                // SQLite reads the pages of a cut file as zeros; only a whole file is read through it.
                command.CommandText = "PRAGMA quick_check";
                if (command.ExecuteScalar() as string != "ok")
                {
                    return rows;
                }
                command.CommandText = sql;
                using SqliteDataReader reader = command.ExecuteReader();
                while (reader.Read())
                {
                    if (reader.GetValue(0) is string key && reader.GetValue(2) is object value and not DBNull)
                    {
                        string type = reader.GetValue(1) as string ?? TypeOf(value);
                        rows.Add(new SalvagedRow(key, type, value, false));
                    }
                }
                return rows;
            }
            catch (SqliteException)
            {
                // A damaged page ends the walk; what was read so far stays. Without a type
                // column, the second query reads the rows by their values' storage classes.
                if (rows.Count > 0)
                {
                    return rows;
                }
            }
        }
        return rows;
    }

    private static string TypeOf(object value) => value switch
    {
        long => "int",
        double => "float",
        _ => "string",
    };

    /// <summary>
    /// Rows of the prefs table as SQLite lays a record out: a header (its size, then the serial types
    /// of key, type and value), then the key, the type tag and the value. Found by their type tag.
    /// </summary>
    private static List<(int At, SalvagedRow Row)> ScanPositions(byte[] data, Pages pages)
    {
        int pageSize = pages.PageSize;
        var found = new List<(int, SalvagedRow)>();
        foreach ((string tag, byte[] bytes) in Tags)
        {
            for (int from = 0; from < data.Length;)
            {
                int at = data.AsSpan(from).IndexOf(bytes);
                if (at < 0)
                {
                    break;
                }
                at += from;
                if (TryRowAt(data, at, tag, pageSize, pages, out SalvagedRow row))
                {
                    found.Add((at, row));
                }
                from = at + 1;
            }
        }
        found.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        return found;
    }

    private static IEnumerable<SalvagedRow> Scan(byte[] data, Pages pages) =>
        ScanPositions(data, pages).Select(f => f.Row);

    private static bool TryRowAt(byte[] data, int tagAt, string tag, int pageSize, Pages pages, out SalvagedRow row)
    {
        row = default;
        int tagSerial = tag.Length * 2 + 13;
        for (int keyLength = 1; keyLength <= Math.Min(tagAt, 1000); keyLength++)
        {
            int headerEnd = tagAt - keyLength;
            for (int headerSize = 4; headerSize <= 12 && headerEnd - headerSize >= 0; headerSize++)
            {
                int start = headerEnd - headerSize;
                if (data[start] != headerSize)
                {
                    continue;
                }
                int q = start + 1;
                if (!TryVarint(data, ref q, headerEnd, out long keySerial) || keySerial != keyLength * 2L + 13
                    || q >= headerEnd || data[q++] != tagSerial
                    || !TryVarint(data, ref q, headerEnd, out long valueSerial) || q != headerEnd)
                {
                    continue;
                }
                string key;
                try
                {
                    key = StrictUtf8.GetString(data, headerEnd, keyLength);
                }
                catch (ArgumentException)
                {
                    continue;
                }
                int valueAt = tagAt + tag.Length;
                int before = headerSize + keyLength + tag.Length;
                if (TryValue(data, start, valueAt, before, valueSerial, pageSize, pages, out object? value, out bool partial))
                {
                    row = new SalvagedRow(key, tag, value, partial);
                    return true;
                }
            }
        }
        return false;
    }

    private static bool TryValue(byte[] data, int recordStart, int valueAt, int before, long serial, int pageSize, Pages pages, out object value, out bool partial)
    {
        value = 0L;
        partial = false;
        if (serial is >= 1 and <= 6 or 8 or 9)
        {
            int size = serial switch { 1 => 1, 2 => 2, 3 => 3, 4 => 4, 5 => 6, 6 => 8, _ => 0 };
            if (valueAt + size > data.Length)
            {
                return false;
            }
            long number = serial == 9 ? 1 : 0;
            if (size > 0)
            {
                number = (sbyte)data[valueAt];
                for (int i = 1; i < size; i++)
                {
                    number = (number << 8) | data[valueAt + i];
                }
            }
            value = number;
            return true;
        }
        if (serial == 7)
        {
            if (valueAt + 8 > data.Length)
            {
                return false;
            }
            value = BitConverter.Int64BitsToDouble(BinaryPrimitives.ReadInt64BigEndian(data.AsSpan(valueAt)));
            return true;
        }
        if (serial < 13 || serial % 2 == 0 || serial > int.MaxValue)
        {
            return false;
        }

        int length = (int)((serial - 13) / 2);
        byte[] text = TextValue(data, recordStart, valueAt, before, length, pageSize, pages, out partial);
        // Our texts hold no NUL; one means a page was zeroed or a stale copy half overwritten.
        int nul = Array.IndexOf(text, (byte)0);
        if (nul >= 0)
        {
            text = text[..nul];
            partial = true;
        }
        if (partial)
        {
            // Cut at the last whole character.
            int cut = text.Length;
            while (cut > 0 && (text[cut - 1] & 0xC0) == 0x80)
            {
                cut--;
            }
            if (cut > 0 && text[cut - 1] >= 0xC0)
            {
                cut--;
            }
            text = text[..cut];
        }
        try
        {
            value = StrictUtf8.GetString(text);
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    /// <summary>The text's bytes: on the record's page, then along its overflow pages while they are there.</summary>
    private static byte[] TextValue(byte[] data, int recordStart, int valueAt, int before, int length, int pageSize, Pages pages, out bool partial)
    {
        int payload = before + length;
        int usable = pageSize;
        int maxLocal = usable - 35;
        int local = payload;
        if (payload > maxLocal)
        {
            int minLocal = (usable - 12) * 32 / 255 - 23;
            local = minLocal + (payload - minLocal) % (usable - 4);
            if (local > maxLocal)
            {
                local = minLocal;
            }
        }

        var text = new List<byte>(length);
        int onPage = Math.Min(local - before, data.Length - valueAt);
        text.AddRange(data.AsSpan(valueAt, Math.Max(onPage, 0)).ToArray());
        partial = text.Count < length;
        if (!partial || local == payload || recordStart + local + 4 > data.Length)
        {
            return text.ToArray();
        }

        uint page = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(recordStart + local));
        for (int hops = 0; page != 0 && text.Count < length && hops < 100_000; hops++)
        {
            if (!pages.TryGet(page, out byte[] source, out int offset))
            {
                break;
            }
            int take = Math.Min(Math.Min(usable - 4, length - text.Count), source.Length - offset - 4);
            text.AddRange(source.AsSpan(offset + 4, take).ToArray());
            page = BinaryPrimitives.ReadUInt32BigEndian(source.AsSpan(offset));
        }
        partial = text.Count < length;
        return text.ToArray();
    }

    private static bool TryVarint(byte[] data, ref int q, int end, out long value)
    {
        value = 0;
        for (int i = 0; i < 9; i++)
        {
            if (q >= end)
            {
                return false;
            }
            byte b = data[q++];
            if (i == 8)
            {
                value = (value << 8) | b;
                return true;
            }
            value = (value << 7) | (uint)(b & 0x7F);
            if ((b & 0x80) == 0)
            {
                return true;
            }
        }
        return true;
    }

    /// <summary>Where each page's newest copy lies: its frame in the log, or its place in the file.</summary>
    private sealed class Pages
    {
        private readonly byte[] main;
        private readonly Dictionary<uint, (byte[] Data, int Offset)> logged = new();

        public Pages(byte[] main, byte[] log)
        {
            this.main = main;
            PageSize = 4096;
            if (main.Length >= 100 && main.AsSpan(0, 16).SequenceEqual("SQLite format 3\0"u8))
            {
                int size = BinaryPrimitives.ReadUInt16BigEndian(main.AsSpan(16));
                PageSize = size == 1 ? 65536 : size >= 512 ? size : 4096;
            }
            else if (log.Length >= 32)
            {
                uint size = BinaryPrimitives.ReadUInt32BigEndian(log.AsSpan(8));
                PageSize = size is >= 512 and <= 65536 ? (int)size : 4096;
            }
            // Frames of 24 header bytes and one page; the header's first field is the page number.
            for (int frame = 32; frame + 24 + PageSize <= log.Length; frame += 24 + PageSize)
            {
                uint number = BinaryPrimitives.ReadUInt32BigEndian(log.AsSpan(frame));
                if (number != 0)
                {
                    logged[number] = (log, frame + 24);
                }
            }
        }

        public int PageSize { get; }

        public bool TryGet(uint number, out byte[] data, out int offset)
        {
            if (logged.TryGetValue(number, out var frame))
            {
                (data, offset) = frame;
                return true;
            }
            long start = (number - 1L) * PageSize;
            data = main;
            offset = (int)Math.Min(start, int.MaxValue);
            return number > 0 && start + PageSize <= main.Length;
        }
    }
}
