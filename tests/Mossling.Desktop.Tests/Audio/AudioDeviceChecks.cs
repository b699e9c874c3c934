using System.Diagnostics;
using Mossling.Desktop.Audio;
using Mossling.Engine.Audio;
using Raylib_cs;

namespace Mossling.Desktop.Tests.Audio;

/// <summary>
/// The checks a child process runs against a real <see cref="RaylibAudioBackend"/>. A failed check
/// prints what it saw and gives a non-zero exit code. The null card takes samples as fast as they
/// come, so these checks wait real time only where something must have ended or kept going.
/// </summary>
internal static class AudioDeviceChecks
{
    public const string NullCard = "null-card";
    public const string NoDevice = "no-device";
    public const string SoundServer = "sound-server";
    public const string Passed = "PASSED ";

    public static int Run(string check)
    {
        try
        {
            switch (check)
            {
                case NullCard:
                    CheckNullCard();
                    break;
                case NoDevice:
                    CheckNoDevice();
                    break;
                case SoundServer:
                    CheckSoundServer();
                    break;
                default:
                    throw new CheckFailed($"no check named '{check}'");
            }
            Console.WriteLine(Passed + check);
            return 0;
        }
        catch (Exception e)
        {
            Console.WriteLine("FAILED " + e);
            return 1;
        }
    }

    private static void CheckNullCard()
    {
        var log = new List<string>();
        using var backend = new RaylibAudioBackend(log.Add);
        That(backend.IsAvailable, "the device opened");
        That(log.Count == 0, $"nothing logged ({string.Join("; ", log)})");

        // Silence, so a developer's speakers stay quiet if a real card is used.
        AudioClip blip = AudioClip.FromSamples("blip", new float[4410], 44100, 1);
        AudioClip loopClip = AudioClip.FromSamples("loop", new float[2 * 22050 / 5], 22050, 2, stream: true);
        string wavPath = Path.Combine(Environment.CurrentDirectory, "tone.wav");
        WriteWav(wavPath, rate: 32000, channels: 2, frames: 16000);

        int blipClip = Load(backend, blip, 4410, 44100, 1);
        int loopHandle = Load(backend, loopClip, 4410, 22050, 2);
        int wavWhole = Load(backend, AudioClip.FromFile("wav", wavPath), 16000, 32000, 2);
        int wavStream = Load(backend, AudioClip.FromFile("wav-stream", wavPath, stream: true), 16000, 32000, 2);
        That(!backend.TryLoadClip(AudioClip.FromFile("ghost", wavPath + ".missing"), out _, out _, out string error) && error.Length > 0,
            "a missing file fails to load with a reason");

        // Three voices of one clip play at once.
        int[] shots = [backend.CreateVoice(blipClip), backend.CreateVoice(blipClip), backend.CreateVoice(blipClip)];
        foreach (int shot in shots)
        {
            backend.SetVolume(shot, 0.5f);
            backend.SetPitch(shot, 1.2f);
            backend.Play(shot);
        }
        That(shots.All(backend.IsPlaying), "overlapping voices of one clip all play");

        int looping = backend.CreateVoice(loopHandle);
        backend.SetLooping(looping, true);
        backend.Play(looping);
        int once = backend.CreateVoice(wavStream);
        backend.Play(once);
        int whole = backend.CreateVoice(wavWhole);
        backend.SetPosition(whole, 0.25f);
        That(Near(backend.GetPosition(whole), 0.25f), $"a stopped whole clip holds a set position ({backend.GetPosition(whole)})");
        backend.Play(whole);
        backend.SetMasterVolume(0.5f);
        That(Near(Raylib.GetMasterVolume(), 0.5f), "master volume reaches the device");

        RunFrames(backend, seconds: 1.2f);

        That(!shots.Any(backend.IsPlaying), "a short clip ends");
        That(!backend.IsPlaying(whole) && backend.GetPosition(whole) == 0f, "a clip started part-way ends and rewinds");
        That(!backend.IsPlaying(once), "a stream that does not loop ends");
        That(backend.IsPlaying(looping), "a looping stream keeps playing past its length");
        float position = backend.GetPosition(looping);
        That(position >= 0f && position < 0.2f, $"a looping stream's position stays within the clip ({position})");

        // Seek while paused: the null card pulls samples as fast as it can, so a playing stream
        // may already have moved on by the time its position is read back.
        backend.Pause(looping);
        That(!backend.IsPlaying(looping), "a paused stream is not playing");
        backend.SetPosition(looping, 0.1f);
        That(Near(backend.GetPosition(looping), 0.1f), $"a stream seeks ({backend.GetPosition(looping)})");
        backend.Play(looping);
        That(backend.IsPlaying(looping), "a paused stream resumes");

        // A voice given back is kept for the clip's next voice: it comes back stopped, rewound,
        // under a new id, and the old id is gone.
        backend.SetPosition(looping, 0.05f);
        backend.DestroyVoice(looping);
        That(!backend.IsPlaying(looping) && backend.GetPosition(looping) == 0f, "a given-back voice's id is gone");
        int again = backend.CreateVoice(loopHandle);
        That(again != looping && again != 0, "a new voice has a new id");
        That(!backend.IsPlaying(again) && backend.GetPosition(again) == 0f, "a kept voice comes back stopped and rewound");
        backend.SetLooping(again, true);
        backend.Play(again);
        RunFrames(backend, seconds: 0.3f);
        That(backend.IsPlaying(again), "a kept voice plays and loops again");
        looping = again;

        // A stall longer than a sub-buffer lasts (8192 frames, 0.37 s at 22 kHz) starves the one
        // stream playing, once; a paused stream does not starve.
        int underruns = backend.Underruns;
        Thread.Sleep(800);
        backend.Update(0.8f);
        That(backend.Underruns == underruns + 1, $"a stall under a playing stream is an underrun ({backend.Underruns - underruns})");
        // A loaded machine may have stalled the frames above too, and the line comes once in a while.
        That(log.Any(line => line.StartsWith("Audio: 1 of the playing streams may have run dry: ", StringComparison.Ordinal)), $"and says so ({string.Join("; ", log)})");
        backend.Pause(looping);
        Thread.Sleep(800);
        backend.Update(0.8f);
        backend.Play(looping);
        That(backend.Underruns == underruns + 1, "a stall under a paused stream is none");
        int secondShot = backend.CreateVoice(blipClip);
        backend.DestroyVoice(shots[0]);
        backend.DestroyVoice(secondShot);
        int reused = backend.CreateVoice(blipClip);
        backend.Play(reused);
        That(backend.IsPlaying(reused), "a kept whole-clip voice plays again");
        backend.DestroyVoice(reused);

        int voicesBefore = backend.VoiceCount;
        backend.UnloadClip(loopHandle);
        That(backend.VoiceCount == voicesBefore - 1, "unloading a clip frees its voices");
        That(!backend.IsPlaying(looping), "a freed voice does not play");
    }

