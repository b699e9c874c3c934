/*
 * Fixes the order and timing of component hooks: waking, starting, physics steps, updates,
 * destruction and application notices. Most tests build their scene in a callback given to
 * TestWorld.Open, which runs one frame of zero length, so the components active at load have
 * already woken, started and updated once when it returns. Tests using Create load the scene
 * themselves and so see that first frame too. Recorders write each hook to the shared journal, and
 * tests clear it, or remember a position in it, to isolate the part they compare.
 */
using System.Collections;
using Mossling.Engine.Hosting;
using Mossling.Engine.Routines;
using Mossling.Engine.Scenes;
using Xunit;

namespace Mossling.Engine.Tests.Core;

public sealed class LifecycleTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each theory row, so the journal
    /// starts empty every time.
    /// </summary>
    private readonly Journal journal = new();

    [Fact]
    public void OneFrameRunsItsPhasesInTheDocumentedOrder()
    {
        // At 0.02 s a frame is exactly one physics step long, so each recorder logs a single
        // FixedUpdate in the frame compared.
        journal.RecordFixedSteps = true;
        using HeadlessHost host = TestWorld.Create(0.02f, new SceneDefinition("Main", _ =>
        {
            var a = new GameObject("a").AddComponent(new Recorder(journal, "a"));
            // Both are set up as a wakes in the first frame and come due in the second, where the
            // routine resumes after the updates and the timed call follows it.
            a.OnAwaking = self =>
            {
                self.StartCoroutine(NextFrameThenEndOfFrame(self));
                self.Invoke("timed", () => self.Note("timed"), 0.02f);
            };
            a.OnLateUpdating = self =>
            {
                // Updates is 1 in the first frame, which adds b. In the second it is 2 and a
                // destroys itself, which puts its OnDisable and OnDestroy at the very end of the
                // frame under test.
                if (self.Updates == 1)
                {
                    // Added late in the first frame, so its Start belongs to the second.
                    new GameObject("b").AddComponent(new Recorder(journal, "b"));
                }
                else
                {
                    GameObject.Destroy(self.GameObject);
                }
            };
        }));
        host.Engine.Scenes.LoadScene("Main");
        host.Frame();
        journal.Clear();

        host.Frame();

        Assert.Equal(
            [
                "b.Start", "a.FixedUpdate", "b.FixedUpdate", "a.Update", "b.Update", "a.routine", "a.timed",
                "a.LateUpdate", "b.LateUpdate", "a.end of frame", "a.OnDisable", "a.OnDestroy",
            ],
            journal.Entries);
    }

    private static IEnumerator NextFrameThenEndOfFrame(Recorder self)
    {
        // Resumes after the next frame's Update calls; the wait below resumes after that frame's
        // LateUpdate calls, before destroyed objects are removed.
        yield return null;
        self.Note("routine");
        yield return WaitForEndOfFrame.Instance;
        self.Note("end of frame");
    }

    [Fact]
    public void ASceneWakesEveryComponentBeforeAnyStartsAndStartsBeforeUpdating()
    {
        journal.RecordFixedSteps = true;
        using HeadlessHost host = TestWorld.Create(1f / 60f, new SceneDefinition("Main", _ =>
        {
            var a = new GameObject("a");
            a.AddComponent(new Recorder(journal, "a"));
            new GameObject("b", a.Transform).AddComponent(new Recorder(journal, "b"));
            new GameObject("c").AddComponent(new Recorder(journal, "c"));
        }));
        host.Engine.Scenes.LoadScene(0);
        // LoadScene only asks for the scene. It is built and woken by the next frame, so nothing
        // has been recorded yet.
        Assert.Empty(journal.Entries);

        // The first frame lasts 1/60 s, about 0.0167, which is short of a physics step, so no
        // FixedUpdate appears in the list.
        host.Frame();
        Assert.Equal(
            [
                "a.Awake", "b.Awake", "c.Awake", "a.OnEnable", "b.OnEnable", "c.OnEnable", "a.Start", "b.Start", "c.Start",
                "a.Update", "b.Update", "c.Update", "a.LateUpdate", "b.LateUpdate", "c.LateUpdate",
            ],
            journal.Entries);

        // The second frame crosses 0.02 s: one physics step comes before the updates.
        journal.Clear();
        host.Frame();
        Assert.Equal(
            [
                "a.FixedUpdate", "b.FixedUpdate", "c.FixedUpdate", "a.Update", "b.Update", "c.Update",
                "a.LateUpdate", "b.LateUpdate", "c.LateUpdate",
            ],
            journal.Entries);
    }

    [Theory]
    [InlineData(0.1f, new[] { 5, 5 })]
    [InlineData(0.01f, new[] { 0, 1, 0, 1 })]
    [InlineData(0.03f, new[] { 1, 2, 1, 2 })]
    [InlineData(0.02f, new[] { 1, 1, 1 })]
    public void PhysicsStepsAreFiftiethsOfASecondWhateverTheFrameLength(float frameSeconds, int[] stepsPerFrame)
    {
        // Assigned when the scene is built inside Open, so it is set before the loop reads it.
        Recorder r = null!;
        using HeadlessHost host = TestWorld.Open(_ => r = new GameObject("r").AddComponent(new Recorder(journal, "r")), frameSeconds);
        var counts = new int[stepsPerFrame.Length];

        for (int i = 0; i < counts.Length; i++)
        {
            // Time left over from one frame carries into the next. With 0.03 s frames the totals
            // after 0.03, 0.06, 0.09 and 0.12 s are 1, 3, 4 and 6 steps, hence 1, 2, 1, 2. The
            // counter rises even though the journal leaves these steps out.
            int before = r.FixedUpdates;
            host.Frame();
            counts[i] = r.FixedUpdates - before;
        }

        Assert.Equal(stepsPerFrame, counts);
    }

    [Fact]
    public void ActiveAndEnabledChangesDisableAndReEnableWithoutWakingTwice()
    {
        GameObject parent = null!;
        Recorder child = null!;
        using HeadlessHost host = TestWorld.Open(_ =>
        {
            parent = new GameObject("p");
            parent.AddComponent(new Recorder(journal, "p"));
            child = new GameObject("c", parent.Transform).AddComponent(new Recorder(journal, "c"));
            var off = new GameObject("off", parent.Transform);
            off.AddComponent(new Recorder(journal, "off"));
            // Its own flag is off, so switching the parent off and on must never wake it; the
            // check on "off." entries at the end relies on this.
            off.SetActive(false);
        });
        host.Frame();
        int mark = journal.Entries.Count;

        parent.SetActive(false);
        // The entries are sorted first, so the test fixes which components are told but not
        // whether parent or child comes first.
        Assert.Equal(["c.OnDisable", "p.OnDisable"], Since().Order());
        Assert.False(child.GameObject.ActiveInHierarchy);
        Assert.True(child.GameObject.ActiveSelf);
        host.Frame();
        Assert.Empty(Since());

        parent.SetActive(true);
        Assert.Equal(["c.OnEnable", "p.OnEnable"], Since().Order());
        host.Frame();
        Assert.Contains("c.Update", Since());

        // This disables the one component and not its object, so p carries on and c drops out of
        // the updates.
        child.Enabled = false;
        Assert.Equal(["c.OnDisable"], Since());
        host.Frame();
        Assert.Equal(["p.Update", "p.LateUpdate"], Since());

        child.Enabled = true;
        Assert.Equal(["c.OnEnable"], Since());
        host.Frame();
        Assert.Contains("c.Update", Since());

        foreach (string hook in new[] { "p.Awake", "c.Awake", "p.Start", "c.Start" })
        {
            Assert.Equal(1, journal.Count(hook));
        }
        Assert.DoesNotContain(journal.Entries, e => e.StartsWith("off.", StringComparison.Ordinal));

        // Returns the entries added since the previous call and moves the mark on, so each call
        // uses up what it returns.
        List<string> Since()
        {
            List<string> recent = journal.Entries.Skip(mark).ToList();
            mark = journal.Entries.Count;
            return recent;
        }
    }

    [Fact]
    public void AComponentAddedToALiveObjectWakesAtOnceAndStartsBeforeItsNextUpdate()
    {
        GameObject target = null!;
        using HeadlessHost host = TestWorld.Open(_ =>
        {
            target = new GameObject("a");
            target.AddComponent(new Recorder(journal, "a")).OnUpdating = self =>
            {
                // The frame inside Open was the first update, so this happens in the first frame
                // of the loop below.
                if (self.Updates == 2)
                {
                    self.GameObject.AddComponent(new Recorder(journal, "during"));
                    // Written after AddComponent returns. Its place behind during.OnEnable shows
                    // that both waking hooks ran inside the call.
                    journal.Add("added");
                }
            };
        });

        target.AddComponent(new Recorder(journal, "between"));
        Assert.Equal(["between.Awake", "between.OnEnable"], journal.Entries.Where(e => e.StartsWith("between.")));
        for (int i = 0; i < 3; i++)
        {
            host.Frame();
            // Marks the end of a frame. The component added between frames starts in the very next
            // one, while the one added during an Update starts only after the first "--".
            journal.Add("--");
        }

        Assert.Equal(["between.Awake", "between.OnEnable", "between.Start", "between.Update", "--", "between.Update", "--", "between.Update", "--"],
            Only("between.").Where(e => !e.EndsWith(".LateUpdate", StringComparison.Ordinal)));
        Assert.Equal(["during.Awake", "during.OnEnable", "added", "--", "during.Start", "during.Update", "--", "during.Update", "--"],
            Only("during.", "added").Where(e => !e.EndsWith(".LateUpdate", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnObjectInactiveAtLoadWakesOnlyWhenFirstActivated(bool viaParent)
    {
        GameObject toggled = null!;
        using HeadlessHost host = TestWorld.Open(_ =>
        {
            var sleeper = new GameObject("sleeper");
            sleeper.AddComponent(new Recorder(journal, "s"));
            toggled = sleeper;
            // Here the sleeper's own flag stays on and only its parent is off, which must hold
            // back waking just the same.
            if (viaParent)
            {
                toggled = new GameObject("box");
                sleeper.Transform.SetParent(toggled.Transform);
            }
            // Objects wake only after the build callback has finished, so switching off here is
            // early enough to prevent Awake.
            toggled.SetActive(false);
        });
        host.Frame();
        host.Frame();
        Assert.Empty(journal.Entries);

        toggled.SetActive(true);
        Assert.Equal(["s.Awake", "s.OnEnable"], journal.Entries);
        host.Frame();
        Assert.Equal(["s.Awake", "s.OnEnable", "s.Start", "s.Update", "s.LateUpdate"], journal.Entries);

        // Switching off and on again repeats OnEnable but not Awake or Start, which run once in a
        // component's life.
        toggled.SetActive(false);
        toggled.SetActive(true);
        host.Frame();
        Assert.Equal(1, journal.Count("s.Awake"));
        Assert.Equal(1, journal.Count("s.Start"));
        Assert.Equal(2, journal.Count("s.OnEnable"));
    }

    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrameAndNeverBreaksTheRunningLoop()
    {
        Recorder killer = null!;
        Recorder victim = null!;
        using HeadlessHost host = TestWorld.Open(_ =>
        {
            killer = new GameObject("k").AddComponent(new Recorder(journal, "k"));
            victim = new GameObject("v").AddComponent(new Recorder(journal, "v"));
            new GameObject("w").AddComponent(new Recorder(journal, "w"));
        });
        Scene scene = host.Engine.Scenes.ActiveScene!;
        // The hooks are attached after Open has run its frame, so they first act in the frame
        // under test.
        killer.OnUpdating = self =>
        {
            GameObject.Destroy(self.GameObject);
            GameObject.Destroy(victim.GameObject);
            // The second request for the same object must not repeat its hooks: v.OnDisable and
            // v.OnDestroy are each expected once.
            GameObject.Destroy(victim.GameObject);
            new GameObject("n").AddComponent(new Recorder(journal, "n"));
        };
        victim.OnUpdating = self => journal.Add($"v.destroyed={self.IsDestroyed}");
        journal.Clear();

        host.Frame();

        // Destroyed objects still get the rest of their frame, so v updates with IsDestroyed false
        // and k reaches LateUpdate. The new object n wakes inside k's Update but gets no Start,
        // Update or LateUpdate until the next frame.
        Assert.Equal(
            [
                "k.Update", "n.Awake", "n.OnEnable", "v.Update", "v.destroyed=False", "w.Update",
                "k.LateUpdate", "v.LateUpdate", "w.LateUpdate",
                "k.OnDisable", "k.OnDestroy", "v.OnDisable", "v.OnDestroy",
            ],
            journal.Entries);
        Assert.True(victim.IsDestroyed);
        Assert.True(victim.GameObject.IsDestroyed);
        Assert.Equal(["w", "n"], scene.RootObjects.Select(go => go.Name));

        journal.Clear();
        host.Frame();
        Assert.Equal(["n.Start", "w.Update", "n.Update", "w.LateUpdate", "n.LateUpdate"], journal.Entries);
    }

    [Fact]
    public void DestroyingOneComponentLeavesTheRestOfItsObject()
    {
        Recorder doomed = null!;
        Recorder kept = null!;
        using HeadlessHost host = TestWorld.Open(_ =>
        {
            var go = new GameObject("go");
            doomed = go.AddComponent(new Recorder(journal, "doomed"));
            kept = go.AddComponent(new Recorder(journal, "kept"));
        });

        GameObject.Destroy(doomed);
        // Destruction waits for the end of the frame, so until then the lookup still finds doomed,
        // the first of the two recorders.
        Assert.Same(doomed, doomed.GameObject.GetComponent<Recorder>());
        host.Frame();
        // Drops the hooks doomed received while being removed, leaving a frame in which only kept
        // should appear.
        journal.Clear();
        host.Frame();

        Assert.True(doomed.IsDestroyed);
        Assert.False(kept.GameObject.IsDestroyed);
        Assert.Same(kept, kept.GameObject.GetComponent<Recorder>());
        Assert.Equal(["kept.Update", "kept.LateUpdate"], journal.Entries);
    }

    [Fact]
    public void ApplicationNotificationsReachEveryLiveComponent()
    {
        Recorder gone = null!;
        using HeadlessHost host = TestWorld.Open(_ =>
        {
            var a = new GameObject("a");
            a.AddComponent(new Recorder(journal, "a"));
            new GameObject("b", a.Transform).AddComponent(new Recorder(journal, "b"));
            gone = new GameObject("gone").AddComponent(new Recorder(journal, "gone"));
        });
        var kept = new GameObject("kept");
        // Kept lives outside the loaded scene's own objects, so this covers notices reaching
        // persistent objects as well.
        GameObject.DontDestroyOnLoad(kept);
        kept.AddComponent(new Recorder(journal, "kept"));
        GameObject.Destroy(gone.GameObject);
        // Carries out the destruction of gone; without this frame it would still be alive to
        // receive the notices.
        host.Frame();
        journal.Clear();

        host.Engine.NotifyFocus(false);
        host.Engine.NotifyPause(true);
        host.Engine.NotifyQuit();

        string[] expected = ["Focus(False)", "Pause(True)", "Quit"];
        foreach (string label in new[] { "a", "b", "kept" })
        {
            // The slice cuts off the label and its dot: "a.Focus(False)" loses two characters and
            // leaves "Focus(False)".
            Assert.Equal(expected, Only(label + ".").Select(e => e[(label.Length + 1)..]));
        }
        Assert.Empty(Only("gone."));
        Assert.False(host.Engine.Application.IsFocused);
        Assert.True(host.Engine.Application.IsPaused);
    }

    /// <summary>
    /// Frame marks are kept whatever the prefixes, so the filtered list still shows which frame an
    /// entry belongs to. Callers end a label with a dot so that "a." does not also match "added".
    /// </summary>
    private List<string> Only(params string[] prefixes) =>
        journal.Where(e => e == "--" || prefixes.Any(p => e.StartsWith(p, StringComparison.Ordinal)));
}
