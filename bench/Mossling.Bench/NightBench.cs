using System.Diagnostics;
using Mossling.Content;
using Mossling.Engine;
using Mossling.Engine.Audio;
using Mossling.Engine.Hosting;
using Mossling.Engine.Json;
using Mossling.Game;
using Timer = Mossling.Game.Timer;

/// <summary>
/// A whole night in the animal scene, headless at 60 frames a second: from a quarter to eight in
/// the evening (the sky turns from sunset to night; another start with --from HH:MM) for eight
/// hours, with the scene's music and ambience, two extra sounds unlocked and playing, the sleep
/// timer counting down its longest span, set again by a parent before it ends, and a story read
/// over and over (started again at its end, and opened again after the parent's visit to the
/// timer). After the eight hours the last countdown runs out and closes the game. Reports how much
/// faster than real time the night ran, the bytes allocated per frame, each hour's clock, sky,
/// countdown, story position, sounds playing and memory; every simulated minute's figures go to a
/// table (--tsv FILE). The countdown is held against the night's own time: from each start it
/// must close the game N - 0.9 s later (its first tick comes 0.1 s in), to the frame.
/// </summary>
internal static class NightBench
{
    private const int FramesPerHour = 60 * 60 * 60;

    // The countdown's longest span is two hours; the parent sets it again well before it ends.
    private const int FramesBetweenSettings = 100 * 60 * 60;

    // A tick runs in the first frame at or after its time, and the first reading is taken in the
    // press's frame: the countdown may be two frames off the night's time, no more.
    private const double CountdownTolerance = 2.5 / 60;

    // Between readings the story's panel is closed and the scene's music (paused while a story is
    // read) plays again, for this long.
    private const int FramesOfMusic = 5 * 60 * 60;

