/*
 * Builds and runs one animal scene for the sound and story tests and gives them short ways to
 * click, wait and read back voices, objects and saves. The constructor installs the content,
 * registers the clips, applies the caller's setup and only then loads the scene, because the scene
 * reads preferences and resources as it opens. The properties look their objects up on each
 * access, so they follow a scene that is loaded again. Disposing the run is itself a check, as it
 * fails on exceptions the engine has collected.
 */
using Mossling.Content;
using Mossling.Content.Scenes;
using Mossling.Engine;
using Mossling.Engine.Audio;
using Mossling.Engine.Hosting;
using Mossling.Engine.Json;
using Mossling.Engine.UI;
using Mossling.Game.Tests.Support;

namespace Mossling.Game.Tests.sound;

/// <summary>
/// The real "AnimalScene" on a headless host with short test clips at every sound path, so the
/// voices the scene starts can be read back. A data folder shared by two runs is a restart.
/// </summary>
internal sealed class SoundSceneRun : IDisposable
{
    /// <summary>
    /// Samples per second of the test clips; a 2 s loop is 16000 samples, which keeps them small.
    /// </summary>
    public const int ClipRate = 8000;

    public SoundSceneRun(string animal = "Panda", string? dataFolder = null, Action<GameEngine>? setup = null, bool[]? loops = null, DateTime? start = null)
    {
        Host = new HeadlessHost(dataFolder: dataFolder, start: start);
        GameContent.Install(Engine);
        RegisterClips(Engine, loops);
        Engine.Prefs.SetString(PrefKeys.LoadedAnimal, animal);
        // Runs after the default clips and animal are in place, so a test can replace them, and
        // before the scene loads, so the scene sees the changes.
        setup?.Invoke(Engine);
        GameHost.TipsClosed(Engine.Prefs);
        Engine.Scenes.LoadScene(AnimalScene.Name);
        // Waits for the scene to be active and the only one loaded, so that lookups cannot hit
        // objects of a scene still being unloaded.
        Assert.True(Host.RunUntil(() => Host.ActiveSceneName == AnimalScene.Name && Engine.Scenes.SceneCount == 1, 10f));
        Animal = animal;
    }

    public HeadlessHost Host { get; }

    public GameEngine Engine => Host.Engine;

    public string Animal { get; }

    public HeadlessAudioBackend Backend => (HeadlessAudioBackend)Engine.Audio.Backend;

    public SonidoManager Music => Engine.FindObjectOfType<SonidoManager>()!;

    public SubSounds Extra => Engine.FindObjectOfType<SubSounds>()!;

    public UIAnimalManager Ui => Engine.FindObjectOfType<UIAnimalManager>()!;

    public SaveData Record => Engine.FindObjectOfType<SaveLoad>()!.Progreso;

    /// <summary>
    /// Parses the saved text anew, unlike Record, which is the live object; a change made in memory
    /// but not saved shows in Record only.
    /// </summary>
    public SaveData Stored => JsonRecord.FromJson<SaveData>(Engine.Prefs.GetString(PrefKeys.Save));

    public static AudioClip ClipAt(GameEngine engine, string path) => engine.Resources.Load<AudioClip>(path)!;

    public AudioClip Clip(string path) => ClipAt(Engine, path);

    /// <summary>The playing voice of the clip, or null when it is silent.</summary>
    public HeadlessVoice? Playing(string path)
    {
        AudioClip clip = Clip(path);
        foreach (HeadlessVoice voice in Backend.Voices)
        {
            // The first match is returned, so overlapping voices of one clip cannot be told apart
            // here; count them through the backend instead.
            if (voice.Clip == clip && voice.IsPlaying)
            {
                return voice;
            }
        }
        return null;
    }

    /// <summary>
    /// Null means that no voice plays the clip, which differs from a voice playing at volume 0.
    /// </summary>
    public float? VolumeOf(string path) => Playing(path)?.EffectiveVolume;

    public void Advance(float seconds) => Host.Advance(seconds);

    public void Click(string name) => Assert.True(Host.Click(name), $"\"{name}\" is not there to click.");

    /// <summary>
    /// Throws with the name when either the object or the component is missing, so a test stops at
    /// the lookup.
    /// </summary>
    public T Named<T>(string name) where T : class => Engine.Find(name)?.GetComponent<T>() ?? throw new InvalidOperationException(name);

    /// <summary>A slider by its object's name, shown or not.</summary>
    public Slider Slider(string name)
    {
        // Engine lookups may pass over hidden panels, so the active scene is walked from its roots
        // with inactive children included.
        foreach (GameObject root in Engine.Scenes.ActiveScene!.RootObjects)
        {
            foreach (Slider slider in root.GetComponentsInChildren<Slider>(includeInactive: true))
            {
                if (slider.GameObject.Name == name)
                {
                    return slider;
                }
            }
        }
        throw new InvalidOperationException("No slider " + name);
    }

    /// <summary>A record saved before the scene opens.</summary>
    public static void Save(GameEngine engine, Action<SaveData> change)
    {
        // Starts from a fresh record and overwrites the stored one, so two calls do not add up;
        // make all changes in one.
        var data = new SaveData();
        change(data);
        engine.Prefs.SetString(PrefKeys.Save, JsonRecord.ToJson(data));
    }

    /// <summary>Silent clips at every path the scenes load: 2 s loops, 1 s extra sounds and one-shots.</summary>
    public static void RegisterClips(GameEngine engine, bool[]? loops = null)
    {
        void Add(string path, float seconds) =>
            engine.Resources.Register(path, () => AudioClip.FromSamples(path, new float[(int)(seconds * ClipRate)], ClipRate, 1));

        Add("Music/Selection/Music", 2f);
        Add("Music/Selection/Environment", 2f);
        foreach (string id in AnimalIds.SceneOrder)
        {
            Add("Music/" + id + "/Music", 2f);
            Add("Music/" + id + "/Environment", 2f);
            Add("Music/" + id + "/Preview", 2f);
            Add("Music/" + id + "/OneShot0", 1f);
            for (int k = 0; k < SubSounds.SoundCount; k++)
            {
                Add(ExtraSoundsSO.ClipPath(id, k), 1f);
            }
            // Registered only on request, and the same array then serves each animal; without it
            // the scene finds no loop flags from here.
            if (loops is not null)
            {
                engine.Resources.Register("ExtraSFXClips/" + id, () => loops);
            }
        }
    }

    public void Dispose()
    {
        // Exceptions inside the engine are collected, not thrown at the test, so without this
        // check a broken script could go unnoticed.
        Assert.Empty(Engine.Exceptions);
        Host.Dispose();
    }
}
