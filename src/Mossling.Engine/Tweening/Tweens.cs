/*
 * Concrete tweens that animate a transform vector, a graphic's colour, a canvas group's alpha or a
 * float behind a setter. Each passes its target, duration and default ease to the Tween base and
 * supplies the steps that differ: Begin captures the start value, Apply writes the value for an
 * eased progress, and ApplyEnd writes a stored end value directly. Begin has to run before the
 * other two, since they build on the captured start. Transform tweens share Channels, which maps a
 * channel to the property read and written.
 */
using System.Numerics;
using Mossling.Engine.UI;

namespace Mossling.Engine.Tweening;

internal enum TransformChannel
{
    Position,
    LocalPosition,
    LocalScale,
    /// <summary>
    /// Interpolated as three plain numbers with no wrap-around: going from 350 to 10 passes 180
    /// halfway, not 0.
    /// </summary>
    LocalEulerAngles,
}

internal static class Channels
{
    /// <summary>
    /// The fallback arm serves LocalEulerAngles and any value not listed, so a new channel needs an
    /// arm both here and in Write; otherwise it would silently animate the angles.
    /// </summary>
    public static Vector3 Read(Transform t, TransformChannel channel) => channel switch
    {
        TransformChannel.Position => t.Position,
        TransformChannel.LocalPosition => t.LocalPosition,
        TransformChannel.LocalScale => t.LocalScale,
        _ => t.LocalEulerAngles,
    };

    public static void Write(Transform t, TransformChannel channel, Vector3 value)
    {
        switch (channel)
        {
            case TransformChannel.Position:
                t.Position = value;
                break;
            case TransformChannel.LocalPosition:
                t.LocalPosition = value;
                break;
            case TransformChannel.LocalScale:
                t.LocalScale = value;
                break;
            default:
                t.LocalEulerAngles = value;
                break;
        }
    }
}

/// <summary>Moves one vector of a transform from its value at the start to a target.</summary>
internal sealed class TransformTween : Tween
{
    private readonly Transform transform;
    private readonly TransformChannel channel;
    private readonly Vector3 to;
    private Vector3 from;

    public TransformTween(TweenRunner runner, Transform transform, TransformChannel channel, Vector3 to, float duration)
        : base(runner, transform, duration, Ease.OutQuad)
    {
        this.transform = transform;
        this.channel = channel;
        this.to = to;
    }

    protected override bool TargetAlive => !transform.IsDestroyed;

    /// <summary>
    /// Read here rather than in the constructor, so a move made between creating the tween and its
    /// start is taken into account.
    /// </summary>
    protected override void Begin() => from = Channels.Read(transform, channel);

    // Unclamped, so overshooting eases (back, elastic) overshoot.
    protected override void Apply(float eased) => Channels.Write(transform, channel, from + (to - from) * eased);

    /// <summary>
    /// Writes the stored vector itself, so the end carries no rounding from the interpolation.
    /// </summary>
    protected override void ApplyEnd(bool atStart) => Channels.Write(transform, channel, atStart ? from : to);
}

/// <summary>
/// Swings a vector of a transform around its start value and settles exactly on it. The swing is
/// <c>punch · (1 − t) · sin(π · vibrato · t)</c>: it decays linearly, crosses the start value
/// <c>vibrato</c> times, and <c>elasticity</c> scales the swings past the start (0: only towards the punch).
/// </summary>
internal sealed class PunchTween : Tween
{
    private readonly Transform transform;
    private readonly TransformChannel channel;
    private readonly Vector3 punch;
    private readonly int vibrato;
    private readonly float elasticity;
    private Vector3 origin;

    /// <summary>
    /// The linear ease matters: Apply uses its argument as plain time for both the decay and the
    /// sine, and a curved ease would distort both.
    /// </summary>
    public PunchTween(TweenRunner runner, Transform transform, TransformChannel channel, Vector3 punch, float duration, int vibrato, float elasticity)
        : base(runner, transform, duration, Ease.Linear)
    {
        this.transform = transform;
        this.channel = channel;
        this.punch = punch;
        // Zero would make the sine vanish and nothing move; a negative count would send the first
        // swing away from the punch.
        this.vibrato = Math.Max(1, vibrato);
        this.elasticity = Math.Clamp(elasticity, 0f, 1f);
    }

