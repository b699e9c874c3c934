using System.Collections.Concurrent;
using System.Diagnostics;
using Mossling.Content.Sounds.Synth;
using Mossling.Engine.Audio;

namespace Mossling.Content.Sounds;

/// <summary>How a clip's cache file came to be there.</summary>
public enum CacheOutcome
{
    /// <summary>A whole file from an earlier run was there.</summary>
    Found,

    /// <summary>It was rendered now.</summary>
    Rendered,

    /// <summary>This process had already made it in another cache folder and copied it.</summary>
    Copied,
}

/// <summary>What one preparation pass did.</summary>
public readonly record struct PrepareResult(int Found, int Rendered, int Copied, int Failed, TimeSpan Elapsed)
{
    public int Total => Found + Rendered + Copied + Failed;
}

/// <summary>How far a preparation pass has come; read from any thread.</summary>
public sealed class PrepareProgress
{
    private int done;
    private int missing;

    public PrepareProgress(int total) => Total = total;

    public int Total { get; }

    /// <summary>Clips dealt with so far (found, rendered, copied or failed).</summary>
    public int Done => Volatile.Read(ref done);

    /// <summary>Clips so far that were not in the cache and had to be made; a warm cache has none.</summary>
    public int Missing => Volatile.Read(ref missing);

    internal void Miss() => Interlocked.Increment(ref missing);

    internal void Finish() => Interlocked.Increment(ref done);
}

/// <summary>A preparation running in the background; the game never waits for it.</summary>
public sealed class SoundPreparation
{
    private readonly TaskCompletionSource widened;

    internal SoundPreparation(Task<PrepareResult> task, PrepareProgress progress, TaskCompletionSource? widened = null)
    {
        Task = task;
        Progress = progress;
        this.widened = widened ?? new TaskCompletionSource();
    }

    /// <summary>Lets a pass started narrow use all its workers from now on (see <see cref="SoundCache.Prepare"/>).</summary>
    public void Widen() => widened.TrySetResult();

    public Task<PrepareResult> Task { get; }

    public PrepareProgress Progress { get; }

    public bool IsCompleted => Task.IsCompleted;

    /// <summary>Blocks until done (tests and tools only).</summary>
    public PrepareResult Wait() => Task.GetAwaiter().GetResult();
}

/// <summary>
/// Rendered scene sounds on disk: each clip once, as a 16-bit WAV named by its recipe's hash in
/// <c>&lt;cache&gt;/sounds</c>. A file counts only when its header and length are exactly what the
/// recipe's shape gives, so a cut-short or overwritten file is rendered again. Files are written to a
/// temporary name and renamed, so a crash never leaves a half file under the real name.
///
/// One instance per folder per process. A clip asked for by the game while the background pass has
/// not reached it is rendered at once on the asking thread (if the background is rendering that very
/// clip, the asker waits for it instead): the one clip costs a fraction of a second, once, on a first
/// run; every later run only finds the files.
/// </summary>
public sealed class SoundCache
{
    private static readonly ConcurrentDictionary<string, SoundCache> ByFolder = new(StringComparer.Ordinal);

    // Files made or checked anywhere in this process, by file name, so a second cache folder (each
    // headless test host has its own) copies instead of rendering the same clip again.
    private static readonly ConcurrentDictionary<string, string> KnownGood = new(StringComparer.Ordinal);

    private readonly ConcurrentDictionary<string, object> gates = new(StringComparer.Ordinal);
    private int renderCount;

    private SoundCache(string folder) => Folder = folder;

    /// <summary>The folder the clips go in.</summary>
    public string Folder { get; }

    /// <summary>The latest pass started on this folder, or null before any.</summary>
    public SoundPreparation? Preparation { get; private set; }

    /// <summary>Clips this instance has rendered (not found or copied) since the process started.</summary>
    public int RenderCount => Volatile.Read(ref renderCount);

