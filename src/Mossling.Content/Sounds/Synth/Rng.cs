using System.Runtime.CompilerServices;

namespace Mossling.Content.Sounds.Synth;

/// <summary>
/// A small seeded generator (xorshift64*) so every render of a recipe gives the same samples.
/// A value type passed by ref: no allocation, and each voice or layer owns its own stream.
/// </summary>
public struct Rng
{
    private ulong state;

    public Rng(ulong seed)
    {
        state = Scramble(seed + 0x9E3779B97F4A7C15UL);
        if (state == 0)
        {
            state = 0x9E3779B97F4A7C15UL;
        }
    }

    /// <summary>A generator seeded from a name; stable across processes (unlike string hash codes).</summary>
    public static Rng FromName(string name) => new(StableHash(name));

    /// <summary>FNV-1a over the UTF-16 code units.</summary>
    public static ulong StableHash(string text)
    {
        ulong h = 0xCBF29CE484222325UL;
        foreach (char c in text)
        {
            h = (h ^ c) * 0x100000001B3UL;
        }
        return h;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ulong NextULong()
    {
        state ^= state >> 12;
        state ^= state << 25;
        state ^= state >> 27;
        return state * 0x2545F4914F6CDD1DUL;
    }

    /// <summary>Uniform in [0, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Unit() => (NextULong() >> 40) * (1f / 16777216f);

    /// <summary>Uniform in [-1, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Bipolar() => ((long)(NextULong() >> 40) - 8388608) * (1f / 8388608f);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Range(float low, float high) => low + (high - low) * Unit();

    /// <summary>Uniform in [0, count).</summary>
    public int Below(int count) => (int)((NextULong() >> 33) % (ulong)count);

    /// <summary>Roughly normal with unit spread (sum of three uniforms), bounded to ±3.</summary>
    public float Normalish() => (Bipolar() + Bipolar() + Bipolar());

    private static ulong Scramble(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
