using Mossling.Engine.Hosting;
using Mossling.Engine.Scenes;

namespace Mossling.Engine.Tests;

/// <summary>What the test components saw, in order, as "label.Hook" entries and free notes.</summary>
public sealed class Journal
{
    private readonly List<string> entries = new();

    public IReadOnlyList<string> Entries => entries;

    /// <summary>Physics steps come several a frame; most tests leave them out.</summary>
    public bool RecordFixedSteps { get; set; }

    public void Add(string entry) => entries.Add(entry);

    public void Clear() => entries.Clear();

    public int Count(string entry)
    {
        int n = 0;
        foreach (string e in entries)
        {
            if (e == entry)
            {
                n++;
            }
        }
        return n;
    }

    public List<string> Where(Func<string, bool> keep) => entries.Where(keep).ToList();
}

/// <summary>Writes every hook it receives into a journal; optional actions run inside chosen hooks.</summary>
public sealed class Recorder(Journal journal, string label) : Component
{
    public Journal Journal { get; } = journal;

    public string Label { get; } = label;

    public int Updates { get; private set; }

    public int FixedUpdates { get; private set; }

    public Action<Recorder>? OnAwaking { get; set; }

    public Action<Recorder>? OnUpdating { get; set; }

    public Action<Recorder>? OnLateUpdating { get; set; }

    public Action<Recorder>? OnDisabling { get; set; }

    public void Note(string what) => Journal.Add($"{Label}.{what}");

    protected override void Awake()
    {
        Note("Awake");
        OnAwaking?.Invoke(this);
    }

    protected override void OnEnable() => Note("OnEnable");

    protected override void Start() => Note("Start");

    protected override void FixedUpdate()
    {
        FixedUpdates++;
        if (Journal.RecordFixedSteps)
        {
            Note("FixedUpdate");
        }
    }

    protected override void Update()
    {
        Updates++;
        Note("Update");
        OnUpdating?.Invoke(this);
    }

    protected override void LateUpdate()
    {
        Note("LateUpdate");
        OnLateUpdating?.Invoke(this);
    }

    protected override void OnDisable()
    {
        Note("OnDisable");
        OnDisabling?.Invoke(this);
    }

    protected override void OnDestroy() => Note("OnDestroy");

    protected override void OnApplicationFocus(bool hasFocus) => Note($"Focus({hasFocus})");

    protected override void OnApplicationPause(bool paused) => Note($"Pause({paused})");

    protected override void OnApplicationQuit() => Note("Quit");
}

/// <summary>A component with no hooks, for hosting routines and timed calls.</summary>
public sealed class Runner : Component
{
}

/// <summary>Engines on a headless host with scenes built from code.</summary>
public static class TestWorld
{
    /// <summary>A host whose build list holds <paramref name="scenes"/>; nothing is loaded yet.</summary>
    public static HeadlessHost Create(float frameSeconds, params SceneDefinition[] scenes)
    {
        var host = new HeadlessHost(frameSeconds: frameSeconds);
        host.Engine.Scenes.SetBuildList(scenes);
        return host;
    }

    /// <summary>A host with one scene built by <paramref name="build"/>, opened by a frame of no length so time is still 0.</summary>
    public static HeadlessHost Open(Action<Scene> build, float frameSeconds = 1f / 60f)
    {
        HeadlessHost host = Create(frameSeconds, new SceneDefinition("Main", build));
        host.Engine.Scenes.LoadScene(0);
        host.Frame(0f);
        return host;
    }

    /// <summary>A host with an empty scene open; objects created now go into it and wake at once.</summary>
    public static HeadlessHost Empty(float frameSeconds = 1f / 60f) => Open(static _ => { }, frameSeconds);

    /// <summary>A live object carrying a hook-less component, for starting routines and timed calls.</summary>
    public static Runner NewRunner(string name = "runner", Transform? parent = null) =>
        new GameObject(name, parent).AddComponent<Runner>();
}
