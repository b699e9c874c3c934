using System.Numerics;
using Mossling.Content.Building;
using Mossling.Content.Settings;
using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.Graphics;
using Mossling.Engine.UI;
using Mossling.Game;
using Tallowfen.CrossPromotion;

namespace Mossling.Content.Scenes.Selection;

/// <summary>
/// The maker's other games in the hub: the full-screen card that may greet a returning player, and
/// "More games", a popup with the strip of three banners and a list of games to get (each store
/// page behind the grown-ups' sum). Without a catalogue nothing here shows, and "More games"
/// opens the sibling game's page as it always did.
/// </summary>
public static class HubCrossPromotion
{
    public const string InterstitialName = "CrossPromoInterstitial";
    public const string ListName = "MenuMasJuegos";
    public const int ListEntries = 3;

    /// <summary>The preference the card waits for: set once the first feeding's guidance is over.</summary>
    public const string TutorialDoneKey = "CrossPromoTutorialDone";

    private const int Order = HubScreens.MenusOrder - 1;

    public static void Build(Hub hub)
    {
        // Below the menus' canvas, so the grown-ups' sum opens in front of these popups.
        GameObject canvas = Ui.Canvas("CrossPromoCanvas", Order);
        WispCrossInterstatial interstitial = BuildInterstitial(hub, canvas);
        Animator list = BuildList(hub, canvas);
        canvas.AddComponent(new TutorialDoneFlag { Save = hub.Save });

        // One catalogue fetcher for the whole run; a later visit to the hub finds it and names its own card.
        WispCrossActions actions = WispCrossActions.instance ?? new GameObject("WispCrossActions").AddComponent(new WispCrossActions { downloadOnEnable = true, _hInsertitial = interstitial });
        actions._hInsertitial = interstitial;

        Action sibling = hub.MoreGames;
        hub.MoreGames = () =>
        {
            if (CrossPromotionState.games is { Length: > 0 })
            {
                list.GameObject.SetActive(true);
                list.SetBool("Activo", true);
            }
            else
            {
                sibling();
            }
        };
    }

    private static WispCrossInterstatial BuildInterstitial(Hub hub, GameObject canvas)
    {
        GameObject holder = Ui.FullScreen(InterstitialName, canvas);
        var card = holder.AddComponent(new WispCrossInterstatial
        {
            gameName = Services.GameName,
            tutorialFinishedPrefKey = TutorialDoneKey,
            Gate = hub.Manager.Gate,
        });
        GameObject panel = Ui.FullScreen("Panel", holder);
        Ui.Node("Veil", panel, Vector2.Zero, new Vector2(1500, 2600)).AddComponent(new Image { Color = Palette.Night.WithAlpha(0.78f) });
        GameObject frame = Ui.Node("Card", panel, new Vector2(0, 20), new Vector2(660, 960));
        frame.AddComponent(new Image { Sprite = CardBack, RaycastTarget = false });
        GameObject picture = Ui.Node("Picture", frame, new Vector2(0, 10), new Vector2(600, 900));
        picture.AddComponent(new Image { PreserveAspect = true });
        hub.Kit.Wire(picture, card.ClickPromo);
        SceneKit.Label("Hint", panel, "Another calm game from our makers", new Vector2(0, 590), new Vector2(900, 70), 42, Palette.Moon);
        // The picture answers a tap too; the pill says so, and both ask a grown-up first.
        hub.Kit.Pill("CrossPromoOpen", panel, "For grown-ups: have a look", new Vector2(0, -570), new Vector2(640, 130), card.ClickPromo, 44);
        Button close = hub.Kit.Icon("CloseCrossPromo", frame, SceneKit.Art("close", "UI/button-round"), new Vector2(300, 450), 116, () => panel.SetActive(false), sound: SceneKit.BackSound);
        close.GameObject.AddComponent(new BackKeyPress());
        card.background = picture;
        card.uiGO = panel;
        panel.AddComponent(new FrontLayer());
        panel.SetActive(false);
        return card;
    }

