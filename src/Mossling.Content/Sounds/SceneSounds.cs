/*
 * Makes the samples for each scene's added sounds, in two tables looked up by animal name. Reading
 * a table renders nothing: each entry carries a closure that does the work when its Render is
 * called. Looping entries hand a bed and an event layer to Soundscapes.Loop, while the others go
 * through OneShot, which draws, adds the room, fades and scales. The layer methods share one
 * signature and write into the buffer they are given, taking random values from the generator
 * passed by reference. The seed is built from the animal and sound names, so renaming a sound can
 * change how it comes out.
 */
using Mossling.Content.Sounds.Synth;

namespace Mossling.Content.Sounds;

/// <summary>
/// One sound of a scene beyond its music and ambience: what it is, how long, whether it loops, and
/// its level (a loop's loudness or a one-shot's peak, in dB).
/// </summary>
internal sealed record SceneSound(string Name, bool Loop, float Seconds, float Level, Func<float[]> Render);

/// <summary>
/// Each scene's three extra sounds (the player mixes them in; loops or sounds repeated every ten
/// seconds) and its three random ambient one-shots (played now and then over the ambience).
/// </summary>
internal static class SceneSounds
{
    /// <summary>Loudness of the looping extras: a little under the ambience they are laid over.</summary>
    public const float ExtraLoudness = -29f;

    /// <summary>
    /// The looping extras never peak above this: sparse ones (frogs, drips) would otherwise reach their
    /// loudness with calls that stand out of the quiet; those come out a little softer instead.
    /// </summary>
    public const float ExtraCeilingDb = -12f;

    /// <summary>Peak of the extra one-shots (owl, chimes, whale): soft, they repeat every ten seconds.</summary>
    public const float ExtraPeakDb = -12f;

    /// <summary>Peak of the random ambient one-shots: quieter still, they come unannounced.</summary>
    public const float OneShotPeakDb = -16f;

    /// <summary>Thunder is all low rumble, which a peak understates: it is kept well down so it stays far away.</summary>
    public const float ThunderPeakDb = -18f;

    private static int Rate => SynthInfo.SampleRate;

    /// <summary>
    /// The animal name must match exactly, case included, and an unknown one throws instead of
    /// giving an empty list. The trailing numbers differ by helper: after a loop's two layers comes
    /// only the room's wet level, while a one-shot gives room size, decay and wet level. Zorro and
    /// Camaleon share the Frogs layer, but their seeds are "Zorro/frogs" and "Camaleon/frogs".
    /// </summary>
    public static IReadOnlyList<SceneSound> Extras(string animal) => animal switch
    {
        "Panda" => [LoopOf("Panda", "crickets", 20f, Quiet, CricketChorus), OneShotOf("Panda", "owl", 4.5f, Owl, 2f, 2.5f, 0.4f), LoopOf("Panda", "stream", 20f, StreamBed, StreamBubbles)],
        "Zorro" => [OneShotOf("Zorro", "wind chimes", 6f, WindChimes, 1.8f, 2.5f, 0.3f), LoopOf("Zorro", "rain on leaves", 20f, LeafRainBed, LeafRain), LoopOf("Zorro", "frogs", 22f, Quiet, Frogs)],
        "Camaleon" => [LoopOf("Camaleon", "frogs", 22f, Quiet, Frogs), LoopOf("Camaleon", "heartbeat", 20f, WombBed, Heartbeats, 0f), OneShotOf("Camaleon", "bird trill", 3f, BirdTrill, 1.5f, 1.8f, 0.3f)],
        "Conejos" => [LoopOf("Conejos", "fireplace", 20f, HearthBed, Hearth, 0.1f), OneShotOf("Conejos", "soft bells", 5f, SoftBells, 2f, 3f, 0.35f), LoopOf("Conejos", "shushing", 20f, Shush, NoEvents, 0f)],
        "Mapache" => [LoopOf("Mapache", "roof drips", 20f, Quiet, Drips, 0.3f), OneShotOf("Mapache", "far thunder", 8f, FarThunder, 2f, 2f, 0.2f, ThunderPeakDb), LoopOf("Mapache", "stream", 20f, StreamBed, StreamBubbles)],
        "Erizo" => [LoopOf("Erizo", "lapping water", 24f, LappingBed, Lapping), OneShotOf("Erizo", "whale song", 7f, Whale, 2.5f, 4f, 0.5f), OneShotOf("Erizo", "buoy bell", 6f, BuoyBell, 2f, 3f, 0.4f)],
        _ => throw new ArgumentException($"No extra sounds are made for \"{animal}\".", nameof(animal)),
    };

