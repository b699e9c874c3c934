using Mossling.Content.Sounds.Synth;

namespace Mossling.Content.Sounds;

/// <summary>
/// One looping part of a scene's ambience: a continuous bed (wind, rain hiss, surf) or a layer of
/// scattered events (birds, drops, waves). <paramref name="Share"/> is its part of the ambience's
/// loudness (the shares of a scene add up to 1, in power); events go through a small room.
/// </summary>
internal sealed record AmbienceLayer(string Name, float Seconds, bool Bed, float Share, Soundscapes.Layer Render, float RoomSize = 0f, float RoomDecay = 0f, float RoomWet = 0f)
{
    public int Frames => Soundscapes.Frames(Seconds);
}

/// <summary>
/// Builds seamless ambience loops: a continuous bed rendered past the loop and crossfaded into its
/// start, and scattered events whose overrun is folded back onto the start, with a room run over them
/// as a loop. A scene's ambience is three such layers of different whole-second lengths with no
/// common factor (47, 53 and 59 s), played together: the whole comes round again only after 40 hours.
/// </summary>
internal static class Soundscapes
{
    /// <summary>Loudness of every scene ambience (K-weighted, ungated), its layers together; under the music.</summary>
    public const float Loudness = -27f;

    /// <summary>Seconds of a scene's bed and its two event layers: primes, so no two share a measure.</summary>
    public static readonly float[] LayerSeconds = [47f, 53f, 59f];

    /// <summary>
    /// Each of the three layers peaks at or below this, so however they line up their sum stays under
    /// the clip ceiling: -1.5 dBFS less 20·log10(3).
    /// </summary>
    public static readonly float LayerCeilingDb = SoundLibrary.CeilingDb - Levels.ToDb(3);

    private const float BedFadeSeconds = 3f;
    private const float EventTailSeconds = 12f;

    private static int Rate => SynthInfo.SampleRate;

    public static int Frames(float seconds) => (int)(seconds * Rate);

    public delegate void Layer(StereoBuffer buffer, int loopFrames, ref Rng rng);

    /// <summary>Renders a loop of a bed, events and a room, scaled to <paramref name="loudness"/> but peaking no higher than <paramref name="ceilingDb"/>.</summary>
    public static float[] Loop(float seconds, string seed, Layer bed, Layer events, float roomSize, float roomDecay, float roomWet, float loudness, float ceilingDb = SoundLibrary.CeilingDb)
    {
        int loop = Frames(seconds);
        var rng = Rng.FromName(seed);
        var beds = new StereoBuffer(loop + Frames(BedFadeSeconds));
        bed(beds, loop, ref rng);
        Mix.CrossfadeWrap(beds, loop, Frames(BedFadeSeconds));
        var scattered = new StereoBuffer(loop + Frames(EventTailSeconds));
        events(scattered, loop, ref rng);
        Mix.WrapTail(scattered, loop);
        if (roomWet > 0f)
        {
            new Reverb(Rate, roomSize, roomDecay, 5000f).ProcessLoop(scattered.Left, scattered.Right, loop, 1f, roomWet, roomDecay * 2.5f, Rate);
        }
        scattered.Add(beds, 1f);
        float[] samples = scattered.Interleave(loop);
        Levels.Finish(samples, 2, Rate, loudness, ceilingDb);
        return samples;
    }

    /// <summary>
    /// The layers of a scene's ambience: its bed, then its near and far events. The shares keep the
    /// balance the sounds are made at (measured once), so the bed and the events sit as they always did.
    /// </summary>
    public static AmbienceLayer[] Layers(string scene) => scene switch
    {
        "Panda" => Three(BirdsAndBreeze, 0.715f, SmallBirds, 0.171f, Songbirds, 1.5f, 1.8f, 0.25f),
        "Zorro" => Three(BambooWind, 0.442f, Chimes, 0.535f, KnocksAndRustles, 1.8f, 2.5f, 0.3f),
        "Camaleon" => Three(FireBed, 0.989f, Crackles, 0.004f, FireCrickets, 1.1f, 1.0f, 0.15f),
        "Conejos" => Three(SnowWind, 0.804f, SnowFalls, 0.005f, Gusts, 2f, 2.2f, 0.2f),
        "Mapache" => Three(RainBed, 0.956f, Rain, 0.019f, Thunder, 1.5f, 1.4f, 0.12f),
        "Erizo" => Three(SurfBed, 0.524f, WavesLeft, 0.237f, WavesRight, 2f, 1.5f, 0.12f),
        "Selection" => Three(EveningBreeze, 0.861f, EveningCrickets, 0.002f, EveningChimes, 1.6f, 1.6f, 0.2f),
        _ => throw new ArgumentException($"No ambience is made for \"{scene}\".", nameof(scene)),
    };

