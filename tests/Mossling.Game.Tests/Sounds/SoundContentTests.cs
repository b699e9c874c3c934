/*
 * Checks the game's rendered sounds against limits for peak level, loop seams, loudness, length
 * and file format, and checks how the resource registry hands them out. One RenderedSounds fixture
 * prepares the whole library before the tests run, and most tests read its files back through it.
 * Tests that load through a registry work with clips as the game receives them, including ones
 * still being made. SeamJump and AmbienceAsHeard do the sample arithmetic, and AssertClip compares
 * a recipe with the expected length, looping and channels.
 */
using Mossling.Content.Sounds;
using Mossling.Content.Sounds.Synth;
using Mossling.Engine.Audio;
using Mossling.Engine.Hosting;
using Mossling.Engine.Resources;

namespace Mossling.Game.Tests.Sounds;

/// <summary>The game's scene sounds as rendered into the cache: levels, seams, loudness and how the game loads them.</summary>
public partial class SoundContentTests : IClassFixture<RenderedSounds>
{
    /// <summary>-1 dBFS.</summary>
    private static readonly float Ceiling = MathF.Pow(10f, -1f / 20f);

    /// <summary>
    /// xUnit makes one fixture for the class but a new test instance for each test, so all tests
    /// share these renders and must leave the cache folder unchanged.
    /// </summary>
    private readonly RenderedSounds sounds;

    public SoundContentTests(RenderedSounds sounds) => this.sounds = sounds;

    public static TheoryData<string> Animals => new(AnimalIds.MenuOrder);

    [Fact]
    public void Every_scene_sound_is_rendered_into_an_empty_cache_as_a_whole_16_bit_stereo_file()
    {
        IReadOnlyList<ClipRecipe> all = SoundLibrary.CachedClips;
        // The fixture's folder started empty, so each clip must have been rendered or copied, and
        // none merely found.
        Assert.Equal(all.Count, sounds.First.Rendered + sounds.First.Copied);
        Assert.Equal(0, sounds.First.Failed);
        foreach (ClipRecipe recipe in all)
        {
            string file = sounds.Cache.FileOf(recipe);
            Assert.True(WavFile.HasShape(file, 2, 44100, recipe.Frames), $"{recipe.Path}: {file} is not whole");
            // Slashes in the path become dashes, so a clip at a/b has a file name that begins with
            // a-b-.
            Assert.StartsWith(recipe.Path.Replace('/', '-') + "-", Path.GetFileName(file), StringComparison.Ordinal);
        }
        // A temporary file still present after the preparation would mean a write that was not
        // completed.
        Assert.Empty(Directory.GetFiles(sounds.Cache.Folder, "*.tmp"));
    }

    [Fact]
    public void Every_clip_peaks_at_or_below_minus_one_dBFS_and_no_one_shot_starts_or_ends_with_a_click()
    {
        foreach (ClipRecipe recipe in SoundLibrary.CachedClips)
        {
            float[] s = sounds.Samples(recipe);
            float peak = Levels.Peak(s);
            // The ceiling works out at about 0.891 of full scale.
            Assert.True(peak <= Ceiling, $"{recipe.Path} peaks at {Levels.ToDb(peak):0.00} dBFS");
            // The lower limit of 0.01 is -40 dBFS and catches a clip that rendered as silence,
            // which would pass the peak check.
            Assert.True(peak > 0.01f, $"{recipe.Path} is all but silent");
            if (!recipe.Loops)
            {
                // Fades in from and out to silence (a few 16-bit steps of dither at most).
                for (int c = 0; c < 2; c++)
                {
                    // With two interleaved channels, s[0] and s[1] are the first frame and s[^2]
                    // and s[^1] the last, so both sides are tested at both ends.
                    Assert.True(MathF.Abs(s[c]) < 0.002f, $"{recipe.Path} starts at {s[c]}");
                    Assert.True(MathF.Abs(s[^(c + 1)]) < 0.002f, $"{recipe.Path} ends at {s[^(c + 1)]}");
                }
            }
        }
    }

