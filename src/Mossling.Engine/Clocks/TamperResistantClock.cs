using System.Text;

namespace Mossling.Engine.Clocks;

/// <summary>
/// Local date and time that a person cannot wind forward or back by changing the device clock.
/// </summary>
/// <remarks>
/// The clock keeps a mark: the latest time it reported (in UTC, so time zones and summer time
/// still show in the local time it gives) together with the boot identity and boot-clock reading
/// of that moment. The mark lives in the state file and, when a copy is given, in the preference
/// store too; a mark written in this boot is used first, otherwise the later of the two.
///
/// At construction the start time is chosen:
/// - Same boot as the mark: mark + the boot-clock time since it. The device clock is not asked at
///   all, so moving it forward or back between runs gains nothing and leaves no mark in the future.
/// - A new boot, or no boot clock: the device time when it is at or past the mark; the mark when
///   the device is behind it by at most <see cref="TrustedMarkLead"/> (a clock set back gains
///   nothing); the device time again when the mark is further ahead than that. Such a mark can
///   only come from a device clock that was once wound forward (9999-12-31 would otherwise end
///   every daily gem and food timer for good), so it is let go, and the log says so.
/// - No mark: the device time.
///
/// From then on Now = start + time elapsed on a monotonic source, so changes to the device clock
/// during a run do not move it. The mark is written to the state file (a temporary file renamed
/// over it, so a crash never leaves half a file) when Now is first read at least 30 seconds after
/// the last write, and to both places on Dispose; <see cref="CurrentMark"/> lets a store write it
/// with its own changes. Missing or damaged marks count as none; the clock never throws for them.
/// </remarks>
public sealed class TamperResistantClock : ITamperResistantClock, IDisposable
{
    /// <summary>The state file's usual name, in the data folder.</summary>
    public const string StateFileName = "clock.state";

    /// <summary>How far a mark may be ahead of the device clock after a reboot and still be kept.</summary>
    public static readonly TimeSpan TrustedMarkLead = TimeSpan.FromDays(2);

    private const int MaxStateFileLength = 256;
    private static readonly TimeSpan PersistInterval = TimeSpan.FromSeconds(30);

    private readonly string stateFilePath;
    private readonly IElapsedSource elapsed;
    private readonly IClockMarkCopy? copy;
    private readonly DateTimeKind kind;
    private readonly TimeSpan zoneOffset;
    private readonly DateTime baseUtc;
    private readonly TimeSpan elapsedAtStart;
    private readonly BootReading? bootAtStart;
    private readonly Lock gate = new();
    private DateTime highWaterUtc;
    private TimeSpan elapsedAtLastPersist;
    private bool disposed;

