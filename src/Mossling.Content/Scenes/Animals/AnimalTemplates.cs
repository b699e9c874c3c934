using System.Globalization;
using System.Numerics;
using Mossling.Content.Building;
using Mossling.Engine;
using Mossling.Engine.Graphics;
using Mossling.Engine.Physics;
using Mossling.Engine.Resources;
using Mossling.Game;

namespace Mossling.Content.Scenes.Animals;

/// <summary>
/// Where things sit in one animal's template, in world units (the stage is 10.8 x 19.2, centred
/// on the camera). <see cref="Feet"/> is the point under the animal's feet; the dishes lie in a
/// gentle smile-shaped row at <see cref="DishRowY"/>, lifting towards the edges by <see cref="DishCurve"/>.
/// <see cref="Moon"/> is where the background picture has a moon of its own, in its pixels.
/// </summary>
public sealed record AnimalLayout(string Id, Vector2 Feet, float AnimalScale, float DishRowY, float DishCurve = 0.075f, float DishSpacing = 1.8f, Vector2? Moon = null);

/// <summary>
/// The six animal templates, registered as "Prefabs/AnimalScenes/" + identifier. Each holds its
/// scene background, the animal with its clothes (drawn in place on the animal's own box), six
/// dishes with their foods, the creature that comes to each dish, the dimming mask and the
/// tutorial's pointing hand.
/// </summary>
public static class AnimalTemplates
{
    public const int ClothesCount = 3;
    public const int DishCount = 6;

    // Drawing order, back to front. The mask dims the scene but the dish being aimed at stays bright above it.
    public const int BackgroundOrder = 0;
    public const int AnimalOrder = 10;
    public const int ClothesOrder = 11;
    public const int CreatureOrder = 20;
    public const int PlaceOrder = 30;
    public const int MaskOrder = 40;
    public const int MarkerOrder = 43;
    public const int BowlOrder = 44;
    public const int WantedOrder = 45;
    public const int FoodOrder = 46;

    /// <summary>How strongly an empty bowl shows the treat it asks for: enough to match, clearly not the treat itself.</summary>
    public const float WantedAlpha = 0.42f;
    public const int HandOrder = 60;

    /// <summary>Half the height of the animal's 640 x 640 box, in world units.</summary>
    private const float AnimalHalf = 3.2f;
    private const float BowlScale = 0.7f;
    private const float FoodScale = 0.66f;
    private const float CreatureScale = 0.7f;

    /// <summary>The six layouts in menu order.</summary>
    public static IReadOnlyList<AnimalLayout> Layouts { get; } = AnimalIds.MenuOrder.Select(LayoutOf).ToArray();

    private static AnimalLayout LayoutOf(string id) => id switch
    {
        AnimalIds.Panda => PandaTemplate.Layout,
        AnimalIds.Zorro => ZorroTemplate.Layout,
        AnimalIds.Camaleon => CamaleonTemplate.Layout,
        AnimalIds.Conejos => ConejosTemplate.Layout,
        AnimalIds.Mapache => MapacheTemplate.Layout,
        _ => ErizoTemplate.Layout,
    };

    public static void Register(ResourceRegistry resources)
    {
        foreach (AnimalLayout layout in Layouts)
        {
            resources.Register<GameObject>(AnimalManager.TemplateFolder + layout.Id, () => Build(layout));
        }
    }

    /// <summary>Where dish <paramref name="n"/> of a layout sits.</summary>
    public static Vector2 DishPosition(AnimalLayout layout, int n)
    {
        float x = (n - (DishCount - 1) / 2f) * layout.DishSpacing;
        return new Vector2(x, layout.DishRowY + layout.DishCurve * x * x);
    }

