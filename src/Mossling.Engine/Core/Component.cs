using System.Collections;
using Mossling.Engine.Diagnostics;
using Mossling.Engine.Routines;

namespace Mossling.Engine;

/// <summary>
/// Base of everything attached to a scene object. Lifecycle hooks are called by the engine in
/// the order documented on <see cref="Engine"/>; a component overrides only those it needs.
/// </summary>
public abstract class Component
{
    private bool enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool enabledCalled;
    internal List<Routine>? routines;
    internal TimedCallSet? timedCalls;

    public GameObject GameObject { get; internal set; } = null!;

    public Transform Transform => GameObject.Transform;

    public Engine Engine => GameObject.Engine;

    public EngineTime Time => GameObject.Engine.Time;

    public DebugLog DebugLog => GameObject.Engine.Log;

    public string Name => GameObject.Name;

    public bool IsDestroyed { get; internal set; }

    /// <summary>Whether updates and enable hooks run; the object must also be active.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }
            enabled = value;
            GameObject?.Engine.Lifecycle.ApplyEnabled(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && !IsDestroyed && GameObject is not null && GameObject.ActiveInHierarchy && GameObject.IsLive;

    protected internal virtual void Awake() { }

    protected internal virtual void OnEnable() { }

    protected internal virtual void Start() { }

    protected internal virtual void FixedUpdate() { }

    protected internal virtual void Update() { }

    protected internal virtual void LateUpdate() { }

    protected internal virtual void OnDisable() { }

    protected internal virtual void OnDestroy() { }

    protected internal virtual void OnApplicationFocus(bool hasFocus) { }

    protected internal virtual void OnApplicationPause(bool paused) { }

    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Deep-copies a component's own mutable state when its object is instantiated.</summary>
    protected internal virtual void OnCloned(CloneContext context) { }

    internal Component CloneShallow() => (Component)MemberwiseClone();

    internal void ResetForClone()
    {
        awoken = false;
        started = false;
        enabledCalled = false;
        routines = null;
        timedCalls = null;
        IsDestroyed = false;
    }

    public void Log(string line) => Engine.Log.Log(line);

    // --- Routines -------------------------------------------------------------

    /// <summary>Starts a routine; its first step runs now. It stops when this object is deactivated or destroyed.</summary>
    public Routine StartCoroutine(IEnumerator routine) => Engine.Routines.Start(this, routine);

    public void StopCoroutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this)
        {
            routine.Stop();
        }
    }

    public void StopAllCoroutines()
    {
        if (routines is null)
        {
            return;
        }
        foreach (Routine r in routines)
        {
            r.Stop();
        }
        routines.Clear();
    }

    // --- Named timed calls ----------------------------------------------------

    /// <summary>Runs <paramref name="action"/> once after <paramref name="delaySeconds"/> of scaled time.</summary>
    public void Invoke(string name, Action action, float delaySeconds) =>
        Engine.TimedCalls.Add(this, name, action, delaySeconds, -1f);

    /// <summary>Runs <paramref name="action"/> after a delay and then every <paramref name="repeatSeconds"/>.</summary>
    public void InvokeRepeating(string name, Action action, float delaySeconds, float repeatSeconds) =>
        Engine.TimedCalls.Add(this, name, action, delaySeconds, repeatSeconds);

    public void CancelInvoke(string name) => timedCalls?.Cancel(name);

    public void CancelInvoke() => timedCalls?.CancelAll();

    public bool IsInvoking(string name) => timedCalls?.IsPending(name) ?? false;

    public bool IsInvoking() => timedCalls?.AnyPending ?? false;

    // --- Lookups --------------------------------------------------------------

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    public override string ToString() => $"{GameObject?.Name} ({GetType().Name})";
}
