using Mossling.Content;
using Mossling.Desktop.Audio;
using Mossling.Desktop.Automation;
using Mossling.Desktop.Hosting;
using Mossling.Desktop.Net;
using Mossling.Desktop.Notifications;
using Mossling.Engine;
using Mossling.Engine.Clocks;
using Mossling.Engine.Storage;

namespace Mossling.Desktop;

/// <summary>
/// Entry point. Exit codes: 0 a normal quit, 1 an unexpected failure (details in the log),
/// 2 a bad command line or script, 3 an unusable data folder, 4 a failed script step, 5 progress
/// that could not be saved by the time the game quit, 6 another game already runs on the data folder,
/// 7 a reminder that could not be shown (with --show-reminder), 8 a failed --install or --uninstall.
/// </summary>
public static class Program
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;
    public const int ExitDataFolder = 3;
    public const int ExitUnsaved = 5;
    public const int ExitAlreadyRunning = 6;

    private const string StartupProfile = "startup.jitprofile";

    public static int Main(string[] args)
    {
        CommandLineResult parsed = CommandLine.Parse(args);
        if (!parsed.IsValid)
        {
            Console.Error.WriteLine(CommandLine.UsageError(parsed.Error!));
            return ExitUsage;
        }
        HostOptions options = parsed.Options!;
        if (options.ShowHelp)
        {
            Console.Out.Write(CommandLine.HelpText);
            return ExitOk;
        }
        if (options.Install || options.Uninstall)
        {
            return InstallOnDesktop(options);
        }
        if (options.ReminderTitle is string reminder)
        {
            return ReminderMode.Show(reminder, options.ReminderText ?? "");
        }

        IReadOnlyList<ScriptStep>? script = null;
        if (options.ScriptPath is string scriptPath)
        {
            string? error = ScriptFile.Read(scriptPath, out script);
            if (error is not null)
            {
                Console.Error.WriteLine($"{CommandLine.ProgramName}: {error}");
                return ExitUsage;
            }
        }

        XdgFolders folders = XdgFolders.FromEnvironment(options.DataDir);
        using LogFile logFile = LogFile.Open(folders.LogFile, out string? logProblem);
        if (logProblem is not null)
        {
            Console.Error.WriteLine($"{CommandLine.ProgramName}: the log \"{folders.LogFile}\" cannot be written ({logProblem}); going on without it.");
        }
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
            logFile.Write($"Unhandled exception: {e.ExceptionObject}", urgent: true);

        try
        {
            return Run(options, script, folders, logFile);
        }
        catch (Exception e) when (e is PreferenceStoreException or DataFolderException)
        {
            return DataFolderUnusable(e.Message, logFile);
        }
        catch (Exception e)
        {
            logFile.Write($"Unexpected failure: {e}", urgent: true);
            Console.Error.WriteLine(logFile.IsOpen
                ? $"Mossling ran into an unexpected problem and had to stop. The details are in {logFile.Path}."
                : $"Mossling ran into an unexpected problem and had to stop: {e.GetType().Name}: {e.Message}");
            return ExitFailure;
        }
    }

    private static int Run(HostOptions options, IReadOnlyList<ScriptStep>? script, XdgFolders folders, LogFile logFile)
    {
        Action<string> log = line => logFile.Write(line, urgent: line.StartsWith("Exception", StringComparison.Ordinal));
        log($"Mossling starting: data {folders.Data}, cache {folders.Cache}, log {folders.LogFile}");
        // Before anything touches Raylib (the sound device too), so its lines reach the log, not stdout.
        RaylibLog.RouteTo(log);

        DataFolder.EnsureWritable(folders.Data);
        // Before the store opens: a second game on the folder would write its own record over ours.
        using InstanceLock? instance = InstanceLock.Take(folders.Data, log, out string? refusal);
        if (instance is null)
        {
            Console.Error.WriteLine(refusal);
            return ExitAlreadyRunning;
        }
        try
        {
            Directory.CreateDirectory(folders.Cache);
            // The methods this start compiles are noted in the cache; the next start compiles them
            // on a spare core ahead of need, so the hub does not wait for the compiler.
            System.Runtime.ProfileOptimization.SetProfileRoot(folders.Cache);
            System.Runtime.ProfileOptimization.StartProfile(StartupProfile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only rebuildable files live there; the game runs without it.
            log($"The cache folder \"{folders.Cache}\" cannot be created: {e.Message}");
        }

        // Asked first: under load, GLFW failed now and then to connect to a display the probe had
        // just left (and Raylib then crashes); the sound device's opening between them lets it settle.
        string? problem = DisplayProbe.Problem(out int screenHeight);
        if (problem is not null)
        {
            log($"Window: cannot open: {problem}");
        }
        // The font's lookup is a child process: started now, it runs while the sound device opens.
        Task<string?> fontFile = Task.Run(() => Rendering.UiFont.FindFontFile(log));
        // Disposed after the host (declared before it), so sound stops only once the window is gone.
        using var audio = new RaylibAudioBackend(log);
        // The store, the clocks and the game's content come up on another thread while this one
        // opens the window: neither waits for the other. Nothing there starts a child process,
        // which could break GLFW's connection to the display.
        Task<StartedGame> starting = Task.Run(() => StartedGame.Begin(options, folders, log, audio));
        DesktopHost.OpenedWindow? window = problem is null
            ? DesktopHost.OpenWindow(log, screenHeight, fontFile, options.WindowSize, options.Fullscreen, out problem)
            : null;
        StartedGame started;
        try
        {
            started = starting.GetAwaiter().GetResult();
        }
        catch
        {
            window?.Abandon();
            throw;
        }
        using StartedGame game = started;
        if (window is null)
        {
            Console.Error.WriteLine($"Mossling could not open its window: {problem}.");
            return ExitFailure;
        }
        GameEngine engine = game.Engine;
        // After the window is open: its first call to the service manager is a child process.
        using DesktopNotifications notifications = DesktopNotifications.Open(folders, log);
        engine.Application.Notifications = notifications;
        using DesktopHost host = DesktopHost.Create(engine, window, log, options.QuitAfterSeconds, script);
        host.ShowIcon(GameIcon.EnsureFiles(folders.Cache, GameIcon.WindowSizes, log));
        host.StartedUp = () => logFile.FlushEveryLine = false;
        host.ReachedGame = game.Sounds.Widen;
        host.CheckRepaints = options.CheckRepaints;
        host.RaiseRequested = instance.TakeRaiseRequest;
        host.AudioUnderruns = () => audio.Underruns;
        int exitCode = host.Run();
        // Changes the store could not write get one more try; losing them must not look like a clean quit.
        if (!game.Store.Flush())
        {
            log($"Progress could not be saved before quitting ({game.Store.SaveProblem}); the changes since the last save are lost.");
            exitCode = exitCode == ExitOk ? ExitUnsaved : exitCode;
        }
        log($"Mossling ended with exit code {exitCode}");
        return exitCode;
    }

    /// <summary>Adds the game to this user's desktop, or takes it away; the entry starts this very binary.</summary>
    private static int InstallOnDesktop(HostOptions options)
    {
        var install = new DesktopInstall(XdgFolders.DataHomeFromEnvironment(), Console.Out.WriteLine,
            line => Console.Error.WriteLine($"{CommandLine.ProgramName}: {line}"));
        if (options.Uninstall)
        {
            return install.Uninstall() ? ExitOk : DesktopInstall.ExitFailed;
        }
        List<string> command = [.. UserServiceTimers.CurrentGameCommand()];
        if (options.DataDir is not null)
        {
            command.AddRange(["--data-dir", XdgFolders.FromEnvironment(options.DataDir).Data]);
        }
        return install.Install(command) ? ExitOk : DesktopInstall.ExitFailed;
    }

    private static int DataFolderUnusable(string message, LogFile logFile)
    {
        logFile.Write($"Data folder unusable: {message}", urgent: true);
        Console.Error.WriteLine($"Mossling cannot start: {message}");
        Console.Error.WriteLine("Choose another folder with --data-dir DIR, or fix the folder's permissions.");
        return ExitDataFolder;
    }
}
