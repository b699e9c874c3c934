using Mossling.Content.Sounds.Synth;

namespace Mossling.Content.Sounds;

/// <summary>Soft bell tones from the synthesiser: slow attacks, long gentle decays, a little room.</summary>
public static class Chimes
{
    public const int SampleRate = SynthInfo.SampleRate;

    /// <summary>Peak of the finished sound, about -3 dBFS, so nothing clips or startles.</summary>
    private const float Peak = 0.7f;

    private static readonly MusicBox Box = new() { Decay = 1.6f, Brightness = 0.9f, Ring = 2.4f, AttackSeconds = 0.012f };

    /// <summary>A rising three-note music-box figure (E5, G5, C6) that rings out over about 2.4 s.</summary>
    public static float[] SplashChime(int sampleRate)
    {
        int frames = (int)(2.6f * sampleRate);
        float[] samples = new float[frames];
        ReadOnlySpan<(double Hz, float Start, float Gain)> notes = [(659.26, 0.00f, 1.0f), (783.99, 0.28f, 0.9f), (1046.50, 0.56f, 0.85f)];
        foreach ((double hz, float start, float gain) in notes)
        {
            Box.Play(samples.AsSpan((int)(start * sampleRate)), (int)(0.5f * sampleRate), hz, gain, sampleRate);
        }
        return Finish(samples, sampleRate, Peak, 0.25f, 0.18f);
    }

    /// <summary>The fairy's twinkle: five high music-box notes falling softly (C7 down to E6), about 2 s.</summary>
    public static float[] FairyTwinkle(int sampleRate)
    {
        int frames = (int)(2.2f * sampleRate);
        float[] samples = new float[frames];
        ReadOnlySpan<(double Hz, float Start, float Gain)> notes =
            [(2093.00, 0.00f, 0.8f), (1760.00, 0.12f, 0.75f), (1567.98, 0.24f, 0.7f), (1318.51, 0.36f, 0.7f), (1567.98, 0.62f, 0.6f)];
        foreach ((double hz, float start, float gain) in notes)
        {
            Box.Play(samples.AsSpan((int)(start * sampleRate)), (int)(0.3f * sampleRate), hz, gain, sampleRate);
        }
        // Quieter than the splash: she passes by, she does not announce herself.
        return Finish(samples, sampleRate, 0.45f, 0.3f, 0.25f);
    }

    /// <summary>A mono signal through a small room (both sides fed the same, averaged back), scaled to a peak, its end faded.</summary>
    internal static float[] Finish(float[] samples, int sampleRate, float peak, float fadeSeconds, float roomWet)
    {
        if (roomWet > 0f)
        {
            float[] right = (float[])samples.Clone();
            new Reverb(sampleRate, 0.8f, 1.1f, 6000f).Process(samples, right, 1f, roomWet);
            for (int i = 0; i < samples.Length; i++)
            {
                samples[i] = 0.5f * (samples[i] + right[i]);
            }
        }
        float max = Levels.Peak(samples);
        if (max > 0f)
        {
            float k = peak / max;
            for (int i = 0; i < samples.Length; i++)
            {
                samples[i] *= k;
            }
        }
        Mix.Fade(samples, 0f, fadeSeconds, sampleRate);
        return samples;
    }
}