    private static GameObject Build(AnimalLayout layout)
    {
        string id = layout.Id;
        string art = "Animals/" + id + "/";
        GameObject root = GameObject.CreateTemplate(id);

        SceneKit.Sprite("Background", root.Transform, Ui.Art(art + "background"), Vector2.Zero, 1f, BackgroundOrder);
        SkyKit.Build(root.Transform, layout.Moon);

        // The animal breathes from its feet, so its root sits there and the pictures stand on it.
        var animal = new GameObject("Animal", root.Transform);
        animal.Transform.LocalPosition = new Vector3(layout.Feet, 0f);
        animal.Transform.LocalScale = new Vector3(layout.AnimalScale, layout.AnimalScale, 1f);
        animal.AddComponent(new Breathe());
        var bodyCentre = new Vector2(0f, AnimalHalf);
        SceneKit.Sprite("Body", animal.Transform, Ui.Art(art + "animal"), bodyCentre, 1f, AnimalOrder);
        var clothes = new List<ClothesStruct>(ClothesCount);
        for (int k = 0; k < ClothesCount; k++)
        {
            SpriteRenderer item = SceneKit.Sprite("Clothes" + Num(k), animal.Transform, Ui.Art(art + "clothes-" + Num(k)), bodyCentre, 1f, ClothesOrder + k, active: false);
            clothes.Add(new ClothesStruct { clothes = [item.GameObject] });
        }

        var dishes = new DishAnimal?[DishCount];
        for (int n = 0; n < DishCount; n++)
        {
            dishes[n] = Dish(root, layout, n);
        }

        SpriteRenderer mask = SceneKit.Sprite("Mask", root.Transform, Ui.Art("Scene/mask"), Vector2.Zero, 1f, MaskOrder, active: false);
        Vector2 handAt = DishPosition(layout, 0) + new Vector2(0.55f, 0.9f);
        SpriteRenderer hand = SceneKit.Sprite("Hand", root.Transform, Ui.Art("Scene/tutorial-hand"), handAt, 0.8f, HandOrder, active: false);
        hand.GameObject.AddComponent(new TapBob());

        root.AddComponent(new AnimalBehaviour
        {
            clothesList = clothes,
            foodPositions = dishes,
            mask = mask.GameObject,
            hand = hand.GameObject,
        });
        return root;
    }

    /// <summary>One dish: the glow that marks the empty place, the bowl, the food and, beside it, its creature.</summary>
    private static DishAnimal Dish(GameObject root, AnimalLayout layout, int n)
    {
        Vector2 at = DishPosition(layout, n);
        MysteryCreatureSO record = GameEngine.Current.Resources.Load<MysteryCreatureSO>(MysteryCreatureSO.PathOf(layout.Id, n))
            ?? throw new InvalidOperationException($"No creature record for {layout.Id} dish {n}.");

        // The creature stands where the dish was, since the dish hides when it arrives.
        SpriteRenderer creature = SceneKit.Sprite("Creature" + Num(n), root.Transform, record.unlockImage!, at + new Vector2(0f, 0.78f), CreatureScale, CreatureOrder, active: false);

        // The bowl at rest, beneath the mask, showing faintly the treat that belongs in it.
        Sprite treat = Ui.Art("Animals/" + layout.Id + "/food-" + Num(n));
        var place = new GameObject("Place" + Num(n), root.Transform);
        place.Transform.LocalPosition = new Vector3(at, 0f);
        SceneKit.Sprite("PlaceBowl", place.Transform, Ui.Art("Scene/dish"), Vector2.Zero, BowlScale, PlaceOrder);
        Wanted(place.Transform, treat, PlaceOrder + 1);

        var dish = new GameObject("Dish" + Num(n), root.Transform);
        dish.Transform.LocalPosition = new Vector3(at, 0f);
        // The drop target for a food carried from the basket.
        dish.AddComponent(new BoxCollider2D { Size = new Vector2(1.7f, 1.3f), Offset = new Vector2(0f, 0.15f) });
        SpriteRenderer marker = SceneKit.Sprite("Marker", dish.Transform, Ui.Art("Scene/dish-glow"), new Vector2(0f, 0.05f), BowlScale, MarkerOrder);
        SceneKit.Sprite("Bowl", dish.Transform, Ui.Art("Scene/dish"), Vector2.Zero, BowlScale, BowlOrder);
        SpriteRenderer wanted = Wanted(dish.Transform, treat, WantedOrder);
        SpriteRenderer food = SceneKit.Sprite("Food", dish.Transform, treat, FoodAt, FoodScale, FoodOrder, active: false);
        // Generous, for small fingers: about 1.5 world units across.
        food.GameObject.AddComponent(new CircleCollider2D { Radius = 1.3f });
        food.GameObject.AddComponent(new FoodBehaviour { mysteryCreature = record });

        DishAnimal behaviour = dish.AddComponent(new DishAnimal
        {
            spritePos = marker,
            food = food.GameObject,
            animal = creature.GameObject,
            emptyLooks = [place, wanted.GameObject],
        });
        dish.SetActive(false);
        return behaviour;
    }

    private static readonly Vector2 FoodAt = new(0f, 0.46f);

    private static SpriteRenderer Wanted(Transform parent, Sprite treat, int order)
    {
        SpriteRenderer ghost = SceneKit.Sprite("Wanted", parent, treat, FoodAt, FoodScale, order);
        ghost.Color = Color.White.WithAlpha(WantedAlpha);
        return ghost;
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
