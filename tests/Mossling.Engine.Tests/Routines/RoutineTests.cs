/*
 * Pins down when coroutines run: which frame resumes each kind of wait, and what ends a routine
 * early. Iterators append words to the shared list seen, or tick a counter, while the tests move
 * the host on with Frame, Advance or RunUntil and compare. xUnit creates a new instance for each
 * test case, so the list starts empty every time. A routine on an active object runs its first
 * step inside StartCoroutine, which is why counts are one ahead of the number of frames.
 */
using System.Collections;
using Mossling.Engine.Hosting;
using Mossling.Engine.Routines;
using Mossling.Engine.Scenes;
using Xunit;

namespace Mossling.Engine.Tests.Routines;

public sealed class RoutineTests
{
    private readonly List<string> seen = new();

    [Fact]
    public void TheFirstStepRunsAtStartAndYieldNullWaitsOneFrame()
    {
        using HeadlessHost host = TestWorld.Empty();
        Runner runner = TestWorld.NewRunner();

        Routine routine = runner.StartCoroutine(Steps());
        Assert.Equal(["1"], seen);
        host.Frame();
        Assert.Equal(["1", "2"], seen);
        // The third step runs off the end of the iterator, and the routine counts as done in that
        // same frame, without needing another.
        host.Frame();
        Assert.Equal(["1", "2", "3"], seen);
        Assert.True(routine.IsDone);

        IEnumerator Steps()
        {
            seen.Add("1");
            yield return null;
            seen.Add("2");
            yield return null;
            seen.Add("3");
        }
    }

    /// <summary>
    /// The last column is the first frame at which the time passed reaches the wait: ten frames of
    /// 0.1 s for 1 s, where a rounding error could easily make it eleven. A wait of 0 still costs
    /// one frame.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 2)]
    [InlineData(0.1f, 1f, 10)]
    [InlineData(0.25f, 0.5f, 2)]
    [InlineData(1f / 60f, 0f, 1)]
    public void WaitForSecondsResumesOnTheFrameThatReachesTheDelay(float frameSeconds, float wait, int resumeFrame)
    {
        using HeadlessHost host = TestWorld.Empty(frameSeconds);
        TestWorld.NewRunner().StartCoroutine(Wait());

        // Runs one frame past the expected one, to show that the routine does not resume twice.
        for (int frame = 1; frame <= resumeFrame + 1; frame++)
        {
            host.Frame();
            Assert.Equal(frame >= resumeFrame ? 1 : 0, seen.Count);
        }

        IEnumerator Wait()
        {
            yield return new WaitForSeconds(wait);
            seen.Add("resumed");
        }
    }

    [Fact]
    public void TimeScaleZeroFreezesScaledWaitsButNotRealtimeOnes()
    {
        using HeadlessHost host = TestWorld.Empty(0.1f);
        Runner runner = TestWorld.NewRunner();
        runner.StartCoroutine(After(new WaitForSeconds(0.5f), "scaled"));
        runner.StartCoroutine(After(new WaitForSecondsRealtime(0.5f), "real"));

        // Both waits have already begun at normal speed, so the scale must be looked at while
        // waiting, not just when a wait starts.
        host.Engine.Time.TimeScale = 0f;
        host.Advance(2f);
        Assert.Equal(["real"], seen);
        Assert.Equal(0f, host.Engine.Time.Time);

        host.Engine.Time.TimeScale = 1f;
        // Four frames of 0.1 s bring the scaled clock to 0.4, still short of 0.5; the single frame
        // after them gets there. The 2 s spent frozen must not count towards it.
        host.Advance(0.4f);
        Assert.Equal(["real"], seen);
        host.Frame();
        Assert.Equal(["real", "scaled"], seen);
    }