    /// <summary>The cache for an application cache path (the sounds live in its "sounds" folder).</summary>
    public static SoundCache For(string cachePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(cachePath);
        string folder = System.IO.Path.GetFullPath(System.IO.Path.Combine(cachePath, "sounds"));
        return ByFolder.GetOrAdd(folder, f => new SoundCache(f));
    }

    public string FileOf(ClipRecipe recipe) => System.IO.Path.Combine(Folder, recipe.FileName);

    /// <summary>Whether a whole file for the recipe is there now.</summary>
    public bool IsReady(ClipRecipe recipe) => WavFile.HasShape(FileOf(recipe), recipe.Channels, recipe.SampleRate, recipe.Frames);

    /// <summary>Makes sure a whole file for the recipe is there, rendering it if need be.</summary>
    /// <exception cref="IOException">The folder cannot be written.</exception>
    public CacheOutcome Ensure(ClipRecipe recipe)
    {
        object gate = gates.GetOrAdd(recipe.FileName, _ => new object());
        lock (gate)
        {
            string file = FileOf(recipe);
            if (IsReady(recipe))
            {
                KnownGood[recipe.FileName] = file;
                return CacheOutcome.Found;
            }
            Directory.CreateDirectory(Folder);
            string temp = file + "." + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..8] + ".tmp";
            try
            {
                CacheOutcome outcome;
                if (KnownGood.TryGetValue(recipe.FileName, out string? other) && other != file
                    && WavFile.HasShape(other, recipe.Channels, recipe.SampleRate, recipe.Frames))
                {
                    File.Copy(other, temp, overwrite: true);
                    outcome = CacheOutcome.Copied;
                }
                else
                {
                    WriteRender(recipe, temp);
                    // A render leaves tens of MB of work buffers behind. Collected in the background
                    // now, their room serves the next render; left to pile up, a first start would
                    // reach twice the memory and need one long blocking collection to give it back,
                    // which holds up the frame loop long enough for the music to run dry.
                    GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);
                    outcome = CacheOutcome.Rendered;
                    Interlocked.Increment(ref renderCount);
                }
                File.Move(temp, file, overwrite: true);
                KnownGood[recipe.FileName] = file;
                return outcome;
            }
            finally
            {
                if (File.Exists(temp))
                {
                    File.Delete(temp);
                }
            }
        }
    }

    // Its own method, so the samples are unreachable once it returns.
    private static void WriteRender(ClipRecipe recipe, string file)
    {
        float[] samples = recipe.Render();
        using var stream = new FileStream(file, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16);
        WavFile.Write(stream, samples, recipe.Channels, recipe.SampleRate, Rng.StableHash(recipe.Path));
    }

    /// <summary>
    /// The clip for a recipe from its cache file (rendered first if it is not there yet). When the
    /// folder cannot be written the clip is rendered into memory instead, so the game still has it.
    /// </summary>
    public AudioClip Load(ClipRecipe recipe, Action<string>? log = null)
    {
        try
        {
            Ensure(recipe);
            return AudioClip.FromFile(recipe.Path, FileOf(recipe), recipe.Stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Invoke($"Sound \"{recipe.Path}\" could not be cached ({e.Message}); it plays from memory.");
            return AudioClip.FromSamples(recipe.Path, recipe.Render(), recipe.SampleRate, recipe.Channels, recipe.Stream);
        }
    }

    /// <summary>
    /// Starts <see cref="PrepareNow"/> on background threads and returns at once. A <paramref name="narrow"/>
    /// pass renders on one thread until <see cref="SoundPreparation.Widen"/> is called, so a first start's
    /// renders leave the game's own start-up its cores (the hub's sounds come first either way).
    /// </summary>
    public SoundPreparation Prepare(IReadOnlyList<ClipRecipe> recipes, Action<string>? log = null, int? workers = null, bool removeStale = false, bool narrow = false)
    {
        var progress = new PrepareProgress(recipes.Count);
        var widened = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!narrow)
        {
            widened.SetResult();
        }
        var pass = new SoundPreparation(
            Task.Factory.StartNew(() => PrepareNow(recipes, log, workers, removeStale, progress, widened.Task), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default),
            progress, widened);
        Preparation = pass;
        return pass;
    }

    /// <summary>
    /// Makes sure every recipe has its file, in list order (so the first scenes' sounds are ready first),
    /// on <paramref name="workers"/> threads (half the cores by default, leaving the game its share).
    /// With <paramref name="removeStale"/>, files of recipes no longer in the list are deleted after.
    /// </summary>
    /// <param name="widen">When given, the threads after the first start working only once it completes.</param>
    public PrepareResult PrepareNow(IReadOnlyList<ClipRecipe> recipes, Action<string>? log = null, int? workers = null, bool removeStale = false, PrepareProgress? progress = null, Task? widen = null)
    {
        var clock = Stopwatch.StartNew();
        int found = 0, rendered = 0, copied = 0, failed = 0;
        int next = -1;
        int threads = Math.Clamp(workers ?? Environment.ProcessorCount / 2, 1, Math.Max(1, recipes.Count));
        void Work()
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < recipes.Count)
            {
                try
                {
                    if (progress is not null && !IsReady(recipes[i]))
                    {
                        progress.Miss();
                    }
                    switch (Ensure(recipes[i]))
                    {
                        case CacheOutcome.Found:
                            Interlocked.Increment(ref found);
                            break;
                        case CacheOutcome.Copied:
                            Interlocked.Increment(ref copied);
                            break;
                        default:
                            Interlocked.Increment(ref rendered);
                            break;
                    }
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Interlocked.Increment(ref failed);
                    log?.Invoke($"Sound \"{recipes[i].Path}\" could not be cached: {e.Message}");
                }
                progress?.Finish();
            }
        }
        var firstDone = new TaskCompletionSource();
        var others = new Thread[threads - 1];
        for (int t = 0; t < others.Length; t++)
        {
            others[t] = new Thread(() =>
            {
                if (widen is not null)
                {
                    System.Threading.Tasks.Task.WaitAny(widen, firstDone.Task);
                }
                Work();
            }) { IsBackground = true, Name = "Sound render " + (t + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) };
            others[t].Start();
        }
        Work();
        firstDone.SetResult();
        foreach (Thread t in others)
        {
            t.Join();
        }
        if (removeStale)
        {
            RemoveStale(recipes, log);
        }
        var result = new PrepareResult(found, rendered, copied, failed, clock.Elapsed);
        log?.Invoke($"Sounds ready in {Folder}: {rendered} rendered, {copied} copied, {found} found, {failed} failed, in {result.Elapsed.TotalSeconds:0.00} s");
        return result;
    }

    /// <summary>Deletes renders of recipes that changed, and temporary files a crash left (older than ten minutes).</summary>
    private void RemoveStale(IReadOnlyList<ClipRecipe> recipes, Action<string>? log)
    {
        if (!Directory.Exists(Folder))
        {
            return;
        }
        var current = new HashSet<string>(StringComparer.Ordinal);
        foreach (ClipRecipe recipe in recipes)
        {
            current.Add(recipe.FileName);
        }
        try
        {
            foreach (string file in Directory.EnumerateFiles(Folder))
            {
                string name = System.IO.Path.GetFileName(file);
                bool stale = name.EndsWith(".wav", StringComparison.Ordinal)
                    ? !current.Contains(name)
                    : name.EndsWith(".tmp", StringComparison.Ordinal) && File.GetLastWriteTimeUtc(file) < DateTime.UtcNow.AddMinutes(-10);
                if (stale)
                {
                    File.Delete(file);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Invoke($"Old sounds in {Folder} could not all be removed: {e.Message}");
        }
    }
}
