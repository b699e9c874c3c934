using System.Globalization;
using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.Audio;
using Mossling.Engine.UI;

namespace Mossling.Game;

/// <summary>
/// The animal scene's three extra sound effects and their block of the audio-settings panel: each
/// starts locked, is unlocked for <see cref="UnlockPrice"/> gems (remembered per animal), then has
/// an on/off state kept under animal + "_SFX_" + n and its own volume kept in the record. A looping
/// sound plays one random clip of its list in a loop; any other plays a random clip every 10 s.
/// </summary>
public sealed class SubSounds : Component
{
    public const int SoundCount = 3;
    public const int UnlockPrice = 5;
    public const float RepeatSeconds = 10f;
    public const float LoadingDelay = 0.5f;

    private const float FirstStepDelay = 0.1f;
    private const int SuccessSound = 3;
    private const string Activo = "Activo";

    private static readonly string[] PlayStepNames = ["Playing00", "Playing01", "Playing02"];

    /// <summary>The more-gems menu, refresh and save; absent in a scene without a menu manager.</summary>
    public Manager? ManagerScript;

    /// <summary>Opened instead of the manager's more-gems menu when there is no manager.</summary>
    public Animator? noGemsPopup;

    public AudioSource? Sound00;
    public AudioSource? Sound01;
    public AudioSource? Sound02;

    public List<AudioClip> Clips00 = new();
    public List<AudioClip> Clips01 = new();
    public List<AudioClip> Clips02 = new();

    public bool Sound00Activated;
    public bool Sound01Activated;
    public bool Sound02Activated;

    public bool IsLoop00;
    public bool IsLoop01;
    public bool IsLoop02;

    /// <summary>The confirmation sound after a rewarded video of this panel.</summary>
    public AudioSource? CheckVideoSound;

    /// <summary>An overlay hidden once a rewarded video of this panel was watched.</summary>
    public GameObject? Blocker;

    public SaveLoad? SaveScript;

    /// <summary>Lock overlays over the panel's sliders.</summary>
    public GameObject?[] blocks = new GameObject?[SoundCount];

    /// <summary>The quick menu's gem buttons; replaced at start by the quick menu's own.</summary>
    public GameObject?[] blocksMainScene = new GameObject?[SoundCount];

    public Slider?[] extraSoundsVolumes = new Slider?[SoundCount];
    public Image?[] extraSoundsVolumesBackgrounds = new Image?[SoundCount];
    public Image?[] extraSoundsVolumesFill = new Image?[SoundCount];

    /// <summary>The panel's on/off icons.</summary>
    public Image?[] buttonState = new Image?[SoundCount];

    public int blocksUnlocked;
    public Text? blocksUnlockedText;
    public SoundUIManager? soundScript;

    /// <summary>The scene's quick menu, found when the component wakes.</summary>
    public ExtraSoundsMenu? extraSounds;

    public string loadedAnimal = "";

    private readonly Action[] playSteps;
    private Action? loading;

    public SubSounds() => playSteps = [Playing00, Playing01, Playing02];

    private SaveData? Progress => SaveScript?.Progreso;

    protected override void Awake() => extraSounds = Engine.FindObjectOfType<ExtraSoundsMenu>();

    protected override void Start()
    {
        if (GameManager.Instance is GameManager hub)
        {
            loadedAnimal = hub.animal?.GetAnimalLoaded() ?? Engine.Prefs.GetString(PrefKeys.LoadedAnimal, "");
        }
        for (int n = 0; n < SoundCount; n++)
        {
            if (Source(n) is AudioSource source)
            {
                source.Volume = 1f;
            }
        }
        DesactivateVarAudio();
        if (extraSounds is not null)
        {
            blocksMainScene = extraSounds.gemsButton;
            if (Engine.Resources.Load<ExtraSoundsSO>(ExtraSoundsSO.PathOf(loadedAnimal)) is ExtraSoundsSO record)
            {
                Clips00 = record.clips00;
                Clips01 = record.clips01;
                Clips02 = record.clips02;
                IsLoop00 = record.isLoop00;
                IsLoop01 = record.isLoop01;
                IsLoop02 = record.isLoop02;
            }
            for (int n = 0; n < SoundCount; n++)
            {
                if (Source(n) is AudioSource source)
                {
                    source.Loop = IsLoop(n);
                    List<AudioClip> clips = Clips(n);
                    source.Clip = clips.Count > 0 ? clips[0] : null;
                }
            }
            loading ??= Loading;
            Invoke(nameof(Loading), loading, LoadingDelay);
        }
        Log("SubSounds " + loadedAnimal);
    }

    /// <summary>Sets each state to the opposite of the saved one, so the toggle made by <see cref="Loading"/> lands on the saved one.</summary>
    public void DesactivateVarAudio()
    {
        for (int n = 0; n < SoundCount; n++)
        {
            SetActivated(n, Engine.Prefs.GetInt(PrefKeys.ExtraSfx(loadedAnimal, n), 1) != 1);
        }
    }

