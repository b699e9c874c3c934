using System.Diagnostics;
using System.Runtime.InteropServices;
using Mossling.Desktop.Automation;
using Mossling.Desktop.Input;
using Mossling.Desktop.Rendering;
using System.Numerics;
using Mossling.Engine;
using Mossling.Engine.Input;
using Raylib_cs;

namespace Mossling.Desktop.Hosting;

/// <summary>
/// The game's window and frame loop. Each frame: read the window state and tell the engine about
/// focus and minimising, feed input (mouse, keys, script), update the engine with the real frame
/// time, draw (not while minimised, nor when the picture has not changed), end the frame, then
/// sleep until the next one is due.
/// </summary>
public sealed unsafe class DesktopHost : IScreenshotTaker, IDisposable
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const string Title = "Mossling";

    private static readonly long ReportEvery = 60 * Stopwatch.Frequency;
    private static readonly long FirstReportAfter = 10 * Stopwatch.Frequency;
    private static readonly long RefreshEvery = Stopwatch.Frequency / 2;

    // Motion that plays by itself is drawn at most this often; under a hand it follows every frame.
    private static readonly long CalmFrameEvery = Stopwatch.Frequency / 30;
    private static readonly long HandRestsAfter = Stopwatch.Frequency / 2;

    private readonly GameEngine engine;
    private readonly Action<string> log;
    private readonly double? quitAfterSeconds;
    private readonly ScriptRunner? script;
    private readonly UiFont font;
    private readonly SceneRenderer renderer;
    private readonly FrameReadback readback;
    private readonly FramePacer pacer = new();
    private readonly ScreenSaverInhibitor screenSaver;
    private readonly DesktopInput input;
    private readonly List<PosixSignalRegistration> signals = new();
    private volatile bool stopSignalled;
    private string? screenshotPath;
    private StageLayout layout;
    private bool closed;
    private bool focused;
    private bool paused;
    private bool startedUp;
    private bool reachedGame;
    private long nextReport;
    private long reportStart;
    private long allocatedAtReport;
    private int updatesSinceReport;
    private int drawnSinceReport;
    private int underrunsAtReport;
    private long paintTicks;
    private long presentTicks;
    private long longestFrameTicks;
    private double repaintedShare;
    private ulong drawnLook;
    private WindowMode lastMode;
    private long lastDrawn;
    private long lastTouched;
    private Vector2 lastPointer;

    private DesktopHost(GameEngine engine, Action<string> log, double? quitAfterSeconds, IReadOnlyList<ScriptStep>? steps, UiFont.PreparedFont? preparedFont)
    {
        this.engine = engine;
        this.log = log;
        this.quitAfterSeconds = quitAfterSeconds;
        script = steps is null ? null : new ScriptRunner(steps, this, log);
        font = UiFont.Load(preparedFont, log);
        string cachePath = engine.Application.CachePath;
        renderer = new SceneRenderer(new SpriteTextures(log, string.IsNullOrEmpty(cachePath) ? null : new ArtCache(Path.Combine(cachePath, "art"), log)), font);
        readback = new FrameReadback(engine, renderer);
        engine.Screen.Reader = readback;
        screenSaver = new ScreenSaverInhibitor(log);
        input = new DesktopInput(log);
        foreach (PosixSignal signal in (PosixSignal[])[PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP])
        {
            signals.Add(PosixSignalRegistration.Create(signal, OnStopSignal));
        }
    }

    public bool? ScreenshotResult { get; private set; }

    /// <summary>Called once the first frame is on screen: start-up is over.</summary>
    public Action? StartedUp { get; set; }

    /// <summary>The sound's underruns so far (read at each report); none without it.</summary>
    public Func<int>? AudioUnderruns { get; set; }

    /// <summary>Called once the first scene after the splash and the loading screen is on screen and takes input.</summary>
    public Action? ReachedGame { get; set; }

    /// <summary>Asked every frame; true when another start wants this window in front.</summary>
    public Func<bool>? RaiseRequested { get; set; }

    /// <summary>Opens the window; null (with the reason logged) when there is no display to open it on.</summary>
    /// <param name="size">The window's inner size; null for the default portrait window, shrunk to fit a short screen.</param>
    /// <param name="fullscreen">Cover the whole screen at once, as F11 does.</param>
    /// <param name="screenHeight">The display's height in pixels, from <see cref="DisplayProbe"/>, which found it answering.</param>
    /// <param name="fontFile">The font's file being looked up (<see cref="UiFont.FindFontFile"/>); waited for before the window opens.</param>
    public static OpenedWindow? OpenWindow(Action<string> log, int screenHeight, Task<string?> fontFile, WindowSize? size, bool fullscreen, out string? problem)
    {
        // A child process started while GLFW connects to the display made that connection fail now
        // and then: the font's lookup ends before the window opens. Its glyphs are made while it opens.
        string? file = fontFile.GetAwaiter().GetResult();
        problem = null;
        // The glyphs are made for the tallest the stage can be drawn here: the screen, covered, or a
        // window asked to be taller still.
        int glyphSize = UiFont.SizeFor(Math.Max(screenHeight, size?.Height ?? 0));
        Task<UiFont.PreparedFont?> font = Task.Run(() => UiFont.Prepare(file, glyphSize, log));
        // Keep running while minimised: sound and timers go on all night. No MSAA: the art is
        // already smoothed when rasterised, and multisampling doubles the cost on software GL.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(size?.Width ?? DefaultWidth, size?.Height ?? DefaultHeight, Title);
        if (!Raylib.IsWindowReady())
        {
            font.Result?.Free();
            problem = "the window system refused to open a window";
            log($"Window: could not open: {problem}");
            return null;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(DefaultWidth / 3, DefaultHeight / 3);
        if (size is WindowSize asked)
        {
            log($"Window: {asked} as asked ({Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} given)");
        }
        else
        {
            FitToMonitor(log);
        }
        if (fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
            log($"Window: covering the screen, {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}");
        }
        return new OpenedWindow(font);
    }

    /// <summary>The frame loop in a window <see cref="OpenWindow"/> opened; the host owns the window from here on.</summary>
    public static DesktopHost Create(GameEngine engine, OpenedWindow window, Action<string> log, double? quitAfterSeconds, IReadOnlyList<ScriptStep>? script) =>
        new(engine, log, quitAfterSeconds, script, window.TakeFont());

    /// <summary>An open window with its font on the way, not yet handed to a host.</summary>
    public sealed class OpenedWindow(Task<UiFont.PreparedFont?> font)
    {
        private bool handedOver;

        internal UiFont.PreparedFont? TakeFont()
        {
            handedOver = true;
            return font.Result;
        }

        /// <summary>Closes the window when the game could not start in it after all.</summary>
        public void Abandon()
        {
            if (handedOver)
            {
                return;
            }
            handedOver = true;
            font.Result?.Free();
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Gives the window the game's icon (PNG files, one per size), so the taskbar and the window
    /// switcher show the same panda as the menu entry and the reminders. Without them it keeps none.
    /// </summary>
    public void ShowIcon(IReadOnlyList<string>? files)
    {
        if (files is null || files.Count == 0)
        {
            return;
        }
        var images = new Image[files.Count];
        int loaded = 0;
        foreach (string file in files)
        {
            Image image = Raylib.LoadImage(file);
            if (image.Width == 0)
            {
                log($"Window: the icon \"{file}\" cannot be read; the window shows the sizes that could");
                continue;
            }
            // The window system takes 8-bit RGBA only.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            images[loaded++] = image;
        }
        fixed (Image* first = images)
        {
            if (loaded > 0)
            {
                Raylib.SetWindowIcons(first, loaded);
            }
        }
        for (int i = 0; i < loaded; i++)
        {
            Raylib.UnloadImage(images[i]);
        }
    }

    /// <summary>On a short screen the default window would not fit; shrink it to keep the stage whole.</summary>
    private static void FitToMonitor(Action<string> log)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int monitorHeight = Raylib.GetMonitorHeight(monitor);
        if (monitorHeight > 0 && DefaultHeight > monitorHeight * 0.9)
        {
            int height = (int)(monitorHeight * 0.85);
            int width = height * 9 / 16;
            Raylib.SetWindowSize(width, height);
            log($"Window: {width}x{height} to fit a screen {monitorHeight} px tall");
        }
    }

    private void OnStopSignal(PosixSignalContext context)
    {
        // Quit through the loop, so the game saves as it does when the window is closed.
        context.Cancel = true;
        stopSignalled = true;
    }

    /// <summary>Runs frames until the game ends; returns the process exit code.</summary>
    public int Run()
    {
        long start = Stopwatch.GetTimestamp();
        long last = start;
        focused = engine.Application.IsFocused;
        paused = engine.Application.IsPaused;
        StartReport(start);
        nextReport = start + FirstReportAfter;
        int exitCode = 0;

        while (true)
        {
            long frameStart = Stopwatch.GetTimestamp();
            WindowMode mode = FollowWindowState();
            long now = Stopwatch.GetTimestamp();
            double running = (now - start) / (double)Stopwatch.Frequency;
            if (Stopping(running, ref exitCode))
            {
                break;
            }

            if (RaiseRequested?.Invoke() == true)
            {
                Raise(mode);
            }
            bool minimised = mode == WindowMode.Minimised;
            if (!minimised && DesktopInput.FeedKeys(engine.Input))
            {
                Raylib.ToggleBorderlessWindowed();
            }
            layout = StageLayout.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (!layout.IsEmpty)
            {
                engine.Screen.Width = layout.Width;
                engine.Screen.Height = layout.Height;
            }
            input.FeedPointer(engine.Input, layout, fromMouse: !minimised && (script is null || !script.OwnsPointer));
            script?.BeforeUpdate(engine, running);

            now = Stopwatch.GetTimestamp();
            double frameSeconds = pacer.TakeFrameSeconds((now - last) / (double)Stopwatch.Frequency);
            last = now;
            engine.Update(EngineTime.ToTicks(frameSeconds));
            screenSaver.Update(engine.Screen.KeepAwake);
            if (FramePacer.Draws(mode))
            {
                Draw(now, mode);
            }
            else
            {
                // EndDrawing polls events; without it the window must be polled here.
                Raylib.PollInputEvents();
            }
            engine.EndFrame();
            lastMode = mode;
            longestFrameTicks = Math.Max(longestFrameTicks, Stopwatch.GetTimestamp() - frameStart);

            updatesSinceReport++;
            if (now >= nextReport)
            {
                Report(now, mode);
            }
            pacer.WaitForNextFrame(mode);
        }

        // The frames since the last report, so a short run or the last minute is accounted for too.
        Report(Stopwatch.GetTimestamp(), lastMode);
        log($"Art this run: {renderer.Textures.Rasterised} rasterised, {renderer.Textures.ReadFromCache} read from the cache");
        engine.NotifyQuit();
        Close();
        return exitCode;
    }

    /// <summary>Tells the engine when the window is minimised, restored, focused or left; returns the pacing mode.</summary>
    private WindowMode FollowWindowState()
    {
        bool minimised = Raylib.IsWindowMinimized();
        bool hasFocus = !minimised && Raylib.IsWindowFocused();
        // As on a phone, the focus goes before the pause and comes back after it: the pause's
        // reminders read what the focus loss stored (the bank's seconds to full).
        if (!hasFocus && focused)
        {
            FollowFocus(false);
        }
        if (minimised != paused)
        {
            paused = minimised;
            log(paused ? "Window minimised" : "Window restored");
            engine.NotifyPause(paused);
        }
        if (hasFocus != focused)
        {
            FollowFocus(hasFocus);
        }
        return minimised ? WindowMode.Minimised : focused ? WindowMode.Focused : WindowMode.Unfocused;
    }

    private void FollowFocus(bool hasFocus)
    {
        focused = hasFocus;
        log(focused ? "Window focused" : "Window lost the focus");
        engine.NotifyFocus(focused);
    }

    /// <summary>Brings the window back and to the front; the window state is followed on the next frame.</summary>
    private void Raise(WindowMode mode)
    {
        log("Another start on this data folder asked for the window; bringing it to the front");
        if (mode == WindowMode.Minimised)
        {
            Raylib.RestoreWindow();
        }
        Raylib.SetWindowFocused();
    }

    /// <summary>
    /// Draws the frame when it looks different from the last one drawn, when a screenshot is
    /// wanted, when the window comes back or gains or loses the focus, or when the picture is due
    /// a refresh (a window uncovered by another needs one). Otherwise only the window's events are
    /// polled: a still scene costs almost nothing.
    /// </summary>
    private void Draw(long now, WindowMode mode)
    {
        ulong look = renderer.Prepare(engine, layout);
        InputState input = engine.Input;
        if (input.PointerHeld || input.PointerEvents.Length > 0 || input.KeysDown.Length > 0 || input.PointerPosition != lastPointer)
        {
            lastTouched = now;
            lastPointer = input.PointerPosition;
        }
        bool calm = !engine.Screen.SmoothMotion && now - lastTouched >= HandRestsAfter && now - lastDrawn < CalmFrameEvery;
        // A capture reads the frame once it is drawn, so a frame one waits for is always drawn.
        bool captured = readback.TakeWanted();
        bool due = !startedUp || captured || (look != drawnLook && !calm) || mode != lastMode || screenshotPath is not null || now - lastDrawn >= RefreshEvery;
        if (!due)
        {
            Raylib.PollInputEvents();
            return;
        }
        drawnLook = look;
        lastDrawn = now;
        Raylib.BeginDrawing();
        long paintStart = Stopwatch.GetTimestamp();
        renderer.Draw();
        TakeScreenshotIfAsked();
        long presentStart = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        paintTicks += presentStart - paintStart;
        repaintedShare += renderer.RepaintedLastFrame / Math.Max(1.0, (double)Raylib.GetScreenWidth() * Raylib.GetScreenHeight());
        presentTicks += Stopwatch.GetTimestamp() - presentStart;
        drawnSinceReport++;
        if (!reachedGame)
        {
            NoteFirstGameScene();
        }
        if (!startedUp)
        {
            // Start-up lines are worth keeping; after that Raylib only reports problems
            // (it would otherwise log every texture made and released all night).
            startedUp = true;
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            StartedUp?.Invoke();
        }
    }

    /// <summary>
    /// Logs once when the first scene after the splash and the loading screen is on screen and takes
    /// input: the start-up time (from the process's start, so the runtime's own start counts) and how
    /// much art came from the cache.
    /// </summary>
    private void NoteFirstGameScene()
    {
        string? scene = engine.Scenes.ActiveScene?.Name;
        if (scene is null or Mossling.Game.SceneNames.Splash or Mossling.Game.SceneNames.Loading)
        {
            return;
        }
        reachedGame = true;
        double seconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        SpriteTextures textures = renderer.Textures;
        log(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Start-up: \"{scene}\" takes input {seconds:0.00} s after the start; art so far: {textures.Rasterised} rasterised, {textures.ReadFromCache} read from the cache, {textures.PendingCount} on the way; " +
            $"{System.Runtime.JitInfo.GetCompiledMethodCount()} methods compiled in {System.Runtime.JitInfo.GetCompilationTime().TotalSeconds:0.00} s of JIT; " +
            $"{GC.GetTotalMemory(false) >> 20} MB managed, {Environment.WorkingSet >> 20} MB resident"));
        ReachedGame?.Invoke();
    }

    /// <summary>Compare each partly repainted frame with a whole repaint (slow; for tests).</summary>
    public bool CheckRepaints
    {
        get => renderer.CheckRepaints;
        set => renderer.CheckRepaints = value;
    }

    /// <summary>Logs the frame rate and what the loop thread allocated since the last report (0 in steady state).</summary>
    private void Report(long now, WindowMode mode)
    {
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedAtReport;
        double seconds = (now - reportStart) / (double)Stopwatch.Frequency;
        double perDrawn = drawnSinceReport == 0 ? 0 : 1000.0 / Stopwatch.Frequency / drawnSinceReport;
        int underruns = AudioUnderruns?.Invoke() ?? 0;
        if (renderer.RepaintChecks > 0)
        {
            log($"Repaint check: {renderer.RepaintChecks} partly repainted frames compared with whole ones, at most {renderer.WorstRepaintMismatch} pixels differed");
            renderer.RepaintChecks = 0;
            renderer.WorstRepaintMismatch = 0;
        }
        log($"Loop: {updatesSinceReport} updates, {drawnSinceReport} drawn in {seconds:0.0} s ({mode}), " +
            $"{paintTicks * perDrawn:0.0} ms painting {100 * repaintedShare / Math.Max(1, drawnSinceReport):0}% of the window and {presentTicks * perDrawn:0.0} ms presenting each; " +
            $"the longest frame {longestFrameTicks * 1000.0 / Stopwatch.Frequency:0.0} ms; {allocated} bytes allocated on the loop thread; {renderer.Textures.TextureCount} textures; " +
            $"{underruns - underrunsAtReport} audio underruns");
        underrunsAtReport = underruns;
        StartReport(now);
    }

    private void StartReport(long now)
    {
        updatesSinceReport = 0;
        drawnSinceReport = 0;
        paintTicks = 0;
        repaintedShare = 0;
        presentTicks = 0;
        longestFrameTicks = 0;
        reportStart = now;
        nextReport = now + ReportEvery;
        // Taken after the report's own line, so the next report counts only the frames.
        allocatedAtReport = GC.GetAllocatedBytesForCurrentThread();
    }

    private bool Stopping(double running, ref int exitCode)
    {
        if (Raylib.WindowShouldClose())
        {
            log("Window closed");
            return true;
        }
        if (engine.Application.QuitRequested)
        {
            log("Quitting at the game's request");
            return true;
        }
        if (stopSignalled)
        {
            log("Quitting on a stop signal");
            return true;
        }
        if (quitAfterSeconds is double limit && running >= limit)
        {
            log($"Quitting after {limit} s as asked");
            return true;
        }
        if (script?.Outcome is ScriptOutcome outcome)
        {
            exitCode = outcome.ExitCode;
            if (exitCode != 0)
            {
                Console.Error.WriteLine($"mossling: {outcome.Message}");
            }
            return true;
        }
        return false;
    }

    // --- Screenshots --------------------------------------------------------------

    public System.Numerics.Vector2 StageToWindow(System.Numerics.Vector2 stagePoint) => layout.StageToWindow(stagePoint);

    public void RequestScreenshot(string path)
    {
        screenshotPath = path;
        ScreenshotResult = null;
    }

    /// <summary>Saves the stage as drawn this frame (before the buffers swap), without the bars.</summary>
    private void TakeScreenshotIfAsked()
    {
        if (screenshotPath is not string path)
        {
            return;
        }
        screenshotPath = null;
        try
        {
            string full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            Image image = Raylib.LoadImageFromScreen();
            if (!layout.IsEmpty && (layout.Width != image.Width || layout.Height != image.Height))
            {
                Raylib.ImageCrop(&image, new Rectangle(layout.X, layout.Y, layout.Width, layout.Height));
            }
            bool saved = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            log(saved ? $"Screenshot saved to {full}" : $"Screenshot could not be saved to {full}");
            ScreenshotResult = saved;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log($"Screenshot could not be saved to {path}: {e.Message}");
            ScreenshotResult = false;
        }
    }

    private void Close()
    {
        if (closed)
        {
            return;
        }
        closed = true;
        renderer.Textures.Dispose();
        renderer.Dispose();
        font.Dispose();
        input.Dispose();
        Raylib.CloseWindow();
    }

    public void Dispose()
    {
        foreach (PosixSignalRegistration registration in signals)
        {
            registration.Dispose();
        }
        signals.Clear();
        Close();
        screenSaver.Dispose();
    }
}
