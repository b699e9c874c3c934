namespace Mossling.Engine.Scenes;

/// <summary>An open scene: its name, build index and root objects in order.</summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>Index in the build list; -1 for the scene that keeps objects across loads.</summary>
    public int BuildIndex { get; }

    /// <summary>True once activated and until unloaded; lifecycle runs only in loaded scenes.</summary>
    public bool IsLoaded { get; internal set; }

    public IReadOnlyList<GameObject> RootObjects => roots;

    internal void AddRoot(GameObject go)
    {
        if (!roots.Contains(go))
        {
            roots.Add(go);
        }
    }

    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    internal int RootIndexOf(GameObject go) => roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        if (roots.Remove(go))
        {
            roots.Insert(Math.Clamp(index, 0, roots.Count), go);
        }
    }

    internal List<GameObject> RootList => roots;

    /// <summary>Roots made persistent while this scene was being built; they move when it opens.</summary>
    internal List<GameObject>? PendingPersistent { get; set; }

    public override string ToString() => Name;
}

public enum LoadSceneMode
{
    /// <summary>The new scene replaces every open scene (objects kept across loads stay).</summary>
    Single,

    /// <summary>The new scene opens beside the open ones.</summary>
    Additive,
}

/// <summary>A build-list entry: the scene's name and the code that builds its objects.</summary>
public sealed record SceneDefinition(string Name, Action<Scene> Build);
