using System.Numerics;
using Mossling.Content.Building;
using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.Audio;
using Mossling.Engine.UI;
using Mossling.Game;

namespace Mossling.Content.Scenes.Selection;

/// <summary>
/// The hub's sound menu: the Play/Pause main switch and one row per channel (music and nature
/// sounds), each a mute button with a volume slider.
/// </summary>
public static class HubSoundMenu
{
    public const int MusicChannel = 0;
    public const int NatureChannel = 1;

    public static Animator Build(Hub hub, GameObject canvas)
    {
        // Open from the start (closed), so the channels take their saved state with the scene.
        Popup popup = hub.Kit.Popup("MenuSonido", canvas, "Sounds", hub.Manager.CerrarMenuSonido, startActive: true);
        GameObject frame = popup.Frame;
        var menu = popup.Root.AddComponent(new SoundManagerMenu
        {
            mainVolumePlay = HubKit.Art("play", "UI/button-round"),
            mainVolumePause = SleepTimerKit.PauseButton,
        });

        Button main = hub.Kit.Icon("MainVolume", frame, SleepTimerKit.PauseButton, new Vector2(0, 236), 170, menu.PlayAll);
        menu.mainVolumeBtn = main.GetComponent<Image>();
        menu.pauseText = HubKit.Label("PauseText", frame, SoundManagerMenu.PauseLabel, new Vector2(0, 116), new Vector2(400, 70), 50, Palette.Moon);

        menu.buttonsSound.Add(Channel(hub, menu, frame, MusicChannel, "Music", hub.Music.Musica, -40));
        menu.buttonsSound.Add(Channel(hub, menu, frame, NatureChannel, "Nature sounds", hub.Music.Ambiente, -250));
        return popup.Animator;
    }

    private static ButtonSoundBehavoiur Channel(Hub hub, SoundManagerMenu menu, GameObject frame, int id, string title, AudioSource? source, float y)
    {
        string name = "SoundChannel" + id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Button button = hub.Kit.Icon(name, frame, HubKit.Art("sound", "UI/button-round"), new Vector2(-300, y), 130, menu.PlaySound);
        HubKit.Label(name + "Title", frame, title, new Vector2(90, y + 50), new Vector2(500, 64), 46);
        Slider slider = SleepTimerKit.Slider(name + "Volume", frame, new Vector2(90, y - 26), 440f);
        var channel = button.GameObject.AddComponent(new ButtonSoundBehavoiur
        {
            id = id,
            audioSource = source,
            buttonImage = button.GetComponent<Image>(),
            button = button,
            onImage = HubKit.Art("sound", "UI/button-round"),
            offImage = HubKit.Art("sound-off", "UI/button-round"),
            sliderSound = slider,
        });
        slider.OnValueChanged.AddListener(_ => channel.SliderVolume());
        return channel;
    }
}
