using System.Runtime.CompilerServices;

namespace Mossling.Content.Sounds.Synth;

/// <summary>
/// Decaying sine partials made by a rotating phasor (one complex multiply a sample, no sine calls),
/// the building block of the bell, music-box and soft-triangle tones.
/// </summary>
public static class Partials
{
    /// <summary>Below this amplitude a partial is inaudible under everything else and rendering stops.</summary>
    private const double Floor = 3e-5;

    /// <summary>
    /// Adds amp·e^(-t/τ)·sin(2πft + phase) into <paramref name="target"/> from its first sample, with a
    /// raised-cosine attack over <paramref name="attackFrames"/> and a linear fade over the last
    /// <paramref name="fadeFrames"/> of the span. <paramref name="tauSeconds"/> of infinity gives a steady tone.
    /// </summary>
    public static void Add(Span<float> target, double hz, double amp, double tauSeconds, int attackFrames, int fadeFrames, int sampleRate, double phase = 0)
    {
        if (amp <= 0 || hz <= 0 || hz >= sampleRate * 0.48)
        {
            return;
        }
        int n = target.Length;
        double r = 1;
        if (!double.IsPositiveInfinity(tauSeconds))
        {
            r = Math.Exp(-1.0 / (tauSeconds * sampleRate));
            // Stop where the partial has died away; a fade is then not needed.
            double audible = tauSeconds * Math.Log(amp / Floor) * sampleRate;
            if (audible < n)
            {
                n = Math.Max(0, (int)audible);
                fadeFrames = 0;
            }
        }
        double w = 2 * Math.PI * hz / sampleRate;
        double cr = r * Math.Cos(w);
        double ci = r * Math.Sin(w);
        double re = amp * Math.Cos(phase);
        double im = amp * Math.Sin(phase);
        attackFrames = Math.Min(attackFrames, n);
        fadeFrames = Math.Min(fadeFrames, n - attackFrames);
        int fadeStart = n - fadeFrames;
        int i = 0;
        for (; i < attackFrames; i++)
        {
            double env = 0.5 - 0.5 * Math.Cos(Math.PI * i / attackFrames);
            target[i] += (float)(im * env);
            (re, im) = (re * cr - im * ci, re * ci + im * cr);
        }
        if (fadeStart - i >= 8)
        {
            // Four phasors a sample apart, each stepped by c⁴: four independent chains instead of one
            // long dependent one, which is what bounds the speed of a single rotating phasor.
            (double r1, double i1) = (re * cr - im * ci, re * ci + im * cr);
            (double r2, double i2) = (r1 * cr - i1 * ci, r1 * ci + i1 * cr);
            (double r3, double i3) = (r2 * cr - i2 * ci, r2 * ci + i2 * cr);
            (double c2r, double c2i) = (cr * cr - ci * ci, 2 * cr * ci);
            (double c4r, double c4i) = (c2r * c2r - c2i * c2i, 2 * c2r * c2i);
            Span<float> main = target[i..fadeStart];
            int k = 0;
            for (; k + 3 < main.Length; k += 4)
            {
                main[k] += (float)im;
                main[k + 1] += (float)i1;
                main[k + 2] += (float)i2;
                main[k + 3] += (float)i3;
                (re, im) = (re * c4r - im * c4i, re * c4i + im * c4r);
                (r1, i1) = (r1 * c4r - i1 * c4i, r1 * c4i + i1 * c4r);
                (r2, i2) = (r2 * c4r - i2 * c4i, r2 * c4i + i2 * c4r);
                (r3, i3) = (r3 * c4r - i3 * c4i, r3 * c4i + i3 * c4r);
            }
            i += k;
        }
        for (; i < fadeStart; i++)
        {
            target[i] += (float)im;
            (re, im) = (re * cr - im * ci, re * ci + im * cr);
        }
        for (; i < n; i++)
        {
            target[i] += (float)(im * (n - i) / (double)fadeFrames);
            (re, im) = (re * cr - im * ci, re * ci + im * cr);
        }
    }
}

/// <summary>A band-limited sawtooth (polyBLEP corrected) for the pad's warm, buzzing core.</summary>
public struct SawOsc
{
    private float phase;
    private readonly float step;

    public SawOsc(double hz, int sampleRate, double startPhase)
    {
        phase = (float)(startPhase - Math.Floor(startPhase));
        step = (float)(hz / sampleRate);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        float p = phase;
        float dt = step;
        float v = 2f * p - 1f;
        if (p < dt)
        {
            float t = p / dt;
            v -= t + t - t * t - 1f;
        }
        else if (p > 1f - dt)
        {
            float t = (p - 1f) / dt;
            v -= t * t + t + t + 1f;
        }
        p += dt;
        phase = p >= 1f ? p - 1f : p;
        return v;
    }
}

/// <summary>A gate-driven attack, decay, sustain and release in seconds.</summary>
public readonly record struct Adsr(float Attack, float Decay, float Sustain, float Release)
{
    public int ReleaseFrames(int sampleRate) => Math.Max(1, (int)(Release * sampleRate));
}

/// <summary>
/// One note's envelope, stepped a sample at a time: an S-shaped attack, an exponential fall
/// to the sustain level, and a release that eases to exactly zero so no note ends with a click.
/// </summary>
public struct AdsrVoice
{
    private readonly int attackFrames;
    private readonly int gateFrames;
    private readonly int releaseFrames;
    private readonly float sustain;
    private readonly float decayCoef;
    private int frame;
    private float level;
    private float releaseFrom;

    public AdsrVoice(Adsr shape, int gateFrames, int sampleRate)
    {
        attackFrames = Math.Max(1, (int)(shape.Attack * sampleRate));
        this.gateFrames = Math.Max(1, gateFrames);
        releaseFrames = shape.ReleaseFrames(sampleRate);
        sustain = shape.Sustain;
        decayCoef = MathF.Exp(-1f / (Math.Max(0.001f, shape.Decay) * sampleRate));
        frame = 0;
        level = 0;
        releaseFrom = 0;
    }

    /// <summary>Frames until the release has ended.</summary>
    public int TotalFrames => gateFrames + releaseFrames;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        int f = frame++;
        if (f < gateFrames)
        {
            if (f < attackFrames)
            {
                // Smoothstep: as gentle as a raised cosine at both ends, without a cosine a sample.
                float a = f / (float)attackFrames;
                level = a * a * (3f - 2f * a);
            }
            else
            {
                level = sustain + (level - sustain) * decayCoef;
            }
            releaseFrom = level;
            return level;
        }
        int r = f - gateFrames;
        if (r >= releaseFrames)
        {
            return 0f;
        }
        float x = 1f - r / (float)releaseFrames;
        return releaseFrom * x * x;
    }
}