    /// <summary>A looping stream played for a moment on the sound server the test started; the server's log says what it was asked for.</summary>
    private static void CheckSoundServer()
    {
        var log = new List<string>();
        using var backend = new RaylibAudioBackend(log.Add);
        That(backend.IsAvailable, "the device opened on the sound server");
        AudioClip clip = AudioClip.FromSamples("quiet", new float[2 * 22050], 22050, 2, stream: true);
        int handle = Load(backend, clip, 22050, 22050, 2);
        int voice = backend.CreateVoice(handle);
        backend.SetLooping(voice, true);
        backend.Play(voice);
        RunFrames(backend, seconds: 0.5f);
        That(backend.IsPlaying(voice), "the stream plays");
    }

    private static void CheckNoDevice()
    {
        var log = new List<string>();
        var backend = new RaylibAudioBackend(log.Add);
        That(!backend.IsAvailable, "no device opened");
        That(log.Count == 1 && log[0].Contains("silently", StringComparison.Ordinal), $"logged once ({string.Join("; ", log)})");

        AudioClip clip = AudioClip.FromSamples("tone", new float[1000], 1000, 1, stream: true);
        That(backend.TryLoadClip(clip, out int handle, out AudioClipInfo info, out _) && info.LengthSeconds == 1f, "a clip still loads");
        int voice = backend.CreateVoice(handle);
        backend.SetLooping(voice, true);
        backend.Play(voice);
        backend.SetMasterVolume(0.3f);
        backend.Update(0.75f);
        backend.Update(0.5f);
        That(backend.IsPlaying(voice), "a silent voice plays on");
        That(Near(backend.GetPosition(voice), 0.25f), $"and its position moves and wraps ({backend.GetPosition(voice)})");
        backend.Dispose();
        backend.Dispose();
        That(log.Count == 1, "nothing more was logged");
    }

    private static int Load(RaylibAudioBackend backend, AudioClip clip, long frames, int rate, int channels)
    {
        bool loaded = backend.TryLoadClip(clip, out int handle, out AudioClipInfo info, out string error);
        That(loaded, $"{clip.Name} loads ({error})");
        That(info == new AudioClipInfo(frames, rate, channels), $"{clip.Name} reports its format ({info})");
        return handle;
    }

    private static void RunFrames(RaylibAudioBackend backend, float seconds)
    {
        var clock = Stopwatch.StartNew();
        TimeSpan last = TimeSpan.Zero;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            Thread.Sleep(16);
            TimeSpan now = clock.Elapsed;
            backend.Update((float)(now - last).TotalSeconds);
            last = now;
        }
    }

    private static bool Near(float a, float b) => MathF.Abs(a - b) < 0.02f;

    private static void That(bool condition, string what)
    {
        if (!condition)
        {
            throw new CheckFailed(what);
        }
    }

    private static void WriteWav(string path, int rate, int channels, int frames)
    {
        using var w = new BinaryWriter(File.Create(path));
        int data = frames * channels * 2;
        w.Write("RIFF"u8);
        w.Write(36 + data);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * channels * 2);
        w.Write((short)(channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(data);
        w.Write(new byte[data]);
    }

    private sealed class CheckFailed(string what) : Exception(what);
}
