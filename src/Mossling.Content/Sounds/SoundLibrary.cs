using System.Globalization;
using Mossling.Engine.Audio;
using Mossling.Engine.Resources;
using Mossling.Game;

namespace Mossling.Content.Sounds;

/// <summary>A scene's three extra sounds with whether each one loops (a sound that does not is replayed every ten seconds).</summary>
public sealed record ExtraSoundSet(string Animal, AudioClip[] Clips, bool[] Loops, string[] Names);

/// <summary>
/// The game's sounds, all made by our own synthesiser and registered by resource path.
///
/// Interface sounds and the splash chime are short and render in memory when first loaded. Scene
/// sounds (music, ambience, previews, extras, one-shots) are rendered once into the cache folder
/// (<see cref="SoundCache"/>) and played from there: long loops are streamed. The host calls
/// <see cref="Prepare"/> at start-up to render them in the background; a scene sound loaded before
/// the background pass has reached it is rendered at once off the game thread and starts when made.
/// </summary>
public static class SoundLibrary
{
    public const string Splash = "Sounds/Splash";

    public const string Fairy = "Sounds/Fairy";

    public const string SelectionMusic = "Music/Selection/Music";

    public const string SelectionEnvironment = "Music/Selection/Environment";

    public const int ExtraCount = 3;

    public const int OneShotCount = 3;

    /// <summary>
    /// Clips the background pass renders at once: a three-minute lullaby holds about 200 MB while it is
    /// made, so a first start stays modest in memory and leaves the game thread its core.
    /// </summary>
    public static int RenderWorkers => Math.Clamp(Environment.ProcessorCount / 2, 1, 3);

    /// <summary>Every clip peaks at or below this, under -1 dBFS with room for the 16-bit rounding.</summary>
    public const float CeilingDb = -1.5f;

    private static readonly Lazy<IReadOnlyList<ClipRecipe>> Recipes = new(BuildRecipes);

    /// <summary>Every scene with an ambience: the hub and the six animals.</summary>
    private static readonly string[] AmbienceScenes = ["Selection", .. AnimalIds.MenuOrder];

    public static string MusicPath(string animal) => "Music/" + animal + "/Music";

    /// <summary>A scene's ambience: a layered clip of the loops at <see cref="EnvironmentLayerPaths"/>.</summary>
    public static string EnvironmentPath(string animal) => "Music/" + animal + "/Environment";

    /// <summary>The cached loops a scene's ambience is layered from (the scene "Selection" is the hub), bed first.</summary>
    public static string[] EnvironmentLayerPaths(string scene)
    {
        AmbienceLayer[] layers = Soundscapes.Layers(scene);
        string[] paths = new string[layers.Length];
        for (int i = 0; i < layers.Length; i++)
        {
            paths[i] = EnvironmentPath(scene) + "/" + layers[i].Name;
        }
        return paths;
    }

    public static string PreviewPath(string animal) => "Music/" + animal + "/Preview";

    public static string OneShotPath(string animal, int n) => "Music/" + animal + "/OneShot" + n.ToString(CultureInfo.InvariantCulture);

