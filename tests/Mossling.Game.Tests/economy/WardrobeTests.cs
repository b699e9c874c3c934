/*
 * Checks buying keepsakes with coins and trading gems for coins in the hub's shop. OpenShop starts
 * a hub with chosen balances and opens the shop, and Changes then collects the purse's
 * announcements from that point on. A test presses a control and compares the announcement, the
 * saved record, the counters, the sound and the menu that opened. Refused purchases are followed
 * further, to see that the player is led to a way of getting more.
 */
using Mossling.Engine;
using Mossling.Engine.Audio;
using Mossling.Game.Tests.core;

namespace Mossling.Game.Tests.economy;

/// <summary>The hub's shop: the wardrobe's keepsakes and the gems-to-coins exchange, pressed through its named controls.</summary>
public sealed class WardrobeTests
{
    private static SaveData Returning(int coins, int gems) => new() { Coins = coins, Estrellas = gems, PrimeraVez = true, Regalo = true, Day = HubSession.StartDay, Locks = [true, false, false, false, false, false] };

    private static HubSession OpenShop(int coins, int gems)
    {
        var hub = new HubSession(Returning(coins, gems));
        hub.Go(7);
        hub.Click("ShopButton");
        Assert.True(HubSession.IsOpen(hub.Manager.MenuCompraAnim));
        // Both manager fields must refer to one animator, so that opening or closing the shop
        // through either acts on the same menu.
        Assert.Same(hub.Manager.MenuCompraAnim, hub.Manager.MenuComprasRopaYdiamantesAnim);
        return hub;
    }

    /// <summary>
    /// The returned list is live and keeps filling as the purse announces changes, so it has to be
    /// taken before the press under test.
    /// </summary>
    private static List<(int Gems, int Coins)> Changes(HubSession hub)
    {
        var changes = new List<(int, int)>();
        Purse.Of(hub.Manager.SaveScript!).Changed += p => changes.Add((p.Gems, p.Coins));
        return changes;
    }

    /// <summary>
    /// A missing source counts as not played, because the pattern does not match null.
    /// </summary>
    private static bool Played(AudioSource? source) => source is { IsPlaying: true };

    [Theory]
    // Friend, keepsake, coins held: 200 buys and leaves what is over; 199 buys nothing.
    [InlineData("Conejos", 3, 200, true)]
    [InlineData("Zorro", 5, 450, true)]
    [InlineData("Camaleon", 0, 199, false)]
    [InlineData("Panda", 2, 0, false)]
    public void A_keepsake_costs_200_coins_and_sets_only_its_own_flag(string animal, int item, int coins, bool buys)
    {
        using HubSession hub = OpenShop(coins, 10);
        Hearth hearth = hub.Manager.hearthScript!;
        List<(int Gems, int Coins)> changes = Changes(hub);
        hub.Click("Wardrobe" + animal);
        // The chosen friend is kept as its scene index in ID, and the purchase that follows
        // applies to that friend.
        Assert.Equal(AnimalIds.SceneIndexOf(animal), hearth.ID);

        hub.Click("Wear" + item);

        int left = buys ? coins - Hearth.WearPrice : coins;
        // With 450 coins one announcement of (10, 250) is expected, the gems being untouched. With
        // 199 there must be none.
        Assert.Equal(buys ? [(10, left)] : [], changes);
        SaveData stored = hub.Stored;
        Assert.Equal(left, stored.Coins);
        foreach (string each in AnimalIds.SceneOrder)
        {
            bool[] owned = Hearth.WardrobeOf(stored, each)!;
            // Goes through the friends and their shelves, so a flag set for the wrong friend or
            // the wrong item is caught too.
            Assert.Equal(Enumerable.Range(0, Hearth.WardrobeItems).Select(k => buys && each == animal && k == item), owned);
        }
        // Buying only adds the keepsake to what is owned and does not put it on.
        Assert.All(new[] { stored.RopasCamaleonEquipado, stored.RopasConejosEquipado, stored.RopasErizoEquipado, stored.RopasMapacheEquipado, stored.RopasPandaEquipado, stored.RopasZorroEquipado }, worn => Assert.DoesNotContain(true, worn));
        Assert.Equal((left, left.ToString()), (hearth.diamons, hub.Manager.CoinsText!.Value));
        Assert.Equal(!buys, HubSession.IsOpen(hearth.MenuDiamantesInsuficientes));
        Assert.Equal(!buys, Played(hearth.AudioError));
        // The shelf marks what is kept, and the same keepsake is not sold twice.
        Transform tile = hub.Object("Wear" + item).Transform;
        Assert.Equal((!buys, buys), (tile.Find("Price")!.GameObject.ActiveInHierarchy, tile.Find("Kept")!.GameObject.ActiveInHierarchy));
        if (buys)
        {
            // In the row with 450 coins, 250 are left, enough for another purchase. The second
            // press is therefore turned down because the item is owned, not for lack of coins.
            hub.Click("Wear" + item);
            Assert.Equal(left, hub.Stored.Coins);
            Assert.Single(changes);
        }
        else
        {
            // No dead end: the card leads to the coins panel.
            hub.Click("NotEnoughUseGems");
            Assert.False(HubSession.IsOpen(hearth.MenuDiamantesInsuficientes));
            Assert.True(HubSession.IsOpen(hub.Manager.MenuCoins));
        }

        // Reads the record again, so the flag must have been stored and not just set in memory.
        hub.Reload();
        Assert.Equal(buys, Hearth.WardrobeOf(hub.Record, animal)![item]);
    }

