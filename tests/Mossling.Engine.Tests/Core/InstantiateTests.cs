/*
 * Checks what GameObject.Instantiate copies, redirects or leaves behind when it clones an object,
 * a component or a template. The tests open an empty world, build a source tree, clone it and
 * compare the two sides. Wiring holds references of several shapes, and Counter shows by its hit
 * count which copy a delegate reached. Recorders in a source and its clone write to the same
 * journal under the same label, so tests clear the journal or read a recorder's own Updates to
 * tell them apart.
 */
using Mossling.Engine.Hosting;
using Mossling.Engine.Routines;
using Mossling.Engine.UI;
using Xunit;

namespace Mossling.Engine.Tests.Core;

/// <summary>Wiring a content author would put on a prefab: references in and out of its own tree.</summary>
public sealed class Wiring : Component
{
    public GameObject? Part;
    public Counter? PartCounter;
    public Wiring? Self;
    public GameObject? Outside;
    public Counter? OutsideCounter;
    /// <summary>
    /// A container is copied as well as its elements: the clone gets a new array or list, in which
    /// members of the cloned tree are swapped for their clones while outside objects and nulls stay
    /// as they are.
    /// </summary>
    public Counter?[] Counters = [];
    public List<GameObject> Objects = new();
    public int[] Numbers = [];
    public string Label = "";
    /// <summary>
    /// A delegate carries its target object, so a callback bound to a component in the tree has to
    /// be bound anew to that component's clone.
    /// </summary>
    public Action? Callback;
}

public sealed class Counter : Component
{
    /// <summary>
    /// Counted per instance, so after one call the original and the clone show different numbers.
    /// </summary>
    public int Hits { get; private set; }

    public void Hit() => Hits++;
}

public sealed class InstantiateTests
{
    [Fact]
    public void ReferencesIntoTheTreePointAtTheClonesAndReferencesOutOfItStay()
    {
        using HeadlessHost host = TestWorld.Empty();
        var outside = new GameObject("outside");
        Counter outsideCounter = outside.AddComponent<Counter>();
        var root = new GameObject("root");
        var part = new GameObject("part", root.Transform);
        Counter partCounter = part.AddComponent<Counter>();
        Wiring w = root.AddComponent<Wiring>();
        w.Part = part;
        w.PartCounter = partCounter;
        w.Self = w;
        w.Outside = outside;
        w.OutsideCounter = outsideCounter;
        w.Counters = [partCounter, outsideCounter, null];
        w.Objects = [root, outside, part];
        w.Numbers = [1, 2, 3];
        w.Label = "wired";
        w.Callback = partCounter.Hit;
        Counter?[] originalCounters = w.Counters;
        List<GameObject> originalObjects = w.Objects;

        // Passing a component clones the whole object it sits on, children included, and returns
        // the matching component of the clone.
        Wiring c = GameObject.Instantiate(w);

        GameObject cloneRoot = c.GameObject;
        GameObject clonePart = cloneRoot.Transform.GetChild(0).GameObject;
        Counter clonePartCounter = clonePart.GetComponent<Counter>()!;
        Assert.NotSame(root, cloneRoot);
        Assert.NotSame(part, clonePart);
        Assert.Equal("part", clonePart.Name);
        Assert.Same(clonePart, c.Part);
        Assert.Same(clonePartCounter, c.PartCounter);
        Assert.Same(c, c.Self);
        Assert.Same(outside, c.Outside);
        Assert.Same(outsideCounter, c.OutsideCounter);

        Assert.NotSame(originalCounters, c.Counters);
        Assert.Equal([clonePartCounter, outsideCounter, null], c.Counters);
        // The source must come out unchanged; redirecting references inside a shared array or list
        // would have altered it too.
        Assert.Equal([partCounter, outsideCounter, null], w.Counters);
        Assert.NotSame(originalObjects, c.Objects);
        Assert.Equal([cloneRoot, outside, clonePart], c.Objects);
        Assert.Equal([root, outside, part], w.Objects);
        Assert.NotSame(w.Numbers, c.Numbers);
        Assert.Equal([1, 2, 3], c.Numbers);
        Assert.Equal("wired", c.Label);

        // The callback was bound to partCounter.Hit, so a hit on the original would give (1, 0)
        // instead of (0, 1).
        c.Callback!();
        Assert.Equal((0, 1), (partCounter.Hits, clonePartCounter.Hits));
    }

    [Fact]
    public void AClonedButtonCallsTheClonedListener()
    {
        using HeadlessHost host = TestWorld.Empty();
        var outsider = new GameObject("outsider").AddComponent<Counter>();
        var panel = new GameObject("panel", ui: true);
        panel.AddComponent<Canvas>();
        var buttonObject = new GameObject("button", panel.Transform, ui: true);
        buttonObject.AddComponent<Image>();
        Button button = buttonObject.AddComponent<Button>();
        Counter counter = panel.AddComponent<Counter>();
        // One listener lives inside the panel and one outside it. Pressing the clone must
        // therefore reach the cloned counter but the same outsider.
        button.OnClick.AddListener(counter.Hit);
        button.OnClick.AddListener(outsider.Hit);

        GameObject clone = GameObject.Instantiate(panel);
        Button cloneButton = clone.GetComponentInChildren<Button>()!;
        cloneButton.Press();

        Assert.Equal(0, counter.Hits);
        Assert.Equal(1, clone.GetComponent<Counter>()!.Hits);
        Assert.Equal(1, outsider.Hits);
        // TargetGraphic is one more reference within the tree, and it has to lead to the clone's
        // own Image.
        Assert.Same(cloneButton.GameObject.GetComponent<Image>(), cloneButton.TargetGraphic);

        // The original keeps its own listener list.
        cloneButton.OnClick.RemoveAllListeners();
        // With the clone's listeners gone, the original press still reaches both of its own:
        // counter goes from 0 to 1 and outsider from 1 to 2.
        button.Press();
        Assert.Equal(1, counter.Hits);
        Assert.Equal(2, outsider.Hits);
    }

