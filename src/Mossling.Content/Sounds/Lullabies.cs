using Mossling.Content.Sounds.Synth;

namespace Mossling.Content.Sounds;

/// <summary>
/// One lullaby and its arrangement: a lead line, an optional second line (a round, or a counter-melody),
/// soft pad chords, a triangle bass on each chord's root and an optional broken-chord accompaniment,
/// in a small room. A tune with a middle section is played through a whole form (see
/// <see cref="Passage"/>) before it comes round; one without repeats its theme. Its text form (the
/// record's printout) is the recipe description.
/// </summary>
internal sealed record Lullaby
{
    public required string Name { get; init; }

    public required float Bpm { get; init; }

    /// <summary>The theme's lead line in <see cref="Score.Melody"/> form.</summary>
    public required string Melody { get; init; }

    /// <summary>Chord symbols with lengths, as long as the melody.</summary>
    public required string Chords { get; init; }

    /// <summary>The second section's lead line, played between the variations of the theme; null for none.</summary>
    public string? Middle { get; init; }

    /// <summary>The second section's chords, as long as <see cref="Middle"/>.</summary>
    public string? MiddleChords { get; init; }

    public MusicBox Lead { get; init; } = new();

    public float LeadGain { get; init; } = 1f;

    public float LeadPan { get; init; } = -0.12f;

    /// <summary>The preview starts this many beats before the loop's end (an upbeat), then runs on from the top.</summary>
    public float PickupBeats { get; init; }

    public string? Second { get; init; }

    public float SecondStartBeat { get; init; }

    public int SecondTranspose { get; init; }

    public IInstrument SecondVoice { get; init; } = new SoftTriangle { Envelope = new Adsr(0.05f, 0.7f, 0.4f, 0.5f) };

    public float SecondGain { get; init; } = 0.5f;

    public float SecondPan { get; init; } = 0.3f;

    public float PadGain { get; init; } = 0.45f;

    /// <summary>Lowest pitch of the pad's octave window (chord tones are voiced within it).</summary>
    public int PadLow { get; init; } = 53;

    public float BassGain { get; init; } = 0.45f;

    public int BassLow { get; init; } = 36;

    public string? ArpPattern { get; init; }

    public float ArpStep { get; init; } = 1f;

    public int ArpLow { get; init; } = 55;

    public float ArpGain { get; init; } = 0.35f;

    public MusicBox ArpVoice { get; init; } = new() { Brightness = 0.6f, Decay = 1.2f, Ring = 1.6f };

    public float ArpPan { get; init; } = 0.35f;

    /// <summary>Beats between the soft echoes of the lead; 0 for none.</summary>
    public float EchoBeats { get; init; }

    public float RoomSize { get; init; } = 1.6f;

    public float RoomDecay { get; init; } = 2.6f;

    public float RoomWet { get; init; } = 0.32f;

    public float ThemeBeats => Score.Beats(Melody);

    /// <summary>The passages of the whole loop, in order.</summary>
    public Passage[] Form => Middle is null ? [Passage.Theme] : [Passage.Theme, Passage.Flowing, Passage.Middle, Passage.Doubled];

    public float BeatsOf(Passage passage) => passage == Passage.Middle ? Score.Beats(Middle!) : ThemeBeats;

    public float LoopBeats
    {
        get
        {
            float beats = 0f;
            foreach (Passage passage in Form)
            {
                beats += BeatsOf(passage);
            }
            return beats;
        }
    }

    public int LoopFrames => Sequencer.Frames(LoopBeats, Bpm, SynthInfo.SampleRate);
}

/// <summary>The passages a lullaby's whole form is made of.</summary>
internal enum Passage
{
    /// <summary>The tune as written.</summary>
    Theme,

    /// <summary>The tune with its longer notes filled by passing and neighbour tones (<see cref="Score.Ornament"/>), the broken chords twice as quick.</summary>
    Flowing,

    /// <summary>The second section, over its own chords.</summary>
    Middle,

    /// <summary>The tune a little softer, doubled an octave below by the second voice.</summary>
    Doubled,
}

