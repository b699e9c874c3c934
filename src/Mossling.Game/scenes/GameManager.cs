using System.Runtime.CompilerServices;
using Mossling.Engine;

namespace Mossling.Game;

/// <summary>
/// The animal scene's hub: the other components of "AnimalScene" reach the saved progress, the
/// scene controller, the interface sounds and the mini-game flag through <see cref="Instance"/>.
/// One per scene; it does not survive a scene change.
/// </summary>
public sealed class GameManager : Component
{
    // One live instance per running game, so engines side by side (tests) each have their own.
    private static readonly ConditionalWeakTable<GameEngine, GameManager> instance = new();

    public SaveLoad? saveLoad;
    public AnimalManager? animal;
    public SoundUIManager? soundUI;

    /// <summary>True from the opening of the mini-game until the scene is loaded again.</summary>
    public bool inMiniGame;

    /// <summary>The six animal identifiers in menu order.</summary>
    public IReadOnlyList<string> animalNames = AnimalIds.MenuOrder;

    /// <summary>The live hub of the running game, or null.</summary>
    public static GameManager? Instance
    {
        get
        {
            if (!GameEngine.HasCurrent || !instance.TryGetValue(GameEngine.Current, out GameManager? live))
            {
                return null;
            }
            return live.IsDestroyed || live.GameObject.IsDestroyed ? null : live;
        }
    }

    protected override void Awake()
    {
        if (Instance is GameManager other && other != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        instance.AddOrUpdate(Engine, this);
    }

    protected override void OnDestroy()
    {
        if (instance.TryGetValue(Engine, out GameManager? live) && live == this)
        {
            instance.Remove(Engine);
        }
    }

    public int GetGems() => saveLoad?.Progreso.Estrellas ?? 0;

    public int GetCoins() => saveLoad?.Progreso.Coins ?? 0;

    public void SaveValues() => saveLoad?.Save();
}
