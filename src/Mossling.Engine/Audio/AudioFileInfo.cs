/*
 * Detects the container from the file's first four bytes, rewinds, and hands the open stream to a
 * WAV or an Ogg parser. The WAV parser walks chunk by chunk and divides the data size by the block
 * size, while the Ogg parser takes rate and channels from the first page and the frame count from
 * a page near the end. Both leave info at its default on failure and error empty on success.
 * Nothing is kept between calls.
 */
using System.Buffers.Binary;
using System.Text;

namespace Mossling.Engine.Audio;

/// <summary>
/// Reads length, rate and channels from a WAV or Ogg Vorbis file's headers without decoding it,
/// so a backend with no decoder still knows how long a file clip plays.
/// </summary>
internal static class AudioFileInfo
{
    /// <summary>
    /// I/O and access failures become false with the exception's message, including a read past the
    /// end, since EndOfStreamException is an IOException. Other exceptions, such as one for an
    /// empty path, reach the caller.
    /// </summary>
    public static bool TryRead(string path, out AudioClipInfo info, out string error)
    {
        info = default;
        try
        {
            using FileStream file = File.OpenRead(path);
            Span<byte> magic = stackalloc byte[4];
            if (file.ReadAtLeast(magic, 4, throwOnEndOfStream: false) < 4)
            {
                error = "the file is too short";
                return false;
            }
            file.Position = 0;
            if (magic.SequenceEqual("RIFF"u8))
            {
                return TryReadWav(file, out info, out error);
            }
            if (magic.SequenceEqual("OggS"u8))
            {
                return TryReadOgg(file, out info, out error);
            }
            error = "it is neither WAV nor Ogg";
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }
    }

    private static bool TryReadWav(FileStream file, out AudioClipInfo info, out string error)
    {
        info = default;
        var reader = new BinaryReader(file, Encoding.ASCII, leaveOpen: true);
        // Skips the RIFF tag and size. ReadBytes returns fewer bytes at the end of the file
        // instead of throwing, so a short file fails the WAVE comparison.
        reader.ReadBytes(8);
        if (!reader.ReadBytes(4).AsSpan().SequenceEqual("WAVE"u8))
        {
            error = "a RIFF file that is not WAVE";
            return false;
        }
        int channels = 0;
        int rate = 0;
        int blockAlign = 0;
        while (file.Position + 8 <= file.Length)
        {
            byte[] id = reader.ReadBytes(4);
            uint size = reader.ReadUInt32();
            // Chunks are padded to an even length, so a size of 5 advances 6 bytes. Taken before
            // the body is read, so a format chunk of 18 bytes is passed whole though only 14 are
            // read.
            long next = file.Position + size + (size & 1);
            if (id.AsSpan().SequenceEqual("fmt "u8))
            {
                reader.ReadUInt16();
                channels = reader.ReadUInt16();
                rate = reader.ReadInt32();
                reader.ReadInt32();
                blockAlign = reader.ReadUInt16();
            }
            else if (id.AsSpan().SequenceEqual("data"u8))
            {
                if (channels <= 0 || rate <= 0 || blockAlign <= 0)
                {
                    error = "its data comes before a valid format chunk";
                    return false;
                }
                // A streamed writer may leave the size unset; the rest of the file is then the data.
                long bytes = size is 0 or uint.MaxValue ? file.Length - file.Position : Math.Min(size, file.Length - file.Position);
                // With 4-byte blocks, 1002 bytes give 250 frames; a partial last frame is dropped.
                info = new AudioClipInfo(bytes / blockAlign, rate, channels);
                error = "";
                return true;
            }
            file.Position = next;
        }
        error = "it has no data chunk";
        return false;
    }

    private static bool TryReadOgg(FileStream file, out AudioClipInfo info, out string error)
    {
        info = default;
        // First page: header of 27 bytes, the segment table, then the Vorbis identification packet.
        Span<byte> head = stackalloc byte[27 + 255 + 30];
        int read = file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        if (read < 27)
        {
            error = "the Ogg page is cut short";
            return false;
        }
        int segments = head[26];
        int packet = 27 + segments;
        // The length test comes first because it guards the indexing: 16 bytes cover the packet
        // type, the name, the version, the channel count at 11 and the rate at 12 to 15.
        if (read < packet + 16 || head[packet] != 1 || !head.Slice(packet + 1, 6).SequenceEqual("vorbis"u8))
        {
            error = "the Ogg stream is not Vorbis";
            return false;
        }
        int channels = head[packet + 11];
        int rate = BinaryPrimitives.ReadInt32LittleEndian(head[(packet + 12)..]);
        if (channels <= 0 || rate <= 0)
        {
            error = "the Vorbis header is invalid";
            return false;
        }
        // The last page's granule position is the total number of frames.
        int tailLength = (int)Math.Min(file.Length, 65536);
        byte[] tail = new byte[tailLength];
        file.Position = file.Length - tailLength;
        file.ReadExactly(tail);
        // Scans backwards so the last page is met first, starting 27 bytes from the end so that a
        // whole page header fits.
        for (int i = tailLength - 27; i >= 0; i--)
        {
            if (tail[i] == (byte)'O' && tail.AsSpan(i, 4).SequenceEqual("OggS"u8))
            {
                long granule = BinaryPrimitives.ReadInt64LittleEndian(tail.AsSpan(i + 6));
                // A granule of -1 marks a page on which no packet ends, so the search goes on to
                // an earlier page.
                if (granule >= 0)
                {
                    info = new AudioClipInfo(granule, rate, channels);
                    error = "";
                    return true;
                }
            }
        }
        error = "no final Ogg page was found";
        return false;
    }
}
