using System.Globalization;
using System.Numerics;
using Mossling.Content.Building;
using Mossling.Content.Scenes.Animals;
using Mossling.Content.Scenes.Selection;
using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.Graphics;
using Mossling.Engine.Scenes;
using Mossling.Engine.UI;
using Mossling.Game;

namespace Mossling.Content.Scenes;

/// <summary>
/// The kitchen, entered from the animal scene and left back to it: the current animal's treats
/// on wooden boards below the counter, each with its price, the basket on the counter with the
/// bought treat in it, the coin and gem counters, and the confirmation, basket-full and not-enough-coins popups.
/// </summary>
public static class KitchenScene
{
    public const string Name = SceneNames.Kitchen;

    /// <summary>The treats' prices by food id: the first friends come cheap, the later ones cost a little more.</summary>
    public static IReadOnlyList<int> Prices { get; } = [100, 100, 150, 150, 200, 250];

    private const int NoSound = -1;
    private static readonly Vector2 BasketAt = new(290, -92);
    private static readonly Vector2 TitlePlace = new(-372, 680);

    public static void Build(Scene scene)
    {
        // The group the kitchen will open on, shown from the first frame (behind the closed shelf).
        int shown = Math.Max(0, AnimalIds.SceneIndexOf(GameEngine.Current.Prefs.GetString(PrefKeys.LoadedAnimal, "")));

        var controller = new GameObject("GameController") { Tag = "GameController" };
        SaveLoad save = controller.AddComponent(new SaveLoad());
        SaveNoticeCard.Add();
        var kit = new SceneKit(SceneKit.InterfaceSounds()) { CaptionsOnPills = true };
        var kitchen = new KitchenManager { soundManager = kit.Sounds };

        GameObject canvas = Ui.Canvas("KitchenCanvas", sortingOrder: 0);
        canvas.AddComponent(kitchen);
        Ui.FullPicture("Background", canvas, "Kitchen/background");
        // Under the back button, where the animal scene keeps its clock: the top row holds the counters.
        SceneKit.Label("Title", canvas, "Kitchen", TitlePlace, new Vector2(320, 100), 76, Palette.Moon);

        // The counters of the animal scene, in its places; the coins open the coins-for-gems panel, as there.
        Animator? coinShop = null;
        Text coins = kit.Counter("Coins", canvas, Ui.Art("UI/coin"), SceneKit.CoinsPlace, () => Show(coinShop));
        Text gems = kit.Counter("Gems", canvas, Ui.Art("UI/gem"), SceneKit.GemsPlace);
        canvas.AddComponent(new GemCounter { text = gems });
        var hearth = canvas.AddComponent(new Hearth { isAnimalScene = false, heartText = coins, soundManager = kit.Sounds });
        kitchen.hearthScript = hearth;

        Button back = kit.Icon("BackButton", canvas, Ui.Art("Hub/portrait-" + AnimalIds.SceneOrder[shown]), new Vector2(-418, 826), 150, kitchen.GoToPrevius, sound: NoSound);
        back.GameObject.AddComponent(new BackKeyPress());
        kitchen.backButtonImage = back.GetComponent<Image>();
        kitchen.animalsSprites = AnimalIds.SceneOrder.Select(id => (Sprite?)Ui.Art("Hub/portrait-" + id)).ToArray();
        SceneKit.Picture("BackArrow", back.GameObject, Ui.Art("Hub/arrow-left"), new Vector2(-54, -50), new Vector2(72, 72));

        (Transform basketSpot, GameObject?[][] inBasket) = Basket(canvas, kitchen);
        GameObject[] firstTreats = Shelf(canvas, kit, kitchen, shown, basketSpot, inBasket);

        kitchen.tutorial = TutorialKit.Kitchen(Offers(kitchen, shown), basketSpot.GameObject, back.GameObject, canvas.Transform.Find("FlyingTreat")!.GameObject);
        kitchen.tutorial.AddComponent(new GiftTags { Costs = firstTreats.Select(offer => offer.Transform.FindDeep("Cost")!.GameObject.GetComponent<Text>()!).ToArray() });

        GameObject popups = Ui.Canvas("PopupCanvas", sortingOrder: 10);
        Confirmation(popups, kit, kitchen);
        BasketFull(popups, kit, kitchen);
        Animator fade = SceneKit.Fade();
        kitchen.fade = fade;
        SceneFader fader = canvas.AddComponent(new SceneFader { Fade = fade });
        coinShop = CoinShopPanels(popups, kit, save, fader);
        hearth.MenuDiamantesInsuficientes = NotEnoughCoinsCard.Build(kit, popups, hearth.CerrarObtenerMasDiamantes, () => Show(coinShop));
        CheatWindow.Build(kit, kitchen, save);
    }