/// <summary>The notes of each part of a tune, laid out over the passages of its form.</summary>
internal sealed class Arrangement
{
    public List<Note> Lead { get; } = new();

    public List<Note> Second { get; } = new();

    public List<Note> Pad { get; } = new();

    public List<Note> Bass { get; } = new();

    public List<Note> Arp { get; } = new();

    /// <summary>Beats from the top at which each passage starts, and the loop's length last.</summary>
    public List<float> Starts { get; } = new();

    public float Beats => Starts[^1];

    public static Arrangement Of(Lullaby tune, Passage[] form)
    {
        var a = new Arrangement();
        float at = 0f;
        foreach (Passage passage in form)
        {
            a.Starts.Add(at);
            bool middle = passage == Passage.Middle;
            string melody = middle ? tune.Middle! : tune.Melody;
            string chords = middle ? tune.MiddleChords! : tune.Chords;
            float beats = Score.Beats(melody);
            if (MathF.Abs(Score.Beats(chords) - beats) > 1e-3f)
            {
                throw new InvalidOperationException($"The {passage} of \"{tune.Name}\" has {beats} beats of melody but {Score.Beats(chords)} of chords.");
            }
            // The middle has no round or double under it, so its lead is played out a little to sit at the theme's level.
            Note[] lead = Score.Melody(melody, passage switch { Passage.Doubled => 0.7f, Passage.Middle => 0.9f, _ => 0.78f });
            if (passage == Passage.Flowing)
            {
                lead = Score.Ornament(lead, chords);
            }
            Place(a.Lead, lead, at);
            if (passage == Passage.Doubled)
            {
                // The second voice sounds its transpose from the written pitch, so it is taken off here.
                Note[] low = Array.ConvertAll(lead, n => n with { Pitch = n.Pitch - 12 - tune.SecondTranspose });
                Place(a.Second, low, at);
            }
            else if (tune.Second is not null && !middle)
            {
                // A round wraps within its passage, as the whole tune did when it was the loop.
                Note[] second = Score.Wrap(Score.Melody(tune.Second, 0.7f, tune.SecondStartBeat), beats);
                Place(a.Second, passage == Passage.Flowing ? Score.Ornament(second, chords) : second, at);
            }
            Note[] pad = Score.Chords(chords, tune.PadLow, 0.6f);
            Place(a.Pad, pad, at);
            Place(a.Bass, Score.Roots(chords, tune.BassLow, 0.7f), at);
            if (tune.ArpPattern is not null)
            {
                bool quick = passage == Passage.Flowing && tune.ArpStep >= 1f;
                Place(a.Arp, Score.Arpeggio(chords, tune.ArpLow, quick ? tune.ArpStep / 2f : tune.ArpStep, tune.ArpPattern, quick ? 0.45f : 0.55f, 1.5f), at);
            }
            at += beats;
        }
        a.Starts.Add(at);
        return a;
    }

    private static void Place(List<Note> part, Note[] notes, float at)
    {
        foreach (Note n in notes)
        {
            part.Add(n with { Beat = n.Beat + at });
        }
    }
}

/// <summary>The lullabies of the scenes and the hub, and how they are rendered into loops and previews.</summary>
internal static class Lullabies
{
    /// <summary>Loudness of every music loop (K-weighted, ungated), well under the peak ceiling.</summary>
    public const float Loudness = -23f;

    public const float PreviewSeconds = 10f;

    private const float TailSeconds = 9f;

    private static int Rate => SynthInfo.SampleRate;

