/*
 * Has the installed flite program read one story into a temporary cache, then checks the WAV file
 * against the cue list made with it. The narration job yields a file and its cues; the test reads
 * the samples back and looks for a jump in loudness at each cue, measured by Rms. A second test
 * gives the voice text full of shell syntax, and a program path that does not exist. Where the
 * voice reports itself unavailable, both tests are skipped instead of failing.
 */
using Mossling.Content.Sounds;
using Mossling.Content.Sounds.Synth;
using Mossling.Content.Stories;
using Mossling.Desktop.Audio;
using Xunit;

namespace Mossling.Desktop.Tests.Audio;

/// <summary>A story read by the real flite voice into a cache, and what the subtitles are timed against.</summary>
public sealed class FliteNarrationTests
{
    [SkippableFact]
    public async Task A_story_read_by_flite_has_a_cue_where_each_spoken_line_begins_and_peaks_under_minus_1_dBFS()
    {
        var voice = new FliteSpeech();
        Skip.If(voice.Unavailable is not null, $"No voice to test: {voice.Unavailable}.");
        string cache = Path.Combine(Path.GetTempPath(), "mossling-flite-" + Guid.NewGuid().ToString("N"));
        try
        {
            Story story = StoryBook.All[1];
            NarrationJob job = StoryNarrations.For(cache).Job(story, voice);
            // Problem and Progress are read only after this await, when the job has run to its
            // end.
            Narration narration = (await job.Task)!;
            Assert.Null(job.Problem);
            Assert.True(narration.Voiced);
            Assert.Equal(1f, job.Progress);
            Assert.InRange(narration.Seconds, 180f, 360f);

            float[] mix = WavFile.Read(narration.FilePath, out int channels, out int rate);
            // The file is mono, so the count of samples read equals the count of frames.
            Assert.Equal((1, StoryNarrations.SampleRate, narration.Frames), (channels, rate, (long)mix.Length));
            Assert.True(Levels.ToDb(Levels.Peak(mix)) <= -1f, "the story peaks above -1 dBFS");

            Assert.Equal(story.Lines, narration.Cues.Select(c => c.Text));
            float previous = 0f;
            foreach (NarrationCue cue in narration.Cues)
            {
                // The comparison is strict and starts from 0, so no cue may sit at the very start
                // or share its time with another.
                Assert.True(cue.Seconds > previous && cue.Seconds < narration.Seconds - StoryNarrations.TailSeconds, $"\"{cue.Text}\" at {cue.Seconds} s is out of order or outside the reading");
                previous = cue.Seconds;
                // Only the soft music in the pause before the cue; the voice in the moment after it.
                float before = Rms(mix, cue.Seconds - 0.6f, cue.Seconds - 0.1f, rate);
                float after = Rms(mix, cue.Seconds, cue.Seconds + 0.4f, rate);
                // Four times the RMS is about 12 dB.
                Assert.True(after > 4f * before, $"no voice begins at the cue of \"{cue.Text}\" ({cue.Seconds} s): {after} after, {before} before");
            }
        }
        finally
        {
            Directory.Delete(cache, recursive: true);
        }
    }

    [SkippableFact]
    public void Text_reaches_flite_as_one_argument_whatever_it_holds_and_a_missing_program_says_so()
    {
        var voice = new FliteSpeech();
        Skip.If(voice.Unavailable is not null, $"No voice to test: {voice.Unavailable}.");
        float[]? said = voice.Speak("-o /tmp/x \"Hush\"; $(sleep 9) & 'little one' `echo`", out int rate, out string error);
        // More than 16000 samples at 16000 a second means over one second of speech.
        Assert.True(said is { Length: > 16000 }, error);
        Assert.Equal(16000, rate);

        var missing = new FliteSpeech("/no/such/flite");
        Assert.Equal("the flite program is not installed (Debian package \"flite\")", missing.Unavailable);
        Assert.Null(missing.Speak("Hello.", out _, out string why));
        Assert.Equal(missing.Unavailable, why);
    }

    /// <summary>
    /// Root mean square over the half-open span from..to in seconds, cut to the array: 1 to 1.5 s
    /// at 16000 Hz covers samples 16000 to 23999. An empty span gives 0 instead of dividing by
    /// zero.
    /// </summary>
    private static float Rms(float[] samples, float from, float to, int rate)
    {
        int a = Math.Max(0, (int)(from * rate));
        int b = Math.Min(samples.Length, (int)(to * rate));
        double sum = 0;
        for (int i = a; i < b; i++)
        {
            sum += samples[i] * samples[i];
        }
        return b > a ? (float)Math.Sqrt(sum / (b - a)) : 0f;
    }
}