    /// <summary>A bed and two event layers; the far layer takes what is left of the loudness.</summary>
    private static AmbienceLayer[] Three(Layer bed, float bedShare, Layer near, float nearShare, Layer far, float roomSize, float roomDecay, float roomWet) =>
    [
        new("Bed", LayerSeconds[0], true, bedShare, bed),
        new("Near", LayerSeconds[1], false, nearShare, near, roomSize, roomDecay, roomWet),
        new("Far", LayerSeconds[2], false, 1f - bedShare - nearShare, far, roomSize, roomDecay, roomWet),
    ];

    /// <summary>One layer as a seamless loop at its share of the scene's loudness, peaking at most at <see cref="LayerCeilingDb"/>.</summary>
    public static float[] Render(string scene, AmbienceLayer layer)
    {
        float[] samples = RenderRaw(scene, layer);
        Levels.Finish(samples, 2, Rate, Loudness + 10f * MathF.Log10(layer.Share), LayerCeilingDb);
        return samples;
    }

    /// <summary>One layer as a seamless loop at the level its sounds are made at.</summary>
    public static float[] RenderRaw(string scene, AmbienceLayer layer)
    {
        int loop = layer.Frames;
        var rng = Rng.FromName(scene + "/Environment/" + layer.Name);
        StereoBuffer buffer;
        if (layer.Bed)
        {
            buffer = new StereoBuffer(loop + Frames(BedFadeSeconds));
            layer.Render(buffer, loop, ref rng);
            Mix.CrossfadeWrap(buffer, loop, Frames(BedFadeSeconds));
        }
        else
        {
            buffer = new StereoBuffer(loop + Frames(EventTailSeconds));
            layer.Render(buffer, loop, ref rng);
            Mix.WrapTail(buffer, loop);
            if (layer.RoomWet > 0f)
            {
                new Reverb(Rate, layer.RoomSize, layer.RoomDecay, 5000f).ProcessLoop(buffer.Left, buffer.Right, loop, 1f, layer.RoomWet, layer.RoomDecay * 2.5f, Rate);
            }
        }
        return buffer.Interleave(loop);
    }

    // ---- Beds ----

    /// <summary>
    /// Wind: pink noise through a moving filter, each side with its own gusts. The cutoff sweeps between
    /// <paramref name="lowHz"/> and <paramref name="highHz"/> with the gust; <paramref name="q"/> above 1 whistles.
    /// </summary>
    public static void Wind(StereoBuffer buffer, ref Rng rng, float lowHz, float highHz, float q, float level, float gust, float gustSeconds, bool bandPass)
    {
        ulong seed = rng.NextULong();
        for (int c = 0; c < 2; c++)
        {
            float[] target = c == 0 ? buffer.Left : buffer.Right;
            var noise = new Rng(seed + (ulong)c * 7919);
            var pink = new PinkNoise();
            var filter = new Svf(lowHz, q, Rate);
            var slow = new SlowRandom(seed * 31 + (ulong)c, gustSeconds);
            var slower = new SlowRandom(seed * 17 + (ulong)c + 5, gustSeconds * 2.7f);
            float g = 0f;
            for (int i = 0; i < target.Length; i++)
            {
                g = 0.65f * slow.Next() + 0.35f * slower.Next();
                if ((i & 63) == 0)
                {
                    filter.Set(lowHz + (highHz - lowHz) * g * g, q, Rate);
                }
                float x = pink.Next(ref noise);
                float y = bandPass ? filter.BandPass(x) : filter.LowPass(x);
                target[i] += level * (1f - gust + gust * g) * y;
            }
        }
    }

    public enum Colour
    {
        White,
        Pink,
        Brown,
    }