    /// <summary>Brahms' lullaby (Wiegenlied, 1868), in C, a waltz of music box and pad.</summary>
    public static Lullaby Panda { get; } = new()
    {
        Name = "Panda",
        Bpm = 63,
        PickupBeats = 1,
        Melody = """
            G5:2 E5:0.5 E5 | G5:2 E5:0.5 G5 | C6:1 B5:1.5 A5:0.5 | A5:1 G5 D5:0.5 E5 |
            F5:1 D5 D5:0.5 E5 | F5:2 D5:0.5 F5 | B5:0.5 A5 G5:1 B5 | C6:2 C5:0.5 C5 |
            C6:2 A5:0.5 F5 | G5:2 E5:0.5 C5 | F5:1 G5 A5 | G5:2 C5:0.5 C5 |
            C6:2 A5:0.5 F5 | G5:2 E5:0.5 C5 | F5:1 E5 D5 | C5:2 E5:0.5 E5
            """,
        Chords = "C:6 G7:6 Dm:6 G7:3 C:3 F:3 C:3 F:3 C:3 F:3 C:3 G7:3 C:3",
        // Our own second section: a turn to the subdominant that rocks back to the dominant.
        Middle = """
            A5:2 G5:1 | F5:2 A5:1 | G5:1.5 F5:0.5 E5:1 | F5:3 |
            E5:2 D5:1 | C5:2 E5:1 | D5:1.5 C5:0.5 B4:1 | C5:3 |
            A5:2 G5:1 | F5:2 D5:1 | E5:1 F5 G5 | A5:3 |
            G5:2 F5:1 | E5:2 C5:1 | F5:1 E5 D5 | G4:2 E5:0.5 E5
            """,
        MiddleChords = "F:3 F:3 C:3 F:3 C:3 Am:3 G7:3 C:3 F:3 Dm:3 C:3 Am:3 C:3 Am:3 Dm:3 G7:3",
        ArpPattern = "r 1 2",
        ArpGain = 0.4f,
    };

    /// <summary>An original pentatonic tune for the bamboo grove, with a soft echo like a far valley.</summary>
    public static Lullaby Zorro { get; } = new()
    {
        Name = "Zorro",
        Bpm = 64,
        Melody = """
            E5:1.5 G5:0.5 A5:1 G5 | E5 D5 C5:2 | D5:1.5 E5:0.5 G5:1 E5 | D5:4 |
            E5:1.5 G5:0.5 A5:1 G5 | E5 D5 C5:2 | D5:1 E5 D5 A4 | C5:4 |
            A5:1.5 C6:0.5 A5:1 G5 | E5 G5 A5:2 | G5:1.5 E5:0.5 D5:1 E5 | G5:4 |
            E5:1.5 G5:0.5 A5:1 G5 | E5 D5 C5:2 | D5:1 E5 G5 D5 | C5:4
            """,
        Chords = "C:4 Am:4 Dm7:4 G:4 C:4 Am:4 Dm7:4 C:4 Am:4 C:4 Em7:4 G:4 C:4 Am:4 Dm7:4 C:4",
        Middle = """
            A4:2 C5:1 D5 | E5:3 D5:1 | C5:1.5 D5:0.5 E5:1 G5 | A5:4 |
            G5:1.5 E5:0.5 D5:1 C5 | D5:2 E5 | C5:1 A4 G4 A4 | D5:4
            """,
        MiddleChords = "Am:4 Em7:4 Am:4 Dm7:4 C:4 Dm7:2 Am:2 Am:4 G:4",
        EchoBeats = 0.75f,
        PadGain = 0.4f,
        ArpPattern = "0 2 1 2",
        ArpStep = 1f,
        ArpGain = 0.25f,
    };

    /// <summary>An original waltz in F for the campfire: a warm celesta over a fuller pad.</summary>
    public static Lullaby Camaleon { get; } = new()
    {
        Name = "Camaleon",
        Bpm = 60,
        Melody = """
            A4:2 C5:1 | F5:2 E5:1 | D5:1.5 C5:0.5 Bb4:1 | A4:3 |
            G4:2 A4:1 | Bb4:2 D5:1 | C5:1 Bb4 A4 | G4:3 |
            A4:2 C5:1 | F5:2 A5:1 | G5:1.5 F5:0.5 D5:1 | C5:3 |
            Bb4:2 D5:1 | C5:1.5 A4:0.5 F4:1 | G4:2 E4:1 | F4:3
            """,
        Chords = "F:6 Bb:3 F:3 C:3 Gm:3 C7:3 C:3 F:3 Dm:3 Gm:3 F:3 Bb:3 F:3 C7:3 F:3",
        Middle = """
            D5:2 F5:1 | A5:2 G5:1 | F5:1.5 E5:0.5 D5:1 | E5:3 |
            C5:2 E5:1 | G5:2 F5:1 | E5:1 D5 C5 | F5:3 |
            Bb4:2 D5:1 | F5:2 D5:1 | C5:1.5 A4:0.5 C5:1 | F5:3 |
            G4:2 Bb4:1 | D5:2 C5:1 | Bb4:1 A4 G4 | C5:3
            """,
        MiddleChords = "Dm:3 Dm:3 Bb:3 C:3 C:3 C7:3 C:3 F:3 Bb:3 Bb:3 F:3 F:3 Gm:3 Gm:3 C7:3 C:3",
        Lead = new MusicBox { Brightness = 0.75f, Decay = 1.9f, Ring = 2.4f },
        LeadGain = 1.1f,
        PadGain = 0.6f,
        PadLow = 50,
        BassLow = 33,
        ArpPattern = "r 0 1",
        ArpLow = 57,
        ArpGain = 0.3f,
        RoomDecay = 2.2f,
    };

