using System.ComponentModel;
using System.Diagnostics;

namespace Mossling.Desktop.Hosting;

/// <summary>How a helper program's run ended.</summary>
public enum HelperEnd
{
    Succeeded,
    Failed,
    TimedOut,
    NotStarted,
}

/// <summary>A helper program's end, its exit code and what it said on its error stream (or why it did not start).</summary>
public readonly record struct HelperRun(HelperEnd End, int ExitCode, string Errors);

/// <summary>Runs the desktop's helper programs (systemctl, the icon cache tools) to their end.</summary>
public static class HelperProgram
{
    /// <summary>
    /// Runs <paramref name="program"/> with its arguments as a list, never through a shell, and waits
    /// at most <paramref name="limit"/>; one that overruns is killed.
    /// </summary>
    public static HelperRun Run(string program, IReadOnlyList<string> args, TimeSpan limit)
    {
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        try
        {
            using Process process = Process.Start(start) ?? throw new InvalidOperationException($"{Path.GetFileName(program)} did not start");
            Task<string> errors = process.StandardError.ReadToEndAsync();
            _ = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(limit))
            {
                process.Kill();
                return new HelperRun(HelperEnd.TimedOut, -1, "");
            }
            if (process.ExitCode != 0)
            {
                string said = errors.Wait(limit) ? errors.Result.Trim() : "";
                return new HelperRun(HelperEnd.Failed, process.ExitCode, said);
            }
            return new HelperRun(HelperEnd.Succeeded, 0, "");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            return new HelperRun(HelperEnd.NotStarted, -1, e.Message);
        }
    }
}
