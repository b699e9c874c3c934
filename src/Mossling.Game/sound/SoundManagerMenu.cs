/*
 * Keeps a stored on/off preference, the button's picture and label, and the listed channels in
 * step. Start reads the preference and applies it; PlayAll inverts it, stores it and applies the
 * result. PlaySound bypasses both and toggles one channel.
 */
using Mossling.Engine;
using Mossling.Engine.Graphics;
using Mossling.Engine.UI;

namespace Mossling.Game;

/// <summary>
/// The selection screen's sound menu: its Play/Pause button flips the main sound switch
/// ("MainVolume") and silences the channels by volume; nothing is stopped.
/// </summary>
public sealed class SoundManagerMenu : Component
{
    public const string PlayLabel = "Play";
    public const string PauseLabel = "Pause";

    public Sprite? mainVolumePlay;
    public Sprite? mainVolumePause;
    public Image? mainVolumeBtn;
    public Text? pauseText;
    public List<ButtonSoundBehavoiur> buttonsSound = new();

    protected override void Start()
    {
        if (Engine.Prefs.GetInt(PrefKeys.MainVolume, 1) != 1)
        {
            if (mainVolumeBtn is not null)
            {
                ShowSwitch(mainVolumePlay, PlayLabel);
            }
            SetChannels(false);
        }
        else if (mainVolumeBtn is not null)
        {
            ShowSwitch(mainVolumePause, PauseLabel);
            SetChannels(true);
        }
    }

    /// <summary>The Play/Pause button.</summary>
    public void PlayAll()
    {
        // Holds the state before the press, so everything below uses its opposite: a stored or
        // missing 1 becomes 0, shows "Play" and passes false to the channels.
        bool sounding = Engine.Prefs.GetInt(PrefKeys.MainVolume, 1) != 0;
        Engine.Prefs.SetInt(PrefKeys.MainVolume, sounding ? 0 : 1);
        if (mainVolumeBtn is not null)
        {
            ShowSwitch(sounding ? mainVolumePlay : mainVolumePause, sounding ? PlayLabel : PauseLabel);
        }
        SetChannels(!sounding);
    }

    /// <summary>Every channel button: toggles the channel of the control just pressed.</summary>
    public void PlaySound()
    {
        // The handler gets no argument, so the UI selection identifies the channel; with nothing
        // selected, or no channel component on it, the press does nothing.
        GameObject? pressed = Engine.UI.CurrentSelected;
        pressed?.GetComponent<ButtonSoundBehavoiur>()?.ChangeState();
    }

    private void SetChannels(bool on)
    {
        foreach (ButtonSoundBehavoiur channel in buttonsSound)
        {
            channel.ChangeState(on);
        }
    }

    /// <summary>
    /// Callers check the button image first, so without one the label stays unchanged too.
    /// </summary>
    private void ShowSwitch(Sprite? sprite, string label)
    {
        if (mainVolumeBtn is not null)
        {
            mainVolumeBtn.Sprite = sprite;
        }
        if (pauseText is not null)
        {
            pauseText.Value = label;
        }
    }
}