    /// <summary>A steady band of noise between two cutoffs whose level wanders a little.</summary>
    public static void Band(StereoBuffer buffer, ref Rng rng, Colour colour, float highPassHz, float lowPassHz, float level, float wobble, float wobbleSeconds)
    {
        ulong seed = rng.NextULong();
        for (int c = 0; c < 2; c++)
        {
            float[] target = c == 0 ? buffer.Left : buffer.Right;
            var noise = new Rng(seed + (ulong)c * 104729);
            var pink = new PinkNoise();
            var brown = new BrownNoise();
            Biquad hp = Biquad.HighPass(highPassHz, 0.7071f, Rate);
            Biquad lp = Biquad.LowPass(lowPassHz, 0.7071f, Rate);
            var slow = new SlowRandom(seed * 13 + (ulong)c, wobbleSeconds);
            for (int i = 0; i < target.Length; i++)
            {
                float x = colour switch
                {
                    Colour.White => noise.Bipolar() * 0.5f,
                    Colour.Pink => pink.Next(ref noise),
                    _ => brown.Next(ref noise),
                };
                target[i] += level * (1f - wobble + wobble * slow.Next()) * lp.Process(hp.Process(x));
            }
        }
    }

    private static void BirdsAndBreeze(StereoBuffer b, int loop, ref Rng rng) =>
        Wind(b, ref rng, 250f, 1300f, 0.7f, 0.55f, 0.6f, 4f, bandPass: false);

    private static void BambooWind(StereoBuffer b, int loop, ref Rng rng)
    {
        Wind(b, ref rng, 600f, 2600f, 0.9f, 0.5f, 0.75f, 4.5f, bandPass: true);
        Wind(b, ref rng, 120f, 450f, 0.7f, 0.35f, 0.5f, 7f, bandPass: false);
    }

    private static void FireBed(StereoBuffer b, int loop, ref Rng rng)
    {
        Band(b, ref rng, Colour.Brown, 40f, 450f, 0.55f, 0.45f, 0.6f);
        Band(b, ref rng, Colour.White, 2500f, 7000f, 0.012f, 0.6f, 0.25f);
    }

    private static void SnowWind(StereoBuffer b, int loop, ref Rng rng)
    {
        Wind(b, ref rng, 250f, 850f, 2.5f, 0.55f, 0.8f, 6f, bandPass: true);
        Wind(b, ref rng, 70f, 320f, 0.7f, 0.45f, 0.5f, 8f, bandPass: false);
    }

    private static void RainBed(StereoBuffer b, int loop, ref Rng rng)
    {
        Band(b, ref rng, Colour.White, 700f, 7500f, 0.14f, 0.2f, 3f);
        Band(b, ref rng, Colour.Pink, 200f, 2200f, 0.4f, 0.2f, 4f);
    }

    private static void SurfBed(StereoBuffer b, int loop, ref Rng rng) =>
        Band(b, ref rng, Colour.Brown, 30f, 380f, 0.35f, 0.3f, 5f);

    private static void EveningBreeze(StereoBuffer b, int loop, ref Rng rng) =>
        Wind(b, ref rng, 220f, 1000f, 0.7f, 0.5f, 0.5f, 5f, bandPass: false);

    // ---- Events ----

    private static void SmallBirds(StereoBuffer b, int loop, ref Rng rng)
    {
        float seconds = loop / (float)Rate;
        // A small tit-like bird: quick bright tweets.
        for (float t = rng.Range(0.5f, 3f); t < seconds; t += rng.Range(4f, 9f))
        {
            var v = new Voice(b, Frames(t), rng.Range(-0.7f, 0.7f), 1f, rng.Range(5000f, 8000f));
            NatureVoices.Song(ref v, ref rng, 3 + rng.Below(3), 3000f, 3800f, 0.07f, 0.09f, 0.22f);
        }
        for (float t = rng.Range(1f, 5f); t < seconds; t += rng.Range(6f, 11f))
        {
            var v = new Voice(b, Frames(t), rng.Range(-0.6f, 0.6f));
            NatureVoices.Rustle(ref v, ref rng, rng.Range(1.5f, 3f), 0.05f);
        }
    }

    private static void Songbirds(StereoBuffer b, int loop, ref Rng rng)
    {
        float seconds = loop / (float)Rate;
        // A blackbird-like whistle, lower and slower, now and then.
        for (float t = rng.Range(2f, 6f); t < seconds; t += rng.Range(8f, 13f))
        {
            var v = new Voice(b, Frames(t), rng.Range(-0.5f, 0.5f), 1f, 6000f);
            NatureVoices.Chirp(ref v, 2100f, 2600f, 0.32f, 0.16f, 6f, 0.02f);
            v.Skip(0.18f);
            NatureVoices.Chirp(ref v, 2700f, 2300f, 0.28f, 0.13f, 7f, 0.02f);
        }
        // A far trill.
        for (float t = rng.Range(4f, 8f); t < seconds; t += rng.Range(10f, 15f))
        {
            var v = new Voice(b, Frames(t), rng.Range(-0.9f, 0.9f), 1f, 3500f);
            NatureVoices.Song(ref v, ref rng, 8 + rng.Below(5), 4200f, 3700f, 0.035f, 0.02f, 0.12f);
        }
    }