    /// <summary>Coins for gems, as in the animal scene; a shortfall opens the no-gems card in front of it, whose way home leads to the hub.</summary>
    private static Animator CoinShopPanels(GameObject popups, SceneKit kit, SaveLoad save, SceneFader fader)
    {
        Animator? noGems = null;
        Animator? panel = null;
        var shop = popups.AddComponent(new CoinShop { saveScript = save, soundScript = kit.Sounds, OnGemsShort = () => Show(noGems) });
        Action[] buys = [shop.CompraCoins1, shop.CompraCoinsBonus, shop.CompraCoins2, shop.CompraCoins3, shop.CompraCoins4];
        panel = CoinShopKit.Build(kit, popups, "CoinShop", save, buys, () => Hide(panel), deactivateWhenHidden: true).Animator;
        noGems = CoinShopKit.NoGemsCard(kit, popups, save, () => Hide(noGems), () => fader.GoTo(SceneNames.Selection)).Animator;
        return panel;
    }

    private static void Show(Animator? popup)
    {
        popup?.GameObject.SetActive(true);
        popup?.SetBool("Activo", true);
    }

    private static void Hide(Animator? popup) => popup?.SetBool("Activo", false);

    /// <summary>The basket on the counter, one picture for each treat it can hold, and its note.</summary>
    private static (Transform Spot, GameObject?[][] InBasket) Basket(GameObject canvas, KitchenManager kitchen)
    {
        GameObject spot = Ui.Node("Basket", canvas, BasketAt, new Vector2(280, 216));
        SceneKit.Picture("BasketPicture", spot, Ui.Art("Scene/basket"), Vector2.Zero, new Vector2(280, 216));
        var markers = new GameObject?[AnimalIds.Count][];
        for (int a = 0; a < AnimalIds.Count; a++)
        {
            markers[a] = new GameObject?[AnimalTemplates.DishCount];
            for (int n = 0; n < AnimalTemplates.DishCount; n++)
            {
                // Sitting on the cloth, in front of the handle, so a child sees at once what is in it.
                GameObject marker = SceneKit.Picture("InBasket" + AnimalIds.SceneOrder[a] + Num(n), spot, Treat(AnimalIds.SceneOrder[a], n), new Vector2(0, 30), new Vector2(140, 140)).GameObject;
                marker.SetActive(false);
                markers[a][n] = marker;
            }
        }
        kitchen.camaleonFood = markers[0];
        kitchen.conejosFood = markers[1];
        kitchen.erizoFood = markers[2];
        kitchen.mapacheFood = markers[3];
        kitchen.pandaFood = markers[4];
        kitchen.zorroFood = markers[5];

        kitchen.basket = Note(canvas, "BasketEmpty", "Pick a treat");
        kitchen.basketInfo = Note(canvas, "BasketReady", "In your basket!");
        return (spot.Transform, markers);
    }

    private static GameObject Note(GameObject canvas, string name, string text)
    {
        GameObject pill = Ui.Node(name, canvas, BasketAt + new Vector2(0, 168), new Vector2(330, 70));
        pill.AddComponent(new Image { Sprite = SceneKit.CaptionBack, RaycastTarget = false });
        SceneKit.Label(name + "Text", pill, text, new Vector2(0, 2), new Vector2(310, 60), 42);
        return pill;
    }

