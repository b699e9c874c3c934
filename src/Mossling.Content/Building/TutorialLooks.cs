using System.Numerics;
using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.Tweening;
using Mossling.Engine.UI;
using Mossling.Game;

namespace Mossling.Content.Building;

/// <summary>
/// The tour's hand: at rest it taps, pressing gently towards what it points at; on "Drag" it
/// carries, again and again, from where it stands to <see cref="DragTo"/> (the dish), pressing
/// first and fading as it arrives. The picture moves inside the hand's group, which the tour
/// places and turns.
/// </summary>
public sealed class HandLook(Image picture, Vector2 rest) : AnimatorLook
{
    public const float TapSeconds = 1.1f;
    public const float TapDepth = 22f;
    public const float CarrySeconds = 2.2f;

    private float clock;
    private bool carrying;

    /// <summary>Where a carry ends, in stage units (null: the hand only taps).</summary>
    public Func<Vector2?> DragTo { get; init; } = static () => null;

    protected override void OnAnimatorDisabled(Animator animator)
    {
        // Shown again for another step: it starts from rest, tapping, until told to carry again.
        carrying = false;
        clock = 0f;
        Place(rest, 1f, 1f);
    }

    protected override void Tick(Animator animator, float deltaSeconds)
    {
        if (animator.ConsumeTrigger(TutorialController.DragTrigger))
        {
            carrying = true;
            clock = 0f;
        }
        clock += deltaSeconds;
        if (carrying && DragTo() is Vector2 to)
        {
            Carry(animator.Transform, to);
            return;
        }
        float t = clock % TapSeconds / TapSeconds;
        float press = 0.5f * (1f - MathF.Cos(2f * MathF.PI * t));
        Place(rest - new Vector2(0f, TapDepth * press), 1f - 0.06f * press, 1f);
    }

    // Press (0 to 0.2), carry (0.2 to 0.75), rest on the dish and fade (0.75 to 1), then again from the start.
    private void Carry(Transform group, Vector2 to)
    {
        float t = clock % CarrySeconds / CarrySeconds;
        Vector2 along = LocalOffset(group, to);
        float press = Math.Clamp(t / 0.2f, 0f, 1f);
        float move = Easing.Evaluate(Ease.InOutSine, Math.Clamp((t - 0.2f) / 0.55f, 0f, 1f));
        float alpha = t < 0.1f ? t / 0.1f : t > 0.85f ? (1f - t) / 0.15f : 1f;
        Place(rest + along * move, 1f - 0.1f * press, alpha);
    }

    /// <summary>A stage point as an offset in the hand group's own turned frame.</summary>
    private static Vector2 LocalOffset(Transform group, Vector2 to)
    {
        Vector3 from = group.Position;
        float turn = -group.LocalEulerAngles.Z * MathF.PI / 180f;
        var delta = new Vector2(to.X - from.X, to.Y - from.Y);
        float cos = MathF.Cos(turn);
        float sin = MathF.Sin(turn);
        return new Vector2(delta.X * cos - delta.Y * sin, delta.X * sin + delta.Y * cos);
    }

    private void Place(Vector2 at, float scale, float alpha)
    {
        picture.RectTransform.AnchoredPosition = at;
        picture.Transform.LocalScale = new Vector3(scale, scale, 1f);
        picture.Color = picture.Color.WithAlpha(alpha);
    }
}

/// <summary>
/// The template's pointer at the waiting treat: it taps gently towards it, as the tour's hand
/// does, so a child sees that the treat is the thing to touch.
/// </summary>
public sealed class TapBob : Component
{
    public const float Seconds = 1.1f;

    /// <summary>How far the pointer dips towards the treat, in world units.</summary>
    public float Depth = 0.12f;

    private Vector3 rest;
    private float clock;

    protected override void OnEnable()
    {
        rest = Transform.LocalPosition;
        clock = 0f;
    }

    protected override void OnDisable() => Transform.LocalPosition = rest;

    protected override void Update()
    {
        clock = (clock + Time.DeltaTime) % Seconds;
        float press = 0.5f * (1f - MathF.Cos(2f * MathF.PI * clock / Seconds));
        Transform.LocalPosition = rest - new Vector3(0f, Depth * press, 0f);
    }
}
