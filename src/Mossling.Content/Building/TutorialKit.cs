using System.Numerics;
using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.Graphics;
using Mossling.Engine.UI;
using Mossling.Game;

namespace Mossling.Content.Building;

/// <summary>
/// The first-feeding tour in each scene kind: the hub's three information panels, and in the
/// animal scene and the kitchen the dark overlay, the grandmother with her words and the hand.
/// Each scene's tour lies on a canvas of its own above the scene's interface and its popup
/// canvas (which also holds the info toggle), so while the overlay shows, only the control a step
/// lifts takes a press; the popups the tour leads to (the creature's window, the reveal, the tips)
/// open once the overlay has gone.
/// </summary>
public static class TutorialKit
{
    /// <summary>Above the interface (0) and the popups (10), below the fade (100).</summary>
    public const int SceneOrder = 11;

    /// <summary>The hub's panels lie over its menus, below only the black fade.</summary>
    public const int HubOrder = 40;

    private static readonly Vector2 HandSize = new(170, 204);

    // The art's fingertip lies left of its centre and at its top: the picture sits so the tip is at the group's own place.
    private static readonly Vector2 HandRest = new(33, -87);

    /// <summary>The hub's panels, shown by the manager while the tour is at them; arrows returns the carousel's.</summary>
    public static TutorialController Hub(SceneKit kit, Manager manager, GameObject?[] arrows)
    {
        GameObject canvas = Ui.Canvas("TutorialCanvas", HubOrder);
        GameObject root = Ui.FullScreen("Tutorial", canvas);
        root.AddComponent(new FrontLayer());
        // Larger than the stage: nothing of the hub shows through or takes a press around the panels.
        GameObject veil = Ui.Node("TutorialVeil", root, Vector2.Zero, new Vector2(1500, 2600));
        veil.AddComponent(new Image { Color = Palette.Night.WithAlpha(0.78f) });

        var controller = new TutorialController { sceneType = TutorialController.SelectionType, arrows = arrows };
        controller.steps =
        [
            Panel(root, 0, Ui.Art("Scene/grandma"), "Goodnight, little one!", "I am the grandmother of the kitchen. Each night a sleepy friend waits for you here, with soft music under the stars."),
            Panel(root, 1, BankArt.Piggy, "Coins while you rest", "The heart fills as you listen, and each full heart drops a coin in the piggy bank."),
            Panel(root, 2, Ui.Art("Scene/kitchen"), "Treats bring friends", "Buy a treat in my kitchen and lay it on a dish: a new friend will come to eat it. Let's try it with the Panda!"),
        ];
        Button skip = kit.Pill("TutorialSkip", root, TutorialController.NextLabel, new Vector2(0, -480), new Vector2(420, 150), controller.SkipStep, 60);
        // The back key leaves the panel in front, as it closes a popup.
        skip.GameObject.AddComponent(new BackKeyPress());
        controller.skipButton = skip.Transform.Find("TutorialSkipLabel")!.GameObject.GetComponent<Text>();
        // A quiet way past it all for a grown-up, under every panel but the last, where "Done" says the same.
        for (int i = 0; i < controller.steps.Length - 1; i++)
        {
            Button tour = kit.Wire(Ui.Node("SkipTour", controller.steps[i]!, new Vector2(0, -800), new Vector2(520, 90)), controller.SkipTour);
            tour.GameObject.AddComponent(new Image { Color = Color.White.WithAlpha(0f) });
            SceneKit.Label("SkipTourLabel", tour.GameObject, "Skip the tour", Vector2.Zero, new Vector2(520, 80), 40, Palette.Peach);
        }

        root.AddComponent(controller);
        root.SetActive(false);
        manager.tutorial = root;
        return controller;
    }

