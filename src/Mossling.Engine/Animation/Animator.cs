using System.Runtime.InteropServices;

namespace Mossling.Engine.Animation;

public enum AnimatorParameterType
{
    Bool,
    Float,
    Int,
    Trigger,
}

/// <summary>
/// Named parameters (bool, float, int, trigger) that content sets, and a <see cref="AnimatorLook"/>
/// that turns them into movement each frame. Reading a parameter that was never set gives its
/// default; a parameter set with another type takes the new type. Triggers stay set until a look
/// consumes them or <see cref="ResetTrigger"/> clears them. Ticked after the frame's updates and
/// timed calls, before LateUpdate; disabling the component stops it.
/// </summary>
public sealed class Animator : Component
{
    private Dictionary<string, Parameter> parameters = new(StringComparer.Ordinal);
    private AnimatorLook? look;
    private bool lookAttached;
    internal bool listed;
    internal bool ticking;

    /// <summary>Raised by a look with an event name ("Shown", "Hidden", …) when a transition ends.</summary>
    public event Action<string>? AnimationEvent;

    /// <summary>What the parameters drive; a look belongs to one animator.</summary>
    public AnimatorLook? Look
    {
        get => look;
        set
        {
            if (value == look)
            {
                return;
            }
            if (value?.Animator is { } owner && owner != this)
            {
                throw new InvalidOperationException("That look already belongs to another animator.");
            }
            look?.Detach();
            look = value;
            lookAttached = false;
        }
    }

    /// <summary>Runs on real frame time, so looks move while the time scale is 0.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Multiplies the frame time a look sees.</summary>
    public float Speed { get; set; } = 1f;

    public bool HasParameter(string name) => parameters.ContainsKey(name);

    public AnimatorParameterType? GetParameterType(string name) =>
        parameters.TryGetValue(name, out Parameter p) ? p.Type : null;

    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool).Bool = value;

    public bool GetBool(string name) =>
        parameters.TryGetValue(name, out Parameter p) && p.Type == AnimatorParameterType.Bool && p.Bool;

    public void SetFloat(string name, float value) => Set(name, AnimatorParameterType.Float).Float = value;

    public float GetFloat(string name) =>
        parameters.TryGetValue(name, out Parameter p) && p.Type == AnimatorParameterType.Float ? p.Float : 0f;

    public void SetInteger(string name, int value) => Set(name, AnimatorParameterType.Int).Int = value;

    public int GetInteger(string name) =>
        parameters.TryGetValue(name, out Parameter p) && p.Type == AnimatorParameterType.Int ? p.Int : 0;

    public void SetTrigger(string name) => Set(name, AnimatorParameterType.Trigger).Bool = true;

    public void ResetTrigger(string name)
    {
        ref Parameter p = ref CollectionsMarshal.GetValueRefOrNullRef(parameters, name);
        if (!System.Runtime.CompilerServices.Unsafe.IsNullRef(ref p) && p.Type == AnimatorParameterType.Trigger)
        {
            p.Bool = false;
        }
    }

    /// <summary>Whether the trigger is set, without consuming it.</summary>
    public bool IsTriggerSet(string name) =>
        parameters.TryGetValue(name, out Parameter p) && p.Type == AnimatorParameterType.Trigger && p.Bool;

    /// <summary>True once per <see cref="SetTrigger"/>: reading it clears it.</summary>
    public bool ConsumeTrigger(string name)
    {
        ref Parameter p = ref CollectionsMarshal.GetValueRefOrNullRef(parameters, name);
        if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref p) || p.Type != AnimatorParameterType.Trigger || !p.Bool)
        {
            return false;
        }
        p.Bool = false;
        return true;
    }

    /// <summary>Tells listeners of <see cref="AnimationEvent"/>; a listener's exception is reported, not thrown.</summary>
    public void RaiseEvent(string name)
    {
        try
        {
            AnimationEvent?.Invoke(name);
        }
        catch (Exception e)
        {
            Engine.ReportException(this, e);
        }
    }

    private ref Parameter Set(string name, AnimatorParameterType type)
    {
        ArgumentNullException.ThrowIfNull(name);
        ref Parameter p = ref CollectionsMarshal.GetValueRefOrAddDefault(parameters, name, out bool existed);
        if (!existed || p.Type != type)
        {
            p = new Parameter { Type = type };
        }
        return ref p;
    }

    protected internal override void OnEnable() => Engine.Tweens.AddAnimator(this);

    protected internal override void OnDisable()
    {
        Engine.Tweens.RemoveAnimator(this);
        if (lookAttached)
        {
            look?.OnAnimatorDisabled(this);
        }
    }

    protected internal override void OnCloned(CloneContext context)
    {
        // Parameters are values, so copying the table gives the clone its own.
        parameters = new Dictionary<string, Parameter>(parameters, StringComparer.Ordinal);
        listed = false;
        ticking = false;
        // The look field was cloned by the context and carries on where the original's was.
    }

    internal void Tick()
    {
        if (look is null)
        {
            return;
        }
        try
        {
            if (!lookAttached)
            {
                lookAttached = true;
                look.Attach(this);
            }
            float dt = (UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime) * Speed;
            look.Tick(this, dt);
        }
        catch (Exception e)
        {
            Engine.ReportException(this, e);
        }
    }

    private struct Parameter
    {
        public AnimatorParameterType Type;
        public bool Bool;
        public float Float;
        public int Int;
    }
}