    /// <summary>Applies the saved unlocks: opens each unlocked sound's controls at its saved volume and brings it to its saved state.</summary>
    public void Loading()
    {
        blocksUnlocked = 0;
        bool[]? locks = Progress is SaveData p ? SoundRecord.ExtraLocks(p, loadedAnimal) : null;
        float[]? volumes = Progress is SaveData q ? SoundRecord.ExtraVolumes(q, loadedAnimal) : null;
        for (int n = 0; n < SoundCount; n++)
        {
            if (locks is null || n >= locks.Length || !locks[n])
            {
                continue;
            }
            OpenControls(n);
            float volume = volumes is not null && n < volumes.Length ? volumes[n] : 1f;
            if (At(extraSoundsVolumes, n) is Slider slider)
            {
                slider.Value = volume;
            }
            // A slider already at the saved value fires nothing, so the source is set as well.
            if (Source(n) is AudioSource source)
            {
                source.Volume = volume;
            }
            Toggle(n, automatic: true);
            blocksUnlocked++;
        }
        SetCounter(blocksUnlocked.ToString(CultureInfo.InvariantCulture) + "/3");
    }

    /// <summary>Unlocks sound <paramref name="id"/> for 5 gems and starts it; with fewer gems the more-gems menu opens instead.</summary>
    public void UnlockWithGems(int id)
    {
        // Without a valid animal there is nothing to keep the unlock in, so nothing is spent; a
        // sound already unlocked is not paid for twice.
        if (id is < 0 or >= SoundCount || Progress is not SaveData progress || SoundRecord.ExtraLocks(progress, loadedAnimal) is null || IsUnlocked(id))
        {
            return;
        }
        if (!Purse.Of(SaveScript!).SpendGems(UnlockPrice))
        {
            if (ManagerScript is not null)
            {
                ManagerScript.CargarMenuMasEstrellas();
            }
            else if (noGemsPopup is not null)
            {
                noGemsPopup.GameObject.SetActive(true);
                noGemsPopup.SetBool(Activo, true);
            }
            return;
        }
        OpenControls(id);
        soundScript?.PressSound(SuccessSound);
        if (SoundRecord.ExtraLocks(progress, loadedAnimal) is bool[] locks && id < locks.Length)
        {
            locks[id] = true;
        }
        // Whatever state its key was left in while locked, a sound just paid for is heard.
        SetActivated(id, false);
        Toggle(id, automatic: true);
        if (SoundRecord.ExtraVolumes(progress, loadedAnimal) is float[] volumes && id < volumes.Length)
        {
            volumes[id] = 1f;
        }
        // The slider shows the full volume the sound now plays at.
        if (At(extraSoundsVolumes, id) is Slider slider)
        {
            slider.Value = 1f;
        }
        // The gems were saved as they were spent; the counters follow the purse.
        SaveScript!.Save();
        blocksUnlocked++;
        SetCounter("(" + blocksUnlocked.ToString(CultureInfo.InvariantCulture) + "/3)");
    }

    /// <summary>Asks for a rewarded video; <see cref="AdFinishedReward"/> runs once it was watched to its end.</summary>
    public void ShowAd() => Wisp.Ads?.ShowVideoAd(AdFinishedReward);

    /// <summary>A rewarded video was watched: the confirmation sound, the blocker gone, the record saved. It pays nothing.</summary>
    public void AdFinishedReward()
    {
        Log("sonidito y darle estrellitas");
        CheckVideoSound?.Play();
        Blocker?.SetActive(false);
        ManagerScript?.CerrarMenuExtraSonido();
        SaveScript?.Save();
    }

    public void Play00(bool automatic)
    {
        Log("aaa " + Sound00Activated);
        Toggle(0, automatic);
    }

    public void Play01(bool automatic) => Toggle(1, automatic);

    public void Play02(bool automatic) => Toggle(2, automatic);

    /// <summary>Whether the loaded animal's sound <paramref name="n"/> has been paid for.</summary>
    public bool IsUnlocked(int n) =>
        Progress is SaveData p && SoundRecord.ExtraLocks(p, loadedAnimal) is bool[] locks && n >= 0 && n < locks.Length && locks[n];

    /// <summary>Volume slider <paramref name="id"/> moved: the source follows and the animal's volume is kept in the record.</summary>
    public void ChangeVolume(int id)
    {
        if (At(extraSoundsVolumes, id) is not Slider slider)
        {
            return;
        }
        float value = slider.Value;
        if (Source(id) is AudioSource source)
        {
            source.Volume = value;
        }
        if (Progress is SaveData progress && SoundRecord.ExtraVolumes(progress, loadedAnimal) is float[] volumes && id < volumes.Length)
        {
            volumes[id] = value;
        }
    }

