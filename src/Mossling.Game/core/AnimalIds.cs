namespace Mossling.Game;

/// <summary>
/// The six animal identifiers and their two index orders, which must never be mixed: the menu
/// order drives the carousel, titles and unlock flags; the scene order (alphabetical) drives the
/// per-animal groups of <see cref="SaveData"/>, the kitchen, the scene sound and the wardrobe.
/// </summary>
public static class AnimalIds
{
    public const string Panda = "Panda";
    public const string Zorro = "Zorro";
    public const string Camaleon = "Camaleon";
    public const string Conejos = "Conejos";
    public const string Mapache = "Mapache";
    public const string Erizo = "Erizo";

    /// <summary>Menu index order: Panda, Zorro, Camaleon, Conejos, Mapache, Erizo.</summary>
    public static IReadOnlyList<string> MenuOrder { get; } = [Panda, Zorro, Camaleon, Conejos, Mapache, Erizo];

    /// <summary>Scene index order: Camaleon, Conejos, Erizo, Mapache, Panda, Zorro.</summary>
    public static IReadOnlyList<string> SceneOrder { get; } = [Camaleon, Conejos, Erizo, Mapache, Panda, Zorro];

    /// <summary>Carousel titles by menu index.</summary>
    public static IReadOnlyList<string> MenuTitles { get; } = ["Sunny Day", "Magic Bamboos", "Campfire Tales", "Snowy Forest", "Stormy Night", "Quiet Beach"];

    public static int MenuIndexOf(string id) => IndexIn(MenuOrder, id);

    public static int SceneIndexOf(string id) => IndexIn(SceneOrder, id);

    public static bool IsAnimal(string id) => IndexIn(MenuOrder, id) >= 0;

    private static int IndexIn(IReadOnlyList<string> order, string id)
    {
        for (int i = 0; i < order.Count; i++)
        {
            if (order[i] == id)
            {
                return i;
            }
        }
        return -1;
    }
}
