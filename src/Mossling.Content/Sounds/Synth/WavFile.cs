/*
 * Converts between interleaved float samples and 16-bit PCM WAV data behind a fixed 44-byte
 * header. Write lays that header out field by field and then streams the samples in chunks, while
 * HasShape and Read pick fields back out at the same byte offsets, so a change to the layout has
 * to be made in all three. HasShape looks only at the file's length and header, never at the
 * samples, and answers false where Read would throw. No state is kept between calls.
 */
using System.Buffers.Binary;

namespace Mossling.Content.Sounds.Synth;

/// <summary>16-bit PCM WAV files: writing with dither, a cheap shape check, and reading back.</summary>
public static class WavFile
{
    public const int HeaderBytes = 44;

    /// <summary>
    /// Frames is a long, so the sum runs in 64 bits. One frame holds one 2-byte sample per channel:
    /// 1000 stereo frames give 44 + 1000 * 2 * 2 = 4044 bytes.
    /// </summary>
    public static long ExpectedBytes(long frames, int channels) => HeaderBytes + frames * channels * 2;

    /// <summary>Writes samples (-1..1, interleaved) as 16-bit PCM with triangular dither from a fixed seed.</summary>
    public static void Write(Stream stream, ReadOnlySpan<float> interleaved, int channels, int sampleRate, ulong ditherSeed)
    {
        int dataBytes = interleaved.Length * 2;
        Span<byte> header = stackalloc byte[HeaderBytes];
        "RIFF"u8.CopyTo(header);
        // The RIFF size leaves out its own tag and size field, the first 8 bytes, so it is 44 - 8
        // = 36 plus the sample data.
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(header[8..]);
        "fmt "u8.CopyTo(header[12..]);
        // Length of the format fields that follow, offsets 20 to 35; the 1 after it is the code
        // for plain PCM.
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(header[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(header[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(header[24..], sampleRate);
        // Bytes per second, then bytes per frame: 44100 Hz stereo gives 176400 and 4.
        BinaryPrimitives.WriteInt32LittleEndian(header[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(header[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(header[34..], 16);
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[40..], dataBytes);
        stream.Write(header);

        var rng = new Rng(ditherSeed);
        byte[] chunk = new byte[64 * 1024];
        int filled = 0;
        foreach (float sample in interleaved)
        {
            // The difference of two draws is centred on zero, so the dither adds no constant
            // offset. The same seed and samples give the same bytes.
            float dither = rng.Unit() - rng.Unit();
            // Clamping comes after the dither, because a full-scale sample plus dither can leave
            // the 16-bit range: 32767 + 0.4 is held at 32767, where the cast below would otherwise
            // not fit.
            float scaled = Math.Clamp(sample * 32767f + dither, -32768f, 32767f);
            BinaryPrimitives.WriteInt16LittleEndian(chunk.AsSpan(filled), (short)MathF.Round(scaled));
            filled += 2;
            // The chunk length is even and each sample adds 2 bytes, so filled lands exactly on
            // the end, after 32768 samples. An odd chunk size would break this.
            if (filled == chunk.Length)
            {
                stream.Write(chunk, 0, filled);
                filled = 0;
            }
        }
        // Flushes the part-filled last chunk; for empty input, or an exact multiple of the chunk,
        // this writes zero bytes.
        stream.Write(chunk, 0, filled);
    }

    /// <summary>
    /// True when the file is exactly the 16-bit PCM WAV this writer makes for that shape: the header's
    /// fields and the file's length both match. A cut-short or overwritten file fails.
    /// </summary>
    public static bool HasShape(string path, int channels, int sampleRate, long frames)
    {
        try
        {
            var info = new FileInfo(path);
            // The length test needs no read, so a missing or cut-short file is turned down before
            // it is opened.
            if (!info.Exists || info.Length != ExpectedBytes(frames, channels))
            {
                return false;
            }
            Span<byte> header = stackalloc byte[HeaderBytes];
            using FileStream file = File.OpenRead(path);
            // A single read may return fewer bytes than asked, so this keeps reading until the
            // header is full or the file ends.
            if (file.ReadAtLeast(header, HeaderBytes, throwOnEndOfStream: false) < HeaderBytes)
            {
                return false;
            }
            long dataBytes = frames * channels * 2;
            return header[..4].SequenceEqual("RIFF"u8)
                && header[8..12].SequenceEqual("WAVE"u8)
                && header[12..16].SequenceEqual("fmt "u8)
                && BinaryPrimitives.ReadInt16LittleEndian(header[20..]) == 1
                && BinaryPrimitives.ReadInt16LittleEndian(header[22..]) == channels
                && BinaryPrimitives.ReadInt32LittleEndian(header[24..]) == sampleRate
                && BinaryPrimitives.ReadInt16LittleEndian(header[34..]) == 16
                && header[36..40].SequenceEqual("data"u8)
                && BinaryPrimitives.ReadInt32LittleEndian(header[40..]) == dataBytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A locked, vanished or forbidden file counts as not matching; other exceptions still
            // reach the caller.
            return false;
        }
    }

    /// <summary>Reads a file this writer made back into interleaved floats.</summary>
    public static float[] Read(string path, out int channels, out int sampleRate)
    {
        byte[] bytes = File.ReadAllBytes(path);
        ReadOnlySpan<byte> span = bytes;
        // The length test must stay first, since the slices after it need a whole header.
        if (bytes.Length < HeaderBytes || !span[..4].SequenceEqual("RIFF"u8) || BinaryPrimitives.ReadInt16LittleEndian(span[34..]) != 16)
        {
            throw new InvalidDataException($"\"{path}\" is not a 16-bit PCM WAV file.");
        }
        channels = BinaryPrimitives.ReadInt16LittleEndian(span[22..]);
        sampleRate = BinaryPrimitives.ReadInt32LittleEndian(span[24..]);
        // Takes the smaller of the declared size and the bytes present, so a truncated file yields
        // what it has. With 1000 declared and 601 present, count is 300 and the odd byte is
        // dropped. It counts samples across all channels, not frames.
        int count = Math.Min(BinaryPrimitives.ReadInt32LittleEndian(span[40..]), bytes.Length - HeaderBytes) / 2;
        float[] samples = new float[count];
        for (int i = 0; i < count; i++)
        {
            // Dividing by 32768 maps -32768 to exactly -1 and 32767 to just under 1.
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(span[(HeaderBytes + 2 * i)..]) / 32768f;
        }
        return samples;
    }
}
