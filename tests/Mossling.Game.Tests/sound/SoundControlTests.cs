/*
 * Checks the game's interface sounds and the hub's sound menu by counting voices in the headless
 * audio backend and reading saved preferences. The first tests ask SoundUIManager for sounds, run
 * a frame and count the voices playing each clip. The later ones work the main switch and the two
 * channels, music and nature, whose volume and mute are saved separately and must survive both the
 * main switch and a reload. Preferences that a scene reads on opening are set in the setup
 * callback, before the hub starts.
 */
using Mossling.Content.Scenes.Selection;
using Mossling.Engine;
using Mossling.Engine.Audio;
using Mossling.Game.Tests.core;
using Mossling.Game.Tests.Support;

namespace Mossling.Game.Tests.sound;

public class SoundControlTests
{
    private static SaveData Returning() => new() { PrimeraVez = true, Regalo = true, Day = HubSession.StartDay, Estrellas = 5 };

    /// <summary>
    /// The cast holds because the session runs on the headless host, whose backend keeps its voices
    /// readable.
    /// </summary>
    private static HeadlessAudioBackend Voices(HubSession hub) => (HeadlessAudioBackend)hub.Engine.Audio.Backend;

    /// <summary>
    /// The second sound starts 0.05 s after the first, and both clips must still be playing: a
    /// single shared source that swapped its clip would have cut the first one off.
    /// </summary>
    [Fact]
    public void Two_interface_sounds_in_quick_succession_are_both_heard()
    {
        using var hub = new HubSession(Returning());
        SoundUIManager sounds = hub.Manager.soundScript!;

        sounds.PressSound(3);
        hub.Game.Advance(0.05f);
        sounds.PressSound(5);
        hub.Game.Host.Frame();

        Assert.Equal(1, Voices(hub).CountPlaying(sounds.Clips[3]));
        Assert.Equal(1, Voices(hub).CountPlaying(sounds.Clips[5]));
    }

    [Fact]
    public void The_same_interface_sound_asked_twice_in_one_frame_sounds_once()
    {
        using var hub = new HubSession(Returning());
        SoundUIManager sounds = hub.Manager.soundScript!;

        // A failed unlock plays the failure sound and opens the more-gems menu, which plays it too.
        sounds.PressSound(5);
        sounds.PressSound(5);
        hub.Game.Host.Frame();
        Assert.Equal(1, Voices(hub).CountPlaying(sounds.Clips[5]));

        // A frame has passed, so the same clip may sound again. The first voice is still playing,
        // hence two: the rule drops repeats within one frame, not repeats as such.
        sounds.PressSound(5);
        hub.Game.Host.Frame();
        Assert.Equal(2, Voices(hub).CountPlaying(sounds.Clips[5]));
    }

    [Fact]
    public void Coin_sounds_overlap_as_free_standing_sounds()
    {
        using var hub = new HubSession(Returning());
        SoundUIManager sounds = hub.Manager.soundScript!;
        Assert.NotNull(sounds.bagCoins);

        sounds.PlayBagCoins();
        hub.Game.Host.Frame();
        // The frame between the two calls keeps them from being taken for one request; both voices
        // must then play at the same time.
        sounds.PlayBagCoins();
        hub.Game.Host.Frame();

        Assert.Equal(2, Voices(hub).CountPlaying(sounds.bagCoins));
        sounds.PlayCoinToBag();
    }

    [Theory]
    [InlineData("AnimalScene")]
    [InlineData("Cocina")]
    [InlineData("Zorro")]
    public void Every_scene_with_interface_sounds_plays_the_piggy_banks_coin_sounds(string scene)
    {
        // The game is built without starting it, so that the wanted scene is loaded directly, with
        // the animal already in the preferences when it opens.
        using var game = new GameHost(engine => engine.Prefs.SetString(PrefKeys.LoadedAnimal, "Zorro"), start: false);
        game.Engine.Scenes.LoadScene(scene);
        game.RunUntilScene(scene);
        SoundUIManager sounds = game.Engine.FindObjectOfType<SoundUIManager>()!;

        sounds.PlayBagCoins();
        sounds.PlayCoinToBag();
        game.Host.Frame();

        var voices = (HeadlessAudioBackend)game.Engine.Audio.Backend;
        // Both sounds are asked for in the same frame yet are different clips, so each must have
        // its own single voice.
        Assert.Equal(1, voices.CountPlaying(game.Engine.Resources.Load<AudioClip>(Content.Sounds.UiSounds.CoinExchange)));
        Assert.Equal(1, voices.CountPlaying(game.Engine.Resources.Load<AudioClip>(Content.Sounds.UiSounds.Coin)));
    }

