using Mossling.Content.Building;
using Mossling.Content.Scenes.Selection;
using Mossling.Content.Settings;
using Mossling.Engine;
using Mossling.Engine.Audio;
using Mossling.Engine.Scenes;
using Mossling.Game;

namespace Mossling.Content.Scenes;

/// <summary>
/// The hub. It opens on the main menu; Play leads to the carousel of the six scenes, where the
/// select button enters the previewed animal and locked ones offer their unlock. The friends page
/// unlocks animals for gems; the small menus open over everything as framed popups.
/// Canvases from the bottom: main menu, main screen, friends page, counters, the animal menus,
/// the first-visit guidance, the menus, the popups' popups, and the black fade.
/// </summary>
public static class SelectionScene
{
    public const string Name = SceneNames.Selection;

    public static void Build(Scene scene)
    {
        // The record first: every component below reads it when it starts.
        var controller = new GameObject("GameController") { Tag = "GameController" };
        SaveLoad save = controller.AddComponent(new SaveLoad());
        SaveNoticeCard.Add();
        FlashKit.Add();

        var hub = new Hub(save);
        Links links = Links.Current;
        hub.Manager.HoppadillUrl = links.SiblingGamePage;
        hub.Manager.FacebookUrl = links.SocialPage;

        HubScreens.BuildMainMenu(hub);
        KitTestScene.AddDoor(hub.Manager, hub.Kit);
        HubScreens.BuildMainScreen(hub);
        HubScreens.BuildUnlockScreen(hub);
        HubScreens.BuildCounters(hub);
        HubScreens.BuildAnimalMenus(hub);
        HubMenus.Build(hub);
        HubScreenshot.Build(hub);
        HubCrossPromotion.Build(hub);
        HubPromoCode.Build(hub);
        HubScreens.BuildGuide(hub);
        TutorialKit.Hub(hub.Kit, hub.Manager, hub.Manager.SeleccionScript!.arrows);
        HubFreeCoins.Build(hub);
        HubScreens.BuildFade(hub);
        HubSound.Build(hub);

        // Tall screens lower the top row a little so it clears a notch.
        new GameObject("TallScreen").AddComponent(new MoveBtnsIphoneX { offsetVale = -70f, allTransforms = hub.TopRow.ToArray() });
    }
}

/// <summary>The hub's components, made first so the builders can wire them to one another.</summary>
public sealed class Hub
{
    public Hub(SaveLoad save)
    {
        Save = save;

        Sounds = SceneKit.InterfaceSounds();
        Kit = new SceneKit(Sounds);

        var music = new GameObject("SceneMusic");
        Music = music.AddComponent(new SonidoManager
        {
            Musica = music.AddComponent(new AudioSource { Loop = true }),
            Ambiente = music.AddComponent(new AudioSource { Loop = true }),
        });

        var manager = new GameObject("Manager");
        Manager = manager.AddComponent(new Manager { SaveScript = save, soundScript = Sounds });
        Locks = manager.AddComponent(new LockManager { SaveScript = save, SoundScript = Sounds, ManagerScript = Manager, AudioManagerScript = Music });
        MoreGames = Manager.Hoppadill;
    }

    public SaveLoad Save { get; }

    public SoundUIManager Sounds { get; }

    public SceneKit Kit { get; }

    public SonidoManager Music { get; }

    public Manager Manager { get; }

    public LockManager Locks { get; }

    /// <summary>Controls the first-visit guidance points at, set as the screens are built.</summary>
    public GameObject? GiftButton { get; set; }

    public GameObject? FriendsButton { get; set; }

    public GameObject? FirstFriendPortrait { get; set; }

    /// <summary>The first-visit guidance's bubble, which the free-coins button makes way for.</summary>
    public GameObject? GuideBubble { get; set; }

    /// <summary>The sleep-timer menu, whose timer in use (the hub's own or one from an earlier scene) the guidance keeps clear of.</summary>
    public TiempoManager? TimerMenu { get; set; }

    /// <summary>The controls along the top edge of the screens.</summary>
    public List<Transform> TopRow { get; } = new();

    /// <summary>Starting over from the settings, built with the menus.</summary>
    public StartOver? StartOver { get; set; }

    /// <summary>The main menu's "More games": the sibling game's page, or the maker's games once a catalogue is there.</summary>
    public Action MoreGames { get; set; }

    /// <summary>Opens the settings' promo code; set when a reward service is configured.</summary>
    public Action? OpenPromoCode { get; set; }

    /// <summary>Opens the language screen of the settings, built with the menus.</summary>
    public Action OpenLanguage { get; set; } = static () => { };

    /// <summary>Refreshes the gift menu before it opens (taken or not).</summary>
    public Action RefreshGift { get; set; } = static () => { };
}