    /// <summary>The animal scene's tour: the overlay, the grandmother at the lower left with her words, and the hand.</summary>
    public static TutorialController AnimalScene(GameObject kitchenButton, GameObject basket, Hearth tips, GameObject reveal)
    {
        (GameObject root, TutorialController controller) = Layer("AnimalTutorial");
        GameObject grandMa = Ui.Node("GrandMa", root, new Vector2(-330, -560), new Vector2(420, 560));
        grandMa.AddComponent(new Image { Sprite = Ui.Art("Scene/grandma"), PreserveAspect = true, RaycastTarget = false });
        // Beside her face, over the dishes: the animal she is speaking of stays in sight above.
        GameObject bubble = Ui.Node("GrandMaBubble", grandMa, new Vector2(390, 150), new Vector2(760, 290));
        bubble.AddComponent(new Image { Sprite = SpeechBack, RaycastTarget = false });
        Text message = SceneKit.Label("GrandMaMessage", bubble, "", new Vector2(30, 4), new Vector2(640, 240), 44, Palette.Night);
        message.Shadow = null;
        grandMa.SetActive(false);

        controller.sceneType = TutorialController.AnimalSceneType;
        controller.grandMa = grandMa;
        controller.message = message;
        controller.foodButton = kitchenButton;
        controller.basketAnimal = basket;
        controller.tips = tips;
        controller.reveal = reveal;
        // The kitchen button is low at the right: the hand comes from above, pointing down and to the right.
        controller.kitchenButtonTurn = -140f;
        controller.basketTurn = 40f;
        Hand(root, controller, DishOfTheBasket);
        root.AddComponent(controller);
        return controller;
    }

    /// <summary>The kitchen's tour: the overlay and the hand; the treat offers and the basket are lifted through it.</summary>
    public static GameObject Kitchen(GameObject[] offers, GameObject basket, GameObject back, GameObject flyer)
    {
        (GameObject root, TutorialController controller) = Layer("KitchenTutorial");
        controller.sceneType = TutorialController.KitchenType;
        controller.food = offers.Length > 0 ? offers[0] : null;
        controller.foodOffers = offers;
        controller.basket = basket;
        controller.backButton = back;
        // The treat is low in the middle and the way back at the top left: the hand comes from the right, below.
        controller.foodTurn = 35f;
        controller.backTurn = 35f;
        Hand(root, controller, static () => null);
        var captions = new GameObject?[TutorialController.BackStep + 1];
        captions[TutorialController.PurchaseStep] = Caption(root, "TutorialGiftWords", "A gift from Grandma:\ntap the treat!", new Vector2(-130, -90), BubbleTailDownLeft);
        captions[TutorialController.BackStep] = Caption(root, "TutorialBackWords", "Now take it\nto your friend", new Vector2(-150, 560), BubbleTailUpLeft);
        controller.captions = captions;
        root.AddComponent(controller);
        root.SetActive(false);
        // The treat flies over the overlay into the lifted basket.
        flyer.Transform.SetParent(root.Transform.Parent);
        return root;
    }

    private static (GameObject Root, TutorialController Controller) Layer(string name)
    {
        GameObject canvas = Ui.Canvas(name + "Canvas", SceneOrder);
        GameObject root = Ui.FullScreen(name, canvas);
        GameObject overlay = Ui.Node("TutorialOverlay", root, Vector2.Zero, new Vector2(1500, 2600));
        overlay.AddComponent(new Image { Color = Palette.Night.WithAlpha(0.72f) });
        overlay.SetActive(false);
        return (root, new TutorialController { fondoNegro = overlay });
    }

    private static void Hand(GameObject root, TutorialController controller, Func<Vector2?> dragTo)
    {
        GameObject group = Ui.Node("TutorialHand", root, Vector2.Zero, new Vector2(10, 10));
        Image picture = SceneKit.Picture("TutorialHandPicture", group, Ui.Art("Scene/tutorial-hand"), HandRest, HandSize);
        controller.handAnim = group.AddComponent(new Animator { Look = new HandLook(picture, HandRest) { DragTo = dragTo } });
        group.SetActive(false);
        controller.handGrp = group;
    }

    /// <summary>The dish the treat in the basket belongs on, where the hand's carry ends.</summary>
    private static Vector2? DishOfTheBasket()
    {
        AnimalManager? animals = GameManager.Instance?.animal;
        BasketFoodController? basket = animals?.uIAnimal?.basketFood?.GetComponent<BasketFoodController>();
        DishAnimal?[] dishes = animals?.animalScene?.foodPositions ?? [];
        int id = basket is { id: >= 0 } ? basket.id : 0;
        if ((uint)id >= (uint)dishes.Length || dishes[id] is not DishAnimal dish || Camera.Main(GameEngine.Current) is not Camera camera)
        {
            return null;
        }
        return camera.WorldToStage(dish.Transform.Position);
    }

