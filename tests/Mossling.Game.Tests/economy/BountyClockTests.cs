using Mossling.Engine;
using Mossling.Engine.Json;
using Mossling.Game.Tests.core;
using Mossling.Game.Tests.scenes;
using Mossling.Game.Tests.Support;

namespace Mossling.Game.Tests.economy;

/// <summary>
/// The coin bounty's clock on the real scenes: won on the hub, counted down on its badge, resumed
/// by the tamper-resistant clock after a restart or ended, and the gauge's pace while it runs.
/// </summary>
public sealed class BountyClockTests : IDisposable
{
    private static readonly DateTime Day = new(2026, 3, 14, 0, 0, 0, DateTimeKind.Local);

    private MachineRuns? machine;

    // The fairy has been this hour, so a focus gain runs the whole refresh.
    private static SaveData Returning() => new() { Coins = 100, PrimeraVez = true, Regalo = true, Day = HubSession.StartDay, LastHourFairy = 20 };

    /// <summary>One machine whose clocks start at <paramref name="at"/> on the test's day.</summary>
    private MachineRuns Machine(TimeSpan at) => machine ??= new MachineRuns("bounty", Day + at);

    private static string Label(int multiplier) => multiplier + "x 30m";

    /// <summary>What the player sees of the bounty: the badge's text, or "hidden".</summary>
    private static string Badge(Hearth hearth) => hearth.bountyTextObj!.ActiveSelf ? hearth.bountyText!.Value : "hidden";

    /// <summary>The badge and the gauge's seconds per tick.</summary>
    private static string Pace(Hearth hearth) => Badge(hearth) + ", " + hearth.maxTimer + " s";

    /// <summary>A fresh hub past its refresh; coarser frames where half an hour of play is run.</summary>
    private static HubSession OpenHub(out Hearth hearth, float frameSeconds = 1f / 60f)
    {
        var hub = new HubSession(Returning());
        hearth = hub.Manager.hearthScript!;
        hub.Game.Host.FrameSeconds = frameSeconds;
        hub.Game.Advance(0.5f);
        return hub;
    }

    /// <summary>A bounty of <paramref name="multiplier"/> won on the hub at <paramref name="at"/>, and the game quit.</summary>
    private void WinAndQuit(TimeSpan at, int multiplier)
    {
        using var hub = new HubSession(Returning(), host: Machine(at).NewRun());
        hub.Game.Advance(0.5f);
        hub.Manager.hearthScript!.StartCoinsBounty(multiplier, Label(multiplier));
        hub.Engine.NotifyQuit();
    }

    // Won at one time, the game closed, the animal scene opened at another; then, a moment after
    // its refresh: the badge, the gauge's seconds per tick, whether the tips opened, what was logged.
    [Theory]
    [InlineData("12:40", 5, "12:50", "5x20m, 1 s, tips", "20 timeRemaining")]
    [InlineData("12:40", 5, "13:05", "5x5m, 1 s, tips", "5 timeRemaining")]
    [InlineData("12:40", 5, "13:15", "hidden, 5 s, no tips", "5 timeRemaining")]
    [InlineData("09:10", 2, "09:30", "2x10m, 2.5 s, tips", null)]
    [InlineData("09:10", 2, "09:45", "hidden, 5 s, tips", null)]
    // Late in the hour it was won in, the bounty still runs for what is left of its half hour.
    [InlineData("10:40", 3, "10:55", "3x15m, 1.6 s, tips", "15 timeRemaining")]
    [InlineData("10:40", 3, "10:59", "3x11m, 1.6 s, tips", "11 timeRemaining")]
    public void A_bounty_won_before_a_restart_is_resumed_for_what_is_left_or_ended(string won, int multiplier, string opened, string seen, string? logged)
    {
        WinAndQuit(TimeSpan.Parse(won), multiplier);
        machine!.Pass(Day + TimeSpan.Parse(opened) - machine.Device.Now);

        using var run = new AnimalSceneRun(host: machine.NewRun(), tips: true);
        run.Game.Advance(1.3f);
        Hearth hearth = run.Engine.FindObjectOfType<Hearth>()!;
        bool tips = HubSession.IsOpen(hearth.MenuTip);
        Assert.Equal(seen, $"{Pace(hearth)}, {(tips ? "tips" : "no tips")}");
        Assert.Equal(!seen.StartsWith("hidden"), Stored(run.Engine).CoinsBounty);
        Assert.True(run.Engine.Log.Contains("CoinsBounty count"));
        if (logged is not null)
        {
            Assert.True(run.Engine.Log.Contains(logged), string.Join("\n", run.Engine.Log.Lines.TakeLast(12)));
            Assert.True(run.Engine.Log.Contains("CoinsBounty count Hour"));
        }
    }

    // A device clock moved between runs neither ends the bounty early nor stretches it: five real
    // minutes after a win at 12:40 leave 25 of its 30 whatever the clock on the wall says.
    [Theory]
    [InlineData(60)]
    [InlineData(-60)]
    [InlineData(24 * 60)]
    public void A_device_clock_moved_between_runs_leaves_the_bounty_its_real_time(int movedMinutes)
    {
        WinAndQuit(TimeSpan.Parse("12:40"), 5);
        machine!.Pass(TimeSpan.FromMinutes(5));
        machine.Device.Advance(TimeSpan.FromMinutes(movedMinutes));

        using var run = new AnimalSceneRun(host: machine.NewRun());
        run.Game.Advance(1.3f);
        Hearth hearth = run.Engine.FindObjectOfType<Hearth>()!;
        Assert.Equal("5x25m, 1 s", Pace(hearth));
        Assert.True(Stored(run.Engine).CoinsBounty);
    }

