using System.Numerics;
using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.Graphics;
using Mossling.Engine.Tweening;
using Mossling.Engine.UI;

namespace Mossling.Content.Scenes.Selection;

/// <summary>
/// The carousel's step: on "Derecha" the new card glides in from the right, on "Izquierda" from
/// the left, fading up as it settles.
/// </summary>
public sealed class CarouselLook : AnimatorLook
{
    private Transform? transform;
    private CanvasGroup? group;
    private Vector3 rest;
    private float progress = 1f;
    private float from;

    public float Distance { get; set; } = 150f;

    public float Duration { get; set; } = 0.35f;

    protected override void OnAttach(Animator animator)
    {
        transform = animator.Transform;
        group = animator.GetComponent<CanvasGroup>() ?? animator.GameObject.AddComponent<CanvasGroup>();
        rest = transform.LocalPosition;
    }

    protected override void Tick(Animator animator, float deltaSeconds)
    {
        if (animator.ConsumeTrigger("Derecha"))
        {
            Begin(Distance);
        }
        if (animator.ConsumeTrigger("Izquierda"))
        {
            Begin(-Distance);
        }
        if (progress >= 1f || transform is null || group is null)
        {
            return;
        }
        progress = MathF.Min(1f, progress + deltaSeconds / Duration);
        float v = Easing.Evaluate(Ease.OutCubic, progress);
        transform.LocalPosition = rest + new Vector3(from * (1f - v), 0f, 0f);
        group.Alpha = 0.35f + 0.65f * v;
    }

    private void Begin(float offset)
    {
        from = offset;
        progress = 0f;
    }

    protected override void OnCloned(CloneContext context)
    {
        transform = transform is null ? null : context.Remap(transform);
        group = group is null ? null : context.Remap(group);
    }
}

/// <summary>
/// The collapsible sub-menu: "Activado" unfolds its buttons downwards from the menu button,
/// "Desactivado" folds them away. Presses reach it only while it is open.
/// </summary>
public sealed class SubMenuLook : AnimatorLook
{
    private Transform? transform;
    private CanvasGroup? group;
    private Vector3 rest;
    private bool open;
    private float progress;

    public float Duration { get; set; } = 0.25f;

    public float Lift { get; set; } = 60f;

    protected override void OnAttach(Animator animator)
    {
        transform = animator.Transform;
        group = animator.GetComponent<CanvasGroup>() ?? animator.GameObject.AddComponent<CanvasGroup>();
        rest = transform.LocalPosition;
        Apply();
    }

    protected override void Tick(Animator animator, float deltaSeconds)
    {
        if (animator.ConsumeTrigger("Activado"))
        {
            open = true;
        }
        if (animator.ConsumeTrigger("Desactivado"))
        {
            open = false;
        }
        float target = open ? 1f : 0f;
        if (progress == target)
        {
            return;
        }
        float step = deltaSeconds / Duration;
        progress = open ? MathF.Min(1f, progress + step) : MathF.Max(0f, progress - step);
        Apply();
    }

    private void Apply()
    {
        if (transform is null || group is null)
        {
            return;
        }
        float v = Easing.Evaluate(Ease.OutCubic, progress);
        transform.LocalPosition = rest + new Vector3(0f, Lift * (1f - v), 0f);
        group.Alpha = v;
        group.Interactable = open;
        group.BlocksRaycasts = open;
    }

    protected override void OnCloned(CloneContext context)
    {
        transform = transform is null ? null : context.Remap(transform);
        group = group is null ? null : context.Remap(group);
    }
}

/// <summary>
/// One hint of the first-visit guidance: the control it points at and what it says. A control low
/// on the screen has its bubble beneath it, so the bubble never hides the row above.
/// </summary>
public sealed record GuideHint(GameObject Target, string Caption, bool Below = false);

/// <summary>
/// One step of the first-visit guidance, entered by its trigger once the guide has reached the step
/// named by <paramref name="After"/> (any time when null); the first hint whose control is on screen shows.
/// </summary>
public sealed record GuideStep(string Trigger, IReadOnlyList<GuideHint> Hints, string? After = null);

