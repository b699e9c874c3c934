using System.Diagnostics;
using System.Runtime.InteropServices;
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

    private void RunChild(string check, string asoundrc)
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
        // A sound server would take the device ahead of ALSA and ignore the config above.
        start.Environment["PULSE_SERVER"] = "unix:" + Path.Combine(home, "no-pulse");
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
