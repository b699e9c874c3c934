using Mossling.Content.Sounds.Synth;

namespace Mossling.Content.Sounds;

/// <summary>
/// The soft music under a story: slow pad chords that breathe in and out, and now and then a quiet
/// music-box note from the chord, low-passed so it never competes with the voice. Each story has its
/// own seed, so the notes differ from story to story while the mood stays the same.
/// </summary>
internal static class StoryBed
{
    private const float ChordSeconds = 8f;
    private const float Overlap = 3f;

    // I - vi - IV - V in F major, voiced low and close (MIDI note numbers).
    private static readonly int[][] Chords =
    [
        [53, 57, 60],
        [50, 53, 57],
        [46, 50, 53],
        [48, 52, 55],
    ];

    /// <summary>Adds the bed over the whole of <paramref name="mix"/>, peaking at <paramref name="peakDb"/>, fading in and out.</summary>
    public static void Render(Span<float> mix, int sampleRate, ulong seed, float peakDb, float fadeInSeconds, float fadeOutSeconds)
    {
        float[] bed = new float[mix.Length];
        var rng = new Rng(seed);
        int chordFrames = (int)(ChordSeconds * sampleRate);
        int ring = (int)(Overlap * sampleRate);
        for (int start = 0, k = 0; start < bed.Length; start += chordFrames, k++)
        {
            int[] chord = Chords[k % Chords.Length];
            Span<float> span = bed.AsSpan(start, Math.Min(bed.Length - start, chordFrames + ring));
            foreach (int note in chord)
            {
                double hz = Hz(note);
                // A touch of detune between two partials makes the pad breathe instead of hum.
                Partials.Add(span, hz, 0.16, double.PositiveInfinity, ring, ring, sampleRate, rng.Unit() * 6.28);
                Partials.Add(span, hz * 1.003, 0.08, double.PositiveInfinity, ring, ring, sampleRate, rng.Unit() * 6.28);
                Partials.Add(span, hz * 2, 0.03, double.PositiveInfinity, ring, ring, sampleRate, rng.Unit() * 6.28);
            }
            // Two music-box notes a chord, at unhurried, slightly uneven moments.
            for (int n = 0; n < 2; n++)
            {
                int at = start + (int)((0.2f + 0.45f * n + rng.Range(0f, 0.15f)) * chordFrames);
                if (at >= bed.Length)
                {
                    break;
                }
                int pitch = chord[rng.Below(chord.Length)] + 24;
                Bell.Soft.Play(bed.AsSpan(at), (int)(2f * sampleRate), Hz(pitch), rng.Range(0.18f, 0.26f), sampleRate);
            }
        }
        Biquad soft = Biquad.LowPass(2400f, 0.707f, sampleRate);
        soft.ProcessInPlace(bed);
        Mix.Fade(bed, fadeInSeconds, fadeOutSeconds, sampleRate);
        float peak = Levels.Peak(bed);
        float gain = peak <= 0f ? 0f : Levels.FromDb(peakDb) / peak;
        for (int i = 0; i < bed.Length; i++)
        {
            mix[i] += bed[i] * gain;
        }
    }

    private static double Hz(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);
}
