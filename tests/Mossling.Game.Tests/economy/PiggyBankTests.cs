/*
 * Checks how the piggy bank earns coins from time away and from the open hub, and how a claim
 * moves them into the balance. Tests about absence play a first run, quit it, let time pass on the
 * shared machine and start a second run on it. Claim tests seed the bank through the setup
 * callback, go to the hub's main screen where the bank is shown, press the popup's buttons and
 * poll until Hearth stops claiming. Results are read from preferences, the stored record and the
 * visible counters, which must agree.
 */
using Mossling.Content.Kit;
using Mossling.Engine.Hosting;
using Mossling.Game.Tests.core;
using Mossling.Game.Tests.Support;

namespace Mossling.Game.Tests.economy;

/// <summary>The piggy bank on the hub over runs of the game on one machine, under the real tamper-resistant clock.</summary>
public sealed class PiggyBankTests : IDisposable
{
    /// <summary>
    /// Shared by the runs within one test, so that a later run finds what an earlier one stored. It
    /// must outlive those runs and is disposed after the test.
    /// </summary>
    private readonly MachineRuns machine = new("bank", new DateTime(2026, 3, 14, 20, 0, 0, DateTimeKind.Local));

    /// <summary>
    /// A player past the first visit, the welcome gift and today's gem, so no other grant disturbs
    /// the 400 coins.
    /// </summary>
    private static SaveData Returning() => new() { Coins = 400, PrimeraVez = true, Regalo = true, Day = HubSession.StartDay, Locks = [true, false, false, false, false, false] };

    [Theory]
    [InlineData(0, 0, false)]
    // 1 min 59 s rounds to two whole minutes: one coin.
    [InlineData(119, 1, false)]
    [InlineData(120, 1, false)]
    [InlineData(3 * 3600, 90, false)]
    [InlineData(10 * 86400, 100, true)]
    public void The_bank_fills_one_coin_per_two_minutes_away_up_to_a_hundred(int secondsAway, int coins, bool popupOpens)
    {
        // The first run has to quit before time passes, so that the second has a moment of leaving
        // to measure from.
        Quit(FirstRun());
        Away(TimeSpan.FromSeconds(secondsAway));

        using var hub = new HubSession(host: NewRun());
        // The default of -1 tells a missing key from a bank stored as empty.
        Assert.Equal(coins, hub.Engine.Prefs.GetInt(PrefKeys.BagCoins, -1));
        Assert.Equal(coins.ToString(), hub.Manager.hearthScript!.coinBagCounterText!.Value);
        // Each coin still missing stands for 120 seconds: 90 coins leave 10 * 120 = 1200 seconds,
        // and a full bank leaves 0.
        Assert.Equal((100 - coins) * 120, hub.Engine.Prefs.GetInt(PrefKeys.BankSecondsRemaining, -1));
        Assert.Equal(popupOpens, HubSession.IsOpen(hub.Object("PopPigCoins").GetComponent<Engine.Animation.Animator>()));
    }

    [Theory]
    [InlineData(10)]
    [InlineData(-1)]
    public void A_device_clock_moved_between_runs_fills_nothing(int days)
    {
        Quit(FirstRun());
        // Moves only the device's clock, unlike Away. Ten days passed through Away fill the bank,
        // while the same ten days here must pay nothing.
        machine.Device.Advance(TimeSpan.FromDays(days));

        using var hub = new HubSession(host: NewRun());
        Assert.Equal(0, hub.Engine.Prefs.GetInt(PrefKeys.BagCoins, -1));
    }

    [Fact]
    public void Launch_with_a_start_and_a_focus_gain_counts_the_absence_once_and_a_later_absence_counts_too()
    {
        Quit(FirstRun());
        Away(TimeSpan.FromMinutes(20));

        using var hub = new HubSession(host: NewRun());
        // The start has already paid 20 / 2 = 10 coins, so a focus gain with no loss before it
        // must not pay them again.
        hub.Engine.NotifyFocus(true);
        hub.Game.Advance(0.2f);
        Assert.Equal(10, hub.Engine.Prefs.GetInt(PrefKeys.BagCoins, -1));

        hub.Engine.NotifyFocus(false);
        Away(TimeSpan.FromMinutes(8));
        hub.Engine.NotifyFocus(true);
        // The second gain in a row has no new absence behind it: 8 minutes add 4 coins to the 10,
        // giving 14 and not 18.
        hub.Engine.NotifyFocus(true);
        Assert.Equal(14, hub.Engine.Prefs.GetInt(PrefKeys.BagCoins, -1));
        Assert.Equal("14", hub.Manager.hearthScript!.coinBagCounterText!.Value);
    }

