/*
 * Measures how long the lullabies and ambiences run before they repeat, and how steady they sound.
 * The lullaby tests build the full arrangement from its notes, search it for an internal repeat,
 * and use its passage starts to cut the rendered samples into passages. The ambience test takes
 * the least common multiple of the layer lengths as the time until all layers line up again. A
 * last test plays one ambience through a headless host and inspects the voices its audio backend
 * holds.
 */
using Mossling.Content.Sounds;
using Mossling.Content.Sounds.Synth;
using Mossling.Engine.Audio;
using Mossling.Engine.Hosting;
using Mossling.Engine.Resources;
using Mossling.Engine.Scenes;

namespace Mossling.Game.Tests.Sounds;

/// <summary>Listening by numbers to a whole night: how long before the music or the ambience comes round again, and whether its parts keep one level.</summary>
public partial class SoundContentTests
{
    private const float ThreeMinutes = 180f;
    private const long NightSeconds = 8 * 3600;

    [Theory]
    [MemberData(nameof(Animals))]
    public void A_lullaby_plays_three_minutes_and_more_before_its_tune_comes_round(string animal)
    {
        Lullaby tune = Lullabies.For(animal);
        Arrangement whole = Arrangement.Of(tune, tune.Form);
        float secondsPerBeat = 60f / tune.Bpm;

        // The period is found in beats and then converted: at 60 beats a minute, 180 beats would
        // just reach the three minutes.
        float period = ShortestPeriod(whole.Lead, whole.Beats) * secondsPerBeat;

        Assert.True(period >= ThreeMinutes, $"{animal}: the lead comes round after {period:0.0} s");
        Assert.Equal(whole.Beats * secondsPerBeat, Recipe(SoundLibrary.MusicPath(animal)).Seconds, 1);
        Assert.Equal([Passage.Theme, Passage.Flowing, Passage.Middle, Passage.Doubled], tune.Form);
        // The variations are heard as such: the flowing one adds tones to an eighth of the theme's notes
        // or more, the doubled one has a second voice under the whole tune.
        int themeNotes = NotesIn(whole.Lead, whole.Starts[0], whole.Starts[1]);
        // Integer arithmetic, multiplied before dividing: a theme of 40 notes asks for at least 45
        // here.
        Assert.True(NotesIn(whole.Lead, whole.Starts[1], whole.Starts[2]) >= themeNotes * 9 / 8, $"{animal}: the flowing variation adds too little");
        // The starts list holds one entry more than there are passages, so entry 4 closes the
        // fourth passage.
        Assert.True(NotesIn(whole.Second, whole.Starts[3], whole.Starts[4]) >= themeNotes, $"{animal}: the doubled variation has no second voice");
        Assert.NotEqual(tune.Chords, tune.MiddleChords);
    }

    [Theory]
    [MemberData(nameof(Animals))]
    public void Every_passage_of_a_lullaby_sits_within_one_and_a_half_decibels_of_the_whole(string animal)
    {
        Lullaby tune = Lullabies.For(animal);
        Arrangement whole = Arrangement.Of(tune, tune.Form);
        float[] s = sounds.Samples(Recipe(SoundLibrary.MusicPath(animal)));
        float overall = Levels.Loudness(s, 2, 44100);

        // Each start is paired with the next one, and the last entry serves only as an end.
        for (int p = 0; p + 1 < whole.Starts.Count; p++)
        {
            int from = Sequencer.Frames(whole.Starts[p], tune.Bpm, 44100);
            int to = Sequencer.Frames(whole.Starts[p + 1], tune.Bpm, 44100);
            // Samples are interleaved stereo, so frame n begins at index 2 * n and a passage spans
            // twice its frame count.
            float loudness = Levels.Loudness(s.AsSpan(2 * from, 2 * (to - from)), 2, 44100);
            Assert.True(MathF.Abs(loudness - overall) <= 1.5f, $"{animal} {tune.Form[p]}: {loudness:0.0} against {overall:0.0}");
        }
    }

    public static TheoryData<string> Scenes => new(["Selection", .. AnimalIds.MenuOrder]);

