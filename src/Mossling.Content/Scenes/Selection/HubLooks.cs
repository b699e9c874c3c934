using System.Numerics;
using Mossling.Engine;
using Mossling.Engine.Animation;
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

/// <summary>One hint of the first-visit guidance: the control it points at and what it says.</summary>
public sealed record GuideHint(GameObject Target, string Caption);

/// <summary>One step of the first-visit guidance, entered by its trigger; the first hint whose control is on screen shows.</summary>
public sealed record GuideStep(string Trigger, IReadOnlyList<GuideHint> Hints);

/// <summary>
/// The first-visit guidance: a speech bubble that bobs above the control to press next and a soft
/// ring that breathes around it. Steps only move forward, so a trigger of an earlier step fired
/// later in the same visit changes nothing.
/// </summary>
public sealed class GuideLook : AnimatorLook
{
    private readonly IReadOnlyList<GuideStep> steps;
    private readonly GameObject bubble;
    private readonly Text caption;
    private readonly GameObject ring;
    private CanvasGroup? group;
    private int step = -1;
    private float alpha;
    private float clock;

    public GuideLook(IReadOnlyList<GuideStep> steps, GameObject bubble, Text caption, GameObject ring)
    {
        this.steps = steps;
        this.bubble = bubble;
        this.caption = caption;
        this.ring = ring;
    }

    /// <summary>The step reached, -1 before the first.</summary>
    public int Step => step;

    /// <summary>How far above the control's centre the bubble floats, beyond half the control's height.</summary>
    public float BubbleGap { get; set; } = 130f;

    protected override void OnAttach(Animator animator)
    {
        group = animator.GetComponent<CanvasGroup>() ?? animator.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        group.BlocksRaycasts = false;
        group.Alpha = 0f;
    }

    protected override void Tick(Animator animator, float deltaSeconds)
    {
        for (int i = 0; i < steps.Count; i++)
        {
            if (animator.ConsumeTrigger(steps[i].Trigger) && i > step)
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
        Place(hint.Target);
    }

    private void Place(GameObject target)
    {
        if (target.Transform is not RectTransform rt || bubble.Transform is not RectTransform bubbleRect)
        {
            return;
        }
        Vector3 centre = Vector3.Transform(new Vector3(rt.Rect.Center, 0f), rt.LocalToWorld);
        Vector2 size = rt.Size * new Vector2(rt.LossyScale.X, rt.LossyScale.Y);
        float bob = MathF.Sin(clock * 2.4f) * 10f;
        float halfWidth = bubbleRect.Size.X / 2f;
        float x = Math.Clamp(centre.X, halfWidth + 24f, Canvas.ReferenceResolution.X - halfWidth - 24f);
        bubble.Transform.Position = new Vector3(x, centre.Y + size.Y / 2f + BubbleGap + bob, 0f);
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
