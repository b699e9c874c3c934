using System.Numerics;
using Mossling.Content.Building;
using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.Graphics;
using Mossling.Engine.UI;
using Mossling.Game;

namespace Mossling.Content.Scenes.Selection;

/// <summary>The hub's three screens, its counters, the guidance and the fade.</summary>
public static class HubScreens
{
    public const int MainMenuOrder = 0;
    public const int MainScreenOrder = 1;
    public const int UnlockScreenOrder = 2;
    public const int CountersOrder = 10;
    public const int AnimalMenusOrder = 12;
    public const int GuideOrder = 20;
    public const int MenusOrder = 30;
    public const int FadeOrder = 50;

    /// <summary>The top row of every screen: back or home at the left, the menu at the right.</summary>
    public const float TopRowY = 790f;

    private const float CarouselY = 320f;
    private const float BarY = -420f;

    // The card leaves room for the arrows at its sides; the friends page's preview leaves room for its two rows.
    private static readonly Vector2 CardSize = new(800, 473);
    private static readonly Vector2 PreviewSize = new(620, 367);
    private const int SubMenuRows = 7;
    private const float SubMenuRowHeight = 110f;
    private const float SubMenuWidth = 480f;

    /// <summary>The first thing a player sees: the title, one big Play, and two quiet links.</summary>
    public static void BuildMainMenu(Hub hub)
    {
        Manager manager = hub.Manager;
        SceneKit kit = hub.Kit;
        GameObject canvas = Ui.Canvas("MainMenuCanvas", MainMenuOrder);

        GameObject group = Ui.FullScreen("GrupoMainMenu", canvas);
        group.AddComponent(new Image { Sprite = SceneKit.Art("main-menu-background", "Selection/background") });
        // The title hangs above the bedroom window; Play rests below the sill, the links lie on the rug.
        Image plate = SceneKit.Picture("LogoPlate", group, SceneKit.Art("logo-plate", "UI/panel"), new Vector2(0, 830), new Vector2(720, 240));
        SceneKit.Label("Logo", plate.GameObject, "Mossling", new Vector2(0, 10), new Vector2(520, 140), 108, Palette.Moon);
        hub.TopRow.Add(plate.Transform);

        GameObject controls = Ui.FullScreen("GrupoMainMenuCanvas", canvas);
        kit.Icon("Play", controls, SceneKit.Art("play", "UI/button-round"), new Vector2(0, -20), 280, () => manager.PresionMenuAlterno(7));
        kit.Pill("MoreGames", controls, "More games", new Vector2(-225, -850), new Vector2(400, 130), () => hub.MoreGames(), 46);
        kit.Pill("OurPage", controls, "Our page", new Vector2(225, -850), new Vector2(400, 130), manager.FaceBookLink, 46);

        manager.GrupoMainMenu = group;
        manager.GrupoMainMenuCanvas = controls;
    }

