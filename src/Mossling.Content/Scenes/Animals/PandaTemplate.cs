using System.Numerics;

namespace Mossling.Content.Scenes.Animals;

/// <summary>The Panda in its sunny meadow; the dishes sit in the grass below it.</summary>
public static class PandaTemplate
{
    public static AnimalLayout Layout { get; } = new("Panda", new Vector2(0f, -4.4f), 1f, -6.15f);
}