    /// <summary>
    /// The title objects have different names in the two scenes, so each pair is listed in the same
    /// order, music first. Comparing the tuples checks words and position together; moving a row in
    /// one scene only makes this fail.
    /// </summary>
    [Fact]
    public void The_hub_and_the_animal_scene_name_and_place_their_sound_rows_alike()
    {
        using var hub = new HubSession(Returning());
        (string Text, System.Numerics.Vector2 At)[] hubRows = [Row(hub.Engine, "SoundChannel0Title"), Row(hub.Engine, "SoundChannel1Title")];
        using var scene = new SoundSceneRun();
        (string Text, System.Numerics.Vector2 At)[] sceneRows = [Row(scene.Engine, "MusicVolumeTitle"), Row(scene.Engine, "AmbienceVolumeTitle")];

        Assert.Equal(["Music", "Nature sounds"], hubRows.Select(r => r.Text));
        Assert.Equal(hubRows, sceneRows);
    }

    /// <summary>
    /// Music starts at a saved volume of 0.4 and nature starts muted with no saved volume, so the
    /// two channels show that the switch restores volume and mute independently.
    /// </summary>
    [Fact]
    public void The_main_switch_greys_the_channels_at_volume_0_and_restores_each_saved_state()
    {
        using var hub = new HubSession(Returning(), setup: engine =>
        {
            engine.Prefs.SetFloat(PrefKeys.MainSound(HubSoundMenu.MusicChannel), 0.4f);
            engine.Prefs.SetInt(PrefKeys.MainSoundActive(HubSoundMenu.NatureChannel), 0);
        });
        OpenSoundMenu(hub);
        (ButtonSoundBehavoiur music, ButtonSoundBehavoiur nature) = Channels(hub);
        Assert.Equal(0.4f, music.audioSource!.Volume);
        Assert.False(music.audioSource.Mute);
        Assert.True(nature.audioSource!.Mute);
        Assert.Same(nature.offImage, nature.buttonImage!.Sprite);

        hub.Click("MainVolume");
        // The fallback passed here is the opposite of the expected value, so a preference that was
        // never written fails the check instead of passing by default.
        Assert.Equal(0, hub.Engine.Prefs.GetInt(PrefKeys.MainVolume, 1));
        Assert.Equal("Play", hub.Engine.FindObjectOfType<SoundManagerMenu>()!.pauseText!.Value);
        foreach (ButtonSoundBehavoiur channel in new[] { music, nature })
        {
            Assert.Equal(0f, channel.audioSource!.Volume);
            Assert.False(channel.button!.Interactable);
            Assert.False(channel.sliderSound!.Interactable);
            Assert.Same(channel.offImage, channel.buttonImage!.Sprite);
        }
        // The switch silences the source but must not save that 0; otherwise the second click
        // would have nothing to restore.
        Assert.Equal(0.4f, hub.Engine.Prefs.GetFloat(PrefKeys.MainSound(HubSoundMenu.MusicChannel), 1f));

        hub.Click("MainVolume");
        Assert.Equal(1, hub.Engine.Prefs.GetInt(PrefKeys.MainVolume, 0));
        Assert.Equal(0.4f, music.audioSource.Volume);
        Assert.Same(music.onImage, music.buttonImage!.Sprite);
        Assert.True(music.button!.Interactable);
        // Nature comes back at full volume, the default when none is saved, and is still muted:
        // switching the main sound on must not undo a channel's own mute.
        Assert.Equal(1f, nature.audioSource.Volume);
        Assert.True(nature.audioSource.Mute);
        Assert.Same(nature.offImage, nature.buttonImage!.Sprite);
    }