    /// <summary>The carousel of the six scenes with its arrows, the select and unlock buttons, the friend row and the menu bar.</summary>
    public static void BuildMainScreen(Hub hub)
    {
        Manager manager = hub.Manager;
        LockManager locks = hub.Locks;
        SceneKit kit = hub.Kit;
        GameObject canvas = Ui.Canvas("MainScreenCanvas", MainScreenOrder);

        GameObject group = Ui.FullScreen("GrupoMainScreen", canvas);
        group.AddComponent(new Image { Sprite = Ui.Art("Selection/background") });
        GameObject controls = Ui.FullScreen("GrupoMainScreenCanvas", group);
        SceneKit.Label("Question", controls, "Where shall we dream tonight?", new Vector2(0, 650), new Vector2(980, 80), 52);

        // The carousel: one card at a time with its title on the card's band.
        GameObject holder = Ui.Node("Carousel", controls, new Vector2(0, CarouselY), CardSize);
        var carousel = holder.AddComponent(new MenuSelection
        {
            ManagerScript = manager,
            LockScript = locks,
            SonidoManagerScript = hub.Music,
            IsMenuSelection = true,
        });
        holder.AddComponent(new Animator { Look = new CarouselLook() });
        var previews = new GameObject?[LockManager.AnimalCount];
        for (int i = 0; i < LockManager.AnimalCount; i++)
        {
            string id = AnimalIds.MenuOrder[i];
            GameObject card = Ui.FullScreen("Preview" + id, holder);
            card.AddComponent(new Image { Sprite = Ui.Art("Selection/preview-" + id), RaycastTarget = false });
            card.SetActive(false);
            previews[i] = card;
        }
        for (int slot = 0; slot < MenuSelection.SlotCount; slot++)
        {
            Text title = SceneKit.Label("Title" + slot, holder, "", new Vector2(0, -CardSize.Y / 2 + 46), new Vector2(CardSize.X - 60, 70), 54);
            title.GameObject.SetActive(slot == 0);
            carousel.TextosBackground[slot] = title;
            // Each slot names its animal when it starts; slot k shows menu index k.
            holder.AddComponent(new AsignacionPreview { MenuSeleccionScript = carousel, Grupo = slot, Valor = slot });
        }
        Button left = kit.Icon("ArrowLeft", controls, SceneKit.Art("arrow-left", "UI/button-round"), new Vector2(-470, CarouselY), 130, carousel.Left);
        Button right = kit.Icon("ArrowRight", controls, SceneKit.Art("arrow-right", "UI/button-round"), new Vector2(470, CarouselY), 130, carousel.Right);
        carousel.arrows = [left.GameObject, right.GameObject];

        Button select = kit.Pill("BotonSeleccion", controls, "Let's go!", new Vector2(0, -60), new Vector2(560, 160), manager.LoadAnimalScene, 62);
        Places.PlaceDoor.Build(kit, select.GameObject, manager);
        GameObject buy = UnlockButton("BotonComprarPersonaje", controls, new Vector2(0, -60));
        buy.SetActive(false);

        // One small button per animal: a lock until unlocked, then the animal's portrait; the shown one is lit.
        for (int i = 0; i < LockManager.AnimalCount; i++)
        {
            string id = AnimalIds.MenuOrder[i];
            GameObject dot = Ui.Node("Dot" + id, controls, new Vector2(-375 + 150 * i, -250), new Vector2(120, 120));
            locks.BotonesEnScena[i] = dot.AddComponent(new Image { Sprite = SceneKit.Art("lock", "UI/button-round"), PreserveAspect = true });
            locks.BotonesEnScenaUnlocked[i] = SceneKit.Art("portrait-" + id, "Selection/preview-" + id);
            // The arrows stay hidden until the guided first feeding is done; the row still lets a child browse.
            int slot = i;
            dot.AddComponent(new Button()).OnClick.AddListener(() => StepCarouselTo(carousel, slot));
        }

        // The menu bar.
        Button gift = kit.Icon("GiftButton", controls, SceneKit.Art("gift", "UI/button-round"), new Vector2(-200, BarY), 170, () =>
        {
            hub.RefreshGift();
            manager.CargarMenuRegalo();
        }, "Gift");
        Button friends = kit.Icon("FriendsButton", controls, SceneKit.Art("unlock", "UI/button-round"), new Vector2(0, BarY), 170, manager.CargarMenuDesbloqueo, "Friends");
        kit.Icon("ShopButton", controls, SceneKit.Art("shop", "UI/button-round"), new Vector2(200, BarY), 170, manager.CargarMenuCompras, "Shop");
        hub.GiftButton = gift.GameObject;
        hub.FriendsButton = friends.GameObject;

        Button home = kit.Icon("HomeButton", controls, Ui.Art("UI/home"), new Vector2(-440, TopRowY), 130, () => manager.PresionMenuAlterno(6), sound: SceneKit.BackSound);
        hub.TopRow.Add(home.Transform);
        home.GameObject.AddComponent(new BackKeyPress());
        BuildSubMenu(hub, controls);

        manager.GrupoMainScreen = group;
        manager.GrupoMainScreenCanvas = controls;
        manager.SeleccionScript = carousel;
        manager.ImagenPreview = previews;
        manager.BotonSeleccion = select.GameObject;
        manager.BotonComprarPersonaje = buy;
        locks.MenuSeleccionScript = carousel;
        group.SetActive(false);
    }

