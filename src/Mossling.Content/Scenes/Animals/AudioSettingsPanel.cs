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
/// their quick menu at the bottom left, and the audio-settings panel, laid out as the hub's sound
/// menu (the Play/Pause switch and the music, nature sounds and effects rows), with the extra
/// sounds and their locks and volumes beneath; opened by the sound button beside the toggle.
/// </summary>
public static class AudioSettingsPanel
{
    public const int OneShotCount = Content.Sounds.SoundLibrary.OneShotCount;
    public const float OneShotSeconds = 45f;

    private static readonly Color Locked = Color.Hex("#8c8ea8");
    private static readonly string[] VolumeNames = ["MusicVolume", "AmbienceVolume", "EffectsVolume"];
    private static readonly string[] VolumeCaptions = [SoundPanel.MusicTitle, SoundPanel.NatureTitle, SoundPanel.EffectsTitle];
    private static readonly Sprite[] VolumeGlyphs = [SoundPanel.MusicGlyph, SoundPanel.NatureGlyph, SoundPanel.EffectsGlyph];

    private const float ExtraIcon = 76f;
    private const float ExtraPitch = 86f;
    private const float ExtraSliderX = 45f;
    private const float ExtraSliderWidth = 570f;

    /// <summary>The soft round veil over a locked sound's quick button.</summary>
    private static readonly Sprite LockDisc = ArtLibrary.Inline("Kit/generated/lock-disc", 130, 130,
        "<circle cx='65' cy='65' r='62' fill='#1d2147' fill-opacity='0.82' stroke='#ffe7a3' stroke-opacity='0.45' stroke-width='3'/>");

    /// <summary>The soft band over a locked row.</summary>
    private static readonly Sprite LockRow = ArtLibrary.Inline("Kit/generated/lock-row", 770, 84,
        "<rect x='2' y='4' width='766' height='78' rx='39' fill='#0c0e2a' opacity='0.25'/>" +
        "<rect x='2' y='2' width='766' height='76' rx='38' fill='#3b3470' stroke='#ffe7a3' stroke-opacity='0.45' stroke-width='3'/>");

    /// <param name="kit">The scene's kit.</param>
    /// <param name="canvas">The scene's interface canvas (the buttons).</param>
    /// <param name="popups">The popup canvas (the panel, over the blocker).</param>
    public static void Build(SaveLoad save, UIAnimalManager ui, SceneKit kit, GameObject canvas, GameObject popups)
    {
        string animal = GameEngine.Current.Prefs.GetString(PrefKeys.LoadedAnimal, "");
        SoundUIManager sounds = kit.Sounds;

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
            mainVolumePlay = SoundPanel.PlayGlyph,
            mainVolumePause = SoundPanel.PauseGlyph,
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

        ExtraSoundsMenu quick = QuickMenu(canvas, kit, extra);
        ui.extraSounds = quick;
        kit.Icon("AudioSettingsButton", canvas, Ui.Art("Hub/sound"), new Vector2(-180, -786), 150, ui.OpenAudioSettings, caption: "Sounds");

        Popup panel = kit.Popup("AudioSettings", popups, "Sounds", ui.CloseAudioSettings, deactivateWhenHidden: true);
        GameObject frame = panel.Frame;
        ui.audioSettings = panel.Animator;

        // The main switch: its picture and word say what a press does now.
        (manager.mainVolumeBtn, manager.pauseText, _) = SoundPanel.MainSwitch(kit, frame, "PlayPause", SonidoManager.PauseLabel, manager.PlayPauseMusic);

        var sliders = new Slider[3];
        for (int i = 0; i < 3; i++)
        {
            float y = SoundPanel.RowY(i);
            SoundPanel.Glyph(frame, VolumeNames[i] + "Glyph", VolumeGlyphs[i], y);
            sliders[i] = SoundPanel.Row(frame, VolumeNames[i], VolumeCaptions[i], y);
            sliders[i].GameObject.Name = VolumeNames[i];
        }
        manager.SliderVolumenMusica = sliders[0];
        manager.SliderVolumenMusicaBack = sliders[1];
        manager.SliderVolumenSFX = sliders[2];
        sliders[0].OnValueChanged.AddListener(_ => manager.ControlMusica());
        sliders[1].OnValueChanged.AddListener(_ => manager.ControlAmbiente());
        sliders[2].OnValueChanged.AddListener(_ => manager.ControlSFX());

        // The extra sounds: a heading with the count unlocked, then one row per sound.
        float headY = SoundPanel.RowY(3) + 6;
        SceneKit.Label("ExtraCaption", frame, "Extra sounds", new Vector2(-60, headY), new Vector2(420, 60), 44, Palette.Moon);
        extra.blocksUnlockedText = SceneKit.Label("ExtraCount", frame, "0/3", new Vector2(220, headY), new Vector2(160, 60), 44, Palette.Moon);
        var panelIcons = new AudioSettings();
        for (int i = 0; i < SubSounds.SoundCount; i++)
        {
            int id = i;
            float y = headY - 80 - ExtraPitch * i;
            GameObject iconNode = Ui.Node("ExtraSoundToggle" + i, frame, new Vector2(SoundPanel.IconX, y), new Vector2(ExtraIcon, ExtraIcon));
            Image icon = iconNode.AddComponent(new Image { Sprite = Ui.Art(ExtraSoundsMenu.SpritePath(Fallback(animal), i, on: true)), PreserveAspect = true });
            kit.Wire(iconNode, () => Toggle(extra, id));
            extra.buttonState[i] = icon;
            panelIcons.state[i] = icon;

            // Without a name to show, the slider takes the name's column too.
            Slider slider = SceneKit.Slider("ExtraSoundVolume" + i, frame, new Vector2(ExtraSliderX, y), ExtraSliderWidth);
            slider.Interactable = false;
            Image back = slider.Transform.Find("Track")!.GameObject.GetComponent<Image>()!;
            Image fill = slider.FillRect!.GameObject.GetComponent<Image>()!;
            back.Color = Locked;
            fill.Color = Locked;
            slider.OnValueChanged.AddListener(_ => extra.ChangeVolume(id));
            extra.extraSoundsVolumes[i] = slider;
            extra.extraSoundsVolumesBackgrounds[i] = back;
            extra.extraSoundsVolumesFill[i] = fill;

            // Over the whole locked row, its on/off icon too: the padlock and the price; the row is the unlock button.
            GameObject block = Ui.Node("ExtraSoundLock" + i, frame, new Vector2(-5, y), new Vector2(770, ExtraIcon + 8));
            block.AddComponent(new Image { Sprite = LockRow });
            SceneKit.Picture("Padlock", block, Ui.Art("Hub/lock"), new Vector2(SoundPanel.IconX + 14, 0), new Vector2(60, 60));
            SceneKit.Label("Unlock", block, "Unlock for", new Vector2(20, 2), new Vector2(300, 64), 42);
            SceneKit.Label("Price", block, SubSounds.UnlockPrice.ToString(CultureInfo.InvariantCulture), new Vector2(205, 2), new Vector2(60, 64), 46, Palette.Moon);
            SceneKit.Picture("Gem", block, Ui.Art("UI/gem"), new Vector2(262, 2), new Vector2(60, 60));
            kit.Wire(block, () => extra.UnlockWithGems(id));
            extra.blocks[i] = block;
        }
        panel.Root.AddComponent(panelIcons);
        ui.audioSettingsControl = panelIcons;

        extra.noGemsPopup = NoGemsPopup(save, popups, kit);
        extraObject.AddComponent(extra);
        music.AddComponent(manager);
    }

