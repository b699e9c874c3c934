/*
 * Buys coins with gems in running copies of the hub and the animal scene, then checks the balance
 * wherever it shows: in the stored record, in the live objects and on the counters. A test writes
 * a saved record, opens the scene, clicks "Coins" to bring up the panel and only then presses an
 * offer by its object name. A case either trades in full or gives nothing, and the tests derive
 * the expected menu and sound from whether the coins given are above zero. The exchange tests end
 * by loading the scene again, so the last figures come from what was saved.
 */
using Mossling.Content.Scenes;
using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.Json;
using Mossling.Engine.UI;
using Mossling.Game.Tests.core;
using Mossling.Game.Tests.scenes;

namespace Mossling.Game.Tests.economy;

/// <summary>Coins for gems, pressed on the coins panel the coin counter opens, in the hub and in the animal scene.</summary>
public sealed class CoinShopTests
{
    /// <summary>
    /// Not zero, so that a trade which replaced the balance instead of adding to it would show:
    /// 1000 bought coins must end as 1400.
    /// </summary>
    private const int Coins = 400;

    /// <summary>
    /// The gift is taken and the day is the start day, so no gems wait at home. The animal scene's
    /// refusal message depends on that.
    /// </summary>
    private static SaveData Returning(int gems) => new() { Estrellas = gems, Coins = Coins, PrimeraVez = true, Regalo = true, Day = HubSession.StartDay, Locks = [true, false, false, false, false, false] };

    /// <summary>
    /// Position of the clip the audio source holds at the moment, or -1 when it is not in the list.
    /// It tells only of the latest sound, so read it before another press.
    /// </summary>
    private static int LastSound(SoundUIManager sounds) => sounds.Clips.IndexOf(sounds.AudioUI!.Clip);

    /// <summary>
    /// Each offer is tried with enough gems and with one gem below its price. CompraCoins2 starts
    /// from 95 with a price of 80, so 15 must remain: the price is subtracted, the gems are not
    /// simply emptied.
    /// </summary>
    public static TheoryData<string, int, int, int> Exchanges => new()
    {
        // Offer, gems held, gems left, coins given; too few gems give nothing and leave every gem.
        { "CompraCoins1", 20, 0, 1000 },
        { "CompraCoins1", 19, 19, 0 },
        { "CompraCoinsBonus", 40, 0, 6000 },
        { "CompraCoinsBonus", 39, 39, 0 },
        { "CompraCoins2", 95, 15, 10000 },
        { "CompraCoins2", 79, 79, 0 },
        { "CompraCoins3", 250, 0, 50000 },
        { "CompraCoins3", 249, 249, 0 },
        { "CompraCoins4", 400, 0, 100000 },
        { "CompraCoins4", 399, 399, 0 },
    };

