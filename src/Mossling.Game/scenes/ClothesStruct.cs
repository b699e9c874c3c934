using Mossling.Engine;

namespace Mossling.Game;

/// <summary>The scene objects that together make up one clothes item of an animal template.</summary>
public sealed class ClothesStruct : ICloneForInstance
{
    public List<GameObject?> clothes = new();

    /// <summary>An instantiated template gets its own lists, pointing at its own objects.</summary>
    public object CloneFor(CloneContext context)
    {
        var copy = new ClothesStruct { clothes = new List<GameObject?>(clothes.Count) };
        foreach (GameObject? item in clothes)
        {
            copy.clothes.Add(item is null ? null : context.Remap(item));
        }
        return copy;
    }
}