    /// <summary>Pentatonic chime pitches (D major pentatonic, high) for the bamboo grove.</summary>
    public static readonly int[] ChimeNotes = [86, 88, 90, 93, 95, 98];

    public static void ChimeCluster(StereoBuffer b, int start, ref Rng rng, int strikes, float spread, float amp)
    {
        float t = 0f;
        for (int s = 0; s < strikes; s++)
        {
            var v = new Voice(b, start + Frames(t), rng.Range(-0.6f, 0.6f), amp * rng.Range(0.5f, 1f), 9000f);
            int pitch = ChimeNotes[rng.Below(ChimeNotes.Length)];
            v.Play(Bell.WindChime, 440.0 * Math.Pow(2, (pitch - 69) / 12.0), 1f, 0.1f);
            t += spread * rng.Range(0.3f, 1.4f);
        }
    }

    private static void Chimes(StereoBuffer b, int loop, ref Rng rng)
    {
        float seconds = loop / (float)Rate;
        for (float t = rng.Range(1f, 4f); t < seconds; t += rng.Range(6f, 11f))
        {
            ChimeCluster(b, Frames(t), ref rng, 3 + rng.Below(4), 0.45f, 0.22f);
        }
    }

    private static void KnocksAndRustles(StereoBuffer b, int loop, ref Rng rng)
    {
        float seconds = loop / (float)Rate;
        for (float t = rng.Range(2f, 5f); t < seconds; t += rng.Range(5f, 9f))
        {
            float pan = rng.Range(-0.7f, 0.7f);
            float hz = rng.Range(280f, 420f);
            var v = new Voice(b, Frames(t), pan, 1f, 3500f);
            NatureVoices.Knock(ref v, hz, 0.16f);
            var w = new Voice(b, Frames(t + rng.Range(0.12f, 0.3f)), pan + 0.1f, 1f, 3500f);
            NatureVoices.Knock(ref w, hz * rng.Range(1.1f, 1.3f), 0.11f);
        }
        for (float t = rng.Range(1f, 4f); t < seconds; t += rng.Range(5f, 8f))
        {
            var v = new Voice(b, Frames(t), rng.Range(-0.6f, 0.6f));
            NatureVoices.Rustle(ref v, ref rng, rng.Range(1.5f, 3f), 0.06f);
        }
    }

    public static void Crickets(StereoBuffer b, int loop, ref Rng rng, int count, float amp, float toneHz)
    {
        float seconds = loop / (float)Rate;
        for (int c = 0; c < count; c++)
        {
            float hz = 4300f + 400f * c + rng.Range(-100f, 100f);
            float pan = c % 2 == 0 ? rng.Range(-0.8f, -0.2f) : rng.Range(0.2f, 0.8f);
            float period = rng.Range(0.85f, 1.3f);
            int pulses = 3 + rng.Below(2);
            float level = amp * rng.Range(0.6f, 1f);
            float t = rng.Range(0f, 2f);
            while (t < seconds)
            {
                // Sing for a while, then rest.
                float until = t + rng.Range(7f, 14f);
                for (; t < until && t < seconds; t += period * rng.Range(0.95f, 1.05f))
                {
                    var v = new Voice(b, Frames(t), pan, level, toneHz);
                    NatureVoices.Cricket(ref v, hz, pulses, 1f);
                }
                t += rng.Range(2f, 5f);
            }
        }
    }

    public static void Fire(StereoBuffer b, int loop, ref Rng rng, float crackleRate, float amp)
    {
        float seconds = loop / (float)Rate;
        for (float t = 0f; t < seconds; t += -MathF.Log(1f - rng.Unit() * 0.999f) / crackleRate)
        {
            float u = rng.Unit();
            var v = new Voice(b, Frames(t), rng.Range(-0.35f, 0.35f), amp * (0.15f + 0.85f * u * u), 6500f);
            NatureVoices.Crackle(ref v, ref rng, 0.5f);
        }
        for (float t = rng.Range(0.5f, 2f); t < seconds; t += rng.Range(1.5f, 4f))
        {
            var v = new Voice(b, Frames(t), rng.Range(-0.3f, 0.3f), amp * rng.Range(0.5f, 1f), 3000f);
            NatureVoices.Pop(ref v, ref rng, 0.45f);
        }
    }

