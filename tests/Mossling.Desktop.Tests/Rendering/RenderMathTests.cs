/*
 * Pins down the arithmetic behind drawing: fitting pictures, reading rotation and mirroring from a
 * world matrix, mask clipping, colour conversion and texture size buckets. Each test passes plain
 * numbers to a static method of SceneRenderer or SpriteTextures, or to PixelRect, and compares the
 * result, so no window is opened. Angles pass through NormaliseDegrees first, because equal turns
 * can be written as different numbers.
 */
using System.Numerics;
using Mossling.Desktop.Rendering;
using Mossling.Engine;
using Mossling.Engine.UI;
using Xunit;

namespace Mossling.Desktop.Tests.Rendering;

public class RenderMathTests
{
    [Theory]
    // A wide box keeps the picture's height and centres it across.
    [InlineData(0f, 0f, 400f, 100f, 1f, 150f, 0f, 100f, 100f)]
    // A tall box keeps the width and centres it up and down.
    [InlineData(-50f, -100f, 100f, 200f, 2f, -50f, -25f, 100f, 50f)]
    // The same shape: unchanged.
    [InlineData(10f, 20f, 160f, 90f, 16f / 9f, 10f, 20f, 160f, 90f)]
    public void Preserved_aspect_fits_the_picture_inside_its_box(float x, float y, float w, float h, float aspect, float ex, float ey, float ew, float eh)
    {
        // In the wide row the width becomes 100 x 1 = 100 and x moves by (400 - 100) / 2 = 150. In
        // the tall row the height becomes 100 / 2 = 50 and y is -100 + (200 - 50) / 2 = -25.
        RectF fitted = SceneRenderer.FitAspect(new RectF(x, y, w, h), aspect);

        Assert.Equal(ex, fitted.X, 3);
        Assert.Equal(ey, fitted.Y, 3);
        Assert.Equal(ew, fitted.Width, 3);
        Assert.Equal(eh, fitted.Height, 3);
    }

    /// <summary>
    /// World y points up and screen y down, so a turn of 90 degrees reads as -90. A negative x
    /// scale turns the x axis to point left, hence 180 degrees plus a flip; a negative y scale
    /// leaves the x axis alone, hence 0 plus a flip.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f, 0f, false)]
    [InlineData(90f, 1f, 1f, -90f, false)]
    [InlineData(-30f, 2f, 2f, 30f, false)]
    [InlineData(0f, -1f, 1f, 180f, true)]
    [InlineData(0f, 1f, -1f, 0f, true)]
    public void World_axes_give_scale_on_screen_rotation_and_mirroring(float zDegrees, float scaleX, float scaleY, float screenDegrees, bool mirrored)
    {
        // System.Numerics applies the left matrix first, so the scale acts along the object's own
        // axes before the turn.
        Matrix4x4 world = Matrix4x4.CreateScale(scaleX, scaleY, 1f) * Matrix4x4.CreateRotationZ(zDegrees * MathF.PI / 180f);

        SceneRenderer.AxesOf(world, out float sx, out float sy, out float degrees, out bool flips);

        // The scales come back without sign; mirroring is reported only through the flip flag.
        Assert.Equal(MathF.Abs(scaleX), sx, 4);
        Assert.Equal(MathF.Abs(scaleY), sy, 4);
        Assert.Equal(screenDegrees, NormaliseDegrees(degrees), 3);
        Assert.Equal(mirrored, flips);
    }

    [Theory]
    // A 200 x 100 window at the stage's centre, drawn at half size (a 540 x 960 stage at the window's corner).
    [InlineData(1f, 0f, 220, 455, 100, 50)]
    // Grown to twice its size about its centre.
    [InlineData(2f, 0f, 170, 430, 200, 100)]
    // A quarter turn: its box stands upright.
    [InlineData(1f, 90f, 245, 430, 50, 100)]
    public void A_mask_clips_to_the_whole_pixels_around_its_rectangle_as_drawn(float scale, float degrees, int x, int y, int width, int height)
    {
        // The stage is 1080 x 1920 units, so this layout draws at half size and stage point (540,
        // 960) lands on window pixel (270, 480). The unscaled mask becomes 100 x 50 pixels, with
        // its left at 270 - 50 = 220 and its top at 480 - 25 = 455.
        var stage = new StageLayout(0, 0, 540, 960);
        Matrix4x4 world = Matrix4x4.CreateScale(scale, scale, 1f) * Matrix4x4.CreateRotationZ(degrees * MathF.PI / 180f)
            * Matrix4x4.CreateTranslation(540f, 960f, 0f);

        PixelRect clip = SceneRenderer.MaskRect(new RectF(-100f, -50f, 200f, 100f), world, stage);

        Assert.Equal(new PixelRect(x, y, width, height), clip);
    }

