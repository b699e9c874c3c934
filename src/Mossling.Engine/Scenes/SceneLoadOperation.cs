using Mossling.Engine.Routines;

namespace Mossling.Engine.Scenes;

/// <summary>
/// A background scene load. Progress climbs to 0.9 while the scene is built; with activation
/// held back it stays at 0.9 until <see cref="AllowSceneActivation"/> is set, then the scene opens,
/// progress becomes 1 and the operation is done.
/// </summary>
public sealed class SceneLoadOperation : IWaitable
{
    internal SceneLoadOperation(SceneDefinition definition, int buildIndex, LoadSceneMode mode)
    {
        Definition = definition;
        BuildIndex = buildIndex;
        Mode = mode;
    }

    internal SceneDefinition Definition { get; }

    internal int BuildIndex { get; }

    public LoadSceneMode Mode { get; }

    internal Scene? Built { get; set; }

    internal long ElapsedTicks { get; set; }

    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>The scene once it has opened.</summary>
    public Scene? Scene => IsDone ? Built : null;

    public event Action<SceneLoadOperation>? Completed;

    internal void RaiseCompleted() => Completed?.Invoke(this);
}
