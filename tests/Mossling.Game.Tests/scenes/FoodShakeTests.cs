/*
 * Runs a lone food object in a small scene of its own and samples its scale and tilt at chosen
 * times, once per case, to pin down the rhythm of its shake.
 */
using System.Numerics;
using Mossling.Engine;
using Mossling.Engine.Scenes;
using Mossling.Game.Tests.Support;

namespace Mossling.Game.Tests.scenes;

public class FoodShakeTests
{
    [Theory]
    [InlineData(2.5f, 1f, false)]   // resting before the first shake
    [InlineData(3.6f, 1.2f, true)]  // swollen and wobbling
    [InlineData(3.9f, 1.2f, true)]  // still swollen, the wobble dying down
    [InlineData(4.8f, 1f, false)]   // back to size, at rest
    [InlineData(6.8f, 1.2f, true)]  // the next shake, three seconds on
    [InlineData(7.8f, 1f, false)]
    public void A_waiting_food_swells_and_wobbles_every_three_seconds(float seconds, float size, bool turned)
    {
        var probe = new SceneDefinition("FoodProbe", _ =>
        {
            var go = new GameObject("Food");
            // Starting at half size shows that the swelling multiplies the initial scale: 1.2
            // times 0.5 gives 0.6, where a fixed scale of 1.2 would fail.
            go.Transform.LocalScale = new Vector3(0.5f);
            go.AddComponent(new FoodBehaviour());
        });
        using var game = new GameHost(start: false, extraScenes: [probe]);
        game.Engine.Scenes.LoadScene("FoodProbe");
        game.RunUntilScene("FoodProbe");

        game.Advance(seconds);

        Transform food = game.Engine.Find("Food")!.Transform;
        Assert.Equal(0.5f, food.GameObject.GetComponent<FoodBehaviour>()!.initialScale);
        Assert.Equal(size * 0.5f, food.LocalScale.X, 2);
        Assert.Equal(food.LocalScale.X, food.LocalScale.Y);
        // The wobble goes to both sides, so only the size of the angle counts; half a degree or
        // less passes as upright.
        Assert.Equal(turned, MathF.Abs(food.LocalEulerAngles.Z) > 0.5f);
    }
}