    [Fact]
    public void Every_loop_joins_its_end_to_its_start_without_a_jump_larger_than_any_nearby()
    {
        // Counted so that the test cannot pass just because few or no recipes were marked as
        // loops.
        int checkedLoops = 0;
        foreach (ClipRecipe recipe in SoundLibrary.CachedClips)
        {
            if (!recipe.Loops)
            {
                continue;
            }
            float[] s = sounds.Samples(recipe);
            (float seam, float nearby) = SeamJump(s, 2, 44100);
            // Judged against the clip's own movement near the wrap, not a fixed limit, so a lively
            // sound may have a larger step there than a calm one.
            Assert.True(seam <= nearby, $"{recipe.Path}: the jump at the wrap is {seam:0.00000}, the largest within a second of it {nearby:0.00000}");
            checkedLoops++;
        }
        // Six scenes' music and ambience, the hub's two, and the looping extras.
        Assert.True(checkedLoops >= 14 + 6, $"only {checkedLoops} loops");
    }

    [Fact]
    public void The_six_lullabies_and_the_six_ambiences_each_sit_within_two_decibels_of_each_other()
    {
        float[] music = new float[6];
        // Filled from two minutes of the layer mix, starting 3 h 17 min 5 s, or 11825 seconds,
        // after the layers began.
        float[] ambience = new float[6];
        for (int i = 0; i < 6; i++)
        {
            string animal = AnimalIds.MenuOrder[i];
            music[i] = Levels.Loudness(sounds.Samples(Recipe(SoundLibrary.MusicPath(animal))), 2, 44100);
            // As heard a few hours into the night, its layers far from where they started together.
            ambience[i] = Levels.Loudness(AmbienceAsHeard(animal, 3 * 3600 + 17 * 60 + 5, 120), 2, 44100);
        }
        // Comparing the loudest with the quietest covers each pair of scenes at once.
        Assert.True(music.Max() - music.Min() <= 2f, "music loudness: " + string.Join(", ", music));
        Assert.True(ambience.Max() - ambience.Min() <= 2f, "ambience loudness: " + string.Join(", ", ambience));
        // Beds under the lullabies, not over them.
        Assert.True(ambience.Average() < music.Average());
    }

    [Theory]
    [MemberData(nameof(Animals))]
    public void Each_scene_has_its_loops_previews_extras_and_one_shots_at_their_paths_and_lengths(string animal)
    {
        AssertClip(SoundLibrary.MusicPath(animal), 180f, 300f, loops: true);
        AssertAmbienceLayers(animal);
        AssertClip(SoundLibrary.PreviewPath(animal), 8f, 12f, loops: false);
        bool[] loops = SoundLibrary.ExtraLoops(animal);
        // There is one loop flag per extra sound, and the flag decides which length range applies
        // below.
        Assert.Equal(SoundLibrary.ExtraCount, loops.Length);
        for (int k = 0; k < loops.Length; k++)
        {
            // A sound that does not loop is replayed every ten seconds, so it must be shorter.
            AssertClip(SoundLibrary.ExtraPath(animal, k), loops[k] ? 15f : 1f, loops[k] ? 60f : 10f, loops[k]);
        }
        for (int n = 0; n < SoundLibrary.OneShotCount; n++)
        {
            AssertClip(SoundLibrary.OneShotPath(animal, n), 0.5f, 8f, loops: false);
        }
    }

    [Fact]
    public void The_hub_has_its_own_music_and_ambience_loops()
    {
        AssertClip(SoundLibrary.SelectionMusic, 40f, 90f, loops: true);
        AssertAmbienceLayers("Selection");
    }

    [Fact]
    public void A_second_preparation_of_the_same_cache_renders_nothing_and_only_finds_the_files()
    {
        var log = new List<string>();
        // Uses the fixture's folder through a new preparation, so its result depends on the files
        // on disk and not on the first pass's counts.
        PrepareResult again = SoundLibrary.Prepare(sounds.CachePath, line => { lock (log) { log.Add(line); } }).Wait();

        Assert.Equal(0, again.Rendered);
        Assert.Equal(0, again.Copied);
        Assert.Equal(SoundLibrary.CachedClips.Count, again.Found);
        Assert.Contains(log, l => l.Contains("0 rendered", StringComparison.Ordinal));
    }