    /// <summary>
    /// Same lookup rules as Extras. Thunder is the one entry here with its own peak: ThunderPeakDb
    /// - 3 is -21 dB, against -16 dB for the rest.
    /// </summary>
    public static IReadOnlyList<SceneSound> OneShots(string animal) => animal switch
    {
        "Panda" => [Random("Panda", "tweet", 2f, Tweet), Random("Panda", "owl", 2.5f, ShortOwl), Random("Panda", "rustle", 2.5f, Rustle)],
        "Zorro" => [Random("Zorro", "chime", 4f, ChimePair), Random("Zorro", "knock", 1.5f, Knocks), Random("Zorro", "gust", 4f, Gust)],
        "Camaleon" => [Random("Camaleon", "crackle", 2f, Crackles), Random("Camaleon", "cricket", 3f, FewCrickets), Random("Camaleon", "frog", 2f, OneFrog)],
        "Conejos" => [Random("Conejos", "snow", 2.5f, Snow), Random("Conejos", "owl", 2.5f, ShortOwl), Random("Conejos", "twinkle", 3f, Twinkle)],
        "Mapache" => [Random("Mapache", "drip", 2f, OneDrip), Random("Mapache", "thunder", 5f, ShortThunder, ThunderPeakDb - 3f), Random("Mapache", "frog", 2f, OneFrog)],
        "Erizo" => [Random("Erizo", "splash", 4f, Splash), Random("Erizo", "bell", 4f, ShortBell), Random("Erizo", "whale", 5f, ShortWhale)],
        _ => throw new ArgumentException($"No one-shots are made for \"{animal}\".", nameof(animal)),
    };

    /// <summary>
    /// The same length goes into the record and the closure, so the stated and rendered durations
    /// cannot drift apart. Level holds the loudness aimed at; a sparse loop held back by the
    /// ceiling ends up below it.
    /// </summary>
    private static SceneSound LoopOf(string animal, string name, float seconds, Soundscapes.Layer bed, Soundscapes.Layer events, float roomWet = 0.2f) =>
        new(name, true, seconds, ExtraLoudness, () => Soundscapes.Loop(seconds, animal + "/" + name, bed, events, 1.4f, 1.4f, roomWet, ExtraLoudness, ExtraCeilingDb));

    /// <summary>
    /// One peakDb value feeds both the record's Level and the scaling in OneShot, so the two agree.
    /// </summary>
    private static SceneSound OneShotOf(string animal, string name, float seconds, Soundscapes.Layer events, float roomSize, float roomDecay, float roomWet, float peakDb = ExtraPeakDb) =>
        new(name, false, seconds, peakDb, () => OneShot(seconds, animal + "/" + name, events, roomSize, roomDecay, roomWet, peakDb));

    /// <summary>
    /// The "/oneshot/" part keeps seeds apart where a scene uses a name twice: Panda's extra owl is
    /// seeded "Panda/owl" and its random one "Panda/oneshot/owl". All of these share one fixed
    /// room.
    /// </summary>
    private static SceneSound Random(string animal, string name, float seconds, Soundscapes.Layer events, float peakDb = OneShotPeakDb) =>
        new(name, false, seconds, peakDb, () => OneShot(seconds, animal + "/oneshot/" + name, events, 1.6f, 1.8f, 0.3f, peakDb));

