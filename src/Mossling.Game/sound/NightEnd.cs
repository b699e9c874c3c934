using Mossling.Engine;

namespace Mossling.Game;

/// <summary>
/// The grown-ups' gentle end to the night, one per game, kept across scene loads: a fade of every
/// sound to silence over the countdown's last minutes, and a ceiling on the master volume. It owns
/// the master gain: the ceiling times the fade, written only when it changes. Both start off, so
/// a countdown then ends exactly as it always has.
/// </summary>
public sealed class NightEnd : Component
{
    public const string TagName = "NightEnd";

    /// <summary>How long a rise takes from silence to full (a countdown stopped mid-fade, a ceiling lifted), so sound never jumps back.</summary>
    public const float RiseSeconds = 1.5f;

    /// <summary>Fade lengths offered, in minutes; 0 is off.</summary>
    public static readonly int[] FadeChoices = [0, 1, 5];

    /// <summary>Ceilings offered, in percent of full; 100 is off.</summary>
    public static readonly int[] LimitChoices = [100, 75, 50];

    /// <summary>The countdown being faded out: the one last started.</summary>
    public Timer? Counting;

    private float applied = -1f;

    public int FadeMinutes { get; private set; }

    public int LimitPercent { get; private set; } = 100;

    /// <summary>The gain last handed to the master volume.</summary>
    public float Gain => applied;

    /// <summary>This game's night end, made (and kept across scene loads) on first need.</summary>
    public static NightEnd For(Mossling.Engine.Engine engine)
    {
        if (engine.FindWithTag(TagName)?.GetComponent<NightEnd>() is NightEnd found)
        {
            return found;
        }
        var go = new GameObject(TagName) { Tag = TagName };
        GameObject.DontDestroyOnLoad(go);
        return go.AddComponent(new NightEnd());
    }

    protected override void Awake()
    {
        // A stored value the menu does not offer (an older build, a hand edit) reads as off.
        FadeMinutes = Offered(FadeChoices, Engine.Prefs.GetInt(PrefKeys.NightFadeMinutes, 0), 0);
        LimitPercent = Offered(LimitChoices, Engine.Prefs.GetInt(PrefKeys.NightVolumeLimit, 100), 100);
        Apply();
    }

    protected override void LateUpdate() => Apply();

    public void SetFade(int minutes)
    {
        FadeMinutes = Offered(FadeChoices, minutes, 0);
        Engine.Prefs.SetInt(PrefKeys.NightFadeMinutes, FadeMinutes);
        Apply();
    }

    public void SetLimit(int percent)
    {
        LimitPercent = Offered(LimitChoices, percent, 100);
        Engine.Prefs.SetInt(PrefKeys.NightVolumeLimit, LimitPercent);
        Apply();
    }

    /// <summary>
    /// The fade's share of full sound with <paramref name="secondsLeft"/> to go: 1 before the fade
    /// begins, 0 at the end, easing in and out so neither edge of the ramp is heard as a step.
    /// </summary>
    public static float FadeAt(float secondsLeft, int minutes)
    {
        if (minutes <= 0)
        {
            return 1f;
        }
        float x = Math.Clamp(secondsLeft / (minutes * 60f), 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    /// <summary>
    /// Writes the master gain: the ceiling times the fade, 0 from the countdown's last tick on.
    /// Falls follow at once (the fade is already smooth, a lowered ceiling must hold); rises ease.
    /// </summary>
    public void Apply()
    {
        float fade = Counting is { activated: true } timer ? FadeAt(timer.SecondsToEnd, FadeMinutes) : 1f;
        float target = LimitPercent / 100f * fade;
        float gain = applied < 0f || target <= applied ? target : MathF.Min(target, applied + Time.UnscaledDeltaTime / RiseSeconds);
        if (gain != applied)
        {
            applied = gain;
            Engine.Audio.MasterVolume = gain;
        }
    }

    private static int Offered(int[] choices, int value, int off) => Array.IndexOf(choices, value) >= 0 ? value : off;
}
