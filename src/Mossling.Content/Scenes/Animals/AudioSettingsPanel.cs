using System.Globalization;
using System.Numerics;
using Mossling.Content.Building;
using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.Audio;
using Mossling.Engine.Graphics;
using Mossling.Engine.UI;
using Mossling.Game;

namespace Mossling.Content.Scenes.Animals;

/// <summary>
/// The animal scene's soundscape: the music, ambience and one-shot sources, the extra sounds with
/// their quick menu at the bottom left, and the audio-settings panel (the Play/Pause switch, the
/// three volume sliders and the extra sounds with their locks and volumes), opened by the sound
/// button beside the extra-sounds toggle.
/// </summary>
public static class AudioSettingsPanel
{
    public const int OneShotCount = Content.Sounds.SoundLibrary.OneShotCount;
    public const float OneShotSeconds = 45f;

    private static readonly Color Locked = Color.Hex("#8c8ea8");
    private static readonly string[] VolumeNames = ["MusicVolume", "AmbienceVolume", "EffectsVolume"];
    private static readonly string[] VolumeCaptions = ["Music", "Ambience", "Effects"];

    /// <param name="canvas">The scene's interface canvas (the buttons).</param>
    /// <param name="popups">The popup canvas (the panel, over the blocker).</param>
    public static void Build(SaveLoad save, UIAnimalManager ui, SoundUIManager sounds, GameObject canvas, GameObject popups)
    {
        string animal = GameEngine.Current.Prefs.GetString(PrefKeys.LoadedAnimal, "");

        var music = new GameObject("SceneMusic");
        var manager = new SonidoManager
        {
            saveScript = save,
            Musica = music.AddComponent(new AudioSource { Loop = true }),
            Ambiente = music.AddComponent(new AudioSource { Loop = true }),
            Sfx = sounds.AudioUI,
            SonidoAleatorio = music.AddComponent(new AudioSource { Volume = 0.5f }),
            ClipsSonidosAleatorios = OneShots(animal),
            SonarAlPrincipio = true,
            CadenciaDeSonidoAleatorio = OneShotSeconds,
            mainVolumePlay = Ui.Art("Hub/sound-off"),
            mainVolumePause = Ui.Art("Hub/sound"),
        };

        var extraObject = new GameObject("ExtraSounds");
        var extra = new SubSounds
        {
            SaveScript = save,
            soundScript = sounds,
            Sound00 = extraObject.AddComponent(new AudioSource()),
            Sound01 = extraObject.AddComponent(new AudioSource()),
            Sound02 = extraObject.AddComponent(new AudioSource()),
        };
        manager.extraSFX = extra;

        ExtraSoundsMenu quick = QuickMenu(canvas, sounds, extra);
        ui.extraSounds = quick;
        SceneKit.Icon("AudioSettingsButton", canvas, sounds, "Hub/sound", new Vector2(-180, -786), 150, ui.OpenAudioSettings, caption: "Sounds");

        (GameObject root, GameObject frame) = SceneKit.Panel("AudioSettings", popups, "Sounds", sounds, ui.CloseAudioSettings);
        ui.audioSettings = root.AddComponent(new Animator { Look = new PopupLook { DeactivateWhenHidden = true } });

        // The main switch: its picture and word say what the scene is doing now.
        GameObject switchNode = Ui.Node("PlayPause", frame, new Vector2(0, 282), new Vector2(420, 120));
        switchNode.AddComponent(new Image { Sprite = Ui.Art("UI/button") });
        manager.mainVolumeBtn = SceneKit.Picture("PlayPauseIcon", switchNode, manager.mainVolumePause, new Vector2(-130, 4), new Vector2(96, 96));
        manager.pauseText = SceneKit.Label("PlayPauseText", switchNode, SonidoManager.PauseLabel, new Vector2(44, 4), new Vector2(240, 90), 58);
        Button toggle = switchNode.AddComponent(new Button());
        toggle.OnClick.AddListener(() => sounds.PressSound(SceneKit.ClickSound));
        toggle.OnClick.AddListener(manager.PlayPauseMusic);

        var sliders = new Slider[3];
        for (int i = 0; i < 3; i++)
        {
            float y = 160 - 92 * i;
            SceneKit.Label(VolumeNames[i] + "Caption", frame, VolumeCaptions[i], new Vector2(-256, y), new Vector2(240, 70), 46);
            (sliders[i], _, _) = VolumeSlider(VolumeNames[i], frame, new Vector2(104, y), 440);
        }
        manager.SliderVolumenMusica = sliders[0];
        manager.SliderVolumenMusicaBack = sliders[1];
        manager.SliderVolumenSFX = sliders[2];
        sliders[0].OnValueChanged.AddListener(_ => manager.ControlMusica());
        sliders[1].OnValueChanged.AddListener(_ => manager.ControlAmbiente());
        sliders[2].OnValueChanged.AddListener(_ => manager.ControlSFX());

        // The extra sounds: a heading with the count unlocked, then one row per sound.
        SceneKit.Label("ExtraCaption", frame, "Extra sounds", new Vector2(-110, -118), new Vector2(460, 70), 50, Palette.Moon);
        extra.blocksUnlockedText = SceneKit.Label("ExtraCount", frame, "0/3", new Vector2(220, -118), new Vector2(160, 70), 50, Palette.Moon);
        var panelIcons = new AudioSettings();
        for (int i = 0; i < SubSounds.SoundCount; i++)
        {
            int id = i;
            float y = -212 - 98 * i;
            GameObject iconNode = Ui.Node("ExtraSoundToggle" + i, frame, new Vector2(-300, y), new Vector2(92, 92));
            Image icon = iconNode.AddComponent(new Image { Sprite = Ui.Art("ExtraSFXSprites/" + Fallback(animal) + "/" + (i + 1).ToString(CultureInfo.InvariantCulture) + "_On"), PreserveAspect = true });
            Button play = iconNode.AddComponent(new Button());
            play.OnClick.AddListener(() => Toggle(extra, id));
            extra.buttonState[i] = icon;
            panelIcons.state[i] = icon;

            (Slider slider, Image back, Image fill) = VolumeSlider("ExtraSoundVolume" + i, frame, new Vector2(70, y), 500);
            slider.Interactable = false;
            back.Color = Locked;
            fill.Color = Locked;
            slider.OnValueChanged.AddListener(_ => extra.ChangeVolume(id));
            extra.extraSoundsVolumes[i] = slider;
            extra.extraSoundsVolumesBackgrounds[i] = back;
            extra.extraSoundsVolumesFill[i] = fill;

            // Over the whole locked row, its on/off icon too: the padlock and the price; the row is the unlock button.
            GameObject block = Ui.Node("ExtraSoundLock" + i, frame, new Vector2(8, y), new Vector2(720, 96));
            block.AddComponent(new Image { Sprite = SceneKit.CaptionBack });
            SceneKit.Picture("Padlock", block, Ui.Art("Hub/lock"), new Vector2(-308, 2), new Vector2(70, 70));
            SceneKit.Label("Unlock", block, "Unlock", new Vector2(-60, 2), new Vector2(200, 70), 44);
            SceneKit.Label("Price", block, SubSounds.UnlockPrice.ToString(CultureInfo.InvariantCulture), new Vector2(150, 2), new Vector2(60, 70), 48, Palette.Moon);
            SceneKit.Picture("Gem", block, Ui.Art("UI/gem"), new Vector2(220, 2), new Vector2(64, 64));
            Button unlock = block.AddComponent(new Button());
            unlock.OnClick.AddListener(() => extra.UnlockWithGems(id));
            extra.blocks[i] = block;
        }
        root.AddComponent(panelIcons);
        ui.audioSettingsControl = panelIcons;

        extra.noGemsPopup = NoGemsPopup(popups, sounds);
        extraObject.AddComponent(extra);
        music.AddComponent(manager);
    }

