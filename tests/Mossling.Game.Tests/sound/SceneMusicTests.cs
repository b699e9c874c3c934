/*
 * Follows the volumes of an animal scene from slider to sound to save and back again after a
 * restart. Most tests start a SoundSceneRun, move sliders or the main switch, then read the heard
 * volume, the stored record, or both. Where a value must outlast a run, the first run is disposed
 * before another opens the same data folder, or its saved text is copied into a new run. The hub
 * is tested too, for the effects volume and for the music previews of its carousel.
 */
using Mossling.Engine.Audio;
using Mossling.Engine.Json;
using Mossling.Game.Tests.core;

namespace Mossling.Game.Tests.sound;

public sealed class SceneMusicTests
{
    private const string PandaMusic = "Music/Panda/Music";
    private const string PandaAmbience = "Music/Panda/Environment";

    /// <summary>
    /// Before the delay has passed the record is unmarked and the loops are silent; afterwards
    /// loops, sliders and record must all agree on 1.
    /// </summary>
    [Fact]
    public void A_first_visit_starts_the_loops_silent_and_brings_them_to_full_volume_half_a_second_later()
    {
        using var run = new SoundSceneRun();
        Assert.Equal(0f, run.VolumeOf(PandaMusic));
        Assert.Equal(0f, run.VolumeOf(PandaAmbience));
        Assert.False(run.Record.mainVolumePandaChanged);

        run.Advance(SonidoManager.VolumeLoadDelay);

        Assert.Equal(1f, run.VolumeOf(PandaMusic));
        Assert.Equal(1f, run.VolumeOf(PandaAmbience));
        Assert.Equal(1f, run.Slider("MusicVolume").Value);
        Assert.Equal(1f, run.Slider("AmbienceVolume").Value);
        Assert.True(run.Record.mainVolumePandaChanged);
        Assert.Equal([1f, 1f], run.Record.PandaMainVolumes);
        Assert.Equal(1f, run.Slider("EffectsVolume").Value);
        // The effects volume has a changed flag of its own, which stays false although its slider
        // shows 1: filling in the defaults for the loops does not touch it.
        Assert.False(run.Record.volumeSfxChanged);
    }

