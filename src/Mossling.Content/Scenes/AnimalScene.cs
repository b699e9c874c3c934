using System.Numerics;
using Mossling.Content.Building;
using Mossling.Content.Scenes.Animals;
using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.Scenes;
using Mossling.Engine.UI;
using Mossling.Game;

namespace Mossling.Content.Scenes;

/// <summary>
/// The one scene all six animals share. Its controller instantiates the chosen animal's template
/// into the world; over it lie the visiting fairy, the interface (home, balances, kitchen), the
/// mystery-creature window, the new-creature reveal and the fade.
/// </summary>
public static class AnimalScene
{
    public const string Name = SceneNames.AnimalScene;

    public static void Build(Scene scene)
    {
        // First in the scene, so the saved progress loads before anything reads it.
        var controller = new GameObject("GameController") { Tag = "GameController" };
        SaveLoad save = controller.AddComponent(new SaveLoad());
        SaveNoticeCard.Add(SaveNoticeCard.Top);
        GameManager hub = controller.AddComponent(new GameManager { saveLoad = save });
        AnimalManager animals = controller.AddComponent(new AnimalManager());
        hub.animal = animals;

        SceneKit.MainCamera(Palette.Night);
        var kit = new SceneKit(SceneKit.InterfaceSounds()) { CaptionsOnPills = true };
        hub.soundUI = kit.Sounds;

        var ui = new UIAnimalManager { saveScript = save };
        animals.uIAnimal = ui;

        GameObject canvas = Ui.Canvas("AnimalCanvas", sortingOrder: 0);
        canvas.AddComponent(ui);
        kit.Icon("HomeButton", canvas, Ui.Art("Scene/home"), new Vector2(-418, 826), 150, ui.GoHome, sound: SceneKit.BackSound);
        ui.coinsText = kit.Counter("Coins", canvas, Ui.Art("UI/coin"), new Vector2(62, 830), ui.OpenCoinShop);
        // The interface manager already shows the balance: the bank only needs the counter to fly its coins to.
        Hearth hearth = canvas.AddComponent(new Hearth { gameManager = hub });
        BankKit.Build(kit, canvas, hearth, ui.coinsText.Transform.Parent!.GameObject, new BankPlace(new Vector2(210, 672), new Vector2(410, 672), 140, 20));
        ui.gemsText = kit.Counter("Gems", canvas, Ui.Art("UI/gem"), new Vector2(376, 830));
        kit.Icon("KitchenButton", canvas, Ui.Art("Scene/kitchen"), new Vector2(410, -786), 170, ui.OpenKitchen, caption: "Kitchen");

        GameObject popups = Ui.Canvas("PopupCanvas", sortingOrder: 10);
        // Clear: it only stops presses; each popup brings its own veil.
        GameObject blocker = Ui.FullScreen("LockRayCast", popups);
        blocker.AddComponent(new Image { Color = Palette.Night.WithAlpha(0f) });
        blocker.SetActive(false);
        ui.lockRayCast = blocker;
        AudioSettingsPanel.Build(save, ui, kit, canvas, popups);
        FairyVisit.Build(kit, canvas, popups, ui, hearth);

        animals.mysteryCreature = MysteryWindow(popups, kit, ui);
        ui.mysteryCreatureAnim = animals.mysteryCreature.anim;
        TimerPanel.Build(canvas, popups, kit, ui);
        ClothesMenu.Build(kit, canvas, popups, ui);
        CoinShopPanels(save, kit, popups, ui);
        ui.spinMenu = WheelKit.Build(kit, popups, ui, hearth);
        TipsCard.Build(popups, kit, hearth);
        InfoPanel.Build(kit, canvas, popups, ui);

        Animator fade = SceneKit.Fade();
        ui.fade = fade;
        animals.BFD = Reveal(popups, kit, fade);
    }

