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
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only rebuildable files live there; the game runs without it.
            log($"The cache folder \"{folders.Cache}\" cannot be created: {e.Message}");
        }

        using var store = new SqlitePreferenceStore(folders.Data, log);
        var deviceClock = new DeviceClock();
        using var secureClock = new TamperResistantClock(
            Path.Combine(folders.Data, TamperResistantClock.StateFileName), deviceClock, boot: new LinuxBootClock(), copy: new PreferenceClockMark(store), log: log);
        // The mark rides with every saved change, so the store never holds progress newer than its mark.
        store.Accompany(PreferenceClockMark.Key, secureClock.TryFormatCurrentMark);
        // Disposed after the host (declared before it), so sound stops only once the window is gone.
        using var audio = new RaylibAudioBackend(log);
        var engine = new GameEngine(new EngineOptions
        {
            Prefs = store,
            DeviceClock = deviceClock,
            SecureClock = secureClock,
            AudioBackend = audio,
        });
        engine.Log.Sink = log;
        engine.Application.DataPath = folders.Data;
        engine.Application.CachePath = folders.Cache;
        engine.Application.Platform = new XdgOpenPlatformServices(engine.Log.Log, post: engine.Application.Post);
        engine.Application.Social = new Social.DesktopSocialNetwork(
            engine.Application.Platform, Mossling.Content.Settings.Links.Current.SocialPage, engine.Log.Log, engine.Application.Post);
        engine.Application.Pictures = new DesktopPictures(engine.Log.Log);
        using var events = new EventLogAnalytics(folders.State, log);
        engine.Application.Analytics = events;
        engine.Web.Pictures = new SkiaPictureDecoder();
        // The maker's services are settings; without them the game stays offline and never tries.
        var services = Tallowfen.Http.ServiceAddresses.For(engine);
        services.CatalogueBase = options.CatalogueUrl ?? "";
        services.RewardBase = options.RewardsUrl ?? "";
        services.PasswordRewardBase = options.RewardsUrl ?? "";
        log(options.CatalogueUrl is null && options.RewardsUrl is null
            ? "The maker's services are not set; staying offline"
            : $"The maker's services: catalogue {options.CatalogueUrl ?? "(none)"}, rewards {options.RewardsUrl ?? "(none)"}");
        engine.Application.DeveloperMode = options.Developer;
        if (options.Developer)
        {
            log("Started with --developer: the cheat window and the kit's test scene can be reached");
        }
        using DesktopNotifications notifications = DesktopNotifications.Open(folders, log);
        engine.Application.Notifications = notifications;

        GameContent.Install(engine);
        // Renders the synthesised sounds into the cache on background threads (a second start only
        // finds them), so start-up stays quick; the log file's writer is thread-safe. One thread until
        // the first game scene takes input, so a first start's renders leave start-up its cores.
        var sounds = Mossling.Content.Sounds.SoundLibrary.Prepare(engine.Application.CachePath, log, narrow: true);
        // A load is done once built: progress that crawls for show would only hold the hub back.
        engine.Scenes.SimulatedLoadSeconds = 0f;
        // The stories' voice; a story is rendered in the background once the shelf is first opened.
        engine.Application.Speech = new Mossling.Desktop.Audio.FliteSpeech();
        engine.Scenes.LoadScene(0);

        using DesktopHost? host = DesktopHost.Open(engine, log, options.QuitAfterSeconds, script, options.WindowSize, options.Fullscreen, out string? problem);
        if (host is null)
        {
            Console.Error.WriteLine($"Mossling could not open its window: {problem}.");
            return ExitFailure;
        }
        host.ShowIcon(GameIcon.EnsureFiles(folders.Cache, GameIcon.WindowSizes, log));
        host.StartedUp = () => logFile.FlushEveryLine = false;
        host.ReachedGame = sounds.Widen;
        host.CheckRepaints = options.CheckRepaints;
        host.RaiseRequested = instance.TakeRaiseRequest;
        host.AudioUnderruns = () => audio.Underruns;
        int exitCode = host.Run();
        // Changes the store could not write get one more try; losing them must not look like a clean quit.
        if (!store.Flush())
        {
            log($"Progress could not be saved before quitting ({store.SaveProblem}); the changes since the last save are lost.");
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
