using Mossling.Content.Sounds.Synth;

namespace Mossling.Content.Sounds;

/// <summary>
/// Writes one sound event into a stereo buffer at a pan, sample by sample from its start, optionally
/// through a low-pass (distance). Writing past the buffer's end is ignored, so callers size the
/// buffer with a tail and fold it back for loops.
/// </summary>
internal ref struct Voice
{
    [ThreadStatic]
    private static float[]? scratch;

    private readonly Span<float> left;
    private readonly Span<float> right;
    private readonly float gainLeft;
    private readonly float gainRight;
    private readonly bool toned;
    private OnePole tone;
    private int position;

    public Voice(StereoBuffer buffer, int start, float pan, float gain = 1f, float toneHz = 0f)
    {
        start = Math.Clamp(start, 0, buffer.Frames);
        left = buffer.Left.AsSpan(start);
        right = buffer.Right.AsSpan(start);
        (gainLeft, gainRight) = Mix.PanGains(pan);
        gainLeft *= gain;
        gainRight *= gain;
        toned = toneHz > 0f;
        tone = toned ? new OnePole(toneHz, SynthInfo.SampleRate) : default;
        position = 0;
    }

    public static int Rate => SynthInfo.SampleRate;

    public int Position => position;

    public void Put(float v)
    {
        if (position >= left.Length)
        {
            return;
        }
        if (toned)
        {
            v = tone.LowPass(v);
        }
        left[position] += gainLeft * v;
        right[position] += gainRight * v;
        position++;
    }

    /// <summary>Silence: moves on, letting the distance filter ring down.</summary>
    public void Skip(int frames)
    {
        for (int i = 0; i < frames && position < left.Length; i++)
        {
            Put(0f);
        }
    }

    public void Skip(float seconds) => Skip((int)(seconds * Rate));

    /// <summary>Plays an instrument note from here on (through a scratch bus, as instruments are mono).</summary>
    public void Play(IInstrument instrument, double hz, float velocity, float seconds)
    {
        int frames = (int)((seconds + instrument.TailSeconds) * Rate);
        if (scratch is null || scratch.Length < frames)
        {
            scratch = new float[Math.Max(frames, Rate * 8)];
        }
        Span<float> bus = scratch.AsSpan(0, frames);
        bus.Clear();
        instrument.Play(bus, (int)(seconds * Rate), hz, velocity, Rate);
        // Partials stop once inaudible, so the rest of the scratch is silence: skip it.
        int end = bus.Length;
        while (end > 0 && bus[end - 1] == 0f)
        {
            end--;
        }
        foreach (float s in bus[..end])
        {
            Put(s);
        }
    }
}

/// <summary>A slowly wandering value in 0..1: random points a period apart, joined by smoothstep curves.</summary>
internal struct SlowRandom
{
    private Rng rng;
    private float from;
    private float to;
    private readonly int period;
    private int count;

    public SlowRandom(ulong seed, float periodSeconds)
    {
        rng = new Rng(seed);
        from = rng.Unit();
        to = rng.Unit();
        period = Math.Max(1, (int)(periodSeconds * SynthInfo.SampleRate));
        count = 0;
    }

    public float Next()
    {
        if (count == period)
        {
            from = to;
            to = rng.Unit();
            count = 0;
        }
        float x = count++ / (float)period;
        return from + (to - from) * x * x * (3f - 2f * x);
    }
}

/// <summary>The small sounds of the scenes, each drawn from a few sines or a little shaped noise.</summary>
internal static class NatureVoices
{
    private static int Rate => SynthInfo.SampleRate;

    /// <summary>A bird's chirp: a pitch sweep under a smooth bell-shaped envelope, with a faint octave.</summary>
    public static void Chirp(ref Voice v, float fromHz, float toHz, float seconds, float amp, float vibratoHz = 0f, float vibratoDepth = 0f)
    {
        int n = Math.Max(2, (int)(seconds * Rate));
        double phase = 0;
        double hz = fromHz;
        double ratio = Math.Pow(toHz / fromHz, 1.0 / n);
        for (int i = 0; i < n; i++)
        {
            float x = i / (float)n;
            float env = MathF.Sin(MathF.PI * x);
            env *= env;
            double f = vibratoDepth > 0 ? hz * (1 + vibratoDepth * Math.Sin(2 * Math.PI * vibratoHz * i / Rate)) : hz;
            v.Put(amp * env * (float)(Math.Sin(phase) + 0.12 * Math.Sin(2 * phase)));
            phase += 2 * Math.PI * f / Rate;
            hz *= ratio;
        }
    }

