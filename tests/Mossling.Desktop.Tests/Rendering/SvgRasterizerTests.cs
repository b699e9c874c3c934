/*
 * Checks the bitmaps SvgRasterizer makes from small inline SVG pictures: their pixel format, soft
 * edges and stretching to the requested size. Each test goes through the Rasterise helper, then
 * reads pixels back from the bitmap and disposes it.
 */
using System.Text;
using Mossling.Desktop.Rendering;
using SkiaSharp;
using Svg.Skia;
using Xunit;

namespace Mossling.Desktop.Tests.Rendering;

public class SvgRasterizerTests
{
    /// <summary>
    /// The parsed picture is disposed on return, so the bitmap must stay usable without it; the
    /// caller owns the bitmap.
    /// </summary>
    private static SKBitmap Rasterise(string svg, int width, int height)
    {
        using SKSvg parsed = SvgRasterizer.Parse(Encoding.UTF8.GetBytes(svg));
        return SvgRasterizer.Rasterise(parsed.Picture!, width, height);
    }

    [Fact]
    public void Pixels_are_premultiplied_rgba_so_soft_edges_keep_their_colour()
    {
        using SKBitmap bitmap = Rasterise(
            "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 10 10'><circle cx='5' cy='5' r='4.3' fill='#ffffff'/></svg>", 64, 64);

        Assert.Equal(SKColorType.Rgba8888, bitmap.ColorType);
        Assert.Equal(SKAlphaType.Premul, bitmap.AlphaType);
        // Rows carry no padding, which the (y * width + x) * 4 offset below relies on.
        Assert.Equal(64 * 4, bitmap.RowBytes);
        ReadOnlySpan<byte> pixels = bitmap.GetPixelSpan();
        Assert.Equal([255, 255, 255, 255], pixels.Slice((32 * 64 + 32) * 4, 4).ToArray());
        Assert.Equal([0, 0, 0, 0], pixels[..4].ToArray());
        int partial = 0;
        for (int i = 0; i < pixels.Length; i += 4)
        {
            // White premultiplied: each colour channel equals alpha, also on the anti-aliased rim.
            Assert.Equal(pixels[i + 3], pixels[i]);
            // Counting rim pixels proves the equality above was tested on partial alpha, not just
            // on 0 and 255.
            if (pixels[i + 3] is > 0 and < 255)
            {
                partial++;
            }
        }
        Assert.True(partial > 50, "the circle's edge is not anti-aliased");
    }

    [Theory]
    [InlineData(40, 40)]
    [InlineData(96, 32)]
    public void The_view_box_is_stretched_to_the_bitmap(int width, int height)
    {
        // The left half of the picture is red: it must cover the left half of any bitmap size.
        using SKBitmap bitmap = Rasterise(
            "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 20 10'><rect x='0' y='0' width='10' height='10' fill='#ff0000'/></svg>", width, height);

        Assert.Equal(new SKColor(255, 0, 0, 255), bitmap.GetPixel(width / 4, height / 2));
        // In the 40 x 40 case a picture kept at 2:1 would fill only 20 rows and leave this last
        // row clear. Staying two pixels from the middle avoids a blended edge.
        Assert.Equal(new SKColor(255, 0, 0, 255), bitmap.GetPixel(width / 2 - 2, height - 1));
        Assert.Equal(0, bitmap.GetPixel(width / 2 + 2, height / 2).Alpha);
    }
}