    /// <summary>
    /// The top-right menu: it unfolds a small card of named rows beneath it (sounds, extra sounds,
    /// the sleep timer, starting over, rating, the language, sharing). A tap anywhere else folds it again.
    /// </summary>
    private static void BuildSubMenu(Hub hub, GameObject controls)
    {
        Manager manager = hub.Manager;
        SceneKit kit = hub.Kit;
        // The promo code has a row only when there is a reward service to ask.
        bool promo = HubPromoCode.Available(GameEngine.Current);
        var SubMenuSize = new Vector2(SubMenuWidth, 40 + SubMenuRowHeight * (SubMenuRows + (promo ? 1 : 0)));
        // Hangs from the menu button, its right edge in line with the button's.
        var position = new Vector2(505 - SubMenuSize.X / 2, TopRowY - 75 - SubMenuSize.Y / 2);
        GameObject list = Ui.Node("SubMenu", controls, position, SubMenuSize);
        Animator anim = list.AddComponent(new Animator { Look = new SubMenuLook() });

        Button? onButton = null;
        Button? offButton = null;
        void Fold()
        {
            manager.ComprobateSubMenu();
            manager.DesactivateSubmenuComprobator();
        }
        // Clear, screen-wide, behind the card: it only catches the tap that folds the menu away.
        GameObject catcher = Ui.Node("SubMenuCatcher", list, -position, new Vector2(1500, 2600));
        catcher.AddComponent(new Image { Color = Palette.Night.WithAlpha(0f) });
        catcher.AddComponent(new Button()).OnClick.AddListener(Fold);
        SceneKit.Picture("SubMenuCard", list, SubMenuCard((int)SubMenuSize.X, (int)SubMenuSize.Y), Vector2.Zero, SubMenuSize);

        onButton = kit.Icon("OnButton", controls, SceneKit.Art("menu", "UI/button-round"), new Vector2(440, TopRowY), 130, () =>
        {
            anim.SetTrigger("Activado");
            manager.ActivateSubmenuComprobator();
            onButton!.GameObject.SetActive(false);
            offButton!.GameObject.SetActive(true);
        });
        offButton = kit.Icon("OffButton", controls, SceneKit.Art("close", "UI/button-round"), new Vector2(440, TopRowY), 130, Fold);
        offButton.GameObject.AddComponent(new BackKeyPress());
        // Shown exactly while the menu is unfolded.
        offButton.GameObject.AddComponent(new FrontLayer());
        offButton.GameObject.SetActive(false);

        SubMenuRow(kit, list, 0, "SoundButton", SceneKit.Art("sound", "UI/button-round"), "Sounds", () =>
        {
            Fold();
            manager.CargarMenuSonido();
        });
        SubMenuRow(kit, list, 1, "ExtraSoundsButton", SceneKit.Art("extra-sounds", "UI/button-round"), "Extra sounds", () =>
        {
            Fold();
            manager.CargarMenuExtraSonido();
        });
        SubMenuRow(kit, list, 2, "TimerButton", SceneKit.Art("timer", "UI/button-round"), "Sleep timer", () =>
        {
            Fold();
            manager.CargarMenuTiempo();
        });
        SubMenuRow(kit, list, 3, "StartOverButton", StartOverIcon, "Start over", () =>
        {
            Fold();
            hub.StartOver?.Ask();
        });
        SubMenuRow(kit, list, 4, "RateButton", RateIcon, "Rate Mossling", () =>
        {
            Fold();
            manager.RateMossling();
        });
        SubMenuRow(kit, list, 5, "LanguageButton", HubLanguage.Icon, "Language", () =>
        {
            Fold();
            hub.OpenLanguage();
        });
        SubMenuRow(kit, list, 6, "ShareButton", SceneKit.Art("share", "UI/button-round"), "Share", () =>
        {
            Fold();
            manager.CargarMenuCompartir();
        });
        if (promo)
        {
            SubMenuRow(kit, list, 7, "PromoCodeButton", PromoIcon, "Promo code", () =>
            {
                Fold();
                hub.OpenPromoCode?.Invoke();
            });
        }

        hub.TopRow.Add(list.Transform);
        hub.TopRow.Add(onButton.Transform);
        hub.TopRow.Add(offButton.Transform);
        manager.SubMenuAnim = anim;
        manager.OnButton = onButton.GameObject;
        manager.OffButton = offButton.GameObject;
    }