    /// <summary>A single event in a room, faded to silence by its end and scaled to a peak.</summary>
    public static float[] OneShot(float seconds, string seed, Soundscapes.Layer events, float roomSize, float roomDecay, float roomWet, float peakDb)
    {
        int frames = (int)(seconds * Rate);
        // The generator depends on the seed text alone, and the layer receives it by reference.
        // Adding, removing or reordering a draw inside a layer therefore shifts the values of the
        // draws after it.
        var rng = Rng.FromName(seed);
        var mix = new StereoBuffer(frames);
        events(mix, frames, ref rng);
        // The order from here matters. The room comes before the fade so that its tail is faded
        // too, and the peak is measured last, on the sound as it will be heard.
        new Reverb(Rate, roomSize, roomDecay, 5000f).Process(mix.Left, mix.Right, 1f, roomWet);
        // The closing fade is a fifth of the clip, up to 0.6 s: a 1.5 s knock gets 0.3 s, and from
        // 3 s upwards it stays at 0.6 s.
        Mix.Fade(mix, frames, 0.005f, MathF.Min(0.6f, seconds * 0.2f), Rate);
        float[] samples = mix.Interleave(frames);
        float peak = Levels.Peak(samples);
        // A silent mix is returned as it is, since scaling it would divide by zero.
        if (peak > 0f)
        {
            // For -12 dB the target is about 0.251, so a mix peaking at 0.8 gets a gain of about
            // 0.314. The one gain covers both interleaved channels, which keeps the stereo
            // balance.
            float gain = Levels.FromDb(peakDb) / peak;
            for (int i = 0; i < samples.Length; i++)
            {
                samples[i] *= gain;
            }
        }
        return samples;
    }

    private static int F(float seconds) => (int)(seconds * Rate);

    // ---- Beds ----

    private static void Quiet(StereoBuffer b, int loop, ref Rng rng) =>
        Soundscapes.Band(b, ref rng, Soundscapes.Colour.Pink, 120f, 900f, 0.03f, 0.3f, 3f);

    /// <summary>
    /// LoopOf needs an event layer, so this fills the place for shushing, whose whole sound is in
    /// its bed.
    /// </summary>
    private static void NoEvents(StereoBuffer b, int loop, ref Rng rng)
    {
    }

    /// <summary>
    /// The two bands overlap between 2000 and 2500. Both take from the same generator, so their
    /// order is part of the result.
    /// </summary>
    private static void StreamBed(StereoBuffer b, int loop, ref Rng rng)
    {
        Soundscapes.Band(b, ref rng, Soundscapes.Colour.Pink, 300f, 2500f, 0.3f, 0.55f, 0.12f);
        Soundscapes.Band(b, ref rng, Soundscapes.Colour.White, 2000f, 6000f, 0.03f, 0.5f, 0.2f);
    }

    private static void LeafRainBed(StereoBuffer b, int loop, ref Rng rng)
    {
        Soundscapes.Band(b, ref rng, Soundscapes.Colour.White, 1000f, 6000f, 0.08f, 0.2f, 3f);
        Soundscapes.Band(b, ref rng, Soundscapes.Colour.Pink, 300f, 1800f, 0.2f, 0.2f, 3f);
    }

    private static void WombBed(StereoBuffer b, int loop, ref Rng rng) =>
        Soundscapes.Band(b, ref rng, Soundscapes.Colour.Brown, 30f, 260f, 0.12f, 0.1f, 4f);

    private static void HearthBed(StereoBuffer b, int loop, ref Rng rng) =>
        Soundscapes.Band(b, ref rng, Soundscapes.Colour.Brown, 40f, 450f, 0.5f, 0.45f, 0.6f);

    private static void LappingBed(StereoBuffer b, int loop, ref Rng rng) =>
        Soundscapes.Band(b, ref rng, Soundscapes.Colour.Brown, 30f, 300f, 0.15f, 0.3f, 3f);