    [Fact]
    public void A_claim_through_the_bank_flies_every_coin_to_the_counter_and_empties_the_bank()
    {
        using var hub = new HubSession(Returning(), setup: e => e.Prefs.SetInt(PrefKeys.BagCoins, 30), host: NewRun());
        Hearth hearth = hub.Manager.hearthScript!;
        hub.Go(7);
        hub.Click("PiggyBankButton");
        Assert.Equal("30", hub.Object("RewardedCoins").GetComponent<Engine.UI.Text>()!.Value);
        Assert.False(hub.Object("ClaimDouble").ActiveSelf);
        hub.Click("ClaimCoins");
        Assert.True(hearth.Claiming);
        Assert.True(hub.Object("BankLock").ActiveSelf);

        // The claim runs over many frames, so the balances are compared only once Claiming has
        // dropped, with a limit of 10 seconds of waiting.
        Assert.True(hub.Game.Host.RunUntil(() => !hearth.Claiming, 10f));
        Assert.Equal(430, hub.Stored.Coins);
        Assert.Equal(("430", "0"), (hearth.heartText!.Value, hearth.coinBagCounterText!.Value));
        Assert.Equal(0, hub.Engine.Prefs.GetInt(PrefKeys.BagCoins, -1));
        Assert.False(hub.Engine.Prefs.HasKey(PrefKeys.HearthCoins));
        Assert.False(hub.Object("BankLock").ActiveSelf);
        // The flying coins come from a pool, and one left active would stay on screen after the
        // claim.
        Assert.DoesNotContain(hearth.poolCoin, c => c.ActiveSelf);
    }

