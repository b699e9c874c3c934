using Mossling.Engine.Audio;
using Mossling.Engine.Clocks;
using Mossling.Engine.Diagnostics;
using Mossling.Engine.Input;
using Mossling.Engine.Net;
using Mossling.Engine.Physics;
using Mossling.Engine.Platform;
using Mossling.Engine.Resources;
using Mossling.Engine.Routines;
using Mossling.Engine.Scenes;
using Mossling.Engine.Storage;
using Mossling.Engine.Tweening;
using Mossling.Engine.UI;

namespace Mossling.Engine;

/// <summary>What an engine instance is built from; hosts and tests choose each part.</summary>
public sealed class EngineOptions
{
    public required IPreferenceStore Prefs { get; init; }

    public IDeviceClock? DeviceClock { get; init; }

    public ITamperResistantClock? SecureClock { get; init; }

    public int? RandomSeed { get; init; }

    public IAudioBackend? AudioBackend { get; init; }
}

/// <summary>
/// One running game: its time, scenes, store, clocks, input, UI, audio and log. Many engines can run
/// side by side (one per test); code that has no component at hand reaches the engine running on
/// its thread through <see cref="Current"/>.
///
/// Order of one frame (<see cref="Update"/> then, after the host draws, <see cref="EndFrame"/>):
/// 1. time advances; 2. scene loads progress and allowed ones open (their components wake: every
/// Awake, then every OnEnable); 3. pending Start calls; 4. pointer and key input reaches the UI;
/// 5. physics steps of 0.02 s, each running FixedUpdate, the physics step with its contact reports, then
/// routines waiting for a step; bodies' transforms are then set between their last two steps;
/// 6. Update; 7. routines waiting a frame, seconds or a condition, then finished web requests and what services posted; 8. named timed calls;
/// 9. animators, tweens and audio; 10. LateUpdate. EndFrame: routines waiting for the end of the frame, then
/// the destructions requested during the frame.
/// </summary>
public sealed class Engine
{
    [ThreadStatic]
    private static Engine? current;

    private readonly List<Exception> exceptions = new();

    public Engine(EngineOptions options)
    {
        Prefs = options.Prefs;
        var manual = new ManualClock(DateTime.Now);
        DeviceClock = options.DeviceClock ?? new DeviceClock();
        SecureClock = options.SecureClock ?? (options.DeviceClock as ITamperResistantClock) ?? manual;
        Random = new GameRandom(options.RandomSeed);
        Time = new EngineTime();
        Log = new DebugLog();
        Input = new InputState();
        Screen = new ScreenInfo();
        Resources = new ResourceRegistry();
        Application = new ApplicationState(this);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        TimedCalls = new TimedCallScheduler(this);
        Scenes = new SceneManager(this);
        UI = new EventSystem(this);
        Tweens = new TweenRunner(this);
        Audio = new AudioSystem(this, options.AudioBackend);
        Web = new WebService(this);
        current = this;
    }

    /// <summary>The engine running on this thread.</summary>
    public static Engine Current => current ?? throw new InvalidOperationException("No engine is running on this thread.");

    public static bool HasCurrent => current is not null;

    public IPreferenceStore Prefs { get; }

    public IDeviceClock DeviceClock { get; }

    public ITamperResistantClock SecureClock { get; }

    public GameRandom Random { get; }

    public EngineTime Time { get; }

    public DebugLog Log { get; }

    public InputState Input { get; }

    public ScreenInfo Screen { get; }

    public ResourceRegistry Resources { get; }

    public ApplicationState Application { get; }

    public SceneManager Scenes { get; }

    public EventSystem UI { get; }

    public Physics2D Physics { get; } = new();

    public TweenRunner Tweens { get; }

    public AudioSystem Audio { get; }

    /// <summary>HTTP requests, answered on the main loop in the order they finish.</summary>
    public WebService Web { get; }

    internal Lifecycle Lifecycle { get; }

    internal RoutineScheduler Routines { get; }

    internal TimedCallScheduler TimedCalls { get; }

    /// <summary>Exceptions thrown by components, caught so one faulty component cannot stop the game.</summary>
    public IReadOnlyList<Exception> Exceptions => exceptions;

    public int RunningRoutineCount => Routines.Count;

    public int PendingTimedCallCount => TimedCalls.Count;

    public void MakeCurrent() => current = this;

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> real seconds and ends it (no drawing between).</summary>
    public void Step(double deltaSeconds)
    {
        Update(EngineTime.ToTicks(deltaSeconds));
        EndFrame();
    }

