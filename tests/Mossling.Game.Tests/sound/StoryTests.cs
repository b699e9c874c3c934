using Mossling.Content.Scenes.Animals;
using Mossling.Content.Sounds;
using Mossling.Content.Stories;
using Mossling.Engine;
using Mossling.Engine.Audio;
using Mossling.Game.Tests.Support;

namespace Mossling.Game.Tests.sound;

/// <summary>The story shelf and a story read in the panda's scene, driven through the panel's own controls.</summary>
public sealed class StoryTests
{
    /// <summary>One line of 24 words; at 12 s a word the narration is 3 s of music, 288 s of voice and 9 s of music: 300 s.</summary>
    private static readonly Story FiveMinutes = new("five-minutes", "Five minutes", "Stories/cover-moon-bamboo",
        ["one two three four five six seven eight nine ten eleven twelve thirteen fourteen fifteen sixteen seventeen eighteen nineteen twenty twenty-one twenty-two twenty-three twenty-four"]);

    [Fact]
    public void Skips_move_the_narration_as_the_edge_cases_say_and_stop_at_its_end()
    {
        using var run = StoryRun([FiveMinutes], HeadlessSpeech.Hum(12f));
        StoryPlayer player = OpenStory(run, 0);
        Assert.Equal(300f, player.Narration!.Seconds, 0.001f);
        Cuento story = run.Engine.FindObjectOfType<Cuento>()!;
        Assert.Equal(300f, story.duracionTotal, 0.001f);

        // (play to, control, where it is after the press)
        (float At, string Control, float Then)[] steps =
        [
            (15f, "StoryBack", 0f),
            (45f, "StoryBack", 25f),
            (285f, "StoryForward", 285f),
            (285f, "StoryBack", 265f),
            (280f, "StoryForward", 300f),
        ];
        foreach ((float at, string control, float then) in steps)
        {
            PressAt(run, story, at, control);
            Assert.True(MathF.Abs(story.ubicacion - then) < 0.1f, $"{control} at {at} s left the narration at {story.ubicacion} s, not {then} s");
        }
        // Moved to its very end, the narration is over and the panel says so.
        run.Advance(0.2f);
        Assert.False(player.Source!.IsPlaying);
        Assert.Equal(StoryPlayer.EndText, run.Named<Mossling.Engine.UI.Text>("Subtitle").Value);
    }

    [Fact]
    public void Controls_called_up_at_0_s_and_again_at_6_s_hide_at_16_s_and_come_back_on_a_tap()
    {
        using var run = StoryRun([FiveMinutes], HeadlessSpeech.Hum(12f));
        OpenStory(run, 0);
        Cuento story = run.Engine.FindObjectOfType<Cuento>()!;
        run.Click("StoryTap");
        run.Advance(6f);
        run.Click("StoryTap");
        run.Advance(9.9f);
        Assert.True(story.botonesAnim!.GetBool(Cuento.Activo), "hidden before 16 s");
        run.Advance(0.2f);
        Assert.False(story.botonesAnim.GetBool(Cuento.Activo), "still shown after 16 s");

        // Hidden, the controls let a tap through to the panel, which calls them up again.
        run.Click("StoryForward");
        Assert.True(story.botonesAnim.GetBool(Cuento.Activo));
    }

    [Fact]
    public void After_a_skip_back_or_a_restart_the_subtitle_is_the_line_of_the_new_position()
    {
        using var run = StoryRun(null, HeadlessSpeech.Hum(0.4f));
        OpenStory(run, 0);
        Cuento story = run.Engine.FindObjectOfType<Cuento>()!;
        var subtitle = run.Named<Mossling.Engine.UI.Text>("Subtitle");
        List<Transicion> cues = story.transicion;
        Assert.Equal(StoryBook.All[0].Lines.Count, cues.Count);

        PlayTo(run, story, 50f);
        run.Advance(0.1f);
        Assert.Equal(LineAt(cues, story.ubicacion), subtitle.Value);

        float before = story.ubicacion;
        Press(run, "StoryBack");
        float back = story.ubicacion;
        Assert.Equal(before - Cuento.Salto, back, 0.1f);
        Assert.Equal(LineAt(cues, back), subtitle.Value);
        Assert.NotEqual(LineAt(cues, 50f), subtitle.Value);
        // Later lines come in their turn from there.
        PlayTo(run, story, back + 12f);
        run.Advance(0.1f);
        Assert.Equal(LineAt(cues, story.ubicacion), subtitle.Value);

        Press(run, "StoryRestart");
        Assert.Equal("", subtitle.Value);
        PlayTo(run, story, cues[0].segundosActivacion + 0.2f);
        run.Advance(0.1f);
        Assert.Equal(cues[0].texto, subtitle.Value);
    }

