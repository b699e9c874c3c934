namespace Mossling.Engine.Audio;

/// <summary>
/// A sound asset: PCM samples in memory, or a WAV/OGG file. Clips are shared like other assets.
/// A file clip's length, rate and channels are known once a backend has loaded it
/// (<see cref="AudioSystem.Load"/>, or the first play). <see cref="Stream"/> asks the backend to
/// stream it (long music, seamless loops) rather than hold it whole. A layered clip holds no data of
/// its own: its layers play together, each looping on its own length, so layers of lengths with no
/// common measure make a whole that takes hours to come round again. A deferred clip stands for one
/// still being made off the game thread (a sound rendered on first use): a source told to play it
/// starts as soon as it is there, and the frame never waits for it.
/// </summary>
public sealed class AudioClip
{
    private readonly float[]? samples;
    private readonly AudioClip[] layers;
    private readonly Task<AudioClip>? making;

    private AudioClip(string name, float[]? samples, string? path, int sampleRate, int channels, bool stream, AudioClip[]? layers = null, Task<AudioClip>? making = null)
    {
        Name = name;
        this.samples = samples;
        this.layers = layers ?? [];
        this.making = making;
        FilePath = path;
        SampleRate = sampleRate;
        Channels = channels;
        Stream = stream;
        if (samples is not null)
        {
            Frames = samples.Length / channels;
            Length = (float)(Frames / (double)sampleRate);
            IsInfoKnown = true;
        }
    }

    public string Name { get; }

    /// <summary>The file for a file clip; null for one made from samples.</summary>
    public string? FilePath { get; }

    /// <summary>Interleaved samples (-1..1) of an in-memory clip; empty for a file clip.</summary>
    public ReadOnlySpan<float> Samples => samples;

    public bool HasSamples => samples is not null;

    /// <summary>The layers of a layered clip, the first one leading (its length, rate and position are the clip's); empty otherwise.</summary>
    public ReadOnlySpan<AudioClip> Layers => layers;

    public bool IsLayered => layers.Length > 0;

    public bool IsDeferred => making is not null;

    /// <summary>A deferred clip not made yet, or a layered clip with such a layer.</summary>
    public bool IsPending
    {
        get
        {
            if (making is not null)
            {
                return !making.IsCompleted;
            }
            foreach (AudioClip layer in layers)
            {
                if (layer.IsPending)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>What a deferred clip became once made; null while pending or when the making failed (see <see cref="MakingError"/>).</summary>
    public AudioClip? Made => making is { IsCompletedSuccessfully: true } ? making.Result : null;

    /// <summary>Why the making of a deferred clip failed; null otherwise.</summary>
    public string? MakingError => making is { IsFaulted: true } ? making.Exception!.GetBaseException().Message : making is { IsCanceled: true } ? "it was cancelled" : null;

    public int SampleRate { get; private set; }

    public int Channels { get; private set; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public long Frames { get; private set; }

    /// <summary>Seconds; 0 for a file clip no backend has read yet.</summary>
    public float Length { get; private set; }

    public bool Stream { get; }

    /// <summary>Whether length, rate and channels are known.</summary>
    public bool IsInfoKnown { get; private set; }

    /// <param name="interleaved">Samples in -1..1, channel by channel within each frame; kept, not copied.</param>
    public static AudioClip FromSamples(string name, float[] interleaved, int sampleRate, int channels, bool stream = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(interleaved);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        if (channels is < 1 or > 2)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has one or two channels.");
        }
        if (interleaved.Length % channels != 0)
        {
            throw new ArgumentException("The sample count is not a whole number of frames.", nameof(interleaved));
        }
        return new AudioClip(name, interleaved, null, sampleRate, channels, stream);
    }

    public static AudioClip FromFile(string name, string path, bool stream = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentException.ThrowIfNullOrEmpty(path);
        return new AudioClip(name, null, path, 0, 0, stream);
    }

    /// <param name="layers">Plain clips (two or more, not layered themselves) played together; kept, not copied.</param>
    public static AudioClip Layered(string name, AudioClip[] layers)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(layers);
        if (layers.Length < 2)
        {
            throw new ArgumentException("A layered clip has two layers or more.", nameof(layers));
        }
        foreach (AudioClip layer in layers)
        {
            ArgumentNullException.ThrowIfNull(layer, nameof(layers));
            if (layer.IsLayered)
            {
                throw new ArgumentException("A layer is a plain clip.", nameof(layers));
            }
        }
        var clip = new AudioClip(name, null, null, 0, 0, layers[0].Stream, layers);
        clip.TakeInfoOfLead();
        return clip;
    }

    /// <param name="making">Makes the real clip off the game thread (a plain or file clip, not deferred or layered).</param>
    public static AudioClip Deferred(string name, Task<AudioClip> making, bool stream = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(making);
        return new AudioClip(name, null, null, 0, 0, stream, making: making);
    }

    /// <summary>Records what a backend read from the file.</summary>
    internal void SetInfo(AudioClipInfo info)
    {
        if (IsInfoKnown || info.SampleRate <= 0)
        {
            return;
        }
        SampleRate = info.SampleRate;
        Channels = info.Channels;
        Frames = info.Frames;
        Length = (float)(info.Frames / (double)info.SampleRate);
        IsInfoKnown = true;
    }

    /// <summary>Whether playing this clip plays <paramref name="data"/>: it is the clip, what it was made into, or one of its layers.</summary>
    internal bool PlaysOn(AudioClip data)
    {
        if (data == this || (Made is AudioClip made && made.PlaysOn(data)))
        {
            return true;
        }
        foreach (AudioClip layer in layers)
        {
            if (layer.PlaysOn(data))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>A layered clip's length, rate and channels are its first layer's, once those are known.</summary>
    internal void TakeInfoOfLead()
    {
        if (layers.Length > 0 && layers[0].IsInfoKnown)
        {
            SetInfo(new AudioClipInfo(layers[0].Frames, layers[0].SampleRate, layers[0].Channels));
        }
    }

    public override string ToString() => Name;
}