    /// <summary>
    /// The shelf below the counter: six wooden boards, and on them one group of treats per animal,
    /// each treat a button with its price. Only the loaded animal's group shows.
    /// </summary>
    /// <returns>The first treat of each group.</returns>
    private static GameObject[] Shelf(GameObject canvas, SceneKit kit, KitchenManager kitchen, int shown, Transform basket, GameObject?[][] inBasket)
    {
        GameObject shelf = Ui.Node("Treats", canvas, new Vector2(0, -560), new Vector2(960, 720));
        kitchen.kitchenWindows = shelf.AddComponent(new Animator { Look = new KitchenWindowLook() });
        SceneKit.Label("Caption", shelf, "Treats that bring new friends", new Vector2(0, 312), new Vector2(980, 80), 52);
        for (int n = 0; n < AnimalTemplates.DishCount; n++)
        {
            GameObject slot = Ui.Node("Slot" + Num(n), shelf, BoardAt(n), new Vector2(230, 230));
            slot.AddComponent(new Image { Sprite = Ui.Art("Kitchen/shelf-slot"), PreserveAspect = true, RaycastTarget = false });
        }

        // Above the boards, so a bought treat flies over them into the basket.
        Image flyer = SceneKit.Picture("FlyingTreat", canvas, null, Vector2.Zero, new Vector2(165, 165));
        flyer.GameObject.SetActive(false);

        var groups = new GameObject?[AnimalIds.Count];
        var firstTreats = new GameObject[AnimalIds.Count];
        var flights = new Animator?[AnimalIds.Count];
        for (int a = 0; a < AnimalIds.Count; a++)
        {
            string animal = AnimalIds.SceneOrder[a];
            GameObject group = Ui.FullScreen("Foods" + animal, shelf);
            var offers = new GameObject[AnimalTemplates.DishCount];
            var treats = new Sprite[AnimalTemplates.DishCount];
            for (int n = 0; n < AnimalTemplates.DishCount; n++)
            {
                treats[n] = Treat(animal, n);
                offers[n] = Offer(group, kit, kitchen, n, treats[n]);
            }
            group.AddComponent(new KitchenDishAnimal { dishes = offers });
            flights[a] = group.AddComponent(new Animator { Look = new TreatFlightLook(flyer, offers, treats, inBasket[a], basket) });
            group.SetActive(a == shown);
            groups[a] = group;
            firstTreats[a] = offers[0];
        }
        kitchen.foods = groups;
        kitchen.itemsAnim = flights;

        GameObject note = Ui.Node("AllGiven", shelf, new Vector2(0, -5), new Vector2(760, 170));
        note.AddComponent(new Image { Sprite = SceneKit.Plate, RaycastTarget = false });
        SceneKit.Label("AllGivenText", note, "Every treat is given!\nFriends come to their dishes", new Vector2(0, 2), new Vector2(720, 150), 46);
        note.SetActive(false);
        shelf.AddComponent(new AllGivenNote { Kitchen = kitchen, Note = note });
        return firstTreats;
    }

    /// <summary>One treat for sale: its picture on the board and its price on a tag beneath.</summary>
    private static GameObject Offer(GameObject group, SceneKit kit, KitchenManager kitchen, int n, Sprite treat)
    {
        GameObject offer = Ui.Node("Food" + Num(n), group, BoardAt(n), new Vector2(230, 290));
        // Clear but hit-testable: the whole board and its tag take the finger.
        offer.AddComponent(new Image { Color = Color.White.WithAlpha(0f) });
        Image picture = SceneKit.Picture("Treat", offer, treat, new Vector2(0, 12), new Vector2(165, 165));

        GameObject tag = Ui.Node("Price", offer, new Vector2(0, -120), new Vector2(176, 62));
        tag.AddComponent(new Image { Sprite = SceneKit.CaptionBack, RaycastTarget = false });
        SceneKit.Picture("Coin", tag, Ui.Art("UI/coin"), new Vector2(-50, 1), new Vector2(48, 48));
        Text cost = SceneKit.Label("Cost", tag, "", new Vector2(18, 2), new Vector2(100, 54), 40);
        offer.AddComponent(new FoodKitchenItem { cost = Prices[n], costText = cost });

        offer.AddComponent(new Animator { Look = new TreatPressLook(n, picture.Transform) });
        Kitchen press = offer.AddComponent(new Kitchen());
        kit.Wire(offer, () =>
        {
            press.PurchaseFood(n);
            kitchen.PurchaseFood(n);
        });
        return offer;
    }