    [Fact]
    public void The_shop_opens_on_the_shelf_of_the_friend_the_carousel_shows()
    {
        using var hub = new HubSession(Returning(0, 0));
        hub.Go(7);
        hub.Click("DotZorro");
        // The carousel needs time to travel before CurrentAnimal can be relied on.
        hub.Game.Advance(1f);
        Assert.Equal(AnimalIds.Zorro, hub.Manager.CurrentAnimal);
        hub.Click("ShopButton");

        Assert.Equal(AnimalIds.SceneIndexOf(AnimalIds.Zorro), hub.Manager.hearthScript!.ID);
        // The marker for the chosen friend has to sit exactly over that friend's button, so their
        // centres on the stage are compared.
        Assert.Equal(HubSession.OnStage(hub.Object("WardrobeZorro")).Center, HubSession.OnStage(hub.Object("WardrobeFriend")).Center);
    }

    /// <summary>
    /// The rows put the prices at 25, 40 and 90 gems: 41 gems leave 1 after the middle trade. One
    /// gem below a price is the nearest refusal.
    /// </summary>
    public static TheoryData<string, int, int, int> Trades => new()
    {
        // Trade, gems held, gems left, coins given; too few gems give nothing and leave every gem.
        { "CompraDiamantes50", 25, 0, 50 },
        { "CompraDiamantes50", 24, 24, 0 },
        { "CompraDiamantes100", 41, 1, 100 },
        { "CompraDiamantes100", 39, 39, 0 },
        { "CompraDiamantes250", 90, 0, 250 },
        { "CompraDiamantes250", 89, 89, 0 },
    };

    [Theory]
    [MemberData(nameof(Trades))]
    public void The_exchange_trades_gems_for_coins_in_one_change_or_opens_the_more_gems_menu(string trade, int gems, int gemsLeft, int coinsGiven)
    {
        // A starting balance above zero shows that the trade adds to the coins and does not
        // replace them: 30 + 250 = 280.
        const int Coins = 30;
        using HubSession hub = OpenShop(Coins, gems);
        Hearth hearth = hub.Manager.hearthScript!;
        hub.Click("ExchangeTab");
        Assert.True(hearth.SubmenuDiamantes!.ActiveInHierarchy);
        Assert.False(hearth.SubmenuRopa!.ActiveInHierarchy);
        List<(int Gems, int Coins)> changes = Changes(hub);

        hub.Click(trade);

        bool traded = coinsGiven > 0;
        int coins = Coins + coinsGiven;
        // Both balances must move in one announcement, so followers do not see the gems gone
        // before the coins arrive.
        Assert.Equal(traded ? [(gemsLeft, coins)] : [], changes);
        Assert.Equal((gemsLeft, coins), (hub.Stored.Estrellas, hub.Stored.Coins));
        Assert.Equal((coins, coins.ToString()), (hearth.diamons, hub.Manager.CoinsText!.Value));
        // The purse keeps every counter in step, the gems' too.
        Assert.Equal(gemsLeft.ToString(), hub.Manager.EstrellasText!.Value);
        Assert.Equal(!traded, HubSession.IsOpen(hub.Manager.MenuMasEstrellas));
        Assert.Equal(traded, Played(hearth.AudioDiamantes));
        Assert.True(HubSession.IsOpen(hub.Manager.MenuCompraAnim));

        // Back to the wardrobe, and the coins panel's larger offers are one press away.
        hub.Manager.CerrarMenuMasEstrellas();
        hub.Game.Advance(0.5f);
        hub.Click("MoreCoinOffers");
        Assert.True(HubSession.IsOpen(hub.Manager.MenuCoins));
        hub.Manager.CerrarMenuCoins();
        hub.Game.Advance(0.5f);
        hub.Click("WardrobeTab");
        Assert.True(hearth.SubmenuRopa.ActiveInHierarchy);
    }
}
