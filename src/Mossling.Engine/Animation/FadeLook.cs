using System.Numerics;
using Mossling.Engine.Tweening;
using Mossling.Engine.UI;

namespace Mossling.Engine.Animation;

/// <summary>
/// A full-screen cover for scene changes: an <see cref="Image"/> (added black and stretched over its
/// parent when the object has none) whose alpha eases to 1 while the bool <see cref="Parameter"/> is
/// true and back to 0 when false. The triggers <see cref="InTrigger"/> and <see cref="OutTrigger"/>
/// set that bool. It blocks presses unless fully clear. Raises "Black" and "Clear" when a fade ends.
/// </summary>
public sealed class FadeLook : AnimatorLook
{
    public const string BlackEvent = "Black";
    public const string ClearEvent = "Clear";

    private Transition transition;
    private Image? image;

    public string Parameter { get; set; } = "Cambio";

    public string InTrigger { get; set; } = "In";

    public string OutTrigger { get; set; } = "Out";

    /// <summary>Seconds for each way.</summary>
    public float Duration { get; set; } = 0.5f;

    public Ease Ease { get; set; } = Ease.InOutSine;

    /// <summary>Colour of an image the look adds.</summary>
    public Color Color { get; set; } = Color.Black;

    /// <summary>Start fully black; unless the bool is true it then clears, as a scene opening from black.</summary>
    public bool StartBlack { get; set; }

    /// <summary>0 clear … 1 black, before easing.</summary>
    public float Progress => transition.Value;

    public float Alpha => image?.Color.A ?? 0f;

    protected override void OnAttach(Animator animator)
    {
        image = animator.GetComponent<Image>();
        if (image is null)
        {
            image = animator.GameObject.AddComponent<Image>();
            image.Color = Color.WithAlpha(0f);
            if (animator.Transform is RectTransform rt)
            {
                rt.AnchorMin = Vector2.Zero;
                rt.AnchorMax = Vector2.One;
                rt.SizeDelta = Vector2.Zero;
                rt.AnchoredPosition = Vector2.Zero;
            }
        }
        transition.Value = StartBlack ? 1f : 0f;
        Apply();
    }

    protected internal override void Tick(Animator animator, float deltaSeconds)
    {
        if (animator.ConsumeTrigger(InTrigger))
        {
            animator.SetBool(Parameter, true);
        }
        if (animator.ConsumeTrigger(OutTrigger))
        {
            animator.SetBool(Parameter, false);
        }
        float before = transition.Value;
        int ended = transition.Step(animator.GetBool(Parameter), deltaSeconds, Duration);
        if (transition.Value != before)
        {
            Apply();
        }
        if (ended > 0)
        {
            animator.RaiseEvent(BlackEvent);
        }
        else if (ended < 0)
        {
            animator.RaiseEvent(ClearEvent);
        }
    }

    protected override void OnCloned(CloneContext context) => image = image is null ? null : context.Remap(image);

    private void Apply()
    {
        if (image is null)
        {
            return;
        }
        image.Color = image.Color.WithAlpha(Easing.Evaluate(Ease, transition.Value));
        image.RaycastTarget = transition.Value > 0f;
    }
}
