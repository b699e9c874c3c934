namespace Mossling.Content.Sounds.Synth;

/// <summary>
/// A small stereo room: a pre-delay and two diffusing all-passes per side, then eight delay lines fed
/// back through a Householder matrix with a damping low-pass in each, so the tail is dense and darkens
/// as it decays. Linear and time-invariant, so running it first over a loop's end makes the loop's start
/// continue seamlessly from it (see <see cref="ProcessLoop"/>).
///
/// It runs in blocks no longer than its shortest line: within a block every line's output was written
/// before the block began, so each stage is a straight pass over short arrays instead of a tangle of
/// eight rings per sample.
/// </summary>
public sealed class Reverb
{
    private const int Lines = 8;
    private const int MaxBlock = 256;
    private static readonly int[] BaseLengths = [1031, 1327, 1523, 1801, 2053, 2311, 2593, 2851];
    private static readonly int[] DiffuserLengths = [142, 379, 107, 277];

    private readonly float[][] lines = new float[Lines][];
    private readonly int[] positions = new int[Lines];
    private readonly float[] feedback = new float[Lines];
    private readonly float[] damping = new float[Lines];
    private readonly float dampCoef;
    private readonly float[][] diffusers = new float[4][];
    private readonly int[] diffuserPositions = new int[4];
    private readonly float[] preDelayLeft;
    private readonly float[] preDelayRight;
    private int preDelayPosition;
    private readonly int block;
    private readonly float[][] taps = new float[Lines][];
    private readonly float[] inLeft = new float[MaxBlock];
    private readonly float[] inRight = new float[MaxBlock];
    private readonly float[] outLeft = new float[MaxBlock];
    private readonly float[] outRight = new float[MaxBlock];

    /// <param name="size">Scales the delay lengths: 1 is a small room, 2 a hall.</param>
    /// <param name="decaySeconds">Time for the tail to fall by 60 dB.</param>
    /// <param name="dampingHz">The tail loses highs above about this frequency on each pass.</param>
    public Reverb(int sampleRate, float size = 1f, float decaySeconds = 2.5f, float dampingHz = 5000f, float preDelaySeconds = 0.015f)
    {
        double scale = size * sampleRate / 44100.0;
        int shortest = int.MaxValue;
        for (int i = 0; i < Lines; i++)
        {
            int length = Math.Max(16, (int)(BaseLengths[i] * scale));
            lines[i] = new float[length];
            taps[i] = new float[MaxBlock];
            feedback[i] = (float)Math.Pow(10, -3.0 * length / (decaySeconds * sampleRate));
            shortest = Math.Min(shortest, length);
        }
        block = Math.Min(MaxBlock, shortest);
        for (int i = 0; i < 4; i++)
        {
            diffusers[i] = new float[Math.Max(8, (int)(DiffuserLengths[i] * scale))];
        }
        dampCoef = 1f - MathF.Exp(-2f * MathF.PI * dampingHz / sampleRate);
        int pre = Math.Max(1, (int)(preDelaySeconds * sampleRate));
        preDelayLeft = new float[pre];
        preDelayRight = new float[pre];
    }

    /// <summary>Mixes the room into the signal in place: dry·x + wet·room(x).</summary>
    public void Process(Span<float> left, Span<float> right, float dry, float wet)
    {
        for (int at = 0; at < left.Length; at += block)
        {
            int n = Math.Min(block, left.Length - at);
            Span<float> l = left.Slice(at, n);
            Span<float> r = right.Slice(at, n);
            Block(l, r);
            for (int i = 0; i < n; i++)
            {
                l[i] = dry * l[i] + wet * outLeft[i];
                r[i] = dry * r[i] + wet * outRight[i];
            }
        }
    }

    /// <summary>Feeds signal through without output, to fill the room before the part that is kept.</summary>
    public void Warm(ReadOnlySpan<float> left, ReadOnlySpan<float> right)
    {
        for (int at = 0; at < left.Length; at += block)
        {
            int n = Math.Min(block, left.Length - at);
            Block(left.Slice(at, n), right.Slice(at, n));
        }
    }

