using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using Mossling.Content.Sounds.Synth;
using Mossling.Content.Stories;
using Mossling.Engine.Audio;

namespace Mossling.Content.Sounds;

/// <summary>One subtitle of a rendered story: where in the narration it is spoken.</summary>
public readonly record struct NarrationCue(float Seconds, string Text);

/// <summary>A story rendered into its cache file: the file, its length, and the cue of every line.</summary>
/// <remarks>A story that could not be written to the cache keeps its samples in memory instead (<see cref="FilePath"/> is then empty).</remarks>
public sealed record Narration(string Story, string FilePath, long Frames, int SampleRate, bool Voiced, IReadOnlyList<NarrationCue> Cues, float[]? Samples = null)
{
    public float Seconds => (float)(Frames / (double)SampleRate);

    public AudioClip Clip() => Samples is float[] samples
        ? AudioClip.FromSamples("Stories/" + Story, samples, SampleRate, 1)
        : AudioClip.FromFile("Stories/" + Story, FilePath, stream: true);
}

/// <summary>A story's render, running in the background: how far it has got, and the narration at the end.</summary>
public sealed class NarrationJob
{
    private int linesDone;

    internal NarrationJob(int lines) => Lines = lines;

    public int Lines { get; }

    public int LinesDone => Volatile.Read(ref linesDone);

    /// <summary>0..1, for the "getting ready" bar.</summary>
    public float Progress => Lines == 0 ? 1f : Math.Min(1f, LinesDone / (float)Lines);

    /// <summary>The narration; null when it could not be made (the job's <see cref="Problem"/> says why).</summary>
    public Task<Narration?> Task { get; internal set; } = System.Threading.Tasks.Task.FromResult<Narration?>(null);

    public bool IsCompleted => Task.IsCompleted;

    /// <summary>Set by the render when something went wrong that the player should not hear of but the log should.</summary>
    public string? Problem { get; internal set; }

    internal void LineDone() => Interlocked.Increment(ref linesDone);
}

/// <summary>
/// The stories read aloud: each line spoken by the voice, one after another with a calm pause,
/// over a soft music bed, into one mono WAV in the sound cache's "stories" folder (beside the scene
/// sounds, out of reach of their clean-up) with a cue file listing where each line begins. The cue
/// times are the sample counts at which each spoken line starts in the mix, so the subtitles follow
/// the voice exactly. Without a voice the lines are timed at a reading pace over the same bed.
///
/// A story renders once per voice; later runs find the file and its cues. Rendering is always on a
/// background thread: the scene only looks at the job.
/// </summary>
public sealed class StoryNarrations
{
    public const int SampleRate = 22050;

    /// <summary>Raise when the render changes how a story sounds or is timed: it names the files.</summary>
    public const int Version = 1;

    /// <summary>Music before the first line, between lines, and after the last.</summary>
    public const float LeadSeconds = 3f;
    public const float GapSeconds = 1.1f;
    public const float TailSeconds = 9f;

    /// <summary>The reading pace without a voice: words a second, and the least a line lasts.</summary>
    public const float WordsPerSecond = 2.4f;
    public const float ShortestLineSeconds = 1.6f;

    /// <summary>The loudest sample of a story, in dBFS, with room for the 16-bit rounding under -1.</summary>
    public const float CeilingDb = SoundLibrary.CeilingDb;

    private const float VoicePeakDb = -3f;
    private const float BedPeakDb = -26f;
    private const float BedAloneDb = -15f;
    private const float SilenceFloor = 0.01f;

    private static readonly ConcurrentDictionary<string, StoryNarrations> ByFolder = new(StringComparer.Ordinal);

    private readonly ConcurrentDictionary<string, NarrationJob> jobs = new(StringComparer.Ordinal);
    private int noVoiceNoticed;
    private int preparing;

    private readonly string cacheRoot;

    private StoryNarrations(string cacheRoot, string folder)
    {
        this.cacheRoot = cacheRoot;
        Folder = folder;
    }