    /// <summary>The toggle at the bottom left; the three sound buttons slide up out of it, each with its gem button while locked.</summary>
    private static ExtraSoundsMenu QuickMenu(GameObject canvas, SoundUIManager sounds, SubSounds extra)
    {
        GameObject holder = Ui.Node("ExtraSoundsMenu", canvas, new Vector2(-410, -786), new Vector2(150, 150));
        var menu = new ExtraSoundsMenu();
        for (int i = 0; i < SubSounds.SoundCount; i++)
        {
            int id = i;
            GameObject button = Ui.Node("ExtraSoundButton" + i, holder, Vector2.Zero, new Vector2(130, 130));
            Image icon = button.AddComponent(new Image { PreserveAspect = true });
            Button play = button.AddComponent(new Button());
            play.OnClick.AddListener(() => Toggle(extra, id));
            menu.extraSoundsBtnsGrp[i] = button;
            menu.state[i] = icon;

            GameObject gems = Ui.Node("ExtraSoundGems" + i, button, Vector2.Zero, new Vector2(130, 130));
            gems.AddComponent(new Image { Sprite = Ui.Art("Hub/lock-overlay"), PreserveAspect = true });
            SceneKit.Picture("Gem", gems, Ui.Art("UI/gem"), new Vector2(30, -34), new Vector2(56, 56));
            SceneKit.Label("Price", gems, SubSounds.UnlockPrice.ToString(CultureInfo.InvariantCulture), new Vector2(-16, -36), new Vector2(60, 56), 44);
            Button unlock = gems.AddComponent(new Button());
            unlock.OnClick.AddListener(() => sounds.PressSound(SceneKit.ClickSound));
            unlock.OnClick.AddListener(() => extra.UnlockWithGems(id));
            menu.gemsButton[i] = gems;
        }
        // The toggle comes last so it stays on top of the buttons folded behind it.
        GameObject toggle = Ui.Node("ExtraSoundsToggle", holder, Vector2.Zero, new Vector2(150, 150));
        toggle.AddComponent(new Image { Sprite = Ui.Art("Hub/menu"), PreserveAspect = true });
        Button open = toggle.AddComponent(new Button());
        open.OnClick.AddListener(() => sounds.PressSound(SceneKit.ClickSound));
        open.OnClick.AddListener(menu.OpenCloseMenu);
        GameObject pill = Ui.Node("ExtraSoundsCaptionBack", toggle, new Vector2(0, -101), new Vector2(220, 64));
        pill.AddComponent(new Image { Sprite = SceneKit.CaptionBack, RaycastTarget = false });
        SceneKit.Label("ExtraSoundsCaption", pill, "Extras", new Vector2(0, 1), new Vector2(210, 56), 42);
        return holder.AddComponent(menu);
    }