    /// <summary>
    /// Reverb over a periodic signal of <paramref name="loopFrames"/>: the room is first filled with
    /// the loop's last seconds, so the start already carries the end's tail and the loop wraps seamlessly.
    /// </summary>
    public void ProcessLoop(Span<float> left, Span<float> right, int loopFrames, float dry, float wet, float warmSeconds, int sampleRate)
    {
        int warm = Math.Min(loopFrames, (int)(warmSeconds * sampleRate));
        Warm(left[(loopFrames - warm)..loopFrames], right[(loopFrames - warm)..loopFrames]);
        Process(left[..loopFrames], right[..loopFrames], dry, wet);
    }

    /// <summary>One block of at most <see cref="block"/> frames into <see cref="outLeft"/> and <see cref="outRight"/>.</summary>
    private void Block(ReadOnlySpan<float> left, ReadOnlySpan<float> right)
    {
        int n = left.Length;
        Span<float> dl = inLeft.AsSpan(0, n);
        Span<float> dr = inRight.AsSpan(0, n);
        int p = preDelayPosition;
        for (int i = 0; i < n; i++)
        {
            dl[i] = preDelayLeft[p];
            dr[i] = preDelayRight[p];
            preDelayLeft[p] = left[i];
            preDelayRight[p] = right[i];
            p = p + 1 == preDelayLeft.Length ? 0 : p + 1;
        }
        preDelayPosition = p;
        AllPass(0, dl);
        AllPass(1, dl);
        AllPass(2, dr);
        AllPass(3, dr);

        // Read each line's block (all written before it began): at most two runs of its ring.
        for (int k = 0; k < Lines; k++)
        {
            float[] line = lines[k];
            int pos = positions[k];
            int first = Math.Min(n, line.Length - pos);
            line.AsSpan(pos, first).CopyTo(taps[k]);
            line.AsSpan(0, n - first).CopyTo(taps[k].AsSpan(first));
        }

        // Damp and scale: four lines a pass, so four independent recurrences run side by side.
        float c = dampCoef;
        for (int k = 0; k < Lines; k += 4)
        {
            Span<float> y0 = taps[k].AsSpan(0, n);
            Span<float> y1 = taps[k + 1].AsSpan(0, n);
            Span<float> y2 = taps[k + 2].AsSpan(0, n);
            Span<float> y3 = taps[k + 3].AsSpan(0, n);
            float d0 = damping[k], d1 = damping[k + 1], d2 = damping[k + 2], d3 = damping[k + 3];
            float g0 = feedback[k], g1 = feedback[k + 1], g2 = feedback[k + 2], g3 = feedback[k + 3];
            for (int i = 0; i < y0.Length && i < y1.Length && i < y2.Length && i < y3.Length; i++)
            {
                d0 += c * (y0[i] - d0);
                d1 += c * (y1[i] - d1);
                d2 += c * (y2[i] - d2);
                d3 += c * (y3[i] - d3);
                y0[i] = d0 * g0;
                y1[i] = d1 * g1;
                y2[i] = d2 * g2;
                y3[i] = d3 * g3;
            }
            damping[k] = d0;
            damping[k + 1] = d1;
            damping[k + 2] = d2;
            damping[k + 3] = d3;
        }

        // Hear the lines (even ones on the left, odd on the right, signs to decorrelate), then feed
        // each back through the Householder reflection with its side's input.
        Span<float> t0 = taps[0].AsSpan(0, n), t1 = taps[1].AsSpan(0, n), t2 = taps[2].AsSpan(0, n), t3 = taps[3].AsSpan(0, n);
        Span<float> t4 = taps[4].AsSpan(0, n), t5 = taps[5].AsSpan(0, n), t6 = taps[6].AsSpan(0, n), t7 = taps[7].AsSpan(0, n);
        Span<float> wl = outLeft.AsSpan(0, n);
        Span<float> wr = outRight.AsSpan(0, n);
        const float scale = 2f / Lines;
        for (int i = 0; i < n; i++)
        {
            float a0 = t0[i], a1 = t1[i], a2 = t2[i], a3 = t3[i], a4 = t4[i], a5 = t5[i], a6 = t6[i], a7 = t7[i];
            wl[i] = 0.5f * (a0 + a2 - a4 - a6);
            wr[i] = 0.5f * (a1 + a3 - a5 - a7);
            float m = scale * (a0 + a1 + a2 + a3 + a4 + a5 + a6 + a7);
            float l = dl[i];
            float r = dr[i];
            t0[i] = a0 - m + l;
            t1[i] = a1 - m + r;
            t2[i] = a2 - m - l;
            t3[i] = a3 - m - r;
            t4[i] = a4 - m + l;
            t5[i] = a5 - m + r;
            t6[i] = a6 - m - l;
            t7[i] = a7 - m - r;
        }

        for (int k = 0; k < Lines; k++)
        {
            float[] line = lines[k];
            int pos = positions[k];
            int first = Math.Min(n, line.Length - pos);
            taps[k].AsSpan(0, first).CopyTo(line.AsSpan(pos));
            taps[k].AsSpan(first, n - first).CopyTo(line);
            positions[k] = pos + n >= line.Length ? pos + n - line.Length : pos + n;
        }
    }