    private static GameObject Caption(GameObject root, string name, string words, Vector2 at, Sprite back)
    {
        GameObject bubble = Ui.Node(name, root, at, new Vector2(560, 220));
        bubble.AddComponent(new Image { Sprite = back, RaycastTarget = false });
        Text text = SceneKit.Label(name + "Text", bubble, words, new Vector2(0, back == BubbleTailUpLeft ? -18 : 18), new Vector2(500, 150), 44, Palette.Night);
        text.Shadow = null;
        bubble.SetActive(false);
        return bubble;
    }

    private static GameObject Panel(GameObject root, int index, Sprite picture, string title, string words)
    {
        GameObject panel = Ui.Node("TutorialPanel" + index, root, new Vector2(0, 160), SceneKit.FrameSize);
        panel.AddComponent(new Image { Sprite = SceneKit.Art("popup-frame", "UI/panel") });
        Text heading = SceneKit.Label("TutorialPanelTitle" + index, panel, title, new Vector2(0, 408), new Vector2(600, 96), 54, Palette.Night);
        heading.Shadow = null;
        SceneKit.Picture("TutorialPanelPicture" + index, panel, picture, new Vector2(0, 140), new Vector2(360, 360));
        SceneKit.Label("TutorialPanelText" + index, panel, words, new Vector2(0, -200), new Vector2(740, 260), 44);
        Dots(panel, index);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>Three small dots under the words, the current one lit, so the child sees how many are left.</summary>
    private static void Dots(GameObject panel, int index)
    {
        for (int i = 0; i < 3; i++)
        {
            GameObject dot = Ui.Node("TutorialDot" + i, panel, new Vector2(-50 + 50 * i, -380), new Vector2(30, 30));
            dot.AddComponent(new Image { Sprite = Dot, Color = i == index ? Palette.Moon : Palette.Cream.WithAlpha(0.45f), RaycastTarget = false });
        }
    }

    private static readonly Sprite Dot = ArtLibrary.Inline("Kit/generated/tour-dot", 30, 30, "<circle cx='15' cy='15' r='13' fill='#ffffff'/>");

    /// <summary>A short bubble whose tail points down to a control below and to its left.</summary>
    private static readonly Sprite BubbleTailDownLeft = ArtLibrary.Inline("Kit/generated/tour-words-down", 560, 220,
        "<path d='M120 170 L96 216 L190 170 Z' fill='#fff6e6'/>" +
        "<rect x='4' y='12' width='552' height='164' rx='64' fill='#0c0e2a' opacity='0.25'/>" +
        "<rect x='4' y='4' width='552' height='164' rx='64' fill='#fff6e6'/>" +
        "<rect x='9' y='9' width='542' height='154' rx='59' fill='none' stroke='#ffc9a8' stroke-width='7'/>");

    /// <summary>A short bubble whose tail points up to a control above and to its left.</summary>
    private static readonly Sprite BubbleTailUpLeft = ArtLibrary.Inline("Kit/generated/tour-words-up", 560, 220,
        "<path d='M120 52 L96 4 L190 52 Z' fill='#fff6e6'/>" +
        "<rect x='4' y='56' width='552' height='164' rx='64' fill='#0c0e2a' opacity='0.25'/>" +
        "<rect x='4' y='48' width='552' height='164' rx='64' fill='#fff6e6'/>" +
        "<rect x='9' y='53' width='542' height='154' rx='59' fill='none' stroke='#ffc9a8' stroke-width='7'/>");

    /// <summary>The grandmother's speech bubble: cream and round, its tail pointing left to her.</summary>
    private static readonly Sprite SpeechBack = ArtLibrary.Inline("Kit/generated/speech", 760, 290,
        "<path d='M74 150 L4 196 L74 206 Z' fill='#fff6e6'/>" +
        "<rect x='60' y='12' width='696' height='274' rx='80' fill='#0c0e2a' opacity='0.25'/>" +
        "<rect x='60' y='4' width='696' height='274' rx='80' fill='#fff6e6'/>" +
        "<rect x='65' y='9' width='686' height='264' rx='75' fill='none' stroke='#ffc9a8' stroke-width='7'/>");
}
