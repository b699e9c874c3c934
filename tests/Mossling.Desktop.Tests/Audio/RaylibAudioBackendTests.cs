using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Xunit;

namespace Mossling.Desktop.Tests.Audio;

/// <summary>
/// The Raylib backend on a real audio device path. ALSA reads ~/.asoundrc when a process first opens
/// a device, so each case runs in a child process started with HOME at a folder holding the wanted
/// config: the null card (opens, plays into nothing) or a card that does not exist (no device).
/// The child is this test assembly run by <c>dotnet exec</c> with <see cref="StartupHook"/> as a
/// startup hook; it runs one case from <see cref="AudioDeviceChecks"/> and exits with its result.
/// </summary>
public sealed class RaylibAudioBackendTests : IDisposable
{
    private readonly string home = Path.Combine(Path.GetTempPath(), "mossling-audio-" + Guid.NewGuid().ToString("N"));

    public RaylibAudioBackendTests() => Directory.CreateDirectory(home);

    public void Dispose()
    {
        try
        {
            Directory.Delete(home, recursive: true);
        }
        catch (IOException)
        {
            // A child that was killed may still hold a file; the temp folder is harmless.
        }
    }

    [SkippableFact]
    public void OnTheNullCardClipsLoadPlayLoopAndEnd()
    {
        Skip.IfNot(NativeLibrary.TryLoad("libasound.so.2", out IntPtr lib), "ALSA (libasound2) is not installed");
        NativeLibrary.Free(lib);
        RunChild(AudioDeviceChecks.NullCard, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
    }

    [SkippableFact]
    public void WithoutADeviceTheGameRunsSilentlyAndKeepsState()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the missing card is made with an ALSA config");
        RunChild(AudioDeviceChecks.NoDevice, "pcm.!default { type hw card \"mosslingnocard\" }\nctl.!default { type hw card \"mosslingnocard\" }\n");
    }

    [SkippableFact]
    public void OnASoundServerTheStreamAsksForRoomToRideOutABusyMachine()
    {
        string? pulse = FindOnPath("pulseaudio");
        Skip.If(pulse is null, "PulseAudio (apt-get install pulseaudio) is not installed");
        string run = Path.Combine(home, "run");
        Directory.CreateDirectory(run);
        var server = new ProcessStartInfo(pulse!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in (string[])["-n", "--daemonize=no", "--exit-idle-time=-1", "--disallow-exit", "--use-pid-file=no", "--log-level=info",
            "-L", "module-null-sink", "-L", "module-native-protocol-unix auth-anonymous=1"])
        {
            server.ArgumentList.Add(arg);
        }
        server.Environment["HOME"] = home;
        server.Environment["XDG_RUNTIME_DIR"] = run;
        using Process daemon = Process.Start(server)!;
        // The server logs to its standard error; read as it comes, so it never blocks on a full pipe.
        var said = new System.Collections.Concurrent.ConcurrentQueue<string>();
        daemon.ErrorDataReceived += (_, e) => { if (e.Data is not null) said.Enqueue(e.Data); };
        daemon.BeginErrorReadLine();
        try
        {
            string socket = Path.Combine(run, "pulse", "native");
            var waited = Stopwatch.StartNew();
            while (!File.Exists(socket) && waited.Elapsed < TimeSpan.FromSeconds(20))
            {
                Thread.Sleep(50);
            }
            Skip.IfNot(File.Exists(socket), "PulseAudio did not start here: " + string.Join(" | ", said));
            RunChild(AudioDeviceChecks.SoundServer, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n", "unix:" + socket);
            // "Final latency 24.99 ms = ...": what the stream and the server settled on.
            Match? latency = said.Select(line => Regex.Match(line, @"Final latency ([0-9.]+) ms")).LastOrDefault(m => m.Success);
            Assert.True(latency is not null, "the server logged no stream: " + string.Join(" | ", said));
            double ms = double.Parse(latency!.Groups[1].Value, CultureInfo.InvariantCulture);
            Assert.True(ms >= 50, $"the stream asked for only {ms} ms of sound ahead, which a busy machine fails to keep filled");
        }
        finally
        {
            daemon.Kill();
            daemon.WaitForExit(5000);
        }
    }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, name)).FirstOrDefault(File.Exists);

    private void RunChild(string check, string asoundrc, string? soundServer = null)
    {
        File.WriteAllText(Path.Combine(home, ".asoundrc"), asoundrc);
        string assembly = typeof(AudioDeviceChecks).Assembly.Location;
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = home,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(assembly);
        start.Environment["HOME"] = home;
        start.Environment["DOTNET_STARTUP_HOOKS"] = assembly;
        start.Environment[StartupHook.CheckVariable] = check;
        // A sound server would take the device ahead of ALSA and ignore the config above, unless it is the one asked for.
        start.Environment["PULSE_SERVER"] = soundServer ?? "unix:" + Path.Combine(home, "no-pulse");
        start.Environment.Remove("PULSE_LATENCY_MSEC");
        start.Environment.Remove("JACK_DEFAULT_SERVER");

        using Process child = Process.Start(start)!;
        Task<string> stdout = child.StandardOutput.ReadToEndAsync();
        Task<string> stderr = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            child.Kill(entireProcessTree: true);
            Assert.Fail("the audio check did not finish");
        }
        string output = stdout.Result;
        Assert.True(child.ExitCode == 0, $"exit {child.ExitCode}\n{output}\n{stderr.Result}");
        Assert.Contains(AudioDeviceChecks.Passed + check, output, StringComparison.Ordinal);
    }
}