    /// <summary>"Twinkle, twinkle, little star" (the French air "Ah! vous dirai-je, maman"), under a snowy pad.</summary>
    public static Lullaby Conejos { get; } = new()
    {
        Name = "Conejos",
        Bpm = 64,
        Melody = """
            C5 C5 G5 G5 | A5 A5 G5:2 | F5:1 F5 E5 E5 | D5 D5 C5:2 |
            G5:1 G5 F5 F5 | E5 E5 D5:2 | G5:1 G5 F5 F5 | E5 E5 D5:2 |
            C5:1 C5 G5 G5 | A5 A5 G5:2 | F5:1 F5 E5 E5 | D5 D5 C5:2
            """,
        Chords = "C:4 F:2 C:2 F:2 C:2 G:2 C:4 F:2 C:2 G:2 C:2 F:2 C:2 G:2 C:4 F:2 C:2 F:2 C:2 G:2 C:2",
        Middle = """
            E5:1 G5 C6:2 | B5:1 A5 G5:2 | A5:1 G5 F5 E5 | D5:4 |
            E5:1 G5 C6:2 | B5:1 A5 G5:2 | F5:1 A5 G5 F5 | E5:4 |
            A5:1 A5 G5 G5 | F5 F5 E5:2 | D5:1 E5 F5 G5 | E5:2 C5 |
            A5:1 A5 G5 G5 | F5 F5 E5:2 | D5:1 D5 E5 D5 | G4:4
            """,
        MiddleChords = "C:2 Am:2 G:2 Em:2 F:2 C:2 G:4 C:2 Am:2 G:2 C:2 F:4 C:4 F:2 C:2 Dm:2 C:2 G:4 C:4 F:2 C:2 Dm:2 Am:2 Dm:2 G:2 G:4",
        PadGain = 0.6f,
        PadLow = 55,
        ArpPattern = "0 1 2 1",
        ArpStep = 0.5f,
        ArpLow = 60,
        ArpGain = 0.2f,
        RoomSize = 2f,
        RoomDecay = 3.2f,
        RoomWet = 0.38f,
    };

    /// <summary>"Frère Jacques" ("Are you sleeping?"), in F: once alone, then as a round with a soft low voice.</summary>
    public static Lullaby Mapache { get; } = new()
    {
        Name = "Mapache",
        Bpm = 66,
        Melody = FrereJacques + " | " + FrereJacques,
        Chords = "F:8 F6:8 F:8 Fadd9:8 F:8 F6:8 F:8 Fadd9:8",
        Middle = """
            D6:2 C6 | Bb5:1 A5 G5:2 | A5:1 Bb5 C6 A5 | G5:4 |
            F5:2 A5 | G5:1 F5 E5:2 | F5:1 G5 A5 G5 | C5:4
            """,
        MiddleChords = "Bb:2 F:2 Gm:4 F:4 C:4 Dm:4 C:4 F:4 C:4",
        Second = FrereJacques,
        SecondStartBeat = 40,
        SecondTranspose = -12,
        SecondGain = 0.55f,
        PadGain = 0.4f,
        BassGain = 0.35f,
    };

