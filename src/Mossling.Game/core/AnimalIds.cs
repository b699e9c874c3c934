namespace Mossling.Game;

/// <summary>
/// The six animal identifiers and their two index orders, which must never be mixed: the menu
/// order drives the carousel, titles and unlock flags; the scene order (alphabetical) drives the
/// per-animal groups of <see cref="SaveData"/>, the kitchen, the scene sound and the wardrobe.
/// Every other list of the six is taken from here.
/// </summary>
public static class AnimalIds
{
    public const string Panda = "Panda";
    public const string Zorro = "Zorro";
    public const string Camaleon = "Camaleon";
    public const string Conejos = "Conejos";
    public const string Mapache = "Mapache";
    public const string Erizo = "Erizo";

    public const int Count = 6;

    /// <summary>The index of no animal, in either order.</summary>
    public const int NoIndex = -1;

    /// <summary>Menu index order: Panda, Zorro, Camaleon, Conejos, Mapache, Erizo.</summary>
    public static IReadOnlyList<string> MenuOrder { get; } = [Panda, Zorro, Camaleon, Conejos, Mapache, Erizo];

    /// <summary>Scene index order: Camaleon, Conejos, Erizo, Mapache, Panda, Zorro.</summary>
    public static IReadOnlyList<string> SceneOrder { get; } = [Camaleon, Conejos, Erizo, Mapache, Panda, Zorro];

    /// <summary>Carousel titles by menu index.</summary>
    public static IReadOnlyList<string> MenuTitles { get; } = ["Sunny Day", "Magic Bamboos", "Campfire Tales", "Snowy Forest", "Stormy Night", "Quiet Beach"];

    /// <summary>The menu index of <paramref name="id"/>, or <see cref="NoIndex"/>.</summary>
    public static int MenuIndexOf(string? id) => IndexIn(MenuOrder, id);

    /// <summary>The scene index of <paramref name="id"/>, or <see cref="NoIndex"/>.</summary>
    public static int SceneIndexOf(string? id) => IndexIn(SceneOrder, id);

    /// <summary>Whether <paramref name="id"/> is one of the six (an empty or unknown key is not).</summary>
    public static bool IsAnimal(string? id) => IndexIn(MenuOrder, id) >= 0;

    /// <summary>Whether <paramref name="index"/> is an index of either order (0 to 5).</summary>
    public static bool IsIndex(int index) => index is >= 0 and < Count;

    /// <summary>The scene index of the animal at menu index <paramref name="menuIndex"/>, or <see cref="NoIndex"/>.</summary>
    public static int MenuToScene(int menuIndex) => IsIndex(menuIndex) ? SceneIndexOf(MenuOrder[menuIndex]) : NoIndex;

    /// <summary>The menu index of the animal at scene index <paramref name="sceneIndex"/>, or <see cref="NoIndex"/>.</summary>
    public static int SceneToMenu(int sceneIndex) => IsIndex(sceneIndex) ? MenuIndexOf(SceneOrder[sceneIndex]) : NoIndex;

    private static int IndexIn(IReadOnlyList<string> order, string? id)
    {
        for (int i = 0; i < order.Count; i++)
        {
            if (order[i] == id)
            {
                return i;
            }
        }
        return NoIndex;
    }
}
