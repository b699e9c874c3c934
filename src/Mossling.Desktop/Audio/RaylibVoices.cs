using Mossling.Engine.Audio;
using Raylib_cs;

namespace Mossling.Desktop.Audio;

/// <summary>One playing copy of a clip with its own position, volume, pitch and looping.</summary>
internal abstract class RaylibVoice(int id, RaylibClip clip) : IDisposable
{
    public int Id { get; private set; } = id;

    /// <summary>A kept voice (stopped and rewound when it was kept) handed out again under its new id.</summary>
    public void Renew(int id) => Id = id;

    public RaylibClip Clip { get; } = clip;

    public abstract bool IsPlaying { get; }

    public abstract float Position { get; }

    public abstract void Play();

    public abstract void Pause();

    public abstract void Stop();

    public abstract void Seek(float seconds);

    public abstract void SetVolume(float volume);

    public abstract void SetPitch(float pitch);

    public abstract void SetLooping(bool loop);

    public abstract void Update(float realDeltaSeconds);

    public abstract void Dispose();
}

/// <summary>
/// A whole clip played through an alias of its Sound. Raylib cannot seek a Sound, so the position is
/// counted here from the real frame time, and starting part-way plays a Sound made from the rest of
/// the samples. A Sound does not loop either: the voice starts it again when it ends, so a loop of a
/// whole clip may have a gap of up to a frame (stream clips that must loop seamlessly).
/// </summary>
internal sealed unsafe class SoundVoice : RaylibVoice
{
    private readonly Sound alias;
    private Sound tail;
    private bool hasTail;
    private bool playing;
    private bool paused;
    private bool loop;
    private float position;
    private float volume = 1f;
    private float pitch = 1f;

    public SoundVoice(int id, RaylibClip clip)
        : base(id, clip) => alias = Raylib.LoadSoundAlias(clip.Master);

    private Sound Current => hasTail ? tail : alias;

    public override bool IsPlaying => playing && !paused;

    public override float Position => position;

    public override void Play()
    {
        if (paused)
        {
            paused = false;
            Raylib.ResumeSound(Current);
            return;
        }
        if (playing)
        {
            return;
        }
        StartAt(position);
    }

    public override void Pause()
    {
        if (playing && !paused)
        {
            paused = true;
            Raylib.PauseSound(Current);
        }
    }

    public override void Stop()
    {
        Raylib.StopSound(Current);
        DropTail();
        playing = false;
        paused = false;
        position = 0f;
    }

    public override void Seek(float seconds)
    {
        if (!playing)
        {
            position = seconds;
            return;
        }
        bool wasPaused = paused;
        Raylib.StopSound(Current);
        DropTail();
        paused = false;
        StartAt(seconds);
        if (wasPaused)
        {
            Pause();
        }
    }

    public override void SetVolume(float value)
    {
        volume = value;
        Raylib.SetSoundVolume(alias, value);
        if (hasTail)
        {
            Raylib.SetSoundVolume(tail, value);
        }
    }

    public override void SetPitch(float value)
    {
        pitch = value;
        Raylib.SetSoundPitch(alias, value);
        if (hasTail)
        {
            Raylib.SetSoundPitch(tail, value);
        }
    }

    public override void SetLooping(bool value) => loop = value;

    public override void Update(float realDeltaSeconds)
    {
        if (!playing || paused)
        {
            return;
        }
        float length = Clip.Info.LengthSeconds;
        position += realDeltaSeconds * pitch;
        if (Raylib.IsSoundPlaying(Current))
        {
            // The counted time may run a little ahead of the device; it never passes the end.
            position = MathF.Min(position, MathF.Max(0f, length - 1e-4f));
            return;
        }
        DropTail();
        if (loop && length > 0f)
        {
            position = 0f;
            Raylib.PlaySound(alias);
        }
        else
        {
            playing = false;
            position = 0f;
        }
    }

    public override void Dispose()
    {
        Raylib.StopSound(Current);
        DropTail();
        Raylib.UnloadSoundAlias(alias);
    }