    public static int Run(string animal, TimeSpan from, string? tsvPath)
    {
        using var host = new HeadlessHost(start: new DateTime(2026, 3, 14, 0, 0, 0, DateTimeKind.Local) + from);
        GameContent.Install(host.Engine);
        // The night comes after a first start's sound work: the scene's sounds and the stories'
        // narrations are made first, so the night's frames do not share the machine with them.
        string cache = host.Engine.Application.CachePath;
        Mossling.Content.Sounds.SoundLibrary.Prepare(cache).Wait();
        var narrations = Mossling.Content.Sounds.StoryNarrations.For(cache);
        foreach (var book in Mossling.Content.Stories.StoryBook.All)
        {
            narrations.Job(book, host.Engine.Application.Speech).Task.Wait();
        }
        host.Engine.Prefs.SetString("LoadedAnimal", animal);
        // The tips were closed on an earlier visit, so nothing covers the scene; the gems pay for two extra sounds.
        host.Engine.Prefs.SetString(PrefKeys.Save, JsonRecord.ToJson(new SaveData { MenuTip = true, PrimeraVez = true, Regalo = true, Estrellas = 2 * SubSounds.UnlockPrice }));
        host.Engine.Scenes.LoadScene(SceneNames.AnimalScene);
        host.Advance(5f);
        if (host.ActiveSceneName != SceneNames.AnimalScene)
        {
            Console.Error.WriteLine($"The animal scene did not open; active is \"{host.ActiveSceneName}\".");
            return 1;
        }
        var audio = (HeadlessAudioBackend)host.Engine.Audio.Backend;
        int before = audio.CountPlaying();
        UnlockExtras(host);
        int extras = audio.CountPlaying() - before;
        Countdown? countdown = SetCountdown(host);
        TimeControl? sky = host.Engine.FindObjectOfType<TimeControl>();
        Cuento? story = OpenStory(host);
        if (countdown is null || sky is null || story is null || before < 2 || extras < 2)
        {
            Console.Error.WriteLine($"The scene has no sleep timer to start, no sky or no story to read, or too few sounds ({before} before the extras, {extras} extras).");
            return 1;
        }
        Console.WriteLine($"sounds: {string.Join(", ", audio.Voices.Where(v => v.IsPlaying).Select(v => v.Clip.Name))}");
        // Let the tiered compiler settle, as a night's first minutes would.
        for (int i = 0; i < 20_000; i++)
        {
            host.Frame();
        }

        int settings = 0;
        int readings = 1;
        var minutes = new List<Minute>(8 * 60 + 120);
        bool reading = true;
        long musicFrom = 0;
        bool lost = false;
        // The parent's taps and the bench's readings are not the night's frames: their time and
        // their allocations are left out of the counts.
        long allocated = 0;
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        TimeSpan aside = TimeSpan.Zero;
        void Aside(Action visit)
        {
            allocated += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            long from = Stopwatch.GetTimestamp();
            visit();
            aside += Stopwatch.GetElapsedTime(from);
            allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        }
        var wall = Stopwatch.StartNew();
        Console.WriteLine("hour  clock  sky     countdown  story at  sounds  live managed memory  working set");
        for (int hour = 0; hour < 8 && !lost; hour++)
        {
            for (int i = 0; i < FramesPerHour && !lost; i++)
            {
                host.Frame();
                if ((hour * FramesPerHour + i + 1) % FramesBetweenSettings == 0)
                {
                    Aside(() =>
                    {
                        Countdown? again = SetCountdown(host);
                        lost = again is null;
                        countdown = again ?? countdown;
                        story = OpenStory(host) ?? story;
                        reading = true;
                        settings++;
                        readings++;
                    });
                }
                else if (i % 3600 == 0 && reading && story.narracionAudio is { IsPlaying: false })
                {
                    // The story has ended: the parent closes its panel (after putting away a full
                    // piggy bank's card if one came up in front of it), and the music plays again.
                    Aside(() =>
                    {
                        for (int back = 0; back < 4 && Mossling.Content.Building.PopupStack.AnyOpen(host.Engine); back++)
                        {
                            host.Engine.Input.QueueKeyDown(Mossling.Engine.Input.Key.Escape);
                            host.Advance(1f);
                        }
                        reading = false;
                        musicFrom = host.FramesRun;
                    });
                }
                else if (!reading && host.FramesRun - musicFrom >= FramesOfMusic)
                {
                    // After a while of the lullaby, the story is asked for again.
                    Aside(() =>
                    {
                        story = OpenStory(host) ?? story;
                        reading = true;
                        readings++;
                    });
                }
                if ((i + 1) % FramesPerMinute == 0)
                {
                    Aside(() => minutes.Add(Sample(host, sky, countdown, audio)));
                }
            }
            Minute last = minutes[^1];
            Console.WriteLine($"{hour + 1,4}  {host.Clock.Now:HH:mm}  {last.Sky,-6}  {TimeSpan.FromSeconds(countdown.Timer.timeToCount),9:hh\\:mm\\:ss}  {story.ubicacion,6:0} s  {last.Sounds,6}  {last.LiveBytes / 1e6,16:0.0} MB  {last.WorkingSet / 1e6,8:0.0} MB");
        }
        allocated += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        if (lost)
        {
            Console.Error.WriteLine("The countdown could not be set again.");
            return 1;
        }
        wall.Stop();
        TimeSpan night = wall.Elapsed - aside;
        double simulated = 8 * 3600.0;
        Console.WriteLine($"frames: {8 * FramesPerHour} in {night.TotalSeconds:0.00} s of wall time: {simulated / night.TotalSeconds:0} times faster than real time");
        Console.WriteLine($"bytes allocated per frame: {(double)allocated / (8 * FramesPerHour):0.00} ({allocated} in total; the countdown set again {settings} times and the story started {readings} times, not counted)");
        if (host.Engine.Application.QuitRequested)
        {
            Console.Error.WriteLine("The countdown ran out and closed the game during the night.");
            return 1;
        }

        // Morning: the last countdown runs out, and must close the game when it said it would.
        double due = countdown.LeftAtStart;
        while (!host.Engine.Application.QuitRequested && countdown.Elapsed(host) < due + 5)
        {
            host.Frame();
            if (countdown.Elapsed(host) % 60 < host.FrameSeconds)
            {
                minutes.Add(Sample(host, sky, countdown, audio));
            }
        }
        double closedAfter = countdown.Elapsed(host) + countdown.BeforeReading;
        double closeError = closedAfter - (countdown.Span - 0.9);
        if (tsvPath is not null)
        {
            WriteTable(tsvPath, minutes);
        }
        Summarise(minutes);
        double drift = minutes.Max(m => Math.Abs(m.Drift));
        Console.WriteLine($"countdown: {countdown.Span} s, set {settings + 1} times; its time left was off the night's time by at most {drift:0.000} s at the minute readings; " +
            (host.Engine.Application.QuitRequested
                ? $"the last closed the game {closedAfter:0.000} s after its start, {closeError:+0.000;-0.000;0.000} s from its due time ({countdown.Span} - 0.9 s)"
                : "the last did not close the game"));
        if (!host.Engine.Application.QuitRequested || Math.Abs(closeError) > CountdownTolerance || drift > CountdownTolerance)
        {
            Console.Error.WriteLine("The countdown was not exact to the frame.");
            return 1;
        }
        return 0;
    }

