/*
 * Checks that a countdown can lower the game's sound to nothing by the moment it closes the game,
 * and that a volume limit caps what is heard. The tests click the timer menu's choices by name,
 * step the host, and compare the engine's master volume with the volume heard from the panda's
 * loop. OpenTimerMenu comes first in each test, because StartCountdown presses a button of the
 * menu it opens. Elapsed times in the checks count from the press of Start.
 */
using Mossling.Engine;
using Mossling.Engine.UI;
using Timer = Mossling.Game.Timer;

namespace Mossling.Game.Tests.sound;

/// <summary>The timer menu's gentle end to the night, played in the panda's scene with its music looping.</summary>
public sealed class NightEndTests
{
    private const string PandaMusic = "Music/Panda/Music";

    /// <summary>
    /// Each row pairs a fade choice with its length in seconds and a limit choice with the master
    /// volume it leaves: Fade5 lasts 300 s, Limit50 leaves 0.5.
    /// </summary>
    [Theory]
    [InlineData("Fade1", "LimitOff", 60, 1f)]
    [InlineData("Fade5", "LimitOff", 300, 1f)]
    [InlineData("Fade1", "Limit50", 60, 0.5f)]
    public void A_fading_countdown_eases_every_sound_to_silence_exactly_when_the_game_closes(string fade, string limit, int fadeSeconds, float ceiling)
    {
        using var run = new SoundSceneRun();
        OpenTimerMenu(run);
        run.Click(fade);
        run.Click(limit);
        // The countdown's last tick comes 0.9 s early: a tenth of a second after the start, then one a second.
        Timer timer = StartCountdown(run, fadeSeconds + 60);
        // For the one-minute fade this is 60 + 60 - 0.9 = 119.1 s, so the fade begins at 59.1 s
        // and the check at 59 s still finds the full ceiling.
        float closeAt = fadeSeconds + 60 - 0.9f;

        run.Advance(59f);
        Assert.Equal(ceiling, run.Engine.Audio.MasterVolume);
        Assert.Equal(ceiling, run.VolumeOf(PandaMusic));

        float elapsed = 59f;
        float last = run.Engine.Audio.MasterVolume;
        float biggestStep = 0f;
        float halfway = float.NaN;
        // Steps single frames rather than one long Advance, so that a rise or a jump in any one
        // frame is caught.
        while (!run.Engine.Application.QuitRequested)
        {
            // Bounds the loop: a countdown that never quit would otherwise hang the test.
            Assert.True(elapsed < closeAt + 0.05f, "the countdown overran its time");
            run.Host.Frame();
            elapsed += run.Host.FrameSeconds;
            float gain = run.Engine.Audio.MasterVolume;
            Assert.True(gain <= last, $"the sound rose again at {elapsed} s: {last} to {gain}");
            biggestStep = MathF.Max(biggestStep, last - gain);
            last = gain;
            // NaN marks the midpoint as not yet taken, so only the first frame at or past it is
            // kept, about 89.1 s for the one-minute fade.
            if (float.IsNaN(halfway) && elapsed >= closeAt - fadeSeconds / 2f)
            {
                halfway = gain;
            }
            // The frame that quits is left out, since silence is due there and no sooner.
            if (!run.Engine.Application.QuitRequested)
            {
                Assert.True(gain > 0f, $"silent before the end, at {elapsed} s");
            }
        }

        Assert.Equal(closeAt, elapsed, 0.05f);
        Assert.Equal(0f, run.Engine.Audio.MasterVolume);
        Assert.Equal(0f, run.Backend.MasterVolume);
        Assert.Equal(0f, run.VolumeOf(PandaMusic));
        Assert.Equal(0, timer.timeToCount);
        Assert.Contains("Termina", run.Engine.Log.Lines);
        // Half the time must give half the ceiling, 0.25 under Limit50, which rules out a fade
        // that does most of its work at one end.
        Assert.Equal(ceiling / 2f, halfway, 0.02f);
        // A frame's step stays far below anything heard as a click: the ramp's steepest is 1.5 x the straight line's.
        Assert.True(biggestStep < 2f * ceiling * run.Host.FrameSeconds / fadeSeconds, $"a step of {biggestStep}");
    }

    [Fact]
    public void Left_off_the_countdown_keeps_full_sound_to_the_end_and_closes_as_it_always_has()
    {
        using var run = new SoundSceneRun();
        OpenTimerMenu(run);
        Assert.True(Lit(run, "FadeOff"));
        Assert.True(Lit(run, "LimitOff"));
        Assert.False(Lit(run, "Fade1"));
        StartCountdown(run, 60);

        run.Advance(59f);
        Assert.Equal(1f, run.VolumeOf(PandaMusic));
        Assert.False(run.Engine.Application.QuitRequested);

        // 59 + 0.1 = 59.1 s, which is 60 - 0.9, the time of the countdown's last tick.
        run.Advance(0.1f);
        Assert.True(run.Engine.Application.QuitRequested);
        Assert.Equal(1f, run.Engine.Audio.MasterVolume);
        // Opening the menu and running a countdown store neither choice, so an absent key has to
        // go on meaning off.
        Assert.False(run.Engine.Prefs.HasKey(PrefKeys.NightFadeMinutes));
        Assert.False(run.Engine.Prefs.HasKey(PrefKeys.NightVolumeLimit));
    }

