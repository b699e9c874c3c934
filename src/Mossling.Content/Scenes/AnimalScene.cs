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

    /// <summary>What a shared picture of the scene says.</summary>
    public const string SharedMessage = "A calm night with Mossling.";

    // In the second row, between the clock and the piggy bank's heart: clear of the fairy's flight.
    private static readonly Vector2 SharePlace = new(-50, 684);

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
        canvas.AddComponent(new WaitingFoodSpots());
        Button home = kit.Icon("HomeButton", canvas, Ui.Art("Scene/home"), new Vector2(-418, 826), 150, ui.GoHome, sound: SceneKit.BackSound);
        home.GameObject.AddComponent(new BackKeyPress());
        ui.coinsText = kit.Counter("Coins", canvas, Ui.Art("UI/coin"), SceneKit.CoinsPlace, ui.OpenCoinShop);
        // The interface manager already shows the balance: the bank only needs the counter to fly its coins to.
        Hearth hearth = canvas.AddComponent(new Hearth { gameManager = hub });
        BankKit.Build(kit, canvas, hearth, ui.coinsText.Transform.Parent!.GameObject, new BankPlace(new Vector2(210, 672), new Vector2(410, 672), 140, 20));
        ui.gemsText = kit.Counter("Gems", canvas, Ui.Art("UI/gem"), SceneKit.GemsPlace);
        SceneKit.AddClock(canvas, SceneKit.ClockPlace);
        Button kitchen = kit.Icon("KitchenButton", canvas, Ui.Art("Scene/kitchen"), new Vector2(410, -786), 170, ui.OpenKitchen, caption: "Kitchen");

        GameObject popups = Ui.Canvas("PopupCanvas", sortingOrder: 10);
        // Clear: it only stops presses; each popup brings its own veil.
        GameObject blocker = Ui.FullScreen("LockRayCast", popups);
        blocker.AddComponent(new Image { Color = Palette.Night.WithAlpha(0f) });
        blocker.SetActive(false);
        ui.lockRayCast = blocker;
        AudioSettingsPanel.Build(save, ui, kit, canvas, popups);
        FairyVisit.Build(kit, canvas, popups, ui, hearth);

        animals.mysteryCreature = MysteryPanels.Window(popups, kit, ui);
        ui.mysteryCreatureAnim = animals.mysteryCreature.anim;
        TimerPanel.Build(canvas, popups, kit, ui);
        ClothesMenu.Build(kit, canvas, popups, ui);
        CoinShopPanels(save, kit, popups, ui);
        ui.spinMenu = WheelKit.Build(kit, popups, ui, hearth);
        TipsCard.Build(popups, kit, hearth);
        InfoPanel.Build(kit, canvas, popups, ui);
        BasketPanel.Build(canvas, ui);
        StoryShelf.Build(kit, canvas, popups, save, hearth, ui);
        SheepMeadow.Build(kit, canvas, ui);

        Animator fade = SceneKit.Fade();
        ui.fade = fade;
        animals.BFD = MysteryPanels.Reveal(popups, kit, fade, animals.mysteryCreature, out GameObject[] revealButtons);
        Button share = kit.Icon(ShareKit.ButtonName, canvas, ShareKit.Icon, SharePlace, 120, ui.ShareScreenShot);
        ShareKit.Build(kit, popups, SharedMessage, [share.GameObject, kitchen.GameObject, home.GameObject, .. revealButtons]);
        TutorialKit.AnimalScene(kitchen.GameObject, ui.basketFood!, hearth, animals.BFD.GameObject);
    }

    /// <summary>Coins for gems, as in the hub; a shortfall opens the no-gems card in front of it.</summary>
    private static void CoinShopPanels(SaveLoad save, SceneKit kit, GameObject popups, UIAnimalManager ui)
    {
        var shop = popups.AddComponent(new CoinShop { saveScript = save, soundScript = kit.Sounds, OnGemsShort = ui.OpenNoGemsPop });
        Action[] buys = [shop.CompraCoins1, shop.CompraCoinsBonus, shop.CompraCoins2, shop.CompraCoins3, shop.CompraCoins4];
        ui.coinShop = CoinShopKit.Build(kit, popups, "CoinShop", save, buys, ui.CloseCoinShop, deactivateWhenHidden: true).Animator;
        ui.noGems = CoinShopKit.NoGemsCard(kit, popups, save, ui.CloseNoGemsPop, ui.GoHome).Animator;
    }
}
