using System.Globalization;
using System.Numerics;
using Mossling.Content.Building;
using Mossling.Content.Scenes.Animals;
using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.Graphics;
using Mossling.Engine.Physics;
using Mossling.Engine.UI;
using Mossling.Game;

namespace Mossling.Content.Scenes.Places;

/// <summary>
/// The stocked foods of an animal's own place: the three treats from the kitchen on a tray with
/// how many are left, the three spots in the scene where they can be laid (a soft glow, shown
/// only while their treat is carried), the night visitor of each spot, and the card that leads
/// to the kitchen when a treat is all gone.
/// </summary>
public static class PlaceFeeding
{
    // Above the sky washes and clouds (up to 4) and the animal (10), so a visitor is lit by its own halo at night.
    public const int GlowOrder = 20;
    public const int FoodOrder = 22;
    public const int VisitorOrder = 24;

    public const float VisitorScale = 0.85f;
    public const float FoodScale = 0.6f;

    /// <summary>The tray of treats, low on the stage, above the goodnight line.</summary>
    public const float TrayY = -668f;
    public const float TraySpacing = 290f;
    public static readonly Vector2 FoodSize = new(190, 190);

    /// <summary>The spot's box, generous for small fingers: about two world units across.</summary>
    public static readonly Vector2 SpotSize = new(2.3f, 2.0f);

    /// <summary>Each place's three visitors, in menu order, for spots 0 to 2.</summary>
    private static readonly VisitorLook[][] Visitors =
    [
        // Panda: a sunny meadow, honey and clover.
        [new(0, "#ffd98a", "#ffb86e", "#fff3c4"), new(1, "#b9a8f0", "#8a7cbf", "#d8d0ff"), new(2, "#f5d2b0", "#d9a77e", "#ffe7a3")],
        // Zorro: bamboo and lanterns.
        [new(0, "#8fe0cf", "#ffd27f", "#ffe9b0"), new(1, "#9a8fd0", "#6f64a8", "#c9efa6"), new(2, "#e8c9a6", "#c99a76", "#ffd27f")],
        // Camaleon: campfire tales.
        [new(0, "#ffb08a", "#ffe08a", "#ffd08a"), new(1, "#8a7cbf", "#5f5496", "#ffc9a8"), new(2, "#f0c8a0", "#c98e6e", "#ffe08a")],
        // Conejos: a snowy forest.
        [new(0, "#c8d2f0", "#fff6e6", "#dfe8ff"), new(1, "#aab4e8", "#7f8ccc", "#e8eeff"), new(2, "#f4f7ff", "#c8d2f0", "#fff6e6")],
        // Mapache: a stormy night.
        [new(0, "#9fb8f0", "#ffe7a3", "#fff3cf"), new(1, "#7f7fb8", "#5a5a94", "#c9b8f0"), new(2, "#c9b8a8", "#9a8878", "#ffe7a3")],
        // Erizo: a quiet beach.
        [new(0, "#a9e0e0", "#ffd9cc", "#dff8f4"), new(1, "#9a9ad0", "#6f6fa8", "#a9e0e0"), new(2, "#ffe1c8", "#e8b896", "#fff1de")],
    ];

    /// <summary>The visitor art for an animal's spot, registered as "Art/Visitors/" + animal + "/" + spot.</summary>
    public static string VisitorPath(string animal, int spot) => "Art/Visitors/" + animal + "/" + Num(spot);

    public static void Register(Engine.Resources.ResourceRegistry resources)
    {
        foreach (string animal in AnimalIds.MenuOrder)
        {
            VisitorLook[] looks = Visitors[AnimalIds.MenuIndexOf(animal)];
            for (int spot = 0; spot < FoodManager.PositionCount; spot++)
            {
                string key = VisitorPath(animal, spot);
                VisitorLook look = looks[spot];
                resources.Register(key, () => VisitorArt.Sprite(key, look));
            }
        }
    }

    /// <summary>
    /// Where an animal's spots lie: on the ground left and right of the sleeping animal, and one
    /// up on the hill beside its head; all clear of the animal and of the tray of treats.
    /// </summary>
    public static Vector2 SpotPosition(AnimalLayout layout, int spot) => spot switch
    {
        0 => new Vector2(-3.7f, layout.Feet.Y + 0.05f),
        1 => new Vector2(3.7f, layout.Feet.Y + 0.05f),
        _ => new Vector2(-3.45f, layout.Feet.Y + 3.75f),
    };

