using System.Diagnostics;
using System.Text;
using SkiaSharp;
using Xunit;

namespace Mossling.Desktop.Tests.Support;

/// <summary>What a run of the game printed and returned, and where its files are.</summary>
public sealed record GameRun(int ExitCode, bool TimedOut, string Stdout, string Stderr, string Folder, string DataDir, string LogPath)
{
    /// <summary>The game's log file (empty when it wrote none).</summary>
    public string Log => File.Exists(LogPath) ? File.ReadAllText(LogPath) : "";

    /// <summary>A path inside the run's folder, for screenshots and other outputs.</summary>
    public string PathOf(string relative) => Path.Combine(Folder, relative);

    public override string ToString() =>
        $"exit code {ExitCode}{(TimedOut ? " (timed out)" : "")}\n--- stdout\n{Stdout}\n--- stderr\n{Stderr}\n--- log\n{Log}";
}

/// <summary>A game process that is still running; disposing it kills the game if it has not ended.</summary>
public sealed class RunningGame : IDisposable
{
    private readonly Process process;
    private readonly Task<string> stdout;
    private readonly Task<string> stderr;

    internal RunningGame(Process process, string folder, string dataDir, string logPath)
    {
        this.process = process;
        Folder = folder;
        DataDir = dataDir;
        LogPath = logPath;
        stdout = process.StandardOutput.ReadToEndAsync();
        stderr = process.StandardError.ReadToEndAsync();
    }

    public string Folder { get; }

    public string DataDir { get; }

    public string LogPath { get; }

    public bool HasExited => process.HasExited;

    /// <summary>The game's process id (its window carries it, for finding the window from outside).</summary>
    public int ProcessId => process.Id;

    /// <summary>The log so far (empty before the game wrote one).</summary>
    public string Log
    {
        get
        {
            try
            {
                using var stream = new FileStream(LogPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                return new StreamReader(stream).ReadToEnd();
            }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
            {
                return "";
            }
        }
    }

    /// <summary>Waits for the condition, looking every 100 ms; false when the game ended or time ran out first.</summary>
    public bool WaitUntil(Func<bool> condition, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (process.HasExited || clock.Elapsed > timeout)
            {
                return condition();
            }
            Thread.Sleep(100);
        }
        return true;
    }

    /// <summary>Waits for the end (killing the game after <paramref name="timeout"/>) and says how it went.</summary>
    public GameRun Wait(TimeSpan timeout)
    {
        bool exited = process.WaitForExit(timeout);
        if (!exited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        return new GameRun(exited ? process.ExitCode : -1, !exited, stdout.Result, stderr.Result, Folder, DataDir, LogPath);
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        process.Dispose();
    }
}

/// <summary>The collection whose tests share one <see cref="GameProcess"/> (and so one virtual display).</summary>
[CollectionDefinition(Name)]
public sealed class GameProcessCollection : ICollectionFixture<GameProcess>
{
    public const string Name = "Game process";
}

/// <summary>
/// Runs the real built game (<c>mossling.dll</c>) as a child process, each run in a fresh temp
/// folder: its own HOME (with an ALSA null device, so sound opens without a card), data folder,
/// XDG cache (whose rendered sounds are shared by all runs) and state folders. Window runs use $DISPLAY, else a private Xvfb started on a free
/// display; tests that need a window skip with the reason when neither can be had.
/// </summary>
public sealed class GameProcess : IDisposable
{
    private const string AsoundRc = "pcm.!default { type null }\nctl.!default { type hw card 0 }\n";

    private readonly Lazy<(string? Display, string Problem)> display;
    private readonly List<string> folders = new();
    private readonly Lock gate = new();
    private Process? xvfb;

    private readonly Lazy<string> sharedSounds;

    public GameProcess()
    {
        display = new Lazy<(string?, string)>(FindDisplay);
        sharedSounds = new Lazy<string>(() => Directory.CreateDirectory(Path.Combine(NewFolder(), "sounds")).FullName);
    }

    /// <summary>faketime (apt-get install faketime), or null when it is not installed.</summary>
    public static string? FakeTimePath { get; } = FindOnPath("faketime");

    /// <summary>The game built beside this test assembly by the project reference.</summary>
    public static string GameDll { get; } = FindGameDll();

    /// <summary>Keeps run folders after the tests (set MOSSLING_KEEP_RUNS=1 to look at screenshots).</summary>
    public static bool KeepRuns => Environment.GetEnvironmentVariable("MOSSLING_KEEP_RUNS") == "1";

