/*
 * Encode builds the whole file in memory: the signature, then header, pixel data and end chunks in
 * that order. Chunk frames each one with its length and a checksum from Crc, which uses a table
 * built once for the class. Rows go out top first, as Picture keeps them, so none are reordered.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Mossling.Engine.Graphics;

/// <summary>Writes a <see cref="Picture"/> as a PNG file: eight bits a channel, no filter, one deflate stream. Safe off the main loop.</summary>
public static class PngEncoder
{
    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static byte[] Encode(Picture picture)
    {
        using var output = new MemoryStream();
        output.Write(Signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, picture.Width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], picture.Height);
        header[8] = 8;
        // Colour type 2 is RGB and 6 is RGBA; it must agree with BytesPerPixel, or readers would
        // split the rows wrongly.
        header[9] = (byte)(picture.Format == TextureFormat.RGB24 ? 2 : 6);
        header[10] = 0;
        header[11] = 0;
        header[12] = 0;
        Chunk(output, "IHDR"u8, header);

        using var packed = new MemoryStream();
        // Disposing this stream writes the last compressed data and its checksum, so it must close
        // before packed is read; leaveOpen keeps packed usable afterwards.
        using (var deflate = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            int stride = picture.Width * picture.BytesPerPixel;
            for (int row = 0; row < picture.Height; row++)
            {
                // Filter type 0 for every row: simple, and fast enough for a screenful.
                deflate.WriteByte(0);
                deflate.Write(picture.Pixels, row * stride, stride);
            }
        }
        // The buffer can be longer than what was written, so it is cut to Length.
        Chunk(output, "IDAT"u8, packed.GetBuffer().AsSpan(0, (int)packed.Length));
        Chunk(output, "IEND"u8, []);
        return output.ToArray();
    }

    private static void Chunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        output.Write(type);
        output.Write(data);
        // The checksum covers type and data but not the length. Crc does no inverting itself, so
        // its result for type can carry on into data.
        uint crc = Crc(Crc(0xFFFFFFFFu, type), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
            table[n] = c;
        }
        return table;
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }
        return crc;
    }
}
