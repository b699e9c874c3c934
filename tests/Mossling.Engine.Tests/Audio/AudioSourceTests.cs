/*
 * Checks AudioSource and the audio system behind it on a headless backend whose voices can be
 * inspected instead of heard. A test sets up a source with NewSource, plays it, moves time on with
 * host.Advance, and compares the source's state with the voices in Backend.Voices. The first tests
 * cover one clip on one source: time, pitch, pausing, volume and release of voices. Later ones
 * cover layered clips, which use one voice per layer, and deferred clips, whose source waits for a
 * task and starts in a later frame. Clips are silent arrays at 1000 frames a second, so positions
 * are easy to work out.
 */
using Mossling.Engine.Audio;
using Mossling.Engine.Hosting;
using Xunit;

namespace Mossling.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    // 2 s of silence at a small rate keeps the arrays tiny.
    private static readonly AudioClip Tone = AudioClip.FromSamples("tone", new float[2000], 1000, 1);
    /// <summary>
    /// 400 values over two channels are 200 frames, so this lasts 0.2 s.
    /// </summary>
    private static readonly AudioClip Click = AudioClip.FromSamples("click", new float[400], 1000, 2);
    private readonly HeadlessHost host = TestWorld.Empty(frameSeconds: 0.05f);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The cast is what gives tests access to the voices; it fails if the host runs on another kind
    /// of backend.
    /// </summary>
    private HeadlessAudioBackend Backend => (HeadlessAudioBackend)host.Engine.Audio.Backend;

    private static AudioSource NewSource(AudioClip? clip = null, bool loop = false)
    {
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.Clip = clip ?? Tone;
        source.Loop = loop;
        return source;
    }

    /// <summary>
    /// Single throws when there is no such voice or more than one, so each use also asserts that
    /// the clip has exactly one voice.
    /// </summary>
    private HeadlessVoice VoiceOf(AudioClip clip) => Backend.Voices.Single(v => v.Clip == clip);

    // One-shots reuse finished voices: the next sound starts fresh, never with the last one's
    // loop, volume, pitch or place.
    [Fact]
    public void AVoiceUsedAgainStartsLikeANewOne()
    {
        HeadlessAudioBackend backend = Backend;
        // The clip must be loaded first, as voices are created from the handle this returns.
        Assert.True(backend.TryLoadClip(Tone, out int handle, out _, out _));
        int first = backend.CreateVoice(handle);
        backend.SetLooping(first, true);
        backend.SetVolume(first, 0.2f);
        backend.SetPitch(first, 2f);
        backend.Play(first);
        // Moves the voice off its start, so a position left over from the first use would show in
        // the second.
        host.Advance(0.5f);
        backend.DestroyVoice(first);

        int second = backend.CreateVoice(handle);
        HeadlessVoice voice = backend.Voices.Single(v => v.Id == second);

        // A voice that is used again gets a new id, so the old id does not name the new sound.
        Assert.NotEqual(first, second);
        Assert.Equal((second, false, 1f, 1f, 0f, false), (voice.Id, voice.Loop, voice.Volume, voice.Pitch, voice.Position, voice.IsPlaying));
    }

    [Fact]
    public void PlayingMovesTheTimeWithRealFrameTimeEvenWhenGameTimeStops()
    {
        AudioSource source = NewSource();
        source.Play();
        // Stopped game time must not hold the sound back: the 0.5 s below still counts in full.
        host.Engine.Time.TimeScale = 0f;

        host.Advance(0.5f);

        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 4);
    }

    [Fact]
    public void ClipThatDoesNotLoopStopsAtItsEnd()
    {
        AudioSource source = NewSource();
        source.Play();

        // Ends 0.05 s before the clip's 2 s are up; the next 0.1 s carries it over the end.
        host.Advance(1.95f);
        Assert.True(source.IsPlaying);
        host.Advance(0.1f);

        Assert.False(source.IsPlaying);
        // The time goes back to 0 at the end instead of staying at 2.
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void LoopingClipWrapsAround()
    {
        AudioSource source = NewSource(loop: true);
        source.Play();

        host.Advance(2.5f);

        Assert.True(source.IsPlaying);
        // 2.5 s on a 2 s clip is one full loop and 0.5 s of the next.
        Assert.Equal(0.5f, source.Time, 4);
        Assert.Equal(1, VoiceOf(Tone).LoopsCompleted);
    }

    /// <summary>
    /// Time moves by pitch times real time: 0.5 s at pitch 2 gives 1 s, and at pitch 0.5 gives 0.25
    /// s.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f)]
    [InlineData(0.5f, 0.25f)]
    public void PitchChangesHowFastTimeMoves(float pitch, float expected)
    {
        AudioSource source = NewSource();
        source.Pitch = pitch;
        source.Play();

        host.Advance(0.5f);

        Assert.Equal(expected, source.Time, 4);
    }

    [Fact]
    public void SettingTheTimeWhilePlayingJumpsThere()
    {
        AudioSource source = NewSource();
        source.Play();
        host.Advance(0.2f);

        source.Time = 1.5f;
        host.Advance(0.1f);

        // 1.5 + 0.1, with the 0.2 s played before the jump no longer counting.
        Assert.Equal(1.6f, source.Time, 4);
    }

    [Fact]
    public void TimeSetWhileStoppedIsWherePlayStartsOnce()
    {
        AudioSource source = NewSource();
        source.Time = 1.25f;
        Assert.Equal(1.25f, source.Time);

        source.Play();
        host.Advance(0.25f);
        Assert.Equal(1.5f, source.Time, 4);

        // The start time was used up by the first Play, so after a stop the next one begins at 0
        // and not at 1.25.
        source.Stop();
        source.Play();
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void PlayAgainRestartsFromTheBeginning()
    {
        AudioSource source = NewSource();
        source.Play();
        host.Advance(0.7f);

        source.Play();
        host.Advance(0.1f);

        // 0.1 and not 0.8: Play on a source that is already playing starts it over.
        Assert.Equal(0.1f, source.Time, 4);
    }

    [Fact]
    public void PauseHoldsThePositionAndUnPauseGoesOn()
    {
        AudioSource source = NewSource();
        source.Play();
        host.Advance(0.4f);

        source.Pause();
        host.Advance(1f);
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        // The second spent paused adds nothing, so after UnPause the 0.2 s bring the time from 0.4
        // to 0.6.
        Assert.Equal(0.4f, source.Time, 4);

        source.UnPause();
        host.Advance(0.2f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.6f, source.Time, 4);
    }

    [Fact]
    public void OneShotsOverlapAndAreReleasedWhenTheyEnd()
    {
        AudioSource source = NewSource(Tone, loop: true);
        source.Volume = 0.5f;
        source.Play();

        source.PlayOneShot(Click, 0.8f);
        // Half of the 0.2 s click, so the first one is still sounding when the next two start.
        host.Advance(0.1f);
        source.PlayOneShot(Click);
        source.PlayOneShot(Click);

        Assert.Equal(3, Backend.CountPlaying(Click));
        Assert.Equal(3, host.Engine.Audio.OneShotCount);
        float[] volumes = Backend.Voices.Where(v => v.Clip == Click).Select(v => v.Volume).ToArray();
        // A one-shot's volume is the source's volume times its own scale: 0.5 * 0.8 = 0.4, and 0.5
        // * 1 when no scale is given.
        Assert.Equal([0.4f, 0.5f, 0.5f], volumes);
        Assert.True(source.IsPlaying);

        host.Advance(0.5f);

        Assert.Equal(0, Backend.CountPlaying(Click));
        Assert.Equal(0, host.Engine.Audio.OneShotCount);
        // Finished one-shots leave the backend's list altogether, unlike a stopped source, which
        // keeps its voice for the next Play.
        Assert.DoesNotContain(Backend.Voices, v => v.Clip == Click);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void MasterVolumeActsAtOnceOnEveryVoice()
    {
        AudioSource source = NewSource();
        source.Volume = 0.8f;
        source.Play();
        source.PlayOneShot(Click, 0.5f);

        // Set while both sounds are playing and checked without a frame in between, so the change
        // has to reach existing voices directly.
        host.Engine.Audio.MasterVolume = 0.5f;

        Assert.Equal(0.5f, Backend.MasterVolume);
        Assert.Equal(0.4f, VoiceOf(Tone).EffectiveVolume, 5);
        // Source volume, one-shot scale and master volume multiply: 0.8 * 0.5 * 0.5 = 0.2.
        Assert.Equal(0.2f, VoiceOf(Click).EffectiveVolume, 5);
        // Values above 1 are brought down to 1.
        host.Engine.Audio.MasterVolume = 3f;
        Assert.Equal(1f, host.Engine.Audio.MasterVolume);
    }

    [Fact]
    public void MuteSilencesWithoutStoppingAndUnmuteRestoresTheVolume()
    {
        AudioSource source = NewSource();
        source.Volume = 0.6f;
        source.Play();
        source.PlayOneShot(Click);

        source.Mute = true;
        // Muting acts on the voices' own volume and covers the one-shot too, while the source
        // keeps 0.6 to restore later.
        Assert.Equal(0f, VoiceOf(Tone).Volume);
        Assert.Equal(0f, VoiceOf(Click).Volume);
        host.Advance(0.1f);
        Assert.True(source.IsPlaying);

        source.Mute = false;
        Assert.Equal(0.6f, VoiceOf(Tone).Volume);
    }

    [Fact]
    public void DeactivatingTheObjectStopsTheClipAndItsOneShots()
    {
        AudioSource source = NewSource(loop: true);
        source.Play();
        source.PlayOneShot(Click);
        host.Advance(0.1f);

        source.GameObject.SetActive(false);

        Assert.False(source.IsPlaying);
        Assert.Equal(0, Backend.CountPlaying());
        Assert.Equal(0, host.Engine.Audio.OneShotCount);
        // Play on an inactive object does nothing, so the source is not left waiting to sound.
        source.Play();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void DestroyingTheObjectReleasesItsVoice()
    {
        AudioSource source = NewSource();
        source.Play();

        GameObject.Destroy(source.GameObject);
        // The voices are checked after a frame has run; the test makes no claim that they are gone
        // as soon as Destroy returns.
        host.Frame();

        Assert.Empty(Backend.Voices);
    }

    [Fact]
    public void PlayOnAwakePlaysWhenTheObjectIsActivated()
    {
        var go = new GameObject("ambience");
        // Inactive before the source is added, so that adding it cannot already start the clip.
        go.SetActive(false);
        var source = go.AddComponent(new AudioSource { Clip = Tone, PlayOnAwake = true });
        host.Frame();
        Assert.False(source.IsPlaying);

        go.SetActive(true);

        // No frame runs after the activation, so the clip must have started within SetActive.
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void PlayOnAwakeIsOffByDefault()
    {
        AudioSource source = NewSource();
        host.Frame();

        Assert.False(source.PlayOnAwake);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void ChangingTheClipStopsTheOldOne()
    {
        AudioSource source = NewSource();
        source.Play();

        // A voice belongs to the clip it was created for, so changing the clip drops it and the
        // next Play makes a new one.
        source.Clip = Click;

        Assert.False(source.IsPlaying);
        Assert.Empty(Backend.Voices);
        source.Play();
        Assert.Equal(Click, Backend.Voices.Single().Clip);
    }

    [Fact]
    public void ClonedSourcePlaysOnAVoiceOfItsOwn()
    {
        AudioSource source = NewSource(loop: true);
        source.Play();
        host.Advance(0.5f);

        AudioSource clone = GameObject.Instantiate(source);
        clone.Play();
        // Stopping the clone would silence the original if the two shared a voice.
        clone.Stop();

        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 4);
        // The clone's voice still exists after its Stop, which releases nothing.
        Assert.Equal(2, Backend.Voices.Count);
    }

    [Fact]
    public void AClipIsLoadedOnceForEverySourceAndUnloadStopsItsSources()
    {
        AudioSource a = NewSource();
        AudioSource b = NewSource();
        a.Play();
        b.Play();
        a.PlayOneShot(Tone);
        // Two sources and a one-shot use the clip, yet the backend holds it once.
        Assert.Equal(1, Backend.LoadedClipCount);

        host.Engine.Audio.Unload(Tone);

        Assert.Equal(0, Backend.LoadedClipCount);
        Assert.False(a.IsPlaying);
        Assert.Equal(0, host.Engine.Audio.OneShotCount);
        // Unloading is not final: playing the clip again loads it again.
        b.Play();
        Assert.True(b.IsPlaying);
        Assert.Equal(1, Backend.LoadedClipCount);
    }

    // Layers of 2, 3 and 1.25 s: each wraps round its own length while the source acts as one.
    [Fact]
    public void ALayeredClipPlaysEveryLayerOnItsOwnLoopAndTheSourceActsOnThemAll()
    {
        AudioClip three = AudioClip.FromSamples("three", new float[3000], 1000, 1);
        AudioClip short_ = AudioClip.FromSamples("short", new float[1250], 1000, 1);
        AudioClip layered = AudioClip.Layered("layered", [Tone, three, short_]);
        AudioSource source = NewSource(layered, loop: true);
        // The length is that of the first layer, Tone, neither the longest (3 s) nor the shortest
        // (1.25 s).
        Assert.Equal(2f, layered.Length);

        source.Play();
        host.Advance(2.6f);
        Assert.True(source.IsPlaying);
        // After 2.6 s the 2 s layer is at 0.6, the 3 s layer has not wrapped yet, and the 1.25 s
        // layer has gone round twice: 2.6 - 2.5 = 0.1.
        Assert.Equal((0.6f, 2.6f, 0.1f), (VoiceOf(Tone).Position, VoiceOf(three).Position, VoiceOf(short_).Position), new PositionsEqual());
        // The source reports the position of its first layer.
        Assert.Equal(0.6f, source.Time, 3);

        source.Volume = 0.4f;
        source.Mute = true;
        Assert.All(Backend.Voices, v => Assert.Equal(0f, v.Volume));
        source.Mute = false;
        Assert.All(Backend.Voices, v => Assert.Equal(0.4f, v.Volume, 4));

        source.Time = 1.5f;
        // A jump to 1.5 is wrapped for each layer by its own length, so the 1.25 s layer lands on
        // 0.25.
        Assert.Equal((1.5f, 1.5f, 0.25f), (VoiceOf(Tone).Position, VoiceOf(three).Position, VoiceOf(short_).Position), new PositionsEqual());

        source.Pause();
        host.Advance(1f);
        Assert.All(Backend.Voices, v => Assert.True(v.IsPaused && !v.IsPlaying));
        source.UnPause();
        Assert.All(Backend.Voices, v => Assert.True(v.IsPlaying && v.Loop));

        source.Stop();
        Assert.All(Backend.Voices, v => Assert.False(v.IsPlaying));
        source.Play();
        // Stopping puts every layer back to its start, so they begin together again however far
        // apart they had drifted.
        Assert.Equal((0f, 0f, 0f), (VoiceOf(Tone).Position, VoiceOf(three).Position, VoiceOf(short_).Position), new PositionsEqual());

        // Unloading one layer lets go of the source's other voices too; the next play loads it again.
        host.Engine.Audio.Unload(three);
        Assert.Empty(Backend.Voices);
        source.Play();
        Assert.Equal(3, Backend.Voices.Count(v => v.IsPlaying));
        GameObject.Destroy(source.GameObject);
        host.Frame();
        Assert.Empty(Backend.Voices);
    }

    [Fact]
    public void ALayerThatCannotBeReadIsLeftOutAndTheOthersPlay()
    {
        AudioClip missing = AudioClip.FromFile("missing", Path.Combine(host.DataFolder, "no-such.wav"));
        AudioSource source = NewSource(AudioClip.Layered("layered", [Tone, missing]), loop: true);

        source.Play();

        Assert.True(source.IsPlaying);
        Assert.True(VoiceOf(Tone).IsPlaying);
        // The unreadable layer gets no voice at all, rather than a silent one.
        Assert.Single(Backend.Voices);
    }

    [Fact]
    public void ALayeredClipNeedsTwoOrMorePlainLayers()
    {
        Assert.Throws<ArgumentException>(() => AudioClip.Layered("none", []));
        Assert.Throws<ArgumentException>(() => AudioClip.Layered("one", [Tone]));
        // A layered clip is refused as a layer of another, even when the number of layers is
        // right.
        Assert.Throws<ArgumentException>(() => AudioClip.Layered("nested", [Tone, AudioClip.Layered("inner", [Tone, Click])]));
    }

    // A clip rendered on first use is made off the game thread; the frame never waits for it.
    [Fact]
    public void ASourceWaitsForADeferredClipAndStartsInTheFirstFrameAfterItIsMade()
    {
        // Lets the test decide the moment the clip is finished, with no thread or delay involved.
        var making = new TaskCompletionSource<AudioClip>();
        AudioClip deferred = AudioClip.Deferred("deferred", making.Task);
        AudioSource source = NewSource(deferred, loop: true);
        source.Time = 0.5f;

        source.Play();
        host.Frame();

        // A waiting source already counts as playing although it has no voice, so callers see the
        // state they asked for.
        Assert.True(source.IsPlaying);
        Assert.Empty(Backend.Voices);
        // Loading a clip that is still being made returns false at once and does not wait for the
        // task.
        Assert.False(host.Engine.Audio.Load(deferred));

        making.SetResult(Tone);
        // Finishing the task starts nothing by itself; the source picks the clip up during the
        // next frame.
        Assert.Empty(Backend.Voices);
        host.Frame();

        // The voice plays the clip that was made, so it is found under Tone and not under the
        // deferred clip.
        HeadlessVoice voice = VoiceOf(Tone);
        Assert.True(voice.IsPlaying && voice.Loop);
        // The start time set before the wait is kept, and the frame that starts the voice also
        // moves it on: 0.5 + 0.05.
        Assert.Equal(0.55f, source.Time, 3);
        Assert.Equal(2f, deferred.Length);

        // Unloading what it was made into lets go of the source's voice, as for any clip.
        host.Engine.Audio.Unload(deferred);
        Assert.Empty(Backend.Voices);
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// Three ways to give up waiting; each must cancel the pending start, not merely delay it.
    /// </summary>
    [Theory]
    [InlineData("stop")]
    [InlineData("new clip")]
    [InlineData("deactivate")]
    public void ASourceThatStopsWaitingDoesNotStartWhenItsClipIsMade(string how)
    {
        var making = new TaskCompletionSource<AudioClip>();
        AudioSource source = NewSource(AudioClip.Deferred("deferred", making.Task));
        source.Play();

        switch (how)
        {
            case "stop":
                source.Stop();
                break;
            case "new clip":
                source.Clip = Click;
                break;
            default:
                source.GameObject.SetActive(false);
                break;
        }
        // The clip arrives after the source gave up, and the four frames that follow give a
        // forgotten start the chance to show itself.
        making.SetResult(Tone);
        host.Advance(0.2f);

        Assert.False(source.IsPlaying);
        Assert.Empty(Backend.Voices);
    }

    [Fact]
    public void APauseWhileWaitingHoldsTheStartUntilUnpaused()
    {
        var making = new TaskCompletionSource<AudioClip>();
        AudioSource source = NewSource(AudioClip.Deferred("deferred", making.Task));
        source.Play();
        source.Pause();
        making.SetResult(Tone);
        host.Advance(0.2f);
        // The clip is ready by now, but the pause outlasts the wait, so no voice has been created.
        Assert.True(source.IsPaused && !source.IsPlaying);
        Assert.Empty(Backend.Voices);

        source.UnPause();

        // Starts within UnPause itself, with no further frame needed, because the clip is already
        // there.
        Assert.True(source.IsPlaying);
        Assert.True(VoiceOf(Tone).IsPlaying);
    }

    [Fact]
    public void AClipWhoseMakingFailsIsLoggedOnceAndPlaysNothing()
    {
        // The task has failed before the first Play, so each Play and the frame meet the same
        // failure; the log must hold it once, with the exception's message.
        AudioClip deferred = AudioClip.Deferred("broken", Task.FromException<AudioClip>(new IOException("disk full")));
        AudioSource source = NewSource(deferred);

        source.Play();
        source.Play();
        host.Frame();

        Assert.False(source.IsPlaying);
        Assert.Equal(1, host.Engine.Log.Count("Audio clip 'broken' could not be made: disk full"));
    }

    [Fact]
    public void ALayeredClipWaitsForEveryLayerAndThenStartsThemTogether()
    {
        var making = new TaskCompletionSource<AudioClip>();
        AudioClip three = AudioClip.FromSamples("three", new float[3000], 1000, 1);
        // The first layer is ready at once; it has to be held back for the second.
        AudioSource source = NewSource(AudioClip.Layered("layered", [Tone, AudioClip.Deferred("later", making.Task)]), loop: true);

        source.Play();
        host.Advance(0.5f);
        Assert.Empty(Backend.Voices);

        making.SetResult(three);
        host.Frame();

        Assert.True(VoiceOf(Tone).IsPlaying && VoiceOf(three).IsPlaying);
        // If Tone had started alone it would be 0.5 s ahead here.
        Assert.Equal(VoiceOf(Tone).Position, VoiceOf(three).Position, 4);
    }

    [Fact]
    public void SteadyPlayingAllocatesNothingPerFrame()
    {
        host.Advance(1f);
        long idle = AllocatedOver(60);

        for (int i = 0; i < 10; i++)
        {
            NewSource(loop: true).Play();
        }
        // Gives the voices time to start, so the cost of starting them stays out of the
        // measurement.
        host.Advance(0.2f);
        // 60 frames are 3 s, longer than the 2 s clip, so the wrap at the end of a loop is
        // measured as well.
        long busy = AllocatedOver(60);

        Assert.Equal(idle, busy);
    }

    /// <summary>
    /// Compares three positions with a tolerance of 0.001 each, since adding up many frame times in
    /// floats does not give exact values.
    /// </summary>
    private sealed class PositionsEqual : IEqualityComparer<(float, float, float)>
    {
        public bool Equals((float, float, float) x, (float, float, float) y) =>
            MathF.Abs(x.Item1 - y.Item1) < 1e-3f && MathF.Abs(x.Item2 - y.Item2) < 1e-3f && MathF.Abs(x.Item3 - y.Item3) < 1e-3f;

        /// <summary>
        /// Values that count as equal need equal hash codes, and with a tolerance only a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode((float, float, float) obj) => 0;
    }

    /// <summary>
    /// Measures this thread only, so its result means something next to another count taken the
    /// same way, such as that of an idle world.
    /// </summary>
    private long AllocatedOver(int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            host.Frame();
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