    [Fact]
    public void The_game_loads_scene_sounds_from_its_own_cache_streaming_the_long_ones()
    {
        using var host = new HeadlessHost();
        var resources = new ResourceRegistry();
        SoundLibrary.Register(resources);

        AudioClip first = resources.Load<AudioClip>(SoundLibrary.MusicPath("Panda"))!;
        AudioClip preview = resources.Load<AudioClip>(SoundLibrary.PreviewPath("Panda"))!;

        // Not in this host's cache yet: made off the game thread, then played from the file.
        Assert.True(first.IsDeferred && first.Stream);
        // Both clips are waited for together, and a render that takes over 60 seconds fails the
        // test here instead of hanging it.
        Assert.True(SpinWait.SpinUntil(() => !first.IsPending && !preview.IsPending, TimeSpan.FromSeconds(60)));
        // The deferred clip stays the object the caller holds, while Made gives the file-backed
        // clip behind it once the work is done.
        AudioClip music = first.Made!;
        string folder = Path.Combine(host.Engine.Application.CachePath, "sounds");
        Assert.StartsWith(folder, music.FilePath, StringComparison.Ordinal);
        Assert.True(music.Stream);
        Assert.False(preview.Made!.Stream);
        Assert.True(host.Engine.Audio.Load(first));
        Assert.Equal(Recipe(SoundLibrary.MusicPath("Panda")).Frames, music.Frames);
        Assert.Equal(2, music.Channels);
        Assert.Equal(44100, music.SampleRate);
        // Loading the path again must return the same deferred object, not the clip made for it,
        // so references taken early remain the registered ones.
        Assert.Same(first, resources.Load<AudioClip>(SoundLibrary.MusicPath("Panda")));

        // A cache that has the file gives the file clip at once.
        var again = new ResourceRegistry();
        SoundLibrary.Register(again);
        // The new registry remembers no clips, so only the file on disk can make this load
        // immediate.
        AudioClip found = again.Load<AudioClip>(SoundLibrary.MusicPath("Panda"))!;
        Assert.False(found.IsDeferred);
        Assert.Equal(music.FilePath, found.FilePath);
    }

    [Theory]
    [MemberData(nameof(Animals))]
    public void The_extra_sound_set_of_a_scene_holds_its_three_clips_and_loop_flags(string animal)
    {
        using var host = new HeadlessHost();
        var resources = new ResourceRegistry();
        SoundLibrary.Register(resources);

        ExtraSoundSet set = resources.Load<ExtraSoundSet>(SoundLibrary.ExtraSetPath(animal))!;

        Assert.Equal(animal, set.Animal);
        Assert.Equal(SoundLibrary.ExtraLoops(animal), set.Loops);
        Assert.Contains(true, set.Loops);
        for (int k = 0; k < SoundLibrary.ExtraCount; k++)
        {
            // The set must hold the very objects the registry returns for the paths, not second
            // copies of the clips.
            Assert.Same(resources.Load<AudioClip>(SoundLibrary.ExtraPath(animal, k)), set.Clips[k]);
            // For the extras, looping and streaming go together: a looping one is streamed and a
            // one-shot is not.
            Assert.Equal(set.Loops[k], set.Clips[k].Stream);
        }
    }

    [Fact]
    public void Interface_sounds_are_registered_soft_and_end_in_silence()
    {
        var resources = new ResourceRegistry();
        SoundLibrary.Register(resources);
        var paths = new List<string> { SoundLibrary.Splash, SoundLibrary.Fairy, UiSounds.Coin, UiSounds.CoinExchange };
        for (int n = 0; n < UiSounds.Count; n++)
        {
            paths.Add(UiSounds.Path(n));
        }
        foreach (string path in paths)
        {
            AudioClip clip = resources.Load<AudioClip>(path)!;
            ReadOnlySpan<float> s = clip.Samples;
            Assert.Equal(44100, clip.SampleRate);
            // The range runs from -20 dBFS up to about -3 dBFS, so the sounds are audible but stay
            // well under full scale.
            Assert.InRange(Levels.Peak(s), 0.1f, 0.71f);
            Assert.True(MathF.Abs(s[^1]) < 1e-3f, $"{path} ends at {s[^1]}");
            Assert.True(MathF.Abs(s[0]) < 1e-3f, $"{path} starts at {s[0]}");
        }
    }

