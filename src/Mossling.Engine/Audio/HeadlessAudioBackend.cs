/*
 * Simulates audio playback purely as state, so code that drives sound can run and be checked where
 * nothing is heard. A clip must be loaded into a handle first; a voice is then created from that
 * handle, started with Play, and moved on only by Update. Each live voice sits both in a list,
 * which Update walks, and in a map by id, through which the control calls find it. Creating,
 * destroying and unloading must keep the two in step. Unknown voice or clip ids are ignored or
 * answered with 0, false or null.
 */
namespace Mossling.Engine.Audio;

/// <summary>One voice of the headless backend, open for tests to read.</summary>
public sealed class HeadlessVoice
{
    private readonly HeadlessAudioBackend backend;

    internal HeadlessVoice(HeadlessAudioBackend backend, int id, int clipHandle, AudioClip clip, AudioClipInfo info)
    {
        this.backend = backend;
        // Reset sets this too, but the compiler's null check on constructors does not look inside
        // it, so the non-nullable property is assigned here.
        Clip = clip;
        Reset(id, clipHandle, clip, info);
    }

    /// <summary>Readies a destroyed voice for its next sound, as a new one would start.</summary>
    internal void Reset(int id, int clipHandle, AudioClip clip, AudioClipInfo info)
    {
        // Everything but the backend is overwritten, because a reused voice still carries its last
        // sound's state; any new per-voice state must be reset here as well.
        Id = id;
        ClipHandle = clipHandle;
        Clip = clip;
        LengthSeconds = info.LengthSeconds;
        Position = 0f;
        Volume = 1f;
        Pitch = 1f;
        Loop = false;
        IsPlaying = false;
        IsPaused = false;
        LoopsCompleted = 0;
    }

    /// <summary>
    /// Changes when the object is reused, so a reference kept past DestroyVoice may later describe
    /// another sound.
    /// </summary>
    public int Id { get; private set; }

    public AudioClip Clip { get; private set; }

    internal int ClipHandle { get; private set; }

    public float LengthSeconds { get; private set; }

    public float Position { get; internal set; }

    public float Volume { get; internal set; } = 1f;

    public float Pitch { get; internal set; } = 1f;

    public bool Loop { get; internal set; }

    public bool IsPlaying { get; internal set; }

    public bool IsPaused { get; internal set; }

    /// <summary>How often it wrapped round while looping.</summary>
    public int LoopsCompleted { get; internal set; }

    /// <summary>What would be heard: the voice's volume times the master volume.</summary>
    public float EffectiveVolume => Volume * backend.MasterVolume;
}

/// <summary>
/// A backend with no device: it keeps every voice's state and advances playing voices by the real
/// frame time times their pitch, wrapping loops and stopping at the end otherwise. The default
/// when an engine is given no backend; tests assert on <see cref="Voices"/>.
/// </summary>
public sealed class HeadlessAudioBackend : IAudioBackend
{
    private readonly Dictionary<int, (AudioClip Clip, AudioClipInfo Info)> clips = new();
    private readonly Dictionary<int, HeadlessVoice> byId = new();
    private readonly List<HeadlessVoice> voices = new();
    // Destroyed voices wait here for the next sound, so one-shot sounds cost the frame no object (as on a device).
    private readonly Stack<HeadlessVoice> spare = new();
    /// <summary>
    /// Both counters start at 1 because 0 means failure to callers; AudioSystem, for one, gives up
    /// on a 0 handle or voice.
    /// </summary>
    private int nextClip = 1;
    private int nextVoice = 1;

    /// <param name="available">What <see cref="IsAvailable"/> reports (false stands in for a missing device).</param>
    public HeadlessAudioBackend(bool available = true) => IsAvailable = available;

    /// <summary>
    /// Only reported: voices are created and advanced the same way when it is false.
    /// </summary>
    public bool IsAvailable { get; }

    public float MasterVolume { get; private set; } = 1f;

    /// <summary>Live voices in creation order.</summary>
    public IReadOnlyList<HeadlessVoice> Voices => voices;

    public int LoadedClipCount => clips.Count;

    public bool IsLoaded(AudioClip clip)
    {
        foreach ((AudioClip c, AudioClipInfo _) in clips.Values)
        {
            if (c == clip)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Voices of <paramref name="clip"/> (of any clip when null) that are playing now.</summary>
    public int CountPlaying(AudioClip? clip = null)
    {
        int n = 0;
        foreach (HeadlessVoice v in voices)
        {
            // Paused voices are left out, since Pause clears IsPlaying.
            if (v.IsPlaying && (clip is null || v.Clip == clip))
            {
                n++;
            }
        }
        return n;
    }

    public HeadlessVoice? Voice(int id) => byId.GetValueOrDefault(id);

    public bool TryLoadClip(AudioClip clip, out int handle, out AudioClipInfo info, out string error)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.HasSamples)
        {
            info = new AudioClipInfo(clip.Frames, clip.SampleRate, clip.Channels);
        }
        else if (!AudioFileInfo.TryRead(clip.FilePath!, out info, out error))
        {
            handle = 0;
            return false;
        }
        // Each successful call hands out a new handle, even for a clip already loaded; AudioSystem
        // keeps its own map so that it loads each clip once.
        handle = nextClip++;
        clips[handle] = (clip, info);
        error = "";
        return true;
    }

