using System.Numerics;
using Mossling.Content.Building;
using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.Graphics;
using Mossling.Engine.UI;
using Mossling.Game;

namespace Mossling.Content.Scenes.Selection;

/// <summary>
/// Every menu of the hub as a framed popup.
/// Later siblings draw on top, so the popups that can open over another menu come last.
/// </summary>
public static class HubMenus
{
    private const float PictureY = 170f;
    private const float MessageY = -50f;
    private const float ActionY = -300f;

    public static void Build(Hub hub)
    {
        Manager m = hub.Manager;
        SceneKit kit = hub.Kit;
        GameObject canvas = Ui.Canvas("MenusCanvas", HubScreens.MenusOrder);

        // The shop holds the wardrobe and the exchange; the wardrobe's own opener shows the same panel.
        m.MenuCompraAnim = HubWardrobe.Build(hub, canvas);
        m.MenuCompartirAnim = HubShare.Build(hub, canvas);
        m.MenuSonidoAnim = HubSoundMenu.Build(hub, canvas);
        m.MenuTiempo = HubTimer.Build(hub, canvas);
        BuildExtraSounds(hub, canvas);
        BuildGems(hub, canvas);
        // The coins, sound and extra-sounds menus are switched on from the start and stay on (closing,
        // by the back key too, only clears "Activo"): their openers set "Activo" alone.
        m.MenuCoins = BuildCoins(hub, canvas);
        m.MenuBotin = WheelKit.Build(kit, canvas, m);
        m.MenuComprasRopaYdiamantesAnim = m.MenuCompraAnim;

        BuildGift(hub, canvas);
        BuildUnlockMenu(hub, canvas);
        BuildNewFriend(hub, canvas);
        BuildDailyGem(hub, canvas);
        BuildMoreGems(hub, canvas);
        BuildStartOver(hub, canvas);
        // The kit's review prompt shows here, where the settings offer it.
        ReviewPromptCard.Build(kit, canvas);
        HubLanguage.Build(hub, canvas);
        // Last, so it opens in front of every menu that asks it.
        m.Gate = ParentalGateCard.Build(kit, canvas);
        hub.StartOver!.Gate = m.Gate;
    }

    /// <summary>Coins for gems; a shortfall opens the more-gems menu, which is built later and so opens in front.</summary>
    private static Animator BuildCoins(Hub hub, GameObject canvas)
    {
        Manager m = hub.Manager;
        m.coinShop = canvas.AddComponent(new CoinShop { saveScript = hub.Save, soundScript = hub.Sounds });
        Action[] buys = [m.CompraCoins1, m.CompraCoinsBonus, m.CompraCoins2, m.CompraCoins3, m.CompraCoins4];
        return CoinShopKit.Build(hub.Kit, canvas, "MenuCoins", hub.Save, buys, m.CerrarMenuCoins, startActive: true).Animator;
    }

    private static void BuildGift(Hub hub, GameObject canvas)
    {
        Manager m = hub.Manager;
        Popup popup = hub.Kit.Popup("MenuRegalo", canvas, "A gift for you", m.CerrarMenuRegalo);
        SceneKit.Picture("Picture", popup.Frame, SceneKit.Art("gift", "UI/gem"), new Vector2(0, PictureY), new Vector2(280, 280));
        Text message = Message(popup, "");
        Button open = hub.Kit.Pill("OpenGift", popup.Frame, "Open", new Vector2(0, ActionY), new Vector2(460, 160), () =>
        {
            bool firstVisit = !m.PrimeraVez;
            m.Regalo();
            hub.Sounds.PressSound(0);
            hub.RefreshGift();
            if (firstVisit && m.MenuNuevoPersonaje is Animator newFriend)
            {
                // The next step of the first visit: someone to meet with the new gems.
                m.CerrarMenuRegalo();
                newFriend.GameObject.SetActive(true);
                newFriend.SetBool("Activo", true);
            }
        }, 64);
        hub.RefreshGift = () =>
        {
            bool taken = GiftTaken(hub);
            message.Value = taken
                ? "Your welcome gift is open. Sleep tight!"
                : "A welcome gift of " + Manager.WelcomeGiftGems + " gems, to wake a new friend.";
            open.GameObject.SetActive(!taken);
        };
        m.MenuRegalo = popup.Animator;
    }

