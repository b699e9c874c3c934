using System.Diagnostics;
using Mossling.Engine.Graphics;
using Raylib_cs;
using SkiaSharp;
using Svg.Skia;

namespace Mossling.Desktop.Rendering;

/// <summary>
/// Textures for sprites, made at the size they are drawn. SVG art is rasterised at the drawn pixel
/// size rounded up to a bucket, so small size changes reuse a texture; a new bucket is rasterised in
/// the background while the sprite's latest texture (or nothing) is drawn. Textures unused for a
/// number of drawn frames are released (counted in frames, so a night spent minimised does not
/// empty the cache just before the window comes back). All textures hold premultiplied alpha.
/// </summary>
public sealed unsafe class SpriteTextures : IDisposable
{
    public const int Bucket = 32;
    public const int MaxSize = 4096;

    private const long EvictAfterFrames = 600;
    private const long SweepEveryFrames = 120;
    private static readonly long DropJobAfter = Stopwatch.Frequency / 2;

    // A sprite already on screen that is drawn at another bucket gets it only once it has stayed there
    // this long: a logo shrinking away or a button that pulses would otherwise have every size it
    // passes through rasterised, mostly to be dropped, while its texture at hand serves meanwhile.
    private static readonly long SettleAfter = Stopwatch.Frequency / 4;

    // Uploading is quick, but a burst of big pictures is spread over frames: a few at most, and
    // after the first no more than this many bytes (a downloaded poster with its levels is a few MB).
    private const int UploadsPerFrame = 4;
    private const long UploadBytesPerFrame = 4L << 20;

    private readonly Dictionary<TextureKey, Entry> entries = new();
    private readonly Dictionary<string, Entry> latest = new(StringComparer.Ordinal);
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (TextureKey Key, long Since)> resizing = new(StringComparer.Ordinal);
    // The wholly opaque texels of each texture alive now, by its number.
    private readonly Dictionary<uint, PixelRect> opaque = new();
    private readonly List<TextureKey> evicted = new(64);
    private readonly SvgRasterizer rasterizer;
    private readonly Action<string> log;
    private long now;
    private long frame;

    /// <param name="artCache">Where rasterised art is kept between runs; null rasterises it at every start.</param>
    public SpriteTextures(Action<string> log, ArtCache? artCache = null)
    {
        this.log = log;
        rasterizer = new SvgRasterizer(static wanted => Stopwatch.GetTimestamp() - wanted < DropJobAfter, log, artCache);
    }

    public int TextureCount => entries.Count;

    /// <summary>Pictures drawn from their SVG in this run.</summary>
    public int Rasterised => rasterizer.Rasterised;

    /// <summary>Pictures read from the art cache in this run.</summary>
    public int ReadFromCache => rasterizer.ReadFromCache;

    public int PendingCount { get; private set; }

    /// <summary>
    /// While set, art not yet rasterised at a size is rasterised on the spot instead of in the
    /// background: for a picture read back at once, where a missing sprite would stay missing.
    /// </summary>
    public bool RasteriseAtOnce { get; set; }

    /// <summary>Rounds a drawn pixel size up to its bucket.</summary>
    public static int BucketOf(float pixels)
    {
        if (!(pixels > 0f))
        {
            return Bucket;
        }
        int size = (int)MathF.Ceiling(pixels / Bucket) * Bucket;
        return Math.Clamp(size, Bucket, MaxSize);
    }

    /// <summary>Start of a frame: uploads finished rasterisations and now and then releases unused textures.</summary>
    public void BeginFrame()
    {
        now = Stopwatch.GetTimestamp();
        frame++;
        long uploaded = 0;
        for (int i = 0; i < UploadsPerFrame && uploaded < UploadBytesPerFrame && rasterizer.TryTakeDone(out RasterJob job); i++)
        {
            uploaded += job.Levels?.LongLength ?? 4L * job.Width * job.Height;
            Finish(job);
        }
        if (frame % SweepEveryFrames == 0)
        {
            Sweep();
        }
    }

    /// <summary>The texture to draw a sprite with at a pixel size; false while none is ready.</summary>
    public bool TryGet(Sprite sprite, float pixelWidth, float pixelHeight, out Texture2D texture)
    {
        TextureKey key = sprite.Format != SpriteFormat.Svg
            ? new TextureKey(sprite.Key, 0, 0)
            : new TextureKey(sprite.Key, BucketOf(pixelWidth), BucketOf(pixelHeight));
        if (!entries.TryGetValue(key, out Entry? entry))
        {
            if (sprite.Format != SpriteFormat.Png && latest.TryGetValue(sprite.Key, out Entry? shown) && shown.Ready && !Settled(key))
            {
                shown.LastUsedFrame = frame;
                texture = shown.Texture;
                return true;
            }
            resizing.Remove(sprite.Key);
            entry = Create(sprite, key);
        }
        entry.LastUsedFrame = frame;
        if (entry.Job is not null)
        {
            Volatile.Write(ref entry.Job.LastWantedTimestamp, now);
        }
        if (entry.Ready)
        {
            texture = entry.Texture;
            return true;
        }
        if (latest.TryGetValue(sprite.Key, out Entry? previous) && previous.Ready)
        {
            previous.LastUsedFrame = frame;
            texture = previous.Texture;
            return true;
        }
        texture = default;
        return false;
    }

