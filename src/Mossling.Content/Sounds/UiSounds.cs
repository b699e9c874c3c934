using Mossling.Engine.Audio;
using Mossling.Engine.Resources;

namespace Mossling.Content.Sounds;

/// <summary>
/// The interface sounds, numbered as the game plays them: 0 a reward, 2 back, 3 success,
/// 5 not enough, 7 a reveal; 1, 4 and 6 are quiet clicks. All are soft sine bells and ticks
/// with slow attacks, well below full scale, so nothing startles a sleepy child.
/// </summary>
public static class UiSounds
{
    public const int Count = 8;
    public const int SampleRate = 44100;

    public static string Path(int number) => "Sounds/UI/" + number.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static void Register(ResourceRegistry resources)
    {
        for (int n = 0; n < Count; n++)
        {
            int number = n;
            string path = Path(number);
            resources.Register(path, () => AudioClip.FromSamples(path, Render(number), SampleRate, 1));
        }
    }

    /// <summary>The samples of sound <paramref name="number"/> at <see cref="SampleRate"/>.</summary>
    public static float[] Render(int number) => number switch
    {
        // A quick rising sparkle, C6 E6 G6 C7, that rings out.
        0 => Bells(1.5f, 0.5f, (1046.5f, 0.00f, 0.8f), (1318.5f, 0.08f, 0.75f), (1568.0f, 0.16f, 0.7f), (2093.0f, 0.26f, 0.6f)),
        // Back: two gentle notes falling, G5 to C5.
        2 => Bells(0.8f, 0.4f, (783.99f, 0.00f, 0.8f), (523.25f, 0.11f, 0.9f)),
        // Success: a warm rising third and fifth, C5 E5 then G5 over both.
        3 => Bells(1.3f, 0.5f, (523.25f, 0.00f, 0.8f), (659.26f, 0.09f, 0.8f), (783.99f, 0.20f, 0.9f)),
        // Not enough: a soft low pair, A4 to F4, quieter than the rest.
        5 => Bells(0.8f, 0.3f, (440.0f, 0.00f, 0.8f), (349.23f, 0.14f, 0.9f)),
        // Reveal: a slow shimmer up to a high bell.
        7 => Bells(2.0f, 0.5f, (659.26f, 0.00f, 0.5f), (880.0f, 0.12f, 0.55f), (1108.7f, 0.24f, 0.6f), (1318.5f, 0.36f, 0.65f), (1760.0f, 0.50f, 0.8f)),
        4 => Tick(1174.7f),
        6 => Tick(659.26f),
        _ => Tick(880.0f),
    };

    private static float[] Bells(float seconds, float peak, params (float Frequency, float Start, float Gain)[] notes)
    {
        float[] samples = new float[(int)(seconds * SampleRate)];
        foreach ((float frequency, float start, float gain) in notes)
        {
            AddBell(samples, frequency, start, gain, decay: 0.55f);
        }
        Normalise(samples, peak);
        FadeTail(samples, 0.15f);
        return samples;
    }

    /// <summary>A short, quiet wooden tick: a damped sine with a little octave.</summary>
    private static float[] Tick(float frequency)
    {
        float[] samples = new float[(int)(0.09f * SampleRate)];
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)SampleRate;
            float attack = MathF.Min(1f, t / 0.003f);
            float body = MathF.Exp(-t / 0.018f);
            samples[i] = attack * body * (MathF.Sin(2f * MathF.PI * frequency * t) + 0.25f * MathF.Sin(4f * MathF.PI * frequency * t));
        }
        Normalise(samples, 0.22f);
        FadeTail(samples, 0.02f);
        return samples;
    }

    private static void AddBell(float[] buffer, float frequency, float start, float gain, float decay)
    {
        int first = (int)(start * SampleRate);
        for (int i = first; i < buffer.Length; i++)
        {
            float t = (i - first) / (float)SampleRate;
            float attack = MathF.Min(1f, t / 0.01f);
            float v = MathF.Exp(-t / decay) * MathF.Sin(2f * MathF.PI * frequency * t)
                + 0.22f * MathF.Exp(-t / (decay * 0.5f)) * MathF.Sin(4f * MathF.PI * frequency * t);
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

    private static void FadeTail(float[] buffer, float seconds)
    {
        int n = Math.Min(buffer.Length, (int)(seconds * SampleRate));
        for (int i = 0; i < n; i++)
        {
            buffer[buffer.Length - 1 - i] *= i / (float)n;
        }
    }
}
