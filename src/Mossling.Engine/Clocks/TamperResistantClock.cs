using System.Globalization;
using System.Text;

namespace Mossling.Engine.Clocks;

/// <summary>
/// Local date and time that does not go backwards when the device clock is set back.
/// </summary>
/// <remarks>
/// At construction it reads the device time D and the high-water mark H kept in the state file
/// (the latest time this clock ever reported). Its base is max(D, H). From then on
/// Now = base + time elapsed on a monotonic source since construction, so changing the device
/// clock during a run does not move it, and setting it back between runs cannot take it below
/// what it already reported. The mark is persisted (written to a temporary file, then renamed
/// over the state file, so a crash never leaves half a file) when Now is first read at least
/// 30 seconds after the last persist, and on Dispose. A missing or damaged state file means
/// there is no mark; the clock never throws because of it.
/// </remarks>
public sealed class TamperResistantClock : ITamperResistantClock, IDisposable
{
    private const string StampFormat = "yyyy-MM-ddTHH:mm:ss.fffffff";
    private const int MaxStateFileLength = 256;
    private static readonly TimeSpan PersistInterval = TimeSpan.FromSeconds(30);

    private readonly string stateFilePath;
    private readonly IElapsedSource elapsed;
    private readonly DateTime baseTime;
    private readonly TimeSpan elapsedAtStart;
    private readonly Lock gate = new();
    private DateTime highWater;
    private TimeSpan elapsedAtLastPersist;
    private bool disposed;

    public TamperResistantClock(string stateFilePath, IDeviceClock device, IElapsedSource? elapsed = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(stateFilePath);
        ArgumentNullException.ThrowIfNull(device);
        this.stateFilePath = stateFilePath;
        this.elapsed = elapsed ?? new SystemElapsedSource();

        DateTime deviceNow = device.Now;
        baseTime = ReadHighWaterMark(stateFilePath) is { } mark && mark > deviceNow
            ? DateTime.SpecifyKind(mark, deviceNow.Kind)
            : deviceNow;
        highWater = baseTime;
        elapsedAtStart = this.elapsed.Elapsed;
        elapsedAtLastPersist = elapsedAtStart;
    }

    public DateTime Now
    {
        get
        {
            lock (gate)
            {
                TimeSpan sinceStart = elapsed.Elapsed;
                DateTime now = Advance(sinceStart);
                if (!disposed && sinceStart - elapsedAtLastPersist >= PersistInterval)
                {
                    Persist(now);
                    elapsedAtLastPersist = sinceStart;
                }
                return now;
            }
        }
    }

    /// <summary>Persists the current time as the high-water mark. Now keeps working afterwards.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (disposed)
            {
                return;
            }
            disposed = true;
            Persist(Advance(elapsed.Elapsed));
        }
    }

    private DateTime Advance(TimeSpan sinceStart)
    {
        DateTime now = AddClamped(baseTime, sinceStart - elapsedAtStart);
        // Only a faulty elapsed source could step back; the clock still must not.
        if (now > highWater)
        {
            highWater = now;
        }
        return highWater;
    }

    private static DateTime AddClamped(DateTime start, TimeSpan amount) =>
        amount <= TimeSpan.Zero ? start
        : amount.Ticks >= DateTime.MaxValue.Ticks - start.Ticks ? DateTime.SpecifyKind(DateTime.MaxValue, start.Kind)
        : start + amount;

    private static DateTime? ReadHighWaterMark(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length > MaxStateFileLength)
            {
                return null;
            }
            string text = File.ReadAllText(path).Trim();
            return DateTime.TryParseExact(text, StampFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out DateTime mark)
                ? mark
                : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    private void Persist(DateTime mark)
    {
        string temp = stateFilePath + ".tmp";
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(stateFilePath));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
            byte[] bytes = Encoding.UTF8.GetBytes(mark.ToString(StampFormat, CultureInfo.InvariantCulture) + "\n");
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                // On disk before the rename, or a power cut could leave an empty file in its place.
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, stateFilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The mark is a safeguard only; losing one write just means the next run trusts the
            // device clock a little more, so the game carries on.
        }
    }
}