    /// <summary>Shushing, as a parent does: soft hiss breathing in and out every four seconds.</summary>
    private static void Shush(StereoBuffer b, int loop, ref Rng rng)
    {
        // The hiss goes into a buffer of its own first, so the breath curve shapes only the hiss
        // and not whatever b already holds.
        var hiss = new StereoBuffer(b.Frames);
        Soundscapes.Band(hiss, ref rng, Soundscapes.Colour.Pink, 500f, 4500f, 0.6f, 0.15f, 2f);
        for (int i = 0; i < b.Frames; i++)
        {
            // The squared sine repeats every 4 s: breath is 0.35 at 0 s, 1 at 2 s and 0.35 again
            // at 4 s. The 20 s loop holds five whole breaths, so the curve meets itself at the
            // seam; a length that is not a multiple of 4 s would make it jump.
            float s = MathF.Sin(MathF.PI * i / (4f * Rate));
            float breath = 0.35f + 0.65f * s * s;
            b.Left[i] += breath * hiss.Left[i];
            b.Right[i] += breath * hiss.Right[i];
        }
    }

    // ---- Extra sounds ----

    private static void CricketChorus(StereoBuffer b, int loop, ref Rng rng) => Soundscapes.Crickets(b, loop, ref rng, 4, 0.09f, 8000f);

    private static void StreamBubbles(StereoBuffer b, int loop, ref Rng rng)
    {
        float seconds = loop / (float)Rate;
        // Exponential gaps averaging about 1/28 s scatter the bubbles irregularly, some 560 in 20
        // s. The factor 0.999 keeps the logarithm's argument at 0.001 or more, so no gap exceeds
        // about 0.25 s and none is infinite.
        for (float t = 0f; t < seconds; t += -MathF.Log(1f - rng.Unit() * 0.999f) / 28f)
        {
            var v = new Voice(b, F(t), rng.Range(-0.7f, 0.7f), rng.Range(0.03f, 0.12f), 6000f);
            NatureVoices.Bubble(ref v, rng.Range(400f, 1500f), 1f, rng.Range(0.008f, 0.02f));
        }
    }

    private static void LeafRain(StereoBuffer b, int loop, ref Rng rng) => Soundscapes.Raindrops(b, loop, ref rng, 35f, 0.06f, 900f, 2600f);

    /// <summary>
    /// Each frog draws its pitch, formant and level once and keeps them for all its calls, so the
    /// ear hears three separate animals. Only the timing and two of the croak's settings change
    /// from call to call.
    /// </summary>
    private static void Frogs(StereoBuffer b, int loop, ref Rng rng)
    {
        float seconds = loop / (float)Rate;
        for (int frog = 0; frog < 3; frog++)
        {
            float hz = rng.Range(140f, 220f);
            float formant = rng.Range(500f, 900f);
            // Places the three frogs at -0.7, 0 and 0.7.
            float pan = -0.7f + 0.7f * frog;
            float level = rng.Range(0.18f, 0.3f);
            for (float t = rng.Range(0f, 2f); t < seconds; t += rng.Range(1.5f, 4f))
            {
                var v = new Voice(b, F(t), pan, level, 2500f);
                NatureVoices.Croak(ref v, hz, 3 + rng.Below(4), rng.Range(14f, 22f), formant, 1f);
            }
        }
    }

    /// <summary>A calm heartbeat at sixty a minute: twenty beats in the twenty-second loop.</summary>
    private static void Heartbeats(StereoBuffer b, int loop, ref Rng rng)
    {
        // The count is fixed and does not follow the loop argument. Beats fall at 0.1 s to 19.1 s,
        // and the next pass starts at 20.1 s, so the one-second step holds across the seam.
        // Another loop length in the table needs another count here.
        for (int beat = 0; beat < 20; beat++)
        {
            var v = new Voice(b, F(beat * 1f + 0.1f), 0f, 0.9f, 400f);
            NatureVoices.Heartbeat(ref v, 1f);
        }
    }