    private static Animator NoGemsPopup(GameObject popups, SoundUIManager sounds)
    {
        GameObject? rootRef = null;
        Animator? animator = null;
        (GameObject root, GameObject frame) = SceneKit.Panel("ExtraSoundsNoGems", popups, "More gems", sounds, () => animator?.SetBool("Activo", false));
        rootRef = root;
        SceneKit.Picture("Gem", frame, Ui.Art("UI/gem"), new Vector2(0, 150), new Vector2(240, 240));
        SceneKit.Label("Message", frame, "An extra sound costs " + SubSounds.UnlockPrice + " gems.\nA new gem comes every day!", new Vector2(0, -90), new Vector2(760, 200), 48);
        animator = rootRef.AddComponent(new Animator { Look = new PopupLook { DeactivateWhenHidden = true } });
        return animator;
    }

    private static (Slider Slider, Image Back, Image Fill) VolumeSlider(string name, GameObject parent, Vector2 position, float width)
    {
        GameObject node = Ui.Node(name, parent, position, new Vector2(width, 56));
        Image back = node.AddComponent(new Image { Sprite = Ui.Art("Loading/slider-track") });
        GameObject fillNode = Ui.FullScreen("Fill", node);
        Image fill = fillNode.AddComponent(new Image { Sprite = Ui.Art("Loading/slider-fill"), RaycastTarget = false });
        GameObject handle = Ui.Node("Handle", node, Vector2.Zero, new Vector2(84, 84));
        handle.AddComponent(new Image { Sprite = Ui.Art("Loading/slider-handle"), PreserveAspect = true, RaycastTarget = false });
        Slider slider = node.AddComponent(new Slider { FillRect = fillNode.RectTransform, HandleRect = handle.RectTransform });
        return (slider, back, fill);
    }

    private static void Toggle(SubSounds extra, int id)
    {
        switch (id)
        {
            case 0: extra.Play00(false); break;
            case 1: extra.Play01(false); break;
            default: extra.Play02(false); break;
        }
    }

    private static List<AudioClip?> OneShots(string animal)
    {
        var clips = new List<AudioClip?>(OneShotCount);
        for (int n = 0; n < OneShotCount; n++)
        {
            if (GameEngine.Current.Resources.Load<AudioClip>(SonidoManager.MusicFolder + animal + "/OneShot" + n.ToString(CultureInfo.InvariantCulture)) is AudioClip clip)
            {
                clips.Add(clip);
            }
        }
        return clips;
    }

    private static string Fallback(string animal) => AnimalIds.IsAnimal(animal) ? animal : AnimalIds.Panda;
}
