/*
 * Draws a small SVG through SvgRasterizer and ArtCache on a temp folder and tells from the
 * counters whether the picture was rasterised or read back. Each Draw builds a new rasteriser and
 * cache, which stands for a new start of the game, so only the files in the folder carry over. The
 * tests change that folder between draws: they damage a file, or block the folder with a plain
 * file.
 */
using System.Diagnostics;
using System.Text;
using Mossling.Desktop.Rendering;
using SkiaSharp;
using Xunit;

namespace Mossling.Desktop.Tests.Rendering;

/// <summary>The rasteriser with an art cache on a real temp folder: kept pictures are read back, damaged ones drawn anew.</summary>
public sealed class ArtCacheTests : IDisposable
{
    /// <summary>
    /// The red square fills the left half of a 20 by 10 view. Drawn at 64 by 32 the scale is 3.2,
    /// so red covers x from 0 to 32 and the pixel at (16, 16) is its middle.
    /// </summary>
    private const string Svg = "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 20 10'><rect x='0' y='0' width='10' height='10' fill='#ff0000'/></svg>";

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees another's folder
    /// or log.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "mossling-art-" + Guid.NewGuid().ToString("N")[..12]);
    private readonly List<string> logged = new();

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>One picture through a fresh rasteriser on the folder: the pixel at the left quarter, and how it was made.</summary>
    private (SKColor Left, int Rasterised, int Read) Draw(byte[]? svg = null)
    {
        // The counters start at zero with each rasteriser, so a result of (1, 0) means drawn and
        // (0, 1) means read from the cache.
        using var rasterizer = new SvgRasterizer(static _ => true, logged.Add, new ArtCache(folder, logged.Add));
        var job = new RasterJob("Test/picture", svg ?? Encoding.UTF8.GetBytes(Svg), 64, 32) { LastWantedTimestamp = Stopwatch.GetTimestamp() };
        rasterizer.Enqueue(job);
        var clock = Stopwatch.StartNew();
        RasterJob? done;
        // The job is done on another thread and collected by polling; the time limit turns a lost
        // job into a failure instead of a hang.
        while (!rasterizer.TryTakeDone(out done))
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "the picture was never done");
            Thread.Sleep(5);
        }
        using SKBitmap bitmap = done.Bitmap ?? throw new Xunit.Sdk.XunitException($"no bitmap: {done.Error}");
        return (bitmap.GetPixel(16, 16), rasterizer.Rasterised, rasterizer.ReadFromCache);
    }

    private string OnlyFile() => Assert.Single(Directory.GetFiles(folder, "*.art"));

    [Fact]
    public void A_picture_drawn_once_is_read_back_at_the_next_start_and_a_changed_picture_is_drawn_anew()
    {
        Assert.Equal((new SKColor(255, 0, 0, 255), 1, 0), Draw());
        Assert.Equal((new SKColor(255, 0, 0, 255), 0, 1), Draw());

        // Same key, new content: its hash names another file.
        byte[] blue = Encoding.UTF8.GetBytes(Svg.Replace("#ff0000", "#0000ff", StringComparison.Ordinal));
        Assert.Equal((new SKColor(0, 0, 255, 255), 1, 0), Draw(blue));
        // The red picture's file stays beside the blue one, as new content does not replace the
        // old file.
        Assert.Equal(2, Directory.GetFiles(folder, "*.art").Length);
    }

    public static TheoryData<string> Damages => new() { "truncated", "empty", "pixel flipped", "checksum flipped", "other size in header", "not art" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_ignored_and_drawn_again_and_the_new_file_serves_the_next_start(string damage)
    {
        Draw();
        string file = OnlyFile();
        byte[] bytes = File.ReadAllBytes(file);
        // Each case spoils a different part: the length, a byte of the picture, the last byte, the
        // size in the header, or the first eight bytes.
        switch (damage)
        {
            case "truncated":
                bytes = bytes[..(bytes.Length / 2)];
                break;
            case "empty":
                bytes = [];
                break;
            case "pixel flipped":
                bytes[16 + 100] ^= 0x40;
                break;
            case "checksum flipped":
                bytes[^1] ^= 0x01;
                break;
            case "other size in header":
                bytes[8] = 32;
                break;
            default:
                bytes.AsSpan(0, 8).Fill((byte)'x');
                break;
        }
        File.WriteAllBytes(file, bytes);

        // The first draw proves the damaged file was refused, the second that a good one was
        // written. Key and content are unchanged, so it has the same name, and no temporary file
        // may remain.
        Assert.Equal((new SKColor(255, 0, 0, 255), 1, 0), Draw());
        Assert.Equal((new SKColor(255, 0, 0, 255), 0, 1), Draw());
        Assert.Equal(file, OnlyFile());
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    [Fact]
    public void A_picture_dropped_before_its_turn_is_still_kept_once_the_queue_is_quiet_so_the_next_start_reads_it()
    {
        // The predicate answers false for every job, so this one comes back dropped and without a
        // bitmap.
        using (var rasterizer = new SvgRasterizer(static _ => false, logged.Add, new ArtCache(folder, logged.Add)))
        {
            rasterizer.Enqueue(new RasterJob("Test/picture", Encoding.UTF8.GetBytes(Svg), 64, 32));
            var clock = Stopwatch.StartNew();
            RasterJob? done;
            while (!rasterizer.TryTakeDone(out done))
            {
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "the job never came back");
                Thread.Sleep(5);
            }
            Assert.True(done.Dropped);
            Assert.Null(done.Bitmap);
            // The file is made only after the job has been handed back, so the rasteriser must
            // stay alive until its counter moves; disposing it sooner could lose the picture.
            while (rasterizer.Rasterised == 0)
            {
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "the dropped picture was never kept");
                Thread.Sleep(20);
            }
        }

        Assert.Equal((new SKColor(255, 0, 0, 255), 0, 1), Draw());
    }

    [Fact]
    public void A_cache_that_cannot_be_written_is_said_once_and_the_picture_still_drawn()
    {
        // A file where the folder should be: nothing can be kept, everything is drawn.
        File.WriteAllText(folder, "in the way");
        try
        {
            Assert.Equal((new SKColor(255, 0, 0, 255), 1, 0), Draw());
            Assert.Equal((new SKColor(255, 0, 0, 255), 1, 0), Draw());
            // Each of the two draws has its own cache, and both write to the one list: one line
            // from each makes two.
            Assert.Equal(2, logged.Count(line => line.StartsWith("Art cannot be kept", StringComparison.Ordinal)));
        }
        finally
        {
            // The path is a file in this test, which the class's Dispose would leave behind
            // because it looks only for a directory.
            File.Delete(folder);
        }
    }
}