    /// <summary>Refreshes the balances and stores the record.</summary>
    public void SaveValues()
    {
        if (ManagerScript is not null)
        {
            ManagerScript.ActualizarDatos();
        }
        else
        {
            SaveScript?.Save();
        }
    }

    public void Playing00() => PlayStep(0);

    public void Playing01() => PlayStep(1);

    public void Playing02() => PlayStep(2);

    private void Toggle(int id, bool automatic)
    {
        // A locked sound is only ever switched on by its unlock.
        if (!IsUnlocked(id))
        {
            return;
        }
        Image? pressed = automatic ? null : Engine.UI.CurrentSelected?.GetComponent<Image>();
        string key = PrefKeys.ExtraSfx(loadedAnimal, id);
        if (IsActivated(id))
        {
            Engine.Prefs.SetInt(key, 0);
            SetActivated(id, false);
            CancelInvoke(PlayStepNames[id]);
            Source(id)?.Stop();
        }
        else
        {
            Engine.Prefs.SetInt(key, 1);
            SetActivated(id, true);
            if (IsLoop(id))
            {
                PlayStep(id);
            }
            else
            {
                CancelInvoke(PlayStepNames[id]);
                InvokeRepeating(PlayStepNames[id], playSteps[id], FirstStepDelay, RepeatSeconds);
            }
        }
        ChangeStateButtonImages(pressed, id, automatic, IsActivated(id));
    }

    private void PlayStep(int id)
    {
        // While the main switch is off the step runs on silently, so sound resumes at the next one.
        if (!SoundRecord.IsSounding(Engine) || Source(id) is not AudioSource source)
        {
            return;
        }
        List<AudioClip> clips = Clips(id);
        if (clips.Count == 0)
        {
            return;
        }
        source.Clip = clips[Engine.Random.Range(0, clips.Count)];
        source.Play();
    }

    private void ChangeStateButtonImages(Image? pressed, int id, bool automatic, bool on)
    {
        if (!automatic && pressed is not null)
        {
            Engine.Graphics.Sprite? sprite = extraSounds is null ? null : on ? At(extraSounds.stateOn, id) : At(extraSounds.stateOff, id);
            pressed.Sprite = sprite;
            if (At(buttonState, id) is Image panelIcon)
            {
                panelIcon.Sprite = sprite;
            }
            if (extraSounds is not null && At(extraSounds.state, id) is Image menuIcon)
            {
                menuIcon.Sprite = sprite;
            }
            return;
        }
        if (extraSounds is null)
        {
            return;
        }
        // The quick menu's icon follows the state landed on (an unlock may land away from the saved key).
        if (At(extraSounds.state, id) is Image toggled && (on ? At(extraSounds.stateOn, id) : At(extraSounds.stateOff, id)) is Engine.Graphics.Sprite face)
        {
            toggled.Sprite = face;
        }
        for (int i = 0; i < SoundCount; i++)
        {
            if (At(buttonState, i) is Image panelIcon && At(extraSounds.state, i) is Image menuIcon)
            {
                panelIcon.Sprite = menuIcon.Sprite;
            }
        }
    }

    private void OpenControls(int n)
    {
        At(blocks, n)?.SetActive(false);
        At(blocksMainScene, n)?.SetActive(false);
        if (At(extraSoundsVolumes, n) is Slider slider)
        {
            slider.Interactable = true;
        }
        if (At(extraSoundsVolumesBackgrounds, n) is Image back)
        {
            back.Color = Color.White;
        }
        if (At(extraSoundsVolumesFill, n) is Image fill)
        {
            fill.Color = Color.White;
        }
    }

    private void SetCounter(string value)
    {
        if (blocksUnlockedText is not null)
        {
            blocksUnlockedText.Value = value;
        }
    }

    private AudioSource? Source(int n) => n switch { 0 => Sound00, 1 => Sound01, 2 => Sound02, _ => null };

    private List<AudioClip> Clips(int n) => n switch { 0 => Clips00, 1 => Clips01, _ => Clips02 };

    private bool IsLoop(int n) => n switch { 0 => IsLoop00, 1 => IsLoop01, _ => IsLoop02 };

    /// <summary>Whether sound <paramref name="n"/> is on.</summary>
    public bool IsActivated(int n) => n switch { 0 => Sound00Activated, 1 => Sound01Activated, 2 => Sound02Activated, _ => false };

    private void SetActivated(int n, bool value)
    {
        switch (n)
        {
            case 0: Sound00Activated = value; break;
            case 1: Sound01Activated = value; break;
            case 2: Sound02Activated = value; break;
        }
    }

    private static T? At<T>(T?[] items, int index) where T : class => index >= 0 && index < items.Length ? items[index] : null;
}