    private static void Crackles(StereoBuffer b, int loop, ref Rng rng) => Fire(b, loop, ref rng, 8f, 0.35f);

    private static void FireCrickets(StereoBuffer b, int loop, ref Rng rng) => Crickets(b, loop, ref rng, 3, 0.05f, 7000f);

    private static void SnowFalls(StereoBuffer b, int loop, ref Rng rng)
    {
        float seconds = loop / (float)Rate;
        for (float t = rng.Range(3f, 8f); t < seconds; t += rng.Range(10f, 16f))
        {
            var v = new Voice(b, Frames(t), rng.Range(-0.7f, 0.7f), 1f, 4000f);
            NatureVoices.SnowFall(ref v, ref rng, 0.06f);
        }
    }

    private static void Gusts(StereoBuffer b, int loop, ref Rng rng)
    {
        float seconds = loop / (float)Rate;
        for (float t = rng.Range(1f, 5f); t < seconds; t += rng.Range(7f, 12f))
        {
            var v = new Voice(b, Frames(t), rng.Range(-0.5f, 0.5f));
            NatureVoices.Gust(ref v, ref rng, rng.Range(3f, 5f), 0.22f, 350f, 1100f);
        }
    }

    public static void Raindrops(StereoBuffer b, int loop, ref Rng rng, float perSecond, float amp, float lowHz, float highHz)
    {
        float seconds = loop / (float)Rate;
        for (float t = 0f; t < seconds; t += -MathF.Log(1f - rng.Unit() * 0.999f) / perSecond)
        {
            float u = rng.Unit();
            var v = new Voice(b, Frames(t), rng.Range(-0.9f, 0.9f), amp * (0.25f + 0.75f * u * u), 8000f);
            NatureVoices.Drop(ref v, rng.Range(lowHz, highHz), 1f, rng.Range(0.005f, 0.014f));
        }
    }

    private static void Rain(StereoBuffer b, int loop, ref Rng rng) => Raindrops(b, loop, ref rng, 22f, 0.06f, 1800f, 4500f);

    /// <summary>Two far rolls of thunder.</summary>
    private static void Thunder(StereoBuffer b, int loop, ref Rng rng)
    {
        var far = new Voice(b, Frames(12f), -0.3f);
        NatureVoices.Thunder(ref far, ref rng, 9f, 0.07f, 140f);
        var farther = new Voice(b, Frames(33f), 0.4f);
        NatureVoices.Thunder(ref farther, ref rng, 7f, 0.045f, 110f);
    }

    private static void WavesLeft(StereoBuffer b, int loop, ref Rng rng) => Waves(b, loop, ref rng, -0.3f, 0.5f);

    private static void WavesRight(StereoBuffer b, int loop, ref Rng rng) => Waves(b, loop, ref rng, 0.3f, 8f);

    /// <summary>Waves breaking on one side every 14 to 18 s; the two sides' layers together keep the old 7 to 9 s swell.</summary>
    private static void Waves(StereoBuffer b, int loop, ref Rng rng, float pan, float first)
    {
        float seconds = loop / (float)Rate;
        for (float t = first; t < seconds - 1f; t += rng.Range(14f, 18f))
        {
            var v = new Voice(b, Frames(t), pan, rng.Range(0.7f, 1f));
            NatureVoices.Wave(ref v, ref rng, rng.Range(9.5f, 11f), 0.9f, rng.Range(1600f, 2500f), 0.8f);
        }
    }

    private static void EveningCrickets(StereoBuffer b, int loop, ref Rng rng) => Crickets(b, loop, ref rng, 2, 0.03f, 5000f);

    private static void EveningChimes(StereoBuffer b, int loop, ref Rng rng)
    {
        float seconds = loop / (float)Rate;
        for (float t = rng.Range(3f, 8f); t < seconds; t += rng.Range(12f, 18f))
        {
            ChimeCluster(b, Frames(t), ref rng, 2 + rng.Below(2), 0.6f, 0.12f);
        }
    }
}