    [Theory]
    [MemberData(nameof(Exchanges))]
    public void In_the_hub_an_offer_pressed_on_the_coins_panel_trades_gems_for_coins_or_opens_the_more_gems_menu(string offer, int gems, int gemsLeft, int coinsGiven)
    {
        using var hub = new HubSession(Returning(gems));
        hub.Go(7);
        hub.Click("Coins");
        Assert.True(HubSession.IsOpen(hub.Manager.MenuCoins));
        var changes = new List<(int, int)>();
        // Subscribed before the press, so the list catches what the purse announces during the
        // trade. Gems and coins announced separately would give two entries and fail the
        // comparison below.
        Purse.Of(hub.Manager.SaveScript!).Changed += p => changes.Add((p.Gems, p.Coins));
        // Start-up may already have logged this line, so only the difference after the press is
        // compared. CompraCoins1 is expected to add one whether or not the trade succeeds; the
        // other offers add none.
        int zeros = hub.Engine.Log.Count("0");

        hub.Click(offer);

        bool traded = coinsGiven > 0;
        int coins = Coins + coinsGiven;
        // One change, so a stop in between can never keep the gems without the coins.
        Assert.Equal(traded ? [(gemsLeft, coins)] : [], changes);
        Assert.Equal((gemsLeft, coins), (hub.Stored.Estrellas, hub.Stored.Coins));
        // The live figures have to follow the record as well: gems are read from the manager,
        // coins from the hearth.
        Assert.Equal((gemsLeft, coins), (hub.Manager.Estrellas, hub.Manager.hearthScript!.diamons));
        Assert.Equal((gemsLeft.ToString(), coins.ToString()), (hub.Manager.EstrellasText!.Value, hub.Manager.CoinsText!.Value));
        Assert.Equal(!traded, HubSession.IsOpen(hub.Manager.MenuMasEstrellas));
        Assert.Equal(traded ? CoinShop.SuccessSound : CoinShop.ShortSound, LastSound(hub.Manager.soundScript!));
        Assert.Equal(offer == "CompraCoins1" ? 1 : 0, hub.Engine.Log.Count("0") - zeros);
        // The panel stays open for another offer, and the more-gems menu closes back onto it.
        Assert.True(HubSession.IsOpen(hub.Manager.MenuCoins));
        // Each price says at once whether the gems left still reach it.
        foreach (CoinOffer each in CoinShop.Offers)
        {
            // The sprite's key tells which face the price wears. With 39 gems left, the offer for
            // 20 must look ready and the one for 40 short.
            string face = hub.Object(each.Name).Transform.Find("Price")!.GameObject.GetComponent<Image>()!.Sprite!.Key;
            Assert.True(face.EndsWith(gemsLeft >= each.Gems ? "price-ready" : "price-short", StringComparison.Ordinal), each.Name + ": " + face);
        }

        // The hub starts again here, so the counters must be filled from the saved record.
        hub.Reload();
        hub.Go(7);
        Assert.Equal((gemsLeft.ToString(), coins.ToString()), (hub.Manager.EstrellasText!.Value, hub.Manager.CoinsText!.Value));
    }

    [Fact]
    public void In_the_hub_the_back_key_closes_the_more_gems_menu_and_then_the_coins_panel()
    {
        using var hub = new HubSession(Returning(5));
        hub.Go(7);
        hub.Click("Coins");
        // Five gems are below the price of 20, so the press is refused and the more-gems menu
        // opens over the panel.
        hub.Click("CompraCoins1");
        Assert.True(HubSession.IsOpen(hub.Manager.MenuMasEstrellas));

        // One press may close only the uppermost menu, so the panel beneath is checked as still
        // open before the second press.
        hub.PressBack();
        hub.Game.Advance(0.5f);
        Assert.False(HubSession.IsOpen(hub.Manager.MenuMasEstrellas));
        Assert.True(HubSession.IsOpen(hub.Manager.MenuCoins));

        hub.PressBack();
        hub.Game.Advance(0.5f);
        Assert.False(HubSession.IsOpen(hub.Manager.MenuCoins));
        Assert.Equal((5, Coins), (hub.Stored.Estrellas, hub.Stored.Coins));
    }

    /// <summary>
    /// Stores the record as JSON under the save key before the scene reads it; the tests read the
    /// same key back afterwards.
    /// </summary>
    private static AnimalSceneRun AnimalScene(SaveData record) =>
        new(keys: (prefs, _) => prefs.SetString(PrefKeys.Save, JsonRecord.ToJson(record)));

    /// <summary>
    /// Fails with the object's name when the click finds no target, then runs half a second so that
    /// the press takes effect before the next check.
    /// </summary>
    private static void Click(AnimalSceneRun run, string name)
    {
        Assert.True(run.Game.Host.Click(name), $"\"{name}\" is not on screen.");
        run.Game.Advance(0.5f);
    }

    private static string NoGemsMessage(AnimalSceneRun run) =>
        run.Engine.Find("NoGems")!.Transform.Find("Frame")!.Find("Message")!.GameObject.GetComponent<Text>()!.Value;

    /// <summary>
    /// Open means present, active in the hierarchy and flagged "Activo". A null popup therefore
    /// counts as closed.
    /// </summary>
    private static bool IsOpen(Animator? popup) => popup is not null && popup.GameObject.ActiveInHierarchy && popup.GetBool("Activo");