    [Fact]
    public void Without_a_voice_a_story_plays_its_music_with_subtitles_at_a_reading_pace_and_the_log_says_why_once()
    {
        // A cache of its own, whose missing voice is not yet told.
        using var run = StoryRun(null, HeadlessSpeech.None, sharedCache: false);
        StoryPlayer first = OpenStory(run, 0);
        Narration bed = first.Narration!;
        Assert.False(bed.Voiced);
        Assert.True(first.Source!.IsPlaying);
        // Every line is given its reading time: a word takes 1/2.4 s, and a line at least 1.6 s.
        for (int i = 1; i < bed.Cues.Count; i++)
        {
            int words = bed.Cues[i - 1].Text.Split(' ').Length;
            float reading = MathF.Max(StoryNarrations.ShortestLineSeconds, words / StoryNarrations.WordsPerSecond);
            Assert.Equal(reading + StoryNarrations.GapSeconds, bed.Cues[i].Seconds - bed.Cues[i - 1].Seconds, 0.01f);
        }
        Assert.InRange(bed.Seconds, 180f, 360f);
        PlayTo(run, run.Engine.FindObjectOfType<Cuento>()!, bed.Cues[2].Seconds + 0.2f);
        run.Advance(0.1f);
        Assert.Equal(bed.Cues[2].Text, run.Named<Mossling.Engine.UI.Text>("Subtitle").Value);

        run.Click("Close");
        run.Advance(1f);
        OpenStory(run, 1);
        Assert.Equal(1, run.Engine.Log.Lines.Count(l => l.StartsWith("Stories are read without a voice: this host has no speech synthesiser", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_story_whose_cache_cannot_be_written_plays_from_memory_and_the_log_says_why()
    {
        string cache = Path.Combine(Path.GetTempPath(), "mossling-blocked-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(cache);
        // A file where the sounds folder should be: nothing can be written under it.
        File.WriteAllText(Path.Combine(cache, "sounds"), "");
        try
        {
            using var run = StoryRun([FiveMinutes], HeadlessSpeech.Hum(1f), cachePath: cache);
            StoryPlayer player = OpenStory(run, 0);
            Assert.Equal("", player.Narration!.FilePath);
            Assert.Equal(player.Narration.Frames, player.Source!.Clip!.Frames);
            Assert.Contains(run.Engine.Log.Lines, l => l.StartsWith("Story \"Five minutes\" could not be cached", StringComparison.Ordinal) && l.EndsWith("it plays from memory.", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(cache, recursive: true);
        }
    }

    [Theory]
    [InlineData(149, false, 149)]
    [InlineData(150, true, 0)]
    public void A_story_bought_on_the_shelf_is_paid_once_and_stays_open(int coins, bool bought, int left)
    {
        using var run = StoryRun(null, HeadlessSpeech.None, record => record.Coins = coins);
        OpenShelf(run);
        var shelf = run.Engine.FindObjectOfType<ControladorCuentos>()!;
        Assert.Equal([true, true, false, false, false, false], shelf.botones.Select(b => b!.Interactable));

        run.Click("BuyStory2");
        run.Advance(0.5f);
        Assert.Equal(bought, shelf.botones[2]!.Interactable);
        Assert.Equal((left, bought), (run.Stored.Coins, run.Engine.Prefs.GetInt(PrefKeys.StoryBought(2)) == 1));
        Assert.Equal(!bought, run.Engine.Find("NotEnoughCoins")?.ActiveInHierarchy ?? false);
        if (!bought)
        {
            return;
        }
        // A second press on a story already open takes nothing.
        Assert.False(run.Engine.Find("BuyStory2")?.ActiveInHierarchy ?? false);
        run.Engine.Scenes.LoadScene(Mossling.Content.Scenes.AnimalScene.Name);
        run.Advance(1f);
        OpenShelf(run);
        ControladorCuentos again = run.Engine.FindObjectOfType<ControladorCuentos>()!;
        Assert.NotSame(shelf, again);
        Assert.True(again.botones[2]!.Interactable);
        Assert.Equal(0, run.Stored.Coins);
    }

    [Fact]
    public void Closing_a_story_stops_it_brings_the_lullaby_back_and_leaves_no_story_open()
    {
        using var run = StoryRun(null, HeadlessSpeech.None);
        StoryPlayer player = OpenStory(run, 1);
        ControladorCuentos shelf = run.Engine.FindObjectOfType<ControladorCuentos>()!;
        Assert.Equal(1, shelf.cuentoSeleccionado);
        Assert.True(run.Music.Musica!.IsPaused, "the lullaby plays on under the story");

        run.Click("Close");
        run.Advance(1f);
        Assert.Equal(0, shelf.cuentoSeleccionado);
        Assert.False(player.Source!.IsPlaying);
        Assert.True(run.Music.Musica.IsPlaying);
    }

    [Fact]
    public void A_bank_that_fills_while_a_story_is_read_at_night_offers_its_coins_only_once_the_story_is_closed()
    {
        using var run = StoryRun([FiveMinutes], HeadlessSpeech.Hum(12f), start: new DateTime(2026, 3, 14, 22, 30, 0, DateTimeKind.Local), bank: 99);
        Hearth hearth = run.Engine.FindObjectOfType<Hearth>()!;
        Engine.Animation.Animator card = hearth.popPigCoins!.GetComponent<Engine.Animation.Animator>()!;
        OpenStory(run, 0);

        // The heart fills once more: the bank is full while the story plays on.
        run.Advance(hearth.maxTimer * hearth.sliderHearth!.MaxValue + 1f);
        Assert.Equal(hearth.maxBagCoins, run.Engine.Prefs.GetInt(PrefKeys.BagCoins, -1));
        Assert.True(run.Named<StoryPlayer>("StoryPanel0").Source!.IsPlaying);
        Assert.False(card.GameObject.ActiveSelf && card.GetBool("Activo"), "the bank's card opened over the story");

        // Closing the story goes back to the shelf, which is in front as well; then the card comes.
        run.Click("Close");
        run.Advance(1.5f);
        Assert.False(card.GameObject.ActiveSelf && card.GetBool("Activo"), "the bank's card opened over the shelf");
        run.Click("Close");
        run.Advance(1.5f);
        Assert.True(card.GameObject.ActiveSelf && card.GetBool("Activo"));
    }

    private static SoundSceneRun StoryRun(IReadOnlyList<Story>? stories, ISpeechSynthesizer voice, Action<SaveData>? record = null, bool sharedCache = true, string? cachePath = null, DateTime? start = null, int bank = 0) =>
        new(start: start, setup: engine =>
        {
            if (cachePath is not null || sharedCache)
            {
                // Renders are named by what shapes them, so tests can share one cache.
                engine.Application.CachePath = cachePath ?? GameHost.SharedCache;
            }
            engine.Application.Speech = voice;
            if (stories is not null)
            {
                engine.Resources.Register(StoryBook.Path, () => stories);
            }
            engine.Prefs.SetInt(PrefKeys.BagCoins, bank);
            SoundSceneRun.Save(engine, r =>
            {
                r.MenuTip = true;
                record?.Invoke(r);
            });
        });

    /// <summary>Opens the shelf and the story, and waits (in real time) until its narration plays.</summary>
    private static StoryPlayer OpenStory(SoundSceneRun run, int id)
    {
        OpenShelf(run);
        run.Click("Story" + id);
        run.Advance(ControladorCuentos.OpenDelay + 0.1f);
        StoryPlayer player = run.Named<StoryPlayer>("StoryPanel" + id);
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (player.Source is not { IsPlaying: true } && waited.Elapsed < TimeSpan.FromSeconds(60))
        {
            run.Host.Frame();
            Thread.Sleep(5);
        }
        Assert.True(player.Source!.IsPlaying, "the story never started");
        // The story's own start comes with the frame after its reader was switched on.
        run.Host.Frame();
        return player;
    }

    /// <summary>Once the scene's fade has cleared, the shelf's button opens it.</summary>
    private static void OpenShelf(SoundSceneRun run)
    {
        run.Advance(1f);
        run.Click("StoriesButton");
        run.Advance(0.5f);
    }

    /// <summary>Lets the narration play on until it reaches <paramref name="seconds"/>.</summary>
    private static void PlayTo(SoundSceneRun run, Cuento story, float seconds)
    {
        float frame = run.Host.FrameSeconds;
        run.Host.FrameSeconds = 0.25f;
        run.Advance(MathF.Max(0f, seconds - story.narracionAudio!.Time - 0.25f));
        run.Host.FrameSeconds = frame;
        run.Advance(MathF.Max(0f, seconds - story.narracionAudio.Time));
    }

    /// <summary>
    /// Plays to a hair before <paramref name="seconds"/> (a frame's float sum may land a hair past it),
    /// calling the controls up on the way, and presses one there.
    /// </summary>
    private static void PressAt(SoundSceneRun run, Cuento story, float seconds, string control)
    {
        PlayTo(run, story, seconds - 1f);
        run.Click("StoryTap");
        PlayTo(run, story, seconds - 0.005f);
        run.Click(control);
    }

    /// <summary>Calls up the controls with a tap on the panel, then presses one.</summary>
    private static void Press(SoundSceneRun run, string control)
    {
        run.Click("StoryTap");
        run.Click(control);
    }

    private static string LineAt(List<Transicion> cues, float position) =>
        cues.LastOrDefault(c => c.segundosActivacion <= position)?.texto ?? "";
}