/// <summary>
/// The first-visit guidance: a speech bubble that bobs beside the control to press next and a soft
/// ring that breathes around it. Steps only move forward, so a trigger of an earlier step fired
/// later in the same visit changes nothing, and a step's trigger that comes before the step it
/// follows is dropped: browsing the carousel previews an animal (and fires the preview's trigger)
/// long before the gift is open, and must not skip the gift.
/// </summary>
public sealed class GuideLook : AnimatorLook
{
    private readonly IReadOnlyList<GuideStep> steps;
    private readonly GameObject bubble;
    private readonly Text caption;
    private readonly GameObject ring;
    private readonly int[] after;
    private CanvasGroup? group;
    private Image? back;
    private int step = -1;
    private float alpha;
    private float clock;

    public GuideLook(IReadOnlyList<GuideStep> steps, GameObject bubble, Text caption, GameObject ring)
    {
        this.steps = steps;
        this.bubble = bubble;
        this.caption = caption;
        this.ring = ring;
        after = new int[steps.Count];
        for (int i = 0; i < steps.Count; i++)
        {
            after[i] = -1;
            for (int j = 0; j < i; j++)
            {
                if (steps[j].Trigger == steps[i].After)
                {
                    after[i] = j;
                }
            }
        }
    }

    /// <summary>The step reached, -1 before the first.</summary>
    public int Step => step;

    /// <summary>The trigger of the step reached, empty before the first.</summary>
    public string Trigger => step >= 0 ? steps[step].Trigger : "";

    /// <summary>The bubble with its tail down, for a bubble above its control.</summary>
    public Sprite? TailDown { get; set; }

    /// <summary>The bubble with its tail up, for a bubble beneath its control.</summary>
    public Sprite? TailUp { get; set; }

    /// <summary>Extra room beneath a control for the caption it carries.</summary>
    public float CaptionClearance { get; set; } = 45f;

    /// <summary>How far the caption sits from the bubble's centre, away from the tail.</summary>
    public float CaptionLift { get; set; } = 18f;

    /// <summary>How far above the control's centre the bubble floats, beyond half the control's height.</summary>
    public float BubbleGap { get; set; } = 130f;

    /// <summary>The bubble without a tail, for when something it keeps clear of stands between it and its control.</summary>
    public Sprite? NoTail { get; set; }

    /// <summary>
    /// Things that show where they do in every scene (the sleep timer's display): while one shows,
    /// the bubble moves past it, away from its control, rather than cover it. Asked every frame,
    /// as a timer surviving from another scene may stand in for the hub's own.
    /// </summary>
    public IReadOnlyList<Func<GameObject?>> KeepClear { get; init; } = [];

    protected override void OnAttach(Animator animator)
    {
        group = animator.GetComponent<CanvasGroup>() ?? animator.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        group.BlocksRaycasts = false;
        group.Alpha = 0f;
        back = bubble.GetComponent<Image>();
    }

    protected override void Tick(Animator animator, float deltaSeconds)
    {
        for (int i = 0; i < steps.Count; i++)
        {
            if (animator.ConsumeTrigger(steps[i].Trigger) && i > step && step >= after[i])
            {
                step = i;
            }
        }
        clock += deltaSeconds;
        GuideHint? hint = step >= 0 ? FirstOnScreen(steps[step].Hints) : null;
        float target = hint is null ? 0f : 1f;
        alpha = target > alpha ? MathF.Min(target, alpha + deltaSeconds * 3f) : MathF.Max(target, alpha - deltaSeconds * 4f);
        if (group is not null)
        {
            group.Alpha = alpha;
        }
        if (hint is null)
        {
            return;
        }
        caption.Value = hint.Caption;
        Place(hint.Target, hint.Below);
    }

