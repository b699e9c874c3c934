using Raylib_cs;

namespace Mossling.Desktop.Rendering;

/// <summary>
/// Turns a font atlas (grey and alpha, white glyphs) premultiplied and adds its mipmap chain on the
/// CPU. Grey and alpha are kept as two channels, half the size of RGBA; the renderer samples them as
/// (grey, grey, grey, alpha), which premultiplied is (alpha, alpha, alpha, alpha). Making the chain
/// here, off the window's thread, spares the GPU driver's own (slow on a software renderer).
/// </summary>
public static unsafe class FontMipmaps
{
    /// <summary>A new image with every mipmap level, allocated by Raylib; <paramref name="atlas"/> is freed.</summary>
    public static Image PremultipliedWithMipmaps(Image atlas)
    {
        int levels = 1;
        long total = 0;
        for (int w = atlas.Width, h = atlas.Height; ; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2), levels++)
        {
            total += 2L * w * h;
            if (w == 1 && h == 1)
            {
                break;
            }
        }
        byte* data = (byte*)Raylib.MemAlloc((uint)total);
        var source = new ReadOnlySpan<byte>(atlas.Data, 2 * atlas.Width * atlas.Height);
        var first = new Span<byte>(data, source.Length);
        for (int i = 0; i < source.Length; i += 2)
        {
            byte alpha = source[i + 1];
            first[i] = alpha;
            first[i + 1] = alpha;
        }
        Raylib.UnloadImage(atlas);
        byte* level = data;
        int width = atlas.Width, height = atlas.Height;
        for (int l = 1; l < levels; l++)
        {
            int w = Math.Max(1, width / 2), h = Math.Max(1, height / 2);
            byte* next = level + 2L * width * height;
            Halve(new ReadOnlySpan<byte>(level, 2 * width * height), width, height, new Span<byte>(next, 2 * w * h), w, h);
            level = next;
            width = w;
            height = h;
        }
        return new Image { Data = data, Width = atlas.Width, Height = atlas.Height, Mipmaps = levels, Format = PixelFormat.UncompressedGrayAlpha };
    }

    /// <summary>One level down: each pixel the rounded mean of the (up to) four above it, per channel.</summary>
    public static void Halve(ReadOnlySpan<byte> source, int width, int height, Span<byte> target, int w, int h)
    {
        for (int y = 0; y < h; y++)
        {
            int y0 = Math.Min(2 * y, height - 1), y1 = Math.Min(2 * y + 1, height - 1);
            for (int x = 0; x < w; x++)
            {
                int x0 = Math.Min(2 * x, width - 1), x1 = Math.Min(2 * x + 1, width - 1);
                for (int c = 0; c < 2; c++)
                {
                    int sum = source[2 * (y0 * width + x0) + c] + source[2 * (y0 * width + x1) + c]
                        + source[2 * (y1 * width + x0) + c] + source[2 * (y1 * width + x1) + c];
                    target[2 * (y * w + x) + c] = (byte)((sum + 2) >> 2);
                }
            }
        }
    }
}