    private void StartAt(float seconds)
    {
        AudioClipInfo info = Clip.Info;
        long offset = (long)(seconds * info.SampleRate);
        position = seconds;
        playing = true;
        paused = false;
        if (offset <= 0 || offset >= info.Frames)
        {
            position = 0f;
            Raylib.PlaySound(alias);
            return;
        }
        var rest = new Wave
        {
            SampleCount = (uint)(info.Frames - offset),
            SampleRate = (uint)info.SampleRate,
            SampleSize = 32,
            Channels = (uint)info.Channels,
            Data = Clip.Samples + offset * info.Channels,
        };
        tail = Raylib.LoadSoundFromWave(rest);
        hasTail = true;
        Raylib.SetSoundVolume(tail, volume);
        Raylib.SetSoundPitch(tail, pitch);
        Raylib.PlaySound(tail);
    }

    private void DropTail()
    {
        if (hasTail)
        {
            Raylib.StopSound(tail);
            Raylib.UnloadSound(tail);
            tail = default;
            hasTail = false;
        }
    }
}

/// <summary>A stream of its own per voice; Raylib loops it seamlessly and reports and seeks its position.</summary>
internal sealed class MusicVoice : RaylibVoice
{
    private Music music;
    private bool playing;
    private bool paused;
    private float startAt;
    private float pitch = 1f;

    // Raylib reports a stream's position from the frames it has queued, which jump ahead when a
    // seek refills the buffers; hold the position asked for (or paused at) until the stream moves on.
    private float? held;

    private MusicVoice(int id, RaylibClip clip, Music music)
        : base(id, clip)
    {
        this.music = music;
        this.music.Looping = false;
    }

    public static MusicVoice? Create(int id, RaylibClip clip)
    {
        Music music = clip.OpenMusic();
        return Raylib.IsMusicValid(music) ? new MusicVoice(id, clip, music) : null;
    }

    public override bool IsPlaying => playing && !paused;

    public override float Position => !playing ? startAt : held ?? Raylib.GetMusicTimePlayed(music);

    public override void Play()
    {
        if (paused)
        {
            paused = false;
            Raylib.ResumeMusicStream(music);
            return;
        }
        if (playing)
        {
            return;
        }
        playing = true;
        Raylib.PlayMusicStream(music);
        if (startAt > 0f)
        {
            Raylib.SeekMusicStream(music, startAt);
        }
        startAt = 0f;
    }

    public override void Pause()
    {
        if (playing && !paused)
        {
            held ??= Raylib.GetMusicTimePlayed(music);
            paused = true;
            Raylib.PauseMusicStream(music);
        }
    }

    public override void Stop()
    {
        Raylib.StopMusicStream(music);
        playing = false;
        paused = false;
        startAt = 0f;
        held = null;
    }

    public override void Seek(float seconds)
    {
        if (playing)
        {
            Raylib.SeekMusicStream(music, seconds);
            held = seconds;
        }
        else
        {
            startAt = seconds;
        }
    }

    public override void SetVolume(float volume) => Raylib.SetMusicVolume(music, volume);

    public override void SetPitch(float pitch)
    {
        this.pitch = pitch;
        Raylib.SetMusicPitch(music, pitch);
    }

    /// <summary>How long one sub-buffer of <paramref name="frames"/> lasts at this stream's rate and pitch.</summary>
    public double SubBufferSeconds(int frames) =>
        pitch <= 0f ? double.PositiveInfinity : frames / ((double)Clip.Info.SampleRate * pitch);

    // UpdateMusicStream reads the flag from the struct it is given, which is this field.
    public override void SetLooping(bool loop) => music.Looping = loop;

    public override void Update(float realDeltaSeconds)
    {
        if (!playing || paused)
        {
            return;
        }
        Raylib.UpdateMusicStream(music);
        held = null;
        if (!Raylib.IsMusicStreamPlaying(music))
        {
            // A stream that does not loop stops itself at its end.
            playing = false;
            startAt = 0f;
        }
    }

    public override void Dispose()
    {
        Raylib.StopMusicStream(music);
        Raylib.UnloadMusicStream(music);
    }
}