    [Theory]
    [MemberData(nameof(Scenes))]
    public void An_ambience_comes_round_only_after_a_whole_night_and_peaks_under_the_ceiling_however_its_layers_meet(string scene)
    {
        ClipRecipe[] layers = Array.ConvertAll(SoundLibrary.EnvironmentLayerPaths(scene), Recipe);

        // Starts at 1, the neutral value for a least common multiple, and takes in one layer's
        // frame count at a time.
        long period = 1;
        foreach (ClipRecipe layer in layers)
        {
            period = Lcm(period, layer.Frames);
        }
        // Adding the separate peaks gives the loudest the mix could ever be, even if all the
        // layers peaked on the same sample, so the check holds for any alignment.
        float peaks = layers.Sum(layer => Levels.Peak(sounds.Samples(layer)));

        Assert.True(period / 44100 > NightSeconds, $"{scene}: the layers come round together after {period / 44100} s");
        Assert.True(peaks <= Ceiling, $"{scene}: the layers' peaks add up to {Levels.ToDb(peaks):0.00} dBFS");
    }

    [Fact]
    public void The_game_plays_a_scene_ambience_as_one_source_of_its_three_looping_layers()
    {
        using var host = new HeadlessHost();
        // One empty scene is loaded and a frame of zero length run, so the ambience object is
        // created inside a loaded scene.
        host.Engine.Scenes.SetBuildList([new SceneDefinition("Main", static _ => { })]);
        host.Engine.Scenes.LoadScene(0);
        host.Frame(0f);
        var resources = new ResourceRegistry();
        SoundLibrary.Register(resources);
        var source = new Mossling.Engine.GameObject("ambience").AddComponent(new AudioSource { Loop = true });

        AudioClip ambience = resources.Load<AudioClip>(SoundLibrary.EnvironmentPath("Erizo"))!;
        source.Clip = ambience;
        source.Play();
        // Play is called while the clip may still be pending. The wait gives up after 60 seconds,
        // and time is then advanced so the source can start its voices.
        Assert.True(SpinWait.SpinUntil(() => !ambience.IsPending, TimeSpan.FromSeconds(60)));
        host.Advance(0.5f);

        string[] paths = SoundLibrary.EnvironmentLayerPaths("Erizo");
        Assert.True(ambience.IsLayered);
        Assert.Equal(paths, ambience.Layers.ToArray().Select(l => l.Name));
        var voices = ((HeadlessAudioBackend)host.Engine.Audio.Backend).Voices;
        // One source is expected to hold one voice per layer, in the order of the layer paths.
        Assert.Equal(paths, voices.Select(v => v.Clip.Name));
        Assert.All(voices, v => Assert.True(v.IsPlaying && v.Loop && v.Clip.Stream));
        Assert.Equal(Soundscapes.LayerSeconds, voices.Select(v => v.LengthSeconds).ToArray(), (a, b) => MathF.Abs(a - b) < 1e-3f);
    }

    /// <summary>The shortest shift (in beats) that maps the line onto itself round the loop.</summary>
    private static float ShortestPeriod(List<Note> line, float loopBeats)
    {
        // Wraps a beat into the loop, negative ones included, and rounds it to 48ths so float
        // error cannot split equal notes. In a loop of 16 beats, beat 16.5 becomes 0.5 and gives
        // 24.
        static (int, int) Key(float beat, float pitch, float loop) => ((int)MathF.Round((beat % loop + loop) % loop * 48f), (int)pitch);
        var notes = line.Select(n => Key(n.Beat, n.Pitch, loopBeats)).ToHashSet();
        // A shift that maps the line onto itself must carry the first note onto another note, so
        // only distances from the first note are tried. They are tried in ascending order, which
        // makes the first match the shortest.
        foreach (float shift in line.Select(n => n.Beat - line[0].Beat).Where(b => b > 0f).Distinct().Order())
        {
            if (line.All(n => notes.Contains(Key(n.Beat + shift, n.Pitch, loopBeats))))
            {
                return shift;
            }
        }
        // With no shorter match, or with an empty line, the line repeats only with the loop
        // itself.
        return loopBeats;
    }

    /// <summary>
    /// The range is half open, so a note exactly on a passage boundary counts for the later passage
    /// only.
    /// </summary>
    private static int NotesIn(List<Note> part, float from, float to) => part.Count(n => n.Beat >= from && n.Beat < to);

    /// <summary>
    /// Divides before multiplying to keep the intermediate value small: for 4 and 6 it is 4 / 2 * 6
    /// = 12.
    /// </summary>
    private static long Lcm(long a, long b) => a / Gcd(a, b) * b;

    /// <summary>
    /// Euclid's algorithm: the remainder shrinks with each call until it is zero, as in (6, 4), (4,
    /// 2), (2, 0), which gives 2.
    /// </summary>
    private static long Gcd(long a, long b) => b == 0 ? a : Gcd(b, a % b);
}
