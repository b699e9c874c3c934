/*
 * Reshapes a tween's linear progress into eased progress. Tween.Evaluate works out how far the
 * current loop has run, passes that with its chosen Ease to Easing.Evaluate, and hands the result
 * to Apply. The curves keep no state, so the same progress gives the same value whatever the frame
 * length.
 */
namespace Mossling.Engine.Tweening;

/// <summary>How a tween's progress maps to its value over time.</summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InCirc,
    OutCirc,
    InOutCirc,
    OutBack,
    OutElastic,
    OutBounce,
}

/// <summary>Curves from progress 0..1 to eased progress; every curve is exactly 0 at 0 and 1 at 1.</summary>
public static class Easing
{
    private const float BackOvershoot = 1.70158f;
    private const float ElasticPeriod = 2f * MathF.PI / 3f;

    public static float Evaluate(Ease ease, float t)
    {
        // Both ends return before the switch because a formula may miss them: OutElastic would
        // give about 1.0005 at 1. It also keeps the square roots below from negative arguments.
        if (t <= 0f)
        {
            return 0f;
        }
        if (t >= 1f)
        {
            return 1f;
        }
        switch (ease)
        {
            case Ease.InSine:
                return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine:
                return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine:
                return (1f - MathF.Cos(MathF.PI * t)) / 2f;
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad:
                // The second half mirrors the first: at 0.75 the squared term is 0.5, so the
                // result is 1 - 0.25 / 2 = 0.875.
                return t < 0.5f ? 2f * t * t : 1f - Square(-2f * t + 2f) / 2f;
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
                return 1f - Cube(1f - t);
            case Ease.InOutCubic:
                return t < 0.5f ? 4f * t * t * t : 1f - Cube(-2f * t + 2f) / 2f;
            case Ease.InCirc:
                return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc:
                return MathF.Sqrt(1f - Square(t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - Square(2f * t))) / 2f
                    : (MathF.Sqrt(1f - Square(-2f * t + 2f)) + 1f) / 2f;
            case Ease.OutBack:
                // Passes 1 before settling, about 1.088 at t = 0.5, so Apply must cope with values
                // above 1.
                return 1f + (BackOvershoot + 1f) * Cube(t - 1f) + BackOvershoot * Square(t - 1f);
            case Ease.OutElastic:
                return MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * ElasticPeriod) + 1f;
            case Ease.OutBounce:
                return Bounce(t);
            // Linear has no case of its own and lands here, as does an undefined enum value.
            default:
                return t;
        }
    }

    private static float Square(float x) => x * x;

    private static float Cube(float x) => x * x * x;

    /// <summary>
    /// Four parabolas that meet at 1, with low points of 0.75, 0.9375 and 0.984375 after the first.
    /// At t = 2/d the third gives 7.5625 * (0.25/2.75)^2 + 0.9375 = 1, so changing one constant
    /// breaks the joins.
    /// </summary>
    private static float Bounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
        {
            return n * t * t;
        }
        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
