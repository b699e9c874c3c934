/*
 * Drives components through their lifecycle, from waking to destruction, and copies object trees.
 * Waking registers a component in the lists its overridden hooks call for, enabling queues its
 * first Start, and the frame passes then call only components that are started, active and
 * enabled. GameObject and Transform call in when the active state or parent changes: flags are
 * written over the subtree and the matching hooks follow. Destroy requests wait in two pending
 * lists until FlushDestroyed runs the final hooks and drops dead entries from the walk lists.
 * Flush outside the frame passes, since those index the lists against a count taken at their
 * start.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Mossling.Engine;

/// <summary>
/// Wakes, enables, starts, updates and destroys components. Structural changes requested while
/// a list is being walked (destroying, adding) are deferred or appended, never break the walk.
/// </summary>
internal sealed class Lifecycle
{
    /// <summary>
    /// Shared by all engines in the process, hence the concurrent map. The answer depends only on
    /// the type, so threads racing to compute it store the same value.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Hooks> HookCache = new();

    private readonly Engine engine;
    private readonly List<Component> updates = new();
    private readonly List<Component> fixedUpdates = new();
    private readonly List<Component> lateUpdates = new();
    /// <summary>
    /// Holds woken components, enabled or not. Destroyed ones stay until Compact, so readers of
    /// this list must check IsDestroyed.
    /// </summary>
    private readonly List<Component> all = new();
    /// <summary>
    /// May hold the same component twice, when it is enabled, disabled and enabled again before its
    /// first Start; the started flag makes the second entry do nothing.
    /// </summary>
    private readonly List<Component> pendingStarts = new();
    private readonly List<GameObject> pendingDestroyObjects = new();
    private readonly List<Component> pendingDestroyComponents = new();
    /// <summary>
    /// Set when a component dies and cleared by Compact. A direct DestroyNow leaves its dead
    /// entries in the walk lists until the next FlushDestroyed.
    /// </summary>
    private bool listsDirty;

    public Lifecycle(Engine engine) => this.engine = engine;

    [Flags]
    private enum Hooks
    {
        None = 0,
        Update = 1,
        FixedUpdate = 2,
        LateUpdate = 4,
    }

    /// <summary>
    /// Finds which frame hooks a type overrides by asking where the most derived method is
    /// declared: if that is Component itself, the hook is only inherited and the type stays out of
    /// that list. A type overriding Update and LateUpdate yields 1 | 4 = 5.
    /// </summary>
    private static Hooks HooksOf(Type type) => HookCache.GetOrAdd(type, static t =>
    {
        Hooks h = Hooks.None;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        if (t.GetMethod(nameof(Component.Update), flags, Type.EmptyTypes)?.DeclaringType != typeof(Component))
        {
            h |= Hooks.Update;
        }
        if (t.GetMethod(nameof(Component.FixedUpdate), flags, Type.EmptyTypes)?.DeclaringType != typeof(Component))
        {
            h |= Hooks.FixedUpdate;
        }
        if (t.GetMethod(nameof(Component.LateUpdate), flags, Type.EmptyTypes)?.DeclaringType != typeof(Component))
        {
            h |= Hooks.LateUpdate;
        }
        return h;
    });

    /// <summary>
    /// Counts woken components, disabled ones included; destroyed ones still count until the next
    /// Compact.
    /// </summary>
    public int LiveComponentCount => all.Count;

    // --- Waking ---------------------------------------------------------------

    /// <summary>Wakes every active component of a tree: all awake before any enable hook runs.</summary>
    public void WakeTree(GameObject root)
    {
        // Made only when something wakes: activating a pooled object that woke before (a coin
        // flying into the bank) happens in the frame loop, which allocates nothing.
        List<Component>? woken = null;
        CollectAwake(root, ref woken);
        if (woken is null)
        {
            return;
        }
        foreach (Component c in woken)
        {
            // Tested only now because an Awake hook in the same tree may have disabled the
            // component or deactivated its object.
            if (c.IsActiveAndEnabled)
            {
                Enable(c);
            }
        }
    }

    /// <summary>Wakes the active components of several trees together, as one scene load does.</summary>
    public void WakeTrees(IReadOnlyList<GameObject> roots)
    {
        List<Component>? woken = null;
        // Walks a copy, because an Awake hook may create or remove roots and so change the
        // caller's list.
        foreach (GameObject root in roots.ToArray())
        {
            CollectAwake(root, ref woken);
        }
        if (woken is null)
        {
            return;
        }
        foreach (Component c in woken)
        {
            // An Awake hook can switch a component of the batch off and on, which enables it
            // through ApplyEnabled; the enabledCalled test keeps OnEnable from running a second
            // time here.
            if (c.IsActiveAndEnabled && !c.enabledCalled)
            {
                Enable(c);
            }
        }
    }

    /// <summary>
    /// Wakes parents before children, and components in list order. An inactive object ends the
    /// descent, so everything below it stays unwoken until an activation brings WakeTree back.
    /// </summary>
    private void CollectAwake(GameObject go, ref List<Component>? woken)
    {
        if (!go.ActiveInHierarchy || !go.IsLive)
        {
            return;
        }
        // Indexed with Count read on each pass, since Awake may add components and a foreach would
        // throw. One added that way is already woken by Wake, so the awoken test skips it.
        for (int i = 0; i < go.components.Count; i++)
        {
            Component c = go.components[i];
            if (!c.awoken && !c.IsDestroyed)
            {
                AwakeOne(c);
                (woken ??= []).Add(c);
            }
        }
        var kids = go.Transform.ChildList;
        for (int i = 0; i < kids.Count; i++)
        {
            CollectAwake(kids[i].GameObject, ref woken);
        }
    }

    /// <summary>Wakes one component added to a live, active object.</summary>
    public void Wake(Component c)
    {
        if (c.awoken)
        {
            return;
        }
        AwakeOne(c);
        if (c.IsActiveAndEnabled)
        {
            Enable(c);
        }
    }

    private void AwakeOne(Component c)
    {
        // Set before the hook runs, so a nested Wake or tree walk started from Awake does not wake
        // the component again.
        c.awoken = true;
        all.Add(c);
        Hooks h = HooksOf(c.GetType());
        if ((h & Hooks.Update) != 0)
        {
            updates.Add(c);
        }
        if ((h & Hooks.FixedUpdate) != 0)
        {
            fixedUpdates.Add(c);
        }
        if ((h & Hooks.LateUpdate) != 0)
        {
            lateUpdates.Add(c);
        }
        engine.Guard(c, static x => x.Awake());
    }

    /// <summary>
    /// The flag is set before OnEnable so that a component disabling itself inside the hook is seen
    /// as enabled by ApplyEnabled and gets its OnDisable. Start is only queued here;
    /// RunPendingStarts checks again whether it is still due.
    /// </summary>
    private void Enable(Component c)
    {
        c.enabledCalled = true;
        engine.Guard(c, static x => x.OnEnable());
        if (!c.started)
        {
            pendingStarts.Add(c);
        }
    }

    private void Disable(Component c)
    {
        c.enabledCalled = false;
        engine.Guard(c, static x => x.OnDisable());
    }

    // --- Active and enabled changes ------------------------------------------

    public void ApplyHierarchyActive(GameObject go, bool active)
    {
        // An object already inactive with nothing enabled needs no work. If one of its own
        // components still counts as enabled, the walk goes on so that OnDisable is delivered.
        if (go.ActiveInHierarchy == active && (active || !AnyEnabledCalled(go)))
        {
            // Still walk when activating, because a parent change may expose unwoken children.
            if (!active)
            {
                return;
            }
        }
        if (active)
        {
            // Flags come first because the two walks below read ActiveInHierarchy. WakeTree
            // handles components never woken; EnableTree then handles those woken earlier and
            // disabled since.
            SetFlags(go, true);
            if (go.IsLive)
            {
                WakeTree(go);
                EnableTree(go);
            }
        }
        else
        {
            // Hooks run before the flags change, so OnDisable still sees the object as active in
            // the hierarchy.
            DisableTree(go);
            SetFlags(go, false);
        }
    }

    private static bool AnyEnabledCalled(GameObject go)
    {
        foreach (Component c in go.components)
        {
            if (c.enabledCalled)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// An object is active only if its parent is and its own switch is on. With an active parent
    /// and ActiveSelf false, the object and its whole subtree become inactive, while each
    /// descendant keeps its own ActiveSelf for later reactivation.
    /// </summary>
    private static void SetFlags(GameObject go, bool parentActive)
    {
        bool active = parentActive && go.ActiveSelf;
        go.SetActiveInHierarchyFlag(active);
        foreach (Transform child in go.Transform.ChildList)
        {
            SetFlags(child.GameObject, active);
        }
    }

    private void EnableTree(GameObject go)
    {
        if (!go.ActiveInHierarchy)
        {
            return;
        }
        for (int i = 0; i < go.components.Count; i++)
        {
            Component c = go.components[i];
            if (c.awoken && !c.enabledCalled && c.IsActiveAndEnabled)
            {
                Enable(c);
            }
        }
        // Copied because OnEnable may add, remove or reparent children during the walk;
        // DisableTree copies for the same reason.
        foreach (Transform child in go.Transform.ChildList.ToArray())
        {
            EnableTree(child.GameObject);
        }
    }

    private void DisableTree(GameObject go)
    {
        for (int i = 0; i < go.components.Count; i++)
        {
            Component c = go.components[i];
            if (c.enabledCalled)
            {
                Disable(c);
            }
            // Deactivating an object stops its routines, as disabling one component does not;
            // stopping after OnDisable also ends any routine that hook started.
            c.StopAllCoroutines();
        }
        foreach (Transform child in go.Transform.ChildList.ToArray())
        {
            DisableTree(child.GameObject);
        }
    }

    /// <summary>
    /// Brings the hooks in line with the current state, and does nothing when they already agree.
    /// An unwoken component is left alone, as its enabled state is read when it wakes.
    /// </summary>
    public void ApplyEnabled(Component c)
    {
        if (!c.awoken || c.IsDestroyed)
        {
            return;
        }
        if (c.IsActiveAndEnabled && !c.enabledCalled)
        {
            Enable(c);
        }
        else if (!c.IsActiveAndEnabled && c.enabledCalled)
        {
            Disable(c);
        }
    }

    // --- Frame phases ---------------------------------------------------------

    public void RunPendingStarts()
    {
        // New entries may be appended while walking (components added in Start).
        for (int i = 0; i < pendingStarts.Count; i++)
        {
            Component c = pendingStarts[i];
            // A component disabled before its turn loses its queue entry, but started stays false,
            // so the next Enable queues it again.
            if (!c.started && c.IsActiveAndEnabled)
            {
                c.started = true;
                engine.Guard(c, static x => x.Start());
            }
        }
        pendingStarts.Clear();
    }

    public void RunFixedUpdates() => RunList(fixedUpdates, 1);

    public void RunUpdates() => RunList(updates, 0);

    public void RunLateUpdates() => RunList(lateUpdates, 2);

    private void RunList(List<Component> list, int which)
    {
        // Fixing the count keeps components woken during this pass out of it; they are appended
        // past the end and can first run in a later pass. Nothing is removed meanwhile, because
        // destruction only marks entries until Compact.
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            Component c = list[i];
            if (!c.started || !c.IsActiveAndEnabled)
            {
                continue;
            }
            try
            {
                switch (which)
                {
                    case 0: c.Update(); break;
                    case 1: c.FixedUpdate(); break;
                    default: c.LateUpdate(); break;
                }
            }
            catch (Exception e)
            {
                // Caught per component, so one failing hook does not keep the rest of the list
                // from running.
                engine.ReportException(c, e);
            }
        }
    }

    public void Broadcast(Action<Component> hook)
    {
        // Works on a copy, since hooks may wake components, and checks each entry at its turn
        // because an earlier hook may have destroyed it. Disabled and inactive components are
        // called too.
        foreach (Component c in all.ToArray())
        {
            if (!c.IsDestroyed && c.GameObject.IsLive)
            {
                engine.Guard(c, hook);
            }
        }
    }

    // --- Destruction ----------------------------------------------------------

    public void Destroy(GameObject go)
    {
        if (go.IsDestroyed || go.DestroyPending)
        {
            return;
        }
        // Keeps repeated requests in one frame to a single entry. The object remains live until
        // the flush.
        go.DestroyPending = true;
        pendingDestroyObjects.Add(go);
    }

    public void Destroy(Component c)
    {
        // An object cannot exist without its transform, so destroying that means destroying the
        // whole object.
        if (c is Transform)
        {
            Destroy(c.GameObject);
            return;
        }
        if (!c.IsDestroyed && !pendingDestroyComponents.Contains(c))
        {
            pendingDestroyComponents.Add(c);
        }
    }

    public void DestroyLater(GameObject go, float delaySeconds)
    {
        if (delaySeconds <= 0f)
        {
            Destroy(go);
            return;
        }
        // When the delay ends the object is only queued, so it still dies in a flush; if it is
        // already gone by then, Destroy ignores the call.
        engine.TimedCalls.AddEngineCall(() => Destroy(go), delaySeconds);
    }

    public bool HasPendingDestruction => pendingDestroyObjects.Count > 0 || pendingDestroyComponents.Count > 0;

    /// <summary>Applies the destructions requested during the frame.</summary>
    public void FlushDestroyed()
    {
        // Repeats because OnDisable and OnDestroy hooks may request more destruction. Each round
        // copies and clears a list before running hooks, so new requests land in the emptied list
        // and are handled in the next round.
        while (pendingDestroyObjects.Count > 0 || pendingDestroyComponents.Count > 0)
        {
            if (pendingDestroyComponents.Count > 0)
            {
                Component[] comps = pendingDestroyComponents.ToArray();
                pendingDestroyComponents.Clear();
                foreach (Component c in comps)
                {
                    DestroyComponentNow(c);
                    c.GameObject.components.Remove(c);
                }
            }
            if (pendingDestroyObjects.Count > 0)
            {
                GameObject[] objs = pendingDestroyObjects.ToArray();
                pendingDestroyObjects.Clear();
                foreach (GameObject go in objs)
                {
                    DestroyNow(go);
                }
            }
        }
        if (listsDirty)
        {
            Compact();
        }
    }

    /// <summary>Destroys at once; used for scene unloads and by the flush.</summary>
    public void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed)
        {
            return;
        }
        DestroyTree(go);
        // Detached after the hooks, so they can still reach the parent and scene. Only the top
        // object is unlinked; its descendants keep their places in the dead tree.
        go.Transform.Detach();
    }

    private void DestroyTree(GameObject go)
    {
        foreach (Transform child in go.Transform.ChildList.ToArray())
        {
            DestroyTree(child.GameObject);
        }
        // Children go first, then components in reverse order, which leaves the transform, at
        // index 0, for last.
        for (int i = go.components.Count - 1; i >= 0; i--)
        {
            DestroyComponentNow(go.components[i]);
        }
        go.IsDestroyed = true;
        go.DestroyPending = false;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        // OnDisable is paired with an earlier OnEnable, and OnDestroy with an earlier Awake, so a
        // component that never woke dies without any hook.
        if (c.enabledCalled)
        {
            Disable(c);
        }
        if (c.awoken)
        {
            engine.Guard(c, static x => x.OnDestroy());
        }
        // After the hooks, so routines and calls they started end too.
        c.StopAllCoroutines();
        c.CancelInvoke();
        c.IsDestroyed = true;
        listsDirty = true;
    }

    private void Compact()
    {
        updates.RemoveAll(static c => c.IsDestroyed);
        fixedUpdates.RemoveAll(static c => c.IsDestroyed);
        lateUpdates.RemoveAll(static c => c.IsDestroyed);
        all.RemoveAll(static c => c.IsDestroyed);
        listsDirty = false;
    }

    // --- Instantiation --------------------------------------------------------

    public GameObject Instantiate(GameObject original, Transform? parent)
    {
        var context = new CloneContext();
        GameObject clone = CloneTree(original, context);
        // Must wait for the complete tree, since a component may refer to an object that is cloned
        // after it. It must also precede waking, or Awake would see references to the original's
        // parts.
        context.RemapAll();
        if (parent is not null)
        {
            clone.Transform.AttachTo(parent, -1);
            AssignScene(clone, parent.GameObject.Scene);
            SetFlags(clone, parent.GameObject.ActiveInHierarchy);
        }
        else
        {
            var scene = engine.Scenes.CreationScene;
            AssignScene(clone, scene);
            scene?.AddRoot(clone);
            SetFlags(clone, true);
        }
        // A clone placed under a dormant template has no scene and stays asleep; an inactive one
        // wakes when it is first activated.
        if (clone.IsLive && clone.ActiveInHierarchy)
        {
            WakeTree(clone);
        }
        return clone;
    }

    /// <summary>
    /// Sets only the scene reference throughout the subtree. Root lists are not touched, so the
    /// caller must add or remove the root itself.
    /// </summary>
    internal static void AssignScene(GameObject go, Scenes.Scene? scene)
    {
        go.Scene = scene;
        foreach (Transform child in go.Transform.ChildList)
        {
            AssignScene(child.GameObject, scene);
        }
    }

    private GameObject CloneTree(GameObject original, CloneContext context)
    {
        Transform transform = (Transform)original.Transform.CloneShallow();
        // Needed before any child is attached: the shallow copy still shares the original's child
        // list, and attaching would add the clones to the original while it is being walked.
        transform.ClearChildrenForCloneSafe();
        // Like every other cloned component it must not share the original's routines and calls.
        transform.ResetForClone();
        GameObject clone = GameObject.CreateClone(engine, original.Name, transform);
        clone.Tag = original.Tag;
        clone.SetActiveSelfSilently(original.ActiveSelf);
        context.Map(original, clone);
        context.Map(original.Transform, transform);
        foreach (Component c in original.components)
        {
            // CreateClone has already put the copied transform at index 0, so copying it here
            // would give the object two.
            if (c is Transform || c.IsDestroyed)
            {
                continue;
            }
            Component copy = c.CloneShallow();
            copy.GameObject = clone;
            copy.ResetForClone();
            clone.components.Add(copy);
            context.Map(c, copy);
        }
        foreach (Transform child in original.Transform.ChildList)
        {
            GameObject childClone = CloneTree(child.GameObject, context);
            // Appending in the original's order preserves sibling order, which is also draw order.
            childClone.Transform.AttachTo(transform, -1);
        }
        return clone;
    }
}
