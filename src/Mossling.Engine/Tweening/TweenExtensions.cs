/*
 * Lets calling code start or kill tweens directly from a transform, graphic, canvas group or game
 * object. Each method finds the TweenRunner through its receiver's engine and forwards to it,
 * holding no state itself. The runner lists the new tween and returns it, so set-up calls such as
 * SetEase or SetDelay can be chained. The value first moves when the runner's Update evaluates the
 * tween, and the start value is read once any delay is over.
 */
using System.Numerics;
using Mossling.Engine.UI;

namespace Mossling.Engine.Tweening;

/// <summary>Tweens started from the thing they animate, on that thing's engine.</summary>
public static class TweenExtensions
{
    /// <summary>
    /// Starting a second move doesn't stop the first: the runner keeps both and evaluates them in
    /// the order they were added. Kill the earlier one if only the new target should count.
    /// </summary>
    public static Tween TweenMove(this Transform transform, Vector3 to, float duration) =>
        transform.Engine.Tweens.Move(transform, to, duration);

    public static Tween TweenLocalMove(this Transform transform, Vector3 to, float duration) =>
        transform.Engine.Tweens.LocalMove(transform, to, duration);

    public static Tween TweenScale(this Transform transform, Vector3 to, float duration) =>
        transform.Engine.Tweens.Scale(transform, to, duration);

    /// <summary>
    /// The single number is spread over x, y and z, so an uneven scale ends up uniform.
    /// </summary>
    public static Tween TweenScale(this Transform transform, float to, float duration) =>
        transform.Engine.Tweens.Scale(transform, to, duration);

    /// <summary>
    /// Works on the local euler angles, in degrees, not on the world rotation.
    /// </summary>
    public static Tween TweenRotate(this Transform transform, Vector3 eulerTo, float duration) =>
        transform.Engine.Tweens.Rotate(transform, eulerTo, duration);

    /// <summary>
    /// Here punch is the size of the swing, not a target: the scale ends where it began.
    /// </summary>
    public static Tween TweenPunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        transform.Engine.Tweens.PunchScale(transform, punch, duration, vibrato, elasticity);

    public static Tween TweenPunchRotation(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        transform.Engine.Tweens.PunchRotation(transform, punch, duration, vibrato, elasticity);

    public static Tween TweenPunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        transform.Engine.Tweens.PunchPosition(transform, punch, duration, vibrato, elasticity);

    /// <summary>
    /// Only the alpha changes; the runner passes white as a carrier for it with alphaOnly set.
    /// </summary>
    public static Tween TweenFade(this Graphic graphic, float to, float duration) =>
        graphic.Engine.Tweens.Fade(graphic, to, duration);

    public static Tween TweenColor(this Graphic graphic, Color to, float duration) =>
        graphic.Engine.Tweens.Tint(graphic, to, duration);

    public static Tween TweenFade(this CanvasGroup group, float to, float duration) =>
        group.Engine.Tweens.Fade(group, to, duration);

    /// <summary>Kills the tweens whose target is this component.</summary>
    public static int KillTweens(this Component component, bool complete = false) =>
        component.Engine.Tweens.KillAll(component, complete);

    /// <summary>Kills the tweens of this object's components.</summary>
    public static int KillTweens(this GameObject gameObject, bool complete = false) =>
        gameObject.Engine.Tweens.KillAll(gameObject, complete);
}