    /// <summary>The display window runs use; skips the calling test when there is none.</summary>
    public string RequireDisplay()
    {
        (string? name, string problem) = display.Value;
        Skip.If(name is null, problem);
        return name!;
    }

    /// <summary>
    /// Runs the game to its end (or kills it after <paramref name="timeout"/>). The script, when
    /// given, is written to <c>script.txt</c> in the run folder, which is also the working folder, so
    /// relative screenshot paths land there. A <c>--data-dir</c> in <paramref name="args"/> replaces the fresh one.
    /// </summary>
    public GameRun Run(string? script = null, TimeSpan? timeout = null, bool window = true, params string[] args) =>
        Run(script, timeout, window, fakeTime: null, args);

    /// <param name="fakeTime">When set, the game runs under faketime with this offset (for example "+1d"): its wall clock moves, its boot clock does not.</param>
    public GameRun Run(string? script, TimeSpan? timeout, bool window, string? fakeTime, params string[] args)
    {
        using RunningGame running = Start(script, window, fakeTime, args);
        return running.Wait(timeout ?? TimeSpan.FromSeconds(60));
    }

    /// <summary>Starts the game as <see cref="Run"/> does and returns while it runs.</summary>
    public RunningGame Start(string? script = null, bool window = true, params string[] args) => Start(script, window, null, args);

    public RunningGame Start(string? script, bool window, string? fakeTime, params string[] args) =>
        Start(script, window, fakeTime, environment: null, args);

    /// <param name="environment">Variables set (or, with a null value, removed) for the game last, over the run's own.</param>
    public RunningGame Start(string? script, bool window, string? fakeTime, IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        string? displayName = window ? RequireDisplay() : null;
        string folder = NewFolder();
        string home = Path.Combine(folder, "home");
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), AsoundRc);
        string data = Path.Combine(folder, "data");
        string state = Path.Combine(folder, "state");
        // Every run finds the sounds an earlier one rendered, as a returning player's game does, rather
        // than rendering half a gigabyte of lullabies and ambience again (the cache is safe to share).
        string cache = Path.Combine(folder, "cache", "mossling");
        Directory.CreateDirectory(cache);
        Directory.CreateSymbolicLink(Path.Combine(cache, "sounds"), sharedSounds.Value);