    private static Animator BuildList(Hub hub, GameObject canvas)
    {
        Popup popup = hub.Kit.Popup(ListName, canvas, "More games");
        GameObject frame = popup.Frame;

        // The strip: three banners in a row; a tap is only noted.
        var strip = frame.AddComponent(new WispCrossPromo { gameName = Services.GameName });
        for (int i = 0; i < WispCrossPromo.BannerCount; i++)
        {
            GameObject banner = Ui.Node("Banner" + i, frame, new Vector2(-262 + 262 * i, 250), new Vector2(240, 120));
            banner.AddComponent(new Image { Sprite = BannerBack, PreserveAspect = true });
            int index = i;
            hub.Kit.Wire(banner, () => strip.ClickBannerPromo(index));
            banner.SetActive(false);
            strip.banners[i] = banner;
        }

        // The list: icon, name and a button to get the game.
        var items = new WispCrossGameObject?[ListEntries];
        for (int i = 0; i < ListEntries; i++)
        {
            GameObject row = Ui.Node("Game" + i, frame, new Vector2(0, 60 - 175 * i), new Vector2(760, 160));
            row.AddComponent(new Image { Sprite = RowBack, RaycastTarget = false });
            GameObject icon = Ui.Node("Icon", row, new Vector2(-300, 0), new Vector2(130, 130));
            icon.AddComponent(new Image { Sprite = IconBack, PreserveAspect = true, RaycastTarget = false });
            Text name = SceneKit.Label("Name", row, "", new Vector2(-20, 0), new Vector2(380, 120), 46);
            name.Alignment = TextAlign.MiddleLeft;
            GameObject get = Ui.Node("Get" + i, row, new Vector2(270, 0), new Vector2(200, 110));
            get.AddComponent(new Image { Sprite = Ui.Art("UI/button") });
            SceneKit.Label("GetLabel", get, "Get", new Vector2(0, 4), new Vector2(160, 90), 50);
            get.AddComponent(new Button());
            SoundUIManager sounds = hub.Sounds;
            var install = get.AddComponent(new WispCrossInstallButton { Gate = hub.Manager.Gate, Pressed = () => sounds.PressSound(SceneKit.ClickSound) });
            items[i] = row.AddComponent(new WispCrossGameObject
            {
                storeIcon = icon.AddComponent(new WispCrossGameIcon()),
                gameName = name.GameObject.AddComponent(new WispCrossGameName()),
                installButton = install,
            });
            row.SetActive(false);
        }
        frame.AddComponent(new WispCrossList { items = items, gameName = Services.GameName });
        SceneKit.Label("Note", frame, "A grown-up's sum comes before any store.", new Vector2(0, -400), new Vector2(760, 60), 36, Palette.Peach);
        return popup.Animator;
    }

    /// <summary>A soft night card behind the greeting's picture.</summary>
    private static readonly Sprite CardBack = ArtLibrary.Inline("Hub/generated/cross-card", 660, 960,
        "<rect x='6' y='16' width='648' height='940' rx='48' fill='#0c0e2a' opacity='0.35'/>" +
        "<rect x='6' y='6' width='648' height='940' rx='48' fill='#272a5c'/>" +
        "<rect x='10' y='10' width='640' height='932' rx='44' fill='none' stroke='#fff6e6' stroke-opacity='0.7' stroke-width='6'/>");

    /// <summary>A banner's place while its picture is on its way.</summary>
    private static readonly Sprite BannerBack = ArtLibrary.Inline("Hub/generated/cross-banner", 240, 120,
        "<rect x='3' y='3' width='234' height='114' rx='20' fill='#272a5c'/>" +
        "<rect x='5' y='5' width='230' height='110' rx='18' fill='none' stroke='#fff6e6' stroke-opacity='0.5' stroke-width='4'/>");

    /// <summary>A list row: the counters' night blue.</summary>
    private static readonly Sprite RowBack = ArtLibrary.Inline("Hub/generated/cross-row", 760, 160,
        "<rect x='4' y='4' width='752' height='152' rx='40' fill='#272a5c' opacity='0.92'/>");

    /// <summary>An icon's place while it is on its way: a moonlit rounded square.</summary>
    private static readonly Sprite IconBack = ArtLibrary.Inline("Hub/generated/cross-icon", 130, 130,
        "<rect x='5' y='5' width='120' height='120' rx='28' fill='#3b3470'/>" +
        "<circle cx='80' cy='50' r='18' fill='#ffe7a3'/><circle cx='88' cy='44' r='15' fill='#3b3470'/>");
}

/// <summary>
/// Notes in the store, once the guided first feeding is over (the tips card dismissed for good),
/// that the greeting card may show from now on.
/// </summary>
public sealed class TutorialDoneFlag : Component
{
    public SaveLoad? Save;

    protected override void Start()
    {
        if (Save?.Progreso.MenuTip == true && Engine.Prefs.GetInt(HubCrossPromotion.TutorialDoneKey, 0) == 0)
        {
            Engine.Prefs.SetInt(HubCrossPromotion.TutorialDoneKey, 1);
        }
    }
}