    public string Folder { get; }

    /// <summary>The stories of a cache path (in its "sounds/stories" folder); with no path, a folder of the temp dir.</summary>
    public static StoryNarrations For(string cachePath)
    {
        string root = string.IsNullOrEmpty(cachePath) ? System.IO.Path.Combine(System.IO.Path.GetTempPath(), "mossling-stories") : cachePath;
        string folder = System.IO.Path.GetFullPath(System.IO.Path.Combine(root, "sounds", "stories"));
        return ByFolder.GetOrAdd(folder, f => new StoryNarrations(System.IO.Path.GetFullPath(root), f));
    }

    /// <summary>True the first time it is asked, so the missing voice is told once.</summary>
    public bool FirstNoVoiceNotice() => Interlocked.Exchange(ref noVoiceNoticed, 1) == 0;

    /// <summary>The story's render with this voice: found, running, or started now in the background.</summary>
    public NarrationJob Job(Story story, ISpeechSynthesizer voice)
    {
        bool voiced = voice.Unavailable is null;
        string name = FileStem(story, voiced ? voice.Voice : null);
        return jobs.GetOrAdd(name, _ =>
        {
            var job = new NarrationJob(story.Lines.Count);
            job.Task = System.Threading.Tasks.Task.Factory.StartNew(() => Make(story, voiced ? voice : null, name, job),
                CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
            return job;
        });
    }

    /// <summary>
    /// Starts the render of every story not yet asked for, one after another on one thread (the first
    /// time only), so that the next story chosen is most likely ready; what goes wrong is in each job.
    /// </summary>
    public void PrepareAll(IReadOnlyList<Story> stories, ISpeechSynthesizer voice)
    {
        if (Interlocked.Exchange(ref preparing, 1) == 1)
        {
            return;
        }
        System.Threading.Tasks.Task.Factory.StartNew(() =>
        {
            foreach (Story story in stories)
            {
                Job(story, voice).Task.Wait();
            }
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    /// <summary>The cache file's stem: the story and a hash of everything that shapes its sound and timing.</summary>
    public static string FileStem(Story story, string? voice)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"{Version}|{SynthInfo.Version}|{SampleRate}|{LeadSeconds}|{GapSeconds}|{TailSeconds}|{WordsPerSecond}|{ShortestLineSeconds}|{VoicePeakDb}|{BedPeakDb}|{BedAloneDb}|{CeilingDb}|{voice ?? "no voice"}");
        foreach (string line in story.Lines)
        {
            text.Append('|').Append(line);
        }
        byte[] digest = System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString()));
        return story.Id + "-" + (voice is null ? "bed-" : "voice-") + Convert.ToHexStringLower(digest, 0, 8);
    }

    private Narration? Make(Story story, ISpeechSynthesizer? voice, string stem, NarrationJob job)
    {
        string wav = System.IO.Path.Combine(Folder, stem + ".wav");
        string cues = System.IO.Path.Combine(Folder, stem + ".cues");
        try
        {
            if (TryRead(story, wav, cues, voice is not null) is Narration found)
            {
                for (int i = 0; i < story.Lines.Count; i++)
                {
                    job.LineDone();
                }
                return found;
            }
            if (System.IO.Path.GetDirectoryName(cacheRoot) is string home && !Directory.Exists(home))
            {
                // The folder holding the cache has gone (a run that ended); nothing would play this render.
                job.Problem = $"Story \"{story.Title}\" was not rendered: the cache {Folder} is gone.";
                return null;
            }
            Narration made = Render(story, voice, wav, cues, job);
            RemoveOthers(story, stem);
            return made;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            job.Problem = $"Story \"{story.Title}\" could not be rendered into {Folder}: {e.Message}";
            return null;
        }
    }

