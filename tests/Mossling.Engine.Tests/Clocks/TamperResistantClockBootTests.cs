using Mossling.Engine.Clocks;
using Mossling.Engine.Storage;
using Xunit;

namespace Mossling.Engine.Tests.Clocks;

/// <summary>The clock across runs of the game: the boot clock, reboots, both copies of the mark.</summary>
public sealed class TamperResistantClockBootTests : IDisposable
{
    // Far from any change to or from summer time, so a day of real time is a day on the calendar.
    private static readonly DateTime Bedtime = new(2024, 1, 15, 19, 30, 0, DateTimeKind.Local);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "mossling-clock-boot-" + Guid.NewGuid().ToString("N"));
    private readonly ManualClock device = new(Bedtime);
    private readonly ManualBootClock boot = new();
    private readonly List<string> log = new();

    public TamperResistantClockBootTests() => Directory.CreateDirectory(folder);

    private string StatePath => Path.Combine(folder, "clock.state");

    /// <summary>A first run of an hour, ending at 20:30 on the device and on the clock.</summary>
    private DateTime FirstRun()
    {
        DateTime end = default;
        Run(clock =>
        {
            Assert.Equal(Bedtime, clock.Now);
            boot.Advance(TimeSpan.FromHours(1));
            device.Advance(TimeSpan.FromHours(1));
            end = clock.Now;
        });
        Assert.Equal(Bedtime.AddHours(1), end);
        return end;
    }

    [Theory]
    [InlineData(1.0)]
    [InlineData(3.0)]
    [InlineData(365.0)]
    [InlineData(-1.0)]
    [InlineData(-365.0)]
    public void Within_one_boot_the_time_between_runs_comes_from_the_boot_clock_whatever_the_device_says(double deviceDays)
    {
        DateTime end = FirstRun();

        // Ten real minutes pass; meanwhile the device clock is moved.
        boot.Advance(TimeSpan.FromMinutes(10));
        device.Advance(TimeSpan.FromMinutes(10) + TimeSpan.FromDays(deviceDays));

        Run(clock => Assert.Equal(end.AddMinutes(10), clock.Now));
        Assert.Contains(log, l => l.Contains("same boot as the mark", StringComparison.Ordinal) && l.Contains("not from the device clock", StringComparison.Ordinal));

        // The mark left behind is the real time, not the device's.
        Assert.Equal(end.AddMinutes(10).ToUniversalTime(), ClockMark.Parse(File.ReadAllText(StatePath))!.Value.Utc);
    }

    [Fact]
    public void Within_one_boot_a_day_really_passed_is_a_day_passed()
    {
        DateTime end = FirstRun();
        boot.Advance(TimeSpan.FromDays(1));
        device.Advance(TimeSpan.FromDays(1));

        Run(clock => Assert.Equal(end.AddDays(1), clock.Now));
    }

    public static TheoryData<double, double> Reboots => new()
    {
        // Device ahead of the mark: its time is taken.
        { 1.0, 24.0 },
        { 365.0, 365 * 24.0 },
        // Device behind the mark by up to two days: never below the mark.
        { -0.5, 0.0 },
        { -1.9, 0.0 },
    };

    [Theory]
    [MemberData(nameof(Reboots))]
    public void After_a_reboot_the_device_time_is_taken_but_never_below_the_mark(double deviceDays, double expectedHoursAfterMark)
    {
        DateTime end = FirstRun();
        boot.Reboot();
        device.Advance(TimeSpan.FromDays(deviceDays));

        Run(clock => Assert.Equal(end.AddHours(expectedHoursAfterMark), clock.Now));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void Deleting_one_copy_of_the_mark_undoes_nothing(bool deleteFile, bool deleteStoreKey)
    {
        DateTime end = FirstRun();
        if (deleteFile)
        {
            File.Delete(StatePath);
        }
        if (deleteStoreKey)
        {
            using var store = new SqlitePreferenceStore(folder);
            store.DeleteKey(PreferenceClockMark.Key);
        }
        boot.Advance(TimeSpan.FromMinutes(5));
        device.Advance(TimeSpan.FromDays(1));

        Run(clock => Assert.Equal(end.AddMinutes(5), clock.Now));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_mark_far_in_the_future_is_let_go_after_a_reboot(bool inFile, bool inStore)
    {
        string absurd = new ClockMark(new DateTime(9999, 12, 31, 0, 0, 0, DateTimeKind.Utc), "an-old-boot", TimeSpan.FromHours(2)).Format();
        if (inFile)
        {
            File.WriteAllText(StatePath, absurd);
        }
        if (inStore)
        {
            using var store = new SqlitePreferenceStore(folder);
            store.SetString(PreferenceClockMark.Key, absurd);
        }

        Run(clock =>
        {
            Assert.Equal(Bedtime, clock.Now);
            boot.Advance(TimeSpan.FromMinutes(30));
            Assert.Equal(Bedtime.AddMinutes(30), clock.Now);
        });
        Assert.Contains(log, l => l.Contains("is let go", StringComparison.Ordinal));

        // Both copies now hold the real time, so the next boot starts from it too.
        boot.Reboot();
        device.Now = Bedtime.AddHours(1);
        Run(clock => Assert.Equal(Bedtime.AddHours(1), clock.Now));
    }

    [Fact]
    public void A_mark_a_little_ahead_after_a_reboot_is_kept()
    {
        string ahead = new ClockMark(Bedtime.ToUniversalTime().AddDays(1), "an-old-boot", TimeSpan.FromHours(2)).Format();
        File.WriteAllText(StatePath, ahead);

        Run(clock => Assert.Equal(Bedtime.AddDays(1), clock.Now));
    }

    [Fact]
    public void Without_a_boot_clock_every_start_counts_as_a_new_boot()
    {
        DateTime end = FirstRun();
        boot.Available = false;
        device.Advance(TimeSpan.FromDays(1));

        Run(clock => Assert.Equal(end.AddDays(1), clock.Now));
    }

    [Fact]
    public void A_mark_written_by_an_older_version_still_holds()
    {
        File.WriteAllText(StatePath, Bedtime.AddHours(3).ToString("yyyy-MM-ddTHH:mm:ss.fffffff", System.Globalization.CultureInfo.InvariantCulture) + "\n");

        Run(clock => Assert.Equal(Bedtime.AddHours(3), clock.Now));
    }

    [Fact]
    public void Every_change_the_store_commits_carries_the_current_mark()
    {
        using (var store = new SqlitePreferenceStore(folder))
        {
            // Never disposed: the process dies before it could write its mark anywhere itself.
            var clock = new TamperResistantClock(StatePath, device, boot, boot, new PreferenceClockMark(store));
            store.Accompany(PreferenceClockMark.Key, clock.TryFormatCurrentMark);
            boot.Advance(TimeSpan.FromMinutes(7));
            store.SetInt("Anything", 1);
            boot.Advance(TimeSpan.FromMinutes(7));
            store.DeleteAll();
            Assert.Equal(Bedtime.AddMinutes(14).ToUniversalTime(), ClockMark.Parse(store.GetString(PreferenceClockMark.Key))!.Value.Utc);
        }
        Assert.False(File.Exists(StatePath));

        using var reopened = new SqlitePreferenceStore(folder);
        Assert.False(reopened.HasKey("Anything"));
        Assert.Equal(Bedtime.AddMinutes(14).ToUniversalTime(), ClockMark.Parse(reopened.GetString(PreferenceClockMark.Key))!.Value.Utc);
    }

    /// <summary>One run of the game: the store and the clock open, the body plays, both close.</summary>
    private void Run(Action<TamperResistantClock> body)
    {
        using var store = new SqlitePreferenceStore(folder);
        using var clock = new TamperResistantClock(StatePath, device, boot, boot, new PreferenceClockMark(store), log.Add);
        store.Accompany(PreferenceClockMark.Key, clock.TryFormatCurrentMark);
        body(clock);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
