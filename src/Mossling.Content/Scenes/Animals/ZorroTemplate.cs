using System.Numerics;

namespace Mossling.Content.Scenes.Animals;

/// <summary>The fox among the bamboo and lanterns; it sits a little back on the forest floor.</summary>
public static class ZorroTemplate
{
    public static AnimalLayout Layout { get; } = new("Zorro", new Vector2(0f, -4.1f), 0.96f, -6.1f);
}
