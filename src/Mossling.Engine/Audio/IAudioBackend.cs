namespace Mossling.Engine.Audio;

/// <summary>What a backend found in a clip's data.</summary>
public readonly record struct AudioClipInfo(long Frames, int SampleRate, int Channels)
{
    public float LengthSeconds => SampleRate > 0 ? (float)(Frames / (double)SampleRate) : 0f;
}

/// <summary>
/// Plays sound for the audio model; the desktop drives a real device, tests a headless one.
/// Clips are loaded once into handles; a voice plays one clip with its own position, volume,
/// pitch and looping, so several voices of one clip overlap. Handles are positive ints; a call with
/// an unknown handle does nothing. Positions are seconds of the clip. Called on the game thread only.
/// </summary>
public interface IAudioBackend
{
    /// <summary>False when there is no device: everything still keeps its state but nothing is heard.</summary>
    bool IsAvailable { get; }

    /// <summary>Prepares a clip; false with a reason when its data cannot be read.</summary>
    bool TryLoadClip(AudioClip clip, out int handle, out AudioClipInfo info, out string error);

    /// <summary>Frees a clip and every voice still playing it.</summary>
    void UnloadClip(int clip);

    /// <summary>A new stopped voice at position 0, volume 1, pitch 1, not looping; 0 when the clip is unknown.</summary>
    int CreateVoice(int clip);

    void DestroyVoice(int voice);

    /// <summary>Plays from the voice's position (resumes a paused voice).</summary>
    void Play(int voice);

    /// <summary>Holds the position; <see cref="Play"/> resumes.</summary>
    void Pause(int voice);

    /// <summary>Stops and rewinds to 0.</summary>
    void Stop(int voice);

    /// <summary>True while it plays (false when paused or stopped, or after a non-looping voice ran out).</summary>
    bool IsPlaying(int voice);

    /// <summary>0..1, the source's volume with mute and one-shot scale already applied; master volume is separate.</summary>
    void SetVolume(int voice, float volume);

    void SetPitch(int voice, float pitch);

    void SetLooping(int voice, bool loop);

    float GetPosition(int voice);

    void SetPosition(int voice, float seconds);

    /// <summary>0..1 over everything, at once.</summary>
    void SetMasterVolume(float volume);

    /// <summary>Once a frame with the real (unscaled) frame time: feeds streams, ends voices that ran out.</summary>
    void Update(float realDeltaSeconds);
}
