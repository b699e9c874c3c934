using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.Audio;
using Mossling.Engine.Graphics;
using Mossling.Engine.Scenes;
using Mossling.Engine.UI;

namespace Mossling.Game;

/// <summary>
/// The scene's music and ambience. In "AnimalScene" it plays the loaded animal's loops at the
/// volumes saved for that animal, drives the music, ambience and effects sliders and owns the main
/// Play/Pause switch ("MainVolume"). On the selection screen it repeats a short preview of each
/// scene's music while the carousel is browsed; the carousel picks a scene's music and ambience by
/// preview index, and <see cref="JugarMusicas"/> starts them. Random one-shots can run in any scene.
/// </summary>
public sealed class SonidoManager : Component
{
    public const string MusicFolder = "Music/";
    public const float VolumeLoadDelay = 0.5f;
    public const float PreviewPeriod = 8f;
    public const string PlayLabel = "Play";
    public const string PauseLabel = "Pause";

    private const float FirstTickDelay = 0.1f;

    public SaveLoad? saveScript;

    /// <summary>
    /// Scene index of the loaded animal (alphabetical order); set at start by <see cref="SetID"/>.
    /// Until then it names no animal, so a scene without a valid one reads and writes no animal's volumes.
    /// </summary>
    public int iD = AnimalIds.NoIndex;

    public AudioSource? SonidoAleatorio;
    public List<AudioClip?> ClipsSonidosAleatorios = new();

    /// <summary>Whether the random one-shots start with the scene; a series started without it is silent on its first tick.</summary>
    public bool SonarAlPrincipio;

    /// <summary>Seconds between random one-shots.</summary>
    public float CadenciaDeSonidoAleatorio = 30f;

    public Slider? SliderVolumenMusica;
    public Slider? SliderVolumenMusicaBack;
    public Slider? SliderVolumenSFX;

    public AudioSource? Musica;
    public AudioSource? Ambiente;
    public AudioSource? Sfx;

    /// <summary>Selection screen: music per carousel preview index.</summary>
    public List<AudioClip?> ClipsMusica = new();

    /// <summary>Selection screen: ambience per carousel preview index.</summary>
    public List<AudioClip?> ClipsAmbiente = new();

    public AudioClip? ClipMusicaObjetivo;
    public AudioClip? ClipAmbienteObjetivo;

    /// <summary>The animator on this object; fetched and disabled at start.</summary>
    public Animator? Anim;

    /// <summary>The main-menu manager; its first-visit flag decides the tutorial hint of a preview.</summary>
    public Manager? ManagerScript;

    /// <summary>Tutorial hint animator of the selection screen.</summary>
    public Animator? TutoAnim;

    /// <summary>Copy of "LoadedAnimal" taken at start.</summary>
    public string loadedAnimal = "";

    public Sprite? mainVolumePlay;
    public Sprite? mainVolumePause;

    /// <summary>The main switch button's picture; may be absent.</summary>
    public Image? mainVolumeBtn;

    /// <summary>"Play" while silenced, "Pause" while sounding.</summary>
    public Text? pauseText;

    /// <summary>The scene's extra sound effects.</summary>
    public SubSounds? extraSFX;

    private Action? previewStep;
    private Action? oneShotStep;

    private SaveData? Progress => saveScript?.Progreso;

    protected override void Start()
    {
        loadedAnimal = Engine.Prefs.GetString(PrefKeys.LoadedAnimal, "");
        SetID(loadedAnimal);

        Anim = GetComponent<Animator>() ?? Anim;
        if (Anim is not null)
        {
            Anim.Enabled = false;
        }
        if (SonarAlPrincipio)
        {
            ActivarSonidoAleatorio();
        }
        Invoke(nameof(CargarVolumen), CargarVolumen, VolumeLoadDelay);
        bool inAnimalScene = Engine.Scenes.ActiveScene?.Name == SceneNames.AnimalScene;
        if (inAnimalScene)
        {
            Init();
        }

        if (!SoundRecord.IsSounding(Engine))
        {
            SetVolume(Musica, 0f);
            SetVolume(Ambiente, 0f);
            ShowSwitch(sounding: false);
            return;
        }
        if (AnimalIds.IsAnimal(loadedAnimal) && Progress is SaveData progress && SoundRecord.MainVolumes(progress, iD) is float[] volumes)
        {
            // Outside the animal scene nothing fades the loops in, so a never-written animal plays at
            // full volume there rather than at the record's initial zero.
            bool unwritten = !inAnimalScene && !SoundRecord.MainVolumeChanged(progress, iD);
            SetVolume(Musica, unwritten ? 1f : At(volumes, 0));
            SetVolume(Ambiente, unwritten ? 1f : At(volumes, 1));
        }
        ShowSwitch(sounding: true);
        Musica?.Play();
        Ambiente?.Play();
    }