    private static void Hearth(StereoBuffer b, int loop, ref Rng rng) => Soundscapes.Fire(b, loop, ref rng, 10f, 0.4f);

    private static void Drips(StereoBuffer b, int loop, ref Rng rng)
    {
        float seconds = loop / (float)Rate;
        // Gaps are drawn evenly from 0.25 to 0.8 s, about 0.5 s on average, which gives some 38
        // drips in 20 s.
        for (float t = rng.Range(0f, 0.5f); t < seconds; t += rng.Range(0.25f, 0.8f))
        {
            var v = new Voice(b, F(t), rng.Range(-0.8f, 0.8f), rng.Range(0.1f, 0.3f), 7000f);
            NatureVoices.Drop(ref v, rng.Range(900f, 2500f), 1f, rng.Range(0.02f, 0.045f));
        }
    }

    private static void Lapping(StereoBuffer b, int loop, ref Rng rng)
    {
        float seconds = loop / (float)Rate;
        int k = 0;
        // Waves alternate between left and right through k, and none starts in the last half
        // second of the loop.
        for (float t = 0.2f; t < seconds - 0.5f; t += rng.Range(2.6f, 3.4f), k++)
        {
            var v = new Voice(b, F(t), k % 2 == 0 ? -0.25f : 0.25f, rng.Range(0.6f, 1f));
            NatureVoices.Wave(ref v, ref rng, rng.Range(3.5f, 4.5f), 0.7f, rng.Range(1000f, 1600f), 0.5f);
        }
    }

    /// <summary>
    /// One voice carries all three hoots, and Skip sets the pauses between them, so the calls must
    /// stay in the order they are heard.
    /// </summary>
    private static void Owl(StereoBuffer b, int frames, ref Rng rng)
    {
        var v = new Voice(b, F(0.2f), -0.3f, 1f, 2500f);
        NatureVoices.Hoot(ref v, ref rng, 370f, 0.5f, 0.5f);
        v.Skip(0.55f);
        NatureVoices.Hoot(ref v, ref rng, 350f, 0.25f, 0.4f);
        v.Skip(0.1f);
        NatureVoices.Hoot(ref v, ref rng, 350f, 0.55f, 0.45f);
    }

    private static void WindChimes(StereoBuffer b, int frames, ref Rng rng) => Soundscapes.ChimeCluster(b, F(0.05f), ref rng, 7, 0.35f, 0.5f);

    private static void BirdTrill(StereoBuffer b, int frames, ref Rng rng)
    {
        var v = new Voice(b, F(0.1f), 0.3f, 1f, 6000f);
        NatureVoices.Song(ref v, ref rng, 10, 4200f, 3700f, 0.04f, 0.025f, 0.3f);
        v.Skip(0.2f);
        NatureVoices.Chirp(ref v, 2600f, 3100f, 0.3f, 0.25f, 6f, 0.02f);
    }

    private static void SoftBells(StereoBuffer b, int frames, ref Rng rng)
    {
        ReadOnlySpan<int> notes = [88, 86, 83, 81, 79, 76];
        var bell = new MusicBox { Brightness = 0.8f, Decay = 1.4f, Ring = 2.5f };
        for (int i = 0; i < notes.Length; i++)
        {
            var v = new Voice(b, F(0.05f + 0.32f * i), -0.4f + 0.16f * i, 0.5f);
            // Note 69 is 440 Hz and each step is a twelfth of an octave: 88 gives about 1318.5 Hz
            // and 76 about 659.3 Hz, an octave lower. The divisor must stay 12.0, because integer
            // division would turn 19/12 into 1 and play 880 Hz.
            v.Play(bell, 440.0 * Math.Pow(2, (notes[i] - 69) / 12.0), 0.7f + 0.05f * (i % 2), 0.3f);
        }
    }