    /// <summary>Whether a sprite has been drawn at this bucket for <see cref="SettleAfter"/>; starts the count when it is new.</summary>
    private bool Settled(TextureKey key)
    {
        if (resizing.TryGetValue(key.SpriteKey, out (TextureKey Key, long Since) candidate) && candidate.Key == key)
        {
            return now - candidate.Since >= SettleAfter;
        }
        resizing[key.SpriteKey] = (key, now);
        return false;
    }

    private Entry Create(Sprite sprite, TextureKey key)
    {
        var entry = new Entry(key);
        entries[key] = entry;
        if (sprite.Format is SpriteFormat.Rgb24 or SpriteFormat.Rgba32)
        {
            LoadPixels(sprite, entry);
            return entry;
        }
        byte[] bytes;
        try
        {
            bytes = sprite.Bytes;
        }
        catch (Exception e)
        {
            Report(sprite.Key, $"Art \"{sprite.Key}\" could not be read: {e.Message}");
            entry.Failed = true;
            return entry;
        }
        if (RasteriseAtOnce && sprite.Format != SpriteFormat.Png)
        {
            RasteriseNow(sprite.Key, bytes, entry);
            return entry;
        }
        entry.Job = sprite.Format == SpriteFormat.Png
            ? RasterJob.ForPicture(sprite.Key, bytes)
            : new RasterJob(sprite.Key, bytes, key.Width, key.Height);
        entry.Job.LastWantedTimestamp = now;
        PendingCount++;
        rasterizer.Enqueue(entry.Job);
        return entry;
    }

    private void Finish(RasterJob job)
    {
        PendingCount--;
        var key = new TextureKey(job.Key, job.Width, job.Height);
        if (!entries.TryGetValue(key, out Entry? entry) || entry.Job != job)
        {
            job.Bitmap?.Dispose();
            return;
        }
        entry.Job = null;
        if (job.Dropped)
        {
            // Nobody drew it while it waited; forget it so a later draw asks again.
            entries.Remove(key);
            return;
        }
        if (job.IsPicture)
        {
            FinishPicture(job, entry);
            return;
        }
        if (job.Bitmap is not SKBitmap bitmap)
        {
            entry.Failed = true;
            Report(job.Key, $"Art \"{job.Key}\" could not be rasterised: {job.Error}");
            return;
        }
        Upload(entry, bitmap, job.OpaqueInset);
    }

    private void RasteriseNow(string key, byte[] svg, Entry entry)
    {
        try
        {
            using SKSvg parsed = SvgRasterizer.Parse(svg);
            if (parsed.Picture is not SKPicture picture)
            {
                entry.Failed = true;
                Report(key, $"Art \"{key}\" could not be rasterised: the SVG could not be read");
                return;
            }
            SKBitmap bitmap = SvgRasterizer.Rasterise(picture, entry.Key.Width, entry.Key.Height);
            Upload(entry, bitmap, OpaqueInset.Of(bitmap.GetPixelSpan(), bitmap.Width, bitmap.Height));
        }
        catch (Exception e)
        {
            entry.Failed = true;
            Report(key, $"Art \"{key}\" could not be rasterised: {e.Message}");
        }
    }

