using System.Numerics;

namespace Mossling.Content.Scenes.Animals;

/// <summary>The chameleon by the campfire at dusk, a touch left of the fire.</summary>
public static class CamaleonTemplate
{
    public static AnimalLayout Layout { get; } = new("Camaleon", new Vector2(-0.2f, -4.3f), 1f, -6.15f, Moon: new Vector2(250, 430));
}
