namespace Mossling.Content.Sounds.Synth;

/// <summary>A voice that renders one note into a mono bus.</summary>
public interface IInstrument
{
    /// <summary>How long a note may sound after its written length ends (ring or release).</summary>
    float TailSeconds { get; }

    /// <summary>
    /// Adds one note to <paramref name="bus"/>, which starts at the note's onset; the note is
    /// <paramref name="lengthFrames"/> long as written and may ring on up to <see cref="TailSeconds"/>.
    /// </summary>
    void Play(Span<float> bus, int lengthFrames, double hz, float velocity, int sampleRate);
}

/// <summary>
/// A music-box or celesta tone: a plucked fundamental that rings, a quieter octave and twelfth that
/// fade sooner, and a faint inharmonic tine partial for the metal. The attack is a few milliseconds
/// long so the pluck is round, never a click.
/// </summary>
public sealed record MusicBox : IInstrument
{
    /// <summary>Decay time constant of the fundamental at A4; lower notes ring longer.</summary>
    public float Decay { get; init; } = 1.5f;

    /// <summary>Scales the upper partials: below 1 is warmer, above 1 brighter.</summary>
    public float Brightness { get; init; } = 1f;

    /// <summary>Seconds a note rings past its written end before a damper eases it out.</summary>
    public float Ring { get; init; } = 2.2f;

    public float AttackSeconds { get; init; } = 0.006f;

    public float TailSeconds => Ring;

    public void Play(Span<float> bus, int lengthFrames, double hz, float velocity, int sampleRate)
    {
        int window = Math.Min(bus.Length, lengthFrames + (int)(Ring * sampleRate));
        Span<float> target = bus[..window];
        double tau = Decay * Math.Clamp(Math.Sqrt(440.0 / hz), 0.5, 2.0);
        int attack = (int)(AttackSeconds * sampleRate);
        int fade = Math.Min(window / 2, (int)(0.35f * sampleRate));
        double v = velocity;
        // Softer notes are also darker, as a plucked tine is.
        double bright = Brightness * (0.6 + 0.4 * v);
        Partials.Add(target, hz, 0.62 * v, tau, attack, fade, sampleRate);
        Partials.Add(target, hz * 1.0018, 0.12 * v, tau * 0.8, attack, fade, sampleRate, 1.3);
        Partials.Add(target, hz * 2, 0.20 * v * bright, tau * 0.42, attack, fade, sampleRate, 0.4);
        Partials.Add(target, hz * 3, 0.06 * v * bright * bright, tau * 0.25, attack * 2, fade, sampleRate, 2.1);
        Partials.Add(target, hz * 5.93, 0.025 * v * bright * bright, tau * 0.07, attack * 2, fade, sampleRate, 0.9);
    }
}

/// <summary>
/// A warm, soft pad voice: a band-limited saw detuned a few cents and a sine an octave down, eased in and
/// out by a slow envelope and darkened by two one-pole low-passes that follow the pitch. Two voices
/// detuned opposite ways, one each side, beat gently against each other into a wide chorus.
/// </summary>
public sealed record SoftPad : IInstrument
{
    public Adsr Envelope { get; init; } = new(1.4f, 2.5f, 0.7f, 2.2f);

    /// <summary>Detune in cents (negative for flat).</summary>
    public float DetuneCents { get; init; } = 7f;

    /// <summary>Low-pass cutoff as a multiple of the pitch (plus a fixed 300 Hz).</summary>
    public float Cutoff { get; init; } = 2.5f;

    /// <summary>Different seeds give different saw phases, so a left and a right pad are decorrelated.</summary>
    public double PhaseSeed { get; init; }

    public float TailSeconds => Envelope.Release;

