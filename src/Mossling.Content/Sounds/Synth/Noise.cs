using System.Runtime.CompilerServices;

namespace Mossling.Content.Sounds.Synth;

/// <summary>Pink noise (-3 dB per octave) by Paul Kellet's weighted sum of leaky integrators.</summary>
public struct PinkNoise
{
    private float b0, b1, b2, b3, b4, b5, b6;

    /// <summary>The next sample, about unit peak and 0.2 RMS.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next(ref Rng rng)
    {
        float white = rng.Bipolar();
        b0 = 0.99886f * b0 + white * 0.0555179f;
        b1 = 0.99332f * b1 + white * 0.0750759f;
        b2 = 0.96900f * b2 + white * 0.1538520f;
        b3 = 0.86650f * b3 + white * 0.3104856f;
        b4 = 0.55000f * b4 + white * 0.5329522f;
        b5 = -0.7616f * b5 - white * 0.0168980f;
        float pink = b0 + b1 + b2 + b3 + b4 + b5 + b6 + white * 0.5362f;
        b6 = white * 0.115926f;
        return pink * 0.11f;
    }
}

/// <summary>Brown (red) noise, -6 dB per octave: white noise through a leaky integrator.</summary>
public struct BrownNoise
{
    private float level;

    /// <summary>The next sample, about 0.2 RMS; the leak keeps it from drifting off centre.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next(ref Rng rng)
    {
        level = (level + 0.02f * rng.Bipolar()) * 0.9985f;
        return level * 2.4f;
    }
}

/// <summary>Fills spans with noise; each call continues the generator it is given.</summary>
public static class Noise
{
    public static void AddWhite(Span<float> target, ref Rng rng, float gain)
    {
        for (int i = 0; i < target.Length; i++)
        {
            target[i] += gain * rng.Bipolar();
        }
    }

    public static void AddPink(Span<float> target, ref Rng rng, ref PinkNoise pink, float gain)
    {
        for (int i = 0; i < target.Length; i++)
        {
            target[i] += gain * pink.Next(ref rng);
        }
    }

    public static void AddBrown(Span<float> target, ref Rng rng, ref BrownNoise brown, float gain)
    {
        for (int i = 0; i < target.Length; i++)
        {
            target[i] += gain * brown.Next(ref rng);
        }
    }
}