    public static string ExtraPath(string animal, int k) => "ExtraSFXClips/" + animal + "/ExtraSFX" + k.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Where the <see cref="ExtraSoundSet"/> of a scene is registered (the game's own extra-sounds record,
    /// at "ExtraSFXClips/&lt;animal&gt;/ExtraSFX", is built from it by <see cref="ExtraSoundAssets"/>).
    /// </summary>
    public static string ExtraSetPath(string animal) => "ExtraSFXClips/" + animal;

    /// <summary>Whether each of a scene's extra sounds loops, without loading any clip.</summary>
    public static bool[] ExtraLoops(string animal)
    {
        IReadOnlyList<SceneSound> extras = SceneSounds.Extras(animal);
        bool[] loops = new bool[extras.Count];
        for (int k = 0; k < loops.Length; k++)
        {
            loops[k] = extras[k].Loop;
        }
        return loops;
    }

    /// <summary>Every scene sound that lives in the cache, in the order the background pass renders them.</summary>
    public static IReadOnlyList<ClipRecipe> CachedClips => Recipes.Value;

    public static void Register(ResourceRegistry resources)
    {
        resources.Register(Splash, () => AudioClip.FromSamples(Splash, Chimes.SplashChime(Chimes.SampleRate), Chimes.SampleRate, 1));
        resources.Register(Fairy, () => AudioClip.FromSamples(Fairy, Chimes.FairyTwinkle(Chimes.SampleRate), Chimes.SampleRate, 1));
        UiSounds.Register(resources);
        foreach (ClipRecipe recipe in CachedClips)
        {
            resources.Register(recipe.Path, () => LoadCached(recipe));
        }
        foreach (string scene in AmbienceScenes)
        {
            string[] paths = EnvironmentLayerPaths(scene);
            resources.Register(EnvironmentPath(scene), () => AudioClip.Layered(EnvironmentPath(scene), Array.ConvertAll(paths, p => resources.Load<AudioClip>(p)!)));
        }
        foreach (string animal in AnimalIds.MenuOrder)
        {
            string id = animal;
            ExtraSoundSet Set()
            {
                IReadOnlyList<SceneSound> extras = SceneSounds.Extras(id);
                var clips = new AudioClip[ExtraCount];
                var loops = new bool[ExtraCount];
                var names = new string[ExtraCount];
                for (int k = 0; k < ExtraCount; k++)
                {
                    clips[k] = resources.Load<AudioClip>(ExtraPath(id, k))!;
                    loops[k] = extras[k].Loop;
                    names[k] = extras[k].Name;
                }
                return new ExtraSoundSet(id, clips, loops, names);
            }
            resources.Register(ExtraSetPath(id), Set);
        }
    }

    /// <summary>
    /// Starts rendering every scene sound missing from <paramref name="cachePath"/> on background threads
    /// and returns at once; renders left by older versions are removed when it is done. The log is
    /// called from those threads. A second start only finds the files.
    /// </summary>
    /// <param name="narrow">Render on one thread until <see cref="SoundPreparation.Widen"/> (a start-up that wants its cores).</param>
    public static SoundPreparation Prepare(string cachePath, Action<string>? log = null, bool narrow = false)
    {
        if (string.IsNullOrEmpty(cachePath))
        {
            return new SoundPreparation(Task.FromResult(default(PrepareResult)), new PrepareProgress(0));
        }
        SoundPreparation pass = SoundCache.For(cachePath).Prepare(CachedClips, log, RenderWorkers, removeStale: true, narrow: narrow);
        pass.Task.ContinueWith(done =>
        {
            if (done.IsCompletedSuccessfully && done.Result.Rendered > 0)
            {
                // The renders' work buffers were collected as they went; what the heap kept of its
                // peak goes back to the system for the rest of the night (a short pause, little is left to move).
                TimeSpan before = GC.GetTotalPauseDuration();
                GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
                log?.Invoke($"Sound render memory returned: the collection paused the game for {(GC.GetTotalPauseDuration() - before).TotalMilliseconds:0} ms");
            }
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return pass;
    }

    /// <summary>
    /// Factories run on the game thread, whose engine names the cache; with none the clip plays from memory.
    /// A clip whose file is not there yet is made off the game thread (rendered, or waited for if the
    /// background pass is on it) and plays once made, so a long lullaby never holds up a frame.
    /// </summary>
    private static AudioClip LoadCached(ClipRecipe recipe)
    {
        string cachePath = GameEngine.HasCurrent ? GameEngine.Current.Application.CachePath : "";
        if (string.IsNullOrEmpty(cachePath))
        {
            return AudioClip.FromSamples(recipe.Path, recipe.Render(), recipe.SampleRate, recipe.Channels, recipe.Stream);
        }
        SoundCache cache = SoundCache.For(cachePath);
        Action<string> log = GameEngine.Current.Log.Log;
        if (cache.IsReady(recipe))
        {
            return cache.Load(recipe, log);
        }
        return AudioClip.Deferred(recipe.Path, Task.Run(() => cache.Load(recipe, log)), recipe.Stream);
    }

    private static IReadOnlyList<ClipRecipe> BuildRecipes()
    {
        var list = new List<ClipRecipe>();
        // The hub comes first after start-up, so its sounds are rendered first.
        list.Add(Music(SelectionMusic, Lullabies.Selection));
        list.AddRange(Ambience("Selection"));
        foreach (string animal in AnimalIds.MenuOrder)
        {
            Lullaby tune = Lullabies.For(animal);
            list.Add(new ClipRecipe(PreviewPath(animal), 2, Lullabies.PreviewFrames, stream: false, loops: false,
                $"preview {Lullabies.PreviewSeconds} {tune}", () => Lullabies.RenderPreview(tune)));
        }
        foreach (string animal in AnimalIds.MenuOrder)
        {
            list.Add(Music(MusicPath(animal), Lullabies.For(animal)));
            list.AddRange(Ambience(animal));
        }
        foreach (string animal in AnimalIds.MenuOrder)
        {
            IReadOnlyList<SceneSound> extras = SceneSounds.Extras(animal);
            for (int k = 0; k < extras.Count; k++)
            {
                list.Add(Scene(ExtraPath(animal, k), animal, extras[k], $"extra {k}"));
            }
            IReadOnlyList<SceneSound> shots = SceneSounds.OneShots(animal);
            for (int n = 0; n < shots.Count; n++)
            {
                list.Add(Scene(OneShotPath(animal, n), animal, shots[n], $"oneshot {n}"));
            }
        }
        return list;
    }

    private static ClipRecipe Music(string path, Lullaby tune) =>
        new(path, 2, tune.LoopFrames, stream: true, loops: true, $"music {Lullabies.Loudness} {CeilingDb} {tune}", () => Lullabies.RenderLoop(tune));

    private static IEnumerable<ClipRecipe> Ambience(string scene)
    {
        AmbienceLayer[] layers = Soundscapes.Layers(scene);
        string[] paths = EnvironmentLayerPaths(scene);
        for (int i = 0; i < layers.Length; i++)
        {
            AmbienceLayer layer = layers[i];
            yield return new ClipRecipe(paths[i], 2, layer.Frames, stream: true, loops: true,
                $"ambience {scene} {layer} {Soundscapes.Loudness} {Soundscapes.LayerCeilingDb}", () => Soundscapes.Render(scene, layer));
        }
    }

    private static ClipRecipe Scene(string path, string animal, SceneSound sound, string what) =>
        new(path, 2, (int)(sound.Seconds * SynthInfo.SampleRate), stream: sound.Loop, loops: sound.Loop,
            $"{what} {animal} {sound.Name} {sound.Loop} {sound.Seconds} {sound.Level} {SceneSounds.ExtraCeilingDb}", sound.Render);
}
