/*
 * Pins down what callers may rely on in the seeded random source: repeatable sequences, integer
 * ranges that leave out their maximum, and real ranges that stay within both ends. Fixed seeds
 * make each run draw the same values, so a failure can be repeated.
 */
using Xunit;

namespace Mossling.Engine.Tests.Core;

public sealed class GameRandomTests
{
    [Fact]
    public void TheSameSeedRepeatsTheSameSequence()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var other = new GameRandom(43);

        float[] first = Draw(a);
        Assert.Equal(first, Draw(b));
        Assert.NotEqual(first, Draw(other));

        // After 16 draws the generator is well into its sequence; reseeding has to take it back to
        // the start.
        a.Reseed(42);
        Assert.Equal(first, Draw(a));
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-5, 5)]
    [InlineData(10, 11)]
    public void IntegerRangesReachEveryValueButTheMaximum(int min, int max)
    {
        var random = new GameRandom(7);
        var seen = new HashSet<int>();

        for (int i = 0; i < 5000; i++)
        {
            seen.Add(random.Range(min, max));
        }

        // Fails on a missing value as well as on an extra one such as the maximum: -5 to 5 must
        // give exactly the ten values -5 to 4.
        Assert.Equal(Enumerable.Range(min, max - min), seen.Order());
    }

    [Theory]
    [InlineData(4, 4)]
    [InlineData(4, 2)]
    public void AnEmptyIntegerRangeGivesItsMinimum(int min, int max) => Assert.Equal(min, new GameRandom(1).Range(min, max));

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-2.5f, 2.5f)]
    [InlineData(3f, 3f)]
    [InlineData(1f, 1.0000001f)]
    [InlineData(10f, -10f)]
    public void RealRangesStayWithinBothEnds(float min, float max)
    {
        var random = new GameRandom(11);
        // The ends may come in reverse order: 10 and -10 are checked as -10 to 10.
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);

        for (int i = 0; i < 5000; i++)
        {
            float v = random.Range(min, max);
            Assert.InRange(v, lo, hi);
        }
        Assert.InRange(random.Value, 0f, 1f);
    }

    private static float[] Draw(GameRandom random)
    {
        var values = new float[16];
        for (int i = 0; i < values.Length; i++)
        {
            // Alternates the integer and real overloads, so the comparison covers both drawing
            // from one sequence.
            values[i] = i % 2 == 0 ? random.Range(0, 1000) : random.Range(0f, 1f);
        }
        return values;
    }
}
