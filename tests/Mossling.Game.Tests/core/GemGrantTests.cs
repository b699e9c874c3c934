/*
 * Runs the ways gems and coins change hands and checks that the manager's own figure, the stored
 * record and the counter on screen agree afterwards. Most tests open a hub on a prepared save,
 * call the manager or click a button, then read all three places. One builds a small scene of its
 * own to leave out the coin counter, and the last walks through the hub's menus, opening and
 * closing each by its animator.
 */
using Mossling.Engine;
using Mossling.Engine.Scenes;
using Mossling.Engine.UI;

namespace Mossling.Game.Tests.core;

public class GemGrantTests
{
    /// <summary>
    /// The recorded day is the session's starting day and both first-visit flags are set, so
    /// neither the daily gem nor the welcome gift disturbs the balances under test.
    /// </summary>
    private static SaveData Returning(int gems) => new() { PrimeraVez = true, Regalo = true, Day = HubSession.StartDay, Estrellas = gems, Coins = 400 };

    [Fact]
    public void The_welcome_gift_gives_forty_gems_once()
    {
        // Regalo and PrimeraVez are left unset, so the gift is still to be had; 20 gems plus the
        // gift's 40 give the 60 expected below.
        using var hub = new HubSession(new SaveData { Estrellas = 20, Coins = 400 });
        hub.Go(7);
        hub.Click("GiftButton");
        Assert.True(HubSession.IsOpen(hub.Manager.MenuRegalo));

        hub.Click("OpenGift");

        Assert.Equal(60, hub.Stored.Estrellas);
        Assert.True(hub.Stored.Regalo);
        Assert.True(hub.Stored.PrimeraVez);
        Assert.True(hub.Manager.ObtencionRegalo);
        Assert.Equal("60", hub.Manager.EstrellasText!.Value);
        Assert.False(hub.Object("OpenGift").ActiveSelf);

        // The gift is asked for again twice, bypassing the button that is now hidden: once in the
        // same session and once after a reload, when only the stored flag can refuse it. A second
        // payment would show as 100.
        hub.Manager.Regalo();
        hub.Reload();
        hub.Manager.Regalo();
        Assert.Equal(60, hub.Stored.Estrellas);
        // Back on the carousel the gift no longer calls for attention.
        var guide = (Content.Scenes.Selection.GuideLook)hub.Manager.TutoAnim!.Look!;
        hub.Go(7);
        Assert.Equal(-1, guide.Step);
    }

