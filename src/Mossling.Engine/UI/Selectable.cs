using System.Numerics;

namespace Mossling.Engine.UI;

/// <summary>A control a pointer can press. Not interactable means presses land on it and do nothing.</summary>
public abstract class Selectable : Component
{
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic that tints while pressed or dims while not interactable.</summary>
    public Graphic? TargetGraphic { get; set; }

    public bool IsPressed { get; internal set; }

    internal bool IsInteractableNow()
    {
        if (!Interactable || !IsActiveAndEnabled)
        {
            return false;
        }
        CanvasGroup.Gates(GameObject, out bool interactable, out _);
        return interactable;
    }

    protected internal override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    /// <summary>Tint the renderer applies to <see cref="TargetGraphic"/>.</summary>
    public Color StateTint => !Interactable ? new Color(0.78f, 0.78f, 0.78f, 0.6f)
        : IsPressed ? new Color(0.85f, 0.85f, 0.85f) : Color.White;
}

/// <summary>A push button: a press and release over it fires <see cref="OnClick"/>.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UIEvent OnClick { get; private set; } = new();

    public void OnPointerClick(PointerEventData data)
    {
        if (IsInteractableNow())
        {
            OnClick.Invoke();
        }
    }

    protected internal override void OnCloned(CloneContext context) => OnClick = (UIEvent)OnClick.CloneFor(context);

    /// <summary>Fires the click as a pointer would (for scripts and tests).</summary>
    public void Press()
    {
        if (IsInteractableNow())
        {
            Engine.UI.MarkPressed(GameObject);
            OnClick.Invoke();
        }
    }
}

/// <summary>
/// A horizontal slider between <see cref="MinValue"/> and <see cref="MaxValue"/>. Setting
/// <see cref="Value"/> from code fires value-changed exactly as a drag does.
/// </summary>
public sealed class Slider : Selectable, IPointerDownHandler, IDragHandler
{
    private float min;
    private float max = 1f;
    private float value;

    public UIEvent<float> OnValueChanged { get; private set; } = new();

    /// <summary>Stretched from the left edge to the value; may be null.</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>Placed at the value; may be null.</summary>
    public RectTransform? HandleRect { get; set; }

    public bool WholeNumbers { get; set; }

    public float MinValue
    {
        get => min;
        set
        {
            min = value;
            Set(this.value, true);
        }
    }

    public float MaxValue
    {
        get => max;
        set
        {
            max = value;
            Set(this.value, true);
        }
    }

    public float Value
    {
        get => value;
        set => Set(value, true);
    }

    public float NormalizedValue => max == min ? 0f : (value - min) / (max - min);

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        float lo = Math.Min(min, max);
        float hi = Math.Max(min, max);
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers)
        {
            v = MathF.Round(v);
        }
        bool changed = v != value;
        value = v;
        UpdateVisuals();
        if (changed && notify)
        {
            OnValueChanged.Invoke(v);
        }
    }

    private void UpdateVisuals()
    {
        float n = Math.Clamp(NormalizedValue, 0f, 1f);
        if (FillRect is not null)
        {
            FillRect.AnchorMin = Vector2.Zero;
            FillRect.AnchorMax = new Vector2(n, 1f);
            FillRect.SizeDelta = Vector2.Zero;
            FillRect.AnchoredPosition = Vector2.Zero;
        }
        if (HandleRect is not null)
        {
            HandleRect.AnchorMin = new Vector2(n, 0f);
            HandleRect.AnchorMax = new Vector2(n, 1f);
            HandleRect.AnchoredPosition = Vector2.Zero;
        }
    }

    protected internal override void Awake()
    {
        base.Awake();
        UpdateVisuals();
    }

    protected internal override void OnCloned(CloneContext context) => OnValueChanged = (UIEvent<float>)OnValueChanged.CloneFor(context);

    public void OnPointerDown(PointerEventData data) => FollowPointer(data);

    public void OnDrag(PointerEventData data) => FollowPointer(data);

    private void FollowPointer(PointerEventData data)
    {
        if (!IsInteractableNow() || Transform is not RectTransform rt)
        {
            return;
        }
        if (!Matrix4x4.Invert(rt.LocalToWorld, out Matrix4x4 inverse))
        {
            return;
        }
        Vector3 local = Vector3.Transform(new Vector3(data.Position, 0f), inverse);
        RectF r = rt.Rect;
        float n = r.Width <= 0f ? 0f : Math.Clamp((local.X - r.X) / r.Width, 0f, 1f);
        Value = min + (max - min) * n;
    }
}