    [Fact]
    public void A_won_bounty_counts_its_badge_down_a_minute_at_a_time_and_ends_after_half_an_hour()
    {
        using HubSession hub = OpenHub(out Hearth hearth, 0.05f);
        Assert.Equal("hidden", Badge(hearth));

        hearth.StartCoinsBounty(3, Label(3));
        var seen = new List<string> { Badge(hearth) };
        hub.Game.Advance(0.15f);
        seen.Add(Badge(hearth));
        Assert.Equal(1.6f, hearth.maxTimer);
        for (int minute = 1; minute <= 30; minute++)
        {
            hub.Game.Advance(60f);
            seen.Add(Badge(hearth));
        }

        string[] expected = [.. Enumerable.Range(1, 31).Reverse().Select(n => $"3x{n}m"), "hidden"];
        Assert.Equal(expected, seen);
        Assert.Equal((Hearth.BasePeriod, -1), (hearth.maxTimer, hearth.valueToAddDiamons));
        Assert.False(hub.Stored.CoinsBounty);
        Assert.True(hub.Engine.Log.Contains("Renew BOunty Values++++++"));
    }

    [Fact]
    public void A_second_bounty_won_while_one_runs_replaces_it_with_a_single_countdown()
    {
        using HubSession hub = OpenHub(out Hearth hearth, 0.05f);
        hearth.StartCoinsBounty(3, Label(3));
        hub.Game.Advance(5 * 60f);
        hub.Engine.Log.Clear();

        hearth.StartCoinsBounty(5, Label(5));
        var seen = new List<string> { Badge(hearth) };
        hub.Game.Advance(0.15f);
        seen.Add(Badge(hearth));
        hub.Game.Advance(60f);
        seen.Add(Badge(hearth));
        // Past the first bounty's end: the second one runs on.
        hub.Game.Advance(25 * 60f);
        seen.Add(Pace(hearth));
        hub.Game.Advance(4 * 60f);
        seen.Add(Pace(hearth));

        Assert.Equal(["5x31m", "5x30m", "5x29m", "5x4m, 1 s", "hidden, 5 s"], seen);
        Assert.Equal(1, hub.Engine.Log.Count("Renew BOunty Values++++++"));
    }

    [Fact]
    public void A_bounty_runs_on_across_a_restart_of_the_hub_and_its_end_is_kept()
    {
        WinAndQuit(TimeSpan.FromHours(20), 2);
        // Ten minutes of it on the hub, the game closed for five, then opened again.
        machine!.Pass(TimeSpan.FromMinutes(10));
        machine.Pass(TimeSpan.FromMinutes(5));
        var seen = new List<string>();
        using (var hub = new HubSession(host: machine.NewRun()))
        {
            Hearth hearth = hub.Manager.hearthScript!;
            hub.Game.Host.FrameSeconds = 0.05f;
            hub.Game.Advance(0.6f);
            seen.Add(Pace(hearth));
            hub.Game.Advance(15 * 60f);
            seen.Add(Pace(hearth));
            Assert.False(hub.Stored.CoinsBounty);
            hub.Engine.NotifyQuit();
        }
        using (var hub = new HubSession(host: machine.NewRun()))
        {
            hub.Game.Advance(1f);
            seen.Add(Pace(hub.Manager.hearthScript!));
        }

        Assert.Equal(["2x15m, 2.5 s", "hidden, 5 s", "hidden, 5 s"], seen);
    }

    // Ten coins and a half's worth of ticks at the pace of each multiplier: the bank holds ten.
    [Theory]
    [InlineData(0, 10.5 * 24 * 5)]
    [InlineData(2, 10.5 * 24 * 2.5)]
    [InlineData(3, 10.5 * 24 * 1.6)]
    [InlineData(5, 10.5 * 24 * 1)]
    public void A_bounty_fills_the_bank_as_many_times_faster_as_its_multiplier_says(int multiplier, float seconds)
    {
        using HubSession hub = OpenHub(out Hearth hearth);
        if (multiplier > 0)
        {
            hearth.StartCoinsBounty(multiplier, Label(multiplier));
        }
        hub.Game.Advance(seconds);
        Assert.Equal(10, hub.Engine.Prefs.GetInt(PrefKeys.BagCoins, -1));
    }

    [Fact]
    public void A_bounty_that_ran_out_while_the_game_was_away_hides_its_badge_when_the_focus_comes_back()
    {
        using HubSession hub = OpenHub(out Hearth hearth);
        hearth.StartCoinsBounty(5, Label(5));
        hub.Game.Advance(0.2f);

        hub.Engine.NotifyFocus(false);
        // Asleep: no frames run, the clocks move on.
        hub.Game.Host.Clock.Advance(TimeSpan.FromMinutes(45));
        hub.Engine.NotifyFocus(true);
        hub.Game.Advance(0.2f);

        Assert.Equal("hidden, 5 s", Pace(hearth));
        Assert.False(hub.Stored.CoinsBounty);
    }

    private static SaveData Stored(GameEngine engine) => JsonRecord.FromJson<SaveData>(engine.Prefs.GetString(PrefKeys.Save));

    public void Dispose() => machine?.Dispose();
}
