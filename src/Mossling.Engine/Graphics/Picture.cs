namespace Mossling.Engine.Graphics;

/// <summary>How a picture keeps each pixel.</summary>
public enum TextureFormat
{
    /// <summary>Three bytes a pixel, red, green, blue; no alpha.</summary>
    RGB24,

    /// <summary>Four bytes a pixel, red, green, blue, alpha (straight, not premultiplied).</summary>
    RGBA32,
}

/// <summary>
/// A picture in memory, as a screen capture makes it: whole pixels in one format, rows from the top
/// down, no mipmaps. Whoever receives one owns it; <see cref="AsSprite"/> shows it in the interface.
/// </summary>
public sealed class Picture
{
    private static int made;
    private readonly int id = Interlocked.Increment(ref made);
    private Sprite? sprite;

    public Picture(int width, int height, TextureFormat format)
    {
        Width = Math.Max(0, width);
        Height = Math.Max(0, height);
        Format = format;
        Pixels = new byte[Width * Height * BytesPerPixelOf(format)];
    }

    public int Width { get; }

    public int Height { get; }

    public TextureFormat Format { get; }

    public int BytesPerPixel => BytesPerPixelOf(Format);

    /// <summary>The pixels, top row first, each row <see cref="Width"/> × <see cref="BytesPerPixel"/> bytes.</summary>
    public byte[] Pixels { get; }

    /// <summary>Set once the pixels have been written and applied.</summary>
    public bool Applied { get; private set; }

    public static int BytesPerPixelOf(TextureFormat format) => format == TextureFormat.RGB24 ? 3 : 4;

    /// <summary>The pixels are complete; later reads of them see what was written.</summary>
    public void Apply() => Applied = true;

    /// <summary>The colour at (x, y) counted from the top-left; opaque for RGB pictures.</summary>
    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            return Color.Clear;
        }
        int at = (y * Width + x) * BytesPerPixel;
        float alpha = Format == TextureFormat.RGBA32 ? Pixels[at + 3] / 255f : 1f;
        return new Color(Pixels[at] / 255f, Pixels[at + 1] / 255f, Pixels[at + 2] / 255f, alpha);
    }

    /// <summary>The picture as a sprite of its own pixel size, made once; the renderer uploads its pixels as they are.</summary>
    public Sprite AsSprite() => sprite ??= new Sprite(
        "Picture/" + id,
        Format == TextureFormat.RGB24 ? SpriteFormat.Rgb24 : SpriteFormat.Rgba32,
        Width,
        Height,
        () => Pixels);
}
