/*
 * Checks the easing curves by sampling Easing.Evaluate. One test runs over all values of Ease and
 * covers the ends, input outside 0 to 1, and jumps; the others compare chosen curves with known
 * values, with their mirror images, or with the range they should keep to or leave.
 */
using Mossling.Engine.Tweening;
using Xunit;

namespace Mossling.Engine.Tests.Tweening;

public sealed class EasingTests
{
    /// <summary>
    /// Read from the enum itself, so a newly added ease is tested without a change here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (Ease e in Enum.GetValues<Ease>())
        {
            data.Add(e);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtZeroEndsAtOneAndHasNoJumps(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Times before the start and after the end are held at the end values, even for curves
        // that overshoot in between.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        // A wrong constant in a piecewise curve shows as a jump between neighbouring samples.
        float previous = 0f;
        // The limit of 0.05 leaves little room for the steepest correct curve: the last step of
        // InCirc, from 0.999 to 1, rises by about 0.0447. Fewer samples or a tighter limit would
        // fail it.
        for (int i = 1; i <= 1000; i++)
        {
            float v = Easing.Evaluate(ease, i / 1000f);
            Assert.True(MathF.Abs(v - previous) < 0.05f, $"{ease} jumps from {previous} to {v} at {i / 1000f}");
            previous = v;
        }
    }

    /// <summary>
    /// The InOut values come from half-size In and Out curves. InOutQuad at 0.25 is half of InQuad
    /// at 0.5, so 0.125, and at 0.75 it is 1 - 0.125 = 0.875.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InCirc, 0.5f, 0.13397460f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.InOutCirc, 0.25f, 0.0669873f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    public void EaseHasTheCurvesValueAtChosenPoints(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    [Theory]
    [InlineData(Ease.InSine)]
    [InlineData(Ease.InQuad)]
    [InlineData(Ease.InCubic)]
    [InlineData(Ease.InCirc)]
    public void InEasesStartSlowAndOutEasesStartFast(Ease inEase)
    {
        // "InQuad" loses its first two letters and becomes "OutQuad". Enum.Parse throws if an ease
        // has no such partner.
        Ease outEase = Enum.Parse<Ease>("Out" + inEase.ToString()[2..]);
        // Runs from 0.1 to 0.9 only, because at 0 and 1 both curves equal t and the strict
        // comparisons would fail.
        for (int i = 1; i < 10; i++)
        {
            float t = i / 10f;
            Assert.True(Easing.Evaluate(inEase, t) < t, $"{inEase} at {t}");
            Assert.True(Easing.Evaluate(outEase, t) > t, $"{outEase} at {t}");
            // In and out are mirror images of each other.
            Assert.Equal(1f - Easing.Evaluate(inEase, 1f - t), Easing.Evaluate(outEase, t), 5);
        }
    }

    [Theory]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.OutElastic)]
    public void OvershootingEasesGoPastTheEnd(Ease ease)
    {
        float max = 0f;
        for (int i = 0; i <= 100; i++)
        {
            max = MathF.Max(max, Easing.Evaluate(ease, i / 100f));
        }
        // The margin of 0.05 keeps a rounding error near the end from passing as an overshoot.
        Assert.True(max > 1.05f, $"{ease} peaks at {max}");
    }

    /// <summary>
    /// The bounce touches 1 between its arcs. InRange includes both bounds, so touching passes, but
    /// rising even slightly above 1 fails.
    /// </summary>
    [Fact]
    public void OutBounceStaysWithinZeroAndOne()
    {
        for (int i = 0; i <= 1000; i++)
        {
            float v = Easing.Evaluate(Ease.OutBounce, i / 1000f);
            Assert.InRange(v, 0f, 1f);
        }
    }
}
