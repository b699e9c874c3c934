/*
 * Exercises the sound cache with short generated clips: repair of damaged files, background
 * preparation, loading on demand, removal of stale files and the narrow mode that holds workers
 * back. Tone makes a recipe that really synthesises sound, while the narrow test uses recipes that
 * block until it lets them go. Spoil damages a finished file in one of four ways. Tests mostly
 * judge the cache by its counts of rendered and found clips and by whether it reports a recipe as
 * ready.
 */
using Mossling.Content.Sounds;
using Mossling.Content.Sounds.Synth;
using Mossling.Engine.Audio;

namespace Mossling.Game.Tests.Sounds;

/// <summary>The render cache with small recipes of its own, so every outcome is a real render.</summary>
public sealed class SoundCacheTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one starts with a folder of
    /// its own and no earlier renders.
    /// </summary>
    private readonly string cachePath = Path.Combine(Path.GetTempPath(), "mossling-soundcache-" + Guid.NewGuid().ToString("N"));

    public enum Damage
    {
        CutShort,
        HeaderOverwritten,
        Emptied,
        WrongShape,
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(cachePath, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    [Theory]
    [InlineData(Damage.CutShort)]
    [InlineData(Damage.HeaderOverwritten)]
    [InlineData(Damage.Emptied)]
    [InlineData(Damage.WrongShape)]
    public void A_damaged_cache_file_is_found_out_and_rendered_again_to_the_same_samples(Damage damage)
    {
        ClipRecipe recipe = Tone(0.5f);
        SoundCache cache = SoundCache.For(cachePath);
        Assert.Equal(1, cache.PrepareNow([recipe]).Rendered);
        string file = cache.FileOf(recipe);
        byte[] original = File.ReadAllBytes(file);

        Spoil(file, damage);
        // The damage must be noticed by the check alone, before another preparation has had a
        // chance to replace the file.
        Assert.False(cache.IsReady(recipe));

        PrepareResult again = cache.PrepareNow([recipe]);
        Assert.Equal(1, again.Rendered);
        // A damaged file counts as missing, not as found.
        Assert.Equal(0, again.Found);
        Assert.True(cache.IsReady(recipe));
        // Comparing whole files byte for byte also requires that rendering the same recipe twice
        // gives identical output.
        Assert.Equal(original, File.ReadAllBytes(file));
    }

    [Fact]
    public void Preparing_in_the_background_renders_each_missing_clip_once_and_a_second_pass_finds_them()
    {
        ClipRecipe[] recipes = [Tone(0.3f), Tone(0.4f), Tone(0.6f)];
        SoundCache cache = SoundCache.For(cachePath);
        var log = new List<string>();

        // The callback locks the list because List is not thread-safe and the pass works in the
        // background.
        SoundPreparation first = cache.Prepare(recipes, line => { lock (log) { log.Add(line); } }, workers: 2);
        PrepareResult made = first.Wait();
        PrepareResult found = cache.Prepare(recipes, workers: 2).Wait();

        Assert.True(first.IsCompleted);
        Assert.Equal(3, made.Rendered);
        Assert.Equal(0, found.Rendered);
        Assert.Equal(3, found.Found);
        // The first pass logs a single line for all three clips, not one for each; the second pass
        // was given no log.
        Assert.Single(log);
        Assert.All(recipes, r => Assert.True(cache.IsReady(r)));
    }

    [Fact]
    public void A_clip_asked_for_before_the_background_reached_it_is_rendered_on_the_spot_and_played_from_its_file()
    {
        ClipRecipe recipe = Tone(0.5f, stream: true);
        SoundCache cache = SoundCache.For(cachePath);

        // Nothing was prepared beforehand, so this call has to render the clip itself before it
        // can return one backed by a file.
        AudioClip clip = cache.Load(recipe);

        Assert.Equal(cache.FileOf(recipe), clip.FilePath);
        Assert.True(clip.Stream);
        Assert.True(cache.IsReady(recipe));
        Assert.Equal(1, cache.RenderCount);
        // Finding the clip here shows that the render made by Load was kept in the cache for later
        // passes.
        Assert.Equal(1, cache.PrepareNow([recipe]).Found);
    }

    [Fact]
    public void Renders_left_by_older_recipes_are_removed_when_the_library_is_prepared()
    {
        ClipRecipe current = Tone(0.3f);
        SoundCache cache = SoundCache.For(cachePath);
        cache.PrepareNow([current]);
        string old = Path.Combine(cache.Folder, "Music-Panda-Music-0123456789abcdef.wav");
        File.WriteAllBytes(old, new byte[100]);

        // The current recipe is passed again, so the test shows both that the unlisted file goes
        // and that the listed one stays.
        cache.PrepareNow([current], removeStale: true);

        Assert.False(File.Exists(old));
        Assert.True(cache.IsReady(current));
    }

    /// <summary>A short stereo tone whose description is unique to this test run, so no other cache holds it.</summary>
    [Fact]
    public void A_narrow_pass_renders_one_clip_at_a_time_until_widened_and_counts_its_progress()
    {
        int started = 0;
        // Begins with no permits, so each render stops at its Wait after counting itself as
        // started.
        using var release = new SemaphoreSlim(0);
        ClipRecipe Held()
        {
            string id = Guid.NewGuid().ToString("N");
            return new ClipRecipe("Test/Held" + id[..6], 1, 10, stream: false, loops: false, "held " + id, () =>
            {
                Interlocked.Increment(ref started);
                release.Wait();
                return new float[10];
            });
        }
        ClipRecipe[] recipes = [Held(), Held(), Held(), Held()];
        SoundPreparation pass = SoundCache.For(cachePath).Prepare(recipes, workers: 3, narrow: true);
        // Polls every 10 ms for up to 20 seconds and then evaluates the condition once more, so
        // the caller gets its latest state instead of an exception on timeout.
        bool Until(Func<bool> condition)
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (!condition() && clock.Elapsed < TimeSpan.FromSeconds(20))
            {
                Thread.Sleep(10);
            }
            return condition();
        }

        Assert.True(Until(() => Volatile.Read(ref started) == 1));
        // The other two workers stay idle while the first render is held.
        Thread.Sleep(300);
        Assert.Equal(1, Volatile.Read(ref started));
        // Missing counts the clips found so far to need a render, so it is 1 while the first is
        // held and reaches 4 by the end.
        Assert.Equal((4, 0, 1), (pass.Progress.Total, pass.Progress.Done, pass.Progress.Missing));

        pass.Widen();
        // Three workers can each hold one render, so the count stops at 3 while the fourth clip
        // waits for a free worker.
        Assert.True(Until(() => Volatile.Read(ref started) == 3));
        // One permit for each of the four renders; with only three, the last would block and the
        // Wait below would not return.
        release.Release(4);
        Assert.Equal(4, pass.Wait().Rendered);
        Assert.Equal((4, 4, 4), (pass.Progress.Total, pass.Progress.Done, pass.Progress.Missing));
    }

    private static ClipRecipe Tone(float seconds, bool stream = false)
    {
        // Half a second gives 22050 frames, and the buffers below must have the same length as the
        // recipe declares.
        int frames = (int)(seconds * 44100);
        // Each call makes a new identity, used in both path and description. Two tones of equal
        // length are therefore different clips, and a test that wants a cache hit must reuse the
        // same recipe object.
        string id = Guid.NewGuid().ToString("N");
        return new ClipRecipe("Test/Tone" + id[..6], 2, frames, stream, loops: false, "tone " + id, () =>
        {
            var mix = new StereoBuffer(frames);
            var bus = new float[frames];
            Partials.Add(bus, 440, 0.5, 0.2, 200, 2000, 44100);
            mix.AddPanned(bus, 0.3f, 1f);
            return mix.Interleave(frames);
        });
    }

    private static void Spoil(string file, Damage damage)
    {
        switch (damage)
        {
            case Damage.CutShort:
                using (var stream = new FileStream(file, FileMode.Open))
                {
                    stream.SetLength(stream.Length / 2);
                }
                break;
            case Damage.HeaderOverwritten:
                using (var stream = new FileStream(file, FileMode.Open))
                {
                    // Opening leaves the position at zero, so the first 16 bytes are overwritten
                    // in place and the file keeps its length.
                    stream.Write(new byte[16]);
                }
                break;
            case Damage.Emptied:
                File.WriteAllBytes(file, []);
                break;
            case Damage.WrongShape:
                // A whole, valid WAV of another length under the clip's name.
                using (var stream = new FileStream(file, FileMode.Create))
                {
                    // Holds 1000 stereo frames where the half-second tone expects 22050, so only a
                    // check of the shape can tell that it is wrong.
                    WavFile.Write(stream, new float[2 * 1000], 2, 44100, 1);
                }
                break;
        }
    }
}