    private static void FarThunder(StereoBuffer b, int frames, ref Rng rng)
    {
        // Starts at frame 0 because the 7.8 passed below nearly fills the 8-second clip. Change
        // the two together.
        var v = new Voice(b, 0, 0.2f);
        NatureVoices.Thunder(ref v, ref rng, 7.8f, 0.8f, 110f);
    }

    private static void Whale(StereoBuffer b, int frames, ref Rng rng)
    {
        var v = new Voice(b, F(0.2f), -0.2f, 1f, 1500f);
        NatureVoices.Moan(ref v, 180f, 290f, 160f, 5.2f, 0.5f);
    }

    private static void BuoyBell(StereoBuffer b, int frames, ref Rng rng)
    {
        var v = new Voice(b, F(0.05f), 0.35f, 0.6f, 3000f);
        v.Play(Bell.Soft, 523.25, 0.8f, 0.2f);
        // The second stroke has its own voice with an absolute start, so its time does not depend
        // on how long the first one rings.
        var w = new Voice(b, F(2.3f), 0.3f, 0.45f, 3000f);
        w.Play(Bell.Soft, 523.25, 0.7f, 0.2f);
    }

    // ---- Random one-shots ----

    private static void Tweet(StereoBuffer b, int frames, ref Rng rng)
    {
        var v = new Voice(b, F(0.05f), rng.Range(-0.6f, 0.6f), 1f, 7000f);
        NatureVoices.Song(ref v, ref rng, 4, 3000f, 3800f, 0.07f, 0.09f, 0.3f);
    }

    private static void ShortOwl(StereoBuffer b, int frames, ref Rng rng)
    {
        var v = new Voice(b, F(0.1f), rng.Range(-0.5f, 0.5f), 1f, 2500f);
        NatureVoices.Hoot(ref v, ref rng, 360f, 0.45f, 0.5f);
        v.Skip(0.35f);
        NatureVoices.Hoot(ref v, ref rng, 345f, 0.5f, 0.45f);
    }

    private static void Rustle(StereoBuffer b, int frames, ref Rng rng)
    {
        var v = new Voice(b, F(0.05f), rng.Range(-0.5f, 0.5f));
        NatureVoices.Rustle(ref v, ref rng, 2f, 0.2f);
    }

    private static void ChimePair(StereoBuffer b, int frames, ref Rng rng) => Soundscapes.ChimeCluster(b, F(0.05f), ref rng, 2, 0.5f, 0.5f);

    private static void Knocks(StereoBuffer b, int frames, ref Rng rng)
    {
        var v = new Voice(b, F(0.05f), -0.3f, 1f, 3500f);
        NatureVoices.Knock(ref v, 330f, 0.5f);
        // A second voice places this knock at 0.28 s whatever the first one does. It is higher and
        // softer than the first, and a little nearer the centre.
        var w = new Voice(b, F(0.28f), -0.2f, 1f, 3500f);
        NatureVoices.Knock(ref w, 395f, 0.35f);
    }

    private static void Gust(StereoBuffer b, int frames, ref Rng rng)
    {
        var v = new Voice(b, F(0.05f), rng.Range(-0.4f, 0.4f));
        NatureVoices.Gust(ref v, ref rng, 3.6f, 0.5f, 350f, 1200f);
    }

    private static void Crackles(StereoBuffer b, int frames, ref Rng rng)
    {
        // Gives between 5 and about 23 crackles. Stopping at 1.2 s leaves the last ones room to
        // die away before the end fade begins at 1.6 s of the 2 s clip.
        for (float t = 0.05f; t < 1.2f; t += rng.Range(0.05f, 0.25f))
        {
            var v = new Voice(b, F(t), rng.Range(-0.3f, 0.3f), rng.Range(0.3f, 1f), 6500f);
            NatureVoices.Crackle(ref v, ref rng, 0.5f);
        }
        // Drawn after the loop although it sounds at 0.4 s, in the midst of the crackles; moved
        // ahead of the loop, its random draws could change all of them.
        var pop = new Voice(b, F(0.4f), 0f, 1f, 3000f);
        NatureVoices.Pop(ref pop, ref rng, 0.5f);
    }