    /// <summary>The jump from the last frame to the first, and the largest jump within a second either side of it.</summary>
    internal static (float Seam, float Nearby) SeamJump(float[] s, int channels, int sampleRate)
    {
        int frames = s.Length / channels;
        float seam = 0f;
        float nearby = 0f;
        for (int c = 0; c < channels; c++)
        {
            // Compares the first and last frame of the same channel and keeps the larger jump of
            // all channels.
            seam = MathF.Max(seam, MathF.Abs(s[c] - s[(frames - 1) * channels + c]));
            // Walks inward from both ends at once, i from the start and j from the end. The clip
            // must hold at least sampleRate frames, or j - 1 would fall below zero. The wrap
            // itself is not among these steps, so it cannot raise the limit it is tested against.
            for (int i = 1; i < sampleRate; i++)
            {
                nearby = MathF.Max(nearby, MathF.Abs(s[i * channels + c] - s[(i - 1) * channels + c]));
                int j = frames - i;
                nearby = MathF.Max(nearby, MathF.Abs(s[j * channels + c] - s[(j - 1) * channels + c]));
            }
        }
        return (seam, nearby);
    }

    /// <summary>
    /// Single throws when the path has no recipe or more than one, so a missing or duplicate path
    /// fails the test that asks for it.
    /// </summary>
    private static ClipRecipe Recipe(string path) => SoundLibrary.CachedClips.Single(r => r.Path == path);

    private void AssertAmbienceLayers(string scene)
    {
        string[] layers = SoundLibrary.EnvironmentLayerPaths(scene);
        Assert.Equal(3, layers.Length);
        foreach (string layer in layers)
        {
            Assert.StartsWith(SoundLibrary.EnvironmentPath(scene) + "/", layer, StringComparison.Ordinal);
            // No part comes round sooner than the single ambience loops did.
            AssertClip(layer, 45f, 60f, loops: true);
        }
    }

    /// <summary>
    /// The layers of a scene's ambience summed as the game plays them (each looping on its own length),
    /// for <paramref name="seconds"/> from <paramref name="atSecond"/> after they started together.
    /// </summary>
    internal float[] AmbienceAsHeard(string scene, long atSecond, int seconds)
    {
        int frames = seconds * 44100;
        float[] mix = new float[frames * 2];
        foreach (string path in SoundLibrary.EnvironmentLayerPaths(scene))
        {
            float[] layer = sounds.Samples(Recipe(path));
            // Counts frames, not samples, since each frame holds a left and a right value.
            long length = layer.Length / 2;
            // Finds where the layer stands after looping for that long. At second 11825 the frame
            // count is 521,482,500, so a layer of 2,000,000 frames would be at frame 1,482,500.
            long start = atSecond * 44100 % length;
            for (int i = 0; i < frames; i++)
            {
                // Wraps at the layer's own length, so each layer restarts independently of the
                // others.
                long j = (start + i) % length;
                // Layers are added at full level without clamping, so the mix may go beyond 1 and
                // its loudness is not altered by clipping.
                mix[2 * i] += layer[2 * j];
                mix[2 * i + 1] += layer[2 * j + 1];
            }
        }
        return mix;
    }

    private void AssertClip(string path, float minSeconds, float maxSeconds, bool loops)
    {
        ClipRecipe recipe = Recipe(path);
        Assert.InRange(recipe.Seconds, minSeconds, maxSeconds);
        Assert.Equal(loops, recipe.Loops);
        Assert.Equal(2, recipe.Channels);
        // Length, looping and channels come from the recipe alone; this last check ties them to a
        // finished file in the shared cache.
        Assert.True(sounds.Cache.IsReady(recipe), path);
    }
}