    [Theory]
    [InlineData("Panda", "Zorro")]
    [InlineData("Zorro", "Panda")]
    [InlineData("Erizo", "Camaleon")]
    public void Volumes_are_kept_per_animal_and_come_back_with_the_scene(string animal, string other)
    {
        string folder = TempFolder();
        try
        {
            using (var first = new SoundSceneRun(animal, folder))
            {
                first.Advance(1f);
                first.Ui.OpenAudioSettings();
                first.Slider("MusicVolume").Value = 0.3f;
                first.Slider("AmbienceVolume").Value = 0.6f;
                // The loop follows the slider at once, with no frame in between.
                Assert.Equal(0.3f, first.VolumeOf("Music/" + animal + "/Music"));
                first.Ui.CloseAudioSettings();
            }
            using var again = new SoundSceneRun(animal, folder);
            // Read before any time has passed: a scene with saved volumes starts its loops at
            // them, unlike the silent start of a first visit.
            Assert.Equal(0.3f, again.VolumeOf("Music/" + animal + "/Music"));
            Assert.Equal(0.6f, again.VolumeOf("Music/" + animal + "/Environment"));
            again.Advance(1f);
            // After the load delay the saved values must still stand, so the delayed step may not
            // put the defaults of 1 over them.
            Assert.Equal(0.3f, again.Slider("MusicVolume").Value);
            Assert.Equal(0.3f, again.VolumeOf("Music/" + animal + "/Music"));
            int otherId = AnimalIds.SceneIndexOf(other);
            // The other animal keeps its untouched record, with the flag false and both volumes 0,
            // so a write under the wrong scene index would show here.
            Assert.False(SoundRecord.MainVolumeChanged(again.Stored, otherId));
            Assert.Equal([0f, 0f], SoundRecord.MainVolumes(again.Stored, otherId)!);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("Dragon")]
    public void With_no_valid_animal_the_scene_reads_and_writes_no_saved_volume(string animal)
    {
        // Camaleon's saved values differ from both the defaults and the slider values set below,
        // so reading or overwriting them by mistake cannot go unnoticed.
        SaveData before = new() { CamaleonMainVolumes = [0.2f, 0.3f], mainVolumeCamaleonChanged = true, CamaleonVolumes = [0.5f, 0.5f, 0.5f] };
        using var run = new SoundSceneRun(animal, setup: engine => engine.Prefs.SetString(PrefKeys.Save, JsonRecord.ToJson(before)));
        run.Advance(1f);
        // Scene index 0 is Camaleon's: a scene without an animal must not take its place.
        Assert.Equal(1f, run.Slider("MusicVolume").Value);
        run.Ui.OpenAudioSettings();
        run.Advance(0.5f);
        run.Slider("MusicVolume").Value = 0.4f;
        run.Slider("AmbienceVolume").Value = 0.7f;
        run.Ui.CloseAudioSettings();

        SaveData stored = run.Stored;
        // The log line shows that a save did take place, so the comparisons that follow are not
        // made against a record nobody wrote.
        Assert.Contains("Save", run.Engine.Log.Lines);
        // Compares flag and volumes for each animal in the scene order, as a stray write could
        // land on any index.
        Assert.All(AnimalIds.SceneOrder.Select(AnimalIds.SceneIndexOf), id =>
        {
            Assert.Equal(SoundRecord.MainVolumeChanged(before, id), SoundRecord.MainVolumeChanged(stored, id));
            Assert.Equal(SoundRecord.MainVolumes(before, id), SoundRecord.MainVolumes(stored, id));
        });
        Assert.Equal(before.CamaleonVolumes, stored.CamaleonVolumes);
        // The slider still drives the playing source; only the storing is left out when there is
        // no valid animal.
        Assert.Equal(0.4f, run.Music.Musica!.Volume);
    }

    [Fact]
    public void The_main_switch_silences_everything_stays_off_after_a_restart_and_brings_back_the_saved_mix()
    {
        string folder = TempFolder();
        try
        {
            // The save holds sounds 0 and 1 unlocked and sound 2 locked, with volumes 0.5, 0.8 and
            // 0. Sound 1 has a volume but is switched off by its own pref, so the two settings can
            // be told apart.
            using (var first = new SoundSceneRun("Erizo", folder, engine => SoundSceneRun.Save(engine, d =>
            {
                // Sound 1 is unlocked but was switched off earlier.
                engine.Prefs.SetInt(PrefKeys.ExtraSfx("Erizo", 1), 0);
                d.mainVolumeErizoChanged = true;
                d.ErizoMainVolumes = [0.4f, 0.7f];
                d.ExtraSoundsLocksErizo = [true, true, false];
                d.ErizoVolumes = [0.5f, 0.8f, 0f];
            }), loops: [true, true, true]))
            {
                first.Advance(1f);
                Assert.Equal(0.5f, first.VolumeOf(ExtraSoundsSO.ClipPath("Erizo", 0)));
                first.Ui.OpenAudioSettings();
                first.Advance(0.5f);
                first.Click("PlayPause");

                // Counts what the backend is playing, so the extra sounds and one-shots are
                // covered as well as the two loops.
                Assert.Equal(0, first.Backend.CountPlaying());
                Assert.Equal(SonidoManager.PlayLabel, first.Music.pauseText!.Value);
                // The fallback is 1, so a result of 0 proves that the switch was written and not
                // merely missing.
                Assert.Equal(0, first.Engine.Prefs.GetInt(PrefKeys.MainVolume, 1));
            }

            using var again = new SoundSceneRun("Erizo", folder, loops: [true, true, true]);
            // Half a minute gives delayed starts, such as the volume load, time to break the
            // silence if they ignored the switch.
            again.Advance(30f);
            Assert.Equal(0, again.Backend.CountPlaying());
            Assert.Equal(SonidoManager.PlayLabel, again.Music.pauseText!.Value);

            // One call restores the whole mix from the save: music 0.4, ambience 0.7 and sound 0
            // at 0.5, all read without a frame in between.
            again.Music.PlayPauseMusic();

            Assert.Equal(SonidoManager.PauseLabel, again.Music.pauseText!.Value);
            Assert.Equal(0.4f, again.VolumeOf("Music/Erizo/Music"));
            Assert.Equal(0.7f, again.VolumeOf("Music/Erizo/Environment"));
            Assert.Equal(0.5f, again.VolumeOf(ExtraSoundsSO.ClipPath("Erizo", 0)));
            // Turning the main switch on must not override a sound's own switch, even one with a
            // saved volume of 0.8.
            Assert.Null(again.Playing(ExtraSoundsSO.ClipPath("Erizo", 1)));
            // The count is of unlocked sounds, not playing ones: sounds 0 and 1 make 2 of 3
            // although sound 1 is off.
            Assert.Equal("2/3", again.Extra.blocksUnlockedText!.Value);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The pref is written before the scene starts, so this covers the state found on opening and
    /// not a switch pressed later.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_random_one_shots_follow_the_main_switch(bool sounding)
    {
        using var run = new SoundSceneRun(setup: engine => engine.Prefs.SetInt(PrefKeys.MainVolume, sounding ? 1 : 0));
        run.Advance(0.2f);
        Assert.Equal(sounding, run.Music.SonidoAleatorio!.IsPlaying);
    }

    [Fact]
    public void The_effects_volume_is_one_value_for_every_scene()
    {
        string saved;
        using (var first = new SoundSceneRun("Mapache"))
        {
            first.Advance(1f);
            Assert.Equal(1f, first.Music.Sfx!.Volume);
            first.Ui.OpenAudioSettings();
            first.Slider("EffectsVolume").Value = 0.25f;
            Assert.Equal(0.25f, first.Music.Sfx.Volume);
            first.Ui.CloseAudioSettings();
            // Taken after the panel is closed and carried on as plain text, since the later runs
            // are given no shared data folder.
            saved = first.Engine.Prefs.GetString(PrefKeys.Save);
        }
        using (var other = new SoundSceneRun("Zorro", setup: engine => engine.Prefs.SetString(PrefKeys.Save, saved)))
        {
            other.Advance(1f);
            Assert.Equal(0.25f, other.Music.Sfx!.Volume);
            Assert.Equal(0.25f, other.Slider("EffectsVolume").Value);
        }
        using var hub = new HubSession(setup: engine => engine.Prefs.SetString(PrefKeys.Save, saved));
        // The hub must pick up the same value as the animal scenes, and does so with no wait after
        // the session starts.
        Assert.Equal(0.25f, hub.Manager.soundScript!.AudioUI!.Volume);
    }

    [Fact]
    public void Browsing_the_carousel_restarts_the_eight_second_preview_and_entering_plays_the_scene_music()
    {
        using var hub = new HubSession(setup: engine => SoundSceneRun.RegisterClips(engine));
        hub.Go(7);
        SonidoManager music = hub.Manager.SeleccionScript!.SonidoManagerScript!;
        AudioClip zorro = SoundSceneRun.ClipAt(hub.Engine, "Music/Zorro/Preview");

        Assert.True(hub.Game.Host.Click("DotZorro"));
        // A press changes the clip at once but leaves the source stopped; playing starts with the
        // cycle's first tick, within 0.15 s.
        Assert.Same(zorro, music.Musica!.Clip);
        Assert.False(music.Musica.IsPlaying);
        hub.Game.Advance(0.15f);
        Assert.True(music.Musica.IsPlaying);

        // A second press mid-cycle starts the cycle again from its first tick.
        hub.Game.Advance(5f);
        Assert.True(hub.Game.Host.Click("DotZorro"));
        hub.Game.Advance(0.15f);
        Assert.True(music.Musica.IsPlaying && music.Musica.Time < 0.2f);
        // 0.15 + 7.8 = 7.95 s after the press the preview is still on its first pass; 0.2 s later,
        // at 8.15 s, it has begun again.
        hub.Game.Advance(7.8f);
        Assert.True(music.Musica.Time > 1.5f);
        hub.Game.Advance(0.2f);
        Assert.True(music.Musica.Time < 0.3f);

        Assert.True(hub.Game.Host.Click("DotPanda"));
        Assert.True(hub.Game.Host.Click("BotonSeleccion"));
        // The repeating preview must be cancelled on entry, because the scene's music plays on the
        // same source and a later tick would disturb it.
        Assert.False(music.IsInvoking());
        Assert.Same(SoundSceneRun.ClipAt(hub.Engine, "Music/Panda/Music"), music.Musica.Clip);
        Assert.Same(SoundSceneRun.ClipAt(hub.Engine, "Music/Panda/Environment"), music.Ambiente!.Clip);
        Assert.True(music.Musica.IsPlaying && music.Ambiente.IsPlaying);
    }

    /// <summary>
    /// Gives each caller a new folder with a random name, so tests running side by side cannot read
    /// each other's saves. The caller deletes it, in a finally block, once its runs are disposed.
    /// </summary>
    internal static string TempFolder()
    {
        string folder = Path.Combine(Path.GetTempPath(), "mossling-sound-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }
}
