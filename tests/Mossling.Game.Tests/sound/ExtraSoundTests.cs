/*
 * Plays the animal scenes' extra sounds: unlocking them with gems, switching them on and off,
 * their volumes, the quick menu and the rewarded video. A test seeds the save through
 * SoundSceneRun, lets the scene run, presses controls, and then compares the stored save with what
 * is heard and shown. Stored is the saved state and Record the running one, so a change not yet
 * written shows up as a difference between them. Tests about restarts open several runs on one
 * temporary folder, one after another, and delete it at the end.
 */
using Mossling.Engine.Graphics;

namespace Mossling.Game.Tests.sound;

public sealed class ExtraSoundTests
{
    /// <summary>
    /// Four gems are one short of the price, so nothing changes but the popup; twelve leave 12 - 5
    /// = 7 and open the sound.
    /// </summary>
    [Theory]
    [InlineData(4, false)]
    [InlineData(12, true)]
    public void Unlocking_a_sound_costs_five_gems_or_offers_more(int gems, bool unlocks)
    {
        using var run = new SoundSceneRun("Erizo", setup: engine => SoundSceneRun.Save(engine, d =>
        {
            d.Estrellas = gems;
            // Only the first sound is open at the start, hence "1/3"; the second, which is pressed
            // below, is locked and silent.
            d.ExtraSoundsLocksErizo = [true, false, false];
            d.ErizoVolumes = [1f, 0f, 0f];
        }));
        run.Advance(1f);
        Assert.Equal("1/3", run.Extra.blocksUnlockedText!.Value);

        run.Ui.OpenAudioSettings();
        run.Advance(0.5f);
        run.Click("ExtraSoundLock1");

        SaveData stored = run.Stored;
        Assert.Equal(unlocks ? 7 : gems, stored.Estrellas);
        Assert.Equal(unlocks, stored.ExtraSoundsLocksErizo[1]);
        // Unlocking also raises the volume from 0 to 1, otherwise the new sound would be open but
        // not heard.
        Assert.Equal(unlocks ? 1f : 0f, stored.ErizoVolumes[1]);
        // The count is written with brackets after an unlock and without them at the start, so the
        // two texts differ in more than the number.
        Assert.Equal(unlocks ? "(2/3)" : "1/3", run.Extra.blocksUnlockedText.Value);
        Assert.Equal(!unlocks, run.Engine.Find("ExtraSoundLock1") is not null);
        Assert.Equal(!unlocks, run.Extra.noGemsPopup!.GameObject.ActiveSelf);
        Assert.Equal(unlocks, run.Slider("ExtraSoundVolume1").Interactable);
        run.Advance(0.2f);
        // VolumeOf gives null for a clip that is not playing, so the locked case also proves
        // silence.
        Assert.Equal(unlocks ? 1f : null, run.VolumeOf(ExtraSoundsSO.ClipPath("Erizo", 1)));
        Assert.Equal(unlocks ? "7" : gems.ToString(System.Globalization.CultureInfo.InvariantCulture), run.Ui.gemsText!.Value);
    }

    /// <summary>
    /// Two gems do not pay for a sound, so the popup opens in both cases; Regalo alone decides the
    /// second sentence, false pointing to the gift and true to tomorrow.
    /// </summary>
    [Theory]
    [InlineData(false, "Your welcome gift of 40 gems is waiting at home!")]
    [InlineData(true, "A new gem comes every day, so come back tomorrow!")]
    public void The_more_gems_note_points_home_to_a_waiting_gift_before_it_asks_to_come_back_tomorrow(bool giftTaken, string says)
    {
        using var run = new SoundSceneRun("Erizo", setup: engine => SoundSceneRun.Save(engine, d =>
        {
            d.Estrellas = 2;
            d.Regalo = giftTaken;
        }));
        run.Advance(1f);
        run.Ui.OpenAudioSettings();
        run.Advance(0.5f);
        run.Click("ExtraSoundLock1");
        run.Advance(0.2f);

        Assert.True(run.Extra.noGemsPopup!.GameObject.ActiveSelf);
        var message = run.Extra.noGemsPopup.GameObject.Transform.Find("Frame/Message")!.GameObject.GetComponent<Mossling.Engine.UI.Text>()!;
        Assert.Equal("An extra sound costs 5 gems. " + says, message.Value);
    }

