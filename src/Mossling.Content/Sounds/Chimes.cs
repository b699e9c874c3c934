namespace Mossling.Content.Sounds;

/// <summary>Soft bell tones: a few sine partials with slow attacks and long, gentle decays.</summary>
public static class Chimes
{
    public const int SampleRate = 44100;

    /// <summary>Peak of the finished sound, about -3 dBFS, so nothing clips or startles.</summary>
    private const float Peak = 0.7f;

    /// <summary>A rising three-note music-box figure (E5, G5, C6) that rings out over about 2.4 s.</summary>
    public static float[] SplashChime(int sampleRate)
    {
        float seconds = 2.6f;
        float[] samples = new float[(int)(seconds * sampleRate)];
        AddBell(samples, sampleRate, 659.26f, 0.00f, 1.0f);
        AddBell(samples, sampleRate, 783.99f, 0.28f, 0.9f);
        AddBell(samples, sampleRate, 1046.50f, 0.56f, 0.85f);
        Normalise(samples, Peak);
        FadeTail(samples, sampleRate, 0.25f);
        return samples;
    }

    private static void AddBell(float[] buffer, int sampleRate, float frequency, float start, float gain)
    {
        int first = (int)(start * sampleRate);
        // Partials of a soft bell: fundamental, octave and a quiet twelfth.
        ReadOnlySpan<float> ratios = [1f, 2f, 3f];
        ReadOnlySpan<float> levels = [1f, 0.28f, 0.08f];
        ReadOnlySpan<float> decays = [1.6f, 0.9f, 0.5f];
        for (int i = first; i < buffer.Length; i++)
        {
            float t = (i - first) / (float)sampleRate;
            float attack = MathF.Min(1f, t / 0.012f);
            float v = 0f;
            for (int p = 0; p < ratios.Length; p++)
            {
                v += levels[p] * MathF.Exp(-t / decays[p]) * MathF.Sin(2f * MathF.PI * frequency * ratios[p] * t);
            }
            buffer[i] += gain * attack * v;
        }
    }

    private static void Normalise(float[] buffer, float peak)
    {
        float max = 0f;
        foreach (float s in buffer)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }
        if (max <= 0f)
        {
            return;
        }
        float k = peak / max;
        for (int i = 0; i < buffer.Length; i++)
        {
            buffer[i] *= k;
        }
    }

    private static void FadeTail(float[] buffer, int sampleRate, float seconds)
    {
        int n = Math.Min(buffer.Length, (int)(seconds * sampleRate));
        for (int i = 0; i < n; i++)
        {
            buffer[buffer.Length - 1 - i] *= i / (float)n;
        }
    }
}
