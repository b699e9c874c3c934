namespace Mossling.Engine.Scenes;

/// <summary>
/// The build list and the open scenes. Loads happen at the start of a frame: a synchronous load
/// requested during a frame opens at the start of the next one; a background load builds its scene
/// at once and then reports progress up to 0.9 over <see cref="SimulatedLoadSeconds"/> of real time.
/// </summary>
public sealed class SceneManager
{
    private const string PersistentName = "DontDestroyOnLoad";
    private readonly Engine engine;
    private readonly List<SceneDefinition> buildList = new();
    private readonly List<Scene> loaded = new();
    private readonly List<SceneLoadOperation> operations = new();
    private Scene? persistent;
    private Scene? building;

    internal SceneManager(Engine engine) => this.engine = engine;

    /// <summary>Real seconds a background load takes to report 0.9, so progress bars move.</summary>
    public float SimulatedLoadSeconds { get; set; } = 0.4f;

    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    public event Action<Scene>? SceneUnloaded;

    public Scene? ActiveScene { get; private set; }

    public int SceneCount => loaded.Count;

    public int SceneCountInBuildSettings => buildList.Count;

    public IReadOnlyList<Scene> LoadedScenes => loaded;

    public Scene GetSceneAt(int index) => loaded[index];

    /// <summary>Where new root objects go: the scene being built, else the active scene.</summary>
    public Scene? CreationScene => building ?? ActiveScene;

    internal Scene? PersistentScene => persistent;

    public void SetBuildList(IEnumerable<SceneDefinition> scenes)
    {
        buildList.Clear();
        buildList.AddRange(scenes);
    }

    public string NameOfBuildIndex(int index) => index >= 0 && index < buildList.Count ? buildList[index].Name : "";

    public int BuildIndexOf(string name) => buildList.FindIndex(d => d.Name == name);

    public Scene? GetSceneByName(string name) => loaded.Find(s => s.Name == name);

    public void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => LoadScene(Resolve(name), mode);

