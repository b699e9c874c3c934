using Mossling.Engine.Net;
using SkiaSharp;

namespace Mossling.Desktop.Net;

/// <summary>
/// Decodes downloaded pictures (PNG, JPEG, WebP, GIF's first frame) off the main loop and hands
/// them on as PNG at most <see cref="MaxSide"/> pixels on their longer side, so a huge poster costs
/// neither a long upload nor a big copy in the store. Safe on any thread.
/// </summary>
public sealed class SkiaPictureDecoder : IPictureDecoder
{
    public const int MaxSide = 1280;

    // Beyond this a picture is refused before its pixels are decoded: no catalogue picture is that big.
    private const long MaxPixels = 6000L * 6000L;

    public DecodedPicture? Decode(byte[] bytes, out string error)
    {
        try
        {
            using var data = SKData.CreateCopy(bytes);
            using SKCodec? codec = SKCodec.Create(data);
            if (codec is null)
            {
                error = "Not a picture";
                return null;
            }
            SKImageInfo info = codec.Info;
            if (info.Width < 1 || info.Height < 1 || (long)info.Width * info.Height > MaxPixels)
            {
                error = "Picture size out of range";
                return null;
            }
            var wanted = new SKImageInfo(info.Width, info.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
            using var decoded = new SKBitmap(wanted);
            // A picture cut short is refused whole: half a poster is no calmer than none.
            SKCodecResult result = codec.GetPixels(wanted, decoded.GetPixels());
            if (result != SKCodecResult.Success)
            {
                error = "The picture does not decode (" + result + ")";
                return null;
            }
            float scale = Math.Min(1f, (float)MaxSide / Math.Max(info.Width, info.Height));
            SKBitmap kept = decoded;
            if (scale < 1f)
            {
                var size = new SKImageInfo(Math.Max(1, (int)(info.Width * scale)), Math.Max(1, (int)(info.Height * scale)), SKColorType.Rgba8888, SKAlphaType.Premul);
                kept = decoded.Resize(size, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear)) ?? decoded;
            }
            try
            {
                using SKImage image = SKImage.FromBitmap(kept);
                using SKData png = image.Encode(SKEncodedImageFormat.Png, 100);
                error = "";
                return new DecodedPicture(png.ToArray(), kept.Width, kept.Height);
            }
            finally
            {
                if (kept != decoded)
                {
                    kept.Dispose();
                }
            }
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NullReferenceException)
        {
            error = "The picture does not decode: " + e.Message;
            return null;
        }
    }
}
