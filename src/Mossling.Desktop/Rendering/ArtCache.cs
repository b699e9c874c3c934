using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;
using SkiaSharp;

namespace Mossling.Desktop.Rendering;

/// <summary>
/// Rasterised art on disk, so a later start reads pixels instead of parsing and drawing SVG again.
/// A file is named by the picture's content hash and the pixel size it was drawn at, and holds a
/// header, the premultiplied RGBA rows and a checksum of them: a file of the wrong length, header or
/// checksum is ignored and drawn again. Files are written under a temporary name and renamed, so a
/// crash never leaves a half file under the real name. Used from the rasteriser's thread only.
/// </summary>
public sealed class ArtCache
{
    /// <summary>Changes whenever the file layout or the way pictures are drawn changes.</summary>
    private const string Version = "1";

    private const int HeaderBytes = 16;
    private const int ChecksumBytes = 16;
    private const long MaxFolderBytes = 512L << 20;
    private static ReadOnlySpan<byte> Magic => "MSART1\0\0"u8;

    private readonly Action<string> log;
    private bool writeReported;

    public ArtCache(string folder, Action<string> log)
    {
        Folder = folder;
        this.log = log;
    }

    public string Folder { get; }

    /// <summary>The hash a picture's files are named by.</summary>
    public static string HashOf(byte[] source) => Convert.ToHexStringLower(SHA256.HashData(source).AsSpan(0, 16));

    public string FileOf(string hash, int width, int height) =>
        Path.Combine(Folder, string.Create(CultureInfo.InvariantCulture, $"{hash}-{width}x{height}.v{Version}.art"));

    /// <summary>The cached pixels of a picture at a size, or null when there is no whole, intact file for it.</summary>
    public SKBitmap? TryRead(string hash, int width, int height)
    {
        string file = FileOf(hash, width, height);
        long pixels = (long)width * height * 4;
        SKBitmap? bitmap = null;
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            if (stream.Length != HeaderBytes + pixels + ChecksumBytes)
            {
                return null;
            }
            Span<byte> header = stackalloc byte[HeaderBytes];
            stream.ReadExactly(header);
            if (!header[..8].SequenceEqual(Magic)
                || BinaryPrimitives.ReadInt32LittleEndian(header[8..]) != width
                || BinaryPrimitives.ReadInt32LittleEndian(header[12..]) != height)
            {
                return null;
            }
            bitmap = NewBitmap(width, height);
            Span<byte> rows = PixelsOf(bitmap);
            stream.ReadExactly(rows);
            Span<byte> stored = stackalloc byte[ChecksumBytes];
            stream.ReadExactly(stored);
            if (!stored.SequenceEqual(Checksum(rows)))
            {
                bitmap.Dispose();
                return null;
            }
            return bitmap;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            bitmap?.Dispose();
            return null;
        }
    }

    /// <summary>Keeps a rasterised picture; a cache that cannot be written is said once and otherwise ignored.</summary>
    public void Write(string hash, SKBitmap bitmap)
    {
        string file = FileOf(hash, bitmap.Width, bitmap.Height);
        string temp = file + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            ReadOnlySpan<byte> rows = PixelsOf(bitmap);
            Span<byte> header = stackalloc byte[HeaderBytes];
            Magic.CopyTo(header);
            BinaryPrimitives.WriteInt32LittleEndian(header[8..], bitmap.Width);
            BinaryPrimitives.WriteInt32LittleEndian(header[12..], bitmap.Height);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1))
            {
                stream.Write(header);
                stream.Write(rows);
                stream.Write(Checksum(rows));
            }
            File.Move(temp, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            if (!writeReported)
            {
                writeReported = true;
                log($"Art cannot be kept in \"{Folder}\" ({e.Message}); it is drawn again at each start");
            }
        }
    }

    /// <summary>
    /// Keeps the folder under its size by removing the files read or written longest ago, and temporary
    /// files a crash left; reading a file marks it as used (see <see cref="Touch"/>).
    /// </summary>
    public void Trim()
    {
        try
        {
            if (!Directory.Exists(Folder))
            {
                return;
            }
            var files = new DirectoryInfo(Folder).GetFiles();
            Array.Sort(files, static (a, b) => b.LastWriteTimeUtc.CompareTo(a.LastWriteTimeUtc));
            long kept = 0;
            foreach (FileInfo file in files)
            {
                bool stale = file.Name.EndsWith(".tmp", StringComparison.Ordinal)
                    ? file.LastWriteTimeUtc < DateTime.UtcNow.AddMinutes(-10)
                    : (kept += file.Length) > MaxFolderBytes || !file.Name.EndsWith(".v" + Version + ".art", StringComparison.Ordinal);
                if (stale)
                {
                    file.Delete();
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"Old art in \"{Folder}\" could not all be removed: {e.Message}");
        }
    }

    /// <summary>Marks a file as recently used, so trimming keeps it.</summary>
    public void Touch(string hash, int width, int height)
    {
        try
        {
            File.SetLastWriteTimeUtc(FileOf(hash, width, height), DateTime.UtcNow);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only the trimming order depends on it.
        }
    }

    public static SKBitmap NewBitmap(int width, int height) =>
        new(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));

    private static unsafe Span<byte> PixelsOf(SKBitmap bitmap) =>
        new((void*)bitmap.GetPixels(), checked(bitmap.Width * bitmap.Height * 4));

    private static byte[] Checksum(ReadOnlySpan<byte> rows) => SHA256.HashData(rows)[..ChecksumBytes];

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary file is removed by a later trim.
        }
    }
}
