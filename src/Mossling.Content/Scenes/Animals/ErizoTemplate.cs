using System.Numerics;

namespace Mossling.Content.Scenes.Animals;

/// <summary>The hedgehog on the moonlit beach; the dishes lie in the sand, with a flatter curve.</summary>
public static class ErizoTemplate
{
    public static AnimalLayout Layout { get; } = new("Erizo", new Vector2(0f, -4.3f), 1f, -6.2f, DishCurve: 0.065f, Moon: new Vector2(312, 482));
}
