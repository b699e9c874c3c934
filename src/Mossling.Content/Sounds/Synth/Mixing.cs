namespace Mossling.Content.Sounds.Synth;

/// <summary>A stereo work buffer: two planar channels, longer than the clip by a tail that is folded back in.</summary>
public sealed class StereoBuffer
{
    public StereoBuffer(int frames)
    {
        Left = new float[frames];
        Right = new float[frames];
    }

    public float[] Left { get; }

    public float[] Right { get; }

    public int Frames => Left.Length;

    /// <summary>Adds a mono bus at a constant-power pan (-1 left, +1 right).</summary>
    public void AddPanned(ReadOnlySpan<float> bus, float pan, float gain, int offset = 0)
    {
        (float gl, float gr) = Mix.PanGains(pan);
        gl *= gain;
        gr *= gain;
        int n = Math.Min(bus.Length, Frames - offset);
        Span<float> l = Left.AsSpan(offset, n);
        Span<float> r = Right.AsSpan(offset, n);
        for (int i = 0; i < n; i++)
        {
            l[i] += gl * bus[i];
            r[i] += gr * bus[i];
        }
    }

    public void Add(StereoBuffer other, float gain)
    {
        int n = Math.Min(Frames, other.Frames);
        for (int i = 0; i < n; i++)
        {
            Left[i] += gain * other.Left[i];
            Right[i] += gain * other.Right[i];
        }
    }

    /// <summary>Interleaved samples of the first <paramref name="frames"/> frames.</summary>
    public float[] Interleave(int frames)
    {
        float[] result = new float[frames * 2];
        for (int i = 0; i < frames; i++)
        {
            result[2 * i] = Left[i];
            result[2 * i + 1] = Right[i];
        }
        return result;
    }
}

/// <summary>Panning, loop folding and fades.</summary>
public static class Mix
{
    public static (float Left, float Right) PanGains(float pan)
    {
        float a = (Math.Clamp(pan, -1f, 1f) + 1f) * MathF.PI / 4f;
        return (MathF.Cos(a), MathF.Sin(a));
    }

    /// <summary>
    /// Folds everything after <paramref name="loopFrames"/> back onto the start, so notes and events that
    /// ring past the loop's end sound on at its beginning: the loop then repeats as one unbroken signal.
    /// </summary>
    public static void WrapTail(Span<float> buffer, int loopFrames)
    {
        for (int i = loopFrames; i < buffer.Length; i++)
        {
            buffer[(i - loopFrames) % loopFrames] += buffer[i];
            buffer[i] = 0f;
        }
    }

    public static void WrapTail(StereoBuffer buffer, int loopFrames)
    {
        WrapTail(buffer.Left, loopFrames);
        WrapTail(buffer.Right, loopFrames);
    }

    /// <summary>
    /// For continuous noise beds rendered <paramref name="fadeFrames"/> past the loop: the start is blended
    /// from the overrun (which continues the end) into the bed itself, with equal-power curves since the
    /// two are uncorrelated. The first sample then follows the last one seamlessly.
    /// </summary>
    public static void CrossfadeWrap(Span<float> buffer, int loopFrames, int fadeFrames)
    {
        fadeFrames = Math.Min(fadeFrames, Math.Min(loopFrames, buffer.Length - loopFrames));
        for (int i = 0; i < fadeFrames; i++)
        {
            float x = (i + 0.5f) / fadeFrames * (MathF.PI / 2f);
            buffer[i] = buffer[i] * MathF.Sin(x) + buffer[loopFrames + i] * MathF.Cos(x);
        }
        buffer[loopFrames..].Clear();
    }

    public static void CrossfadeWrap(StereoBuffer buffer, int loopFrames, int fadeFrames)
    {
        CrossfadeWrap(buffer.Left, loopFrames, fadeFrames);
        CrossfadeWrap(buffer.Right, loopFrames, fadeFrames);
    }

    /// <summary>Raised-cosine fade in over the first frames and out over the last frames of <paramref name="frames"/>.</summary>
    public static void Fade(StereoBuffer buffer, int frames, float inSeconds, float outSeconds, int sampleRate)
    {
        Fade(buffer.Left.AsSpan(0, frames), inSeconds, outSeconds, sampleRate);
        Fade(buffer.Right.AsSpan(0, frames), inSeconds, outSeconds, sampleRate);
    }

    public static void Fade(Span<float> samples, float inSeconds, float outSeconds, int sampleRate)
    {
        int fadeIn = Math.Min(samples.Length, (int)(inSeconds * sampleRate));
        for (int i = 0; i < fadeIn; i++)
        {
            samples[i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fadeIn);
        }
        int fadeOut = Math.Min(samples.Length, (int)(outSeconds * sampleRate));
        for (int i = 0; i < fadeOut; i++)
        {
            samples[samples.Length - 1 - i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fadeOut);
        }
    }
}

/// <summary>Level measurement and the final gain of every clip.</summary>
public static class Levels
{
    public static float Peak(ReadOnlySpan<float> samples)
    {
        float max = 0f;
        foreach (float s in samples)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }
        return max;
    }

    public static float ToDb(double linear) => (float)(20 * Math.Log10(Math.Max(linear, 1e-9)));

    public static float FromDb(float db) => MathF.Pow(10f, db / 20f);

    /// <summary>RMS of interleaved or mono samples, in dBFS.</summary>
    public static float RmsDb(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (float s in samples)
        {
            sum += s * (double)s;
        }
        return ToDb(Math.Sqrt(sum / Math.Max(1, samples.Length)));
    }

    /// <summary>
    /// Loudness in the manner of ITU-R BS.1770 without gating: the K-weighting (a +4 dB shelf above
    /// about 1.7 kHz and a high-pass near 38 Hz) then mean square summed over channels. Comparable across
    /// clips of different colour, where plain RMS overrates rumble.
    /// </summary>
    public static float Loudness(ReadOnlySpan<float> interleaved, int channels, int sampleRate)
    {
        double total = 0;
        for (int c = 0; c < channels; c++)
        {
            Biquad shelf = Biquad.HighShelf(1681.974f, 0.7071752f, 3.999844f, sampleRate);
            Biquad highPass = Biquad.HighPass(38.13547f, 0.500327f, sampleRate);
            double sum = 0;
            int frames = interleaved.Length / channels;
            for (int i = 0; i < frames; i++)
            {
                float k = highPass.Process(shelf.Process(interleaved[i * channels + c]));
                sum += k * (double)k;
            }
            total += sum / Math.Max(1, frames);
        }
        return (float)(-0.691 + 10 * Math.Log10(Math.Max(total, 1e-18)));
    }

    /// <summary>
    /// Scales interleaved samples to a loudness, but never past a peak ceiling; returns the loudness
    /// reached. Clips are made to sit well under the ceiling at their target, so it rarely binds.
    /// </summary>
    public static float Finish(Span<float> interleaved, int channels, int sampleRate, float targetLoudness, float ceilingDb)
    {
        float measured = Loudness(interleaved, channels, sampleRate);
        float peak = Peak(interleaved);
        if (peak <= 0f)
        {
            return measured;
        }
        float gain = FromDb(targetLoudness - measured);
        gain = MathF.Min(gain, FromDb(ceilingDb) / peak);
        for (int i = 0; i < interleaved.Length; i++)
        {
            interleaved[i] *= gain;
        }
        return measured + ToDb(gain);
    }
}