    /// <summary>One row of the unfolded menu: its icon is the button, and its name beside it answers a tap too.</summary>
    private static GameObject SubMenuRow(SceneKit kit, GameObject list, int row, string name, Sprite icon, string label, Action onClick)
    {
        const float Icon = 96f;
        Vector2 SubMenuSize = ((RectTransform)list.Transform).SizeDelta;
        float left = -SubMenuSize.X / 2 + 28 + Icon / 2;
        float top = SubMenuSize.Y / 2 - 30 - SubMenuRowHeight / 2;
        Button button = kit.Icon(name, list, icon, new Vector2(left, top - SubMenuRowHeight * row), Icon, onClick);
        float labelWidth = SubMenuSize.X - 28 - Icon - 20 - 24;
        Text text = SceneKit.Label(name + "Label", button.GameObject, label, new Vector2(Icon / 2 + 20 + labelWidth / 2, 0), new Vector2(labelWidth, SubMenuRowHeight - 10), 42);
        text.Alignment = TextAlign.MiddleLeft;
        text.RaycastTarget = true;
        return button.GameObject;
    }

    // The unfolded menu's card, the counters' night blue with a cream rim, drawn at the card's own
    // size, so its rounded corners stay round however many rows it holds.
    private static Sprite SubMenuCard(int width, int height) => ArtLibrary.Inline("Hub/generated/sub-menu-" + height, width, height,
        $"<rect x='4' y='12' width='{width - 8}' height='{height - 16}' rx='44' fill='#0c0e2a' opacity='0.35'/>" +
        $"<rect x='4' y='4' width='{width - 8}' height='{height - 16}' rx='44' fill='#272a5c'/>" +
        $"<rect x='7' y='7' width='{width - 14}' height='{height - 22}' rx='41' fill='none' stroke='#fff6e6' stroke-opacity='0.75' stroke-width='5'/>");

    /// <summary>Starting over: a cream arrow turning back to its start, on the menu's twilight button.</summary>
    internal static readonly Sprite StartOverIcon = MenuIcon("start-over",
        "<path d='M106 63 A30 30 0 1 1 75 48.5' fill='none' stroke='#fff6e6' stroke-width='11' stroke-linecap='round'/>" +
        "<path d='M72 32 L94 48 L72 64 Z' fill='#ffe7a3' stroke='#ffe7a3' stroke-width='4' stroke-linejoin='round'/>");

    /// <summary>A promo code: a little moonlit ticket on the same twilight button.</summary>
    private static readonly Sprite PromoIcon = MenuIcon("promo-code",
        "<rect x='38' y='52' width='84' height='50' rx='10' fill='#ffe7a3' stroke='#fff6e6' stroke-width='5'/>" +
        "<circle cx='38' cy='77' r='9' fill='#6f66c0'/><circle cx='122' cy='77' r='9' fill='#6f66c0'/>" +
        "<path d='M62 77 L98 77' stroke='#6f66c0' stroke-width='7' stroke-linecap='round' stroke-dasharray='2 10'/>");

    /// <summary>Rating the game: a moonlit star on the same twilight button.</summary>
    private static readonly Sprite RateIcon = MenuIcon("rate",
        "<path d='M80 31 L91.8 61.8 L124.7 63.5 L99 84.2 L107.6 116 L80 98 L52.4 116 L61 84.2 L35.3 63.5 L68.2 61.8 Z' fill='#ffe7a3' stroke='#fff6e6' stroke-width='5' stroke-linejoin='round'/>");

    /// <summary>The settings rows' own round button, a twilight violet, with <paramref name="symbol"/> drawn on it.</summary>
    internal static Sprite MenuIcon(string name, string symbol) => ArtLibrary.Inline("Hub/generated/" + name, 160, 160,
        "<defs><linearGradient id='base' x1='0' y1='8' x2='0' y2='146' gradientUnits='userSpaceOnUse'>" +
        "<stop offset='0' stop-color='#8f86d8'/><stop offset='0.6' stop-color='#6f66c0'/><stop offset='1' stop-color='#4f4796'/></linearGradient></defs>" +
        "<circle cx='80' cy='84' r='72' fill='#0c0e2a' opacity='0.25'/>" +
        "<circle cx='80' cy='81' r='71' fill='#3a3470'/>" +
        "<circle cx='80' cy='75' r='71' fill='url(#base)'/>" +
        "<ellipse cx='80' cy='34' rx='44' ry='18' fill='#f0eeff' opacity='0.35'/>" +
        "<circle cx='80' cy='75' r='68.5' fill='none' stroke='#e4e0ff' stroke-opacity='0.55' stroke-width='5'/>" +
        symbol);