    public void LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        SceneLoadOperation? op = Begin(buildIndex, mode);
        if (op is not null)
        {
            // A synchronous load skips the progress climb: it opens at the start of the next frame.
            op.ElapsedTicks = long.MaxValue / 2;
        }
    }

    public SceneLoadOperation? LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => Begin(Resolve(name), mode);

    public SceneLoadOperation? LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => Begin(buildIndex, mode);

    private int Resolve(string name)
    {
        int index = BuildIndexOf(name);
        if (index < 0)
        {
            engine.Log.Log($"Scene '{name}' couldn't be loaded because it is not in the build list; the scene in front stays.");
        }
        return index;
    }

    private SceneLoadOperation? Begin(int buildIndex, LoadSceneMode mode)
    {
        if (buildIndex < 0 || buildIndex >= buildList.Count)
        {
            if (buildIndex >= buildList.Count)
            {
                engine.Log.Log($"Scene with build index {buildIndex} couldn't be loaded: the build list has {buildList.Count} scenes; the scene in front stays.");
            }
            return null;
        }
        var op = new SceneLoadOperation(buildList[buildIndex], buildIndex, mode);
        operations.Add(op);
        return op;
    }

    /// <summary>Start of frame: build pending scenes, move progress, open those allowed to activate.</summary>
    internal void ProcessLoads(long realDeltaTicks)
    {
        if (operations.Count == 0)
        {
            return;
        }
        long loadTicks = Math.Max(1, EngineTime.ToTicks(SimulatedLoadSeconds));
        // Operations activate in request order; a held one blocks those after it, as engines do.
        // Loads requested while this runs (from Awake or SceneLoaded) wait for the next frame.
        int end = operations.Count;
        for (int i = 0; i < end; i++)
        {
            SceneLoadOperation op = operations[i];
            if (op.Built is null)
            {
                op.Built = Build(op);
            }
            else
            {
                op.ElapsedTicks = SafeAdd(op.ElapsedTicks, realDeltaTicks);
            }
            op.Progress = Math.Min(0.9f, 0.9f * (float)(Math.Min(op.ElapsedTicks, loadTicks) / (double)loadTicks));
            if (op.ElapsedTicks < loadTicks)
            {
                break;
            }
            op.Progress = 0.9f;
            if (!op.AllowSceneActivation)
            {
                break;
            }
            operations.RemoveAt(i);
            i--;
            end--;
            Activate(op);
        }
    }

    private static long SafeAdd(long a, long b) => a > long.MaxValue - b ? long.MaxValue : a + b;

    private Scene Build(SceneLoadOperation op)
    {
        var scene = new Scene(op.Definition.Name, op.BuildIndex);
        Scene? previous = building;
        building = scene;
        try
        {
            op.Definition.Build(scene);
        }
        catch (Exception e)
        {
            engine.ReportException(null, e);
        }
        finally
        {
            building = previous;
        }
        return scene;
    }

    private void Activate(SceneLoadOperation op)
    {
        Scene scene = op.Built!;
        if (op.Mode == LoadSceneMode.Single)
        {
            foreach (Scene old in loaded.ToArray())
            {
                Unload(old);
            }
            engine.Time.MarkLevelLoaded();
        }
        loaded.Add(scene);
        scene.IsLoaded = true;
        if (op.Mode == LoadSceneMode.Single || ActiveScene is null)
        {
            ActiveScene = scene;
        }
        // Roots made persistent during the build move out now but still wake with the scene.
        IReadOnlyList<GameObject> woken = scene.RootList;
        if (scene.PendingPersistent is { } kept)
        {
            woken = scene.RootList.ToArray();
            scene.PendingPersistent = null;
            foreach (GameObject root in kept)
            {
                MoveToPersistent(root);
            }
        }
        engine.Lifecycle.WakeTrees(woken);
        op.Progress = 1f;
        op.IsDone = true;
        try
        {
            SceneLoaded?.Invoke(scene, op.Mode);
            op.RaiseCompleted();
        }
        catch (Exception e)
        {
            engine.ReportException(null, e);
        }
    }

    private void Unload(Scene scene)
    {
        foreach (GameObject root in scene.RootList.ToArray())
        {
            engine.Lifecycle.DestroyNow(root);
        }
        scene.IsLoaded = false;
        loaded.Remove(scene);
        if (ActiveScene == scene)
        {
            ActiveScene = loaded.Count > 0 ? loaded[0] : null;
        }
        SceneUnloaded?.Invoke(scene);
    }

    /// <summary>Moves every root of <paramref name="source"/> into <paramref name="destination"/> and closes the source.</summary>
    public void MergeScenes(Scene source, Scene destination)
    {
        if (source == destination || !source.IsLoaded || !destination.IsLoaded)
        {
            return;
        }
        foreach (GameObject root in source.RootList.ToArray())
        {
            source.RemoveRoot(root);
            Lifecycle.AssignScene(root, destination);
            destination.AddRoot(root);
        }
        source.IsLoaded = false;
        loaded.Remove(source);
        if (ActiveScene == source)
        {
            ActiveScene = destination;
        }
    }

    public void SetActiveScene(Scene scene)
    {
        if (scene.IsLoaded)
        {
            ActiveScene = scene;
        }
    }

    internal void MoveToPersistent(GameObject go)
    {
        GameObject root = go.Transform.Root.GameObject;
        if (root.Scene is { IsLoaded: false } unopened)
        {
            // Its scene is still being built: moving it now would make it live before the scene opens.
            unopened.PendingPersistent ??= new List<GameObject>();
            if (!unopened.PendingPersistent.Contains(root))
            {
                unopened.PendingPersistent.Add(root);
            }
            return;
        }
        if (persistent is null)
        {
            persistent = new Scene(PersistentName, -1) { IsLoaded = true };
        }
        if (root.Scene == persistent)
        {
            return;
        }
        root.Scene?.RemoveRoot(root);
        Lifecycle.AssignScene(root, persistent);
        persistent.AddRoot(root);
    }

    /// <summary>Keeps a re-parented tree in its new parent's scene.</summary>
    internal void MoveTree(GameObject go, Scene? scene)
    {
        if (go.Scene != scene)
        {
            Lifecycle.AssignScene(go, scene);
        }
    }

    /// <summary>Open scenes plus the persistent one, for searches.</summary>
    internal IEnumerable<Scene> SearchScenes()
    {
        foreach (Scene s in loaded)
        {
            yield return s;
        }
        if (persistent is not null)
        {
            yield return persistent;
        }
    }

    internal int PendingLoads => operations.Count;
}