    /// <summary>What the extra sounds are and where they are found; each friend's scene unlocks its own.</summary>
    private static void BuildExtraSounds(Hub hub, GameObject canvas)
    {
        Manager m = hub.Manager;
        Popup popup = hub.Kit.Popup("MenuExtraSonido", canvas, "Extra sounds", m.CerrarMenuExtraSonido, startActive: true);
        SceneKit.Picture("Picture", popup.Frame, SceneKit.Art("extra-sounds", "UI/button-round"), new Vector2(0, PictureY), new Vector2(260, 260));
        Message(popup, "Every friend has three extra sounds to mix with its lullaby. Wake one for " + SubSounds.UnlockPrice + " gems with Extras in its scene.");
        hub.Kit.Pill("OkExtraSounds", popup.Frame, "OK", new Vector2(0, ActionY), new Vector2(360, 160), m.CerrarMenuExtraSonido, 62);
        m.MenuExtraSounido = popup.Animator;
    }

    private static void BuildUnlockMenu(Hub hub, GameObject canvas)
    {
        Manager m = hub.Manager;
        Popup popup = hub.Kit.Popup("MenuDesbloqueo", canvas, "New friends", m.CerrarMenuDesbloqueo);
        SceneKit.Picture("Picture", popup.Frame, SceneKit.Art("unlock", "UI/gem"), new Vector2(0, PictureY), new Vector2(260, 260));
        Message(popup, "Every friend costs " + LockManager.UnlockPrice + " gems. Who would you like to meet?");
        hub.Kit.Pill("MeetFriends", popup.Frame, "Meet them", new Vector2(0, ActionY), new Vector2(520, 160), () =>
        {
            m.PresionMenuAlterno(8);
            m.CerrarMenuDesbloqueo();
        }, 60);
        m.MenuDesbloqueo = popup.Animator;
    }

    private static void BuildNewFriend(Hub hub, GameObject canvas)
    {
        Manager m = hub.Manager;
        Popup popup = hub.Kit.Popup("MenuNuevoPersonaje", canvas, "A new friend", m.CerrarMenuNuevoPersonaje);
        SceneKit.Picture("Sparkle", popup.Frame, SceneKit.Art("new-friend", "UI/gem"), new Vector2(0, PictureY), new Vector2(420, 420));
        SceneKit.Picture("Portrait", popup.Frame, SceneKit.Art("portrait-Zorro", "Selection/preview-Zorro"), new Vector2(0, PictureY), new Vector2(230, 230));
        Message(popup, "Someone new would\nlove to meet you!");
        hub.Kit.Pill("SeeFriend", popup.Frame, "Let's see", new Vector2(0, ActionY), new Vector2(480, 160), m.CargarMenuDesbloqueo, 60);
        m.MenuNuevoPersonaje = popup.Animator;
    }

    private static void BuildDailyGem(Hub hub, GameObject canvas)
    {
        Manager m = hub.Manager;
        // Shown from the start, closed: the manager only sets its "Activo" when a new day has come.
        Popup popup = hub.Kit.Popup("StarDay", canvas, "Today's gem", startActive: true);
        // The same diamond as every other gem in the game, in the sparkle the new friend arrives in.
        SceneKit.Picture("Sparkle", popup.Frame, SceneKit.Art("new-friend", "UI/gem"), new Vector2(0, PictureY), new Vector2(420, 420));
        SceneKit.Picture("Picture", popup.Frame, Ui.Art("UI/gem"), new Vector2(0, PictureY), new Vector2(200, 200));
        Message(popup, "A shiny gem for today!");
        hub.Kit.Pill("TakeGem", popup.Frame, "Take it", new Vector2(0, ActionY + 120f), new Vector2(460, 150), () =>
        {
            m.ObtenerEstrellaDelDia();
            hub.Sounds.PressSound(0);
        }, 62);
        // The second way: a calm short for twice the gem. Greyed until a short is ready, so a press always plays one.
        Button twice = hub.Kit.Pill("DoubleGem", popup.Frame, "Watch a short for " + Manager.DoubleDailyGems + " gems", new Vector2(0, ActionY - 40f), new Vector2(680, 130), m.OtenerEstrellaDoble, 46);
        twice.GameObject.AddComponent(new VideoReadyButton());
        m.StarDayAnim = popup.Animator;
    }