    public void UnloadClip(int clip)
    {
        if (!clips.Remove(clip))
        {
            return;
        }
        // Runs backwards so that RemoveAt does not shift a voice that is still to be checked.
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            if (voices[i].ClipHandle == clip)
            {
                byId.Remove(voices[i].Id);
                voices.RemoveAt(i);
            }
        }
    }

    public int CreateVoice(int clip)
    {
        if (!clips.TryGetValue(clip, out var entry))
        {
            return 0;
        }
        HeadlessVoice voice;
        if (spare.TryPop(out HeadlessVoice? reused))
        {
            voice = reused;
            // A reused voice gets a fresh id, so an old id still held by a caller does not reach
            // the new sound.
            voice.Reset(nextVoice++, clip, entry.Clip, entry.Info);
        }
        else
        {
            voice = new HeadlessVoice(this, nextVoice++, clip, entry.Clip, entry.Info);
        }
        voices.Add(voice);
        byId[voice.Id] = voice;
        return voice.Id;
    }

    public void DestroyVoice(int voice)
    {
        // Removing the id first makes a second call for the same voice do nothing, so it cannot
        // enter the spare stack twice.
        if (byId.Remove(voice, out HeadlessVoice? v))
        {
            voices.Remove(v);
            spare.Push(v);
        }
    }

    public void Play(int voice)
    {
        if (byId.TryGetValue(voice, out HeadlessVoice? v))
        {
            v.IsPlaying = true;
            v.IsPaused = false;
        }
    }

    public void Pause(int voice)
    {
        // A stopped voice is not marked paused, and the two flags are never both true.
        if (byId.TryGetValue(voice, out HeadlessVoice? v) && v.IsPlaying)
        {
            v.IsPlaying = false;
            v.IsPaused = true;
        }
    }

    public void Stop(int voice)
    {
        if (byId.TryGetValue(voice, out HeadlessVoice? v))
        {
            v.IsPlaying = false;
            v.IsPaused = false;
            v.Position = 0f;
        }
    }

    public bool IsPlaying(int voice) => byId.TryGetValue(voice, out HeadlessVoice? v) && v.IsPlaying;

    public void SetVolume(int voice, float volume)
    {
        if (byId.TryGetValue(voice, out HeadlessVoice? v))
        {
            v.Volume = Math.Clamp(volume, 0f, 1f);
        }
    }

    public void SetPitch(int voice, float pitch)
    {
        if (byId.TryGetValue(voice, out HeadlessVoice? v))
        {
            v.Pitch = MathF.Max(0f, pitch);
        }
    }

    public void SetLooping(int voice, bool loop)
    {
        if (byId.TryGetValue(voice, out HeadlessVoice? v))
        {
            v.Loop = loop;
        }
    }

    public float GetPosition(int voice) => byId.TryGetValue(voice, out HeadlessVoice? v) ? v.Position : 0f;

    public void SetPosition(int voice, float seconds)
    {
        if (byId.TryGetValue(voice, out HeadlessVoice? v))
        {
            // The end itself is allowed: a playing voice placed there wraps or stops at the next
            // Update with a positive delta.
            v.Position = Math.Clamp(seconds, 0f, v.LengthSeconds);
        }
    }

    public void SetMasterVolume(float volume) => MasterVolume = Math.Clamp(volume, 0f, 1f);

    public void Update(float realDeltaSeconds)
    {
        if (realDeltaSeconds <= 0f)
        {
            return;
        }
        foreach (HeadlessVoice v in voices)
        {
            // Only voice state changes in this loop, not the list; a voice that ran out stays
            // listed until it is destroyed or its clip unloaded.
            if (!v.IsPlaying)
            {
                continue;
            }
            float length = v.LengthSeconds;
            float position = v.Position + realDeltaSeconds * v.Pitch;
            if (position < length)
            {
                v.Position = position;
            }
            else if (v.Loop && length > 0f)
            {
                // One long frame can pass the end several times: with length 2, position 1.5,
                // delta 0.5 and pitch 6, the new position is 4.5, giving 2 wraps and 0.5 left
                // over.
                int wraps = (int)(position / length);
                v.Position = position - wraps * length;
                v.LoopsCompleted += wraps;
            }
            else
            {
                v.IsPlaying = false;
                // Rewound so that a later Play starts from the beginning instead of ending at
                // once.
                v.Position = 0f;
            }
        }
    }
}
