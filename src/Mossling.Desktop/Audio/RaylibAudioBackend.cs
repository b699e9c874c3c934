using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Mossling.Engine.Audio;
using Raylib_cs;

namespace Mossling.Desktop.Audio;

/// <summary>
/// Sound through Raylib's audio device. Short clips are decoded whole into a Sound, and each voice
/// plays an alias of it, so one-shots overlap; clips marked to stream play as Music, fed every frame,
/// which loops without a gap (in-memory ones as a WAV image kept in native memory). When the device
/// does not open (no sound card) the game runs silently: every call then goes to a headless backend
/// that keeps the same state, so positions, loops and ends still behave.
/// </summary>
public sealed unsafe partial class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>Stream sub-buffer in frames: ~0.19 s at 44.1 kHz, so slow night-time frames do not starve music.</summary>
    public const int DefaultStreamBufferFrames = 8192;

    /// <summary>
    /// The buffer the device's stream asks of a PulseAudio (or PipeWire) sound server. Left to
    /// itself it asks for about 25 ms, which a busy machine fails to refill in time, and the server
    /// then plays gaps of silence; a lullaby needs no such haste, and a tap's sound this late is not felt.
    /// </summary>
    public const int SoundServerLatencyMilliseconds = 60;

    private const string SoundServerLatencyVariable = "PULSE_LATENCY_MSEC";

    private readonly HeadlessAudioBackend? silent;
    private readonly Dictionary<int, RaylibClip> clips = new();
    private readonly Dictionary<int, RaylibVoice> voices = new();
    private readonly List<RaylibVoice> voiceList = new();
    private readonly int streamBufferFrames;
    private readonly Action<string> log;
    private int nextClip = 1;
    private int nextVoice = 1;
    private bool disposed;
    private long lastUpdate;
    private long nextStallLine;

    private static readonly long StallLineEvery = 10 * Stopwatch.Frequency;

    public RaylibAudioBackend(Action<string> log, int streamBufferFrames = DefaultStreamBufferFrames)
    {
        ArgumentNullException.ThrowIfNull(log);
        this.streamBufferFrames = streamBufferFrames;
        this.log = log;
        AskSoundServerForRoom();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log("Audio device unavailable; the game runs silently");
            silent = new HeadlessAudioBackend(available: false);
            return;
        }
        Raylib.SetAudioStreamBufferSizeDefault(streamBufferFrames);
    }

    public bool IsAvailable => silent is null && !disposed;

    /// <summary>
    /// The sound server's client library reads its latency from the process environment when the
    /// device connects; a value the user set wins. The runtime's environment is a copy, so the
    /// process's own is written.
    /// </summary>
    private static void AskSoundServerForRoom()
    {
        if ((OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) && Environment.GetEnvironmentVariable(SoundServerLatencyVariable) is null)
        {
            _ = SetEnvironment(SoundServerLatencyVariable, SoundServerLatencyMilliseconds.ToString(CultureInfo.InvariantCulture), overwrite: 0);
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnvironment(string name, string value, int overwrite);

    public int VoiceCount => silent?.Voices.Count ?? voiceList.Count;

    /// <summary>
    /// Times a playing stream may have run dry since the device opened: a gap between two updates
    /// longer than one of its sub-buffers lasts. A refill leaves at least one whole sub-buffer
    /// queued, so every real underrun is counted (a gap a little shorter than two may be counted
    /// without one). Raylib fills a starved stream with silence and says nothing, so this is the
    /// only way to hear of it.
    /// </summary>
    public int Underruns { get; private set; }

    public bool TryLoadClip(AudioClip clip, out int handle, out AudioClipInfo info, out string error)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (silent is not null)
        {
            return silent.TryLoadClip(clip, out handle, out info, out error);
        }
        handle = 0;
        info = default;
        if (disposed)
        {
            error = "the audio device is closed";
            return false;
        }
        RaylibClip? loaded = clip.Stream ? RaylibClip.LoadStream(clip, out error) : RaylibClip.LoadWhole(clip, out error);
        if (loaded is null)
        {
            return false;
        }
        handle = nextClip++;
        clips[handle] = loaded;
        info = loaded.Info;
        return true;
    }

    public void UnloadClip(int clip)
    {
        if (silent is not null)
        {
            silent.UnloadClip(clip);
            return;
        }
        if (!clips.Remove(clip, out RaylibClip? data))
        {
            return;
        }
        for (int i = voiceList.Count - 1; i >= 0; i--)
        {
            if (voiceList[i].Clip == data)
            {
                DestroyVoice(voiceList[i].Id);
            }
        }
        data.Dispose();
    }

    public int CreateVoice(int clip)
    {
        if (silent is not null)
        {
            return silent.CreateVoice(clip);
        }
        if (!clips.TryGetValue(clip, out RaylibClip? data))
        {
            return 0;
        }
        RaylibVoice? voice = data.TakeSpare(nextVoice) ?? (data.IsStream ? MusicVoice.Create(nextVoice, data) : new SoundVoice(nextVoice, data));
        if (voice is null)
        {
            return 0;
        }
        nextVoice++;
        voices[voice.Id] = voice;
        voiceList.Add(voice);
        return voice.Id;
    }

    public void DestroyVoice(int voice)
    {
        if (silent is not null)
        {
            silent.DestroyVoice(voice);
            return;
        }
        if (voices.Remove(voice, out RaylibVoice? v))
        {
            voiceList.Remove(v);
            if (disposed || !v.Clip.KeepSpare(v))
            {
                v.Dispose();
            }
        }
    }

    public void Play(int voice)
    {
        if (silent is not null)
        {
            silent.Play(voice);
        }
        else if (voices.TryGetValue(voice, out RaylibVoice? v))
        {
            v.Play();
        }
    }

    public void Pause(int voice)
    {
        if (silent is not null)
        {
            silent.Pause(voice);
        }
        else if (voices.TryGetValue(voice, out RaylibVoice? v))
        {
            v.Pause();
        }
    }

    public void Stop(int voice)
    {
        if (silent is not null)
        {
            silent.Stop(voice);
        }
        else if (voices.TryGetValue(voice, out RaylibVoice? v))
        {
            v.Stop();
        }
    }

    public bool IsPlaying(int voice)
    {
        if (silent is not null)
        {
            return silent.IsPlaying(voice);
        }
        return voices.TryGetValue(voice, out RaylibVoice? v) && v.IsPlaying;
    }

    public void SetVolume(int voice, float volume)
    {
        if (silent is not null)
        {
            silent.SetVolume(voice, volume);
        }
        else if (voices.TryGetValue(voice, out RaylibVoice? v))
        {
            v.SetVolume(Math.Clamp(volume, 0f, 1f));
        }
    }

    public void SetPitch(int voice, float pitch)
    {
        if (silent is not null)
        {
            silent.SetPitch(voice, pitch);
        }
        else if (voices.TryGetValue(voice, out RaylibVoice? v))
        {
            v.SetPitch(MathF.Max(0f, pitch));
        }
    }

    public void SetLooping(int voice, bool loop)
    {
        if (silent is not null)
        {
            silent.SetLooping(voice, loop);
        }
        else if (voices.TryGetValue(voice, out RaylibVoice? v))
        {
            v.SetLooping(loop);
        }
    }

    public float GetPosition(int voice)
    {
        if (silent is not null)
        {
            return silent.GetPosition(voice);
        }
        return voices.TryGetValue(voice, out RaylibVoice? v) ? v.Position : 0f;
    }

    public void SetPosition(int voice, float seconds)
    {
        if (silent is not null)
        {
            silent.SetPosition(voice, seconds);
        }
        else if (voices.TryGetValue(voice, out RaylibVoice? v))
        {
            v.Seek(Math.Clamp(seconds, 0f, v.Clip.Info.LengthSeconds));
        }
    }

    public void SetMasterVolume(float volume)
    {
        if (silent is not null)
        {
            silent.SetMasterVolume(volume);
        }
        else if (!disposed)
        {
            Raylib.SetMasterVolume(Math.Clamp(volume, 0f, 1f));
        }
    }

    public void Update(float realDeltaSeconds)
    {
        if (silent is not null)
        {
            silent.Update(realDeltaSeconds);
            return;
        }
        // Measured here rather than taken from the engine's frame time, which is capped after a stall.
        long now = Stopwatch.GetTimestamp();
        double gap = lastUpdate == 0 ? 0 : (now - lastUpdate) / (double)Stopwatch.Frequency;
        lastUpdate = now;
        int starved = 0;
        for (int i = 0; i < voiceList.Count; i++)
        {
            RaylibVoice voice = voiceList[i];
            if (voice is MusicVoice { IsPlaying: true } stream && gap > stream.SubBufferSeconds(streamBufferFrames))
            {
                starved++;
            }
            voice.Update(realDeltaSeconds);
        }
        if (starved > 0)
        {
            Underruns += starved;
            // The time of a stall is what finds its cause, so it gets a line; on a machine too busy
            // to keep up, one in a while, and the minute's report counts the rest.
            if (now >= nextStallLine)
            {
                nextStallLine = now + StallLineEvery;
                log(string.Create(CultureInfo.InvariantCulture, $"Audio: {starved} of the playing streams may have run dry: {gap * 1000:0} ms since the sound was last fed"));
            }
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        if (silent is not null)
        {
            return;
        }
        foreach (RaylibVoice v in voiceList)
        {
            v.Dispose();
        }
        voiceList.Clear();
        voices.Clear();
        foreach (RaylibClip c in clips.Values)
        {
            c.Dispose();
        }
        clips.Clear();
        Raylib.CloseAudioDevice();
    }
}

/// <summary>A loaded clip: a decoded Sound with its float samples, or what a Music stream is opened from.</summary>
internal sealed unsafe class RaylibClip : IDisposable
{
    private static readonly byte[] WavType = ".wav\0"u8.ToArray();

    // Two cover a clip played by two sources at once, or one replaying as another starts.
    private const int MaxSpare = 2;

    private Stack<RaylibVoice>? spare;

    private RaylibClip(AudioClipInfo info, bool stream)
    {
        Info = info;
        IsStream = stream;
    }

    public AudioClipInfo Info { get; }

    public bool IsStream { get; }

    /// <summary>The Sound that aliases share (whole clips).</summary>
    public Sound Master { get; private set; }

    /// <summary>Interleaved float samples of a whole clip, for starting part-way.</summary>
    public float* Samples { get; private set; }

    private bool samplesFromRaylib;

    /// <summary>A file to stream, or null for an in-memory WAV image.</summary>
    public string? Path { get; private set; }

    private byte* wavImage;
    private int wavImageLength;

    public static RaylibClip? LoadWhole(AudioClip clip, out string error)
    {
        Wave wave;
        float* samples;
        bool fromRaylib;
        if (clip.HasSamples)
        {
            ReadOnlySpan<float> source = clip.Samples;
            samples = (float*)NativeMemory.Alloc((nuint)Math.Max(1, source.Length), sizeof(float));
            source.CopyTo(new Span<float>(samples, source.Length));
            fromRaylib = false;
            wave = new Wave
            {
                SampleCount = (uint)clip.Frames,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = samples,
            };
        }
        else
        {
            if (!File.Exists(clip.FilePath))
            {
                error = "the file does not exist";
                return null;
            }
            Wave fileWave = Raylib.LoadWave(clip.FilePath!);
            if (!Raylib.IsWaveValid(fileWave))
            {
                error = "it is not a WAV or Ogg file Raylib can read";
                return null;
            }
            samples = Raylib.LoadWaveSamples(fileWave);
            fromRaylib = true;
            wave = new Wave
            {
                SampleCount = fileWave.SampleCount,
                SampleRate = fileWave.SampleRate,
                SampleSize = 32,
                Channels = fileWave.Channels,
                Data = samples,
            };
            Raylib.UnloadWave(fileWave);
        }
        // The Sound copies the samples into its own buffer; ours stay for starting part-way.
        Sound master = Raylib.LoadSoundFromWave(wave);
        var loaded = new RaylibClip(new AudioClipInfo(wave.SampleCount, (int)wave.SampleRate, (int)wave.Channels), stream: false)
        {
            Master = master,
            Samples = samples,
            samplesFromRaylib = fromRaylib,
        };
        if (!Raylib.IsSoundValid(master))
        {
            loaded.Dispose();
            error = "the sound could not be made";
            return null;
        }
        error = "";
        return loaded;
    }

    public static RaylibClip? LoadStream(AudioClip clip, out string error)
    {
        RaylibClip loaded;
        if (clip.HasSamples)
        {
            loaded = new RaylibClip(new AudioClipInfo(clip.Frames, clip.SampleRate, clip.Channels), stream: true);
            loaded.WriteWavImage(clip.Samples, clip.SampleRate, clip.Channels);
        }
        else
        {
            if (!File.Exists(clip.FilePath))
            {
                error = "the file does not exist";
                return null;
            }
            // Opened once to read its format; each voice opens its own stream.
            Music probe = Raylib.LoadMusicStream(clip.FilePath!);
            if (!Raylib.IsMusicValid(probe))
            {
                error = "it is not a WAV or Ogg file Raylib can stream";
                return null;
            }
            var info = new AudioClipInfo(probe.FrameCount, (int)probe.Stream.SampleRate, (int)probe.Stream.Channels);
            Raylib.UnloadMusicStream(probe);
            loaded = new RaylibClip(info, stream: true) { Path = clip.FilePath };
        }
        error = "";
        return loaded;
    }

    /// <summary>Opens a new stream of this clip for one voice.</summary>
    public Music OpenMusic()
    {
        if (Path is not null)
        {
            return Raylib.LoadMusicStream(Path);
        }
        fixed (byte* type = WavType)
        {
            // The decoder reads from the image while it plays, so the image lives as long as the clip.
            return Raylib.LoadMusicStreamFromMemory((sbyte*)type, wavImage, wavImageLength);
        }
    }

    /// <summary>A 16-bit PCM WAV of the samples in native memory.</summary>
    private void WriteWavImage(ReadOnlySpan<float> samples, int rate, int channels)
    {
        int dataBytes = samples.Length * 2;
        wavImageLength = 44 + dataBytes;
        wavImage = (byte*)NativeMemory.Alloc((nuint)wavImageLength);
        var image = new Span<byte>(wavImage, wavImageLength);
        "RIFF"u8.CopyTo(image);
        BitConverter.TryWriteBytes(image[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(image[8..]);
        BitConverter.TryWriteBytes(image[16..], 16);
        BitConverter.TryWriteBytes(image[20..], (short)1);
        BitConverter.TryWriteBytes(image[22..], (short)channels);
        BitConverter.TryWriteBytes(image[24..], rate);
        BitConverter.TryWriteBytes(image[28..], rate * channels * 2);
        BitConverter.TryWriteBytes(image[32..], (short)(channels * 2));
        BitConverter.TryWriteBytes(image[34..], (short)16);
        "data"u8.CopyTo(image[36..]);
        BitConverter.TryWriteBytes(image[40..], dataBytes);
        Span<short> pcm = MemoryMarshal.Cast<byte, short>(image[44..]);
        for (int i = 0; i < samples.Length; i++)
        {
            pcm[i] = (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        }
    }

    /// <summary>
    /// Keeps a stopped voice of this clip for the next one asked for, so a sound that comes and
    /// goes all night (a random pick every few seconds) opens no new stream or alias each time.
    /// False when enough are kept already; the caller then disposes it.
    /// </summary>
    public bool KeepSpare(RaylibVoice voice)
    {
        spare ??= new Stack<RaylibVoice>(MaxSpare);
        if (spare.Count >= MaxSpare)
        {
            return false;
        }
        voice.Stop();
        spare.Push(voice);
        return true;
    }

    /// <summary>A kept voice under a new id, or null when none is kept.</summary>
    public RaylibVoice? TakeSpare(int id)
    {
        if (spare is null || !spare.TryPop(out RaylibVoice? voice))
        {
            return null;
        }
        voice.Renew(id);
        return voice;
    }

    public void Dispose()
    {
        if (spare is not null)
        {
            while (spare.TryPop(out RaylibVoice? voice))
            {
                voice.Dispose();
            }
        }
        if (Master.FrameCount != 0)
        {
            Raylib.UnloadSound(Master);
            Master = default;
        }
        if (Samples is not null)
        {
            if (samplesFromRaylib)
            {
                Raylib.UnloadWaveSamples(Samples);
            }
            else
            {
                NativeMemory.Free(Samples);
            }
            Samples = null;
        }
        if (wavImage is not null)
        {
            NativeMemory.Free(wavImage);
            wavImage = null;
        }
    }
}
