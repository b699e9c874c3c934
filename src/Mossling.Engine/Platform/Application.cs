namespace Mossling.Engine.Platform;

/// <summary>Operating-system services the game asks for; the desktop and tests supply their own.</summary>
public interface IPlatformServices
{
    /// <summary>Opens a web address in the user's browser.</summary>
    void OpenUrl(string url);

    /// <summary>
    /// A page asked for is still on its way to the browser. Callers ask nothing more meanwhile:
    /// a child's second tap must not start a second browser.
    /// </summary>
    bool IsOpeningUrl { get; }
}

/// <summary>Records what was asked, for tests and headless runs.</summary>
public sealed class RecordingPlatformServices : IPlatformServices
{
    private readonly List<string> opened = new();

    public IReadOnlyList<string> OpenedUrls => opened;

    /// <summary>While true, each page asked for stays opening until <see cref="FinishOpening"/>, as a slow browser start does.</summary>
    public bool SlowBrowser { get; set; }

    public bool IsOpeningUrl { get; private set; }

    public void OpenUrl(string url)
    {
        opened.Add(url);
        IsOpeningUrl = SlowBrowser;
    }

    /// <summary>The browser has shown the page.</summary>
    public void FinishOpening() => IsOpeningUrl = false;
}

/// <summary>Application-level state: focus, pause, quitting, the data folder.</summary>
public sealed class ApplicationState
{
    private readonly Engine engine;

    internal ApplicationState(Engine engine) => this.engine = engine;

    public IPlatformServices Platform { get; set; } = new RecordingPlatformServices();

    /// <summary>The local event log the game's named events go to.</summary>
    public IAnalytics Analytics { get; set; } = new RecordingAnalytics();

    public ILocalNotificationService Notifications { get; set; } = new RecordingNotificationService();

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
}

/// <summary>Size of the drawing surface in pixels, as the host reports it.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 1080;

    public int Height { get; set; } = 1920;

    /// <summary>Asks the host to keep the display awake while the game runs.</summary>
    public bool KeepAwake { get; set; }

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