    private void AllPass(int index, Span<float> x)
    {
        const float g = 0.6f;
        float[] buffer = diffusers[index];
        int pos = diffuserPositions[index];
        for (int i = 0; i < x.Length; i++)
        {
            float delayed = buffer[pos];
            float v = x[i] + g * delayed;
            buffer[pos] = v;
            x[i] = delayed - g * v;
            pos = pos + 1 == buffer.Length ? 0 : pos + 1;
        }
        diffuserPositions[index] = pos;
    }
}

/// <summary>A soft ping-pong echo: each repeat crosses sides, quieter and darker than the last.</summary>
public sealed class StereoDelay
{
    private readonly float[] left;
    private readonly float[] right;
    private readonly float feedback;
    private OnePole toneLeft;
    private OnePole toneRight;
    private int position;

    public StereoDelay(int sampleRate, float seconds, float feedback, float toneHz = 3000f)
    {
        int length = Math.Max(1, (int)(seconds * sampleRate));
        left = new float[length];
        right = new float[length];
        this.feedback = feedback;
        toneLeft = new OnePole(toneHz, sampleRate);
        toneRight = new OnePole(toneHz, sampleRate);
    }

    public void Process(Span<float> l, Span<float> r, float wet)
    {
        for (int i = 0; i < l.Length; i++)
        {
            Step(l[i], r[i], out float el, out float er);
            l[i] += wet * el;
            r[i] += wet * er;
        }
    }

    /// <summary>As <see cref="Reverb.ProcessLoop"/>: warm with the loop's end, then process the loop.</summary>
    public void ProcessLoop(Span<float> l, Span<float> r, int loopFrames, float wet, float warmSeconds, int sampleRate)
    {
        int warm = Math.Min(loopFrames, (int)(warmSeconds * sampleRate));
        for (int i = loopFrames - warm; i < loopFrames; i++)
        {
            Step(l[i], r[i], out _, out _);
        }
        Process(l[..loopFrames], r[..loopFrames], wet);
    }

    private void Step(float inLeft, float inRight, out float outLeft, out float outRight)
    {
        outLeft = left[position];
        outRight = right[position];
        // Ping-pong: what comes out of one side feeds the other.
        left[position] = toneLeft.LowPass(inRight * 0.5f + inLeft * 0.5f + outRight * feedback);
        right[position] = toneRight.LowPass(outLeft * feedback);
        position = position + 1 == left.Length ? 0 : position + 1;
    }
}