    [Fact]
    public void A_hub_opened_with_the_main_switch_off_is_greyed_and_silent_until_switched_on()
    {
        using var hub = new HubSession(Returning(), setup: engine =>
        {
            engine.Prefs.SetInt(PrefKeys.MainVolume, 0);
            engine.Prefs.SetFloat(PrefKeys.MainSound(HubSoundMenu.MusicChannel), 0.6f);
        });
        (ButtonSoundBehavoiur music, ButtonSoundBehavoiur nature) = Channels(hub);

        Assert.Equal(0f, music.audioSource!.Volume);
        Assert.Equal(0f, nature.audioSource!.Volume);
        Assert.False(music.button!.Interactable);
        Assert.Equal("Play", hub.Engine.FindObjectOfType<SoundManagerMenu>()!.pauseText!.Value);
        // Volume 0 alone would not show this: the loop is not running at all, so the switch has to
        // start it as well as raise its volume.
        Assert.False(music.audioSource.IsPlaying);

        // The hub never started its loops; switching on must bring them in at their saved volumes.
        OpenSoundMenu(hub);
        hub.Click("MainVolume");
        hub.Game.Host.Frame();

        Assert.True(music.audioSource.IsPlaying);
        Assert.True(nature.audioSource.IsPlaying);
        Assert.Equal(0.6f, music.audioSource.Volume);
        Assert.Equal(1f, nature.audioSource.Volume);
    }

    [Fact]
    public void A_channel_muted_and_set_low_comes_back_so_after_the_hub_reopens()
    {
        using var hub = new HubSession(Returning());
        OpenSoundMenu(hub);
        (_, ButtonSoundBehavoiur nature) = Channels(hub);

        hub.Click("SoundChannel1");
        nature.sliderSound!.Value = 0.3f;
        Assert.Equal(0, hub.Engine.Prefs.GetInt(PrefKeys.MainSoundActive(1), 1));
        // Written as a literal on purpose beside the PrefKeys calls: it pins the stored key, since
        // a renamed key would lose the settings players have already saved.
        Assert.Equal(0.3f, hub.Engine.Prefs.GetFloat("MainSound_1", 1f));
        Assert.True(hub.Engine.Prefs.HasKey("MainSoundActive_1"));

        // The reload builds new objects, so the channel is fetched again afterwards; the old
        // reference would still show the state from before.
        hub.Reload();
        (_, nature) = Channels(hub);
        Assert.True(nature.audioSource!.Mute);
        Assert.True(nature.isMute);
        Assert.Equal(0.3f, nature.audioSource.Volume);
        Assert.Equal(0.3f, nature.sliderSound!.Value);
        Assert.Same(nature.offImage, nature.buttonImage!.Sprite);

        OpenSoundMenu(hub);
        hub.Click("SoundChannel1");
        Assert.False(nature.audioSource.Mute);
        Assert.Equal(1, hub.Engine.Prefs.GetInt(PrefKeys.MainSoundActive(1), 0));
    }

    /// <summary>A row title's words and its place in its panel's frame.</summary>
    private static (string Text, System.Numerics.Vector2 At) Row(GameEngine engine, string name)
    {
        // Inactive objects are searched too, because the sound panels have not been opened. First
        // throws when the name is missing, so a renamed title fails here and not in the
        // comparison.
        GameObject title = engine.AllObjects(activeOnly: false).First(o => o.Name == name);
        return (title.GetComponent<Mossling.Engine.UI.Text>()!.Value, title.RectTransform.AnchoredPosition);
    }

    private static void OpenSoundMenu(HubSession hub)
    {
        // The panel's object is switched on before the menu is called up, and half a second passes
        // so that its buttons can be clicked.
        hub.Manager.MenuSonidoAnim!.GameObject.SetActive(true);
        hub.Manager.CargarMenuSonido();
        hub.Game.Advance(0.5f);
    }

    private static (ButtonSoundBehavoiur Music, ButtonSoundBehavoiur Nature) Channels(HubSession hub)
    {
        List<ButtonSoundBehavoiur> channels = hub.Engine.FindObjectOfType<SoundManagerMenu>()!.buttonsSound;
        // Channels are picked by id, not by their place in the list. Single also fails when an id
        // is missing or used twice.
        return (channels.Single(c => c.id == HubSoundMenu.MusicChannel), channels.Single(c => c.id == HubSoundMenu.NatureChannel));
    }
}