    protected override bool TargetAlive => !transform.IsDestroyed;

    protected override void Begin() => origin = Channels.Read(transform, channel);

    protected override void Apply(float eased)
    {
        // With vibrato 2 and elasticity 0.5, progress 0.25 gives sine 1 and an offset of 0.75
        // punch; progress 0.75 gives sine -1, halved to -0.5, and an offset of -0.125 punch.
        float swing = MathF.Sin(MathF.PI * vibrato * eased);
        if (swing < 0f)
        {
            swing *= elasticity;
        }
        Channels.Write(transform, channel, origin + punch * ((1f - eased) * swing));
    }

    /// <summary>
    /// A punch starts and finishes at the origin, so both ends write the same value.
    /// </summary>
    protected override void ApplyEnd(bool atStart) => Channels.Write(transform, channel, origin);
}

/// <summary>Eases a graphic's colour, or only its alpha.</summary>
internal sealed class GraphicColorTween : Tween
{
    private readonly Graphic graphic;
    private readonly Color to;
    private readonly bool alphaOnly;
    private Color from;

    public GraphicColorTween(TweenRunner runner, Graphic graphic, Color to, bool alphaOnly, float duration)
        : base(runner, graphic, duration, Ease.OutQuad)
    {
        this.graphic = graphic;
        this.to = to;
        this.alphaOnly = alphaOnly;
    }

    protected override bool TargetAlive => !graphic.IsDestroyed;

    protected override void Begin() => from = graphic.Color;

    protected override void Apply(float eased)
    {
        // Alpha-only mode keeps the graphic's current red, green and blue, so a colour set by
        // other code during the fade survives; full mode overwrites all four channels.
        Color c = graphic.Color;
        float a = from.A + (to.A - from.A) * eased;
        graphic.Color = alphaOnly
            ? c.WithAlpha(a)
            : new Color(from.R + (to.R - from.R) * eased, from.G + (to.G - from.G) * eased, from.B + (to.B - from.B) * eased, a);
    }

    protected override void ApplyEnd(bool atStart)
    {
        Color end = atStart ? from : to;
        graphic.Color = alphaOnly ? graphic.Color.WithAlpha(end.A) : end;
    }
}

/// <summary>
/// Fades only a group's Alpha, leaving Interactable and BlocksRaycasts as they are, so a group
/// faded to 0 still takes presses unless the caller turns those off.
/// </summary>
internal sealed class CanvasGroupFadeTween : Tween
{
    private readonly CanvasGroup group;
    private readonly float to;
    private float from;

    public CanvasGroupFadeTween(TweenRunner runner, CanvasGroup group, float to, float duration)
        : base(runner, group, duration, Ease.OutQuad)
    {
        this.group = group;
        this.to = to;
    }

    protected override bool TargetAlive => !group.IsDestroyed;

    protected override void Begin() => from = group.Alpha;

    protected override void Apply(float eased) => group.Alpha = from + (to - from) * eased;

    protected override void ApplyEnd(bool atStart) => group.Alpha = atStart ? from : to;
}

/// <summary>Any float, through a setter; the start value comes from a getter or is given.</summary>
internal sealed class FloatTween : Tween
{
    private readonly Func<float>? getter;
    private readonly Action<float> setter;
    private readonly float to;
    private float from;

    public FloatTween(TweenRunner runner, Func<float>? getter, float from, Action<float> setter, float to, float duration, object? target)
        : base(runner, target, duration, Ease.OutQuad)
    {
        this.getter = getter;
        this.from = from;
        this.setter = setter;
        this.to = to;
    }

    /// <summary>
    /// A null target, or one of another type, counts as alive, so the setter must stay valid for as
    /// long as the tween runs.
    /// </summary>
    protected override bool TargetAlive => Target switch
    {
        Component c => !c.IsDestroyed,
        GameObject go => !go.IsDestroyed,
        _ => true,
    };

    protected override void Begin()
    {
        // A getter replaces the start value given to the constructor; without one, that given
        // value stands.
        if (getter is not null)
        {
            from = getter();
        }
    }

    protected override void Apply(float eased) => setter(from + (to - from) * eased);

    protected override void ApplyEnd(bool atStart) => setter(atStart ? from : to);
}
