/*
 * Runs tweens inside a headless engine and checks values, callbacks and state after a known amount
 * of time. Tweens are started through Engine.Tweens or through methods such as TweenLocalMove on
 * the target, and both kinds are handled by the same Engine.Tweens. Starting one moves nothing by
 * itself: values change when host.Advance or host.Frame runs, or when a tween is killed with
 * complete set to true. Tests with linear easing can therefore state the expected value as plain
 * arithmetic.
 */
using System.Collections;
using System.Numerics;
using Mossling.Engine.Hosting;
using Mossling.Engine.Tweening;
using Mossling.Engine.UI;
using Xunit;

namespace Mossling.Engine.Tests.Tweening;

public sealed class TweenTests : IDisposable
{
    /// <summary>
    /// Created anew for each test case, before any game object, and disposed after it. Frames last
    /// 0.05 seconds unless a test sets FrameSeconds.
    /// </summary>
    private readonly HeadlessHost host = TestWorld.Empty(frameSeconds: 0.05f);

    private Engine Engine => host.Engine;

    public void Dispose() => host.Dispose();

    private static Transform NewTransform(string name = "t", Vector3? at = null)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = at ?? Vector3.Zero;
        return go.Transform;
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.1f, 2f)]
    [InlineData(0.25f, 5f)]
    [InlineData(0.5f, 10f)]
    [InlineData(0.8f, 10f)]
    public void LinearMoveHasTheValueOfItsElapsedTime(float seconds, float expectedX)
    {
        Transform t = NewTransform();
        Engine.Tweens.Move(t, new Vector3(10f, 20f, 0f), 0.5f).SetEase(Ease.Linear);

        host.Advance(seconds);
        // A frame of zero length evaluates the tween without adding time, which matters for the
        // case of 0 seconds. After 0.1 of 0.5 seconds a fifth of the way is done, so x is 2 and y
        // is 4; at 0.8 the tween has ended and holds 10.
        host.Frame(0f);

        Assert.Equal(new Vector3(expectedX, expectedX * 2f, 0f), t.Position);
    }

    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.01f)]
    [InlineData(0.13f)]
    public void ValueDependsOnTimeNotOnFrameLength(float frameSeconds)
    {
        host.FrameSeconds = frameSeconds;
        Transform t = NewTransform();
        Engine.Tweens.LocalMove(t, new Vector3(100f, 0f, 0f), 1f).SetEase(Ease.InCirc);

        // 0.4 is not a multiple of 0.13: three frames make 0.39 and four make 0.52. The expected
        // value only comes out if Advance shortens its last frame to end at 0.4, and the curved
        // ease would expose any error that adds up per frame.
        host.Advance(0.4f);

        Assert.Equal(100f * Easing.Evaluate(Ease.InCirc, 0.4f), t.LocalPosition.X, 3);
    }

    [Fact]
    public void EndValueIsExactWhateverTheEase()
    {
        Transform t = NewTransform(at: new Vector3(0.1f, 0.2f, 0.3f));
        // Fractions without an exact binary form, compared below without tolerance. The end value
        // must be assigned as given, since computing it from start and difference could be off by
        // a rounding error.
        var target = new Vector3(1f / 3f, 2f / 7f, 5f / 11f);
        Engine.Tweens.LocalMove(t, target, 0.37f).SetEase(Ease.OutElastic);
        t.TweenScale(new Vector3(0.7f, 1.3f, 1f), 0.29f).SetEase(Ease.OutBack);

        host.Advance(1f);

        Assert.Equal(target, t.LocalPosition);
        Assert.Equal(new Vector3(0.7f, 1.3f, 1f), t.LocalScale);
        // Finished tweens must also leave the active list.
        Assert.Equal(0, Engine.Tweens.ActiveCount);
    }

    [Fact]
    public void MoveReachesItsTargetInWorldSpaceUnderAMovedParent()
    {
        Transform parent = NewTransform("parent", new Vector3(100f, 0f, 0f));
        parent.LocalScale = new Vector3(2f, 2f, 1f);
        var child = new GameObject("child", parent).Transform;
        child.TweenMove(new Vector3(50f, 10f, 0f), 0.2f);

        host.Advance(0.2f);

        Assert.Equal(50f, child.Position.X, 4);
        Assert.Equal(10f, child.Position.Y, 4);
        // The parent sits at 100 with scale 2, so world x 50 is local (50 - 100) / 2 = -25.
        Assert.Equal(-25f, child.LocalPosition.X, 4);
    }

    [Fact]
    public void DelayHoldsTheValueAndReadsTheStartWhenItEnds()
    {
        Transform t = NewTransform();
        Tween tween = t.TweenLocalMove(new Vector3(10f, 0f, 0f), 0.5f).SetEase(Ease.Linear).SetDelay(0.2f);

        host.Advance(0.1f);
        Assert.Equal(0f, t.LocalPosition.X);
        // Moved during the delay: the tween starts from here.
        t.LocalPosition = new Vector3(4f, 0f, 0f);

        // The first 0.1 uses up the rest of the delay and 0.25 is half the duration, so x is 4 +
        // (10 - 4) * 0.5 = 7. Had the start been read when the tween was created, x would be 5.
        host.Advance(0.1f + 0.25f);
        Assert.Equal(7f, t.LocalPosition.X, 4);
        host.Advance(0.25f);
        Assert.Equal(10f, t.LocalPosition.X);
        Assert.True(tween.IsCompleted);
    }

    [Fact]
    public void OnCompleteRunsOnceAtTheEnd()
    {
        Transform t = NewTransform();
        int calls = 0;
        float xAtCall = -1f;
        Tween tween = t.TweenLocalMove(new Vector3(3f, 0f, 0f), 0.2f).OnComplete(() =>
        {
            calls++;
            // Noted inside the callback to show that the end value is already set when it runs.
            xAtCall = t.LocalPosition.X;
        });

        host.Advance(0.15f);
        Assert.Equal(0, calls);
        Assert.False(tween.IsDone);
        // Goes far past the end, so a callback repeated on later frames would be counted.
        host.Advance(1f);

        Assert.Equal(1, calls);
        Assert.Equal(3f, xAtCall);
        Assert.True(tween.IsDone);
    }

    [Fact]
    public void KillStopsWhereItIsWithoutCallingBack()
    {
        Transform t = NewTransform();
        bool called = false;
        Tween tween = t.TweenLocalMove(new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear).OnComplete(() => called = true);
        host.Advance(0.5f);

        tween.Kill();
        host.Advance(1f);

        Assert.Equal(5f, t.LocalPosition.X, 4);
        Assert.False(called);
        // A killed tween is done but not completed. Code that waits for IsDone must look at
        // IsCompleted to tell the two apart.
        Assert.True(tween.IsDone);
        Assert.False(tween.IsCompleted);
    }

    [Fact]
    public void CompletingKillJumpsToTheEndAndCallsBackOnce()
    {
        Transform t = NewTransform();
        int calls = 0;
        // Still in its delay: the start value is read before jumping.
        Tween tween = t.TweenLocalMove(new Vector3(10f, 0f, 0f), 1f).SetDelay(5f).OnComplete(() => calls++);
        host.Advance(0.1f);

        tween.Kill(complete: true);
        // The second call finds the tween already done and must neither move the target nor call
        // back again.
        tween.Kill(complete: true);
        host.Advance(1f);

        Assert.Equal(10f, t.LocalPosition.X);
        Assert.Equal(1, calls);
        Assert.True(tween.IsCompleted);
    }

    [Fact]
    public void KillAllStopsOnlyThatTargetsTweens()
    {
        Transform a = NewTransform("a");
        Transform b = NewTransform("b");
        a.TweenLocalMove(new Vector3(10f, 0f, 0f), 1f);
        a.TweenScale(2f, 1f);
        b.TweenLocalMove(new Vector3(10f, 0f, 0f), 1f);
        host.Advance(0.2f);
        // Taken before KillAll, so the comparison below shows both that killing moves nothing and
        // that later frames do not either.
        Vector3 aStopped = a.LocalPosition;

        int killed = Engine.Tweens.KillAll(a);
        host.Advance(1f);

        Assert.Equal(2, killed);
        Assert.Equal(aStopped, a.LocalPosition);
        Assert.Equal(new Vector3(10f, 0f, 0f), b.LocalPosition);
        Assert.False(Engine.Tweens.IsTweening(a));
    }

    /// <summary>
    /// The three tweens have different targets, namely the image, the canvas group and the
    /// transform, and KillTweens must find them all through their game object. No frame runs before
    /// the asserts, so the jump to the end values has to happen within the call.
    /// </summary>
    [Fact]
    public void KillingAnObjectsTweensReachesEveryComponentOfIt()
    {
        var go = new GameObject("panel", ui: true);
        var image = go.AddComponent<Image>();
        var group = go.AddComponent<CanvasGroup>();
        image.TweenFade(0f, 1f);
        group.TweenFade(0f, 1f);
        go.Transform.TweenScale(2f, 1f);
        Transform other = NewTransform("other");
        other.TweenScale(2f, 1f);

        Assert.Equal(3, go.KillTweens(complete: true));

        Assert.Equal(0f, image.Color.A);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(new Vector3(2f), go.Transform.LocalScale);
        Assert.True(Engine.Tweens.IsTweening(other));
    }

    [Fact]
    public void TweenOfADestroyedTargetStopsQuietly()
    {
        Transform t = NewTransform();
        bool called = false;
        Tween tween = t.TweenLocalMove(new Vector3(10f, 0f, 0f), 1f).OnComplete(() => called = true);
        float counter = 0f;
        // The getter and setter only touch a local variable, so the explicit target is what ties
        // this tween to the life of the object.
        Tween onObject = Engine.Tweens.To(() => counter, v => counter = v, 1f, 1f, target: t.GameObject);
        host.Advance(0.2f);

        GameObject.Destroy(t.GameObject);
        host.Advance(2f);

        Assert.True(tween.IsDone);
        Assert.True(onObject.IsDone);
        Assert.False(called);
        // Two seconds would have been enough to reach 1, so a lower value shows that the tween
        // stopped with its target.
        Assert.True(counter < 1f);
        Assert.Empty(Engine.Exceptions);
        Assert.Equal(0, Engine.Tweens.ActiveCount);
    }

    [Fact]
    public void FadeChangesOnlyTheAlpha()
    {
        var go = new GameObject("img", ui: true);
        var image = go.AddComponent<Image>();
        image.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        var group = go.AddComponent<CanvasGroup>();
        image.TweenFade(0f, 0.4f).SetEase(Ease.Linear);
        Engine.Tweens.Fade(group, 0.5f, 0.4f).SetEase(Ease.Linear);

        host.Advance(0.2f);
        // Halfway from alpha 1 to 0 gives 0.5, while red, green and blue must be exactly as set.
        // The group starts at its initial alpha of 1, so halfway to 0.5 it stands at 0.75.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), image.Color);
        Assert.Equal(0.75f, group.Alpha, 5);

        host.Advance(0.2f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), image.Color);
        Assert.Equal(0.5f, group.Alpha);
    }

    [Fact]
    public void FloatTweenReadsItsStartFromTheGetter()
    {
        float value = 2f;
        Engine.Tweens.To(() => value, v => value = v, 4f, 1f).SetEase(Ease.Linear);

        host.Advance(0.25f);
        // A quarter of the way from 2 to 4 is 2.5. A start of 0 would give 1.
        Assert.Equal(2.5f, value, 5);
        host.Advance(1f);
        Assert.Equal(4f, value);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void PunchScaleSwingsAroundTheStartAndSettlesExactlyOnIt(float elasticity)
    {
        Transform t = NewTransform();
        t.LocalScale = new Vector3(1.5f);
        // Short frames, so that the peaks of the swing are not skipped between two samples.
        host.FrameSeconds = 0.005f;
        t.TweenPunchScale(new Vector3(0.5f), 1f, vibrato: 6, elasticity: elasticity);

        float min = float.MaxValue;
        float max = float.MinValue;
        // 199 frames of 0.005 make 0.995 seconds, just short of the end, so the loop sees the
        // swing only. The Advance after it carries the tween past its end.
        for (int i = 0; i < 199; i++)
        {
            host.Frame();
            min = MathF.Min(min, t.LocalScale.X);
            max = MathF.Max(max, t.LocalScale.X);
        }
        host.Advance(0.1f);

        // The punch adds up to 0.5 to the starting 1.5, and the first swing must reach more than
        // 0.3 of that.
        Assert.True(max > 1.8f, $"peak {max}");
        // Elasticity sets how far the scale swings below its start. At 0 it must not go below 1.5,
        // apart from rounding; at 0.5 it must fall under 1.45 and at 1 under 1.4.
        if (elasticity == 0f)
        {
            Assert.True(min >= 1.5f - 1e-5f, $"swung back to {min}");
        }
        else
        {
            Assert.True(min < 1.5f - 0.1f * elasticity, $"lowest {min}");
        }
        Assert.Equal(new Vector3(1.5f), t.LocalScale);
    }

    [Fact]
    public void PunchRotationTurnsAboutZAndReturns()
    {
        Transform t = NewTransform();
        // Starts away from zero, so that returning to the start differs from resetting the
        // rotation.
        t.LocalEulerAngles = new Vector3(0f, 0f, 30f);
        Tween punch = t.TweenPunchRotation(new Vector3(0f, 0f, 20f), 0.5f, vibrato: 4);

        host.Advance(0.05f);
        Assert.True(t.LocalEulerAngles.Z > 35f, $"z {t.LocalEulerAngles.Z}");
        Assert.Equal(0f, t.LocalEulerAngles.X);
        host.Advance(0.5f);

        Assert.Equal(new Vector3(0f, 0f, 30f), t.LocalEulerAngles);
        Assert.True(punch.IsCompleted);
    }

    [Fact]
    public void YoyoLoopsComeBackAndRestartLoopsRepeat()
    {
        Transform yoyo = NewTransform("yoyo");
        Transform restart = NewTransform("restart");
        yoyo.TweenLocalMove(new Vector3(10f, 0f, 0f), 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        Tween forever = restart.TweenLocalMove(new Vector3(10f, 0f, 0f), 0.5f).SetEase(Ease.Linear).SetLoops(-1);

        // Both stand at 5 for different reasons: yoyo is halfway back on its second loop, while
        // restart is halfway through a second run from 0.
        host.Advance(0.75f);
        Assert.Equal(5f, yoyo.LocalPosition.X, 4);
        Assert.Equal(5f, restart.LocalPosition.X, 4);

        // Two yoyo loops end where they began, so the final x is 0 and not the target 10. A loop
        // count of -1 never finishes, however long it runs.
        host.Advance(10f);
        Assert.Equal(0f, yoyo.LocalPosition.X);
        Assert.False(forever.IsDone);
    }

    [Fact]
    public void ScaledTweensWaitWhileTimeIsStoppedAndUnscaledOnesMove()
    {
        Transform scaled = NewTransform("scaled");
        Transform real = NewTransform("real");
        scaled.TweenLocalMove(new Vector3(10f, 0f, 0f), 1f);
        real.TweenLocalMove(new Vector3(10f, 0f, 0f), 1f).SetUnscaledTime();
        // Set after both tweens were started, so the scale has to be applied on each frame and not
        // when a tween is created.
        Engine.Time.TimeScale = 0f;

        host.Advance(1f);

        Assert.Equal(0f, scaled.LocalPosition.X);
        Assert.Equal(10f, real.LocalPosition.X);
    }

    [Fact]
    public void RoutineWaitsForATween()
    {
        Transform t = NewTransform();
        var runner = TestWorld.NewRunner();
        // Stays null if the routine is never resumed, which a plain 0 would not show clearly.
        float? seenAt = null;
        runner.StartCoroutine(WaitThenNote(t.TweenScale(2f, 0.3f), () => seenAt = Engine.Time.Time));

        host.Advance(1f);

        Assert.NotNull(seenAt);
        // The routine may resume on the frame the tween ends or one frame of 0.05 later. The extra
        // 1e-4 allows for rounding in the summed time.
        Assert.InRange(seenAt!.Value, 0.3f, 0.35f + 1e-4f);
    }

    /// <summary>
    /// Yielding the tween itself makes the runner hold the routine until the tween is done, and
    /// only then is note called.
    /// </summary>
    private static IEnumerator WaitThenNote(Tween tween, Action note)
    {
        yield return tween;
        note();
    }

    [Fact]
    public void TweenStartedFromACompletionCallbackRunsOn()
    {
        Transform t = NewTransform();
        t.TweenLocalMove(new Vector3(10f, 0f, 0f), 0.2f)
            .OnComplete(() => t.TweenLocalMove(Vector3.Zero, 0.2f).SetEase(Ease.Linear));

        // The first tween ends at 0.2 and its callback starts the second from 10 towards 0. With
        // 0.1 of its 0.2 seconds gone, x is 5, so a tween added while the others are being updated
        // must be neither lost nor delayed.
        host.Advance(0.3f);

        Assert.Equal(5f, t.LocalPosition.X, 4);
    }

    [Fact]
    public void RunningTweensAllocateNothingPerFrame()
    {
        // A warm-up, so that allocations made once in the first frames do not count towards the
        // idle figure.
        host.Advance(1f);
        long idle = AllocatedOver(60);

        for (int i = 0; i < 40; i++)
        {
            Transform t = NewTransform("t" + i);
            // At 100 seconds no tween ends or turns round during the measurement, which covers
            // about 3.5 seconds in all.
            t.TweenLocalMove(new Vector3(10f, 0f, 0f), 100f).SetLoops(-1, LoopType.Yoyo);
            t.TweenPunchScale(new Vector3(0.2f), 100f);
            // Declared inside the loop, so each tween captures a variable of its own.
            float v = 0f;
            Engine.Tweens.To(() => v, x => v = x, 1f, 100f);
        }
        // Lets the new tweens run their first frames before counting, since creating and starting
        // them may allocate.
        host.Advance(0.5f);
        long busy = AllocatedOver(60);

        // Compared with the idle figure and not with zero, because a frame may allocate for
        // reasons unrelated to tweens.
        Assert.Equal(idle, busy);
    }

    /// <summary>
    /// Counts the current thread only, so work on other threads does not disturb the result, but
    /// allocations made there would not be seen either.
    /// </summary>
    private long AllocatedOver(int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            host.Frame();
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
