using Mossling.Engine;

namespace Tallowfen.CentrilizedManager;

/// <summary>A service of the kit that the registry initialises when it is created.</summary>
public abstract class WispToolManager : Component
{
    public abstract void Init();
}

/// <summary>
/// The registry of the kit's tool managers: it collects those present when it is created,
/// initialises each and lives on across scene changes.
/// </summary>
public sealed class WispManager : Component
{
    // One per thread with the engine check below, so games running side by side never see each other's.
    [ThreadStatic]
    private static WispManager? cached;

    private List<WispToolManager> _managers = new();

    /// <summary>The cached registry; one destroyed or of another game counts as empty and is searched again.</summary>
    public static WispManager? Instance
    {
        get
        {
            if (!IsLiveHere(cached))
            {
                cached = GameEngine.HasCurrent ? GameEngine.Current.FindObjectOfType<WispManager>() : null;
            }
            return cached;
        }
    }

    private static WispManager? instance => Instance;

    public IReadOnlyList<WispToolManager> Managers => _managers;

    /// <summary>The first registered tool manager that is a <typeparamref name="T"/>, or none.</summary>
    public static T? GetManager<T>() where T : WispToolManager
    {
        WispManager? registry = instance;
        if (registry is null)
        {
            return null;
        }
        foreach (WispToolManager manager in registry._managers)
        {
            if (manager is T match)
            {
                return match;
            }
        }
        return null;
    }

    protected override void Awake()
    {
        _managers = Engine.FindObjectsOfType<WispToolManager>();
        foreach (WispToolManager manager in _managers)
        {
            manager.Init();
        }
        GameObject.DontDestroyOnLoad(GameObject);
    }

    internal static bool IsLiveHere(Component? c) =>
        c is not null && !c.IsDestroyed && c.GameObject.IsLive && GameEngine.HasCurrent && c.Engine == GameEngine.Current;
}
