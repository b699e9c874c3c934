using System.Collections.Concurrent;
using SkiaSharp;
using Svg.Skia;

namespace Mossling.Desktop.Rendering;

/// <summary>
/// A picture to rasterise at a pixel size, and, once done, its premultiplied RGBA pixels; or a
/// PNG picture to decode, and, once done, its levels (<see cref="PictureLevels"/>).
/// </summary>
public sealed class RasterJob
{
    public RasterJob(string key, byte[] svg, int width, int height)
    {
        Key = key;
        Svg = svg;
        Width = width;
        Height = height;
    }

    /// <summary>A PNG picture to decode at its own size (its texture key has no size).</summary>
    public static RasterJob ForPicture(string key, byte[] png) => new(key, png, 0, 0) { IsPicture = true };

    public bool IsPicture { get; private init; }

    /// <summary>A decoded picture's levels, largest first, and its size and level count.</summary>
    public byte[]? Levels { get; internal set; }

    public int PictureWidth { get; internal set; }

    public int PictureHeight { get; internal set; }

    public int LevelCount { get; internal set; }

    public string Key { get; }

    /// <summary>The source: SVG text, or a PNG file for a picture job.</summary>
    public byte[] Svg { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Set by the renderer; a job nobody has drawn for a while is dropped unrasterised.</summary>
    public long LastWantedTimestamp;

    /// <summary>The result: premultiplied RGBA8888 rows without padding; null when it failed or was dropped.</summary>
    public SKBitmap? Bitmap { get; internal set; }

    /// <summary>How far in from its edges the result is wholly opaque (<see cref="OpaqueInset.Of"/>), found beside it off the loop.</summary>
    public int OpaqueInset { get; internal set; } = Rendering.OpaqueInset.None;

    public bool Dropped { get; internal set; }

    public string? Error { get; internal set; }
}

/// <summary>
/// Rasterises SVG pictures, and decodes downloaded PNG ones, on a background thread, so a frame
/// never waits for Skia (its first rasterisation in a process costs about half a second). With an
/// <see cref="ArtCache"/>, an SVG picture drawn at that size before is read from it instead, and a
/// new one is kept there. Parsed pictures are kept per key.
/// </summary>
public sealed class SvgRasterizer : IDisposable
{
    private readonly BlockingCollection<RasterJob> requests = new();
    private readonly ConcurrentQueue<RasterJob> done = new();
    private readonly Dictionary<string, SKSvg?> parsed = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> hashes = new(StringComparer.Ordinal);
    private readonly ArtCache? cache;

    // How long the queue must be empty before work for later runs starts.
    private const int IdleAfterMilliseconds = 250;
    private readonly Func<long, bool> stillWanted;
    private readonly Action<string> log;
    private readonly Thread thread;
    private volatile bool stopping;
    private int rasterised;
    private int readFromCache;

    /// <param name="stillWanted">Asked, on the worker, whether a job last wanted at a timestamp is still worth doing.</param>
    /// <param name="cache">Where drawn pictures are kept between runs; null draws every picture anew.</param>
    public SvgRasterizer(Func<long, bool> stillWanted, Action<string> log, ArtCache? cache = null)
    {
        this.stillWanted = stillWanted;
        this.log = log;
        this.cache = cache;
        thread = new Thread(Run) { IsBackground = true, Name = "svg-raster", Priority = ThreadPriority.BelowNormal };
        thread.Start();
    }

    public void Enqueue(RasterJob job) => requests.Add(job);

    /// <summary>Pictures drawn from their SVG so far in this run.</summary>
    public int Rasterised => Volatile.Read(ref rasterised);

    /// <summary>Pictures read from the art cache so far in this run.</summary>
    public int ReadFromCache => Volatile.Read(ref readFromCache);

    /// <summary>A finished (or dropped) job, taken on the main thread; allocates nothing when there is none.</summary>
    public bool TryTakeDone(out RasterJob job) => done.TryDequeue(out job!);

    /// <summary>Draws a parsed picture scaled to fill a premultiplied RGBA bitmap of the given size.</summary>
    public static SKBitmap Rasterise(SKPicture picture, int width, int height)
    {
        SKBitmap bitmap = ArtCache.NewBitmap(width, height);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        SKRect cull = picture.CullRect;
        if (cull.Width > 0 && cull.Height > 0)
        {
            canvas.Scale(width / cull.Width, height / cull.Height);
            canvas.Translate(-cull.Left, -cull.Top);
        }
        canvas.DrawPicture(picture);
        canvas.Flush();
        return bitmap;
    }