    /// <param name="world">The place's scenery, where the spots and visitors stand.</param>
    /// <param name="canvas">The place's interface, where the tray sits.</param>
    /// <param name="popups">The canvas in front, for the more-food card.</param>
    /// <param name="fade">The scene's black cover, which the menu manager fades through on the way to the kitchen.</param>
    public static FoodManager Build(AnimalLayout layout, Transform world, GameObject canvas, GameObject popups, SceneKit kit, SaveLoad save, Animator fade)
    {
        string animal = layout.Id;
        var managerObject = new GameObject("Manager");
        Manager menu = managerObject.AddComponent(new Manager { SaveScript = save, soundScript = kit.Sounds, IsMenuCharacter = true, ImagenNegraAnim = fade });
        var marker = new GameObject("IdKitchen", managerObject.Transform) { Tag = IDKitchen.Tag };
        marker.AddComponent(new IDKitchen());

        // The coin counter stays out of sight here: the place is for sleeping, and the kitchen shows the coins.
        Hearth hearth = canvas.AddComponent(new Hearth { isAnimalScene = false, sceneSelectionMode = true, ID = AnimalIds.SceneIndexOf(animal), soundManager = kit.Sounds });

        var manager = new FoodManager { hearthScript = hearth, idKitchenObj = marker, menu = menu };
        Sprite?[] treats = Enumerable.Range(0, FoodManager.PositionCount).Select(n => (Sprite?)Ui.Art("Animals/" + animal + "/food-" + Num(n))).ToArray();

        var positions = new FoodPosition?[FoodManager.PositionCount];
        var items = new FoodItem?[FoodManager.PositionCount];
        var texts = new Text?[FoodManager.PositionCount];
        var images = new Image?[FoodManager.PositionCount];
        for (int n = 0; n < FoodManager.PositionCount; n++)
        {
            positions[n] = Spot(world, layout, n, treats, manager);
        }

        GameObject tray = Ui.Node("FoodTray", canvas, new Vector2(0, TrayY), new Vector2(900, 250));
        tray.AddComponent(new Image { Sprite = TrayBack, RaycastTarget = false });
        for (int n = 0; n < FoodManager.PositionCount; n++)
        {
            (items[n], images[n], texts[n]) = Treat(canvas, n, treats[n], manager);
        }
        foreach (FoodPosition? position in positions)
        {
            position!.foods = items;
        }

        GameObject hint = Ui.Node("FoodHint", canvas, new Vector2(0, 560), new Vector2(760, 110));
        hint.AddComponent(new Image { Sprite = SceneKit.Plate, RaycastTarget = false });
        SceneKit.Label("FoodHintText", hint, "Take it to the glowing spot", new Vector2(0, 2), new Vector2(720, 90), 46, Palette.Moon);
        manager.indicatorAnim = hint.AddComponent(new Animator { Look = new PopupLook { Parameter = FoodManager.IndicatorParameter, SlideDistance = 20f } });

        manager.moreFoodMenu = MoreFood(popups, kit, manager);
        manager.foodPos = positions;
        manager.foodValuesText = texts;
        manager.foodValuesImage = images;
        canvas.AddComponent(manager);
        return manager;
    }

    /// <summary>One spot: the glow shown while its treat is carried, the treat once laid, and its visitor beside it.</summary>
    private static FoodPosition Spot(Transform world, AnimalLayout layout, int n, Sprite?[] treats, FoodManager manager)
    {
        Vector2 at = SpotPosition(layout, n);
        SpriteRenderer visitor = SceneKit.Sprite("Visitor" + Num(n), world, GameEngine.Current.Resources.Load<Sprite>(VisitorPath(layout.Id, n))!, at + new Vector2(0f, 1.05f), VisitorScale, VisitorOrder, active: false);
        visitor.GameObject.AddComponent(new Breathe { Amount = 0.025f, Period = 4.5f });
        visitor.GameObject.AddComponent(new ArriveSoftly());

        var spot = new GameObject("FoodPos" + Num(n), world);
        spot.Transform.LocalPosition = new Vector3(at, 0f);
        spot.AddComponent(new BoxCollider2D { Size = SpotSize, IsTrigger = true, Offset = new Vector2(0f, 0.2f) });
        SceneKit.Sprite("Glow", spot.Transform, Ui.Art("Scene/dish-glow"), Vector2.Zero, 0.9f, GlowOrder);
        SpriteRenderer food = SceneKit.Sprite("LaidFood" + Num(n), spot.Transform, treats[n]!, new Vector2(0f, 0.35f), FoodScale, FoodOrder, active: false);
        // A laid treat waits on a faint glow of its own and breathes, so it reads as waiting for someone.
        SceneKit.Sprite("Waiting", food.Transform, Ui.Art("Scene/dish-glow"), new Vector2(0f, -0.75f), 0.75f / FoodScale, GlowOrder);
        food.GameObject.AddComponent(new Breathe { Amount = 0.03f, Period = 3.5f });
        FoodPosition position = spot.AddComponent(new FoodPosition
        {
            correctID = n,
            thisPosId = n,
            foodSprite = food,
            foodSprites = treats,
            foodManagerScript = manager,
            character = visitor.GameObject,
        });
        spot.SetActive(false);
        return position;
    }

