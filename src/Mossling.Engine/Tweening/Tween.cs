using Mossling.Engine.Routines;

namespace Mossling.Engine.Tweening;

public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,

    /// <summary>Every other loop runs backwards.</summary>
    Yoyo,
}

/// <summary>
/// One running animation of a value. Its value is a function of the time since it began (scaled
/// engine time unless <see cref="SetUnscaledTime"/>), so it is exact at any frame length. Set-up
/// calls chain: <c>engine.Tweens.Move(t, to, 0.5f).SetEase(Ease.InCirc).SetDelay(0.2f)</c>.
/// A tween whose target is destroyed stops quietly, without its completion callback.
/// </summary>
public abstract class Tween : IWaitable
{
    private readonly TweenRunner runner;
    private readonly long createdScaled;
    private readonly long createdUnscaled;
    private long delayTicks;
    private long durationTicks;
    private int loops = 1;
    private LoopType loopType;
    private bool unscaled;
    private bool begun;
    private Action? onComplete;

    private protected Tween(TweenRunner runner, object? target, float duration, Ease ease)
    {
        this.runner = runner;
        Target = target;
        EngineTime time = runner.Engine.Time;
        createdScaled = time.ScaledTicks;
        createdUnscaled = time.UnscaledTicks;
        durationTicks = SecondsToTicks(duration);
        Ease = ease;
    }

    /// <summary>What the tween animates; <see cref="TweenRunner.KillAll(object, bool)"/> matches on it.</summary>
    public object? Target { get; private set; }

    public Ease Ease { get; private set; }

    public float Duration => EngineTime.ToSeconds(durationTicks);

    public float Delay => EngineTime.ToSeconds(delayTicks);

    /// <summary>Loops in all; -1 loops until killed.</summary>
    public int Loops => loops;

    /// <summary>True once the tween completed or was killed (including when its target was destroyed).</summary>
    public bool IsDone { get; private set; }

    /// <summary>True when it reached its end, by running out or by a completing kill.</summary>
    public bool IsCompleted { get; private set; }

    public bool IsPlaying => !IsDone;

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Waits this long (from when the tween was made) before it begins and reads its start value.</summary>
    public Tween SetDelay(float seconds)
    {
        delayTicks = SecondsToTicks(seconds);
        return this;
    }

    /// <param name="count">Loops in all (1 plays once); -1 repeats until killed.</param>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        loops = count < 0 ? -1 : Math.Max(1, count);
        loopType = type;
        return this;
    }

    /// <summary>Runs on real time, so it moves while the time scale is 0 (a pause menu).</summary>
    public Tween SetUnscaledTime(bool value = true)
    {
        unscaled = value;
        return this;
    }

    public Tween SetTarget(object? target)
    {
        Target = target;
        return this;
    }

    /// <summary>Called once when the tween reaches its end; not when it is killed without completing.</summary>
    public Tween OnComplete(Action? callback)
    {
        onComplete = callback;
        return this;
    }

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to its end value and calls back.</summary>
    public void Kill(bool complete = false)
    {
        if (IsDone)
        {
            return;
        }
        if (complete)
        {
            if (TargetAlive)
            {
                if (!begun)
                {
                    begun = true;
                    Begin();
                }
                ApplyEnd(EndsAtStart);
            }
            Finish(completed: true);
            return;
        }
        IsDone = true;
        runner.MarkDirty();
    }

    public void Complete() => Kill(complete: true);

    /// <summary>Whether the animated object still exists.</summary>
    protected abstract bool TargetAlive { get; }

    /// <summary>Reads the start value when the delay is over.</summary>
    protected abstract void Begin();

    /// <summary>Writes the value for eased progress <paramref name="eased"/> (may leave 0..1 for overshooting eases).</summary>
    protected abstract void Apply(float eased);

    /// <summary>Writes the exact start (<paramref name="atStart"/>) or end value.</summary>
    protected abstract void ApplyEnd(bool atStart);

    private bool EndsAtStart => loopType == LoopType.Yoyo && loops > 0 && loops % 2 == 0;

    /// <summary>Brings the value to the current time; finishes the tween at its end.</summary>
    internal void Evaluate(EngineTime time)
    {
        if (IsDone)
        {
            return;
        }
        if (!TargetAlive)
        {
            IsDone = true;
            runner.MarkDirty();
            return;
        }
        long now = unscaled ? time.UnscaledTicks - createdUnscaled : time.ScaledTicks - createdScaled;
        long elapsed = now - delayTicks;
        if (elapsed < 0)
        {
            return;
        }
        if (!begun)
        {
            begun = true;
            Begin();
        }
        if (durationTicks <= 0 || (loops > 0 && elapsed >= durationTicks * loops))
        {
            ApplyEnd(EndsAtStart);
            Finish(completed: true);
            return;
        }
        long loopIndex = elapsed / durationTicks;
        float t = (float)((elapsed - loopIndex * durationTicks) / (double)durationTicks);
        if (loopType == LoopType.Yoyo && (loopIndex & 1) == 1)
        {
            t = 1f - t;
        }
        Apply(Easing.Evaluate(Ease, t));
    }

    private void Finish(bool completed)
    {
        IsDone = true;
        IsCompleted = completed;
        runner.MarkDirty();
        Action? callback = onComplete;
        onComplete = null;
        if (callback is null)
        {
            return;
        }
        try
        {
            callback();
        }
        catch (Exception e)
        {
            runner.Engine.ReportException(Target as Component, e);
        }
    }

    private static long SecondsToTicks(float seconds) => seconds <= 0f ? 0 : EngineTime.ToTicks(seconds);
}
