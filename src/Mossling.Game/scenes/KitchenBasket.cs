using System.Globalization;
using Mossling.Engine;

namespace Mossling.Game;

/// <summary>
/// An animal's basket as the kitchen reads it: the key "Basket_" + identifier holds the id of the
/// one food bought and not yet laid, and exists only while the basket is full. A value the game
/// never writes (text, a negative or too large id, or a food whose dish is already in use, which
/// could never be laid again) is taken away with a log line, so a damaged key cannot block the
/// animal's purchases for good.
/// </summary>
public static class KitchenBasket
{
    /// <summary>The empty basket (the key is absent).</summary>
    public const int Empty = -1;

    /// <summary>An animal has at most six foods, one for each dish.</summary>
    public const int MaxFoods = 6;

    /// <summary>The food id in <paramref name="animal"/>'s basket, or <see cref="Empty"/>; a damaged value is removed first.</summary>
    public static int Read(GameEngine engine, string animal)
    {
        string key = PrefKeys.Basket(animal);
        if (!engine.Prefs.HasKey(key))
        {
            return Empty;
        }
        int food = engine.Prefs.GetInt(key, int.MinValue);
        if (food is >= 0 and < MaxFoods && engine.Prefs.GetInt(PrefKeys.SetFood(animal, food)) <= 0)
        {
            return food;
        }
        engine.Log.Log("Basket value set aside: " + key + " held " + Describe(engine, key, food) + "; the basket starts empty");
        engine.Prefs.DeleteKey(key);
        return Empty;
    }

    private static string Describe(GameEngine engine, string key, int food) =>
        food == int.MinValue
            ? "no food id (\"" + engine.Prefs.GetString(key, "") + "\")"
            : food.ToString(CultureInfo.InvariantCulture) + (food is >= 0 and < MaxFoods ? ", a food already on its dish" : "");
}