    /// <param name="elapsed">Time within the run; by default the machine's monotonic clock. It should run with <paramref name="boot"/>.</param>
    /// <param name="boot">The boot identity and clock; without it every start counts as a new boot.</param>
    /// <param name="copy">A second place for the mark.</param>
    /// <param name="log">Receives one line saying how the start time was chosen.</param>
    public TamperResistantClock(
        string stateFilePath,
        IDeviceClock device,
        IElapsedSource? elapsed = null,
        IBootClock? boot = null,
        IClockMarkCopy? copy = null,
        Action<string>? log = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(stateFilePath);
        ArgumentNullException.ThrowIfNull(device);
        this.stateFilePath = stateFilePath;
        this.elapsed = elapsed ?? new SystemElapsedSource();
        this.copy = copy;

        DateTime deviceNow = device.Now;
        kind = deviceNow.Kind == DateTimeKind.Utc ? DateTimeKind.Utc : DateTimeKind.Local;
        DateTime deviceUtc = deviceNow.Kind == DateTimeKind.Utc ? deviceNow : deviceNow.ToUniversalTime();
        if (boot is not null && boot.TryRead(out BootReading reading))
        {
            bootAtStart = reading;
        }

        string note;
        (baseUtc, note) = ChooseStart(deviceUtc, ReadStateFile(stateFilePath), ReadCopy(copy));
        highWaterUtc = baseUtc;
        // Local time keeps the zone offset of the start for the whole run, as the device's own
        // time at start plus elapsed time would; the next run takes up a new zone or summer time.
        zoneOffset = kind == DateTimeKind.Utc ? TimeSpan.Zero : baseUtc.ToLocalTime() - baseUtc;
        elapsedAtStart = this.elapsed.Elapsed;
        elapsedAtLastPersist = elapsedAtStart;
        log?.Invoke("Clock: " + note);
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
                    WriteStateFile(MarkAt(now, sinceStart).Format());
                    elapsedAtLastPersist = sinceStart;
                }
                return ToLocal(now);
            }
        }
    }

    /// <summary>The mark for this moment, in its text form.</summary>
    public string CurrentMark()
    {
        lock (gate)
        {
            return MarkNow().Format();
        }
    }

    /// <summary>
    /// The mark for this moment written into <paramref name="destination"/>; false when it does not fit.
    /// A store writes it beside each of its changes, so this allocates nothing.
    /// </summary>
    public bool TryFormatCurrentMark(Span<char> destination, out int charsWritten)
    {
        lock (gate)
        {
            return MarkNow().TryFormat(destination, out charsWritten);
        }
    }

    /// <summary>Writes the mark to both places. Now keeps working afterwards.</summary>
    public void Dispose()
    {
        string mark;
        lock (gate)
        {
            if (disposed)
            {
                return;
            }
            disposed = true;
            mark = MarkNow().Format();
            WriteStateFile(mark);
        }
        // Outside the lock: a store that writes the mark with its changes asks this clock for it.
        copy?.Write(mark);
    }

    private (DateTime Start, string Note) ChooseStart(DateTime deviceUtc, ClockMark? fromFile, ClockMark? fromCopy)
    {
        ClockMark?[] marks = [fromFile, fromCopy];
        DateTime? sameBoot = null;
        if (bootAtStart is BootReading boot)
        {
            foreach (ClockMark? candidate in marks)
            {
                if (candidate is ClockMark mark && mark.BootId == boot.BootId && mark.SinceBoot <= boot.SinceBoot)
                {
                    DateTime start = AddClamped(mark.Utc, boot.SinceBoot - mark.SinceBoot);
                    sameBoot = sameBoot is DateTime other && other > start ? other : start;
                }
            }
        }
        if (sameBoot is DateTime fromBoot)
        {
            TimeSpan deviceLead = deviceUtc - fromBoot;
            return (fromBoot, Math.Abs(deviceLead.TotalMinutes) < 1
                ? "same boot as the mark; the time since it is taken from the boot clock"
                : $"same boot as the mark; the time since it is taken from the boot clock, not from the device clock, which is {Describe(deviceLead)} {(deviceLead > TimeSpan.Zero ? "ahead" : "behind")}");
        }

        ClockMark? latest = null;
        foreach (ClockMark? candidate in marks)
        {
            if (candidate is ClockMark mark && (latest is not ClockMark best || mark.Utc > best.Utc))
            {
                latest = mark;
            }
        }
        if (latest is not ClockMark found)
        {
            return (deviceUtc, "no mark yet; starting at the device time");
        }
        TimeSpan lead = found.Utc - deviceUtc;
        if (lead <= TimeSpan.Zero)
        {
            return (deviceUtc, "a new boot since the mark; the device time is past it and is used");
        }
        if (lead <= TrustedMarkLead)
        {
            return (found.Utc, $"a new boot since the mark; the device clock is {Describe(lead)} behind it, so the mark is kept");
        }
        return (deviceUtc, $"the mark is {Describe(lead)} ahead of the device clock after a new boot; it comes from a clock once wound forward and is let go, the device time is used");
    }

    private static string Describe(TimeSpan span)
    {
        // To the minute: the wall and boot clocks drift apart by milliseconds, which must not turn "1 day" into "24 hours".
        span = TimeSpan.FromMinutes(Math.Round(span.Duration().TotalMinutes));
        (double amount, string unit) = span.TotalDays >= 1 ? (span.TotalDays, "day") : span.TotalHours >= 1 ? (span.TotalHours, "hour") : (span.TotalMinutes, "minute");
        string number = amount.ToString(amount >= 10 ? "0" : "0.#", System.Globalization.CultureInfo.InvariantCulture);
        return number == "1" ? $"1 {unit}" : $"{number} {unit}s";
    }

    private ClockMark MarkNow()
    {
        TimeSpan sinceStart = elapsed.Elapsed;
        return MarkAt(Advance(sinceStart), sinceStart);
    }

    private ClockMark MarkAt(DateTime nowUtc, TimeSpan sinceStart) =>
        bootAtStart is BootReading boot
            ? new ClockMark(nowUtc, boot.BootId, boot.SinceBoot + (sinceStart - elapsedAtStart))
            : new ClockMark(nowUtc, null, TimeSpan.Zero);

    private DateTime Advance(TimeSpan sinceStart)
    {
        DateTime now = AddClamped(baseUtc, sinceStart - elapsedAtStart);
        // Only a faulty elapsed source could step back; the clock still must not.
        if (now > highWaterUtc)
        {
            highWaterUtc = now;
        }
        return highWaterUtc;
    }

    private DateTime ToLocal(DateTime utc) =>
        DateTime.SpecifyKind(zoneOffset > TimeSpan.Zero && utc.Ticks > DateTime.MaxValue.Ticks - zoneOffset.Ticks ? DateTime.MaxValue : utc + zoneOffset, kind);

    private static DateTime AddClamped(DateTime start, TimeSpan amount) =>
        amount <= TimeSpan.Zero ? start
        : amount.Ticks >= DateTime.MaxValue.Ticks - start.Ticks ? DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc)
        : start + amount;

    private static ClockMark? ReadCopy(IClockMarkCopy? copy)
    {
        try
        {
            return ClockMark.Parse(copy?.Read());
        }
        catch (Exception e) when (e is IOException or InvalidOperationException)
        {
            return null;
        }
    }

    private static ClockMark? ReadStateFile(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length > MaxStateFileLength)
            {
                return null;
            }
            return ClockMark.Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    private void WriteStateFile(string mark)
    {
        string temp = stateFilePath + ".tmp";
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(stateFilePath));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
            byte[] bytes = Encoding.UTF8.GetBytes(mark + "\n");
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
            // The mark is a safeguard only; the copy and the next write carry it on, and the game
            // carries on either way.
        }
    }
}