    private const int FramesPerMinute = 60 * 60;

    /// <summary>One simulated minute's reading.</summary>
    private readonly record struct Minute(DateTime Clock, string Sky, double Left, double Drift, int Sounds, bool Music, bool Story, long LiveBytes, long WorkingSet);

    /// <summary>A countdown as started through the menu, and where it stood just after the press.</summary>
    private sealed class Countdown(Timer timer, int span, long startTicks, double leftAtStart)
    {
        public Timer Timer { get; } = timer;

        public int Span { get; } = span;

        /// <summary>Seconds to the close when first read, right after the press that started it.</summary>
        public double LeftAtStart { get; } = leftAtStart;

        /// <summary>The part of the press's frame that passed between the start and the first reading.</summary>
        public double BeforeReading => Span - 0.9 - LeftAtStart;

        /// <summary>Game seconds since the first reading.</summary>
        public double Elapsed(HeadlessHost host) => EngineTime.ToSeconds(host.Engine.Time.UnscaledTicks - startTicks);

        /// <summary>How far the time left has strayed from the game's own time since the first reading.</summary>
        public double Drift(HeadlessHost host) => Timer.activated ? Timer.SecondsToEnd - (LeftAtStart - Elapsed(host)) : 0;
    }

    private static Minute Sample(HeadlessHost host, TimeControl sky, Countdown countdown, HeadlessAudioBackend audio)
    {
        string period = sky.DayComprobator ? "day" : sky.SunsetComprobator ? "sunset" : sky.NightComprobator ? "night" : "-";
        bool music = host.Engine.FindObjectOfType<SonidoManager>()?.Musica is { IsPlaying: true };
        bool story = host.Engine.FindObjectOfType<Cuento>()?.narracionAudio is { IsPlaying: true };
        return new Minute(host.Clock.Now, period, countdown.Timer.SecondsToEnd, countdown.Drift(host), audio.CountPlaying(), music, story, LiveMemory(), Environment.WorkingSet);
    }