    /// <summary>A short song of similar chirps with gaps, each a little different.</summary>
    public static void Song(ref Voice v, ref Rng rng, int chirps, float fromHz, float toHz, float seconds, float gap, float amp)
    {
        for (int c = 0; c < chirps; c++)
        {
            float wobble = 1f + 0.04f * rng.Bipolar();
            Chirp(ref v, fromHz * wobble, toHz * wobble, seconds * (1f + 0.1f * rng.Bipolar()), amp * (0.75f + 0.25f * rng.Unit()));
            v.Skip(gap * (1f + 0.2f * rng.Bipolar()));
        }
    }

    /// <summary>An owl's hoot: a soft falling tone with a slow swell and a breath of noise.</summary>
    public static void Hoot(ref Voice v, ref Rng rng, float hz, float seconds, float amp)
    {
        int n = (int)(seconds * Rate);
        double phase = 0;
        var breath = new Svf(hz * 2f, 2f, Rate);
        for (int i = 0; i < n; i++)
        {
            float x = i / (float)n;
            float env = x < 0.25f ? Smooth(x / 0.25f) : Smooth((1f - x) / 0.75f);
            double f = hz * (1.0 - 0.06 * x);
            float tone = (float)(Math.Sin(phase) + 0.06 * Math.Sin(3 * phase));
            float air = breath.BandPass(rng.Bipolar()) * 0.15f;
            v.Put(amp * env * (tone + air));
            phase += 2 * Math.PI * f / Rate;
        }
    }

    /// <summary>A cricket's chirp: a few short pulses of one high tone.</summary>
    public static void Cricket(ref Voice v, float hz, int pulses, float amp)
    {
        int pulse = (int)(0.013f * Rate);
        int gap = (int)(0.017f * Rate);
        double w = 2 * Math.PI * hz / Rate;
        for (int p = 0; p < pulses; p++)
        {
            for (int i = 0; i < pulse; i++)
            {
                float env = MathF.Sin(MathF.PI * i / pulse);
                v.Put(amp * env * env * (float)Math.Sin(w * i));
            }
            v.Skip(gap);
        }
    }

    /// <summary>A fire's crackle: a few tiny bright ticks of noise, each ringing a moment in a band.</summary>
    public static void Crackle(ref Voice v, ref Rng rng, float amp)
    {
        int ticks = 1 + rng.Below(4);
        for (int t = 0; t < ticks; t++)
        {
            var band = new Svf(rng.Range(1500f, 4500f), 1.3f, Rate);
            float tau = rng.Range(0.0004f, 0.0015f) * Rate;
            int n = (int)(tau * 7);
            float a = amp * rng.Range(0.3f, 1f);
            for (int i = 0; i < n; i++)
            {
                float attack = i < 12 ? i / 12f : 1f;
                v.Put(a * attack * MathF.Exp(-i / tau) * band.BandPass(rng.Bipolar()) * 3f);
            }
            v.Skip(rng.Range(0.001f, 0.009f));
        }
    }