    private Narration Render(Story story, ISpeechSynthesizer? voice, string wav, string cuesFile, NarrationJob job)
    {
        // Each line as it will sound (or, without a voice, how long it is given), before the mix is laid out.
        var spoken = new float[]?[story.Lines.Count];
        var lengths = new int[story.Lines.Count];
        int failed = 0;
        string firstError = "";
        for (int i = 0; i < story.Lines.Count; i++)
        {
            float[]? samples = null;
            if (voice is not null)
            {
                float[]? raw = voice.Speak(story.Lines[i], out int rate, out string error);
                samples = raw is null ? null : Trim(Resample(raw, rate, SampleRate));
                if (samples is null or { Length: 0 })
                {
                    failed++;
                    firstError = firstError == "" ? error : firstError;
                    samples = null;
                }
            }
            spoken[i] = samples;
            lengths[i] = samples?.Length ?? ReadingFrames(story.Lines[i]);
            job.LineDone();
        }
        if (failed > 0)
        {
            // One line the voice could not say costs only that line: it is shown for its reading time.
            job.Problem = $"Story \"{story.Title}\": {failed} of {story.Lines.Count} lines could not be spoken ({firstError}); they are shown at a reading pace.";
        }
        bool voiced = voice is not null && failed < story.Lines.Count;

        int lead = Frames(LeadSeconds), gap = Frames(GapSeconds), tail = Frames(TailSeconds);
        long total = lead + tail;
        foreach (int length in lengths)
        {
            total += length;
        }
        total += (long)gap * Math.Max(0, lengths.Length - 1);
        float[] mix = new float[total];
        StoryBed.Render(mix, SampleRate, Rng.StableHash(story.Id), voiced ? BedPeakDb : BedAloneDb, LeadSeconds, TailSeconds);

        var cues = new NarrationCue[story.Lines.Count];
        float voiceGain = VoiceGain(spoken);
        long at = lead;
        for (int i = 0; i < lengths.Length; i++)
        {
            cues[i] = new NarrationCue((float)(at / (double)SampleRate), story.Lines[i]);
            if (spoken[i] is float[] line)
            {
                for (int k = 0; k < line.Length; k++)
                {
                    mix[at + k] += line[k] * voiceGain;
                }
            }
            at += lengths[i] + gap;
        }
        float peak = Levels.Peak(mix);
        float ceiling = Levels.FromDb(CeilingDb);
        if (peak > ceiling)
        {
            float scale = ceiling / peak;
            for (int i = 0; i < mix.Length; i++)
            {
                mix[i] *= scale;
            }
        }

        try
        {
            Directory.CreateDirectory(Folder);
            Write(wav, stream => WavFile.Write(stream, mix, 1, SampleRate, Rng.StableHash(story.Id)));
            // The cue file goes last: with it there, the WAV beside it is whole.
            Write(cuesFile, stream =>
            {
                using var writer = new StreamWriter(stream, new UTF8Encoding(false));
                writer.Write(CueText(total, voiced, cues));
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The story still plays tonight, from memory; the cache is tried again on the next run.
            job.Problem = $"Story \"{story.Title}\" could not be cached in {Folder} ({e.Message}); it plays from memory.";
            return new Narration(story.Id, "", total, SampleRate, voiced, cues, mix);
        }
        return new Narration(story.Id, wav, total, SampleRate, voiced, cues);
    }

    /// <summary>A found render: its cue file names the frame count the WAV must have, and every line of the story in order.</summary>
    private static Narration? TryRead(Story story, string wav, string cuesFile, bool voiced)
    {
        if (!File.Exists(cuesFile))
        {
            return null;
        }
        string[] rows = File.ReadAllLines(cuesFile, Encoding.UTF8);
        if (rows.Length != story.Lines.Count + 1 || !long.TryParse(rows[0].Split('\t')[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out long frames)
            || !WavFile.HasShape(wav, 1, SampleRate, frames))
        {
            return null;
        }
        var cues = new NarrationCue[story.Lines.Count];
        for (int i = 0; i < cues.Length; i++)
        {
            string[] parts = rows[i + 1].Split('\t', 2);
            if (parts.Length != 2 || parts[1] != story.Lines[i] || !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float seconds))
            {
                return null;
            }
            cues[i] = new NarrationCue(seconds, parts[1]);
        }
        return new Narration(story.Id, wav, frames, SampleRate, voiced && rows[0].EndsWith("\tvoiced", StringComparison.Ordinal), cues);
    }

    private static string CueText(long frames, bool voiced, IReadOnlyList<NarrationCue> cues)
    {
        var text = new StringBuilder();
        text.Append(frames.ToString(CultureInfo.InvariantCulture)).Append(voiced ? "\tvoiced" : "\tbed").Append('\n');
        foreach (NarrationCue cue in cues)
        {
            text.Append(cue.Seconds.ToString("R", CultureInfo.InvariantCulture)).Append('\t').Append(cue.Text).Append('\n');
        }
        return text.ToString();
    }

    /// <summary>Writes under a temporary name and renames, so a crash never leaves half a file under the real one.</summary>
    private static void Write(string path, Action<Stream> write)
    {
        string temp = path + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..8] + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
            {
                write(stream);
            }
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp))
            {
                File.Delete(temp);
            }
        }
    }

    /// <summary>Older renders of the story (another voice, older text): the new one replaces them.</summary>
    private void RemoveOthers(Story story, string stem)
    {
        try
        {
            foreach (string file in Directory.EnumerateFiles(Folder, story.Id + "-*"))
            {
                string name = System.IO.Path.GetFileName(file);
                if (!name.StartsWith(stem + ".", StringComparison.Ordinal) && !name.EndsWith(".tmp", StringComparison.Ordinal))
                {
                    File.Delete(file);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only disk space is at stake; the next render tries again.
        }
    }

    private static int Frames(float seconds) => (int)MathF.Round(seconds * SampleRate);

    private static int ReadingFrames(string line)
    {
        int words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Length;
        return Frames(MathF.Max(ShortestLineSeconds, words / WordsPerSecond));
    }

    /// <summary>One gain for the whole voice, so its loudest line peaks at <see cref="VoicePeakDb"/> and the lines keep their natural balance.</summary>
    private static float VoiceGain(float[]?[] lines)
    {
        float peak = 0f;
        foreach (float[]? line in lines)
        {
            if (line is not null)
            {
                peak = MathF.Max(peak, Levels.Peak(line));
            }
        }
        return peak <= 0f ? 0f : Levels.FromDb(VoicePeakDb) / peak;
    }

    /// <summary>Linear resampling, then a low-pass under the voice's own band, which takes away the steps it leaves.</summary>
    internal static float[] Resample(float[] samples, int from, int to)
    {
        if (from == to || samples.Length == 0)
        {
            return samples;
        }
        int count = (int)((long)samples.Length * to / from);
        var result = new float[count];
        double step = from / (double)to;
        for (int i = 0; i < count; i++)
        {
            double x = i * step;
            int k = (int)x;
            float frac = (float)(x - k);
            float a = samples[Math.Min(k, samples.Length - 1)];
            float b = samples[Math.Min(k + 1, samples.Length - 1)];
            result[i] = a + (b - a) * frac;
        }
        Biquad smooth = Biquad.LowPass(Math.Min(from, to) * 0.45f, 0.707f, to);
        smooth.ProcessInPlace(result);
        return result;
    }

    /// <summary>The line without the silence the voice puts before and after it, so its cue is where the words begin.</summary>
    private static float[] Trim(float[] samples)
    {
        int start = 0;
        while (start < samples.Length && MathF.Abs(samples[start]) < SilenceFloor)
        {
            start++;
        }
        int end = samples.Length;
        while (end > start && MathF.Abs(samples[end - 1]) < SilenceFloor)
        {
            end--;
        }
        // A breath of room each side, so no word is clipped.
        int pad = Frames(0.03f);
        start = Math.Max(0, start - pad);
        end = Math.Min(samples.Length, end + pad);
        return samples[start..end];
    }
}
