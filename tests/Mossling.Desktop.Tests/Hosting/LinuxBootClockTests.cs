/*
 * Reads the boot clock twice and compares it with the kernel's own boot id: the id must hold still
 * while the time since boot moves on.
 */
using Mossling.Desktop.Hosting;
using Mossling.Engine.Clocks;
using Xunit;

namespace Mossling.Desktop.Tests.Hosting;

public class LinuxBootClockTests
{
    [SkippableFact]
    public void It_reads_this_boot_and_a_boot_clock_that_runs()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the boot identity is read from Linux's /proc");
        var clock = new LinuxBootClock();

        Assert.True(clock.TryRead(out BootReading first));
        // Without a pause the two readings could be equal and fail the strict comparison below.
        Thread.Sleep(20);
        Assert.True(clock.TryRead(out BootReading second));

        Assert.Equal(File.ReadAllText("/proc/sys/kernel/random/boot_id").Trim(), first.BootId);
        Assert.Equal(first.BootId, second.BootId);
        Assert.True(second.SinceBoot > first.SinceBoot && first.SinceBoot > TimeSpan.Zero);
    }
}
