using Mossling.Engine.Scenes;
using Mossling.Engine.UI;

namespace Mossling.Engine;

/// <summary>
/// A scene object: a name, a tag, an active flag, a transform and its components.
/// An object belongs to a scene; one with no scene is a dormant template that runs no lifecycle
/// until it is instantiated into a loaded scene.
/// </summary>
public sealed class GameObject
{
    internal readonly List<Component> components = new(4);
    private bool activeSelf = true;
    private bool activeInHierarchy = true;

    /// <summary>Creates an object under <paramref name="parent"/>, or as a root of the scene being built (else the active scene).</summary>
    public GameObject(string name, Transform? parent = null, bool ui = false)
        : this(Engine.Current, name, ui ? new RectTransform() : new Transform(), parent, parent?.GameObject.Scene ?? Engine.Current.Scenes.CreationScene)
    {
    }

    private GameObject(Engine engine, string name, Transform transform, Transform? parent, Scene? scene)
    {
        Engine = engine;
        Name = name;
        Transform = transform;
        transform.GameObject = this;
        components.Add(transform);
        if (parent is not null)
        {
            Scene = parent.GameObject.Scene;
            transform.AttachTo(parent, -1);
            activeInHierarchy = parent.GameObject.ActiveInHierarchy;
        }
        else
        {
            Scene = scene;
            scene?.AddRoot(this);
        }
    }

    /// <summary>Creates a dormant template root: it belongs to no scene and runs nothing until instantiated.</summary>
    public static GameObject CreateTemplate(string name, bool ui = false) =>
        new(Engine.Current, name, ui ? new RectTransform() : new Transform(), null, null);

    internal static GameObject CreateClone(Engine engine, string name, Transform transform) =>
        new(engine, name, transform, null, null);

    public Engine Engine { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public Transform Transform { get; }

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"\"{Name}\" is not a UI object.");

    /// <summary>The scene this object lives in; null for a dormant template.</summary>
    public Scene? Scene { get; internal set; }

    public bool IsDestroyed { get; internal set; }

    internal bool DestroyPending { get; set; }

    /// <summary>Lifecycle runs only for objects of a loaded scene that are not destroyed.</summary>
    public bool IsLive => !IsDestroyed && Scene is { IsLoaded: true };

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeInHierarchy;

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed)
        {
            return;
        }
        activeSelf = value;
        bool parentActive = Transform.Parent?.GameObject.ActiveInHierarchy ?? true;
        Engine.Lifecycle.ApplyHierarchyActive(this, parentActive && value);
    }

    internal void SetActiveInHierarchyFlag(bool value) => activeInHierarchy = value;

    internal void SetActiveSelfSilently(bool value) => activeSelf = value;

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        AddComponent(component);
        return component;
    }

    /// <summary>Adds a component built by the caller (content sets its fields before it wakes).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (component is Transform)
        {
            throw new InvalidOperationException("An object has exactly one transform.");
        }
        if (component.GameObject is not null)
        {
            throw new InvalidOperationException("That component already belongs to an object.");
        }
        component.GameObject = this;
        components.Add(component);
        if (IsLive && activeInHierarchy)
        {
            Engine.Lifecycle.Wake(component);
        }
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var found = new List<T>();
        foreach (Component c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                found.Add(t);
            }
        }
        return found.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return null;
        }
        T? own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            T? found = Transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        CollectInChildren(found, includeInactive);
        return found.ToArray();
    }

    private void CollectInChildren<T>(List<T> found, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return;
        }
        foreach (Component c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                found.Add(t);
            }
        }
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).GameObject.CollectInChildren(found, includeInactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            T? found = t.GameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Destroys this object and its children at the end of the frame.</summary>
    public static void Destroy(GameObject? obj) => obj?.Engine.Lifecycle.Destroy(obj);

    /// <summary>Destroys the object after <paramref name="delaySeconds"/> of scaled time.</summary>
    public static void Destroy(GameObject? obj, float delaySeconds) => obj?.Engine.Lifecycle.DestroyLater(obj, delaySeconds);

    public static void Destroy(Component? component) => component?.GameObject.Engine.Lifecycle.Destroy(component);

    /// <summary>Clones an object tree with its components; references inside the tree point at the clones.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null) =>
        original.Engine.Lifecycle.Instantiate(original, parent);

    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        GameObject clone = Instantiate(original.GameObject, parent);
        int index = original.GameObject.components.IndexOf(original);
        return (T)clone.components[index];
    }

    /// <summary>Keeps the object (a root) alive across single-mode scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj) => obj.Engine.Scenes.MoveToPersistent(obj);

    public override string ToString() => Name;
}