        var start = new ProcessStartInfo(fakeTime is null ? DotnetHost() : FakeTimePath ?? throw new InvalidOperationException("faketime is not installed"))
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = folder,
        };
        if (fakeTime is not null)
        {
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add(fakeTime);
            start.ArgumentList.Add(DotnetHost());
            start.Environment["FAKETIME_DONT_FAKE_MONOTONIC"] = "1";
        }
        start.ArgumentList.Add(GameDll);
        int dataDirAt = Array.FindIndex(args, a => a == "--data-dir");
        if (dataDirAt >= 0 && dataDirAt + 1 < args.Length)
        {
            data = args[dataDirAt + 1];
        }
        else if (!args.Any(a => a.StartsWith("--data-dir=", StringComparison.Ordinal)))
        {
            start.ArgumentList.Add("--data-dir");
            start.ArgumentList.Add(data);
        }
        if (script is not null)
        {
            string scriptPath = Path.Combine(folder, "script.txt");
            File.WriteAllText(scriptPath, script);
            start.ArgumentList.Add("--script");
            start.ArgumentList.Add(scriptPath);
        }
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        start.Environment["HOME"] = home;
        start.Environment["XDG_DATA_HOME"] = Path.Combine(folder, "xdg-data");
        start.Environment["XDG_CACHE_HOME"] = Path.Combine(folder, "cache");
        start.Environment["XDG_STATE_HOME"] = state;
        start.Environment.Remove("WAYLAND_DISPLAY");
        // Away from the desktop's own session and user manager: a test game must not leave
        // reminders or screen-saver holds on the machine it runs on.
        start.Environment.Remove("DBUS_SESSION_BUS_ADDRESS");
        start.Environment.Remove("XDG_RUNTIME_DIR");
        if (displayName is null)
        {
            start.Environment.Remove("DISPLAY");
        }
        else
        {
            start.Environment["DISPLAY"] = displayName;
        }
        foreach ((string name, string? value) in environment ?? new Dictionary<string, string?>())
        {
            start.Environment[name] = value;
        }

        Process process = Process.Start(start) ?? throw new InvalidOperationException("The game did not start.");
        return new RunningGame(process, folder, data, Path.Combine(state, "mossling", "mossling.log"));
    }

    /// <summary>A fresh folder that is removed with the fixture.</summary>
    public string NewFolder()
    {
        string folder = Path.Combine(Path.GetTempPath(), "mossling-run-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(folder);
        lock (gate)
        {
            folders.Add(folder);
        }
        return folder;
    }

    private static string FindGameDll()
    {
        string beside = Path.Combine(AppContext.BaseDirectory, "mossling.dll");
        // The project reference copies the game with its runtimeconfig and deps, so it runs from here.
        if (File.Exists(beside) && File.Exists(Path.Combine(AppContext.BaseDirectory, "mossling.runtimeconfig.json")))
        {
            return beside;
        }
        throw new FileNotFoundException($"The built game is not beside the tests: {beside} (is Mossling.Desktop referenced?)");
    }

    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

    private (string?, string) FindDisplay()
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } existing)
        {
            return (existing, "");
        }
        string? xvfbPath = FindOnPath("Xvfb");
        if (xvfbPath is null)
        {
            return (null, "No display: DISPLAY is not set and Xvfb is not installed (apt-get install xvfb).");
        }
        // -displayfd picks a free display itself and writes its number to stdout: no races with other runs.
        var start = new ProcessStartInfo(xvfbPath)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string arg in new[] { "-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp" })
        {
            start.ArgumentList.Add(arg);
        }
        try
        {
            xvfb = Process.Start(start)!;
            xvfb.ErrorDataReceived += (_, _) => { };
            xvfb.BeginErrorReadLine();
            Task<string?> line = xvfb.StandardOutput.ReadLineAsync();
            if (!line.Wait(TimeSpan.FromSeconds(15)) || !int.TryParse(line.Result, out int number))
            {
                StopXvfb();
                return (null, "No display: Xvfb started but did not report a display number.");
            }
            return (":" + number, "");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return (null, $"No display: Xvfb could not start ({e.Message}).");
        }
    }

    internal static string? FindOnPath(string name)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }

    private void StopXvfb()
    {
        if (xvfb is null)
        {
            return;
        }
        try
        {
            if (!xvfb.HasExited)
            {
                xvfb.Kill();
                xvfb.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        xvfb.Dispose();
        xvfb = null;
    }

    public void Dispose()
    {
        StopXvfb();
        if (KeepRuns)
        {
            return;
        }
        lock (gate)
        {
            foreach (string folder in folders)
            {
                try
                {
                    Directory.Delete(folder, recursive: true);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // Leftover temp folders are harmless.
                }
            }
            folders.Clear();
        }
    }
}

/// <summary>Looks at screenshots the game saved.</summary>
public static class Png
{
    public static SKBitmap Decode(string path) =>
        SKBitmap.Decode(path) ?? throw new InvalidDataException($"\"{path}\" is not a readable image.");

    /// <summary>Whether every pixel of the picture has the same colour (a blank or stuck screen).</summary>
    public static bool IsSingleColour(string path)
    {
        using SKBitmap bitmap = Decode(path);
        SKColor[] pixels = bitmap.Pixels;
        for (int i = 1; i < pixels.Length; i++)
        {
            if (pixels[i] != pixels[0])
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>How many distinct colours the picture has, up to <paramref name="limit"/>.</summary>
    public static int CountColours(string path, int limit = 1024)
    {
        using SKBitmap bitmap = Decode(path);
        var seen = new HashSet<SKColor>();
        foreach (SKColor pixel in bitmap.Pixels)
        {
            if (seen.Add(pixel) && seen.Count >= limit)
            {
                break;
            }
        }
        return seen.Count;
    }
}

/// <summary>Text checks for a child's output.</summary>
public static class Output
{
    /// <summary>True when the text looks like a .NET stack trace (lines starting "   at ").</summary>
    public static bool HasStackTrace(string text) =>
        text.Split('\n').Any(l => l.TrimStart().StartsWith("at ", StringComparison.Ordinal) && l.Contains('(', StringComparison.Ordinal))
        || text.Contains("Unhandled exception", StringComparison.OrdinalIgnoreCase);

    public static string Lines(params string[] lines)
    {
        var text = new StringBuilder();
        foreach (string line in lines)
        {
            text.Append(line).Append('\n');
        }
        return text.ToString();
    }
}