    private static void WriteTable(string path, List<Minute> minutes)
    {
        using var writer = new StreamWriter(path);
        writer.WriteLine("minute\tclock\tsky\tcountdown_left_s\tcountdown_drift_s\tsounds_playing\tmusic\tstory\tlive_managed_mb\tworking_set_mb");
        for (int i = 0; i < minutes.Count; i++)
        {
            Minute m = minutes[i];
            writer.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"{i + 1}\t{m.Clock:HH:mm}\t{m.Sky}\t{m.Left:0.000}\t{m.Drift:0.000}\t{m.Sounds}\t{(m.Music ? 1 : 0)}\t{(m.Story ? 1 : 0)}\t{m.LiveBytes / 1e6:0.000}\t{m.WorkingSet / 1e6:0.0}"));
        }
    }

    /// <summary>The sky's changes, the sounds and the memory over the night, from the minute readings.</summary>
    private static void Summarise(List<Minute> minutes)
    {
        var changes = new List<string> { $"{minutes[0].Sky} at {minutes[0].Clock:HH:mm}" };
        for (int i = 1; i < minutes.Count; i++)
        {
            if (minutes[i].Sky != minutes[i - 1].Sky)
            {
                changes.Add($"{minutes[i].Sky} from {minutes[i].Clock:HH:mm}");
            }
        }
        Console.WriteLine($"sky: {string.Join(", ", changes)}");
        Console.WriteLine($"sounds playing at the minute readings: {minutes.Min(m => m.Sounds)} to {minutes.Max(m => m.Sounds)}; " +
            $"the scene's music at {minutes.Count(m => m.Music)} of them, a story read at {minutes.Count(m => m.Story)}");
        // The first minutes carry the start's noise (the narrations made, the compiler settling).
        Minute settled = minutes[Math.Min(9, minutes.Count - 1)];
        Console.WriteLine($"memory over {minutes.Count} minutes: live managed {settled.LiveBytes / 1e6:0.000} MB at minute 10, {minutes[^1].LiveBytes / 1e6:0.000} MB at the end, " +
            $"{minutes.Min(m => m.LiveBytes) / 1e6:0.000} to {minutes.Max(m => m.LiveBytes) / 1e6:0.000} MB; " +
            $"working set {settled.WorkingSet / 1e6:0.0} MB at minute 10, {minutes[^1].WorkingSet / 1e6:0.0} MB at the end, at most {minutes.Max(m => m.WorkingSet) / 1e6:0.0} MB");
    }

    /// <summary>Unlocks the first two extra sounds with gems, through the scene's quick menu; they start playing.</summary>
    private static void UnlockExtras(HeadlessHost host)
    {
        host.Click("ExtraSoundsToggle");
        host.Advance(0.8f);
        host.Click("ExtraSoundGems0");
        host.Advance(0.5f);
        host.Click("ExtraSoundGems1");
        host.Advance(0.5f);
    }

    /// <summary>What is still in use after a full collection: the measure of growth, not garbage waiting.</summary>
    private static long LiveMemory() => GC.GetTotalMemory(forceFullCollection: true);

    /// <summary>The first story, opened from the shelf as a finger opens it; its music is made in the background, in real time.</summary>
    private static Cuento? OpenStory(HeadlessHost host)
    {
        host.Click("StoriesButton");
        host.Advance(1f);
        host.Click("Story0");
        var waited = Stopwatch.StartNew();
        while (host.Engine.FindObjectOfType<Cuento>() is not { narracionAudio.IsPlaying: true } && waited.Elapsed < TimeSpan.FromSeconds(60))
        {
            host.Frame();
            Thread.Sleep(5);
        }
        return host.Engine.FindObjectOfType<Cuento>() is { narracionAudio.IsPlaying: true } reader ? reader : null;
    }

    /// <summary>The countdown at its longest, set (again) through the scene's own menu.</summary>
    private static Countdown? SetCountdown(HeadlessHost host)
    {
        UIAnimalManager? ui = host.Engine.FindObjectOfType<UIAnimalManager>();
        // What is open in front (the story, a full piggy bank's card) is closed with the back key,
        // one at a time, then a dimmed screen takes a tap to wake and the button opens the menu.
        for (int back = 0; back < 3 && Mossling.Content.Building.PopupStack.AnyOpen(host.Engine); back++)
        {
            host.Engine.Input.QueueKeyDown(Mossling.Engine.Input.Key.Escape);
            host.Advance(1f);
        }
        for (int tap = 0; tap < 2 && ui?.timerMenu?.GetBool("Activo") != true; tap++)
        {
            host.Click("TimerButton");
            host.Advance(0.5f);
        }
        if (ui?.timerMenu?.GetBool("Activo") != true || host.Engine.FindObjectOfType<TiempoManager>()?.SegundosSlider is not { } slider)
        {
            return null;
        }
        host.Click("StopTimer");
        host.Advance(0.5f);
        slider.Value = slider.MaxValue;
        host.Click("StartTimer");
        if (ui.timerUI is not { activated: true } timer)
        {
            return null;
        }
        var countdown = new Countdown(timer, timer.timeToCount, host.Engine.Time.UnscaledTicks, timer.SecondsToEnd);
        host.Advance(0.5f);
        // The back key folds the menu away, as a parent would leave it.
        host.Engine.Input.QueueKeyDown(Mossling.Engine.Input.Key.Escape);
        host.Advance(1f);
        return countdown;
    }
}
