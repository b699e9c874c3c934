using System.Numerics;
using Mossling.Engine;
using Mossling.Engine.UI;

namespace Mossling.Game;

/// <summary>
/// Lets the keyboard reach the treats waiting on the animal's dishes, which are things in the
/// world rather than controls: one spot of the interface per dish lies over its waiting treat,
/// shown only while the treat waits for its creature, and a press on it opens the treat's
/// countdown window as a tap on the treat does. The spots take no taps themselves.
/// </summary>
public sealed class WaitingFoodSpots : Component
{
    /// <summary>A spot's size on the stage, about a treat on its dish.</summary>
    public static readonly Vector2 SpotSize = new(190f, 170f);

    private WaitingFoodSpot[] spots = [];
    private readonly StagePlacement placement = new();

    protected override void LateUpdate()
    {
        DishAnimal?[]? dishes = GameManager.Instance?.animal?.animalScene?.foodPositions;
        if (dishes is null)
        {
            return;
        }
        if (spots.Length != dishes.Length)
        {
            Make(dishes.Length);
        }
        for (int n = 0; n < spots.Length; n++)
        {
            FoodBehaviour? food = dishes[n]?.food is { ActiveInHierarchy: true } shown ? shown.GetComponent<FoodBehaviour>() : null;
            bool waiting = food is { mysteryCreature: not null };
            WaitingFoodSpot spot = spots[n];
            spot.Food = waiting ? food : null;
            if (spot.GameObject.ActiveSelf != waiting)
            {
                spot.GameObject.SetActive(waiting);
            }
            if (waiting)
            {
                placement.Place(Engine, spot.Transform, food!.Transform.Position);
            }
        }
    }

    private void Make(int count)
    {
        foreach (WaitingFoodSpot old in spots)
        {
            GameObject.Destroy(old.GameObject);
        }
        spots = new WaitingFoodSpot[count];
        for (int n = 0; n < count; n++)
        {
            var go = new GameObject("WaitingFood" + n, Transform, ui: true);
            ((RectTransform)go.Transform).SizeDelta = SpotSize;
            // Behind every control, so a button over a dish stays the button.
            go.Transform.SetAsFirstSibling();
            go.AddComponent(new WorldSpot());
            spots[n] = go.AddComponent(new WaitingFoodSpot());
            go.SetActive(false);
        }
    }
}

/// <summary>One dish's spot: the keyboard's press on it is a tap on the treat waiting there.</summary>
public sealed class WaitingFoodSpot : Component, IKeyboardPressHandler
{
    public FoodBehaviour? Food;

    public void OnKeyboardPress()
    {
        if (Food is not null && !Food.IsDestroyed)
        {
            GameManager.Instance?.animal?.TapFood(Food);
        }
    }
}
