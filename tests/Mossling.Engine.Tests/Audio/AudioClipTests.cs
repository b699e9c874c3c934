/*
 * Checks how an AudioClip learns its shape and length, from samples in memory or from WAV and Ogg
 * Vorbis files, and how files that are missing or are not audio are handled. The tests write small
 * files into the host's data folder with WriteWav and WriteOggSkeleton, then load them through the
 * engine's audio system or play them on an AudioSource. The writers produce just enough structure
 * for the length to be worked out, with silence or empty packets in place of sound.
 */
using System.Buffers.Binary;
using Mossling.Engine.Audio;
using Mossling.Engine.Hosting;
using Xunit;

namespace Mossling.Engine.Tests.Audio;

public sealed class AudioClipTests : IDisposable
{
    private readonly HeadlessHost host = TestWorld.Empty(frameSeconds: 0.05f);

    public void Dispose() => host.Dispose();

    private string PathIn(string name) => Path.Combine(host.DataFolder, name);

    [Fact]
    public void ClipFromSamplesKnowsItsLength()
    {
        // The array counts single values with the channels interleaved: 264600 values / 2 channels
        // = 132300 frames, and at 44100 a second that is 3 s.
        AudioClip clip = AudioClip.FromSamples("s", new float[44100 * 2 * 3], 44100, 2);

        Assert.Equal(3f, clip.Length);
        Assert.Equal(44100 * 3, clip.Frames);
        Assert.True(clip.IsInfoKnown);
        Assert.False(clip.Stream);
    }

    /// <summary>
    /// In turn: no rate, no channels, three channels even though 9 samples divide evenly among
    /// them, and 9 samples that do not divide between two channels.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 10)]
    [InlineData(1000, 0, 10)]
    [InlineData(1000, 3, 9)]
    [InlineData(1000, 2, 9)]
    public void ClipFromSamplesRejectsImpossibleShapes(int rate, int channels, int samples) =>
        Assert.ThrowsAny<ArgumentException>(() => AudioClip.FromSamples("bad", new float[samples], rate, channels));

    /// <summary>
    /// The expected length is frames / rate, whatever the channels and bits: 11025 / 22050 = 0.5,
    /// 88200 / 44100 = 2, 12000 / 48000 = 0.25.
    /// </summary>
    [Theory]
    [InlineData(22050, 1, 16, 11025, 0.5f)]
    [InlineData(44100, 2, 16, 88200, 2f)]
    [InlineData(48000, 2, 32, 12000, 0.25f)]
    public void WavFileLengthIsReadWhenLoaded(int rate, int channels, int bits, int frames, float seconds)
    {
        string path = PathIn("clip.wav");
        WriteWav(path, rate, channels, bits, frames);
        AudioClip clip = AudioClip.FromFile("wav", path, stream: true);
        // Making the clip does not read the file, so its length is 0 until the load below.
        Assert.Equal(0f, clip.Length);

        Assert.True(host.Engine.Audio.Load(clip));

        Assert.Equal(seconds, clip.Length, 5);
        Assert.Equal(rate, clip.SampleRate);
        Assert.Equal(channels, clip.Channels);
        Assert.True(clip.Stream);
    }

    [Fact]
    public void OggVorbisFileLengthComesFromItsLastPage()
    {
        string path = PathIn("clip.ogg");
        // 44100 * 7 / 2 = 154350 frames, which is 3.5 s.
        WriteOggSkeleton(path, rate: 44100, channels: 2, totalFrames: 44100 * 7 / 2);
        AudioClip clip = AudioClip.FromFile("ogg", path);

        var source = new GameObject("s").AddComponent(new AudioSource { Clip = clip, Loop = true });
        source.Play();
        // Playing for 3.6 s takes the loop 0.1 s past its end, so the length found in the file
        // also has to drive the wrap.
        host.Advance(3.6f);

        Assert.Equal(3.5f, clip.Length, 5);
        Assert.Equal(0.1f, source.Time, 3);
    }

    [Fact]
    public void MissingFileIsLoggedOnceAndPlaysNothing()
    {
        AudioClip clip = AudioClip.FromFile("ghost", PathIn("nowhere.ogg"));
        var source = new GameObject("s").AddComponent(new AudioSource { Clip = clip });

        // Three attempts by two routes, to show that the failure is remembered and not logged
        // again each time.
        source.Play();
        source.Play();
        source.PlayOneShot(clip);

        Assert.False(source.IsPlaying);
        Assert.Single(host.Engine.Log.Lines, l => l.Contains("'ghost'", StringComparison.Ordinal));
        Assert.Empty(host.Engine.Exceptions);
    }

    [Fact]
    public void FileThatIsNotAudioFailsToLoad()
    {
        string path = PathIn("notes.txt");
        File.WriteAllText(path, "not a sound at all");

        Assert.False(host.Engine.Audio.Load(AudioClip.FromFile("text", path)));
    }

    internal static void WriteWav(string path, int rate, int channels, int bits, int frames)
    {
        // Bytes in one frame over all channels: 2 channels of 16 bits take 4.
        int blockAlign = channels * bits / 8;
        int dataBytes = frames * blockAlign;
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8);
        // The RIFF size counts everything after this field: 4 for "WAVE", 12 for the LIST chunk,
        // 24 for the format chunk and 8 for the data header make 48, plus the samples. Adding or
        // resizing a chunk means changing this sum.
        w.Write(36 + 8 + 4 + dataBytes);
        w.Write("WAVE"u8);
        // An extra chunk before the format, as some editors write.
        w.Write("LIST"u8);
        w.Write(4);
        w.Write("INFO"u8);
        w.Write("fmt "u8);
        w.Write(16);
        // Format code 3 is IEEE float and 1 is integer PCM, so 32-bit files are written as float.
        w.Write((short)(bits == 32 ? 3 : 1));
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * blockAlign);
        w.Write((short)blockAlign);
        w.Write((short)bits);
        w.Write("data"u8);
        w.Write(dataBytes);
        w.Write(new byte[dataBytes]);
    }

    /// <summary>The first and last pages of an Ogg Vorbis stream: all a length reader looks at.</summary>
    private static void WriteOggSkeleton(string path, int rate, int channels, long totalFrames)
    {
        using var file = File.Create(path);
        // The Vorbis identification header: packet type 1, the name, the channel count at byte 11,
        // the rate at byte 12 in little-endian order, and the framing bit in the last byte.
        byte[] id = new byte[30];
        id[0] = 1;
        "vorbis"u8.CopyTo(id.AsSpan(1));
        id[11] = (byte)channels;
        BinaryPrimitives.WriteInt32LittleEndian(id.AsSpan(12), rate);
        id[29] = 1;
        WritePage(file, granule: 0, id);
        // A page in between at half the length: a reader that stopped here would report 1.75 s
        // instead of 3.5 s.
        WritePage(file, granule: totalFrames / 2, new byte[200]);
        WritePage(file, granule: totalFrames, new byte[100]);
    }

    private static void WritePage(Stream s, long granule, byte[] packet)
    {
        // The 27 fixed bytes of an Ogg page header and a segment table of one entry. That single
        // entry holds the packet's length, so a packet must stay under 255 bytes; the ones written
        // here are 30, 200 and 100.
        byte[] header = new byte[28];
        "OggS"u8.CopyTo(header);
        // The granule position, which for Vorbis is the number of frames completed by the end of
        // this page.
        BinaryPrimitives.WriteInt64LittleEndian(header.AsSpan(6), granule);
        header[26] = 1;
        header[27] = (byte)packet.Length;
        s.Write(header);
        s.Write(packet);
    }
}