    [Theory]
    [InlineData("ClaimCoins", 30, 430)]
    [InlineData("ClaimDouble", 100, 600)]
    public void A_game_stopped_at_any_moment_of_a_claim_has_every_coin_once_and_the_record_is_saved_once(string button, int bank, int coinsAfter)
    {
        var sdk = new RecordingAdSdk { IsRewardedVideoAvailable = true };
        string folder = Path.Combine(Path.GetTempPath(), "mossling-test-" + Guid.NewGuid().ToString("N"));
        var real = new Engine.Storage.SqlitePreferenceStore(folder);
        // The wrapper calls back after writes, while the test keeps the inner store to read the
        // bank directly and to dispose it itself.
        var store = new WatchedStore(real);
        var moments = new List<(int Coins, int Bank)>();
        var shown = new List<string>();
        try
        {
            using var hub = new HubSession(Returning(), setup: e =>
            {
                KitObject.UseSdk(e, () => sdk);
                e.Prefs.SetInt(PrefKeys.BagCoins, bank);
            }, host: new HeadlessHost(store, folder));
            Hearth hearth = hub.Manager.hearthScript!;
            hub.Go(7);
            hub.Click("PiggyBankButton");
            // Saves made while starting and opening the popup are counted here and subtracted
            // later, leaving only those of the claim.
            int savesBefore = hub.Engine.Log.Lines.Count(l => l == "Save");
            // Every moment the store is durable is one where the game could have been stopped.
            store.AfterWrite = () => moments.Add((hub.Stored.Coins, real.GetInt(PrefKeys.BagCoins, -1)));
            hub.Click(button);
            if (button == "ClaimDouble")
            {
                sdk.Fire("rewarded");
                sdk.Fire("closed");
            }
            Assert.True(hub.Game.Host.RunUntil(() =>
            {
                // Sampled at each poll, before the end test, so both the starting value and the
                // final one are recorded.
                shown.Add(hearth.heartText!.Value);
                return !hearth.Claiming;
            }, 15f));
            // Detached before the hub is torn down, so that writes made on closing do not count as
            // moments of the claim.
            store.AfterWrite = null;

            Assert.Equal(1, hub.Engine.Log.Lines.Count(l => l == "Save") - savesBefore);
            Assert.Equal(coinsAfter, hub.Stored.Coins);
            Assert.Equal(("0", coinsAfter.ToString()), (hearth.coinBagCounterText!.Value, hearth.heartText!.Value));
            // The counter climbs with the coins as they land, from the balance before to the one after.
            Assert.Equal("400", shown[0]);
            // Counts both ends: from 400 to 430 there are 31 different values, and from 400 to 600
            // there are 201. A counter that jumped by more than one coin would show fewer.
            Assert.Equal(coinsAfter - 400 + 1, shown.Distinct().Count());
        }
        finally
        {
            // The hub was disposed on leaving the try block. The store goes next, because the
            // folder cannot be relied on to delete while its database is open.
            real.Dispose();
            Directory.Delete(folder, recursive: true);
        }

        Assert.NotEmpty(moments);
        // Before the claim the coins are in the bank; from the first moment after, in the balance and the bank is empty.
        Assert.All(moments, m => Assert.True(m == (400, bank) || m == (coinsAfter, 0), $"{m.Coins} coins with {m.Bank} in the bank"));
        Assert.Equal((coinsAfter, 0), moments[^1]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Coins_fly_only_over_the_screen_that_shows_the_bank_and_are_paid_either_way(bool onMainScreen)
    {
        // One coin short of full, so a single filling of the heart both sends a coin and opens the
        // popup, without a visit to the main screen.
        using var hub = new HubSession(Returning(), setup: e => e.Prefs.SetInt(PrefKeys.BagCoins, 99), host: NewRun());
        Hearth hearth = hub.Manager.hearthScript!;
        if (onMainScreen)
        {
            hub.Go(7);
        }
        bool flew = false;
        // Looks for a flying coin on each poll, since the coins are gone again by the time the
        // wait ends. ActiveInHierarchy also requires the coin's parents to be active.
        bool Watch(Func<bool> done)
        {
            flew |= hearth.poolCoin.Exists(c => c.ActiveInHierarchy);
            return done();
        }

        // The heart's next coin fills the bank, whose popup opens on the title as well.
        Assert.True(hub.Game.Host.RunUntil(() => Watch(() => hearth.bagCoins == 100), hearth.maxTimer * hearth.sliderHearth!.MaxValue + 1f));
        hub.Game.Advance(1f);
        Assert.Equal(onMainScreen, flew);
        // Cleared so that the second check judges the claim's coins alone and not the one that
        // filled the bank.
        flew = false;
        hub.Click("ClaimCoins");
        Assert.True(hub.Game.Host.RunUntil(() => Watch(() => !hearth.Claiming), 15f));

        Assert.Equal(onMainScreen, flew);
        Assert.Equal(500, hub.Stored.Coins);
        Assert.Equal("500", hearth.heartText!.Value);
        Assert.Equal("0", hearth.coinBagCounterText!.Value);
    }

    /// <summary>
    /// A full bank of 100 pays double, 400 + 200 = 600. When the video closes without a reward, the
    /// balance and the bank both stay as they were.
    /// </summary>
    [Theory]
    [InlineData(new[] { "rewarded", "closed" }, 600, 0)]
    [InlineData(new[] { "closed" }, 400, 100)]
    public void The_double_claim_pays_200_only_for_a_video_watched_to_the_end(string[] callbacks, int coins, int bankAfter)
    {
        var sdk = new RecordingAdSdk { IsRewardedVideoAvailable = true };
        using var hub = new HubSession(Returning(), setup: e =>
        {
            KitObject.UseSdk(e, () => sdk);
            e.Prefs.SetInt(PrefKeys.BagCoins, 100);
        }, host: NewRun());
        Hearth hearth = hub.Manager.hearthScript!;
        hub.Go(7);
        hub.Click("PiggyBankButton");
        hub.Click("ClaimDouble");
        Assert.Equal(1, sdk.Count("ShowRewardedVideo"));

        foreach (string callback in callbacks)
        {
            sdk.Fire(callback);
        }
        // Gives the callbacks some frames to take effect, because the wait below would end at once
        // if Claiming were not yet set.
        hub.Game.Advance(0.2f);
        Assert.True(hub.Game.Host.RunUntil(() => !hearth.Claiming, 15f));
        Assert.Equal(coins, hub.Stored.Coins);
        Assert.Equal(bankAfter, hub.Engine.Prefs.GetInt(PrefKeys.BagCoins, -1));
    }

    [Fact]
    public void The_open_hub_drops_a_coin_into_the_bank_each_time_the_heart_fills()
    {
        using var hub = new HubSession(Returning(), host: NewRun());
        Hearth hearth = hub.Manager.hearthScript!;
        // The heart fills after maxTimer times the slider's maximum, and the extra second leaves
        // room for the coin to be counted without reaching a second filling.
        hub.Game.Advance(hearth.maxTimer * hearth.sliderHearth!.MaxValue + 1f);
        Assert.Equal(1, hub.Engine.Prefs.GetInt(PrefKeys.BagCoins, -1));
        Assert.Equal("1", hearth.coinBagCounterText!.Value);
    }

    [Theory]
    [InlineData("")]
    [InlineData("yesterday")]
    [InlineData("9223372036854775807")]
    public void An_unreadable_moment_pays_nothing_and_the_bank_keeps_its_coins(string moment)
    {
        using var hub = new HubSession(setup: e =>
        {
            e.Prefs.SetInt(PrefKeys.BagCoins, 12);
            e.Prefs.SetString(PrefKeys.HearthCoins, moment);
        }, host: NewRun());
        Assert.Equal(12, hub.Engine.Prefs.GetInt(PrefKeys.BagCoins, -1));
    }

    private HubSession FirstRun() => new(Returning(), host: NewRun());

    private static void Quit(HubSession run)
    {
        using (run)
        {
            // Quit is announced while the engine is still alive, and the using block then releases
            // the run even if that throws.
            run.Engine.NotifyQuit();
        }
    }

    private void Away(TimeSpan span) => machine.Pass(span);

    private HeadlessHost NewRun() => machine.NewRun();

    public void Dispose() => machine.Dispose();
}
