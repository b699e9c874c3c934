using SkiaSharp;

namespace Mossling.Desktop.Rendering;

/// <summary>
/// A downloaded picture made ready for the GPU away from the loop: its PNG decoded into
/// premultiplied RGBA and shrunk level by level down to one pixel, the levels one after another in
/// one array, as the upload takes them. The loop then only copies it to the GPU, and the texture's
/// mipmaps are not made there either.
/// </summary>
public static class PictureLevels
{
    /// <summary>The levels of <paramref name="png"/>, or null (with <paramref name="error"/>) when it does not decode.</summary>
    public static byte[]? Decode(byte[] png, out int width, out int height, out int levels, out string error)
    {
        width = height = levels = 0;
        using SKBitmap? decoded = Read(png);
        if (decoded is null || decoded.Width < 1 || decoded.Height < 1)
        {
            error = "not a readable PNG";
            return null;
        }
        width = decoded.Width;
        height = decoded.Height;
        levels = LevelCount(width, height);
        var chain = new byte[ChainBytes(width, height)];
        int offset = Copy(decoded, chain, 0);
        SKBitmap previous = decoded;
        try
        {
            int w = width, h = height;
            for (int i = 1; i < levels; i++)
            {
                // The same halving the upload walks: each side halved, never below one pixel.
                w = Math.Max(1, w / 2);
                h = Math.Max(1, h / 2);
                SKBitmap next = previous.Resize(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None))
                    ?? throw new InvalidOperationException("a level could not be made");
                offset = Copy(next, chain, offset);
                if (previous != decoded)
                {
                    previous.Dispose();
                }
                previous = next;
            }
        }
        finally
        {
            if (previous != decoded)
            {
                previous.Dispose();
            }
        }
        error = "";
        return chain;
    }

    /// <summary>Levels from the whole picture down to one pixel.</summary>
    public static int LevelCount(int width, int height)
    {
        int levels = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            levels++;
        }
        return levels;
    }

    /// <summary>Bytes of every level's RGBA pixels together.</summary>
    public static long ChainBytes(int width, int height)
    {
        long bytes = 0;
        for (int i = LevelCount(width, height); i > 0; i--)
        {
            bytes += 4L * width * height;
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
        return bytes;
    }

    private static SKBitmap? Read(byte[] png)
    {
        using var codec = SKCodec.Create(new MemoryStream(png, writable: false));
        if (codec is null)
        {
            return null;
        }
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        var bitmap = new SKBitmap(info);
        if (codec.GetPixels(info, bitmap.GetPixels()) == SKCodecResult.Success)
        {
            return bitmap;
        }
        bitmap.Dispose();
        return null;
    }

    private static int Copy(SKBitmap level, byte[] chain, int offset)
    {
        ReadOnlySpan<byte> pixels = level.GetPixelSpan();
        int row = level.Width * 4;
        // Rows without padding, as the upload reads them.
        for (int y = 0; y < level.Height; y++)
        {
            pixels.Slice(y * level.RowBytes, row).CopyTo(chain.AsSpan(offset + y * row, row));
        }
        return offset + row * level.Height;
    }
}
