using System.Diagnostics;
using Mossling.Content;
using Mossling.Engine;
using Mossling.Engine.Hosting;
using Mossling.Engine.Json;
using Mossling.Game;
using Timer = Mossling.Game.Timer;

/// <summary>
/// A whole night in the animal scene, headless at 60 frames a second: from a quarter to eight in
/// the evening (the sky turns from sunset to night) for eight hours, with the sleep timer counting
/// down its longest span, set again by a parent before it ends, and a story read over and over
/// (started again at its end, and opened again after the parent's visit to the timer). Reports how much faster
/// than real time the night ran, the bytes allocated per frame, and each hour's managed memory,
/// sky and countdown.
/// </summary>
internal static class NightBench
{
    private const int FramesPerHour = 60 * 60 * 60;

    // The countdown's longest span is two hours; the parent sets it again well before it ends.
    private const int FramesBetweenSettings = 100 * 60 * 60;

    public static int Run(string animal)
    {
        using var host = new HeadlessHost(start: new DateTime(2026, 3, 14, 19, 45, 0, DateTimeKind.Local));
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
        // The tips were closed on an earlier visit, so nothing covers the scene.
        host.Engine.Prefs.SetString(PrefKeys.Save, JsonRecord.ToJson(new SaveData { MenuTip = true, PrimeraVez = true, Regalo = true }));
        host.Engine.Scenes.LoadScene(SceneNames.AnimalScene);
        host.Advance(5f);
        if (host.ActiveSceneName != SceneNames.AnimalScene)
        {
            Console.Error.WriteLine($"The animal scene did not open; active is \"{host.ActiveSceneName}\".");
            return 1;
        }
        Timer? timer = StartCountdown(host);
        TimeControl? sky = host.Engine.FindObjectOfType<TimeControl>();
        Cuento? story = OpenStory(host);
        if (timer is null || sky is null || story is null)
        {
            Console.Error.WriteLine("The scene has no sleep timer to start, no sky or no story to read.");
            return 1;
        }
        // Let the tiered compiler settle, as a night's first minutes would.
        for (int i = 0; i < 20_000; i++)
        {
            host.Frame();
        }

        long allocated = 0;
        int settings = 0;
        int readings = 1;
        var wall = Stopwatch.StartNew();
        Console.WriteLine("hour  clock  sky     countdown  story at  live managed memory");
        for (int hour = 0; hour < 8; hour++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < FramesPerHour; i++)
            {
                host.Frame();
                if ((hour * FramesPerHour + i + 1) % FramesBetweenSettings == 0)
                {
                    // The parent's taps on the menu are not the night's frames: left out of the count.
                    allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                    timer = SetAgain(host) ?? timer;
                    story = OpenStory(host) ?? story;
                    settings++;
                    readings++;
                    before = GC.GetAllocatedBytesForCurrentThread();
                }
                else if (i % 3600 == 0 && story.narracionAudio is { IsPlaying: false })
                {
                    // The story has ended: the parent asks for it again, after putting away a full
                    // piggy bank's card if one came up in front of it.
                    allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                    for (int back = 0; back < 3 && host.Engine.FindObjectOfType<Hearth>()?.popPigCoins is { ActiveInHierarchy: true }; back++)
                    {
                        host.Engine.Input.QueueKeyDown(Mossling.Engine.Input.Key.Escape);
                        host.Advance(1f);
                    }
                    host.Click("StoryTap");
                    host.Advance(0.5f);
                    host.Click("StoryRestart");
                    host.Advance(0.5f);
                    readings++;
                    before = GC.GetAllocatedBytesForCurrentThread();
                }
            }
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            string period = sky.DayComprobator ? "day" : sky.SunsetComprobator ? "sunset" : sky.NightComprobator ? "night" : "-";
            Console.WriteLine($"{hour + 1,4}  {host.Clock.Now:HH:mm}  {period,-6}  {TimeSpan.FromSeconds(timer.timeToCount),9:hh\\:mm\\:ss}  {story.ubicacion,6:0} s  {LiveMemory() / 1e6,8:0.0} MB");
        }
        wall.Stop();
        // The hourly collections for the memory column are the bench's own, not the night's.
        TimeSpan night = wall.Elapsed - collecting;
        double simulated = 8 * 3600.0;
        Console.WriteLine($"frames: {8 * FramesPerHour} in {night.TotalSeconds:0.00} s of wall time: {simulated / night.TotalSeconds:0} times faster than real time");
        Console.WriteLine($"bytes allocated per frame: {(double)allocated / (8 * FramesPerHour):0.00} ({allocated} in total; the countdown set again {settings} times and the story started {readings} times, not counted)");
        if (host.Engine.Application.QuitRequested)
        {
            Console.Error.WriteLine("The countdown ran out and closed the game during the night.");
            return 1;
        }
        return 0;
    }

    /// <summary>The countdown at its longest, set through the scene's own menu.</summary>
    private static Timer? StartCountdown(HeadlessHost host)
    {
        return SetAgain(host);
    }

    /// <summary>What is still in use after a full collection: the measure of growth, not garbage waiting.</summary>
    private static long LiveMemory()
    {
        var wall = Stopwatch.StartNew();
        long live = GC.GetTotalMemory(forceFullCollection: true);
        collecting += wall.Elapsed;
        return live;
    }

    private static TimeSpan collecting;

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

    private static Timer? SetAgain(HeadlessHost host)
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
        host.Advance(0.5f);
        // The back key folds the menu away, as a parent would leave it.
        host.Engine.Input.QueueKeyDown(Mossling.Engine.Input.Key.Escape);
        host.Advance(1f);
        return ui.timerUI;
    }
}