    /// <summary>"Au clair de la lune", in C: the moonlit tune over slow waves of pad.</summary>
    public static Lullaby Erizo { get; } = new()
    {
        Name = "Erizo",
        Bpm = 66,
        Melody = AuClair + " | " + AuClair + " | D5:1 D5 D5 D5 | A4:2 A4 | D5:1 C5 B4 A4 | G4:4 | " + AuClair,
        Chords = "C:6 G:2 C:2 G:2 C:10 G:2 C:2 G:2 C:4 Dm:8 G:8 C:6 G:2 C:2 G:2 C:4",
        Middle = """
            E5:2 G5 | A5:1 G5 F5:2 | E5:1 D5 C5 D5 | C5:4 |
            A5:2 G5 | F5:1 E5 D5:2 | E5:1 F5 G5 E5 | D5:4 |
            E5:2 G5 | A5:1 G5 F5:2 | E5:1 D5 C5 D5 | G4:4
            """,
        MiddleChords = "C:4 F:4 C:2 G:2 C:4 Am:4 Dm:4 C:4 G:4 C:4 F:4 C:2 G:2 G:4",
        PadGain = 0.55f,
        ArpPattern = "0 1 2 1",
        ArpStep = 1f,
        ArpGain = 0.3f,
        RoomSize = 2f,
        RoomDecay = 3f,
    };

    /// <summary>The hub's own tune, original, in G: a little brighter and a touch quicker.</summary>
    public static Lullaby Selection { get; } = new()
    {
        Name = "Selection",
        Bpm = 70,
        Melody = """
            G4:1 B4 D5:2 | E5:1 D5 B4:2 | C5:1 E5 D5 B4 | A4:4 |
            G4:1 B4 D5:2 | G5:1 F#5 E5:2 | C5:1 E5 D5 A4 | G4:4 |
            E5:1.5 F#5:0.5 G5:2 | D5:1.5 E5:0.5 B4:2 | C5:1 B4 A4 G4 | A4:4 |
            G4:1 B4 D5:2 | E5:1 G5 F#5 E5 | D5:1 B4 A4 B4 | G4:4
            """,
        Chords = "G:4 Em:4 C:2 G:2 D:4 G:4 Em:4 C:2 D:2 G:4 C:4 G:4 Am:2 D:6 G:4 Em:4 D:4 G:4",
        Lead = new MusicBox { Brightness = 1.1f },
        ArpPattern = "0 1 2 1",
        ArpStep = 1f,
        ArpLow = 55,
        ArpGain = 0.3f,
    };

    public static IReadOnlyList<Lullaby> All { get; } = [Panda, Zorro, Camaleon, Conejos, Mapache, Erizo, Selection];

    private const string FrereJacques = """
        F5:1 G5 A5 F5 | F5 G5 A5 F5 | A5 Bb5 C6:2 | A5:1 Bb5 C6:2 |
        C6:0.5 D6 C6 Bb5 A5:1 F5 | C6:0.5 D6 C6 Bb5 A5:1 F5 | F5 C5 F5:2 | F5:1 C5 F5:2
        """;

    private const string AuClair = "C5:1 C5 C5 D5 | E5:2 D5 | C5:1 E5 D5 D5 | C5:4";

    public static Lullaby For(string name)
    {
        foreach (Lullaby l in All)
        {
            if (l.Name == name)
            {
                return l;
            }
        }
        throw new ArgumentException($"No lullaby is called \"{name}\".", nameof(name));
    }

    /// <summary>The whole form as a seamless loop: every note that rings past the end sounds on at the start.</summary>
    public static float[] RenderLoop(Lullaby tune)
    {
        int loop = tune.LoopFrames;
        var mix = new StereoBuffer(loop + (int)(TailSeconds * Rate));
        AddParts(tune, Arrangement.Of(tune, tune.Form), mix, 0f, float.PositiveInfinity);
        Mix.WrapTail(mix, loop);
        if (tune.EchoBeats > 0)
        {
            new StereoDelay(Rate, tune.EchoBeats * 60f / tune.Bpm, 0.35f, 2500f).ProcessLoop(mix.Left, mix.Right, loop, 0.28f, 8f, Rate);
        }
        new Reverb(Rate, tune.RoomSize, tune.RoomDecay, 4500f).ProcessLoop(mix.Left, mix.Right, loop, 0.9f, tune.RoomWet, 8f, Rate);
        float[] samples = mix.Interleave(loop);
        Levels.Finish(samples, 2, Rate, Loudness, SoundLibrary.CeilingDb);
        return samples;
    }