    /// <summary>One treat on the tray, with how many are left on a small pill beneath it.</summary>
    private static (FoodItem, Image, Text) Treat(GameObject canvas, int n, Sprite? picture, FoodManager manager)
    {
        var at = new Vector2((n - 1) * TraySpacing, TrayY + 18f);
        SceneKit.Picture("FoodSlot" + Num(n), canvas, SlotBack, at, new Vector2(210, 210));
        GameObject go = Ui.Node("Food" + Num(n), canvas, at, FoodSize);
        go.Tag = FoodItem.FoodTag;
        Image image = go.AddComponent(new Image { Sprite = picture, PreserveAspect = true });
        GameObject pill = Ui.Node("FoodCount" + Num(n), go, new Vector2(62, -70), new Vector2(96, 64));
        pill.AddComponent(new Image { Sprite = SceneKit.CaptionBack, RaycastTarget = false });
        Text count = SceneKit.Label("FoodCountText" + Num(n), pill, "0", new Vector2(0, 1), new Vector2(90, 58), 44);
        FoodItem item = go.AddComponent(new FoodItem { Id = n, foodManagerScript = manager, canvasTransform = canvas.RectTransform, foodCompatiblePos = n, carryLift = 40f });
        return (item, image, count);
    }

    /// <summary>The card for a treat that is all gone: the kitchen has more.</summary>
    private static Animator MoreFood(GameObject popups, SceneKit kit, FoodManager manager)
    {
        Popup popup = kit.Popup("MoreFoodMenu", popups, "More treats?", manager.CloseMoreFood, deactivateWhenHidden: true);
        SceneKit.Picture("MoreFoodPicture", popup.Frame, Ui.Art("Scene/kitchen"), new Vector2(0, 170), new Vector2(260, 260));
        SceneKit.Label("MoreFoodText", popup.Frame, "This treat is all gone.\nThe kitchen has more!", new Vector2(0, -60), new Vector2(720, 180), 46);
        kit.Pill("KitchenButton", popup.Frame, "To the kitchen", new Vector2(0, -290), new Vector2(520, 150), manager.GoToKitchen);
        return popup.Animator;
    }

    private static readonly Sprite TrayBack = ArtLibrary.Inline("Places/generated/tray", 900, 250,
        "<rect x='6' y='18' width='888' height='226' rx='70' fill='#0c0e2a' opacity='0.25'/>" +
        "<rect x='6' y='8' width='888' height='226' rx='70' fill='#272a5c' fill-opacity='0.78'/>" +
        "<rect x='10' y='12' width='880' height='218' rx='66' fill='none' stroke='#ffe7a3' stroke-opacity='0.5' stroke-width='5'/>");

    private static readonly Sprite SlotBack = ArtLibrary.Inline("Places/generated/slot", 210, 210,
        "<defs><radialGradient id='s' cx='0.5' cy='0.45' r='0.5'><stop offset='0' stop-color='#fff6e6' stop-opacity='0.32'/>" +
        "<stop offset='0.8' stop-color='#fff6e6' stop-opacity='0.1'/><stop offset='1' stop-color='#fff6e6' stop-opacity='0'/></radialGradient></defs>" +
        "<circle cx='105' cy='105' r='100' fill='url(#s)'/>");

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}

/// <summary>A visitor that comes into sight fades in over a moment rather than popping up, whether the child watches it arrive or the place has just opened.</summary>
public sealed class ArriveSoftly : Component
{
    public const float Seconds = 1.6f;

    private SpriteRenderer? picture;
    private float shown;

    protected override void OnEnable()
    {
        picture ??= GetComponent<SpriteRenderer>();
        shown = 0f;
        Paint();
    }

    protected override void Update()
    {
        if (shown < 1f)
        {
            shown = MathF.Min(1f, shown + Time.DeltaTime / Seconds);
            Paint();
        }
    }

    private void Paint()
    {
        if (picture is not null)
        {
            picture.Color = picture.Color.WithAlpha(shown * shown * (3f - 2f * shown));
        }
    }
}
