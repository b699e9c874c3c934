using System.Numerics;
using Mossling.Engine.Animation;
using Mossling.Engine.UI;

namespace Mossling.Engine.Tweening;

/// <summary>
/// Makes and runs an engine's tweens and ticks its animators, once a frame after the timed calls
/// (animators first, so a tween a look starts shows this frame). Lists are kept and compacted in
/// place; a frame with or without tweens allocates nothing.
/// </summary>
public sealed class TweenRunner
{
    private readonly List<Tween> tweens = new();
    private readonly List<Animator> animators = new();
    private bool tweensDirty;
    private bool animatorsDirty;

    internal TweenRunner(Engine engine) => Engine = engine;

    internal Engine Engine { get; }

    /// <summary>Tweens not yet done (running or waiting for their delay).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (Tween t in tweens)
            {
                if (!t.IsDone)
                {
                    n++;
                }
            }
            return n;
        }
    }

    // --- Making tweens ----------------------------------------------------------

    /// <summary>Moves the world position.</summary>
    public Tween Move(Transform transform, Vector3 to, float duration) =>
        Add(new TransformTween(this, transform, TransformChannel.Position, to, duration));

    public Tween LocalMove(Transform transform, Vector3 to, float duration) =>
        Add(new TransformTween(this, transform, TransformChannel.LocalPosition, to, duration));

    public Tween Scale(Transform transform, Vector3 to, float duration) =>
        Add(new TransformTween(this, transform, TransformChannel.LocalScale, to, duration));

    public Tween Scale(Transform transform, float to, float duration) => Scale(transform, new Vector3(to), duration);

    /// <summary>Turns the local euler angles (degrees) to a target.</summary>
    public Tween Rotate(Transform transform, Vector3 eulerTo, float duration) =>
        Add(new TransformTween(this, transform, TransformChannel.LocalEulerAngles, eulerTo, duration));

    /// <summary>Swings the local scale by up to <paramref name="punch"/> and returns to it exactly.</summary>
    /// <param name="vibrato">How many times it crosses its start value.</param>
    /// <param name="elasticity">0..1: how far it swings back past the start (0 not at all).</param>
    public Tween PunchScale(Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Add(new PunchTween(this, transform, TransformChannel.LocalScale, punch, duration, vibrato, elasticity));

    /// <summary>Swings the local euler angles (degrees; z turns a 2D drawing) and returns to them exactly.</summary>
    public Tween PunchRotation(Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Add(new PunchTween(this, transform, TransformChannel.LocalEulerAngles, punch, duration, vibrato, elasticity));

    public Tween PunchPosition(Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Add(new PunchTween(this, transform, TransformChannel.LocalPosition, punch, duration, vibrato, elasticity));

    /// <summary>Eases the alpha of a graphic's colour.</summary>
    public Tween Fade(Graphic graphic, float to, float duration) =>
        Add(new GraphicColorTween(this, graphic, Color.White.WithAlpha(to), alphaOnly: true, duration));

    public Tween Fade(CanvasGroup group, float to, float duration) =>
        Add(new CanvasGroupFadeTween(this, group, to, duration));

    /// <summary>Eases a graphic's whole colour, alpha included.</summary>
    public Tween Tint(Graphic graphic, Color to, float duration) =>
        Add(new GraphicColorTween(this, graphic, to, alphaOnly: false, duration));

    /// <summary>Any float: starts from <paramref name="getter"/>'s value when the delay ends.</summary>
    /// <param name="target">Optional owner; the tween stops quietly when it is a destroyed object or component.</param>
    public Tween To(Func<float> getter, Action<float> setter, float to, float duration, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Add(new FloatTween(this, getter, 0f, setter, to, duration, target));
    }

    /// <summary>Any float, from a given start value.</summary>
    public Tween Value(float from, float to, float duration, Action<float> setter, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(setter);
        return Add(new FloatTween(this, null, from, setter, to, duration, target));
    }

    private Tween Add(Tween tween)
    {
        tweens.Add(tween);
        return tween;
    }

    // --- Killing ----------------------------------------------------------------

    /// <summary>
    /// Kills the tweens whose target is <paramref name="target"/>; for a <see cref="GameObject"/> also
    /// those of its components. Returns how many were running.
    /// </summary>
    public int KillAll(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int killed = 0;
        // Completion callbacks may add tweens; only those present now are considered.
        int count = tweens.Count;
        for (int i = 0; i < count; i++)
        {
            Tween t = tweens[i];
            if (!t.IsDone && Matches(t.Target, target))
            {
                t.Kill(complete);
                killed++;
            }
        }
        return killed;
    }

    /// <summary>Kills every tween of this engine.</summary>
    public int KillAll(bool complete = false)
    {
        int killed = 0;
        int count = tweens.Count;
        for (int i = 0; i < count; i++)
        {
            Tween t = tweens[i];
            if (!t.IsDone)
            {
                t.Kill(complete);
                killed++;
            }
        }
        return killed;
    }

    public bool IsTweening(object target)
    {
        foreach (Tween t in tweens)
        {
            if (!t.IsDone && Matches(t.Target, target))
            {
                return true;
            }
        }
        return false;
    }

    private static bool Matches(object? tweenTarget, object target) =>
        ReferenceEquals(tweenTarget, target)
        || (target is GameObject go && tweenTarget is Component c && c.GameObject == go);

    internal void MarkDirty() => tweensDirty = true;

    // --- Animators --------------------------------------------------------------

    internal void AddAnimator(Animator animator)
    {
        animator.ticking = true;
        if (!animator.listed)
        {
            animator.listed = true;
            animators.Add(animator);
        }
    }

    internal void RemoveAnimator(Animator animator)
    {
        animator.ticking = false;
        animatorsDirty = true;
    }

    // --- The frame ----------------------------------------------------------------

    internal void Update()
    {
        // Index loops: looks and callbacks may enable animators or start tweens, which join this frame.
        for (int i = 0; i < animators.Count; i++)
        {
            Animator a = animators[i];
            if (a.ticking && a.IsActiveAndEnabled)
            {
                a.Tick();
            }
        }
        EngineTime time = Engine.Time;
        for (int i = 0; i < tweens.Count; i++)
        {
            tweens[i].Evaluate(time);
        }
        if (tweensDirty)
        {
            tweensDirty = false;
            CompactTweens();
        }
        if (animatorsDirty)
        {
            animatorsDirty = false;
            CompactAnimators();
        }
    }

    private void CompactTweens()
    {
        int w = 0;
        for (int r = 0; r < tweens.Count; r++)
        {
            Tween t = tweens[r];
            if (!t.IsDone)
            {
                tweens[w++] = t;
            }
        }
        tweens.RemoveRange(w, tweens.Count - w);
    }

    private void CompactAnimators()
    {
        int w = 0;
        for (int r = 0; r < animators.Count; r++)
        {
            Animator a = animators[r];
            if (a.ticking)
            {
                animators[w++] = a;
            }
            else
            {
                a.listed = false;
            }
        }
        animators.RemoveRange(w, animators.Count - w);
    }
}
