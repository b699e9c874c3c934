using System.Numerics;

namespace Mossling.Content.Scenes.Animals;

/// <summary>The two rabbits in the snowy forest; their picture is wide, so the dishes sit a little lower.</summary>
public static class ConejosTemplate
{
    public static AnimalLayout Layout { get; } = new("Conejos", new Vector2(0f, -4.3f), 1.04f, -6.3f, DishCurve: 0.055f, Moon: new Vector2(790, 480));
}
