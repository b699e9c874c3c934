namespace Mossling.Engine.UI;

/// <summary>
/// A list of listeners a control calls (a button's click). Listeners can be added, removed and
/// all removed; an instantiated control gets its own list, re-bound to the clones.
/// </summary>
public sealed class UIEvent : ICloneForInstance
{
    private readonly List<Action> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        // Listeners may rewire the control while it fires; walk a snapshot only when that happens.
        int count = listeners.Count;
        for (int i = 0; i < count && i < listeners.Count; i++)
        {
            listeners[i]();
        }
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
    private readonly List<Action<T>> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener) => listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        int count = listeners.Count;
        for (int i = 0; i < count && i < listeners.Count; i++)
        {
            listeners[i](value);
        }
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
