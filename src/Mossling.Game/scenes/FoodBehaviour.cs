using System.Numerics;
using Mossling.Engine;
using Mossling.Engine.Tweening;

namespace Mossling.Game;

/// <summary>
/// The food as it lies on a dish, waiting for the creature it lures. Every 3 s it gives a little
/// shake, so a child sees it can be tapped: it swells to 1.2 times its size in 0.5 s, wobbles 10°
/// (vibrato 7) for 1 s from 0.3 s on, and shrinks back in 0.5 s from 1 s on. The tap itself is
/// handled by <see cref="AnimalManager"/>, which opens the mystery-creature window with
/// <see cref="mysteryCreature"/>.
/// </summary>
public sealed class FoodBehaviour : Component
{
    public const float RestSeconds = 3f;
    public const float GrowSeconds = 0.5f;
    public const float Swell = 1.2f;
    public const float WobbleStart = 0.3f;
    public const float WobbleSeconds = 1f;
    public const float WobbleDegrees = 10f;
    public const int WobbleVibrato = 7;
    public const float ShrinkStart = 1f;

    /// <summary>The creature this food lures.</summary>
    public MysteryCreatureSO? mysteryCreature;

    /// <summary>The object's local x scale when it started.</summary>
    public float initialScale;

    private Vector3 restAngles;

    // Seconds since the current shake began; the first shake comes after a rest.
    private float sinceShake = -RestSeconds;

    protected override void Start()
    {
        initialScale = Transform.LocalScale.X;
        restAngles = Transform.LocalEulerAngles;
    }

    // Worked out from the time each frame rather than with tweens, so a food that shakes all
    // night allocates nothing.
    protected override void Update()
    {
        sinceShake += Time.DeltaTime;
        if (sinceShake >= RestSeconds)
        {
            // Each pass rests 3 s while the previous shake plays out, as one pass restarting the next.
            sinceShake -= RestSeconds;
        }
        float s = sinceShake;
        if (s < 0f)
        {
            return;
        }
        Transform.LocalScale = new Vector3(ScaleAt(s));
        Transform.LocalEulerAngles = restAngles + new Vector3(WobbleDegrees) * WobbleAt(s);
    }

    private float ScaleAt(float s)
    {
        float swollen = Swell * initialScale;
        if (s < GrowSeconds)
        {
            return initialScale + (swollen - initialScale) * Easing.Evaluate(Ease.OutQuad, s / GrowSeconds);
        }
        if (s < ShrinkStart)
        {
            return swollen;
        }
        if (s < ShrinkStart + GrowSeconds)
        {
            return swollen + (initialScale - swollen) * Easing.Evaluate(Ease.OutQuad, (s - ShrinkStart) / GrowSeconds);
        }
        return initialScale;
    }

    /// <summary>A punch that decays to rest: the fraction of the full wobble at time <paramref name="s"/>.</summary>
    private static float WobbleAt(float s)
    {
        float p = (s - WobbleStart) / WobbleSeconds;
        if (p <= 0f || p >= 1f)
        {
            return 0f;
        }
        return (1f - p) * MathF.Sin(MathF.PI * WobbleVibrato * p);
    }
}