    /// <summary>
    /// Covers a price met exactly, one gem too many (41 - 40 leaves 1) and one gem too few.
    /// </summary>
    [Theory]
    [InlineData("CompraCoins4", 400, 0, 100000)]
    [InlineData("CompraCoinsBonus", 41, 1, 6000)]
    [InlineData("CompraCoinsBonus", 39, 39, 0)]
    public void In_the_animal_scene_the_coin_counter_opens_the_same_panel_and_too_few_gems_open_the_no_gems_card(string offer, int gems, int gemsLeft, int coinsGiven)
    {
        using var run = AnimalScene(Returning(gems));
        run.PastStartUp();
        UIAnimalManager ui = run.Manager.uIAnimal!;
        Click(run, "Coins");
        Assert.True(IsOpen(ui.coinShop));

        Click(run, offer);

        bool traded = coinsGiven > 0;
        int coins = Coins + coinsGiven;
        SaveData stored = JsonRecord.FromJson<SaveData>(run.Prefs.GetString(PrefKeys.Save));
        Assert.Equal((gemsLeft, coins), (stored.Estrellas, stored.Coins));
        Assert.Equal((gemsLeft.ToString(), coins.ToString()), (ui.gemsText!.Value, ui.coinsText!.Value));
        Assert.Equal(coins, run.Engine.FindObjectOfType<Hearth>()!.diamons);
        Assert.Equal(!traded, IsOpen(ui.noGems));
        Assert.Equal(traded ? CoinShop.SuccessSound : CoinShop.ShortSound, LastSound(run.Engine.FindObjectOfType<GameManager>()!.soundUI!));
        if (!traded)
        {
            // Nothing waits at home today: a friendly word and an OK, back onto the panel.
            Assert.Equal("Not quite enough gems yet. A new gem comes every day, so come back tomorrow!", NoGemsMessage(run));
            Click(run, "OkNoGems");
            Assert.False(IsOpen(ui.noGems));
            Assert.True(IsOpen(ui.coinShop));
        }

        run.Engine.Scenes.LoadScene(Content.Scenes.AnimalScene.Name);
        // The old scene's manager can still be found while the load is under way, so the wait ends
        // only when a different interface object appears.
        Assert.True(run.Game.Host.RunUntil(() => run.Engine.FindObjectOfType<AnimalManager>()?.uIAnimal is { } again && again != ui, 5f));
        run.PastStartUp();
        // Fetched again because the earlier reference belongs to the scene that was left.
        UIAnimalManager reloaded = run.Manager.uIAnimal!;
        Assert.Equal((gemsLeft.ToString(), coins.ToString()), (reloaded.gemsText!.Value, reloaded.coinsText!.Value));
    }

    /// <summary>
    /// Both records hold 5 gems, too few for the 20 of CompraCoins1. The first has not taken the
    /// gift; the second has, but its day is one behind, so today's gem is still due.
    /// </summary>
    public static TheoryData<string, SaveData, string> GemsWaitingAtHome => new()
    {
        { "the welcome gift", new SaveData { Estrellas = 5, PrimeraVez = true, Day = HubSession.StartDay }, "Not quite enough gems yet. Your welcome gift of 40 gems is waiting at home!" },
        { "today's gem", new SaveData { Estrellas = 5, PrimeraVez = true, Regalo = true, Day = HubSession.StartDay - 1 }, "Not quite enough gems yet. Today's gem is waiting for you at home!" },
    };

    [Theory]
    [MemberData(nameof(GemsWaitingAtHome))]
    public void The_no_gems_card_leads_home_while_gems_wait_there(string waiting, SaveData record, string says)
    {
        using var run = AnimalScene(record);
        run.PastStartUp();
        Click(run, "Coins");
        Click(run, "CompraCoins1");

        // Compared inside Assert.True so that a failure names the case that was waiting.
        Assert.True(says == NoGemsMessage(run), waiting);
        // A missing OK button and a hidden one both pass: while gems wait, the card offers the way
        // home instead.
        Assert.False(run.Engine.Find("OkNoGems")?.ActiveInHierarchy ?? false);
        Click(run, "NoGemsGoHome");
        run.Game.RunUntilScene(SceneNames.Selection);
    }
}
