/*
 * Builds a popup whose root carries a SoundManagerMenu, and ties its controls to the audio sources
 * held by hub.Music. Build makes the popup and menu first, because the main switch calls
 * menu.PlayAll and each row's button calls menu.PlaySound. Channel then makes one row at a time,
 * and Build adds the result to menu.buttonsSound. The sources are read while Build runs, so
 * hub.Music must already hold them by then.
 */
using System.Globalization;
using System.Numerics;
using Mossling.Content.Building;
using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.Audio;
using Mossling.Engine.Graphics;
using Mossling.Engine.UI;
using Mossling.Game;

namespace Mossling.Content.Scenes.Selection;

/// <summary>
/// The hub's sound menu, laid out as the animal scene's: the Play/Pause main switch and one row
/// per channel (music and nature sounds): a mute button, the channel's name and its volume slider.
/// </summary>
public static class HubSoundMenu
{
    /// <summary>
    /// The ids follow the order in which Build adds the rows and the index each gives to RowY:
    /// music 0, nature 1.
    /// </summary>
    public const int MusicChannel = 0;
    public const int NatureChannel = 1;

    public static Animator Build(Hub hub, GameObject canvas)
    {
        // Open from the start (closed), so the channels take their saved state with the scene.
        Popup popup = hub.Kit.Popup("MenuSonido", canvas, "Sounds", hub.Manager.CerrarMenuSonido, startActive: true);
        GameObject frame = popup.Frame;
        var menu = popup.Root.AddComponent(new SoundManagerMenu
        {
            mainVolumePlay = SoundPanel.PlayGlyph,
            mainVolumePause = SoundPanel.PauseGlyph,
        });

        (menu.mainVolumeBtn, menu.pauseText, _) = SoundPanel.MainSwitch(hub.Kit, frame, "MainVolume", SoundManagerMenu.PauseLabel, menu.PlayAll);
        menu.buttonsSound.Add(Channel(hub, menu, frame, MusicChannel, SoundPanel.MusicTitle, hub.Music.Musica, SoundPanel.RowY(0)));
        menu.buttonsSound.Add(Channel(hub, menu, frame, NatureChannel, SoundPanel.NatureTitle, hub.Music.Ambiente, SoundPanel.RowY(1)));
        SceneKit.Picture("Night", frame, SoundPanel.NightGlyph, new Vector2(0, -150), new Vector2(240, 200));
        SceneKit.Label("ExtraHint", frame, "Each friend's own scene has more sounds to mix.", new Vector2(0, -340), new Vector2(720, 110), 38, Palette.Peach);
        return popup.Animator;
    }

    /// <summary>
    /// A null source is passed on as it is, and the row is still built.
    /// </summary>
    private static ButtonSoundBehavoiur Channel(Hub hub, SoundManagerMenu menu, GameObject frame, int id, string title, AudioSource? source, float y)
    {
        // Button and row share this name, for example "SoundChannel1" for nature.
        string name = "SoundChannel" + id.ToString(CultureInfo.InvariantCulture);
        Sprite on = SceneKit.Art("sound", "UI/button-round");
        Button button = hub.Kit.Icon(name, frame, on, new Vector2(SoundPanel.IconX, y), SoundPanel.IconSize, menu.PlaySound);
        Slider slider = SoundPanel.Row(frame, name, title, y);
        var channel = button.GameObject.AddComponent(new ButtonSoundBehavoiur
        {
            id = id,
            audioSource = source,
            buttonImage = button.GetComponent<Image>(),
            button = button,
            onImage = on,
            offImage = SceneKit.Art("sound-off", "UI/button-round"),
            sliderSound = slider,
        });
        // Added once the channel exists, since the listener captures it. The new value is dropped:
        // SliderVolume takes no argument, and the channel already holds its slider.
        slider.OnValueChanged.AddListener(_ => channel.SliderVolume());
        return channel;
    }
}
