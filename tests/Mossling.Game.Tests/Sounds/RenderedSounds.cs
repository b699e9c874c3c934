using Mossling.Content.Sounds;
using Mossling.Content.Sounds.Synth;

namespace Mossling.Game.Tests.Sounds;

/// <summary>
/// Every scene sound rendered once, at full quality, into a fresh cache folder on up to four cores
/// (a three-minute lullaby holds about 200 MB while it is made); the tests of this class read the
/// files back as the game would find them.
/// </summary>
public sealed class RenderedSounds : IDisposable
{
    public RenderedSounds()
    {
        CachePath = Path.Combine(Path.GetTempPath(), "mossling-sounds-" + Guid.NewGuid().ToString("N"));
        Cache = SoundCache.For(CachePath);
        First = Cache.PrepareNow(SoundLibrary.CachedClips, Log.Add, Math.Min(Environment.ProcessorCount, 4));
    }

    public string CachePath { get; }

    public SoundCache Cache { get; }

    public PrepareResult First { get; }

    public List<string> Log { get; } = new();

    /// <summary>The clip's samples as written to its file, interleaved.</summary>
    public float[] Samples(ClipRecipe recipe) => WavFile.Read(Cache.FileOf(recipe), out _, out _);

    public void Dispose()
    {
        try
        {
            Directory.Delete(CachePath, recursive: true);
        }
        catch (IOException)
        {
            // A temp folder left behind is harmless.
        }
    }
}
