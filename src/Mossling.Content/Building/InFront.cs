using System.Runtime.CompilerServices;
using Mossling.Engine;

namespace Mossling.Content.Building;

/// <summary>
/// What stands in front of a scene right now: the open popups of every popup stack (a story, a
/// shop, a menu that is a popup) and the shown layers marked <see cref="FrontLayer"/> (the hub's
/// unfolded menu, a tour, a greeting card, a calm short). Kept as a count per game, so asking
/// costs nothing.
/// </summary>
public static class InFront
{
    private sealed class Tally
    {
        public int Count;
    }

    private static readonly ConditionalWeakTable<GameEngine, Tally> tallies = new();

    /// <summary>True while anything is in front of the scene.</summary>
    public static bool Any(GameEngine engine) => tallies.TryGetValue(engine, out Tally? tally) && tally.Count > 0;

    internal static void Add(GameEngine engine, int change) => tallies.GetValue(engine, static _ => new Tally()).Count += change;
}

/// <summary>Marks a layer that covers the scene while it is shown; see <see cref="InFront"/>.</summary>
public sealed class FrontLayer : Component
{
    private bool counted;

    protected override void OnEnable() => Count(true);

    protected override void OnDisable() => Count(false);

    protected override void OnDestroy() => Count(false);

    private void Count(bool shown)
    {
        if (counted != shown)
        {
            counted = shown;
            InFront.Add(Engine, shown ? 1 : -1);
        }
    }
}