    [Fact]
    public void WaitForFixedUpdateResumesRightAfterTheNextPhysicsStep()
    {
        var journal = new Journal { RecordFixedSteps = true };
        using HeadlessHost host = TestWorld.Empty(0.01f);
        Recorder recorder = new GameObject("r").AddComponent(new Recorder(journal, "r"));
        recorder.StartCoroutine(Physics());
        host.Frame();
        host.Frame();
        // Drops what the first two frames recorded, so the lists below hold one frame each.
        journal.Clear();

        host.Frame();
        Assert.DoesNotContain("routine after step", journal.Entries);
        journal.Clear();
        host.Frame();
        // With frames of 0.01 s and steps of 0.02 s, this fourth frame has the next step. The
        // routine must resume after FixedUpdate but before Update of the same frame.
        Assert.Equal(["r.FixedUpdate", "routine after step", "r.Update", "r.LateUpdate"], journal.Entries);

        IEnumerator Physics()
        {
            // Two frames of 0.01 s: the wait begins just after the step at 0.02, so 0.03 has none to offer.
            yield return null;
            yield return null;
            yield return WaitForFixedUpdate.Instance;
            journal.Add("routine after step");
        }
    }

    [Fact]
    public void WaitForEndOfFrameResumesAfterTheFrameIsDrawn()
    {
        using HeadlessHost host = TestWorld.Empty();
        TestWorld.NewRunner().StartCoroutine(After(WaitForEndOfFrame.Instance, "end"));

        // Update and EndFrame are called separately here, where other tests use Frame, to look at
        // the moment between them.
        host.Engine.Update(EngineTime.ToTicks(1f / 60f));
        Assert.Empty(seen);
        host.Engine.EndFrame();
        Assert.Equal(["end"], seen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ConditionWaitsResumeOnTheFirstFrameTheConditionAllows(bool until)
    {
        using HeadlessHost host = TestWorld.Empty();
        bool flag = false;
        // The two conditions mirror each other, so both waits have to end on the same frame once
        // flag is true.
        object wait = until ? new WaitUntil(() => flag) : new WaitWhile(() => !flag);
        TestWorld.NewRunner().StartCoroutine(After(wait, "resumed"));

        host.Frame();
        host.Frame();
        Assert.Empty(seen);
        flag = true;
        host.Frame();
        Assert.Equal(["resumed"], seen);
    }

    [Fact]
    public void ANestedRoutineStartsAtOnceAndTheOuterResumesWhenItEnds()
    {
        using HeadlessHost host = TestWorld.Empty();
        TestWorld.NewRunner().StartCoroutine(Outer());
        // The inner iterator's first step also runs inside StartCoroutine, so nesting costs no
        // frame on the way in.
        Assert.Equal(["outer 1", "inner 1"], seen);
        host.Frame();
        Assert.Equal(["outer 1", "inner 1", "inner 2"], seen);
        host.Frame();
        // Nor does it cost one on the way out: the outer routine goes on in the very frame in
        // which the inner one ends.
        Assert.Equal(["outer 1", "inner 1", "inner 2", "inner 3", "outer 2"], seen);

        IEnumerator Outer()
        {
            seen.Add("outer 1");
            // Yields the bare iterator, which the engine starts itself; the next test yields a
            // Routine that is already running.
            yield return Inner();
            seen.Add("outer 2");
        }

        IEnumerator Inner()
        {
            seen.Add("inner 1");
            yield return null;
            seen.Add("inner 2");
            yield return null;
            seen.Add("inner 3");
        }
    }

    [Fact]
    public void YieldingARoutineWaitsForIt()
    {
        using HeadlessHost host = TestWorld.Empty(0.1f);
        Runner runner = TestWorld.NewRunner();
        Routine? inner = null;
        runner.StartCoroutine(Outer());

        // Stops 0.1 s short of the inner wait, so the outer routine must still be held back. The
        // 0.2 s allowed below leaves room for the outer one to resume a frame later than the inner
        // one ends.
        host.Advance(0.9f);
        Assert.Equal(["inner started"], seen);
        Assert.True(inner!.IsRunning);
        Assert.True(host.RunUntil(() => seen.Contains("outer resumed"), 0.2f));
        Assert.Equal(["inner started", "inner done", "outer resumed"], seen);
        Assert.True(inner.IsDone);

        IEnumerator Outer()
        {
            inner = runner.StartCoroutine(After(new WaitForSeconds(1f), "inner done", "inner started"));
            yield return inner;
            seen.Add("outer resumed");
        }
    }

    [Fact]
    public void YieldingASceneLoadWaitsUntilTheSceneHasOpened()
    {
        Recorder? arrived = null;
        var journal = new Journal();
        using HeadlessHost host = TestWorld.Create(0.1f,
            new SceneDefinition("A", _ => { }),
            new SceneDefinition("B", _ => arrived = new GameObject("b").AddComponent(new Recorder(journal, "b"))));
        host.Engine.Scenes.LoadScene("A");
        host.Frame();
        // Created once scene A is open, so the runner does not have to survive the change to A.
        Runner runner = TestWorld.NewRunner();
        runner.StartCoroutine(LoadB());

        Assert.True(host.RunUntil(() => seen.Count > 0, 5f));
        Assert.Equal(["resumed: done=True awake=True"], seen);

        IEnumerator LoadB()
        {
            // Additive leaves A and its runner in place; a load that replaced A would end the
            // waiting routine along with its object.
            SceneLoadOperation op = host.Engine.Scenes.LoadSceneAsync("B", LoadSceneMode.Additive)!;
            yield return op;
            // The line is put together at the moment of resuming, so it shows the state the
            // routine itself meets, not the state at the end of the test.
            seen.Add($"resumed: done={op.IsDone} awake={journal.Entries.Contains("b.Awake")}");
        }
    }

    [Fact]
    public void StopCoroutineStopsOneAndStopAllCoroutinesStopsTheRest()
    {
        using HeadlessHost host = TestWorld.Empty();
        Runner runner = TestWorld.NewRunner();
        int a = 0, b = 0, c = 0;
        Routine ra = runner.StartCoroutine(Count(() => a++));
        runner.StartCoroutine(Count(() => b++));
        runner.StartCoroutine(Count(() => c++));

        runner.StopCoroutine(ra);
        host.Frame();
        host.Frame();
        // Each routine ticks once when started and once per frame: the stopped one stays at 1, and
        // the others reach 1 + 2 = 3.
        Assert.Equal((1, 3, 3), (a, b, c));
        Assert.True(ra.IsDone);

        runner.StopAllCoroutines();
        host.Frame();
        Assert.Equal((1, 3, 3), (a, b, c));
        Assert.Equal(0, host.Engine.RunningRoutineCount);
    }

    /// <summary>
    /// The ways to disturb a running routine; disabling the component is the one that leaves both
    /// it and its object in place and active.
    /// </summary>
    public enum Interruption
    {
        DeactivateOwnObject,
        DeactivateParent,
        DestroyOwnObject,
        DestroyComponent,
        DisableComponent,
    }

    [Theory]
    [InlineData(Interruption.DeactivateOwnObject, false)]
    [InlineData(Interruption.DeactivateParent, false)]
    [InlineData(Interruption.DestroyOwnObject, false)]
    [InlineData(Interruption.DestroyComponent, false)]
    [InlineData(Interruption.DisableComponent, true)]
    public void RoutinesEndWithTheirObjectButNotWhenOnlyTheComponentIsDisabled(Interruption what, bool keepsRunning)
    {
        using HeadlessHost host = TestWorld.Empty();
        var parent = new GameObject("parent");
        Runner runner = TestWorld.NewRunner("child", parent.Transform);
        int ticks = 0;
        Routine routine = runner.StartCoroutine(Count(() => ticks++));
        host.Frame();

        switch (what)
        {
            case Interruption.DeactivateOwnObject: runner.GameObject.SetActive(false); break;
            case Interruption.DeactivateParent: parent.SetActive(false); break;
            case Interruption.DestroyOwnObject: GameObject.Destroy(runner.GameObject); break;
            case Interruption.DestroyComponent: GameObject.Destroy(runner); break;
            case Interruption.DisableComponent: runner.Enabled = false; break;
        }
        host.Frame();
        // Taken after the frame that follows the interruption, so a last tick within that frame is
        // not held against the routine. The two frames after it decide.
        int afterFirst = ticks;
        host.Frame();
        host.Frame();

        Assert.Equal(keepsRunning, routine.IsRunning);
        Assert.Equal(keepsRunning, ticks > afterFirst);
        if (what is Interruption.DeactivateOwnObject or Interruption.DeactivateParent)
        {
            // Coming back does not bring a stopped routine back.
            runner.GameObject.SetActive(true);
            parent.SetActive(true);
            host.Frame();
            Assert.Equal(afterFirst, ticks);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RoutinesStartedFromOnDisableEndWithTheObject(bool destroy)
    {
        using HeadlessHost host = TestWorld.Empty(0.1f);
        Recorder r = new GameObject("r").AddComponent(new Recorder(new Journal(), "r"));
        int ticks = 0, calls = 0;
        // Starts new work while the object is already being switched off, a moment at which a
        // routine could slip past the clean-up and run on.
        r.OnDisabling = self =>
        {
            self.StartCoroutine(Count(() => ticks++));
            self.InvokeRepeating("late", () => calls++, 0.1f, 0.1f);
        };
        host.Frame();

        if (destroy)
        {
            GameObject.Destroy(r.GameObject);
        }
        else
        {
            r.GameObject.SetActive(false);
        }
        host.Advance(1f);

        // The first step may or may not run during the switch-off, but no later one may.
        Assert.InRange(ticks, 0, 1);
        Assert.Equal(0, host.Engine.RunningRoutineCount);
        // Timed calls, unlike routines, keep running on an inactive object; destruction ends them.
        Assert.Equal(destroy ? 0 : 10, calls);
        // A repeating call counts as one pending entry however often it has run.
        Assert.Equal(destroy ? 0 : 1, host.Engine.PendingTimedCallCount);
    }

    [Fact]
    public void AnExceptionEndsOnlyItsOwnRoutineAndIsRecordedAndLogged()
    {
        using HeadlessHost host = TestWorld.Empty();
        Runner runner = TestWorld.NewRunner();
        int healthy = 0;
        Routine faulty = runner.StartCoroutine(Faulty());
        // Started after the faulty routine, so an exception that broke off the round of routines
        // would cost this one a tick and leave it below 3.
        runner.StartCoroutine(Count(() => healthy++));

        host.Frame();
        host.Frame();

        Assert.True(faulty.IsDone);
        Assert.Equal(3, healthy);
        Exception e = Assert.Single(host.Engine.Exceptions);
        Assert.Equal("broken step", e.Message);
        Assert.Contains(host.Engine.Log.Lines, l => l.Contains("broken step", StringComparison.Ordinal));

        static IEnumerator Faulty()
        {
            yield return null;
            throw new InvalidOperationException("broken step");
        }
    }

    /// <summary>
    /// With an inactive parent the runner's own object is still switched on itself, yet it has to
    /// count as inactive.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void StartingARoutineOnAnInactiveObjectRunsNothing(bool parentInactive)
    {
        using HeadlessHost host = TestWorld.Empty();
        var parent = new GameObject("parent");
        Runner runner = TestWorld.NewRunner("runner", parent.Transform);
        (parentInactive ? parent : runner.GameObject).SetActive(false);

        // Even "first", which normally appears before StartCoroutine returns, must be missing. The
        // caller still gets a Routine, already done, and the reason goes to the log.
        Routine routine = runner.StartCoroutine(After(null, "second", "first"));
        host.Frame();
        host.Frame();

        Assert.Empty(seen);
        Assert.True(routine.IsDone);
        Assert.Equal(0, host.Engine.RunningRoutineCount);
        Assert.Contains(host.Engine.Log.Lines, l => l.Contains("inactive", StringComparison.Ordinal));
    }

    /// <summary>
    /// Notes first, if given, as soon as the routine starts, and then once the wait is over. A null
    /// wait is a plain yield null and lasts one frame.
    /// </summary>
    private IEnumerator After(object? wait, string then, string? first = null)
    {
        if (first is not null)
        {
            seen.Add(first);
        }
        yield return wait;
        seen.Add(then);
    }

    /// <summary>
    /// Never ends by itself, so a test that uses it sees exactly when something else stops it. It
    /// ticks before yielding, which gives the one tick at the start.
    /// </summary>
    private static IEnumerator Count(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }
}