    /// <summary>Coins for gems, as in the hub; a shortfall opens the no-gems card in front of it.</summary>
    private static void CoinShopPanels(SaveLoad save, SceneKit kit, GameObject popups, UIAnimalManager ui)
    {
        var shop = popups.AddComponent(new CoinShop { saveScript = save, soundScript = kit.Sounds, OnGemsShort = ui.OpenNoGemsPop });
        Action[] buys = [shop.CompraCoins1, shop.CompraCoinsBonus, shop.CompraCoins2, shop.CompraCoins3, shop.CompraCoins4];
        ui.coinShop = CoinShopKit.Build(kit, popups, "CoinShop", save, buys, ui.CloseCoinShop, deactivateWhenHidden: true).Animator;
        ui.noGems = CoinShopKit.NoGemsCard(kit, popups, save, ui.CloseNoGemsPop, ui.GoHome).Animator;
    }

    /// <summary>Who is coming: the silhouette, a question mark for the name and the speed-up price.</summary>
    private static MysteryCreature MysteryWindow(GameObject canvas, SceneKit kit, UIAnimalManager ui)
    {
        Popup popup = kit.Popup("MysteryCreature", canvas, "Who is coming?", ui.CloseMysteryCreature, deactivateWhenHidden: true);
        GameObject frame = popup.Frame;
        Image glow = SceneKit.Picture("Glow", frame, Ui.Art("Hub/new-friend"), new Vector2(0, 110), new Vector2(640, 640));
        glow.Color = Color.White.WithAlpha(0.45f);
        Image silhouette = SceneKit.Picture("Silhouette", frame, null, new Vector2(0, 110), new Vector2(500, 500));
        SceneKit.Label("Name", frame, "?", new Vector2(0, -208), new Vector2(400, 130), 120, Palette.Moon);
        SceneKit.Label("OnTheWay", frame, "A new friend is on the way", new Vector2(0, -300), new Vector2(760, 70), 46);

        GameObject price = Ui.Node("Price", frame, new Vector2(0, -392), new Vector2(320, 104));
        price.AddComponent(new Image { Sprite = SceneKit.CounterBack, RaycastTarget = false });
        Image gem = SceneKit.Picture("Gem", price, Ui.Art("UI/gem"), new Vector2(-84, 2), new Vector2(86, 86));
        Text cost = SceneKit.Label("CostText", price, "0", new Vector2(34, 2), new Vector2(180, 86), 60);

        return popup.Root.AddComponent(new MysteryCreature { animalImg = silhouette, gem = gem, costText = cost, anim = popup.Animator });
    }

    /// <summary>The reveal: a ray burst turning behind the creature, and its name beneath.</summary>
    private static BFDController Reveal(GameObject canvas, SceneKit kit, Animator fade)
    {
        GameObject root = Ui.FullScreen("NewCreature", canvas);
        GameObject veil = Ui.Node("Veil", root, Vector2.Zero, new Vector2(1500, 2600));
        veil.AddComponent(new Image { Color = Palette.Night.WithAlpha(0.7f) });
        CanvasGroup group = root.AddComponent(new CanvasGroup());

        GameObject frame = Ui.Node("Frame", root, new Vector2(0, -20), SceneKit.FrameSize);
        frame.AddComponent(new Image { Sprite = SceneKit.Art("popup-frame", "UI/panel") });
        Text title = SceneKit.Label("Title", frame, "Hooray!", new Vector2(0, 408), new Vector2(540, 96), 58, Palette.Night);
        title.Shadow = null;
        Image rays = SceneKit.Picture("Rays", frame, Ui.Art("Hub/new-friend"), new Vector2(0, 110), new Vector2(760, 760));
        Image silhouette = SceneKit.Picture("LockAnimal", frame, null, new Vector2(0, 110), new Vector2(520, 520));
        Image picture = SceneKit.Picture("UnlockAnimal", frame, null, new Vector2(0, 110), new Vector2(520, 520));
        Text name = SceneKit.Label("AnimalName", frame, BFDController.Heading, new Vector2(0, -282), new Vector2(780, 200), 74, Palette.Moon);

        var reveal = new BFDController
        {
            unlockAnimal = picture,
            lockAnimal = silhouette,
            rays = rays.Transform,
            fade = fade,
            animalNameText = name,
        };
        Button close = kit.CloseButton(frame, reveal.CloseBFD);
        PopupStack.Register(canvas, root, close);
        root.AddComponent(new RevealLook { Group = group, Panel = frame.Transform, Silhouette = silhouette, Picture = picture });
        root.AddComponent(reveal);
        root.SetActive(false);
        return reveal;
    }
}
