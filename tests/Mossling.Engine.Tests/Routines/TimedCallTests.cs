/*
 * Checks on which frame delayed, repeating and cancelled calls run. The tests build an empty
 * world, schedule a callback or a destruction, step the host by single frames or by a span of
 * seconds, and compare the outcome with values worked out by hand. No real time is waited for: a
 * frame adds its fixed length to engine time, so after n frames of length d whatever was due by n
 * × d has had its turn.
 */
using Mossling.Engine.Hosting;
using Xunit;

namespace Mossling.Engine.Tests.Routines;

public sealed class TimedCallTests
{
    [Theory]
    [InlineData(0.5f, 1f, 2)]
    [InlineData(0.1f, 1f, 10)]
    [InlineData(0.25f, 0.5f, 2)]
    [InlineData(0.1f, 0f, 1)]
    public void InvokeRunsOnTheFrameThatReachesTheDelay(float frameSeconds, float delay, int expectedFrame)
    {
        using HeadlessHost host = TestWorld.Empty(frameSeconds);
        Runner runner = TestWorld.NewRunner();
        int ranOnFrame = 0;
        int frame = 0;
        // The lambda reads the shared loop variable when it runs, not when it is scheduled, so
        // ranOnFrame receives the number of the frame in progress. With 0.5 s frames and a 1 s
        // delay that is frame 2.
        runner.Invoke("go", () => ranOnFrame = frame, delay);

        // Goes two frames past the expected one, so a call that came late or ran a second time
        // would leave a higher number behind.
        for (frame = 1; frame <= expectedFrame + 2; frame++)
        {
            host.Frame();
        }

        Assert.Equal(expectedFrame, ranOnFrame);
        Assert.False(runner.IsInvoking("go"));
    }

    [Fact]
    public void AZeroDelayInvokeFromUpdateRunsInTheSameFrame()
    {
        var journal = new Journal();
        using HeadlessHost host = TestWorld.Empty();
        Recorder r = new GameObject("r").AddComponent(new Recorder(journal, "r"));
        host.Frame();
        r.OnUpdating = self =>
        {
            // Scheduled from inside Update, with the hook cleared right after, so one call is made
            // and its place within the frame can be read from the journal.
            self.Invoke("now", () => self.Note("now"), 0f);
            self.OnUpdating = null;
        };
        journal.Clear();

        host.Frame();

        Assert.Equal(["r.Update", "r.now", "r.LateUpdate"], journal.Entries);
    }

    [Theory]
    // Calls at 0.5, 0.75, ... 2.0.
    [InlineData(0.5f, 0.25f, 0.05f, 40, 7)]
    // A long frame that misses several periods runs once per period missed.
    [InlineData(0.1f, 0.1f, 0.55f, 1, 5)]
    [InlineData(0.1f, 0.1f, 0.55f, 2, 11)]
    // Frames that do not divide the period: ten calls in the first second.
    [InlineData(0.1f, 0.1f, 1f / 60f, 60, 10)]
    public void InvokeRepeatingCallsOncePerPeriod(float delay, float period, float frameSeconds, int frames, int expectedCalls)
    {
        using HeadlessHost host = TestWorld.Empty(frameSeconds);
        Runner runner = TestWorld.NewRunner();
        int calls = 0;
        runner.InvokeRepeating("tick", () => calls++, delay, period);

        for (int i = 0; i < frames; i++)
        {
            host.Frame();
        }

        // With 0.55 s frames, the first covers the due times 0.1 to 0.5, which makes five calls;
        // the second ends at 1.1 and adds 0.6 to 1.1, six more, so eleven.
        Assert.Equal(expectedCalls, calls);
        Assert.True(runner.IsInvoking("tick"));
    }

    [Fact]
    public void CancelByNameStopsEveryCallOfThatNameAndCancelAllStopsTheRest()
    {
        using HeadlessHost host = TestWorld.Empty(0.1f);
        Runner runner = TestWorld.NewRunner();
        var calls = new Dictionary<string, int> { ["a"] = 0, ["b"] = 0 };
        runner.InvokeRepeating("a", () => calls["a"]++, 0.1f, 0.1f);
        // Shares its name with the repeating call and is due at 0.3. If the cancel missed it, the
        // count for "a" would jump by 100.
        runner.Invoke("a", () => calls["a"] += 100, 0.3f);
        runner.InvokeRepeating("b", () => calls["b"]++, 0.1f, 0.1f);
        host.Frame();
        Assert.True(runner.IsInvoking("a"));
        Assert.True(runner.IsInvoking());

        runner.CancelInvoke("a");
        Assert.False(runner.IsInvoking("a"));
        Assert.True(runner.IsInvoking("b"));
        // Five more frames: "b" goes from 1 to 6, while "a" keeps the single call made before it
        // was cancelled.
        host.Advance(0.5f);
        Assert.Equal(1, calls["a"]);
        Assert.Equal(6, calls["b"]);

        runner.CancelInvoke();
        host.Advance(0.5f);
        Assert.Equal(6, calls["b"]);
        Assert.False(runner.IsInvoking());
        Assert.Equal(0, host.Engine.PendingTimedCallCount);
    }

