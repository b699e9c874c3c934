using System.Numerics;

namespace Mossling.Content.Scenes.Animals;

/// <summary>The raccoon on a rainy night, clear of the tree at the right.</summary>
public static class MapacheTemplate
{
    public static AnimalLayout Layout { get; } = new("Mapache", new Vector2(-0.3f, -4.3f), 1f, -6.15f);
}