    [Fact]
    public void AClonedTreeWakesAtOnceAndStartsBeforeItsFirstUpdateKeepingActiveFlags()
    {
        var journal = new Journal();
        using HeadlessHost host = TestWorld.Empty();
        GameObject template = GameObject.CreateTemplate("template");
        template.AddComponent(new Recorder(journal, "t"));
        var asleep = new GameObject("asleep", template.Transform);
        asleep.AddComponent(new Recorder(journal, "asleep"));
        asleep.SetActive(false);
        // Frames pass over a template without any hook running, because it is in no scene.
        host.Frame();
        host.Frame();
        Assert.Empty(journal.Entries);

        GameObject clone = GameObject.Instantiate(template);
        // Awake and OnEnable run inside Instantiate, before it returns. Start waits for the next
        // frame, where it comes ahead of the first Update.
        Assert.Equal(["t.Awake", "t.OnEnable"], journal.Entries);
        Assert.Null(template.Scene);
        Assert.Same(host.Engine.Scenes.ActiveScene, clone.Scene);
        Assert.False(clone.Transform.GetChild(0).GameObject.ActiveSelf);
        host.Frame();
        Assert.Equal(["t.Awake", "t.OnEnable", "t.Start", "t.Update", "t.LateUpdate"], journal.Entries);

        clone.Transform.GetChild(0).GameObject.SetActive(true);
        // The child's Awake is next to last because OnEnable follows it at once. It was cloned
        // switched off, so it had not woken with its parent.
        Assert.Equal("asleep.Awake", journal.Entries[^2]);
        // Both recorders are labelled t, so the template's own counter is what proves that the
        // updates came from the clone.
        Assert.Equal(0, template.GetComponent<Recorder>()!.Updates);
    }

    [Fact]
    public void AnInstanceUnderAnInactiveParentWaitsToWake()
    {
        var journal = new Journal();
        using HeadlessHost host = TestWorld.Empty();
        var shelf = new GameObject("shelf");
        shelf.SetActive(false);
        GameObject template = GameObject.CreateTemplate("template");
        template.AddComponent(new Recorder(journal, "t"));

        // The clone's own flag is on, but its new parent is off, so even Awake is held back until
        // shelf is activated.
        GameObject clone = GameObject.Instantiate(template, shelf.Transform);
        host.Frame();
        Assert.Empty(journal.Entries);
        Assert.Same(shelf.Scene, clone.Scene);

        shelf.SetActive(true);
        Assert.Equal(["t.Awake", "t.OnEnable"], journal.Entries);
    }

    [Fact]
    public void CloningALiveObjectStartsTheCloneAfreshWithoutItsRoutinesOrCalls()
    {
        var journal = new Journal();
        using HeadlessHost host = TestWorld.Empty();
        Recorder original = new GameObject("r").AddComponent(new Recorder(journal, "r"));
        // Due at 0.05 s, so the single frame of 1/60 s below leaves the call pending when the
        // clone is made.
        original.Invoke("later", () => journal.Add("called"), 0.05f);
        original.StartCoroutine(Forever());
        host.Frame();
        journal.Clear();

        Recorder clone = GameObject.Instantiate(original);
        Assert.Equal(["r.Awake", "r.OnEnable"], journal.Entries);
        Assert.False(clone.IsInvoking());
        host.Advance(0.1f);
        Assert.Equal(1, journal.Count("called"));
        // The original's Start ran before the journal was cleared, so this one belongs to the
        // clone. One "called" and one running routine show that neither was duplicated.
        Assert.Equal(1, journal.Count("r.Start"));
        Assert.Equal(1, host.Engine.RunningRoutineCount);

    }

    [Fact]
    public void DestroyingACloneLeavesTheOriginalsRoutinesAndCallsAlone()
    {
        using HeadlessHost host = TestWorld.Empty(0.1f);
        var original = new GameObject("original");
        int calls = 0;
        Routine routine = original.Transform.StartCoroutine(Forever());
        original.Transform.InvokeRepeating("tick", () => calls++, 0.1f, 0.1f);

        GameObject clone = GameObject.Instantiate(original);
        // The clone shares the name and components of the original but has no pending calls, so
        // destroying it has nothing of the original's to cancel.
        Assert.False(clone.Transform.IsInvoking());
        GameObject.Destroy(clone);
        host.Frame();
        host.Frame();

        Assert.True(routine.IsRunning);
        // Frames of 0.1 s end at 0.1 and 0.2 s, and the tick falls due once in each.
        Assert.Equal(2, calls);
        Assert.True(original.Transform.IsInvoking("tick"));
    }

    private static System.Collections.IEnumerator Forever()
    {
        // It never finishes on its own, so a routine missing from the running count was stopped or
        // never started.
        while (true)
        {
            yield return null;
        }
    }
}