    public void Play(Span<float> bus, int lengthFrames, double hz, float velocity, int sampleRate)
    {
        var env = new AdsrVoice(Envelope, lengthFrames, sampleRate);
        int n = Math.Min(bus.Length, env.TotalFrames);
        var saw = new SawOsc(hz * Math.Pow(2, DetuneCents / 1200.0), sampleRate, PhaseSeed + hz * 0.0131);
        var lp1 = new OnePole((float)(hz * Cutoff + 300), sampleRate);
        var lp2 = new OnePole((float)(hz * Cutoff + 300), sampleRate);
        double w = 2 * Math.PI * hz * 0.5 / sampleRate;
        double cr = Math.Cos(w), ci = Math.Sin(w), re = 1, im = 0;
        float gain = 0.22f * velocity;
        for (int i = 0; i < n; i++)
        {
            float tone = lp2.LowPass(lp1.LowPass(0.5f * saw.Next())) + 0.45f * (float)im;
            (re, im) = (re * cr - im * ci, re * ci + im * cr);
            bus[i] += gain * env.Next() * tone;
        }
    }
}

/// <summary>A soft triangle (its first three odd harmonics): round and hollow, for bass and counter-lines.</summary>
public sealed record SoftTriangle : IInstrument
{
    public Adsr Envelope { get; init; } = new(0.04f, 0.9f, 0.55f, 0.6f);

    public float TailSeconds => Envelope.Release;

    public void Play(Span<float> bus, int lengthFrames, double hz, float velocity, int sampleRate)
    {
        var env = new AdsrVoice(Envelope, lengthFrames, sampleRate);
        int n = Math.Min(bus.Length, env.TotalFrames);
        double w = 2 * Math.PI * hz / sampleRate;
        double c1 = Math.Cos(w), s1 = Math.Sin(w);
        double c3 = Math.Cos(3 * w), s3 = Math.Sin(3 * w);
        double c5 = Math.Cos(5 * w), s5 = Math.Sin(5 * w);
        double r1 = 1, i1 = 0, r3 = 1, i3 = 0, r5 = 1, i5 = 0;
        float gain = 0.5f * velocity;
        for (int i = 0; i < n; i++)
        {
            // Sign-alternating odd harmonics at 1/k² make a triangle; five is soft enough.
            float tone = (float)(i1 - i3 / 9.0 + i5 / 25.0);
            (r1, i1) = (r1 * c1 - i1 * s1, r1 * s1 + i1 * c1);
            (r3, i3) = (r3 * c3 - i3 * s3, r3 * s3 + i3 * c3);
            (r5, i5) = (r5 * c5 - i5 * s5, r5 * s5 + i5 * c5);
            bus[i] += gain * env.Next() * tone;
        }
    }
}

/// <summary>A struck bell or chime from a few partials, each with its own level and decay.</summary>
public sealed class Bell : IInstrument
{
    /// <summary>A tubular wind chime: the free-bar modes, the upper ones quiet and quick.</summary>
    public static Bell WindChime { get; } = new([1f, 2.76f, 5.40f, 8.93f], [1f, 0.30f, 0.10f, 0.04f], [1f, 0.55f, 0.3f, 0.18f]) { Decay = 2.2f };

    /// <summary>A soft harmonic bell: fundamental, octave and a quiet twelfth.</summary>
    public static Bell Soft { get; } = new([1f, 2f, 3f], [1f, 0.28f, 0.08f], [1f, 0.56f, 0.31f]) { Decay = 1.6f };

    private readonly float[] ratios;
    private readonly float[] levels;
    private readonly float[] decays;

    public Bell(float[] ratios, float[] levels, float[] decays)
    {
        this.ratios = ratios;
        this.levels = levels;
        this.decays = decays;
    }

    /// <summary>Time constant of the fundamental in seconds.</summary>
    public float Decay { get; init; } = 1.6f;

    public float AttackSeconds { get; init; } = 0.004f;

    public float TailSeconds => Decay * 7f;

    public override string ToString() =>
        $"Bell {{ Ratios = {string.Join(",", ratios)}, Levels = {string.Join(",", levels)}, Decays = {string.Join(",", decays)}, Decay = {Decay}, Attack = {AttackSeconds} }}";

    public void Play(Span<float> bus, int lengthFrames, double hz, float velocity, int sampleRate)
    {
        int attack = (int)(AttackSeconds * sampleRate);
        int fade = (int)(0.05f * sampleRate);
        for (int p = 0; p < ratios.Length; p++)
        {
            Partials.Add(bus, hz * ratios[p], 0.5 * velocity * levels[p], Decay * decays[p], attack, fade, sampleRate, p * 0.7);
        }
    }
}