    [Fact]
    public void A_call_scheduled_after_others_ended_or_were_cancelled_runs_once_on_its_own_name()
    {
        using HeadlessHost host = TestWorld.Empty(0.1f);
        Runner runner = TestWorld.NewRunner();
        var calls = new Dictionary<string, int> { ["done"] = 0, ["dropped"] = 0, ["next"] = 0 };
        runner.Invoke("done", () => calls["done"]++, 0.1f);
        runner.InvokeRepeating("dropped", () => calls["dropped"]++, 0.5f, 0.5f);
        host.Frame();
        runner.CancelInvoke("dropped");
        // By now "done" has run and "dropped" was cancelled before its first due time of 0.5, so
        // neither has anything left to run.
        host.Frame();

        // Scheduled where the finished ones were kept: the old names no longer reach it.
        runner.Invoke("next", () => calls["next"]++, 0.2f);
        runner.Invoke("next2", () => calls["next"] += 10, 0.2f);
        runner.CancelInvoke("done");
        runner.CancelInvoke("dropped");
        host.Advance(1f);

        // The two later calls add 1 and 10, so 11 shows that both ran exactly once and that
        // cancelling the old names did not touch them.
        Assert.Equal((1, 0, 11), (calls["done"], calls["dropped"], calls["next"]));
        Assert.Equal(0, host.Engine.PendingTimedCallCount);
    }

    public enum OwnerChange
    {
        DestroyObject,
        DestroyComponent,
        Deactivate,
    }

    [Theory]
    [InlineData(OwnerChange.DestroyObject, 2)]
    [InlineData(OwnerChange.DestroyComponent, 2)]
    // Unlike routines, calls go on while their object is inactive.
    [InlineData(OwnerChange.Deactivate, 112)]
    public void CallsEndWithTheirOwnerButNotWithItsActiveFlag(OwnerChange change, int expectedCalls)
    {
        using HeadlessHost host = TestWorld.Empty(0.1f);
        Runner runner = TestWorld.NewRunner();
        int calls = 0;
        runner.InvokeRepeating("tick", () => calls++, 0.1f, 0.1f);
        runner.Invoke("once", () => calls += 100, 0.5f);
        host.Frame();

        switch (change)
        {
            case OwnerChange.DestroyObject: GameObject.Destroy(runner.GameObject); break;
            case OwnerChange.DestroyComponent: GameObject.Destroy(runner); break;
            case OwnerChange.Deactivate: runner.GameObject.SetActive(false); break;
        }
        // Destruction is deferred: the tick due in this frame still runs, which is why the
        // destroyed cases expect 2 and not 1.
        host.Frame();
        host.Advance(1f);

        // The inactive owner gets 1 + 1 + 10 ticks plus 100 from the single call, 112 in all. Only
        // its repeating call is then still pending.
        Assert.Equal(expectedCalls, calls);
        bool alive = change == OwnerChange.Deactivate;
        Assert.Equal(alive, runner.IsInvoking());
        Assert.Equal(alive ? 1 : 0, host.Engine.PendingTimedCallCount);
    }

    [Theory]
    [InlineData(0.5f, 1.9f, false)]
    [InlineData(0.5f, 2f, true)]
    [InlineData(2f, 0.5f, true)]
    [InlineData(0f, 10f, false)]
    public void TimedCallsFollowTheTimeScale(float scale, float realSeconds, bool ran)
    {
        using HeadlessHost host = TestWorld.Empty(0.1f);
        host.Engine.Time.TimeScale = scale;
        bool called = false;
        TestWorld.NewRunner().Invoke("later", () => called = true, 1f);

        // The call is due at one scaled second: 1.9 s at half speed gives 0.95 and is too early, 2
        // s gives 1, and a scale of 0 never gets there.
        host.Advance(realSeconds);

        Assert.Equal(ran, called);
    }

    [Fact]
    public void DestroyWithADelayWaitsForScaledTime()
    {
        using HeadlessHost host = TestWorld.Empty(0.1f);
        Runner runner = TestWorld.NewRunner();
        GameObject.Destroy(runner.GameObject, 0.5f);

        host.Advance(0.4f);
        Assert.False(runner.GameObject.IsDestroyed);
        // This frame brings the time from 0.4 to 0.5, and the object is already destroyed when the
        // frame returns.
        host.Frame();
        Assert.True(runner.GameObject.IsDestroyed);
    }
}
