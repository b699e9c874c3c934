using System.Numerics;
using Mossling.Engine.Tweening;
using Mossling.Engine.UI;

namespace Mossling.Engine.Animation;

/// <summary>
/// A panel that appears and goes away: while the bool <see cref="Parameter"/> is true it rises a
/// little from below into its resting place, fades in (through a <see cref="CanvasGroup"/> on the
/// object, added when missing) and grows from <see cref="HiddenScale"/> to full size; false plays
/// the same backwards. It starts hidden (or shown, with <see cref="StartShown"/>) and goes where the
/// bool says. Raises "Shown" and "Hidden" when a transition ends; presses reach the panel only while
/// it is wanted shown.
/// </summary>
public sealed class PopupLook : AnimatorLook
{
    public const string ShownEvent = "Shown";
    public const string HiddenEvent = "Hidden";

    private Transition transition;
    private CanvasGroup? group;
    private Transform? transform;
    private Vector3 restPosition;
    private Vector3 restScale;

    public string Parameter { get; set; } = "Activo";

    /// <summary>Seconds from hidden to shown.</summary>
    public float Duration { get; set; } = 0.3f;

    public Ease Ease { get; set; } = Ease.OutCubic;

    /// <summary>How far below its resting place (stage units) the hidden panel sits.</summary>
    public float SlideDistance { get; set; } = 40f;

    public float HiddenScale { get; set; } = 0.9f;

    /// <summary>Deactivate the object when a hide ends; reactivate it and set the bool to show it again.</summary>
    public bool DeactivateWhenHidden { get; set; }

    public bool StartShown { get; set; }

    /// <summary>0 hidden … 1 shown, before easing.</summary>
    public float Progress => transition.Value;

    public bool IsShown => transition.Value >= 1f;

    public bool IsHidden => transition.Value <= 0f;

    protected override void OnAttach(Animator animator)
    {
        transform = animator.Transform;
        group = animator.GetComponent<CanvasGroup>() ?? animator.GameObject.AddComponent<CanvasGroup>();
        // The pose at attach is the resting (shown) pose; hidden is derived from it.
        restPosition = transform.LocalPosition;
        restScale = transform.LocalScale;
        transition.Value = StartShown ? 1f : 0f;
        Apply(animator.GetBool(Parameter));
    }

    protected internal override void Tick(Animator animator, float deltaSeconds)
    {
        bool wanted = animator.GetBool(Parameter);
        float before = transition.Value;
        int ended = transition.Step(wanted, deltaSeconds, Duration);
        if (transition.Value != before)
        {
            Apply(wanted);
        }
        else if (group is not null && group.Interactable != wanted)
        {
            // Gate presses as soon as the wish changes, even before the panel moves.
            group.Interactable = wanted;
            group.BlocksRaycasts = wanted;
        }
        if (ended > 0)
        {
            animator.RaiseEvent(ShownEvent);
        }
        else if (ended < 0)
        {
            animator.RaiseEvent(HiddenEvent);
            if (DeactivateWhenHidden)
            {
                animator.GameObject.SetActive(false);
            }
        }
    }

    /// <summary>
    /// A panel hidden from outside (by its object, not by its bool) comes back from hidden, so
    /// showing it again grows it in as a first showing does instead of popping up whole.
    /// </summary>
    protected internal override void OnAnimatorDisabled(Animator animator)
    {
        if (transition.Value > 0f)
        {
            // Hidden takes no presses until the next showing begins.
            transition.Value = 0f;
            Apply(wanted: false);
        }
    }

    protected override void OnCloned(CloneContext context)
    {
        group = group is null ? null : context.Remap(group);
        transform = transform is null ? null : context.Remap(transform);
    }

    private void Apply(bool wanted)
    {
        if (group is null || transform is null)
        {
            return;
        }
        float v = Easing.Evaluate(Ease, transition.Value);
        group.Alpha = v;
        group.Interactable = wanted;
        group.BlocksRaycasts = wanted;
        transform.LocalScale = restScale * (HiddenScale + (1f - HiddenScale) * v);
        transform.LocalPosition = restPosition - new Vector3(0f, SlideDistance * (1f - v), 0f);
    }
}
