/*
 * Turns audio samples into filtered ones, one at a time or over a whole span in place, with three
 * small filters of rising flexibility. Each works out its coefficients from a cutoff and the
 * sample rate first, then carries its memory from sample to sample, so one filter serves one
 * continuous signal, fed in order. They are mutable structs: a copy goes on with its own separate
 * memory, and a call through a readonly field changes only a temporary copy.
 */
using System.Runtime.CompilerServices;

namespace Mossling.Content.Sounds.Synth;

/// <summary>A one-pole low-pass (6 dB per octave); its high-pass is the input minus the low-pass.</summary>
public struct OnePole
{
    private float a;
    private float z;

    public OnePole(float cutoffHz, int sampleRate) : this() => SetCutoff(cutoffHz, sampleRate);

    /// <summary>
    /// The coefficient is the share of the gap to the input closed per sample: 1000 Hz at 22050
    /// gives 1 - exp(-0.285), about 0.25. The memory is left alone, so the cutoff can change
    /// mid-signal.
    /// </summary>
    public void SetCutoff(float cutoffHz, int sampleRate) =>
        a = 1f - MathF.Exp(-2f * MathF.PI * Math.Clamp(cutoffHz, 1f, sampleRate * 0.45f) / sampleRate);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float LowPass(float x)
    {
        z += a * (x - z);
        return z;
    }

    /// <summary>
    /// Advances the same memory as LowPass, so calling both for one sample would step the filter
    /// twice.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float HighPass(float x) => x - LowPass(x);

    public void LowPassInPlace(Span<float> samples)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            z += a * (samples[i] - z);
            samples[i] = z;
        }
    }

    public void HighPassInPlace(Span<float> samples)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            z += a * (samples[i] - z);
            // The slot still holds the input here, so subtracting the updated low-pass leaves the
            // high part.
            samples[i] -= z;
        }
    }
}

/// <summary>A second-order section (transposed direct form II) with the usual cookbook designs.</summary>
public struct Biquad
{
    private float b0, b1, b2, a1, a2;
    private float z1, z2;

    public static Biquad LowPass(float hz, float q, int sampleRate)
    {
        (double cos, double alpha) = Angles(hz, q, sampleRate);
        return Normalised((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public static Biquad HighPass(float hz, float q, int sampleRate)
    {
        (double cos, double alpha) = Angles(hz, q, sampleRate);
        return Normalised((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>Band-pass with 0 dB at the centre.</summary>
    public static Biquad BandPass(float hz, float q, int sampleRate)
    {
        (double cos, double alpha) = Angles(hz, q, sampleRate);
        return Normalised(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>
    /// Frequencies well below hz keep their level and those well above gain gainDb. Dividing by 40
    /// makes a the square root of the linear gain: +6 dB gives a of about 1.41 and a top gain of a
    /// * a, about 2. At 0 dB both coefficient sets match and the signal passes unchanged.
    /// </summary>
    public static Biquad HighShelf(float hz, float q, float gainDb, int sampleRate)
    {
        double a = Math.Pow(10, gainDb / 40.0);
        (double cos, double alpha) = Angles(hz, q, sampleRate);
        double s = 2 * Math.Sqrt(a) * alpha;
        return Normalised(
            a * ((a + 1) + (a - 1) * cos + s),
            -2 * a * ((a - 1) + (a + 1) * cos),
            a * ((a + 1) + (a - 1) * cos - s),
            (a + 1) - (a - 1) * cos + s,
            2 * ((a - 1) - (a + 1) * cos),
            (a + 1) - (a - 1) * cos - s);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Process(float x)
    {
        float y = b0 * x + z1;
        // z1 must take the old z2 before the next line overwrites it.
        z1 = b1 * x - a1 * y + z2;
        z2 = b2 * x - a2 * y;
        return y;
    }

    public void ProcessInPlace(Span<float> samples)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            float x = samples[i];
            float y = b0 * x + z1;
            z1 = b1 * x - a1 * y + z2;
            z2 = b2 * x - a2 * y;
            samples[i] = y;
        }
    }

    private static (double Cos, double Alpha) Angles(float hz, float q, int sampleRate)
    {
        // The clamp keeps w between 0 and 0.9 pi, where the sine is positive; with q above zero,
        // alpha is too, and the divisor 1 + alpha cannot reach zero.
        double w = 2 * Math.PI * Math.Clamp(hz, 1f, sampleRate * 0.45f) / sampleRate;
        return (Math.Cos(w), Math.Sin(w) / (2 * q));
    }

    /// <summary>
    /// Dividing by a0 here spares Process that division; z1 and z2 start at zero, as silence.
    /// </summary>
    private static Biquad Normalised(double b0, double b1, double b2, double a0, double a1, double a2) => new()
    {
        b0 = (float)(b0 / a0),
        b1 = (float)(b1 / a0),
        b2 = (float)(b2 / a0),
        a1 = (float)(a1 / a0),
        a2 = (float)(a2 / a0),
    };
}

/// <summary>
/// A state-variable filter (trapezoidal, after Simper) that stays stable while its cutoff moves,
/// for wind and waves whose colour follows a slow envelope. Set the cutoff every block, not every sample.
/// </summary>
public struct Svf
{
    private float k, a1, a2, a3;
    private float ic1, ic2;

    public Svf(float hz, float q, int sampleRate) : this() => Set(hz, q, sampleRate);

    public void Set(float hz, float q, int sampleRate)
    {
        // The tangent grows without bound towards half the sample rate; the clamp holds g to about
        // 6.3. Only coefficients change here, so the sound continues across a new cutoff.
        float g = MathF.Tan(MathF.PI * Math.Clamp(hz, 5f, sampleRate * 0.45f) / sampleRate);
        k = 1f / q;
        a1 = 1f / (1f + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float LowPass(float x)
    {
        Step(x, out _, out float low);
        return low;
    }

    /// <summary>Band-pass with unit gain at the centre.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float BandPass(float x)
    {
        Step(x, out float band, out _);
        return band * k;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float HighPass(float x)
    {
        Step(x, out float band, out float low);
        // Low, high and k times band add up to the input.
        return x - k * band - low;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Step(float x, out float band, out float low)
    {
        float v3 = x - ic2;
        float v1 = a1 * ic1 + a2 * v3;
        float v2 = ic2 + a2 * ic1 + a3 * v3;
        // Both outputs are computed from the old state before either integrator moves on.
        ic1 = 2f * v1 - ic1;
        ic2 = 2f * v2 - ic2;
        band = v1;
        low = v2;
    }
}
