using System.Collections.Concurrent;

namespace Mossling.Engine.Platform;

/// <summary>Operating-system services the game asks for; the desktop and tests supply their own.</summary>
public interface IPlatformServices
{
    /// <summary>
    /// Opens a web address in the user's browser; <paramref name="opened"/> is told once, on the
    /// main loop, whether a browser really took the page (false when the address was refused, a
    /// page was still opening, or no browser could be started).
    /// </summary>
    void OpenUrl(string url, Action<bool>? opened = null);

    /// <summary>
    /// A page asked for is still on its way to the browser. Callers ask nothing more meanwhile:
    /// a child's second tap must not start a second browser.
    /// </summary>
    bool IsOpeningUrl { get; }
}

/// <summary>Records what was asked, for tests and headless runs.</summary>
public sealed class RecordingPlatformServices(Action<Action>? post = null) : IPlatformServices
{
    private readonly List<string> opened = new();
    private Action<bool>? waiting;

    /// <summary>Every page asked for, also those a real opener would refuse.</summary>
    public IReadOnlyList<string> OpenedUrls => opened;

    /// <summary>While true, each page asked for stays opening until <see cref="FinishOpening"/>, as a slow browser start does.</summary>
    public bool SlowBrowser { get; set; }

    /// <summary>While true, no browser starts: each page is reported as not opened.</summary>
    public bool BrowserFails { get; set; }

    public bool IsOpeningUrl { get; private set; }

    public void OpenUrl(string url, Action<bool>? opened = null)
    {
        this.opened.Add(url);
        if (SlowBrowser)
        {
            IsOpeningUrl = true;
            waiting = opened;
            return;
        }
        Report(opened, !BrowserFails);
    }

    /// <summary>The browser has shown the page.</summary>
    public void FinishOpening()
    {
        IsOpeningUrl = false;
        Action<bool>? told = waiting;
        waiting = null;
        Report(told, !BrowserFails);
    }

    // As a real opener does, the answer comes in a later frame.
    private void Report(Action<bool>? opened, bool result)
    {
        if (opened is null)
        {
            return;
        }
        if (post is null)
        {
            opened(result);
        }
        else
        {
            post(() => opened(result));
        }
    }
}

/// <summary>Application-level state: focus, pause, quitting, the data folder.</summary>
public sealed class ApplicationState
{
    private readonly Engine engine;

    private readonly ConcurrentQueue<Action> posted = new();

    internal ApplicationState(Engine engine)
    {
        this.engine = engine;
        Platform = new RecordingPlatformServices(Post);
    }

    public IPlatformServices Platform { get; set; }

    /// <summary>The social network's client; the desktop's has no accounts.</summary>
    public ISocialNetwork Social { get; set; } = new RecordingSocialNetwork();

    /// <summary>The local event log the game's named events go to.</summary>
    public IAnalytics Analytics { get; set; } = new RecordingAnalytics();

    public ILocalNotificationService Notifications { get; set; } = new RecordingNotificationService();

    /// <summary>Saving, copying and showing shared pictures.</summary>
    public IPictureServices Pictures { get; set; } = new RecordingPictureServices();

    public bool IsFocused { get; internal set; } = true;

    public bool IsPaused { get; internal set; }

    /// <summary>Set when the game asked to quit; the host then closes the window and ends the process.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>
    /// Started for testing (the desktop's --developer): the testers' doors, the cheat window and the
    /// kit's test scene, are built only then, so no run of a child's taps can reach them.
    /// </summary>
    public bool DeveloperMode { get; set; }

    /// <summary>The folder the game keeps its data in.</summary>
    public string DataPath { get; set; } = "";

    /// <summary>The folder for rebuildable files (rendered sounds, rasterised art).</summary>
    public string CachePath { get; set; } = "";

    /// <summary>The voice that reads the stories; by default none, as on a machine without a synthesiser.</summary>
    public Audio.ISpeechSynthesizer Speech { get; set; } = Audio.HeadlessSpeech.None;

    public void Quit()
    {
        if (!QuitRequested)
        {
            QuitRequested = true;
            engine.Log.Log("Application quit requested");
        }
    }

    public void OpenUrl(string url) => Platform.OpenUrl(url);

    /// <summary>
    /// Runs <paramref name="action"/> on the main loop in the coming frame, after the web answers.
    /// Safe from any thread: services that finish off the loop report back through it.
    /// </summary>
    public void Post(Action action) => posted.Enqueue(action);

    /// <summary>Main loop; allocates nothing when nothing was posted.</summary>
    internal void RunPosted()
    {
        while (posted.TryDequeue(out Action? action))
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                engine.ReportException(null, e);
            }
        }
    }
}

/// <summary>Size of the drawing surface in pixels, as the host reports it.</summary>
public sealed class ScreenInfo
{
    public ScreenInfo() => Reader = new Graphics.HeadlessFrameReader(this);

    public int Width { get; set; } = 1080;

    public int Height { get; set; } = 1920;

    /// <summary>Asks the host to keep the display awake while the game runs.</summary>
    public bool KeepAwake { get; set; }

    /// <summary>Reads back the drawn frame for screen captures; the host supplies its own.</summary>
    public Graphics.IFrameReader Reader { get; set; }

    private int smoothMotionRequests;

    /// <summary>
    /// Whether something on screen asks to be drawn at the full frame rate even when nobody
    /// touches the game (a game the child watches run). Otherwise a host may draw motion that
    /// plays by itself at a calmer rate, which matters on machines that paint in software.
    /// </summary>
    public bool SmoothMotion => smoothMotionRequests > 0;

    public void RequestSmoothMotion() => smoothMotionRequests++;

    public void ReleaseSmoothMotion() => smoothMotionRequests = Math.Max(0, smoothMotionRequests - 1);
}