    private static void FewCrickets(StereoBuffer b, int frames, ref Rng rng)
    {
        for (int c = 0; c < 3; c++)
        {
            // Calls start at 0.1, 1.0 and 1.9 s, all from one spot, as a single cricket would.
            // Nothing here is random.
            var v = new Voice(b, F(0.1f + 0.9f * c), 0.4f, 1f, 8000f);
            NatureVoices.Cricket(ref v, 4600f, 3, 0.3f);
        }
    }

    private static void OneFrog(StereoBuffer b, int frames, ref Rng rng)
    {
        // The position is the only random value, so the Camaleon and Mapache frogs, seeded
        // differently, differ only in where they sit.
        var v = new Voice(b, F(0.1f), rng.Range(-0.5f, 0.5f), 1f, 2500f);
        NatureVoices.Croak(ref v, 170f, 5, 16f, 700f, 0.5f);
    }

    private static void Snow(StereoBuffer b, int frames, ref Rng rng)
    {
        var v = new Voice(b, F(0.05f), rng.Range(-0.5f, 0.5f), 1f, 4000f);
        NatureVoices.SnowFall(ref v, ref rng, 0.5f);
    }

    private static void Twinkle(StereoBuffer b, int frames, ref Rng rng)
    {
        ReadOnlySpan<int> notes = [93, 98, 95];
        var box = new MusicBox { Brightness = 0.9f, Decay = 1.1f, Ring = 1.8f };
        for (int i = 0; i < notes.Length; i++)
        {
            // Notes start at 0.05, 0.27 and 0.49 s and move from -0.2 through 0 to 0.2. The pitch
            // formula is the one in SoftBells: 93 gives 1760 Hz.
            var v = new Voice(b, F(0.05f + 0.22f * i), 0.2f * i - 0.2f, 0.5f);
            v.Play(box, 440.0 * Math.Pow(2, (notes[i] - 69) / 12.0), 0.7f, 0.2f);
        }
    }

    private static void OneDrip(StereoBuffer b, int frames, ref Rng rng)
    {
        var v = new Voice(b, F(0.05f), rng.Range(-0.6f, 0.6f), 1f, 7000f);
        NatureVoices.Drop(ref v, 1400f, 0.5f, 0.04f);
    }

    private static void ShortThunder(StereoBuffer b, int frames, ref Rng rng)
    {
        // Set to the other side from FarThunder, which the same scene also uses. As there, the
        // length passed on, 4.9, is tied to the 5 s in the table.
        var v = new Voice(b, 0, -0.2f);
        NatureVoices.Thunder(ref v, ref rng, 4.9f, 0.8f, 100f);
    }

    private static void Splash(StereoBuffer b, int frames, ref Rng rng)
    {
        var v = new Voice(b, 0, 0.2f);
        NatureVoices.Wave(ref v, ref rng, 3.9f, 0.8f, 1400f, 0.6f);
    }

    private static void ShortBell(StereoBuffer b, int frames, ref Rng rng)
    {
        var v = new Voice(b, F(0.05f), -0.35f, 0.6f, 3000f);
        v.Play(Bell.Soft, 587.33, 0.8f, 0.2f);
    }

    private static void ShortWhale(StereoBuffer b, int frames, ref Rng rng)
    {
        // The 0.1 s start plus the 4.3 passed below comes to 4.4 s, just where the 0.6 s end fade
        // begins in this 5 s clip.
        var v = new Voice(b, F(0.1f), 0.2f, 1f, 1500f);
        NatureVoices.Moan(ref v, 200f, 260f, 190f, 4.3f, 0.5f);
    }
}