    private static void BuildMoreGems(Hub hub, GameObject canvas)
    {
        const string Short = "Not quite enough gems yet. ";
        hub.Manager.MenuMasEstrellas = GemNote(hub, canvas, "MenuMasEstrellas", "More gems", "MoreGems", hub.Manager.CerrarMenuMasEstrellas,
            Short + "A new gem comes every day, so come back tomorrow!",
            Short + "Your welcome gift of " + Manager.WelcomeGiftGems + " gems is still waiting!");
    }

    /// <summary>What gems are for and the ways to them the game has: the daily gem and the welcome gift.</summary>
    private static void BuildGems(Hub hub, GameObject canvas)
    {
        const string Uses = "Gems wake new friends and their extra sounds.\n";
        hub.Manager.MenuGemas = GemNote(hub, canvas, "MenuGemas", "Gems", "Gems", hub.Manager.CerrarMenuGemas,
            Uses + "A new gem comes every day!",
            Uses + "Your welcome gift of " + Manager.WelcomeGiftGems + " gems is waiting!");
    }

    /// <summary>
    /// A note about gems with an OK. While the welcome gift waits, tomorrow's gem is not the way to
    /// more gems: the note says so and leads to the gift instead.
    /// </summary>
    private static Animator GemNote(Hub hub, GameObject canvas, string name, string title, string buttons, Action close, string comeBack, string giftWaiting)
    {
        Manager m = hub.Manager;
        Popup popup = hub.Kit.Popup(name, canvas, title, close);
        SceneKit.Picture("Picture", popup.Frame, Ui.Art("UI/gem"), new Vector2(0, PictureY), new Vector2(240, 240));
        Text message = Message(popup, comeBack);
        GameObject ok = hub.Kit.Pill("Ok" + buttons, popup.Frame, "OK", new Vector2(0, ActionY), new Vector2(360, 160), close, 62).GameObject;
        GameObject toGift = hub.Kit.Pill(buttons + "ToGift", popup.Frame, "See the gift", new Vector2(0, ActionY), new Vector2(500, 160), () =>
        {
            close();
            hub.RefreshGift();
            m.CargarMenuRegalo();
        }, 60).GameObject;
        toGift.SetActive(false);
        popup.Root.AddComponent(new PopupOpened
        {
            Look = popup.Animator,
            Opened = () =>
            {
                bool waiting = !GiftTaken(hub);
                message.Value = waiting ? giftWaiting : comeBack;
                toGift.SetActive(waiting);
                ok.SetActive(!waiting);
            },
        });
        return popup.Animator;
    }

    /// <summary>What starting over forgets, said plainly before the gate is asked.</summary>
    private static void BuildStartOver(Hub hub, GameObject canvas)
    {
        var startOver = canvas.AddComponent(new StartOver { SaveScript = hub.Save, ManagerScript = hub.Manager });
        Popup popup = hub.Kit.Popup("MenuEmpezar", canvas, "Start over", startOver.Keep);
        SceneKit.Picture("Picture", popup.Frame, HubScreens.StartOverIcon, new Vector2(0, PictureY), new Vector2(240, 240));
        Message(popup, "Start over: all friends, gems and coins are forgotten.");
        hub.Kit.Pill("KeepPlaying", popup.Frame, "Keep playing", new Vector2(-195, ActionY), new Vector2(380, 150), startOver.Keep, 46, SceneKit.BackSound);
        hub.Kit.Pill("ConfirmStartOver", popup.Frame, "Start over", new Vector2(195, ActionY), new Vector2(380, 150), startOver.Confirm, 46);
        startOver.Confirmation = popup.Animator;
        hub.StartOver = startOver;
    }

    private static bool GiftTaken(Hub hub) => hub.Manager.ObtencionRegalo || hub.Save.Progreso.Regalo;

    private static Text Message(Popup popup, string value) =>
        SceneKit.Label("Message", popup.Frame, value, new Vector2(0, MessageY), new Vector2(720, 200), 50);
}