    [Theory]
    [InlineData(0, 0, 100, 100, 50, 20, 100, 100, 50, 20, 50, 80)]
    // Apart: nothing is left to draw.
    [InlineData(0, 0, 10, 10, 20, 20, 5, 5, 20, 20, 0, 0)]
    public void A_mask_inside_another_draws_only_where_both_clip(int ax, int ay, int aw, int ah, int bx, int by, int bw, int bh, int x, int y, int w, int h)
    {
        // Across, 0..100 and 50..150 share 50..100, and down, 0..100 and 20..120 share 20..100,
        // giving 50 x 80. Rectangles that lie apart must give sizes of zero, not negative ones.
        PixelRect both = new PixelRect(ax, ay, aw, ah).Intersect(new PixelRect(bx, by, bw, bh));

        Assert.Equal(new PixelRect(x, y, w, h), both);
        Assert.Equal(w == 0 || h == 0, both.IsEmpty);
    }

    /// <summary>
    /// Folds an angle into the range above -180 up to and including 180, so 270 becomes -90 and
    /// -180 becomes 180. The remainder keeps its sign, so one step either way is enough.
    /// </summary>
    private static float NormaliseDegrees(float d)
    {
        d %= 360f;
        if (d > 180f)
        {
            d -= 360f;
        }
        if (d <= -180f)
        {
            d += 360f;
        }
        return d;
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 1f, 1f, 255, 255, 255, 255)]
    // Half alpha halves every channel: premultiplied.
    [InlineData(1f, 0.5f, 0f, 1f, 0.5f, 128, 64, 0, 128)]
    [InlineData(1f, 1f, 1f, 0.5f, 0.5f, 64, 64, 64, 64)]
    [InlineData(0.2f, 0.4f, 0.6f, 1f, 0f, 0, 0, 0, 0)]
    public void Colours_become_premultiplied_bytes(float r, float g, float b, float a, float alpha, byte er, byte eg, byte eb, byte ea)
    {
        // Colour alpha and the separate alpha multiply together and then scale each colour
        // channel. With both at 0.5, white gives 0.25 x 255 = 63.75, rounded to 64.
        Raylib_cs.Color c = SceneRenderer.Premultiplied(new Color(r, g, b, a), alpha, Color.White);

        Assert.Equal((er, eg, eb, ea), (c.R, c.G, c.B, c.A));
    }

    [Fact]
    public void A_state_tint_multiplies_colour_and_alpha()
    {
        // The tint's alpha also dims the colour through premultiplying: 1 x 0.5 x 0.5 gives 64,
        // while alpha is halved once to 128.
        Raylib_cs.Color c = SceneRenderer.Premultiplied(Color.White, 1f, new Color(0.5f, 0.5f, 0.5f, 0.5f));

        Assert.Equal((64, 64, 64, 128), ((int)c.R, (int)c.G, (int)c.B, (int)c.A));
    }

    [Theory]
    [InlineData(1f, 32)]
    [InlineData(32f, 32)]
    [InlineData(32.01f, 64)]
    [InlineData(250f, 256)]
    [InlineData(1080f, 1088)]
    [InlineData(0f, 32)]
    [InlineData(float.NaN, 32)]
    [InlineData(100000f, 4096)]
    public void Drawn_sizes_round_up_to_a_bucket(float pixels, int bucket)
    {
        // The expected buckets are multiples of 32, not powers of two: 1080 gives 34 x 32 = 1088.
        // Results stay within 32 to 4096, and NaN, which fails ordinary comparisons, must land on
        // the smallest.
        Assert.Equal(bucket, SpriteTextures.BucketOf(pixels));
    }
}
