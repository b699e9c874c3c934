namespace Mossling.Engine.Audio;

/// <summary>
/// An engine's sound: loads clips into its backend (once each), keeps the master volume and the
/// free-standing one-shot voices, and once a frame advances the backend by the real frame time.
/// Audio runs on real time: the time scale does not slow it.
/// </summary>
public sealed class AudioSystem
{
    private readonly Engine engine;
    private readonly Dictionary<AudioClip, int> handles = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<AudioClip> failed = new(ReferenceEqualityComparer.Instance);
    private readonly List<OneShot> oneShots = new();
    private readonly List<AudioSource> voiced = new();
    // Sources told to play a clip that is still being made; each starts in the first frame after it is there.
    private readonly List<AudioSource> waiting = new();
    private float masterVolume = 1f;

    internal AudioSystem(Engine engine, IAudioBackend? backend)
    {
        this.engine = engine;
        Backend = backend ?? new HeadlessAudioBackend();
        Backend.SetMasterVolume(masterVolume);
    }

    public IAudioBackend Backend { get; }

    /// <summary>False when the device could not open: the game runs silently.</summary>
    public bool IsAvailable => Backend.IsAvailable;

    /// <summary>0..1 over every sound; acts at once.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            masterVolume = Math.Clamp(value, 0f, 1f);
            Backend.SetMasterVolume(masterVolume);
        }
    }

    /// <summary>One-shots still playing, of sources and free-standing.</summary>
    public int OneShotCount => oneShots.Count;

    /// <summary>Loads a clip now (its length is then known); false when its data cannot be read (logged once) or is still being made.</summary>
    public bool Load(AudioClip clip) => HandleOf(clip) != 0;

    /// <summary>Frees a clip's data (a layered clip's layers); sources playing it stop and load it again when played.</summary>
    public void Unload(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        foreach (AudioClip layer in clip.Layers)
        {
            Unload(layer);
        }
        if (clip.Made is AudioClip made)
        {
            Unload(made);
        }
        if (!handles.Remove(clip, out int handle))
        {
            failed.Remove(clip);
            return;
        }
        for (int i = voiced.Count - 1; i >= 0; i--)
        {
            // A source playing this data (itself, as what a deferred clip became, or as a layer) lets go
            // of all its voices, so none of a layered clip's others plays on alone.
            if (voiced[i].VoiceClip?.PlaysOn(clip) == true)
            {
                voiced[i].ReleaseVoice();
            }
        }
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            if (oneShots[i].Clip == clip)
            {
                oneShots.RemoveAt(i);
            }
        }
        Backend.UnloadClip(handle);
    }

    /// <summary>Plays a clip once on its own voice, belonging to no source.</summary>
    public void PlayOneShot(AudioClip clip, float volume = 1f) => StartOneShot(null, clip, volume);

    /// <summary>The backend's handle of a plain clip, loading it first; for a layered clip every layer is loaded and the first one's handle given.</summary>
    internal int HandleOf(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.IsDeferred)
        {
            return HandleOfDeferred(clip);
        }
        if (clip.IsLayered)
        {
            // A layer that cannot be read is logged and left out; the others still play.
            foreach (AudioClip layer in clip.Layers)
            {
                HandleOf(layer);
            }
            clip.TakeInfoOfLead();
            return HandleOf(clip.Layers[0]);
        }
        if (handles.TryGetValue(clip, out int handle))
        {
            return handle;
        }
        if (failed.Contains(clip))
        {
            return 0;
        }
        if (!Backend.TryLoadClip(clip, out handle, out AudioClipInfo info, out string error))
        {
            failed.Add(clip);
            engine.Log.Log($"Audio clip '{clip.Name}' could not be loaded: {error}; it stays silent");
            return 0;
        }
        clip.SetInfo(info);
        handles[clip] = handle;
        return handle;
    }

    private int HandleOfDeferred(AudioClip clip)
    {
        if (clip.IsPending || failed.Contains(clip))
        {
            return 0;
        }
        if (clip.Made is not AudioClip made)
        {
            failed.Add(clip);
            engine.Log.Log($"Audio clip '{clip.Name}' could not be made: {clip.MakingError}");
            return 0;
        }
        int handle = HandleOf(made);
        if (made.IsInfoKnown)
        {
            clip.SetInfo(new AudioClipInfo(made.Frames, made.SampleRate, made.Channels));
        }
        return handle;
    }

    internal void Wait(AudioSource source)
    {
        if (!waiting.Contains(source))
        {
            waiting.Add(source);
        }
    }

    internal void StopWaiting(AudioSource source) => waiting.Remove(source);

    internal void Track(AudioSource source) => voiced.Add(source);

    internal void Untrack(AudioSource source) => voiced.Remove(source);

    internal void StartOneShot(AudioSource? owner, AudioClip clip, float scale)
    {
        int handle = HandleOf(clip);
        if (handle == 0)
        {
            return;
        }
        int voice = Backend.CreateVoice(handle);
        if (voice == 0)
        {
            return;
        }
        var shot = new OneShot(voice, clip, owner, MathF.Max(0f, scale));
        Backend.SetVolume(voice, shot.Volume);
        Backend.SetPitch(voice, owner?.Pitch ?? 1f);
        Backend.Play(voice);
        oneShots.Add(shot);
    }

    /// <summary>Applies an owner's new volume, mute or pitch to its one-shots.</summary>
    internal void RefreshOneShots(AudioSource owner)
    {
        foreach (OneShot shot in oneShots)
        {
            if (shot.Owner == owner)
            {
                Backend.SetVolume(shot.Voice, shot.Volume);
                Backend.SetPitch(shot.Voice, owner.Pitch);
            }
        }
    }

    internal void PauseOneShots(AudioSource owner, bool pause)
    {
        for (int i = 0; i < oneShots.Count; i++)
        {
            OneShot shot = oneShots[i];
            if (shot.Owner != owner || shot.Paused == pause)
            {
                continue;
            }
            if (pause)
            {
                Backend.Pause(shot.Voice);
            }
            else
            {
                Backend.Play(shot.Voice);
            }
            oneShots[i] = shot with { Paused = pause };
        }
    }

    internal void StopOneShots(AudioSource owner)
    {
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            if (oneShots[i].Owner == owner)
            {
                Backend.DestroyVoice(oneShots[i].Voice);
                oneShots.RemoveAt(i);
            }
        }
    }

    internal void Update()
    {
        for (int i = waiting.Count - 1; i >= 0; i--)
        {
            AudioSource source = waiting[i];
            if (source.Clip is not { IsPending: true })
            {
                waiting.RemoveAt(i);
                source.StartWaited();
            }
        }
        Backend.Update(engine.Time.UnscaledDeltaTime);
        // Release one-shots that ran out, compacting in place.
        int w = 0;
        for (int r = 0; r < oneShots.Count; r++)
        {
            OneShot shot = oneShots[r];
            if (shot.Paused || Backend.IsPlaying(shot.Voice))
            {
                oneShots[w++] = shot;
            }
            else
            {
                Backend.DestroyVoice(shot.Voice);
            }
        }
        if (w < oneShots.Count)
        {
            oneShots.RemoveRange(w, oneShots.Count - w);
        }
    }

    private readonly record struct OneShot(int Voice, AudioClip Clip, AudioSource? Owner, float Scale, bool Paused = false)
    {
        public float Volume => Owner is null ? Math.Min(1f, Scale) : Owner.EffectiveVolume(Scale);
    }
}