    /// <summary>
    /// The last number is the signed change to the balance: the speed-up's price of 20 takes 30
    /// gems to 10, and the bounty of 7 takes them to 37.
    /// </summary>
    public static TheoryData<string, Action<Manager>, int> Operations => new()
    {
        { "video", m => m.VioVideo(), 5 },
        { "gift of the developers", m => m.darestrellas(), 120 },
        { "bounty prize", m => m.DarGemasBotin(7), 7 },
        { "share bonus", m => m.RecibirBonoShare(), 10 },
        { "speed-up", m => m.CompraAnimal(20), -20 },
        { "bought", m => m.BuyAnimal(3), -3 },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_gem_operation_moves_the_working_copy_the_record_and_the_counter_together(string operation, Action<Manager> apply, int change)
    {
        using var hub = new HubSession(Returning(30));

        apply(hub.Manager);

        int expected = 30 + change;
        // The working copy, the record, the getter and the label are checked separately, since an
        // operation could update one and forget another.
        Assert.True(expected == hub.Manager.Estrellas, operation);
        Assert.Equal(expected, hub.Stored.Estrellas);
        Assert.Equal(expected, hub.Manager.GetGems());
        Assert.Equal(expected.ToString(), hub.Manager.EstrellasText!.Value);
    }

    [Fact]
    public void The_share_bonus_stores_three_days_on_and_rests_its_button()
    {
        using var hub = new HubSession(Returning(0));
        var button = new GameObject("ShareBonus", null, ui: true).AddComponent(new Button());
        // The button is made here and assigned by hand, which lets the test see it turn
        // non-interactable after the bonus.
        hub.Manager.BotonCompartirFacebook = button;

        hub.Manager.RecibirBonoShare();

        // The stored day is the starting day plus three with the month still 3, so StartDay has to
        // leave at least three days in its month.
        Assert.Equal((HubSession.StartDay + 3, 3), (hub.Stored.DiaCompartido, hub.Stored.MesCompartido));
        Assert.False(button.Interactable);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_counters_show_gems_and_coins_and_a_missing_coin_counter_is_skipped(bool withCoins)
    {
        // These stay null until the scene's builder runs on LoadScene; the assertions read them
        // only after that.
        Manager? manager = null;
        Text? gems = null;
        Text? coins = null;
        var probe = new SceneDefinition("CounterProbe", _ =>
        {
            SaveLoad save = new GameObject("GameController") { Tag = "GameController" }.AddComponent(new SaveLoad());
            gems = new GameObject("Gems", null, ui: true).AddComponent(new Text());
            // The coin label is always built but linked to the manager only when withCoins is
            // true. Its "?" can change only if something writes to it, so a skipped counter still
            // reads "?".
            coins = new GameObject("Coins", null, ui: true).AddComponent(new Text { Value = "?" });
            manager = new GameObject("Manager").AddComponent(new Manager { SaveScript = save, EstrellasText = gems, CoinsText = withCoins ? coins : null });
        });
        using var hub = new HubSession(Returning(8), extraScenes: [probe]);
        hub.Engine.Scenes.LoadScene("CounterProbe");
        hub.Game.RunUntilScene("CounterProbe", 1f);
        hub.Settle();
        // The working copy now says 9 while the record was opened with 8, so a counter showing 9
        // proves that the manager's figure is the one displayed.
        manager!.Estrellas = 9;
        // Counted after the scene has settled, so saves made while loading don't hide how many the
        // next call causes: exactly one.
        int saves = hub.Engine.Log.Count("Save");

        manager.ActualizarDatos();

        Assert.Equal("9", gems!.Value);
        Assert.Equal(withCoins ? "400" : "?", coins!.Value);
        Assert.Equal(saves + 1, hub.Engine.Log.Count("Save"));
    }

    [Fact]
    public void Coins_granted_on_the_hub_add_to_the_stored_balance_and_show_on_the_counter()
    {
        using var hub = new HubSession(Returning(0));
        // The record is moved away from the 400 it opened with. 410 + 25 = 435 shows that the
        // grant starts from the record; adding to the opening balance would give 425.
        hub.Record.Coins = 410;
        Hearth hearth = hub.Manager.hearthScript!;

        hearth.GiveCoins(25);

        Assert.Equal((435, 435), (hearth.diamons, hub.Stored.Coins));
        Assert.Equal("435", hearth.heartText!.Value);
    }

    [Fact]
    public void The_fairy_claim_puts_fifty_coins_in_the_record_and_closes_its_menu()
    {
        using var hub = new HubSession(Returning(0));
        // The hub has no fairy menu of its own (she visits the animal scene): a stand-in takes the manager's calls.
        hub.Manager.MenuHada = new GameObject("FairyMenuStandIn").AddComponent(new Mossling.Engine.Animation.Animator());
        hub.Manager.FairyAdCallBack();
        Assert.True(HubSession.IsOpen(hub.Manager.MenuHada));

        hub.Manager.ClaimFairyAd();

        // The opening balance of 400 plus the claim's 50.
        Assert.Equal(450, hub.Stored.Coins);
        Assert.Equal("450", hub.Manager.CoinsText!.Value);
        Assert.False(hub.Manager.MenuHada!.GetBool("Activo"));
    }

    [Fact]
    public void Every_menu_opens_and_closes_through_its_animator()
    {
        using var hub = new HubSession(Returning(0));
        Manager m = hub.Manager;
        m.MenuHada = new GameObject("FairyMenuStandIn").AddComponent(new Mossling.Engine.Animation.Animator());
        (Action Open, Action Close, Func<Mossling.Engine.Animation.Animator?> Menu)[] menus =
        [
            (m.CargarMenuCompras, m.CerrarMenuCompras, () => m.MenuCompraAnim),
            (m.CargarMenuCompartir, m.CerrarMenuCompartir, () => m.MenuCompartirAnim),
            (m.CargarMenuSonido, m.CerrarMenuSonido, () => m.MenuSonidoAnim),
            (m.CargarMenuTiempo, m.CerrarMenuTiempo, () => m.MenuTiempo),
            (m.CargarMenuExtraSonido, m.CerrarMenuExtraSonido, () => m.MenuExtraSounido),
            (m.CargarMenuDesbloqueo, m.CerrarMenuDesbloqueo, () => m.MenuDesbloqueo),
            (m.CargarMenuMasEstrellas, m.CerrarMenuMasEstrellas, () => m.MenuMasEstrellas),
            (m.CargarMenuRegalo, m.CerrarMenuRegalo, () => m.MenuRegalo),
            (m.CargarMenuGemas, m.CerrarMenuGemas, () => m.MenuGemas),
            (m.CargarMenuCoins, m.CerrarMenuCoins, () => m.MenuCoins),
            (m.FairyAdCallBack, m.CerrarMenuHada, () => m.MenuHada),
            (m.CargarMenuBotin, m.CerrarMenuBotin, () => m.MenuBotin),
            (m.CargarMenuCompraRopa, m.CerrarMenuCompraRopa, () => m.MenuComprasRopaYdiamantesAnim),
        ];
        // The menu is fetched through a function, so the manager's field is read at each check and
        // not when the table is built.
        foreach ((Action open, Action close, Func<Mossling.Engine.Animation.Animator?> menu) in menus)
        {
            open();
            // Game time has to pass between the call and the check, because the menu opens by an
            // animation and not at once.
            hub.Game.Advance(0.4f);
            Assert.True(HubSession.IsOpen(menu()), menu()!.Name);
            close();
            hub.Game.Advance(0.4f);
            Assert.False(menu()!.GetBool("Activo"));
            // A closed menu only has its flag cleared. Its object must stay active, or its
            // animator could not play the next opening.
            Assert.True(menu()!.GameObject.ActiveSelf);
        }
    }
}
