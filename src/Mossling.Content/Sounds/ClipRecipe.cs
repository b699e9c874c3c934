using System.Security.Cryptography;
using System.Text;

namespace Mossling.Content.Sounds;

/// <summary>The synthesiser's constants that every recipe depends on.</summary>
public static class SynthInfo
{
    /// <summary>
    /// Raise this whenever the synthesiser or any sound's code changes how a clip sounds: it is part of
    /// every cache file's name, so old renders are then left behind and made again.
    /// </summary>
    public const int Version = 1;

    public const int SampleRate = 44100;
}

/// <summary>
/// How one scene clip is made: its resource path, exact shape (known before rendering, so a cached
/// file can be checked without decoding it), and a description of everything that shapes its sound
/// (note data, seeds, lengths) whose hash names the cache file.
/// </summary>
public sealed class ClipRecipe
{
    private readonly Func<float[]> render;
    private string? hash;

    /// <param name="description">Text that changes whenever the clip's sound would: note data, seeds, settings.</param>
    /// <param name="render">Interleaved samples, exactly <paramref name="frames"/> × <paramref name="channels"/> long.</param>
    public ClipRecipe(string path, int channels, int frames, bool stream, bool loops, string description, Func<float[]> render)
    {
        Path = path;
        Channels = channels;
        Frames = frames;
        Stream = stream;
        Loops = loops;
        Description = description;
        this.render = render;
    }

    public string Path { get; }

    public int Channels { get; }

    public int Frames { get; }

    public int SampleRate => SynthInfo.SampleRate;

    /// <summary>Long clips are streamed from their file rather than held in memory.</summary>
    public bool Stream { get; }

    /// <summary>Made to repeat seamlessly.</summary>
    public bool Loops { get; }

    public string Description { get; }

    public float Seconds => Frames / (float)SampleRate;

    /// <summary>Sixteen hex digits of SHA-256 over the synth version, the shape and the description.</summary>
    public string Hash => hash ??= ComputeHash();

    /// <summary>The cache file's name: the path with / as -, then the hash.</summary>
    public string FileName => Path.Replace('/', '-') + "-" + Hash + ".wav";

    public float[] Render()
    {
        float[] samples = render();
        if (samples.Length != Frames * Channels)
        {
            throw new InvalidOperationException($"The recipe of \"{Path}\" made {samples.Length} samples, not {Frames * Channels}.");
        }
        return samples;
    }

    public override string ToString() => Path;

    private string ComputeHash()
    {
        string text = $"{SynthInfo.Version}|{Path}|{Channels}|{Frames}|{SampleRate}|{Description}";
        byte[] digest = SHA256.HashData(Encoding.UTF8.GetBytes(text));
        return Convert.ToHexStringLower(digest, 0, 8);
    }
}