    private void Place(GameObject target, bool below)
    {
        if (target.Transform is not RectTransform rt || bubble.Transform is not RectTransform bubbleRect)
        {
            return;
        }
        Vector3 centre = Vector3.Transform(new Vector3(rt.Rect.Center, 0f), rt.LocalToWorld);
        Vector2 size = rt.Size * new Vector2(rt.LossyScale.X, rt.LossyScale.Y);
        float bob = MathF.Sin(clock * 2.4f) * Bob;
        float halfWidth = bubbleRect.Size.X / 2f;
        float halfHeight = bubbleRect.Size.Y / 2f;
        float x = Math.Clamp(centre.X, halfWidth + 24f, Canvas.ReferenceResolution.X - halfWidth - 24f);
        // Beneath a control the bubble also clears the caption under it.
        float y = below ? centre.Y - size.Y / 2f - BubbleGap - CaptionClearance : centre.Y + size.Y / 2f + BubbleGap;
        float edge = below ? centre.Y - size.Y / 2f : centre.Y + size.Y / 2f;
        bool tail = true;
        // Each pass steps past one thing in the way; things side by side take one pass each.
        for (int pass = 0; pass < KeepClear.Count; pass++)
        {
            bool moved = false;
            for (int i = 0; i < KeepClear.Count; i++)
            {
                if (Shown(KeepClear[i]()) is not RectF keep)
                {
                    continue;
                }
                var room = new RectF(x - halfWidth, y - halfHeight - Bob - KeepGap, halfWidth * 2f, (halfHeight + Bob + KeepGap) * 2f);
                if (Overlap(room, keep))
                {
                    y = below ? keep.Y - KeepGap - Bob - halfHeight : keep.YMax + KeepGap + Bob + halfHeight;
                    moved = true;
                }
            }
            if (!moved)
            {
                break;
            }
        }
        // A tail that would point at the thing in between, not at the control, is left off.
        float near = below ? y + halfHeight : y - halfHeight;
        var column = new RectF(x - TailHalfWidth, MathF.Min(near, edge), TailHalfWidth * 2f, MathF.Abs(edge - near));
        for (int i = 0; i < KeepClear.Count && NoTail is not null; i++)
        {
            if (Shown(KeepClear[i]()) is RectF keep && Overlap(column, keep))
            {
                tail = false;
            }
        }
        bubble.Transform.Position = new Vector3(x, y + bob, 0f);
        if (back is not null && (!tail ? NoTail : below ? TailUp : TailDown) is Sprite shape)
        {
            back.Sprite = shape;
        }
        if (caption.Transform is RectTransform captionRect)
        {
            captionRect.AnchoredPosition = new Vector2(0f, !tail ? 0f : below ? -CaptionLift : CaptionLift);
        }
        // The ring suits round controls; around a wide one it would swell into a balloon.
        float aspect = size.Y <= 0f ? 0f : size.X / size.Y;
        bool round = aspect is > 0.8f and < 1.25f;
        ring.SetActive(round);
        if (!round)
        {
            return;
        }
        float breathe = 1.08f + 0.06f * MathF.Sin(clock * 3.2f);
        ring.Transform.Position = new Vector3(centre.X, centre.Y, 0f);
        if (ring.Transform is RectTransform ringRect)
        {
            ringRect.SizeDelta = size;
        }
        ring.Transform.LocalScale = new Vector3(breathe, breathe, 1f);
    }

    private const float Bob = 10f;
    private const float KeepGap = 14f;
    private const float TailHalfWidth = 34f;

    /// <summary>Where a shown object lies on the stage; null while it is hidden.</summary>
    private static RectF? Shown(GameObject? go)
    {
        if (go is null || go.IsDestroyed || !go.ActiveInHierarchy || go.Transform is not RectTransform rt)
        {
            return null;
        }
        RectF r = rt.Rect;
        Vector3 a = Vector3.Transform(new Vector3(r.X, r.Y, 0f), rt.LocalToWorld);
        Vector3 b = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), rt.LocalToWorld);
        return new RectF(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    private static bool Overlap(RectF a, RectF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    private static GuideHint? FirstOnScreen(IReadOnlyList<GuideHint> hints)
    {
        for (int i = 0; i < hints.Count; i++)
        {
            GameObject target = hints[i].Target;
            if (target.ActiveInHierarchy && !target.IsDestroyed && CanvasGroup.EffectiveAlpha(target) > 0.5f)
            {
                return hints[i];
            }
        }
        return null;
    }
}
