using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Mossling.Engine.Clocks;

/// <summary>
/// Elapsed time on the machine's monotonic clock. On Linux it reads CLOCK_BOOTTIME, which keeps
/// counting while the machine is suspended: the game runs all night and a laptop lid closed at
/// bedtime must not stop the night's clock. Elsewhere, or if that call fails, it uses
/// <see cref="Stopwatch"/>.
/// </summary>
public sealed partial class SystemElapsedSource : IElapsedSource
{
    private const int ClockBootTime = 7;

    private readonly Lock gate = new();
    private readonly long bootTicksAtStart;
    private bool useBootTime;
    private long stopwatchStart;
    private TimeSpan stopwatchOffset;
    private TimeSpan last;

    public SystemElapsedSource()
    {
        if ((OperatingSystem.IsLinux() || OperatingSystem.IsAndroid()) && TryReadBootTime(out long ticks))
        {
            useBootTime = true;
            bootTicksAtStart = ticks;
        }
        else
        {
            stopwatchStart = Stopwatch.GetTimestamp();
        }
    }

    /// <summary>True while time spent suspended is counted.</summary>
    public bool CountsSuspendedTime
    {
        get
        {
            lock (gate)
            {
                return useBootTime;
            }
        }
    }

    public TimeSpan Elapsed
    {
        get
        {
            lock (gate)
            {
                TimeSpan now;
                if (useBootTime && TryReadBootTime(out long ticks))
                {
                    now = TimeSpan.FromTicks(ticks - bootTicksAtStart);
                }
                else
                {
                    if (useBootTime)
                    {
                        // The boot clock stopped answering: carry on from where it was.
                        useBootTime = false;
                        stopwatchOffset = last;
                        stopwatchStart = Stopwatch.GetTimestamp();
                    }
                    now = stopwatchOffset + Stopwatch.GetElapsedTime(stopwatchStart);
                }

                if (now > last)
                {
                    last = now;
                }
                return last;
            }
        }
    }

    /// <summary>Time since the machine booted, counting suspend (CLOCK_BOOTTIME); false where there is none.</summary>
    public static bool TryReadBootTime(out TimeSpan sinceBoot)
    {
        long ticks = 0;
        bool read = (OperatingSystem.IsLinux() || OperatingSystem.IsAndroid()) && TryReadBootTime(out ticks);
        sinceBoot = TimeSpan.FromTicks(ticks);
        return read;
    }

    private static bool TryReadBootTime(out long ticks)
    {
        try
        {
            if (clock_gettime(ClockBootTime, out Timespec time) == 0)
            {
                ticks = (time.Seconds * TimeSpan.TicksPerSecond) + (time.Nanoseconds / 100);
                return true;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
        }
        ticks = 0;
        return false;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int clock_gettime(int clockId, out Timespec time);

    // struct timespec: time_t and long, both pointer-sized on the Linux ABIs we run on.
    [StructLayout(LayoutKind.Sequential)]
    private struct Timespec
    {
        public nint Seconds;
        public nint Nanoseconds;
    }
}