    /// <summary>Maps an animal key to its scene index; an unknown or null key leaves <see cref="iD"/> as it is.</summary>
    public void SetID(string? animal)
    {
        int index = animal is null ? -1 : AnimalIds.SceneIndexOf(animal);
        if (index >= 0)
        {
            iD = index;
        }
    }

    /// <summary>Loads the clips of the animal the scene controller reports as loaded.</summary>
    public void Init()
    {
        if (GameManager.Instance is GameManager hub)
        {
            SetAudioClips(hub.animal?.GetAnimalLoaded() ?? loadedAnimal);
        }
    }

    /// <summary>Puts the animal's music and ambience loops on their sources without starting them; a missing clip leaves the source silent.</summary>
    public void SetAudioClips(string animal)
    {
        if (Musica is not null)
        {
            Musica.Clip = Engine.Resources.Load<AudioClip>(MusicFolder + animal + "/Music");
        }
        if (Ambiente is not null)
        {
            Ambiente.Clip = Engine.Resources.Load<AudioClip>(MusicFolder + animal + "/Environment");
        }
    }

    /// <summary>Applies the saved volumes to the sliders; a first visit sets both loops to full and records it.</summary>
    public void CargarVolumen()
    {
        if (Progress is not SaveData progress)
        {
            return;
        }
        if (progress.volumeSfxChanged)
        {
            SetVolume(Sfx, progress.volumeSfxVolume);
            if (SliderVolumenSFX is not null)
            {
                SliderVolumenSFX.Value = progress.volumeSfxVolume;
            }
        }
        else
        {
            SetVolume(Sfx, 1f);
            progress.volumeSfxVolume = 1f;
            // The slider shows the full volume the effects now play at; the flag stays down.
            SliderVolumenSFX?.SetValueWithoutNotify(1f);
        }
        if (Engine.Scenes.ActiveScene?.Name != SceneNames.AnimalScene)
        {
            return;
        }
        if (SoundRecord.MainVolumeChanged(progress, iD) && SoundRecord.MainVolumes(progress, iD) is float[] volumes)
        {
            // Setting a slider fires its handler, so the sources follow as they would a drag.
            SetSlider(SliderVolumenMusica, At(volumes, 0));
            SetSlider(SliderVolumenMusicaBack, At(volumes, 1));
        }
        else
        {
            SetSlider(SliderVolumenMusica, 1f);
            SetSlider(SliderVolumenMusicaBack, 1f);
            ControlMusica();
            ControlAmbiente();
        }
    }

    /// <summary>Music slider moved: the music follows and the animal's music volume is kept in the record.</summary>
    public void ControlMusica() => ControlLoop(SliderVolumenMusica, Musica, 0);

    /// <summary>Ambience slider moved: the ambience follows and the animal's ambience volume is kept in the record.</summary>
    public void ControlAmbiente() => ControlLoop(SliderVolumenMusicaBack, Ambiente, 1);

    /// <summary>Effects slider moved: one effects volume for the whole game.</summary>
    public void ControlSFX()
    {
        if (SliderVolumenSFX is null)
        {
            return;
        }
        float value = SliderVolumenSFX.Value;
        SetVolume(Sfx, value);
        if (Progress is SaveData progress)
        {
            progress.volumeSfxChanged = true;
            progress.volumeSfxVolume = value;
        }
    }

    /// <summary>The main switch: silences every source of the scene, or brings the loops and the unlocked extra sounds back at their saved levels.</summary>
    public void PlayPauseMusic()
    {
        if (Engine.Prefs.GetInt(PrefKeys.MainVolume, 1) == 0)
        {
            Engine.Prefs.SetInt(PrefKeys.MainVolume, 1);
            if (AnimalIds.IsAnimal(loadedAnimal) && Progress is SaveData progress && SoundRecord.MainVolumes(progress, iD) is float[] volumes)
            {
                SetVolume(Musica, At(volumes, 0));
                SetVolume(Ambiente, At(volumes, 1));
            }
            Musica?.Play();
            Ambiente?.Play();
            if (extraSFX is not null)
            {
                extraSFX.DesactivateVarAudio();
                extraSFX.Loading();
            }
            ShowSwitch(sounding: true);
            return;
        }
        Engine.Prefs.SetInt(PrefKeys.MainVolume, 0);
        ShowSwitch(sounding: false);
        StopEverySource();
    }