    /// <summary>The friends page: the six portraits with their locks, a preview, the unlock button and the count.</summary>
    public static void BuildUnlockScreen(Hub hub)
    {
        Manager manager = hub.Manager;
        LockManager locks = hub.Locks;
        SceneKit kit = hub.Kit;
        GameObject canvas = Ui.Canvas("UnlockCanvas", UnlockScreenOrder);

        GameObject group = Ui.FullScreen("GrupoDesbloqueo", canvas);
        group.AddComponent(new Image { Sprite = Ui.Art("Selection/background") });
        Ui.Block("Veil", group, Palette.Night.WithAlpha(0.35f)).RaycastTarget = false;
        SceneKit.Label("FriendsTitle", group, "Friends", new Vector2(0, 655), new Vector2(800, 110), 88, Palette.Moon);

        GameObject controls = Ui.FullScreen("GrupoDesbloqueoCanvas", canvas);
        locks.personaesesDesbloqueadosUI = SceneKit.Label("FriendsCount", controls, "1 / 6", new Vector2(0, 550), new Vector2(400, 80), 56);

        GameObject preview = Ui.Node("UnlockPreview", controls, new Vector2(0, 325), PreviewSize);
        for (int i = 0; i < LockManager.AnimalCount; i++)
        {
            string id = AnimalIds.MenuOrder[i];
            string title = AnimalIds.MenuTitles[i];
            GameObject awake = PreviewCard("Unlocked" + id, preview, id, title, locked: false);
            GameObject asleep = PreviewCard("Locked" + id, preview, id, title, locked: true);
            awake.SetActive(i == 0);
            asleep.SetActive(false);
            locks.ImagenPreviewDesbloqueado[i] = awake;
            locks.ImagenPreviewBloqueado[i] = asleep;
        }

        var sync = controls.AddComponent(new UnlockScreenLocks { Locks = locks });
        GameObject unlock = UnlockButton("BotonDesbloquear", controls, new Vector2(0, 40));
        unlock.GetComponent<Button>()!.OnClick.AddListener(() =>
        {
            locks.PresionDesbloqueo(locks.ValorDesbloqueo);
            sync.Sync();
        });
        unlock.SetActive(false);
        locks.BotonDesbloquear = unlock;

        // Two rows of friends, both clear of the cottage and the sleeping mossling on the meadow below.
        GameObject grid = Ui.Node("Portraits", controls, new Vector2(0, -305), new Vector2(900, 460));
        var lockOverlays = new GameObject?[LockManager.AnimalCount];
        var awakePictures = new GameObject?[LockManager.AnimalCount];
        for (int i = 0; i < LockManager.AnimalCount; i++)
        {
            string id = AnimalIds.MenuOrder[i];
            int animal = i;
            var position = new Vector2(-300 + 300 * (i % 3), i < 3 ? 120 : -120);
            GameObject friend = Ui.Node("Friend" + id, grid, position, new Vector2(200, 200));
            Sprite? portrait = SceneKit.Art("portrait-" + id, "UI/button-round");
            friend.AddComponent(new Image { Sprite = portrait, PreserveAspect = true, Color = new Color(0.42f, 0.42f, 0.55f) });
            Button button = friend.AddComponent(new Button());
            button.OnClick.AddListener(() => hub.Sounds.PressSound(SceneKit.ClickSound));
            button.OnClick.AddListener(() => locks.PresionPreview(animal));
            locks.BotonAnimalDesbloqueo[i] = button;
            GameObject picture = Ui.FullScreen("Awake", friend);
            picture.AddComponent(new Image { Sprite = portrait, PreserveAspect = true, RaycastTarget = false });
            awakePictures[i] = picture;
            lockOverlays[i] = SceneKit.Picture("Lock", friend, SceneKit.Art("lock", "UI/button-round"), new Vector2(66, -66), new Vector2(80, 80)).GameObject;
            if (i == 1)
            {
                hub.FirstFriendPortrait = friend;
            }
        }
        locks.BotonesLocked = lockOverlays;
        locks.ImagenesUnlocked = awakePictures;

        Button back = kit.Icon("UnlockBack", controls, SceneKit.Art("arrow-left", "UI/home"), new Vector2(-440, TopRowY), 130, () => manager.PresionMenuAlterno(7), sound: SceneKit.BackSound);
        hub.TopRow.Add(back.Transform);
        back.GameObject.AddComponent(new BackKeyPress());

        manager.GrupoDesbloqueo = group;
        manager.GrupoDesbloqueoCanvas = controls;
        group.SetActive(false);
        controls.SetActive(false);
    }

