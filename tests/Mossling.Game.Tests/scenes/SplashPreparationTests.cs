/*
 * Checks the splash's caption against real sound passes over a temporary cache folder. Recipes may
 * block on a semaphore, so one test stops the pass at a known count and frees one sound at a time,
 * while the other fills the cache first and expects no caption.
 */
using Mossling.Content.Sounds;
using Mossling.Engine.UI;
using Mossling.Game.Tests.Support;

namespace Mossling.Game.Tests.Scenes;

/// <summary>The splash's caption follows the sound preparation of its cache folder, and says nothing when nothing is made.</summary>
public sealed class SplashPreparationTests : IDisposable
{
    private readonly string cachePath = Path.Combine(Path.GetTempPath(), "mossling-splash-" + Guid.NewGuid().ToString("N"));
    private readonly SemaphoreSlim release = new(0);

    public void Dispose()
    {
        // Frees workers still blocked after a failed test, before the semaphore and the folder go.
        release.Release(100);
        release.Dispose();
        if (Directory.Exists(cachePath))
        {
            Directory.Delete(cachePath, recursive: true);
        }
    }

    private ClipRecipe Held(bool held)
    {
        // A fresh id keeps the recipes apart from each other and from other tests.
        string id = Guid.NewGuid().ToString("N");
        return new ClipRecipe("Test/Splash" + id[..6], 1, 10, stream: false, loops: false, "splash " + id, () =>
        {
            if (held)
            {
                release.Wait();
            }
            return new float[10];
        });
    }

    private static string Caption(GameHost game) => game.Engine.Find("Preparing")!.GetComponent<Text>()!.Value;

    [Fact]
    public void On_an_empty_cache_the_splash_says_how_far_the_sounds_are_and_when_they_are_ready()
    {
        ClipRecipe[] recipes = [Held(true), Held(true)];
        SoundPreparation? pass = null;
        using var game = new GameHost(engine =>
        {
            engine.Application.CachePath = cachePath;
            // With one worker and two held recipes each release finishes one sound: 0 of 2 is 0%,
            // 1 of 2 is 50%.
            pass = SoundCache.For(cachePath).Prepare(recipes, workers: 1);
        });
        game.Advance(0.3f);
        Assert.Equal("Making tonight's sounds… 0%", Caption(game));

        release.Release();
        // The sound finishes on a worker, so the count is polled before frames are run to refresh
        // the caption.
        Assert.True(SpinWait.SpinUntil(() => pass!.Progress.Done == 1, TimeSpan.FromSeconds(20)));
        game.Advance(0.1f);
        Assert.Equal("Making tonight's sounds… 50%", Caption(game));

        release.Release();
        pass!.Wait();
        game.Advance(0.1f);
        Assert.Equal("Tonight's sounds are ready", Caption(game));
    }

    [Fact]
    public void When_the_cache_holds_every_sound_the_caption_stays_empty()
    {
        ClipRecipe[] recipes = [Held(false), Held(false)];
        SoundCache.For(cachePath).PrepareNow(recipes);
        using var game = new GameHost(engine =>
        {
            engine.Application.CachePath = cachePath;
            // The same recipes were made above, so this pass finds them all cached.
            SoundCache.For(cachePath).Prepare(recipes).Wait();
        });
        game.Advance(1f);
        Assert.Equal("", Caption(game));
    }
}
