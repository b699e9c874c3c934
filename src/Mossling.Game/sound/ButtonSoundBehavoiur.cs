using Mossling.Engine;
using Mossling.Engine.Audio;
using Mossling.Engine.Graphics;
using Mossling.Engine.UI;

namespace Mossling.Game;

/// <summary>
/// One channel of the sound menu: a button that mutes and unmutes one audio source, with an
/// optional volume slider. The volume ("MainSound_" + id) and the on/off state
/// ("MainSoundActive_" + id) are remembered per channel number.
/// </summary>
public sealed class ButtonSoundBehavoiur : Component
{
    public Image? buttonImage;
    public Sprite? onImage;
    public Sprite? offImage;
    public AudioSource? audioSource;
    public bool isMute;
    public int id;
    public Slider? sliderSound;

    /// <summary>The control the player presses; greyed out while the main switch is off.</summary>
    public Button? button;

    protected override void Start()
    {
        float volume = Engine.Prefs.GetFloat(PrefKeys.MainSound(id), 1f);
        sliderSound?.SetValueWithoutNotify(volume);
        SetVolume(volume);
        // Whichever of this channel and its menu starts last, the main switch decides what shows.
        if (Engine.Prefs.GetInt(PrefKeys.MainVolume, 1) != 1)
        {
            ChangeState(false);
        }
    }

    /// <summary>The slider's value-changed handler.</summary>
    public void SliderVolume()
    {
        if (sliderSound is null)
        {
            return;
        }
        Engine.Prefs.SetFloat(PrefKeys.MainSound(id), sliderSound.Value);
        SetVolume(sliderSound.Value);
    }

    /// <summary>The player toggles the channel.</summary>
    public void ChangeState()
    {
        if (audioSource is null)
        {
            return;
        }
        if (audioSource.Mute)
        {
            audioSource.Mute = false;
            Show(onImage);
            Log("Activo");
            Engine.Prefs.SetInt(PrefKeys.MainSoundActive(id), 1);
            isMute = false;
        }
        else
        {
            audioSource.Mute = true;
            Log(" NO Activo");
            Show(offImage);
            isMute = true;
            Engine.Prefs.SetInt(PrefKeys.MainSoundActive(id), 0);
        }
        Engine.Prefs.SetFloat(PrefKeys.MainSound(id), audioSource.Volume);
    }

    /// <summary>
    /// Applies the main switch: off silences the channel by volume and greys it out, leaving its
    /// saved state alone; on restores the saved volume and on/off state.
    /// </summary>
    public void ChangeState(bool flag)
    {
        if (!flag)
        {
            SetVolume(0f);
            Show(offImage);
            SetInteractable(false);
            isMute = true;
            return;
        }
        float volume = Engine.Prefs.GetFloat(PrefKeys.MainSound(id), 1f);
        SetInteractable(true);
        bool sounding = Engine.Prefs.GetInt(PrefKeys.MainSoundActive(id), 1) != 0;
        Log(sounding ? "BB" : "aaa");
        Show(sounding ? onImage : offImage);
        isMute = !sounding;
        if (audioSource is not null)
        {
            audioSource.Mute = !sounding;
        }
        SetVolume(volume);
        // A scene that opened silenced never started its loops; without this the switch would
        // come on and the scene stay quiet until something else played.
        if (audioSource is { Loop: true, IsPlaying: false, Clip: not null })
        {
            audioSource.Play();
        }
    }

    private void SetVolume(float volume)
    {
        if (audioSource is not null)
        {
            audioSource.Volume = volume;
        }
    }

    private void Show(Sprite? sprite)
    {
        if (buttonImage is not null)
        {
            buttonImage.Sprite = sprite;
        }
    }

    private void SetInteractable(bool value)
    {
        if (button is not null)
        {
            button.Interactable = value;
        }
        // A slider left live would bring a silenced channel back at its old volume.
        if (sliderSound is not null)
        {
            sliderSound.Interactable = value;
        }
    }
}