    /// <summary>The coin and gem counters: one bar shared by the carousel and the friends page.</summary>
    public static void BuildCounters(Hub hub)
    {
        Manager manager = hub.Manager;
        GameObject canvas = Ui.Canvas("CountersCanvas", CountersOrder);
        GameObject bar = Ui.FullScreen("EstrellasObj", canvas);
        // Coins before gems, as in the animal scene and the kitchen.
        Text coins = hub.Kit.Counter("Coins", bar, Ui.Art("UI/coin"), new Vector2(-150, TopRowY), manager.CargarMenuCoins);
        Text gems = hub.Kit.Counter("Gems", bar, Ui.Art("UI/gem"), new Vector2(170, TopRowY), manager.CargarMenuGemas);
        // On the canvas, which stays on while the bar hides with the main menu: coins can be granted at any time.
        Hearth hearth = canvas.AddComponent(new Hearth { sceneSelectionMode = true, heartText = coins });
        hearth.gaugeInSelection = true;
        // At the two ends of the carousel's bar: the heart at its left, the bank at its right.
        BankKit.Build(hub.Kit, manager.GrupoMainScreenCanvas!, hearth, coins.Transform.Parent!.GameObject, new BankPlace(new Vector2(-420, BarY), new Vector2(420, BarY), 170, MenusOrder + 1));
        hub.TopRow.Add(bar.Transform);
        manager.EstrellasObj = bar;
        manager.EstrellasText = gems;
        manager.CoinsText = coins;
        manager.hearthScript = hearth;
        bar.SetActive(false);
    }

    /// <summary>The animal menus' canvas: one quiet page per animal, kept hidden by the screens.</summary>
    public static void BuildAnimalMenus(Hub hub)
    {
        GameObject canvas = Ui.Canvas("CanvasMenuAnimales", AnimalMenusOrder);
        var menus = new GameObject?[LockManager.AnimalCount];
        for (int i = 0; i < LockManager.AnimalCount; i++)
        {
            GameObject menu = Ui.FullScreen("MenuAnimal" + AnimalIds.MenuOrder[i], canvas);
            menu.SetActive(false);
            menus[i] = menu;
        }
        hub.Manager.CanvasMenuAnimales = canvas;
        hub.Manager.MenuAnimalesObj = menus;
        canvas.SetActive(false);
    }

    /// <summary>The first-visit guidance: gift, then a friend, then the unlock.</summary>
    public static void BuildGuide(Hub hub)
    {
        GameObject canvas = Ui.Canvas("GuideCanvas", GuideOrder);
        (GameObject ring, GameObject bubble, Text caption) = GuideParts(canvas);
        hub.GuideBubble = bubble;

        // The menu bar sits low, under the row of animals: its hints hang beneath it, over the meadow.
        var friends = new GuideHint(hub.FriendsButton!, "Your new friends\nare here", Below: true);
        var sayHello = new GuideHint(hub.FirstFriendPortrait!, "Tap a friend\nto say hello");
        GuideStep[] steps =
        [
            new("00", [new GuideHint(hub.GiftButton!, "A gift is waiting\nfor you!", Below: true)]),
            new("01", [sayHello, friends]),
            // Also fired by the carousel's music preview; until the friends page, the hint stays on Friends.
            new("03", [new GuideHint(hub.Locks.BotonDesbloquear!, "Wake your new friend"), sayHello, friends], After: "01"),
            new("04", [], After: "01"),
        ];
        TiempoManager? timer = hub.TimerMenu;
        Animator guide = canvas.AddComponent(new Animator
        {
            Look = new GuideLook(steps, bubble, caption, ring)
            {
                TailDown = SceneKit.BubbleBack,
                TailUp = BubbleTailUp,
                NoTail = BubbleNoTail,
                // The timer's display keeps its place in every scene; the bubble makes way for it.
                KeepClear = [() => timer?.timerScript?.timeObj, () => timer?.timerScript?.temporizador],
            },
        });
        hub.Manager.TutoAnim = guide;
        hub.Locks.TutoAnim = guide;
    }