    /// <summary>The toggle at the bottom left; the three sound buttons slide up out of it, each with its gem button while locked.</summary>
    private static ExtraSoundsMenu QuickMenu(GameObject canvas, SceneKit kit, SubSounds extra)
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
            // A round veil over the round button: the padlock, and the price beneath it.
            gems.AddComponent(new Image { Sprite = LockDisc, PreserveAspect = true });
            SceneKit.Picture("Padlock", gems, Ui.Art("Hub/lock"), new Vector2(0, 20), new Vector2(54, 54));
            SceneKit.Label("Price", gems, SubSounds.UnlockPrice.ToString(CultureInfo.InvariantCulture), new Vector2(-16, -28), new Vector2(44, 44), 38);
            SceneKit.Picture("Gem", gems, Ui.Art("UI/gem"), new Vector2(18, -28), new Vector2(40, 40));
            kit.Wire(gems, () => extra.UnlockWithGems(id));
            menu.gemsButton[i] = gems;
        }
        // The toggle comes last so it stays on top of the buttons folded behind it.
        kit.Icon("ExtraSoundsToggle", holder, Ui.Art("Hub/menu"), Vector2.Zero, 150, menu.OpenCloseMenu, caption: "Extras");
        return holder.AddComponent(menu);
    }

    private static Animator NoGemsPopup(SaveLoad save, GameObject popups, SceneKit kit)
    {
        Popup popup = kit.Popup("ExtraSoundsNoGems", popups, "More gems", deactivateWhenHidden: true);
        SceneKit.Picture("Gem", popup.Frame, Ui.Art("UI/gem"), new Vector2(0, 170), new Vector2(240, 240));
        string price = "An extra sound costs " + SubSounds.UnlockPrice + " gems. ";
        string comeBack = price + "A new gem comes every day, so come back tomorrow!";
        string giftWaiting = price + "Your welcome gift of " + Manager.WelcomeGiftGems + " gems is waiting at home!";
        Text message = SceneKit.Label("Message", popup.Frame, comeBack, new Vector2(0, -50), new Vector2(720, 200), 50);
        kit.Pill("OkMoreGems", popup.Frame, "OK", new Vector2(0, -300), new Vector2(360, 160), () => popup.Animator.SetBool("Activo", false), 62);
        // The gift is opened in the hub; while it waits, that is where the gems are, not tomorrow.
        popup.Root.AddComponent(new PopupOpened
        {
            Look = popup.Animator,
            Opened = () => message.Value = save.Progreso.Regalo ? comeBack : giftWaiting,
        });
        return popup.Animator;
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
