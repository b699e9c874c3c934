namespace Mossling.Engine.UI;

/// <summary>
/// A list of listeners a control calls (a button's click). Listeners can be added, removed and
/// all removed; an instantiated control gets its own list, re-bound to the clones.
/// </summary>
public sealed class UIEvent : ICloneForInstance
{
    private List<Action> listeners = new();
    private int firing;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener) => Writable().Add(listener);

    public void RemoveListener(Action listener) => Writable().Remove(listener);

    public void RemoveAllListeners() => Writable().Clear();

    public void Invoke()
    {
        // Listeners may rewire the control while it fires; a change then copies the list, so this
        // walk keeps the snapshot it started with and no listener is skipped.
        List<Action> walk = listeners;
        firing++;
        try
        {
            for (int i = 0; i < walk.Count; i++)
            {
                walk[i]();
            }
        }
        finally
        {
            firing--;
        }
    }

    private List<Action> Writable()
    {
        if (firing > 0)
        {
            listeners = new List<Action>(listeners);
        }
        return listeners;
    }

    public object CloneFor(CloneContext context)
    {
        var copy = new UIEvent();
        foreach (Action a in listeners)
        {
            copy.listeners.Add((Action)context.RemapValue(a)!);
        }
        return copy;
    }
}

/// <summary>A listener list that passes a value (a slider's new value).</summary>
public sealed class UIEvent<T> : ICloneForInstance
{
    private List<Action<T>> listeners = new();
    private int firing;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener) => Writable().Add(listener);

    public void RemoveListener(Action<T> listener) => Writable().Remove(listener);

    public void RemoveAllListeners() => Writable().Clear();

    public void Invoke(T value)
    {
        List<Action<T>> walk = listeners;
        firing++;
        try
        {
            for (int i = 0; i < walk.Count; i++)
            {
                walk[i](value);
            }
        }
        finally
        {
            firing--;
        }
    }

    private List<Action<T>> Writable()
    {
        if (firing > 0)
        {
            listeners = new List<Action<T>>(listeners);
        }
        return listeners;
    }

    public object CloneFor(CloneContext context)
    {
        var copy = new UIEvent<T>();
        foreach (Action<T> a in listeners)
        {
            copy.listeners.Add((Action<T>)context.RemapValue(a)!);
        }
        return copy;
    }
}
