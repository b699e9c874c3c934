namespace Mossling.Game;

/// <summary>
/// The names scenes are loaded by. The six per-animal scenes are named by their animal
/// identifiers (<see cref="AnimalIds"/>), in menu order.
/// </summary>
public static class SceneNames
{
    public const string Splash = "Splash";
    public const string Loading = "Loading";

    /// <summary>The hub: carousel, friends page and menus.</summary>
    public const string Selection = "Selection";

    /// <summary>The one scene the six animals share.</summary>
    public const string AnimalScene = "AnimalScene";

    public const string Kitchen = "Cocina";
}
