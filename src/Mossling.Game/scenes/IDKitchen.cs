using Mossling.Engine;

namespace Mossling.Game;

/// <summary>
/// A marker another scene can carry into the kitchen (kept across the scene load, tagged
/// "IdKitchen"); the kitchen takes it up, and records which animal's kitchen was opened.
/// </summary>
public sealed class IDKitchen : Component
{
    public const string Tag = "IdKitchen";

    public int idkitchen;

    /// <summary>The scene that sent the marker, where the kitchen's back button leads; empty for the usual way back.</summary>
    public string returnScene = "";
}