    [Fact]
    public void The_volume_limit_holds_against_a_slider_at_full_and_lets_go_when_turned_off()
    {
        using var run = new SoundSceneRun();
        OpenTimerMenu(run);
        run.Click("Limit50");
        run.Click("Close");
        run.Advance(0.5f);

        run.Ui.OpenAudioSettings();
        run.Advance(0.5f);
        run.Slider("MusicVolume").Value = 1f;
        run.Advance(0.1f);
        Assert.Equal(0.5f, run.VolumeOf(PandaMusic));
        run.Ui.CloseAudioSettings();

        OpenTimerMenu(run);
        run.Click("Limit75");
        // A rise is spread over RiseSeconds, so the new limit can be read only after this wait.
        // The drop back to 0.5 below is complete after a single frame.
        run.Advance(NightEnd.RiseSeconds);
        Assert.Equal(0.75f, run.VolumeOf(PandaMusic));
        run.Click("Limit50");
        run.Host.Frame();
        Assert.Equal(0.5f, run.VolumeOf(PandaMusic));
        run.Click("Limit75");
        run.Advance(NightEnd.RiseSeconds);
        Assert.True(Lit(run, "Limit75"));
        Assert.False(Lit(run, "Limit50"));

        // Let go gently rather than at once.
        run.Click("LimitOff");
        run.Host.Frame();
        Assert.InRange(run.VolumeOf(PandaMusic)!.Value, 0.75f, 0.8f);
        // A little later the volume must have left 0.75 behind but not yet reached 1, which shows
        // a rise under way.
        run.Advance(0.15f);
        Assert.InRange(run.VolumeOf(PandaMusic)!.Value, 0.8f, 0.95f);
        run.Advance(NightEnd.RiseSeconds);
        Assert.Equal(1f, run.VolumeOf(PandaMusic));
    }

    [Fact]
    public void A_countdown_stopped_mid_fade_brings_the_sound_back_gently_and_fades_no_more()
    {
        using var run = new SoundSceneRun();
        OpenTimerMenu(run);
        run.Click("Fade1");
        // With 60 s set the game would close at 59.1 s, less than the fade's minute, so the fade
        // runs from the start and is about half done at 30 s.
        StartCountdown(run, 60);
        run.Advance(30f);
        float faded = run.Engine.Audio.MasterVolume;
        Assert.InRange(faded, 0.3f, 0.7f);

        run.Click("StopTimer");
        run.Host.Frame();
        Assert.InRange(run.Engine.Audio.MasterVolume, faded, faded + 0.05f);
        run.Advance(NightEnd.RiseSeconds);
        Assert.Equal(1f, run.Engine.Audio.MasterVolume);
        // Runs past the 59.1 s at which the stopped countdown would have quit, to show that
        // neither the fade nor the quit is still pending.
        run.Advance(60f);
        Assert.Equal(1f, run.VolumeOf(PandaMusic));
        Assert.False(run.Engine.Application.QuitRequested);
    }

    [Fact]
    public void A_fade_goes_on_across_a_scene_load_with_one_night_end_for_the_game()
    {
        using var run = new SoundSceneRun();
        OpenTimerMenu(run);
        run.Click("Fade1");
        StartCountdown(run, 60);
        run.Advance(20f);
        float before = run.Engine.Audio.MasterVolume;

        run.Engine.Scenes.LoadScene(SceneNames.AnimalScene);
        run.Advance(10f);

        // The load must not add a second NightEnd, and the volume must be lower than before it, so
        // the fade neither stalled nor began again.
        Assert.Single(run.Engine.FindObjectsOfType<NightEnd>());
        Assert.InRange(run.Engine.Audio.MasterVolume, 0.05f, before - 0.05f);
        // About 29 s of the 59.1 s remain here, so a limit of 40 s leaves room.
        Assert.True(run.Host.RunUntil(() => run.Engine.Application.QuitRequested, 40f));
        Assert.Equal(0f, run.Engine.Audio.MasterVolume);
    }

    [Fact]
    public void Both_choices_are_remembered_by_the_next_run_on_the_same_data_folder()
    {
        string folder = SceneMusicTests.TempFolder();
        try
        {
            // The first run is disposed before the second opens the folder, so the choices can
            // pass between them only by way of what was stored.
            using (var first = new SoundSceneRun(dataFolder: folder))
            {
                OpenTimerMenu(first);
                first.Click("Fade5");
                first.Click("Limit75");
            }
            using var again = new SoundSceneRun(dataFolder: folder);
            again.Advance(1f);
            // Read before the menu is opened, so the limit comes from the stored choice and not
            // from building the menu.
            Assert.Equal(0.75f, again.Engine.Audio.MasterVolume);
            Assert.Equal(0.75f, again.VolumeOf(PandaMusic));
            OpenTimerMenu(again);
            Assert.True(Lit(again, "Fade5"));
            Assert.True(Lit(again, "Limit75"));
            Assert.False(Lit(again, "FadeOff"));
            Assert.False(Lit(again, "LimitOff"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Lets 1.5 s pass before any countdown starts. The first second also covers the half second
    /// for which a first visit keeps its loops silent.
    /// </summary>
    private static void OpenTimerMenu(SoundSceneRun run)
    {
        run.Advance(1f);
        run.Click("TimerButton");
        run.Advance(0.5f);
    }

    /// <summary>Sets the menu's slider to <paramref name="seconds"/> and presses Start.</summary>
    private static Timer StartCountdown(SoundSceneRun run, int seconds)
    {
        // The slider must be set before the press, as the countdown takes its length from it. The
        // returned Timer lets a test read the seconds left.
        TiempoManager menu = run.Engine.FindObjectOfType<TiempoManager>()!;
        menu.SegundosSlider!.Value = seconds;
        run.Click("StartTimer");
        return menu.timerScript!;
    }

    /// <summary>Whether a choice shows as the one in force (drawn in its own colours, the others dimmed).</summary>
    private static bool Lit(SoundSceneRun run, string choice) => run.Named<Image>(choice).Color == Color.White;
}
