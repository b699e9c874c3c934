using System.Diagnostics;
using Mossling.Content.Sounds.Synth;
using Mossling.Desktop.Hosting;
using Mossling.Engine.Audio;

namespace Mossling.Desktop.Audio;

/// <summary>
/// The stories' voice: the flite speech synthesiser (Debian package "flite") with its slt voice,
/// slowed a little for bedtime. Each sentence is one run of the program, its text passed as an
/// argument of its own (never through a shell), written to a temporary WAV and read back.
/// </summary>
public sealed class FliteSpeech : ISpeechSynthesizer
{
    public const string ProgramName = "flite";
    public const string VoiceName = "slt";

    /// <summary>Slower than flite's own pace: calm, and easy to follow for a small child.</summary>
    public const string Stretch = "1.2";

    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);

    private readonly string? program;

    /// <param name="program">The program to run; by default flite found on the PATH.</param>
    public FliteSpeech(string? program = null) => this.program = program is null ? ProgramSearch.FindOnPath(ProgramName) : File.Exists(program) ? program : null;

    public string Voice => $"flite {VoiceName} stretch {Stretch}";

    public string? Unavailable => program is null ? "the flite program is not installed (Debian package \"flite\")" : null;

    public float[]? Speak(string text, out int sampleRate, out string error)
    {
        sampleRate = 0;
        if (program is null)
        {
            error = Unavailable!;
            return null;
        }
        string wav = Path.Combine(Path.GetTempPath(), "mossling-speech-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N") + ".wav");
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        foreach (string argument in (string[])["-voice", VoiceName, "--setf", "duration_stretch=" + Stretch, "-t", text, "-o", wav])
        {
            start.ArgumentList.Add(argument);
        }
        try
        {
            using Process? process = Process.Start(start);
            if (process is null)
            {
                error = "flite did not start";
                return null;
            }
            // Read both pipes while it runs, so a chatty program never blocks on a full one.
            Task<string> output = process.StandardOutput.ReadToEndAsync();
            Task<string> problems = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(Limit))
            {
                process.Kill(entireProcessTree: true);
                error = $"flite took longer than {Limit.TotalSeconds:0} s";
                return null;
            }
            process.WaitForExit();
            _ = output.Result;
            if (process.ExitCode != 0 || !File.Exists(wav))
            {
                error = $"flite ended with code {process.ExitCode}: {problems.Result.Trim()}";
                return null;
            }
            float[] samples = WavFile.Read(wav, out int channels, out sampleRate);
            error = "";
            return channels == 1 ? samples : Mono(samples, channels);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidDataException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
        finally
        {
            try
            {
                File.Delete(wav);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A temporary file left in the temp folder harms nothing.
            }
        }
    }

    private static float[] Mono(float[] interleaved, int channels)
    {
        var mono = new float[interleaved.Length / channels];
        for (int i = 0; i < mono.Length; i++)
        {
            float sum = 0f;
            for (int c = 0; c < channels; c++)
            {
                sum += interleaved[i * channels + c];
            }
            mono[i] = sum / channels;
        }
        return mono;
    }
}