    /// <summary>A log settling: a low soft thump with a little noise.</summary>
    public static void Pop(ref Voice v, ref Rng rng, float amp)
    {
        float hz = rng.Range(170f, 300f);
        int n = (int)(0.14f * Rate);
        double phase = 0;
        var band = new Svf(900f, 1f, Rate);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float attack = Smooth(MathF.Min(1f, t / 0.002f));
            float body = MathF.Exp(-t / 0.018f) * (float)Math.Sin(phase);
            float grit = MathF.Exp(-t / 0.004f) * band.BandPass(rng.Bipolar());
            v.Put(amp * attack * (body + 0.6f * grit));
            phase += 2 * Math.PI * hz * (1 - 0.3 * t / 0.14) / Rate;
        }
    }

    /// <summary>A water drop: a quick upward plink that dies away.</summary>
    public static void Drop(ref Voice v, float hz, float amp, float tauSeconds)
    {
        int n = (int)(tauSeconds * 7 * Rate);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float attack = Smooth(MathF.Min(1f, t / 0.0015f));
            double f = hz * (1 + 0.5 * (1 - Math.Exp(-t / 0.012)));
            v.Put(amp * attack * MathF.Exp(-t / tauSeconds) * (float)Math.Sin(phase));
            phase += 2 * Math.PI * f / Rate;
        }
    }

    /// <summary>A bubble in running water: a short rising tone.</summary>
    public static void Bubble(ref Voice v, float hz, float amp, float tauSeconds)
    {
        int n = (int)(tauSeconds * 6 * Rate);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float attack = Smooth(MathF.Min(1f, t / 0.003f));
            double f = hz * (1 + 0.9 * t / (tauSeconds * 6));
            v.Put(amp * attack * MathF.Exp(-t / tauSeconds) * (float)Math.Sin(phase));
            phase += 2 * Math.PI * f / Rate;
        }
    }

    /// <summary>
    /// Far thunder: brown noise kept below <paramref name="cutoffHz"/>, in a few overlapping swells that
    /// rise over a second or so and roll away; nothing sudden.
    /// </summary>
    public static void Thunder(ref Voice v, ref Rng rng, float seconds, float amp, float cutoffHz)
    {
        int n = (int)(seconds * Rate);
        var brown = new BrownNoise();
        var lp1 = new Svf(cutoffHz, 0.7f, Rate);
        var lp2 = new Svf(cutoffHz, 0.7f, Rate);
        int swells = 2 + rng.Below(2);
        Span<float> at = stackalloc float[4];
        Span<float> size = stackalloc float[4];
        Span<float> decay = stackalloc float[4];
        for (int s = 0; s < swells; s++)
        {
            at[s] = s == 0 ? 0.2f : at[s - 1] + rng.Range(0.8f, 2.0f);
            size[s] = s == 0 ? 1f : rng.Range(0.5f, 0.9f);
            decay[s] = rng.Range(1.6f, 2.8f);
        }
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float env = 0f;
            for (int s = 0; s < swells; s++)
            {
                float dt = t - at[s];
                if (dt > 0)
                {
                    env += size[s] * (dt < 1.1f ? Smooth(dt / 1.1f) : MathF.Exp(-(dt - 1.1f) / decay[s]));
                }
            }
            float fadeOut = MathF.Min(1f, (n - i) / (0.8f * Rate));
            float x = lp2.LowPass(lp1.LowPass(brown.Next(ref rng)));
            v.Put(amp * env * Smooth(fadeOut) * x * 4f);
        }
    }

    /// <summary>
    /// One sea wave: noise swelling in level and brightness to its break, a fizz of foam after it, then
    /// drawing back; <paramref name="seconds"/> long with the break about 40% in.
    /// </summary>
    public static void Wave(ref Voice v, ref Rng rng, float seconds, float amp, float peakHz, float foam)
    {
        int n = (int)(seconds * Rate);
        var pink = new PinkNoise();
        var body = new Svf(300f, 0.8f, Rate);
        var fizz = new Svf(1500f, 0.7f, Rate);
        var soften = new Svf(6000f, 0.7f, Rate);
        float crest = 0.4f;
        for (int i = 0; i < n; i++)
        {
            float x = i / (float)n;
            float swell = x < crest ? Smooth(x / crest) : MathF.Pow(1f - (x - crest) / (1f - crest), 1.6f);
            if ((i & 63) == 0)
            {
                body.Set(180f + peakHz * swell * swell, 0.8f, Rate);
            }
            // The foam rises over about a tenth of the wave as it breaks, then fizzes away.
            float since = x - (crest - 0.04f);
            float foamEnv = since <= 0f ? 0f : Smooth(since / 0.12f) * MathF.Exp(-MathF.Max(0f, x - crest) * 4.5f) * Smooth((1f - x) / 0.3f);
            float water = body.LowPass(pink.Next(ref rng)) * swell;
            float spray = soften.LowPass(fizz.HighPass(rng.Bipolar())) * foamEnv * foam * 0.2f;
            v.Put(amp * (water + spray));
        }
    }

    /// <summary>A hollow wooden knock, as of bamboo stems touching: a few quick partials.</summary>
    public static void Knock(ref Voice v, float hz, float amp)
    {
        int n = (int)(0.25f * Rate);
        Span<double> ratios = [1.0, 2.32, 4.25];
        Span<double> levels = [1.0, 0.35, 0.12];
        Span<double> taus = [0.045, 0.022, 0.012];
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            double s = 0;
            for (int p = 0; p < 3; p++)
            {
                s += levels[p] * Math.Exp(-t / taus[p]) * Math.Sin(2 * Math.PI * hz * ratios[p] * t);
            }
            float attack = Smooth(MathF.Min(1f, (float)t / 0.0025f));
            v.Put(amp * attack * (float)s);
        }
    }

    /// <summary>A frog's croak: a short run of buzzy pulses through a vocal-like band.</summary>
    public static void Croak(ref Voice v, float hz, int pulses, float pulsesPerSecond, float formantHz, float amp)
    {
        int period = (int)(Rate / pulsesPerSecond);
        int on = (int)(period * 0.65f);
        var saw = new SawOsc(hz, Rate, 0.3);
        var band = new Svf(formantHz, 3f, Rate);
        var body = new OnePole(1800f, Rate);
        for (int p = 0; p < pulses; p++)
        {
            float level = p == 0 ? 0.7f : 1f - 0.3f * p / pulses;
            for (int i = 0; i < period; i++)
            {
                float env = i < on ? MathF.Sin(MathF.PI * i / on) : 0f;
                float tone = band.BandPass(saw.Next()) * 2f;
                v.Put(amp * level * env * body.LowPass(tone));
            }
        }
    }

    /// <summary>A heartbeat, lub then dub: two low rounded thumps.</summary>
    public static void Heartbeat(ref Voice v, float amp)
    {
        Thump(ref v, 62f, 46f, 0.13f, amp);
        v.Skip(0.16f);
        Thump(ref v, 72f, 55f, 0.10f, amp * 0.65f);
    }

    /// <summary>A whale's far song: a slow, gliding low tone with a hint of its octave, eased in and out.</summary>
    public static void Moan(ref Voice v, float fromHz, float peakHz, float toHz, float seconds, float amp)
    {
        int n = (int)(seconds * Rate);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float x = i / (float)n;
            double f = x < 0.5f ? fromHz + (peakHz - fromHz) * Smooth(x * 2f) : peakHz + (toHz - peakHz) * Smooth((x - 0.5f) * 2f);
            f *= 1 + 0.006 * Math.Sin(2 * Math.PI * 4.5 * i / Rate);
            float env = x < 0.3f ? Smooth(x / 0.3f) : Smooth((1f - x) / 0.7f);
            v.Put(amp * env * (float)(Math.Sin(phase) + 0.2 * Math.Sin(2 * phase + 0.5) + 0.05 * Math.Sin(3 * phase)));
            phase += 2 * Math.PI * f / Rate;
        }
    }

    /// <summary>Leaves stirring: bright noise that flutters, swelling and fading over its length.</summary>
    public static void Rustle(ref Voice v, ref Rng rng, float seconds, float amp)
    {
        int n = (int)(seconds * Rate);
        var high = new Svf(2500f, 0.6f, Rate);
        var flutter = new SlowRandom(rng.NextULong(), 0.045f);
        for (int i = 0; i < n; i++)
        {
            float x = i / (float)n;
            float env = MathF.Sin(MathF.PI * x);
            float f = flutter.Next();
            v.Put(amp * env * env * (0.3f + f * f) * high.BandPass(rng.Bipolar()));
        }
    }

    /// <summary>A passing gust: pink noise whose band rises and falls with its level.</summary>
    public static void Gust(ref Voice v, ref Rng rng, float seconds, float amp, float lowHz, float highHz)
    {
        int n = (int)(seconds * Rate);
        var pink = new PinkNoise();
        var band = new Svf(lowHz, 1.2f, Rate);
        for (int i = 0; i < n; i++)
        {
            float x = i / (float)n;
            float env = MathF.Sin(MathF.PI * x);
            env *= env;
            if ((i & 63) == 0)
            {
                band.Set(lowHz + (highHz - lowHz) * env, 1.2f, Rate);
            }
            v.Put(amp * env * band.BandPass(pink.Next(ref rng)) * 3f);
        }
    }

    /// <summary>A soft landing of snow from a branch: a muffled thump and a fine sifting hiss.</summary>
    public static void SnowFall(ref Voice v, ref Rng rng, float amp)
    {
        int n = (int)(1.2f * Rate);
        var low = new Svf(220f, 0.7f, Rate);
        var sift = new Svf(5000f, 0.8f, Rate);
        var brown = new BrownNoise();
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float thump = Smooth(MathF.Min(1f, t / 0.02f)) * MathF.Exp(-t / 0.12f);
            float hiss = Smooth(MathF.Min(1f, t / 0.15f)) * MathF.Exp(-t / 0.35f) * Smooth((n - i) / (0.3f * Rate));
            v.Put(amp * (thump * low.LowPass(brown.Next(ref rng)) * 5f + hiss * 0.12f * sift.BandPass(rng.Bipolar())));
        }
    }

    private static void Thump(ref Voice v, float fromHz, float toHz, float seconds, float amp)
    {
        int n = (int)(seconds * Rate);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float x = i / (float)n;
            float env = MathF.Sin(MathF.PI * MathF.Sqrt(x));
            double f = fromHz + (toHz - fromHz) * x;
            v.Put(amp * env * env * (float)Math.Sin(phase));
            phase += 2 * Math.PI * f / Rate;
        }
    }

    /// <summary>Raised-cosine ease from 0 to 1 over 0..1.</summary>
    public static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return 0.5f - 0.5f * MathF.Cos(MathF.PI * x);
    }
}
