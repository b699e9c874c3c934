namespace Mossling.Engine.Animation;

/// <summary>
/// How an <see cref="Animator"/>'s parameters become movement: called once a frame with the
/// animator (its parameters, triggers and object) and the frame time. A look keeps its own state
/// (how far a transition has gone); an instantiated clone gets its own copy of it.
/// </summary>
public abstract class AnimatorLook : ICloneForInstance
{
    /// <summary>The animator this look is attached to, from its first tick.</summary>
    public Animator? Animator { get; private set; }

    internal void Attach(Animator animator)
    {
        Animator = animator;
        OnAttach(animator);
    }

    internal void Detach() => Animator = null;

    /// <summary>Called before the first tick on an animator: find or add the components the look drives.</summary>
    protected virtual void OnAttach(Animator animator)
    {
    }

    /// <summary>The animator's object was hidden (or the animator switched off); the look may start afresh when it comes back.</summary>
    protected internal virtual void OnAnimatorDisabled(Animator animator)
    {
    }

    /// <summary>One frame of <paramref name="deltaSeconds"/> (scaled, unless the animator runs on real time).</summary>
    protected internal abstract void Tick(Animator animator, float deltaSeconds);

    /// <summary>
    /// For a clone: deep-copy the look's own mutable reference state and remap references to the
    /// object tree (<see cref="CloneContext.Remap{T}"/>); value fields are already copied.
    /// </summary>
    protected virtual void OnCloned(CloneContext context)
    {
    }

    object ICloneForInstance.CloneFor(CloneContext context)
    {
        // The copy carries on from the same state (resting pose, progress) on the cloned animator.
        var copy = (AnimatorLook)MemberwiseClone();
        copy.Animator = Animator is null ? null : context.Remap(Animator);
        copy.OnCloned(context);
        return copy;
    }
}

/// <summary>A progress from 0 to 1 that moves towards one end at a fixed rate.</summary>
internal struct Transition
{
    public float Value;

    /// <summary>Moves towards 1 (<paramref name="up"/>) or 0; +1 when it reached 1 this step, -1 when it reached 0, else 0.</summary>
    public int Step(bool up, float deltaSeconds, float durationSeconds)
    {
        float target = up ? 1f : 0f;
        if (Value == target)
        {
            return 0;
        }
        float step = durationSeconds <= 0f ? 1f : MathF.Max(0f, deltaSeconds) / durationSeconds;
        Value = up ? MathF.Min(1f, Value + step) : MathF.Max(0f, Value - step);
        // Frame times summed in floats fall a hair short of an end; land on it.
        if (MathF.Abs(Value - target) < 1e-4f)
        {
            Value = target;
        }
        return Value == target ? (up ? 1 : -1) : 0;
    }
}
