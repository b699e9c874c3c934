using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Mossling.Desktop.Hosting;

/// <summary>
/// The game's log file. Lines are buffered and reach the disk within a second (at once for
/// errors), so a long night of logging costs little and a crash or hang loses nothing.
/// Safe to call from any thread; a log that cannot be written never stops the game.
/// </summary>
public sealed class LogFile : IDisposable
{
    // A log left from earlier nights is moved aside once it grows past this, so it cannot fill the disk.
    private const long RotateBytes = 4 * 1024 * 1024;

    private readonly Lock gate = new();
    private readonly long flushInterval = Stopwatch.Frequency;
    private readonly Timer? flusher;
    private StreamWriter? writer;
    private long lastFlush;
    private bool dirty;

    private LogFile(StreamWriter? writer, string path)
    {
        this.writer = writer;
        Path = path;
        // Lines written just before a hang or a kill still reach the disk within a second.
        flusher = writer is null ? null : new Timer(_ => FlushIfDue(), null, 1000, 1000);
    }

    public string Path { get; }

    /// <summary>
    /// Every line goes to the disk at once while this is true: start-up is short, and a crash in
    /// native code during it would otherwise lose the lines that explain it.
    /// </summary>
    public bool FlushEveryLine { get; set; } = true;

    /// <summary>False when the file could not be opened; lines are then dropped.</summary>
    public bool IsOpen => writer is not null;

    public static LogFile Open(string path, out string? problem)
    {
        problem = null;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            var info = new FileInfo(path);
            if (info.Exists && info.Length > RotateBytes)
            {
                File.Move(path, path + ".old", overwrite: true);
            }
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            var writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = false };
            return new LogFile(writer, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return new LogFile(null, path);
        }
    }

    public void Write(string line) => Write(line, urgent: false);

    /// <summary>Writes a line; <paramref name="urgent"/> lines reach the disk at once.</summary>
    public void Write(string line, bool urgent)
    {
        lock (gate)
        {
            if (writer is null)
            {
                return;
            }
            try
            {
                writer.Write(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff ", CultureInfo.InvariantCulture));
                writer.WriteLine(line);
                dirty = true;
                if (urgent || FlushEveryLine || Stopwatch.GetTimestamp() - lastFlush >= flushInterval)
                {
                    FlushLocked();
                }
            }
            catch (IOException)
            {
                // A full disk must not end the night; the lines are lost.
            }
        }
    }

    /// <summary>Flushes lines that have waited a second. Allocates nothing.</summary>
    public void FlushIfDue()
    {
        if (!dirty || Stopwatch.GetTimestamp() - lastFlush < flushInterval)
        {
            return;
        }
        lock (gate)
        {
            FlushLocked();
        }
    }

    public void Flush()
    {
        lock (gate)
        {
            FlushLocked();
        }
    }

    private void FlushLocked()
    {
        lastFlush = Stopwatch.GetTimestamp();
        if (writer is null || !dirty)
        {
            return;
        }
        dirty = false;
        try
        {
            writer.Flush();
        }
        catch (IOException)
        {
        }
    }

    public void Dispose()
    {
        flusher?.Dispose();
        lock (gate)
        {
            FlushLocked();
            writer?.Dispose();
            writer = null;
        }
    }
}