    /// <summary>Uploads a rasterised bitmap as the entry's texture and lets the bitmap go.</summary>
    private void Upload(Entry entry, SKBitmap bitmap, int inset)
    {
        var image = new Image
        {
            Data = (void*)bitmap.GetPixels(),
            Width = bitmap.Width,
            Height = bitmap.Height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Texture2D texture = Raylib.LoadTextureFromImage(image);
        bitmap.Dispose();
        Ready(entry, texture, TextureFilter.Bilinear, inset);
    }

    /// <summary>Uploads a decoded picture with the levels made for it, so the GPU makes no mipmaps in the frame.</summary>
    private void FinishPicture(RasterJob job, Entry entry)
    {
        if (job.Levels is not byte[] levels)
        {
            entry.Failed = true;
            Report(job.Key, $"Art \"{job.Key}\" is not a readable PNG: {job.Error}");
            return;
        }
        Texture2D texture;
        fixed (byte* pixels = levels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = job.PictureWidth,
                Height = job.PictureHeight,
                Mipmaps = job.LevelCount,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }
        job.Levels = null;
        // One texture serves every drawn size, so its levels keep it smooth when drawn small; they
        // blend the see-through edge further in, so it is never taken as a cover.
        Ready(entry, texture, TextureFilter.Trilinear, OpaqueInset.None);
    }

    /// <summary>The texels of a texture that are wholly opaque, also under the filter's reach; empty when none.</summary>
    public PixelRect OpaqueTexelsOf(uint textureId) => opaque.TryGetValue(textureId, out PixelRect rect) ? rect : default;

    /// <summary>A picture's own pixels (a screen capture), uploaded as they are: its size is its pixel size.</summary>
    private void LoadPixels(Sprite sprite, Entry entry)
    {
        byte[] pixels = sprite.Bytes;
        bool rgb = sprite.Format == SpriteFormat.Rgb24;
        int width = (int)sprite.Width;
        int height = (int)sprite.Height;
        if (width <= 0 || height <= 0 || pixels.Length < width * height * (rgb ? 3 : 4))
        {
            entry.Failed = true;
            Report(sprite.Key, $"Picture \"{sprite.Key}\" has no pixels to show");
            return;
        }
        fixed (byte* data = pixels)
        {
            var image = new Image
            {
                Data = data,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = rgb ? PixelFormat.UncompressedR8G8B8 : PixelFormat.UncompressedR8G8B8A8,
            };
            if (rgb)
            {
                // No alpha: the picture covers what lies under it, to its edges.
                Ready(entry, Raylib.LoadTextureFromImage(image), TextureFilter.Bilinear, 0);
                return;
            }
            // Everything is blended premultiplied; a copy is premultiplied so the picture stays the caller's.
            Image copy = Raylib.ImageCopy(image);
            Raylib.ImageAlphaPremultiply(&copy);
            Texture2D texture = Raylib.LoadTextureFromImage(copy);
            Raylib.UnloadImage(copy);
            Ready(entry, texture, TextureFilter.Bilinear, OpaqueInset.None);
        }
    }

    private void Ready(Entry entry, Texture2D texture, TextureFilter filter, int inset)
    {
        if (texture.Id == 0)
        {
            entry.Failed = true;
            Report(entry.Key.SpriteKey, $"Art \"{entry.Key.SpriteKey}\" could not be uploaded");
            return;
        }
        Raylib.SetTextureFilter(texture, filter);
        // Clamped, so bilinear filtering at an edge never blends in the opposite edge.
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        entry.Texture = texture;
        entry.Ready = true;
        if (inset != OpaqueInset.None)
        {
            // One texel more: bilinear filtering reaches one texel across.
            int reach = inset + 1;
            var rect = new PixelRect(reach, reach, texture.Width - 2 * reach, texture.Height - 2 * reach);
            if (!rect.IsEmpty)
            {
                opaque[texture.Id] = rect;
            }
        }
        latest[entry.Key.SpriteKey] = entry;
    }

    private void Sweep()
    {
        foreach (KeyValuePair<TextureKey, Entry> pair in entries)
        {
            Entry entry = pair.Value;
            if (entry.Job is null && frame - entry.LastUsedFrame > EvictAfterFrames)
            {
                evicted.Add(pair.Key);
            }
        }
        for (int i = 0; i < evicted.Count; i++)
        {
            Entry entry = entries[evicted[i]];
            entries.Remove(evicted[i]);
            Release(entry);
        }
        evicted.Clear();
    }

    private void Release(Entry entry)
    {
        if (entry.Ready)
        {
            Raylib.UnloadTexture(entry.Texture);
            opaque.Remove(entry.Texture.Id);
            entry.Ready = false;
        }
        if (latest.TryGetValue(entry.Key.SpriteKey, out Entry? current) && current == entry)
        {
            latest.Remove(entry.Key.SpriteKey);
        }
    }

    private void Report(string spriteKey, string message)
    {
        if (reported.Add(spriteKey))
        {
            log(message);
        }
    }

    public void Dispose()
    {
        rasterizer.Dispose();
        foreach (Entry entry in entries.Values)
        {
            Release(entry);
        }
        entries.Clear();
    }

    private readonly record struct TextureKey(string SpriteKey, int Width, int Height);

    private sealed class Entry(TextureKey key)
    {
        public TextureKey Key { get; } = key;

        public Texture2D Texture;
        public bool Ready;
        public bool Failed;
        public long LastUsedFrame;
        public RasterJob? Job;
    }
}