    public static int PreviewFrames => (int)(PreviewSeconds * Rate);

    /// <summary>The theme's opening (from its upbeat), ten seconds that fade away.</summary>
    public static float[] RenderPreview(Lullaby tune)
    {
        int frames = PreviewFrames;
        var mix = new StereoBuffer(frames);
        float start = tune.ThemeBeats - tune.PickupBeats;
        float untilBeat = (PreviewSeconds - 2f) * tune.Bpm / 60f;
        AddParts(tune, Arrangement.Of(tune, [Passage.Theme]), mix, start, untilBeat);
        if (tune.EchoBeats > 0)
        {
            new StereoDelay(Rate, tune.EchoBeats * 60f / tune.Bpm, 0.35f, 2500f).Process(mix.Left, mix.Right, 0.28f);
        }
        new Reverb(Rate, tune.RoomSize, tune.RoomDecay, 4500f).Process(mix.Left, mix.Right, 0.9f, tune.RoomWet);
        Mix.Fade(mix, frames, 0.02f, 3f, Rate);
        float[] samples = mix.Interleave(frames);
        Levels.Finish(samples, 2, Rate, Loudness, SoundLibrary.CeilingDb);
        return samples;
    }

    /// <summary>
    /// Renders every part of an arrangement into the mix. Beats are counted from <paramref name="fromBeat"/>
    /// (wrapping round the arrangement) and notes from <paramref name="untilBeat"/> on are left out; a loop
    /// passes 0 and infinity.
    /// </summary>
    private static void AddParts(Lullaby tune, Arrangement arrangement, StereoBuffer mix, float fromBeat, float untilBeat)
    {
        float loopBeats = arrangement.Beats;
        float[] bus = new float[mix.Frames];
        ulong seed = Rng.StableHash(tune.Name);

        void Part(List<Note> notes, IInstrument voice, float gain, float pan, int transpose, ulong salt, float humanise = 0.006f)
        {
            if (notes.Count == 0)
            {
                return;
            }
            Array.Clear(bus);
            Note[] placed = Shift(notes.ToArray(), fromBeat, loopBeats);
            Sequencer.Render(placed, voice, bus, tune.Bpm, Rate, 1f, transpose, humanise, seed + salt, untilBeat);
            mix.AddPanned(bus, pan, gain);
        }

        Part(arrangement.Lead, tune.Lead, tune.LeadGain, tune.LeadPan, 0, 1);
        Part(arrangement.Second, tune.SecondVoice, tune.SecondGain, tune.SecondPan, tune.SecondTranspose, 2);
        Part(arrangement.Pad, new SoftPad { PhaseSeed = 0.17, DetuneCents = 6f }, tune.PadGain, -0.6f, 0, 3, 0f);
        Part(arrangement.Pad, new SoftPad { PhaseSeed = 0.61, DetuneCents = -6f }, tune.PadGain, 0.6f, 0, 4, 0f);
        Part(arrangement.Bass, new SoftTriangle(), tune.BassGain, 0.05f, 0, 5, 0f);
        Part(arrangement.Arp, tune.ArpVoice, tune.ArpGain, tune.ArpPan, 0, 6);
    }

    /// <summary>Re-counts beats from <paramref name="fromBeat"/>, wrapping round the loop.</summary>
    private static Note[] Shift(Note[] notes, float fromBeat, float loopBeats)
    {
        if (fromBeat == 0f)
        {
            return notes;
        }
        var shifted = new Note[notes.Length];
        for (int i = 0; i < notes.Length; i++)
        {
            float beat = (notes[i].Beat - fromBeat) % loopBeats;
            shifted[i] = notes[i] with { Beat = beat < 0 ? beat + loopBeats : beat };
        }
        return shifted;
    }
}
