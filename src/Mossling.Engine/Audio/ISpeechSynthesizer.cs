namespace Mossling.Engine.Audio;

/// <summary>
/// A voice that reads text aloud into samples: the desktop drives a speech synthesiser installed
/// on the machine, tests and headless runs a stand-in. Speaking is slow (a process per sentence),
/// so it is only ever called from background threads; an implementation is safe to call from
/// several at once.
/// </summary>
public interface ISpeechSynthesizer
{
    /// <summary>The voice and its settings; a rendered narration is named by it, so a new voice renders again.</summary>
    string Voice { get; }

    /// <summary>Null when the voice can speak; otherwise why it cannot, in words for the log.</summary>
    string? Unavailable { get; }

    /// <summary>One sentence as mono samples in -1..1; null, with the reason, when it could not be spoken.</summary>
    float[]? Speak(string text, out int sampleRate, out string error);
}

/// <summary>
/// The stand-in voice. <see cref="None"/> has no voice at all, as a machine without a synthesiser;
/// <see cref="Hum"/> "reads" each word as a soft hum of a fixed length, so the timing of what is
/// built on speech can be checked without a synthesiser.
/// </summary>
public sealed class HeadlessSpeech : ISpeechSynthesizer
{
    public const int SampleRate = 16000;

    private readonly float secondsPerWord;

    private HeadlessSpeech(float secondsPerWord, string? unavailable)
    {
        this.secondsPerWord = secondsPerWord;
        Unavailable = unavailable;
    }

    public static HeadlessSpeech None { get; } = new(0f, "this host has no speech synthesiser");

    public string Voice => FormattableString.Invariant($"hum {secondsPerWord}");

    public string? Unavailable { get; }

    /// <summary>Speaks each word as <paramref name="secondsPerWord"/> of a soft 220 Hz hum.</summary>
    public static HeadlessSpeech Hum(float secondsPerWord = 0.35f) => new(secondsPerWord, null);

    public float[]? Speak(string text, out int sampleRate, out string error)
    {
        sampleRate = SampleRate;
        if (Unavailable is not null)
        {
            error = Unavailable;
            return null;
        }
        error = "";
        int words = text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Length;
        var samples = new float[(int)(Math.Max(1, words) * secondsPerWord * SampleRate)];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = 0.4f * MathF.Sin(2f * MathF.PI * 220f * i / SampleRate);
        }
        return samples;
    }
}
