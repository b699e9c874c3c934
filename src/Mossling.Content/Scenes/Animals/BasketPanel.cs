using System.Globalization;
using System.Numerics;
using Mossling.Content.Building;
using Mossling.Engine;
using Mossling.Engine.Graphics;
using Mossling.Engine.UI;
using Mossling.Game;

namespace Mossling.Content.Scenes.Animals;

/// <summary>
/// The basket with the treat from the kitchen, waiting beside the animal to be carried to its
/// dish, and the notice that says a treat is already waiting. Built last on the interface
/// canvas, so a carried basket passes over the buttons rather than under them.
/// </summary>
public static class BasketPanel
{
    /// <summary>Where the basket rests: right of the animal, above the dishes, near the kitchen it came from.</summary>
    public static readonly Vector2 RestAt = new(365, -215);
    public static readonly Vector2 Size = new(280, 216);

    public static void Build(GameObject canvas, UIAnimalManager ui)
    {
        GameObject basket = Ui.Node("BasketFood", canvas, RestAt, Size);
        // The basket itself takes the press: its whole box, generous for small fingers.
        basket.AddComponent(new Image { Sprite = Ui.Art("Scene/basket"), PreserveAspect = true });
        Image treat = SceneKit.Picture("BasketTreat", basket, null, new Vector2(0, 30), new Vector2(150, 150));
        basket.AddComponent(new BasketFoodController { foodImage = treat, foodPicture = Treat, carryLift = Size.Y / 2f + 20f });
        basket.SetActive(false);
        ui.basketFood = basket;

        // In the sky, clear of the animal's face and of the dishes.
        GameObject notice = Ui.Node("FoodWaitingNotice", canvas, new Vector2(0, 300), new Vector2(800, 210));
        notice.AddComponent(new Image { Sprite = SceneKit.Plate, RaycastTarget = false });
        SceneKit.Label("FoodWaitingText", notice, "One treat at a time:\na friend is already on the way", Vector2.Zero, new Vector2(740, 170), 44);
        notice.SetActive(false);
        ui.popFoodActive = notice;
    }

    private static Sprite? Treat(string animal, int food) =>
        GameEngine.Current.Resources.Load<Sprite>("Art/Animals/" + animal + "/food-" + food.ToString(CultureInfo.InvariantCulture));
}