    /// <summary>The first part of a frame, up to LateUpdate; the host draws after it.</summary>
    public void Update(long realDeltaTicks)
    {
        current = this;
        Time.BeginFrame(realDeltaTicks);
        Input.BeginFrame();
        Scenes.ProcessLoads(realDeltaTicks);
        Lifecycle.RunPendingStarts();
        UI.ProcessInput(Input);
        while (Time.TryBeginFixedStep())
        {
            try
            {
                Lifecycle.RunFixedUpdates();
                Physics.Step(Time.FixedDeltaTime);
                Routines.RunFixedPhase();
            }
            finally
            {
                Time.EndFixedStep();
            }
        }
        // Bodies are drawn between their last two steps, so they move smoothly at any frame rate.
        Physics.Present((Time.ScaledTicks - Time.FixedTicks) / (float)EngineTime.FixedStepTicks);
        Lifecycle.RunUpdates();
        Routines.RunUpdatePhase();
        Web.Deliver();
        Application.RunPosted();
        TimedCalls.Run();
        Tweens.Update();
        Audio.Update();
        Lifecycle.RunLateUpdates();
    }

    /// <summary>The last part of a frame, after drawing.</summary>
    public void EndFrame()
    {
        current = this;
        Routines.RunEndOfFramePhase();
        Lifecycle.FlushDestroyed();
    }

    // --- Application notifications ------------------------------------------------

    public void NotifyFocus(bool hasFocus)
    {
        current = this;
        Application.IsFocused = hasFocus;
        Lifecycle.Broadcast(c => c.OnApplicationFocus(hasFocus));
    }

    public void NotifyPause(bool paused)
    {
        current = this;
        Application.IsPaused = paused;
        Lifecycle.Broadcast(c => c.OnApplicationPause(paused));
    }

    public void NotifyQuit()
    {
        current = this;
        Lifecycle.Broadcast(static c => c.OnApplicationQuit());
    }

    // --- Searches ---------------------------------------------------------------

    /// <summary>The first active, enabled component of the type in the loaded scenes.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (Scene scene in Scenes.SearchScenes())
        {
            foreach (GameObject root in scene.RootList)
            {
                T? found = FindActive<T>(root);
                if (found is not null)
                {
                    return found;
                }
            }
        }
        return null;
    }

    private static T? FindActive<T>(GameObject go) where T : class
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed)
        {
            return null;
        }
        foreach (Component c in go.components)
        {
            if (c is T t && c.Enabled && !c.IsDestroyed)
            {
                return t;
            }
        }
        foreach (Transform child in go.Transform.ChildList)
        {
            T? found = FindActive<T>(child.GameObject);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Every active, enabled component of the type in the loaded scenes, depth first in sibling order.</summary>
    public List<T> FindObjectsOfType<T>() where T : class
    {
        var found = new List<T>();
        foreach (GameObject go in AllObjects(activeOnly: true))
        {
            foreach (Component c in go.components)
            {
                if (c is T t && c.Enabled && !c.IsDestroyed)
                {
                    found.Add(t);
                }
            }
        }
        return found;
    }

    /// <summary>The first active object with the tag.</summary>
    public GameObject? FindWithTag(string tag)
    {
        foreach (GameObject go in AllObjects(activeOnly: true))
        {
            if (go.Tag == tag)
            {
                return go;
            }
        }
        return null;
    }

    public GameObject[] FindGameObjectsWithTag(string tag) =>
        AllObjects(activeOnly: true).Where(go => go.Tag == tag).ToArray();

    /// <summary>The first active object with the name.</summary>
    public GameObject? Find(string name)
    {
        foreach (GameObject go in AllObjects(activeOnly: true))
        {
            if (go.Name == name)
            {
                return go;
            }
        }
        return null;
    }

    /// <summary>Every object of the loaded scenes, depth first in sibling order.</summary>
    public IEnumerable<GameObject> AllObjects(bool activeOnly)
    {
        foreach (Scene scene in Scenes.SearchScenes().ToArray())
        {
            foreach (GameObject root in scene.RootList.ToArray())
            {
                foreach (GameObject go in Walk(root, activeOnly))
                {
                    yield return go;
                }
            }
        }
    }

    private static IEnumerable<GameObject> Walk(GameObject go, bool activeOnly)
    {
        if (go.IsDestroyed || (activeOnly && !go.ActiveInHierarchy))
        {
            yield break;
        }
        yield return go;
        foreach (Transform child in go.Transform.ChildList.ToArray())
        {
            foreach (GameObject d in Walk(child.GameObject, activeOnly))
            {
                yield return d;
            }
        }
    }

    // --- Failures ---------------------------------------------------------------

    internal void Guard(Component c, Action<Component> hook)
    {
        try
        {
            hook(c);
        }
        catch (Exception e)
        {
            ReportException(c, e);
        }
    }

    internal void ReportException(Component? c, Exception e)
    {
        exceptions.Add(e);
        Log.Log(c is null ? $"Exception: {e}" : $"Exception in {c}: {e}");
    }
}
