/*
 * Feeds SkiaPictureDecoder pictures encoded on the spot and bytes that are no whole picture. A
 * readable one must come out as a PNG within MaxSide, a second decoder agreeing on its size; an
 * unreadable one must give null and a non-empty error.
 */
using Mossling.Desktop.Net;
using Mossling.Engine.Net;
using SkiaSharp;
using Xunit;

namespace Mossling.Desktop.Tests.Net;

public class SkiaPictureDecoderTests
{
    /// <summary>
    /// Fills the whole bitmap with one colour, since the tests compare only sizes.
    /// </summary>
    private static byte[] Encoded(int width, int height, SKEncodedImageFormat format)
    {
        using var bitmap = new SKBitmap(width, height);
        bitmap.Erase(new SKColor(59, 111, 182));
        using SKImage image = SKImage.FromBitmap(bitmap);
        using SKData data = image.Encode(format, 90);
        return data.ToArray();
    }

    public static TheoryData<byte[], int, int> Readable => new()
    {
        { Encoded(600, 300, SKEncodedImageFormat.Png), 600, 300 },
        { Encoded(640, 336, SKEncodedImageFormat.Jpeg), 640, 336 },
        // A poster larger than any view is kept at the largest side the views use.
        { Encoded(2560, 1280, SKEncodedImageFormat.Png), SkiaPictureDecoder.MaxSide, SkiaPictureDecoder.MaxSide / 2 },
    };

    [Theory]
    [MemberData(nameof(Readable))]
    public void Pictures_come_out_as_png_of_a_size_the_views_can_use(byte[] bytes, int width, int height)
    {
        DecodedPicture? picture = new SkiaPictureDecoder().Decode(bytes, out string error);

        Assert.NotNull(picture);
        Assert.Equal("", error);
        // The 2560 by 1280 poster has its longer side brought down to MaxSide and the shorter to
        // half of that, so the 2:1 shape is kept.
        Assert.Equal((width, height), (picture.Width, picture.Height));
        // What the headless reader and the renderer read: a PNG whose header says the same size.
        DecodedPicture? again = new PngHeaderDecoder().Decode(picture.Png, out _);
        Assert.Equal((width, height), (again!.Width, again.Height));
    }

    /// <summary>
    /// Nothing at all, text in place of a picture, and a PNG cut after 200 bytes, which starts
    /// properly but ends early.
    /// </summary>
    public static TheoryData<byte[]> Unreadable => new()
    {
        Array.Empty<byte>(),
        "<html><body>Sign in to the hotel Wi-Fi</body></html>"u8.ToArray(),
        Encoded(600, 300, SKEncodedImageFormat.Png)[..200],
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void Anything_else_is_no_picture_and_says_why(byte[] bytes)
    {
        DecodedPicture? picture = new SkiaPictureDecoder().Decode(bytes, out string error);

        Assert.Null(picture);
        Assert.NotEqual("", error);
    }
}
