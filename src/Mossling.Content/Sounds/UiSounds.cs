using Mossling.Content.Sounds.Synth;
using Mossling.Engine.Audio;
using Mossling.Engine.Resources;

namespace Mossling.Content.Sounds;

/// <summary>
/// The interface sounds, numbered as the game plays them: 0 a reward, 2 back, 3 success,
/// 5 not enough, 7 a reveal; 1, 4 and 6 are quiet clicks; and the two coin sounds of the piggy bank.
/// All are soft bells and wooden ticks with rounded attacks in a small room, well below full
/// scale, so nothing startles a sleepy child. Short and mono, they render in memory on first load.
/// </summary>
public static class UiSounds
{
    public const int Count = 8;
    public const int SampleRate = SynthInfo.SampleRate;

    /// <summary>Coins going into the bag.</summary>
    public const string Coin = "Sounds/UI/Coin";

    /// <summary>Gems changed for coins: a little shower of them.</summary>
    public const string CoinExchange = "Sounds/UI/CoinExchange";

    /// <summary>The prize wheel setting off, slowing to a stop, and its running ticks.</summary>
    public const string WheelStart = "Sounds/UI/WheelStart";
    public const string WheelStop = "Sounds/UI/WheelStop";
    public const string WheelTicks = "Sounds/UI/WheelTicks";

    private static readonly Bell Chime = new([1f, 2f, 3f], [1f, 0.22f, 0.05f], [1f, 0.5f, 0.3f]) { Decay = 0.55f, AttackSeconds = 0.008f };

    private static readonly Bell CoinBell = new([1f, 2.76f, 5.40f], [1f, 0.25f, 0.06f], [1f, 0.45f, 0.25f]) { Decay = 0.3f, AttackSeconds = 0.003f };

    public static string Path(int number) => "Sounds/UI/" + number.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static void Register(ResourceRegistry resources)
    {
        for (int n = 0; n < Count; n++)
        {
            int number = n;
            string path = Path(number);
            resources.Register(path, () => AudioClip.FromSamples(path, Render(number), SampleRate, 1));
        }
        resources.Register(Coin, () => AudioClip.FromSamples(Coin, RenderCoin(), SampleRate, 1));
        resources.Register(CoinExchange, () => AudioClip.FromSamples(CoinExchange, RenderCoinExchange(), SampleRate, 1));
        resources.Register(WheelStart, () => AudioClip.FromSamples(WheelStart, RenderWheelStart(), SampleRate, 1));
        resources.Register(WheelStop, () => AudioClip.FromSamples(WheelStop, RenderWheelStop(), SampleRate, 1));
        resources.Register(WheelTicks, () => AudioClip.FromSamples(WheelTicks, RenderWheelTicks(), SampleRate, 1));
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

    /// <summary>Two small coins touching: a bright ting and a higher one just after.</summary>
    public static float[] RenderCoin() => Strikes(CoinBell, 0.6f, 0.4f, (1975.5f, 0.00f, 0.8f), (2637.0f, 0.06f, 0.9f));

    /// <summary>A shower of coins: quick tings climbing a pentatonic run, the last one ringing.</summary>
    public static float[] RenderCoinExchange() => Strikes(CoinBell, 1.2f, 0.45f,
        (1568.0f, 0.00f, 0.6f), (1760.0f, 0.07f, 0.65f), (1975.5f, 0.13f, 0.7f), (2349.3f, 0.20f, 0.7f),
        (2637.0f, 0.26f, 0.75f), (3136.0f, 0.33f, 0.8f), (2637.0f, 0.45f, 0.6f));

    /// <summary>The wheel sets off: a soft upward flick of three notes, D5 F#5 A5.</summary>
    public static float[] RenderWheelStart() => Bells(0.9f, 0.4f, (587.33f, 0.00f, 0.7f), (739.99f, 0.06f, 0.75f), (880.0f, 0.12f, 0.8f));

    /// <summary>The wheel stands: one warm bell, A5 over D5, left to ring.</summary>
    public static float[] RenderWheelStop() => Bells(1.4f, 0.45f, (587.33f, 0.00f, 0.6f), (880.0f, 0.02f, 0.9f));

    /// <summary>
    /// Half a second of the wheel running: five wooden ticks a tenth apart. The wheel plays it again
    /// each half second at its speed as pitch, so the ticks come slower and lower as it slows.
    /// </summary>
    public static float[] RenderWheelTicks()
    {
        float[] samples = new float[(int)(0.5f * SampleRate)];
        for (int k = 0; k < 5; k++)
        {
            Span<float> at = samples.AsSpan((int)(k * 0.1f * SampleRate));
            Partials.Add(at, 784.0, 1.0, 0.012, (int)(0.002f * SampleRate), 0, SampleRate);
            Partials.Add(at, 1568.0, 0.2, 0.006, (int)(0.002f * SampleRate), 0, SampleRate);
        }
        return Chimes.Finish(samples, SampleRate, 0.16f, 0.01f, 0f);
    }

    private static float[] Bells(float seconds, float peak, params (float Frequency, float Start, float Gain)[] notes) =>
        Strikes(Chime, seconds, peak, notes);

    private static float[] Strikes(Bell bell, float seconds, float peak, params (float Frequency, float Start, float Gain)[] notes)
    {
        float[] samples = new float[(int)(seconds * SampleRate)];
        foreach ((float frequency, float start, float gain) in notes)
        {
            bell.Play(samples.AsSpan((int)(start * SampleRate)), 0, frequency, gain, SampleRate);
        }
        return Chimes.Finish(samples, SampleRate, peak, 0.15f, 0.12f);
    }

    /// <summary>A short, quiet wooden tick: a damped sine with a little octave.</summary>
    private static float[] Tick(float frequency)
    {
        float[] samples = new float[(int)(0.09f * SampleRate)];
        Partials.Add(samples, frequency, 1.0, 0.018, (int)(0.003f * SampleRate), 0, SampleRate);
        Partials.Add(samples, frequency * 2, 0.25, 0.009, (int)(0.003f * SampleRate), 0, SampleRate);
        return Chimes.Finish(samples, SampleRate, 0.22f, 0.02f, 0f);
    }
}
