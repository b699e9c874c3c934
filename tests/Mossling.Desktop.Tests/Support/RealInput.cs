using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Xunit;

namespace Mossling.Desktop.Tests.Support;

/// <summary>
/// Drives the real game's window from outside with xdotool (XTest): real pointer moves, clicks
/// and key taps, as the X server delivers them to any program. Skips the calling test when
/// xdotool is not installed.
/// </summary>
public sealed class RealInput
{
    private readonly string display;
    private readonly string xdotool;

    private RealInput(string display, string xdotool)
    {
        this.display = display;
        this.xdotool = xdotool;
    }

    public static RealInput Require(string display)
    {
        string? path = GameProcess.FindOnPath("xdotool");
        Skip.If(path is null, "xdotool is not installed (apt-get install xdotool), so real clicks cannot be sent.");
        return new RealInput(display, path!);
    }

    /// <summary>Runs xdotool with the arguments and returns what it printed; throws when it fails.</summary>
    public string Run(params string[] args)
    {
        var start = new ProcessStartInfo(xdotool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = display;
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        using Process process = Process.Start(start)!;
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        string stdout = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(10_000))
        {
            process.Kill();
            throw new TimeoutException($"xdotool {string.Join(' ', args)} did not finish");
        }
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed ({process.ExitCode}): {stdout}{stderr.Result}");
        }
        return stdout;
    }

    /// <summary>The X window the game opened, once it is on screen, given the keyboard focus.</summary>
    public string FocusWindowOf(RunningGame game)
    {
        // Start-up takes a few seconds before the window exists, and a moment more until it is
        // mapped; the focus can only go to a window on screen.
        for (int attempt = 0; attempt < 120; attempt++)
        {
            try
            {
                string found = Run("search", "--onlyvisible", "--pid", WindowProcess(game.ProcessId)).Split('\n')[0].Trim();
                Run("windowfocus", found);
                return found;
            }
            catch (InvalidOperationException)
            {
                Thread.Sleep(250);
            }
        }
        throw new TimeoutException("the game's window was not found on screen by its process id");
    }

    /// <summary>The process that owns the window: the game itself, or the child that faketime starts it in.</summary>
    private static string WindowProcess(int pid)
    {
        string children = Path.Combine("/proc", pid.ToString(CultureInfo.InvariantCulture), "task", pid.ToString(CultureInfo.InvariantCulture), "children");
        string child = File.Exists(children) ? File.ReadAllText(children).Trim() : "";
        return child.Length > 0 && !child.Contains(' ', StringComparison.Ordinal) ? child : pid.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Waits until the log holds the <paramref name="nth"/> line the script's <c>locate NAME</c> wrote, and returns its window pixel.</summary>
    public static (int X, int Y) WaitForLocation(RunningGame game, string name, int nth = 1, double seconds = 60)
    {
        var pattern = new Regex($@"\b{Regex.Escape(name)} is at (\d+),(\d+) in the window");
        Match? found = null;
        game.WaitUntil(() =>
        {
            MatchCollection matches = pattern.Matches(game.Log);
            found = matches.Count >= nth ? matches[nth - 1] : null;
            return found is not null;
        }, TimeSpan.FromSeconds(seconds));
        if (found is null)
        {
            throw new TimeoutException($"the game did not locate {name} (time {nth}) within {seconds} s:\n{game.Log}");
        }
        return (int.Parse(found.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(found.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    /// <summary>Asks the game to quit as a desktop session would (SIGTERM), so it ends and saves normally.</summary>
    public static void Stop(RunningGame game)
    {
        if (!game.HasExited)
        {
            using Process kill = Process.Start("kill", ["-TERM", game.ProcessId.ToString(CultureInfo.InvariantCulture)]);
            kill.WaitForExit();
        }
    }

    /// <summary>Runs the game with the script while <paramref name="act"/> drives its window, then asks it to quit.</summary>
    public static GameRun Drive(GameProcess game, IEnumerable<string> script, Action<RealInput, string, RunningGame> act, params string[] args) =>
        Drive(game, null, script, act, args);

    /// <param name="fakeTime">When set, the game runs under faketime with this setting (an offset, or "@" and a start time).</param>
    public static GameRun Drive(GameProcess game, string? fakeTime, IEnumerable<string> script, Action<RealInput, string, RunningGame> act, params string[] args)
    {
        RealInput input = Require(game.RequireDisplay());
        using RunningGame running = game.Start(Output.Lines([.. script, "quit"]), true, fakeTime, args);
        try
        {
            act(input, input.FocusWindowOf(running), running);
        }
        finally
        {
            Stop(running);
        }
        GameRun run = running.Wait(TimeSpan.FromSeconds(60));
        Assert.False(run.TimedOut, run.ToString());
        return run;
    }
}
