namespace Mossling.Engine.Audio;

/// <summary>
/// Plays a clip on its object: volume, pitch, loop and mute act at once, <see cref="Time"/> reads
/// and moves the playback position, and <see cref="PlayOneShot"/> layers free-standing copies that
/// overlap. Deactivating or destroying the object stops it and its one-shots. Plays on real time.
/// A layered clip plays on one voice per layer, all following the source together; its time is
/// the first layer's, and each other layer is set to the same time wrapped round its own length.
/// A clip still being made (<see cref="AudioClip.IsPending"/>) is waited for: the source counts as
/// playing and starts in the first frame after the clip is there.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? clip;
    private AudioClip? voiceClip;
    private int voice;
    // The voices of a layered clip's layers after the first (which plays on voice).
    private int[] layerVoices = [];
    private float volume = 1f;
    private float pitch = 1f;
    private bool loop;
    private bool mute;
    private bool paused;
    private bool waitingToPlay;
    private float startAt;

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (value == clip)
            {
                return;
            }
            // A new clip needs a new voice; the old one stops as it would in a player.
            ReleaseVoice();
            CancelWait();
            clip = value;
            startAt = 0f;
        }
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            Refresh();
        }
    }

    /// <summary>Playback speed and pitch together; 1 is normal, 0..3.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = Math.Clamp(value, 0f, 3f);
            Refresh();
        }
    }

    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            if (voice != 0)
            {
                Audio.Backend.SetLooping(voice, value);
                foreach (int layer in layerVoices)
                {
                    Audio.Backend.SetLooping(layer, value);
                }
            }
        }
    }

    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            Refresh();
        }
    }

    /// <summary>Play the clip whenever the source becomes enabled (its object activated).</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>The clip (not the one-shots) is playing, or will as soon as it is made; false while paused.</summary>
    public bool IsPlaying => waitingToPlay || (voice != 0 && Audio.Backend.IsPlaying(voice));

    public bool IsPaused => paused;

    /// <summary>
    /// Seconds into the clip. While playing or paused it moves playback; while stopped the next
    /// <see cref="Play"/> starts there.
    /// </summary>
    public new float Time
    {
        get => voice != 0 && (paused || Audio.Backend.IsPlaying(voice)) ? Audio.Backend.GetPosition(voice) : startAt;
        set
        {
            float length = clip?.Length ?? 0f;
            float seconds = MathF.Max(0f, value);
            if (clip is { IsInfoKnown: true })
            {
                seconds = MathF.Min(seconds, length);
            }
            if (voice != 0 && (paused || Audio.Backend.IsPlaying(voice)))
            {
                Audio.Backend.SetPosition(voice, seconds);
                for (int k = 0; k < layerVoices.Length; k++)
                {
                    Audio.Backend.SetPosition(layerVoices[k], LayerTime(k, seconds));
                }
            }
            else
            {
                startAt = seconds;
            }
        }
    }

    internal AudioClip? VoiceClip => voiceClip;

    private AudioSystem Audio => Engine.Audio;

    /// <summary>Plays the clip from the start (or from a <see cref="Time"/> set while stopped); restarts it when playing.</summary>
    public void Play()
    {
        if (clip is null || !IsActiveAndEnabled)
        {
            return;
        }
        if (clip.IsPending)
        {
            waitingToPlay = true;
            paused = false;
            Audio.Wait(this);
            return;
        }
        if (!EnsureVoice())
        {
            return;
        }
        IAudioBackend backend = Audio.Backend;
        backend.Stop(voice);
        backend.SetPosition(voice, startAt);
        for (int k = 0; k < layerVoices.Length; k++)
        {
            backend.Stop(layerVoices[k]);
            backend.SetPosition(layerVoices[k], LayerTime(k, startAt));
        }
        startAt = 0f;
        paused = false;
        backend.Play(voice);
        foreach (int layer in layerVoices)
        {
            backend.Play(layer);
        }
    }

    /// <summary>Stops the clip and the one-shots and rewinds.</summary>
    public void Stop()
    {
        startAt = 0f;
        paused = false;
        CancelWait();
        if (voice != 0)
        {
            Audio.Backend.Stop(voice);
            foreach (int layer in layerVoices)
            {
                Audio.Backend.Stop(layer);
            }
        }
        if (GameObject is not null)
        {
            Audio.StopOneShots(this);
        }
    }

    /// <summary>Holds the clip and the one-shots where they are.</summary>
    public void Pause()
    {
        if (waitingToPlay)
        {
            // Held until unpaused, when it goes back to waiting (or plays, if the clip is made by then).
            CancelWait();
            paused = true;
        }
        else if (voice != 0 && Audio.Backend.IsPlaying(voice))
        {
            Audio.Backend.Pause(voice);
            foreach (int layer in layerVoices)
            {
                Audio.Backend.Pause(layer);
            }
            paused = true;
        }
        Audio.PauseOneShots(this, pause: true);
    }

    public void UnPause()
    {
        if (paused && voice == 0 && IsActiveAndEnabled)
        {
            Play();
        }
        else if (paused && voice != 0 && IsActiveAndEnabled)
        {
            paused = false;
            Audio.Backend.Play(voice);
            foreach (int layer in layerVoices)
            {
                Audio.Backend.Play(layer);
            }
        }
        Audio.PauseOneShots(this, pause: false);
    }

    /// <summary>Plays <paramref name="oneShot"/> once on a voice of its own, over whatever plays; scaled by this source's volume.</summary>
    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(oneShot);
        if (IsActiveAndEnabled)
        {
            Audio.StartOneShot(this, oneShot, volumeScale);
        }
    }

    internal float EffectiveVolume(float scale) => mute ? 0f : Math.Min(1f, volume * scale);

    internal void ForgetVoice()
    {
        voice = 0;
        layerVoices = [];
        voiceClip = null;
        paused = false;
        Audio.Untrack(this);
    }

    protected internal override void Awake()
    {
        // Loading early makes a file clip's length known before it first plays.
        if (clip is not null)
        {
            Audio.Load(clip);
        }
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && clip is not null)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy()
    {
        CancelWait();
        ReleaseVoice();
    }

    /// <summary>The clip waited for is made: play it, from where <see cref="Time"/> was set.</summary>
    internal void StartWaited()
    {
        if (waitingToPlay)
        {
            waitingToPlay = false;
            Play();
        }
    }

    private void CancelWait()
    {
        if (waitingToPlay)
        {
            waitingToPlay = false;
            if (GameObject is not null)
            {
                Audio.StopWaiting(this);
            }
        }
    }

    protected internal override void OnCloned(CloneContext context)
    {
        // The voice belongs to the original; the clone makes its own when it plays.
        voice = 0;
        layerVoices = [];
        voiceClip = null;
        paused = false;
        waitingToPlay = false;
        startAt = 0f;
    }

    private bool EnsureVoice()
    {
        if (voice != 0)
        {
            return true;
        }
        int handle = Audio.HandleOf(clip!);
        if (handle == 0)
        {
            return false;
        }
        voice = Audio.Backend.CreateVoice(handle);
        if (voice == 0)
        {
            return false;
        }
        voiceClip = clip;
        ReadOnlySpan<AudioClip> layers = clip!.Layers;
        if (layers.Length > 1)
        {
            // A layer that could not be loaded gets no voice (0), and calls on it do nothing.
            layerVoices = new int[layers.Length - 1];
            for (int k = 1; k < layers.Length; k++)
            {
                int layerHandle = Audio.HandleOf(layers[k]);
                layerVoices[k - 1] = layerHandle == 0 ? 0 : Audio.Backend.CreateVoice(layerHandle);
            }
        }
        Audio.Track(this);
        IAudioBackend backend = Audio.Backend;
        backend.SetLooping(voice, loop);
        backend.SetVolume(voice, EffectiveVolume(1f));
        backend.SetPitch(voice, pitch);
        foreach (int layer in layerVoices)
        {
            backend.SetLooping(layer, loop);
            backend.SetVolume(layer, EffectiveVolume(1f));
            backend.SetPitch(layer, pitch);
        }
        return true;
    }

    internal void ReleaseVoice()
    {
        if (voice == 0)
        {
            return;
        }
        Audio.Backend.DestroyVoice(voice);
        foreach (int layer in layerVoices)
        {
            Audio.Backend.DestroyVoice(layer);
        }
        ForgetVoice();
    }

    /// <summary>Where layer <paramref name="k"/> + 1 stands when the first layer is at <paramref name="seconds"/>.</summary>
    private float LayerTime(int k, float seconds)
    {
        float length = voiceClip!.Layers[k + 1].Length;
        return length > 0f ? seconds % length : seconds;
    }

    private void Refresh()
    {
        if (GameObject is null)
        {
            return;
        }
        if (voice != 0)
        {
            float effective = EffectiveVolume(1f);
            Audio.Backend.SetVolume(voice, effective);
            Audio.Backend.SetPitch(voice, pitch);
            foreach (int layer in layerVoices)
            {
                Audio.Backend.SetVolume(layer, effective);
                Audio.Backend.SetPitch(layer, pitch);
            }
        }
        Audio.RefreshOneShots(this);
    }
}
