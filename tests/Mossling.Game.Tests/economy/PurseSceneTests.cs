/*
 * Drives the hub, the sound scene and the loading screen through their controls and checks that a
 * balance change reaches the purse, the saved record and the counters alike. Each test subscribes
 * to the purse of the scene's own SaveLoad before acting, so the recorded list holds just the
 * changes that follow. Comparing the whole list also catches a change that is announced twice or
 * split in two.
 */
using Mossling.Game.Tests.core;
using Mossling.Game.Tests.sound;
using Mossling.Game.Tests.Support;

namespace Mossling.Game.Tests.economy;

/// <summary>Balances moved by the real scenes' controls: each change comes from the scene's purse, and every copy follows it.</summary>
public sealed class PurseSceneTests
{
    private static SaveData Returning() => new() { Estrellas = 25, Coins = 400, PrimeraVez = true, Regalo = true, Day = HubSession.StartDay, Locks = [true, false, false, false, false, false] };

    /// <summary>
    /// Records are built by functions because the plays alter them, so a case starts from a fresh
    /// one. The daily gem needs a Day before StartDay, and the welcome gift needs Regalo unset.
    /// </summary>
    private static readonly Dictionary<string, (Func<SaveData> Record, Action<HubSession> Play)> HubPlays = new()
    {
        ["unlock on the friends page"] = (Returning, hub => { hub.Go(8); hub.Click("FriendZorro"); hub.Click("BotonDesbloquear"); }),
        ["daily gem"] = (() => { SaveData d = Returning(); d.Day = HubSession.StartDay - 1; return d; }, hub => hub.Click("TakeGem")),
        ["welcome gift"] = (() => { SaveData d = Returning(); d.Regalo = false; return d; }, hub => { hub.Go(7); hub.Click("GiftButton"); hub.Click("OpenGift"); }),
        // The claim alone; the manager's fairy video leading to it is played in FairyTests.
        ["fairy claim"] = (Returning, hub => hub.Manager.ClaimFairyAd()),
    };

    /// <summary>
    /// Starting from 25 gems and 400 coins, the unlock costs 20 gems, the daily gem adds 1, the
    /// gift adds 40 and the fairy adds 50 coins.
    /// </summary>
    [Theory]
    [InlineData("unlock on the friends page", 5, 400)]
    [InlineData("daily gem", 26, 400)]
    [InlineData("welcome gift", 65, 400)]
    [InlineData("fairy claim", 25, 450)]
    public void On_the_hub_each_grant_and_spend_is_one_change_of_the_purse_and_every_copy_follows(string operation, int gems, int coins)
    {
        (Func<SaveData> record, Action<HubSession> play) = HubPlays[operation];
        using var hub = new HubSession(record());
        var changes = new List<(int, int)>();
        Purse.Of(hub.Manager.SaveScript!).Changed += p => changes.Add((p.Gems, p.Coins));

        play(hub);

        Assert.True(changes.SequenceEqual([(gems, coins)]), operation + ": " + string.Join(", ", changes));
        Assert.Equal((gems, coins), (hub.Stored.Estrellas, hub.Stored.Coins));
        Hearth hearth = hub.Manager.hearthScript!;
        // Despite its name, Hearth's diamons holds the coin balance.
        Assert.Equal((gems, coins), (hub.Manager.Estrellas, hearth.diamons));
        Assert.Equal((gems.ToString(), coins.ToString()), (hub.Manager.EstrellasText!.Value, hearth.heartText!.Value));
    }

    /// <summary>
    /// The valid animal pays 5 of its 12 gems. An unknown name such as Dragon must leave the purse
    /// silent as well as unchanged.
    /// </summary>
    [Theory]
    [InlineData("Erizo", 7)]
    [InlineData("", 12)]
    [InlineData("Dragon", 12)]
    public void An_extra_sound_unlock_spends_through_the_purse_and_only_for_a_valid_animal(string animal, int gemsLeft)
    {
        using var run = new SoundSceneRun(animal, setup: engine => SoundSceneRun.Save(engine, d => { d.Estrellas = 12; d.Coins = 90; }));
        run.Advance(1f);
        var changes = new List<(int, int)>();
        Purse.Of(run.Engine.FindWithTag("GameController")!.GetComponent<SaveLoad>()!).Changed += p => changes.Add((p.Gems, p.Coins));
        run.Ui.OpenAudioSettings();
        run.Advance(0.5f);

        run.Click("ExtraSoundLock1");

        // With no animal there is nowhere to keep the unlock, so nothing is taken for it.
        bool spent = gemsLeft != 12;
        Assert.Equal(spent ? [(gemsLeft, 90)] : [], changes);
        Assert.Equal(gemsLeft, run.Stored.Estrellas);
        Assert.Equal((gemsLeft, 90), (run.Ui.gems, run.Ui.coins));
        Assert.Equal((gemsLeft.ToString(), "90"), (run.Ui.gemsText!.Value, run.Ui.coinsText!.Value));
    }

    [Fact]
    public void The_first_run_grant_comes_from_the_purse_and_the_hub_counters_show_it()
    {
        using var game = new GameHost();
        // Stops as soon as the loading screen exists, because the grant comes before the hub and a
        // later subscription could miss it.
        Assert.True(game.Host.RunUntil(() => game.Engine.FindObjectOfType<LoadingScreen>() is not null, 5f));
        var changes = new List<(int, int)>();
        Purse.Of(game.Engine.FindObjectOfType<LoadingScreen>()!.saveScript!).Changed += p => changes.Add((p.Gems, p.Coins));

        game.RunUntilScene(SceneNames.Selection);
        game.Advance(1f);

        // Gems and coins arrive as one change. Two separate grants would put a second entry in the
        // list.
        Assert.Equal([(LoadingScreen.StartingGems, LoadingScreen.StartingCoins)], changes);
        Manager manager = Manager.Instance!;
        manager.PresionMenuAlterno(7);
        game.Advance(1.1f);
        // The counters are read only after the move to the main screen has had its time to finish.
        Assert.Equal(("20", "400"), (manager.EstrellasText!.Value, manager.CoinsText!.Value));
        Assert.Equal((20, 400), (manager.Estrellas, manager.hearthScript!.diamons));
    }
}