    /// <summary>"Buy this treat?": the treat, its price, yes and no.</summary>
    private static void Confirmation(GameObject popups, SceneKit kit, KitchenManager kitchen)
    {
        Popup popup = kit.Popup("PurchaseConfirmation", popups, "Buy this treat?", kitchen.ClosePurchaseConfirmation, deactivateWhenHidden: true);
        Image glow = SceneKit.Picture("Glow", popup.Frame, Ui.Art("Hub/new-friend"), new Vector2(0, 150), new Vector2(520, 520));
        glow.Color = Color.White.WithAlpha(0.4f);
        Image treat = SceneKit.Picture("ConfirmTreat", popup.Frame, null, new Vector2(0, 150), new Vector2(340, 340));

        GameObject price = Ui.Node("ConfirmPrice", popup.Frame, new Vector2(0, -118), new Vector2(300, 112));
        price.AddComponent(new Image { Sprite = SceneKit.CounterBack, RaycastTarget = false });
        SceneKit.Picture("Coin", price, Ui.Art("UI/coin"), new Vector2(-84, 2), new Vector2(86, 86));
        Text cost = SceneKit.Label("ConfirmCost", price, "", new Vector2(34, 2), new Vector2(180, 86), 60);

        kit.Pill("BuyNo", popup.Frame, "Not now", new Vector2(-190, -318), new Vector2(320, 130), kitchen.ClosePurchaseConfirmation, fontSize: 52, sound: SceneKit.BackSound);
        // The purchase plays its own happy sound, or the not-enough sound.
        kit.Pill("BuyYes", popup.Frame, "Yes!", new Vector2(190, -318), new Vector2(320, 130), kitchen.AcceptPurchase, fontSize: 52, sound: NoSound);

        popup.Root.AddComponent(new PopupOpened
        {
            Look = popup.Animator,
            Opened = () =>
            {
                treat.Sprite = PendingTreat(kitchen);
                cost.Value = kitchen.foodCost.ToString(CultureInfo.InvariantCulture);
            },
        });
        kitchen.purchaseConfirmation = popup.Animator;
    }

    /// <summary>The basket is full: the treat waiting in it, and the way to it.</summary>
    private static void BasketFull(GameObject popups, SceneKit kit, KitchenManager kitchen)
    {
        Popup popup = kit.Popup("BasketIsFull", popups, "Basket is full", kitchen.CloseBasketIsFull, deactivateWhenHidden: true);
        SceneKit.Picture("FullBasket", popup.Frame, Ui.Art("Scene/basket"), new Vector2(0, 150), new Vector2(340, 262));
        Image treat = SceneKit.Picture("WaitingTreat", popup.Frame, null, new Vector2(0, 190), new Vector2(180, 180));
        SceneKit.Label("BasketFullText", popup.Frame, "Lay this treat on its dish,\nthen come back for another", new Vector2(0, -110), new Vector2(760, 150), 44);
        kit.Pill("BasketFullLater", popup.Frame, "Later", new Vector2(-190, -318), new Vector2(320, 130), kitchen.CloseBasketIsFull, sound: SceneKit.BackSound);
        kit.Pill("BasketFullGo", popup.Frame, "Take it", new Vector2(190, -318), new Vector2(320, 130), () =>
        {
            kitchen.CloseBasketIsFull();
            kitchen.GoToPrevius();
        }, sound: NoSound);

        popup.Root.AddComponent(new PopupOpened
        {
            Look = popup.Animator,
            Opened = () => treat.Sprite = BasketTreat(kitchen),
        });
        kitchen.basketIsFullPop = popup.Animator;
    }

    /// <summary>The treats on offer for the shown animal, in food order.</summary>
    private static GameObject[] Offers(KitchenManager kitchen, int shown) =>
        kitchen.foods[shown]?.GetComponent<KitchenDishAnimal>()?.dishes.OfType<GameObject>().ToArray() ?? [];

    private static Sprite? PendingTreat(KitchenManager kitchen) =>
        (uint)kitchen.purchaseFoodId < AnimalTemplates.DishCount ? Treat(AnimalIds.SceneOrder[kitchen.ID], kitchen.purchaseFoodId) : null;

    private static Sprite? BasketTreat(KitchenManager kitchen)
    {
        int food = GameEngine.Current.Prefs.GetInt(PrefKeys.Basket(kitchen.loadedAnimal), KitchenBasket.Empty);
        return (uint)food < AnimalTemplates.DishCount ? Treat(AnimalIds.SceneOrder[kitchen.ID], food) : null;
    }

    private static Sprite Treat(string animal, int n) => Ui.Art("Animals/" + animal + "/food-" + Num(n));

    private static Vector2 BoardAt(int n) => new((n % 3 - 1) * 300f, n < 3 ? 140f : -150f);

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
