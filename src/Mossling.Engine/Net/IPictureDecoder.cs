using System.Buffers.Binary;

namespace Mossling.Engine.Net;

/// <summary>
/// Turns downloaded bytes into a picture the renderer can draw. Called off the main loop, so it
/// must be safe on any thread. A picture it cannot read, or one too large to keep, gives null.
/// </summary>
public interface IPictureDecoder
{
    DecodedPicture? Decode(byte[] bytes, out string error);
}

/// <summary>
/// The headless stand-in: it accepts PNG files whose header reads whole and keeps them as they
/// are. It decodes no pixels; the desktop decoder does that (and reads other formats).
/// </summary>
public sealed class PngHeaderDecoder : IPictureDecoder
{
    public const int MaxSide = 4096;

    private static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public DecodedPicture? Decode(byte[] bytes, out string error)
    {
        // Signature, then the IHDR chunk: length, type, width, height.
        if (bytes.Length < 24 || !bytes.AsSpan(0, 8).SequenceEqual(Signature) || !bytes.AsSpan(12, 4).SequenceEqual("IHDR"u8))
        {
            error = "Not a PNG picture";
            return null;
        }
        int width = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16, 4));
        int height = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20, 4));
        if (width is < 1 or > MaxSide || height is < 1 or > MaxSide)
        {
            error = "Picture size out of range";
            return null;
        }
        error = "";
        return new DecodedPicture(bytes, width, height);
    }
}
