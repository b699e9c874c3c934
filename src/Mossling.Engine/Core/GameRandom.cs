namespace Mossling.Engine;

/// <summary>
/// Seedable random source. Integer ranges exclude the maximum; real ranges include it,
/// which is what game code written against such engines expects.
/// </summary>
public sealed class GameRandom
{
    private Random random;

    public GameRandom(int? seed = null) => random = seed is int s ? new Random(s) : new Random();

    public void Reseed(int seed) => random = new Random(seed);

    /// <summary>An integer in [min, max); returns min when max is not above min.</summary>
    public int Range(int min, int max) => max <= min ? min : random.Next(min, max);

    /// <summary>A real number in [min, max], both ends reachable.</summary>
    public float Range(float min, float max)
    {
        // NextDouble never returns 1, so scale over 2^53 buckets that include the top end.
        double unit = (random.NextInt64(0, (1L << 53) + 1)) / (double)(1L << 53);
        return (float)(min + (max - min) * unit);
    }

    /// <summary>A real number in [0, 1].</summary>
    public float Value => Range(0f, 1f);
}