    /// <summary>
    /// Tries the same locked sound from the settings panel and from the quick menu, with no gems to
    /// pay for it.
    /// </summary>
    [Theory]
    [InlineData("AudioSettingsButton", "ExtraSoundToggle1")]
    [InlineData("ExtraSoundsToggle", "ExtraSoundButton1")]
    public void A_locked_sound_cannot_be_switched_on_from_either_of_its_controls(string opener, string control)
    {
        // All the sounds loop here, so one switched on by mistake would still be playing when it
        // is checked.
        using var run = new SoundSceneRun("Erizo", loops: [true, true, true], setup: engine => SoundSceneRun.Save(engine, d => d.Estrellas = 0));
        run.Advance(1f);
        run.Click(opener);
        run.Advance(0.5f);

        run.Click(control);
        run.Advance(0.5f);

        Assert.Null(run.Playing(ExtraSoundsSO.ClipPath("Erizo", 1)));
        Assert.False(run.Extra.IsActivated(1));
        Assert.False(run.Stored.ExtraSoundsLocksErizo[1]);
        // The press reached the lock instead, which offers more gems.
        Assert.True(run.Extra.noGemsPopup!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Starts with no saved switch, a saved 0 or a saved 1; after the unlock the key must be 1 in
    /// all three cases.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(0)]
    [InlineData(1)]
    public void An_unlock_always_ends_on_and_stays_on_after_a_restart(int? savedKey)
    {
        string folder = SceneMusicTests.TempFolder();
        string clip = ExtraSoundsSO.ClipPath("Erizo", 1);
        try
        {
            // This run has to be disposed of before the restart opens the same folder, hence its
            // own block.
            using (var run = new SoundSceneRun("Erizo", folder, engine =>
            {
                // Exactly the price, so the purchase must succeed and leave 0.
                SoundSceneRun.Save(engine, d => d.Estrellas = 5);
                if (savedKey is int key)
                {
                    engine.Prefs.SetInt(PrefKeys.ExtraSfx("Erizo", 1), key);
                }
            }, loops: [true, true, true]))
            {
                run.Advance(1f);
                run.Click("AudioSettingsButton");
                run.Advance(0.5f);

                run.Click("ExtraSoundLock1");
                run.Advance(0.2f);

                Assert.NotNull(run.Playing(clip));
                Assert.Equal(1, run.Engine.Prefs.GetInt(PrefKeys.ExtraSfx("Erizo", 1), 0));
                Assert.Equal(0, run.Stored.Estrellas);
                Sprite? on = run.Engine.Resources.Load<Sprite>(ExtraSoundsMenu.SpritePath("Erizo", 1, on: true));
                // Both the panel's button and the quick menu's must show the same "on" picture,
                // since they stand for one switch.
                Assert.Same(on, run.Extra.buttonState[1]!.Sprite);
                Assert.Same(on, run.Engine.FindObjectOfType<ExtraSoundsMenu>()!.state[1]!.Sprite);
            }
            // Declared inside the try, so it is disposed of before the finally deletes the folder
            // it uses.
            using var restart = new SoundSceneRun("Erizo", folder, loops: [true, true, true]);
            restart.Advance(1f);
            Assert.NotNull(restart.Playing(clip));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Follows one clip for about ten seconds after its unlock, once looping and once recurring.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_looping_sound_loops_one_clip_and_any_other_recurs_every_ten_seconds(bool loops)
    {
        using var run = new SoundSceneRun("Panda", loops: [loops, loops, loops], setup: engine => SoundSceneRun.Save(engine, d => d.Estrellas = 5));
        string clip = ExtraSoundsSO.ClipPath("Panda", 0);
        run.Advance(1f);
        run.Extra.UnlockWithGems(0);
        run.Advance(0.2f);
        Assert.NotNull(run.Playing(clip));

        // The clip lasts 1 s: only a loop is still heard 5 s on, and the recurring one is back after 10 s.
        run.Advance(5f);
        Assert.Equal(loops, run.Playing(clip) is not null);
        run.Advance(5f);
        Assert.NotNull(run.Playing(clip));
        Assert.Equal(loops, run.Extra.Sound00!.Loop);
    }

    /// <summary>
    /// Uses three runs on one folder: the first switches the sound off, the second finds it off and
    /// switches it on, and the third must play it again at its saved volume.
    /// </summary>
    [Fact]
    public void A_sound_switched_off_stays_off_on_return_and_plays_again_after_a_restart_once_switched_on()
    {
        string folder = SceneMusicTests.TempFolder();
        string clip = ExtraSoundsSO.ClipPath("Conejos", 2);
        try
        {
            using (var first = new SoundSceneRun("Conejos", folder, engine => SoundSceneRun.Save(engine, d =>
            {
                d.ExtraSoundsLocksConejos = [false, false, true];
                d.ConejoVolumes = [0f, 0f, 0.6f];
            }), loops: [true, true, true]))
            {
                first.Advance(1f);
                Assert.Equal(0.6f, first.VolumeOf(clip));
                first.Ui.OpenAudioSettings();
                first.Advance(0.5f);
                first.Click("ExtraSoundToggle2");
                // No time is advanced after the click, so switching off must silence the clip
                // immediately.
                Assert.Null(first.Playing(clip));
                Sprite? off = first.Engine.Resources.Load<Sprite>(ExtraSoundsMenu.SpritePath("Conejos", 2, on: false));
                Assert.NotNull(off);
                Assert.Same(off, first.Named<Mossling.Engine.UI.Image>("ExtraSoundToggle2").Sprite);
                first.Ui.CloseAudioSettings();
            }
            using (var back = new SoundSceneRun("Conejos", folder, loops: [true, true, true]))
            {
                back.Advance(1f);
                Assert.Null(back.Playing(clip));
                Sprite? off = back.Engine.Resources.Load<Sprite>(ExtraSoundsMenu.SpritePath("Conejos", 2, on: false));
                Assert.NotNull(off);
                Assert.Same(off, back.Extra.buttonState[2]!.Sprite);
                Assert.Same(off, back.Engine.FindObjectOfType<ExtraSoundsMenu>()!.state[2]!.Sprite);
                // The sound plays after this call although the argument is false, so do not read
                // the argument as the wanted state.
                back.Extra.Play02(false);
                Assert.NotNull(back.Playing(clip));
            }
            using var restart = new SoundSceneRun("Conejos", folder, loops: [true, true, true]);
            // The sound does not start with the scene: it is silent at 0.3 s and heard by 0.6 s.
            restart.Advance(0.3f);
            Assert.Null(restart.Playing(clip));
            restart.Advance(0.3f);
            Assert.Equal(0.6f, restart.VolumeOf(clip));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Changes one slider and checks that the save follows only when the panel closes.
    /// </summary>
    [Fact]
    public void Extra_sound_volumes_are_kept_per_animal_and_per_sound_and_closing_the_panel_stores_them()
    {
        using var run = new SoundSceneRun("Panda", setup: engine => SoundSceneRun.Save(engine, d =>
        {
            d.ExtraSoundsLocksPanda = [true, true, true];
            d.PandaVolumes = [1f, 1f, 1f];
            // A second animal's volumes, different from the panda's, would show a value written to
            // the wrong animal.
            d.ZorroVolumes = [0.9f, 0.9f, 0.9f];
        }));
        run.Advance(1f);
        run.Ui.OpenAudioSettings();
        run.Slider("ExtraSoundVolume0").Value = 0.4f;
        // Moving the slider has not touched the save yet; all three values are as seeded.
        Assert.Equal([1f, 1f, 1f], run.Stored.PandaVolumes);

        run.Ui.CloseAudioSettings();

        Assert.Equal([0.4f, 1f, 1f], run.Stored.PandaVolumes);
        Assert.Equal([0.9f, 0.9f, 0.9f], run.Stored.ZorroVolumes);
        Assert.Equal(0.4f, run.Extra.Sound00!.Volume);
    }

    /// <summary>
    /// Opens and closes the menu, checking the buttons' heights at the end of both slides.
    /// </summary>
    [Fact]
    public void The_quick_menu_slides_its_buttons_out_one_above_another_and_back()
    {
        using var run = new SoundSceneRun();
        ExtraSoundsMenu menu = run.Engine.FindObjectOfType<ExtraSoundsMenu>()!;
        Assert.Equal(130f, menu.buttonSize);
        run.Advance(1f);

        run.Click("ExtraSoundsToggle");
        // The extra 0.05 s lets the slide finish, so the end positions are measured and not some
        // point on the way.
        run.Advance(ExtraSoundsMenu.SlideSeconds + 0.05f);
        for (int i = 0; i < SubSounds.SoundCount; i++)
        {
            // The buttons stand 150 apart, the first at 150 and the second at 300, which is more
            // than the button size of 130.
            Assert.Equal((i + 1) * 150f, menu.extraSoundsBtnsGrp[i]!.Transform.LocalPosition.Y, 0.01f);
        }
        Assert.True(menu.isOpen);

        run.Click("ExtraSoundsToggle");
        run.Advance(ExtraSoundsMenu.SlideSeconds + 0.05f);
        Assert.All(menu.extraSoundsBtnsGrp, b => Assert.Equal(0f, b!.Transform.LocalPosition.Y, 0.01f));
        Assert.False(menu.isOpen);
    }

    /// <summary>
    /// The names are fired at the SDK in the order written. Reward and close may come either way
    /// round, but a close without a reward, or a failure, counts as not watched.
    /// </summary>
    [Theory]
    [InlineData("rewarded closed", true)]
    [InlineData("closed rewarded", true)]
    [InlineData("closed", false)]
    [InlineData("failed", false)]
    public void A_video_of_the_panel_watched_to_its_end_chimes_lifts_the_blocker_and_saves(string callbacks, bool watched)
    {
        var sdk = new Support.RecordingAdSdk { IsRewardedVideoAvailable = true };
        using var run = new SoundSceneRun("Erizo", setup: engine =>
        {
            Mossling.Content.Kit.KitObject.UseSdk(engine, () => sdk);
            SoundSceneRun.Save(engine, d => d.Estrellas = 20);
        });
        run.Advance(1f);
        string chime = ExtraSoundsSO.ClipPath("Erizo", 2);
        var blocker = new Mossling.Engine.GameObject("VideoBlocker");
        run.Extra.Blocker = blocker;
        run.Extra.CheckVideoSound = new Mossling.Engine.GameObject("VideoChime").AddComponent(new Mossling.Engine.Audio.AudioSource { Clip = run.Clip(chime) });
        // Changed in the running record only, while the save still holds 0. Reading 0.25 from the
        // save later therefore proves that the reward caused a save.
        run.Record.ErizoVolumes[0] = 0.25f;

        // This only asks for the video; the outcome depends on the callbacks fired below.
        run.Extra.ShowAd();
        Assert.Equal(1, sdk.Count("ShowRewardedVideo"));
        foreach (string callback in callbacks.Split(' '))
        {
            sdk.Fire(callback);
        }

        Assert.Equal(watched, run.Extra.CheckVideoSound.IsPlaying);
        Assert.Equal(watched, run.Engine.Log.Lines.Contains("sonidito y darle estrellitas"));
        Assert.Equal(!watched, blocker.ActiveSelf);
        Assert.Equal(watched ? 0.25f : 0f, run.Stored.ErizoVolumes[0]);
        // It pays nothing and unlocks nothing.
        Assert.Equal((20, false), (run.Stored.Estrellas, run.Stored.ExtraSoundsLocksErizo[2]));
    }
}