    /// <summary>The guidance's breathing ring and its bubble with the caption, for a <see cref="GuideLook"/> to place.</summary>
    internal static (GameObject Ring, GameObject Bubble, Text Caption) GuideParts(GameObject canvas)
    {
        GameObject ring = Ui.Node("GuideRing", canvas, Vector2.Zero, new Vector2(200, 200));
        ring.AddComponent(new Image { Sprite = SceneKit.Ring, RaycastTarget = false });
        GameObject bubble = Ui.Node("GuideBubble", canvas, Vector2.Zero, new Vector2(560, 190));
        bubble.AddComponent(new Image { Sprite = SceneKit.BubbleBack, RaycastTarget = false });
        Text caption = SceneKit.Label("GuideCaption", bubble, "", new Vector2(0, 18), new Vector2(500, 130), 44, Palette.Night);
        caption.Shadow = null;
        return (ring, bubble, caption);
    }

    /// <summary>The guidance bubble for a control above it: its tail points up.</summary>
    internal static readonly Sprite BubbleTailUp = ArtLibrary.Inline("Hub/generated/bubble-up", 560, 190,
        "<path d='M250 40 L280 4 L310 40 Z' fill='#fff6e6'/>" +
        "<rect x='4' y='46' width='552' height='140' rx='56' fill='#0c0e2a' opacity='0.25'/>" +
        "<rect x='4' y='40' width='552' height='140' rx='56' fill='#fff6e6'/>" +
        "<rect x='8' y='44' width='544' height='132' rx='52' fill='none' stroke='#ffc9a8' stroke-width='6'/>");

    /// <summary>The guidance bubble with no tail, for when the timer's display stands between it and its control.</summary>
    private static readonly Sprite BubbleNoTail = ArtLibrary.Inline("Hub/generated/bubble-plain", 560, 190,
        "<rect x='4' y='28' width='552' height='146' rx='56' fill='#0c0e2a' opacity='0.25'/>" +
        "<rect x='4' y='22' width='552' height='146' rx='56' fill='#fff6e6'/>" +
        "<rect x='8' y='26' width='544' height='138' rx='52' fill='none' stroke='#ffc9a8' stroke-width='6'/>");

    /// <summary>The black cover: the hub opens from black and every screen change passes through it.</summary>
    public static void BuildFade(Hub hub)
    {
        GameObject canvas = Ui.Canvas("FadeCanvas", FadeOrder);
        GameObject cover = Ui.FullScreen("ImagenNegra", canvas);
        hub.Manager.ImagenNegraAnim = cover.AddComponent(new Animator { Look = new FadeLook { StartBlack = true, Color = Palette.Night } });
    }

    /// <summary>An unlock button: "Unlock for 20" and a gem. Its click is wired by whoever shows it.</summary>
    private static GameObject UnlockButton(string name, GameObject parent, Vector2 position)
    {
        var size = new Vector2(620, 160);
        GameObject go = Ui.Node(name, parent, position, size);
        go.AddComponent(new Image { Sprite = Ui.Art("UI/button") });
        SceneKit.Label(name + "Label", go, "Unlock for " + LockManager.UnlockPrice, new Vector2(-40, 4), new Vector2(440, 120), 56);
        SceneKit.Picture(name + "Gem", go, Ui.Art("UI/gem"), new Vector2(215, 8), new Vector2(80, 80));
        go.AddComponent(new Button());
        return go;
    }

    /// <summary>A preview card of the friends page, the locked one under a soft veil with a padlock.</summary>
    private static GameObject PreviewCard(string name, GameObject parent, string id, string title, bool locked)
    {
        GameObject card = Ui.FullScreen(name, parent);
        card.AddComponent(new Image { Sprite = Ui.Art("Selection/preview-" + id), RaycastTarget = false });
        if (locked)
        {
            GameObject veil = Ui.FullScreen("LockVeil", card);
            veil.AddComponent(SceneKit.HasArt("lock-overlay")
                ? new Image { Sprite = Ui.Art("Hub/lock-overlay"), RaycastTarget = false }
                : new Image { Color = Palette.Night.WithAlpha(0.55f), RaycastTarget = false });
        }
        SceneKit.Label("Title", card, title, new Vector2(0, -PreviewSize.Y / 2 + 40), new Vector2(PreviewSize.X - 60, 64), 48);
        return card;
    }

    /// <summary>Steps the carousel one slot at a time, as the arrows would, until it shows <paramref name="slot"/>.</summary>
    private static void StepCarouselTo(MenuSelection carousel, int slot)
    {
        for (int guard = 0; guard < MenuSelection.SlotCount && carousel.PreviewActual < slot; guard++)
        {
            carousel.Right();
        }
        for (int guard = 0; guard < MenuSelection.SlotCount && carousel.PreviewActual > slot; guard++)
        {
            carousel.Left();
        }
    }
}