    public static SKSvg Parse(byte[] svg)
    {
        using var stream = new MemoryStream(svg, writable: false);
        return SKSvg.CreateFromStream(stream);
    }

    private void Run()
    {
        bool trimmed = cache is null;
        var later = new List<RasterJob>();
        var queued = new HashSet<(string, int, int)>();
        while (!requests.IsCompleted)
        {
            // Work that waits for a quiet moment: pictures dropped unread, then trimming old art.
            bool idleWork = later.Count > 0 || !trimmed;
            if (!requests.TryTake(out RasterJob? job, idleWork ? IdleAfterMilliseconds : Timeout.Infinite))
            {
                if (stopping)
                {
                    continue;
                }
                if (later.Count > 0)
                {
                    KeepForNextStart(later[^1]);
                    later.RemoveAt(later.Count - 1);
                }
                else
                {
                    cache?.Trim();
                    trimmed = true;
                }
                continue;
            }
            try
            {
                if (stopping || !stillWanted(Volatile.Read(ref job.LastWantedTimestamp)))
                {
                    job.Dropped = true;
                    // Wanted once, gone before its turn (a first start's splash, say): drawn into the
                    // cache when the queue is quiet, so the next start finds it instead of drawing it.
                    if (cache is not null && !stopping && !job.IsPicture && queued.Add((job.Key, job.Width, job.Height)))
                    {
                        later.Add(job);
                    }
                }
                else if (job.IsPicture)
                {
                    job.Levels = PictureLevels.Decode(job.Svg, out int width, out int height, out int levels, out string error);
                    (job.PictureWidth, job.PictureHeight, job.LevelCount) = (width, height, levels);
                    job.Error = job.Levels is null ? error : null;
                }
                else
                {
                    Draw(job);
                    if (job.Bitmap is SKBitmap bitmap)
                    {
                        job.OpaqueInset = Rendering.OpaqueInset.Of(bitmap.GetPixelSpan(), bitmap.Width, bitmap.Height);
                    }
                }
            }
            catch (Exception e)
            {
                job.Error = e.Message;
            }
            done.Enqueue(job);
        }
    }

    private void KeepForNextStart(RasterJob dropped)
    {
        var job = new RasterJob(dropped.Key, dropped.Svg, dropped.Width, dropped.Height);
        try
        {
            Draw(job);
        }
        catch (Exception e)
        {
            log($"Art \"{job.Key}\" could not be kept for the next start: {e.Message}");
        }
        job.Bitmap?.Dispose();
    }

    private void Draw(RasterJob job)
    {
        string? hash = null;
        if (cache is not null)
        {
            if (!hashes.TryGetValue(job.Key, out hash))
            {
                hash = ArtCache.HashOf(job.Svg);
                hashes[job.Key] = hash;
            }
            if (cache.TryRead(hash, job.Width, job.Height) is SKBitmap kept)
            {
                cache.Touch(hash, job.Width, job.Height);
                job.Bitmap = kept;
                Interlocked.Increment(ref readFromCache);
                return;
            }
        }
        if (Picture(job) is not SKPicture picture)
        {
            job.Error = "the SVG could not be read";
            return;
        }
        job.Bitmap = Rasterise(picture, job.Width, job.Height);
        Interlocked.Increment(ref rasterised);
        if (hash is not null)
        {
            cache!.Write(hash, job.Bitmap);
        }
    }

    private SKPicture? Picture(RasterJob job)
    {
        if (!parsed.TryGetValue(job.Key, out SKSvg? svg))
        {
            try
            {
                svg = Parse(job.Svg);
            }
            catch (Exception e)
            {
                log($"Art \"{job.Key}\" could not be parsed: {e.Message}; it is left out of the picture");
                svg = null;
            }
            parsed[job.Key] = svg;
        }
        return svg?.Picture;
    }

    public void Dispose()
    {
        stopping = true;
        requests.CompleteAdding();
        // Pictures are the worker's; free them only once it has stopped using them.
        if (thread.Join(TimeSpan.FromSeconds(2)))
        {
            foreach (SKSvg? svg in parsed.Values)
            {
                svg?.Dispose();
            }
        }
        while (done.TryDequeue(out RasterJob? job))
        {
            job.Bitmap?.Dispose();
        }
    }
}
