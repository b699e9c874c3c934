/*
 * Checks the clock against an elapsed-time source and a device clock that the tests move by hand,
 * plus a mark kept in a state file. Each clock built stands for one run of the game: elapsed time
 * alone moves it during the run, Dispose writes the mark, and the next run starts from the later
 * of mark and device time. xUnit creates a new instance for each test case, so the folder and both
 * sources start fresh.
 */
using Mossling.Engine.Clocks;
using Xunit;

namespace Mossling.Engine.Tests.Clocks;

public sealed class TamperResistantClockTests : IDisposable
{
    private static readonly DateTime Bedtime = new(2024, 3, 9, 19, 30, 0);

    private readonly string root = Path.Combine(Path.GetTempPath(), "mossling-clock-" + Guid.NewGuid().ToString("N"));
    private readonly ManualClock device = new(Bedtime);
    /// <summary>
    /// Runs within one test share this source and its total is not reset between them, so a new
    /// clock has to count from the reading at its own start.
    /// </summary>
    private readonly ManualElapsedSource elapsed = new();

    // In a folder that does not exist yet: persisting has to create it.
    private string StatePath => Path.Combine(root, "state", "clock");

    public void Dispose()
    {
        // A test that never persists leaves no folder, and Directory.Delete throws on a missing
        // path.
        if (Directory.Exists(root))
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void WithoutStateStartsAtDeviceTimeAndAdvancesWithElapsedTime()
    {
        using TamperResistantClock clock = Start();

        Assert.Equal(Bedtime, clock.Now);
        elapsed.Advance(TimeSpan.FromHours(9.5));
        Assert.Equal(Bedtime.AddHours(9.5), clock.Now);
    }

    [Theory]
    [InlineData(-3.0)]
    [InlineData(-0.01)]
    [InlineData(5.0)]
    public void DeviceClockChangesDuringARunDoNotMoveIt(double hours)
    {
        using TamperResistantClock clock = Start();
        elapsed.Advance(TimeSpan.FromMinutes(10));

        device.Advance(TimeSpan.FromHours(hours));

        Assert.Equal(Bedtime.AddMinutes(10), clock.Now);
    }

    [Fact]
    public void SettingTheDeviceClockBackBetweenRunsDoesNotMoveItBack()
    {
        // The inner scope disposes the first clock, which writes the 20:30 mark, before the device
        // goes back to 17:30 and the second clock starts.
        using (TamperResistantClock first = Start())
        {
            elapsed.Advance(TimeSpan.FromHours(1));
            Assert.Equal(Bedtime.AddHours(1), first.Now);
        }
        Assert.False(File.Exists(StatePath + ".tmp"));

        device.Now = Bedtime.AddHours(-2);
        using TamperResistantClock second = Start();

        Assert.Equal(Bedtime.AddHours(1), second.Now);
        elapsed.Advance(TimeSpan.FromMinutes(5));
        Assert.Equal(Bedtime.AddHours(1).AddMinutes(5), second.Now);
    }

    [Fact]
    public void DeviceTimeAheadOfTheMarkIsUsed()
    {
        using (TamperResistantClock first = Start())
        {
            elapsed.Advance(TimeSpan.FromHours(1));
        }

        device.Now = Bedtime.AddDays(1);
        using TamperResistantClock second = Start();

        Assert.Equal(Bedtime.AddDays(1), second.Now);
    }

    [Fact]
    public void MarkIsPersistedAfterThirtySecondsWithoutDispose()
    {
        TamperResistantClock crashed = Start();
        elapsed.Advance(TimeSpan.FromSeconds(29));
        // Now is the only member called here, so the write must be done by the time it returns: no
        // file at 29 seconds, one at 31.
        _ = crashed.Now;
        Assert.False(File.Exists(StatePath));

        elapsed.Advance(TimeSpan.FromSeconds(2));
        DateTime reported = crashed.Now;
        Assert.True(File.Exists(StatePath));

        // The run ends without Dispose; the next one still honours what was reported.
        device.Now = Bedtime.AddHours(-1);
        using TamperResistantClock next = Start();
        Assert.Equal(reported, next.Now);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not a time")]
    [InlineData("2024-13-45T99:00:00.0000000")]
    [InlineData("\0\0\0\0")]
    public void DamagedStateFileMeansNoMarkAndIsRepaired(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(StatePath)!);
        File.WriteAllText(StatePath, content);

        using (TamperResistantClock clock = Start())
        {
            Assert.Equal(Bedtime, clock.Now);
            elapsed.Advance(TimeSpan.FromMinutes(20));
        }

        // The device reads 19:30 again, so 19:50 can only come from the mark that replaced the
        // damaged content.
        device.Now = Bedtime;
        using TamperResistantClock next = Start();
        Assert.Equal(Bedtime.AddMinutes(20), next.Now);
    }

    [Fact]
    public void StateFileThatIsAFolderIsTolerated()
    {
        // With a folder at this path the mark can be neither read nor written as a file, yet the
        // clock must start, run and dispose without throwing.
        Directory.CreateDirectory(StatePath);

        using TamperResistantClock clock = Start();
        Assert.Equal(Bedtime, clock.Now);
        elapsed.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal(Bedtime.AddMinutes(1), clock.Now);
    }

    [Fact]
    public void SystemElapsedSourceNeverGoesBack()
    {
        var source = new SystemElapsedSource();

        TimeSpan first = source.Elapsed;
        TimeSpan second = source.Elapsed;

        Assert.True(first >= TimeSpan.Zero);
        // Two reads may fall within the same tick, so equal values pass.
        Assert.True(second >= first);
        Assert.Equal(OperatingSystem.IsLinux(), source.CountsSuspendedTime);
    }

    private TamperResistantClock Start() => new(StatePath, device, elapsed);
}
