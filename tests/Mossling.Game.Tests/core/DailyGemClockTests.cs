using Mossling.Engine.Clocks;
using Mossling.Engine.Hosting;

namespace Mossling.Game.Tests.core;

/// <summary>
/// The daily gem over several runs of the game on one machine, under the real tamper-resistant
/// clock: one data folder, one device clock a person may move, one boot clock nobody can.
/// </summary>
public sealed class DailyGemClockTests : IDisposable
{
    private static readonly DateTime March14 = new(2026, 3, 14, 20, 0, 0, DateTimeKind.Local);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "mossling-gem-clock-" + Guid.NewGuid().ToString("N"));
    private readonly ManualClock device = new(March14);
    private readonly ManualBootClock boot = new();

    public static TheoryData<string, double, double, bool, bool> Changes => new()
    {
        // What happens between the runs: device clock moved (days), real time passed (hours), a reboot; whether a gem is offered.
        { "device a day ahead, same boot", 1, 0.5, false, false },
        { "device three days ahead, same boot", 3, 0.5, false, false },
        // A year and a day: a year exactly lands on the same day of the month, which offers no gem anyway.
        { "device a year and a day ahead, same boot", 366, 0.5, false, false },
        { "device a day back, same boot", -1, 0.5, false, false },
        { "a real day, same boot", 1, 24, false, true },
        { "a real day, device set back a day", -1, 24, false, true },
        { "device a day ahead after a reboot", 1, 0, true, true },
        { "device a day back after a reboot", -1, 0, true, false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_daily_gem_is_offered_again_only_when_a_day_really_passed_or_the_machine_restarted(
        string change, double deviceDays, double realHours, bool reboot, bool offered)
    {
        using (var hub = new HubSession(new SaveData { PrimeraVez = true, Day = 13, Estrellas = 3 }, host: NewRun()))
        {
            Assert.True(HubSession.IsOpen(hub.Manager.StarDayAnim));
            hub.Click("TakeGem");
            Assert.Equal((4, 14), (hub.Stored.Estrellas, hub.Stored.Day));
        }

        device.Advance(TimeSpan.FromDays(deviceDays) + TimeSpan.FromHours(realHours));
        boot.Advance(TimeSpan.FromHours(realHours));
        if (reboot)
        {
            boot.Reboot();
        }

        using (var hub = new HubSession(host: NewRun()))
        {
            Assert.True(offered == HubSession.IsOpen(hub.Manager.StarDayAnim), change);
            Assert.Equal(4, hub.Stored.Estrellas);
        }
    }

    [Fact]
    public void A_clock_moved_forward_leaves_no_future_behind_once_it_is_set_right()
    {
        using (var hub = new HubSession(new SaveData { PrimeraVez = true, Day = 13, Estrellas = 3 }, host: NewRun()))
        {
            hub.Click("TakeGem");
        }

        // A year ahead for one run, then set right again, all in one boot: the game's day stays the real one.
        device.Advance(TimeSpan.FromDays(365));
        using (var hub = new HubSession(host: NewRun()))
        {
            Assert.Equal(14, hub.Manager.DayNow);
        }
        device.Now = March14.AddHours(1);
        boot.Advance(TimeSpan.FromHours(1));
        using (var hub = new HubSession(host: NewRun()))
        {
            Assert.Equal(14, hub.Manager.DayNow);
            Assert.False(HubSession.IsOpen(hub.Manager.StarDayAnim));
        }

        // The next real day brings the next gem.
        device.Advance(TimeSpan.FromDays(1));
        boot.Advance(TimeSpan.FromDays(1));
        using (var hub = new HubSession(host: NewRun()))
        {
            Assert.Equal(15, hub.Manager.DayNow);
            Assert.True(HubSession.IsOpen(hub.Manager.StarDayAnim));
        }
    }

    [Fact]
    public void A_mark_of_9999_is_let_go_after_a_reboot_and_daily_gems_go_on()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(
            Path.Combine(folder, TamperResistantClock.StateFileName),
            new ClockMark(new DateTime(9999, 12, 31, 0, 0, 0, DateTimeKind.Utc), "an-old-boot", TimeSpan.FromHours(1)).Format());

        using var hub = new HubSession(new SaveData { PrimeraVez = true, Day = 31, Estrellas = 3 }, host: NewRun());

        Assert.Equal(14, hub.Manager.DayNow);
        Assert.True(HubSession.IsOpen(hub.Manager.StarDayAnim));
    }

    /// <summary>The next run of the game on this machine's data folder and clocks.</summary>
    private HeadlessHost NewRun() => new(dataFolder: folder, clock: device, boot: boot);

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