    /// <summary>Starts the random one-shots: the first after 0.1 s, then one every <see cref="CadenciaDeSonidoAleatorio"/> seconds.</summary>
    public void ActivarSonidoAleatorio()
    {
        oneShotStep ??= SonarSonidoAleatorio;
        InvokeRepeating(nameof(SonarSonidoAleatorio), oneShotStep, FirstTickDelay, CadenciaDeSonidoAleatorio);
    }

    /// <summary>One random one-shot; the first tick of a series started without <see cref="SonarAlPrincipio"/> stays silent.</summary>
    public void SonarSonidoAleatorio()
    {
        if (!SonarAlPrincipio)
        {
            SonarAlPrincipio = true;
            return;
        }
        // The main switch silences the whole scene, the one-shots included.
        if (!SoundRecord.IsSounding(Engine) || SonidoAleatorio is null || ClipsSonidosAleatorios.Count == 0)
        {
            return;
        }
        AudioClip? clip = ClipsSonidosAleatorios[Engine.Random.Range(0, ClipsSonidosAleatorios.Count)];
        if (clip is not null)
        {
            SonidoAleatorio.Clip = clip;
            SonidoAleatorio.Play();
        }
    }

    /// <summary>Selection screen: previews the music of carousel index <paramref name="index"/>, restarting it every 8 s from now.</summary>
    public void Preview(int index)
    {
        if (ManagerScript is not null && !ManagerScript.PrimeraVez)
        {
            TutoAnim?.SetTrigger("03");
        }
        if (Musica is not null)
        {
            Musica.Clip = ClipAt(ClipsMusica, index);
            Musica.Stop();
        }
        CancelInvoke();
        previewStep ??= Preview;
        InvokeRepeating(nameof(Preview), previewStep, FirstTickDelay, PreviewPeriod);
    }

    /// <summary>One preview tick: the clip from its beginning.</summary>
    public void Preview()
    {
        if (Anim is not null)
        {
            Anim.Enabled = true;
        }
        Musica?.Play();
        Anim?.SetTrigger("Activo");
    }

    /// <summary>Ends the preview loop and keeps the clips of preview <paramref name="index"/> for <see cref="JugarMusicas"/>.</summary>
    public void CambioMusicas(int index)
    {
        if (Anim is not null)
        {
            Anim.Enabled = false;
        }
        CancelInvoke();
        Anim?.SetTrigger("Normal");
        ClipMusicaObjetivo = ClipAt(ClipsMusica, index);
        ClipAmbienteObjetivo = ClipAt(ClipsAmbiente, index);
    }

    /// <summary>Puts the chosen clips on the music and ambience sources and starts both; a missing clip plays nothing.</summary>
    public void JugarMusicas()
    {
        if (Musica is not null)
        {
            Musica.Clip = ClipMusicaObjetivo;
            Musica.Play();
        }
        if (Ambiente is not null)
        {
            Ambiente.Clip = ClipAmbienteObjetivo;
            Ambiente.Play();
        }
    }

    private void ControlLoop(Slider? slider, AudioSource? source, int element)
    {
        if (slider is null)
        {
            return;
        }
        float value = slider.Value;
        SetVolume(source, value);
        if (Progress is SaveData progress && SoundRecord.MainVolumes(progress, iD) is float[] volumes && element < volumes.Length)
        {
            SoundRecord.RaiseMainVolumeChanged(progress, iD);
            volumes[element] = value;
        }
    }

    private void ShowSwitch(bool sounding)
    {
        if (mainVolumeBtn is null)
        {
            return;
        }
        mainVolumeBtn.Sprite = sounding ? mainVolumePause : mainVolumePlay;
        if (pauseText is not null)
        {
            pauseText.Value = sounding ? PauseLabel : PlayLabel;
        }
    }

    private void StopEverySource()
    {
        foreach (Scene scene in Engine.Scenes.LoadedScenes)
        {
            foreach (GameObject root in scene.RootObjects)
            {
                foreach (AudioSource source in root.GetComponentsInChildren<AudioSource>(includeInactive: true))
                {
                    source.Stop();
                }
            }
        }
    }

    private static void SetVolume(AudioSource? source, float volume)
    {
        if (source is not null)
        {
            source.Volume = volume;
        }
    }

    private static void SetSlider(Slider? slider, float value)
    {
        if (slider is not null)
        {
            slider.Value = value;
        }
    }

    private static float At(float[] values, int index) => index < values.Length ? values[index] : 0f;

    private static AudioClip? ClipAt(List<AudioClip?> clips, int index) =>
        index >= 0 && index < clips.Count ? clips[index] : null;
}
