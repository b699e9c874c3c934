/*
 * Runs the music and noise synthesiser on short buffers and checks the resulting numbers. The
 * first tests turn score text into notes and look at pitch, start beat, length and velocity. The
 * later ones render into float arrays at one shared sample rate, then apply the looping, reverb
 * and loudness steps and measure the result. Those steps change their buffers in place, so a value
 * needed for comparison is read before the step runs.
 */
using Mossling.Content.Sounds.Synth;

namespace Mossling.Game.Tests.Sounds;

public class SynthTests
{
    private const int Rate = 44100;

    /// <summary>
    /// A pitch is twelve times the octave plus one, plus the semitone above C. F#5 gives 6 * 12 + 6
    /// = 78 and Bb3 gives 4 * 12 + 10 = 58. In C-1 the minus belongs to the octave, which makes it
    /// 0.
    /// </summary>
    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("F#5", 78)]
    [InlineData("Bb3", 58)]
    [InlineData("C-1", 0)]
    public void Note_names_give_midi_pitches(string name, int pitch) => Assert.Equal(pitch, Score.Pitch(name));

    [Fact]
    public void A_melody_carries_lengths_on_joins_chords_skips_rests_and_bar_lines_and_sets_velocity()
    {
        // A length or velocity stays in force until the next one is given: the second E5 inherits
        // 0.5, and the chord and A4 inherit the rest's length of 1 as well as the 0.4.
        Note[] notes = Score.Melody("E5:0.5 E5 | G5:2 r:1 @0.4 C4+E4 A4", velocity: 0.8f);

        Assert.Equal([76f, 76f, 79f, 60f, 64f, 69f], notes.Select(n => n.Pitch));
        // G5 ends at beat 3 and the rest moves time on to 4. Both chord notes start there, and A4
        // follows one beat later because a chord advances time once.
        Assert.Equal([0f, 0.5f, 1f, 4f, 4f, 5f], notes.Select(n => n.Beat));
        Assert.Equal([0.5f, 0.5f, 2f, 1f, 1f, 1f], notes.Select(n => n.Beats));
        Assert.Equal([0.8f, 0.8f, 0.8f, 0.4f, 0.4f, 0.4f], notes.Select(n => n.Velocity));
        Assert.Equal(6f, Score.Beats("E5:0.5 E5 | G5:2 r:1 @0.4 C4+E4 A4"));
    }

    [Fact]
    public void Chords_are_voiced_inside_their_octave_window_and_roots_follow_the_changes()
    {
        Note[] chords = Score.Chords("C:3 G7:3", low: 55, velocity: 0.5f);
        Note[] roots = Score.Roots("C:3 G7:3", low: 36, velocity: 0.5f);

        // The window covers the twelve semitones from 55 to 66. C and E fit at 60 and 64, but G at
        // 67 is too high and drops to 55. The notes keep chord order, not pitch order.
        Assert.Equal([60f, 64f, 55f], chords.Where(n => n.Beat == 0).Select(n => n.Pitch));
        Assert.Equal([55f, 59f, 62f, 65f], chords.Where(n => n.Beat == 3).Select(n => n.Pitch));
        Assert.All(chords, n => Assert.InRange(n.Pitch, 55, 66));
        Assert.Equal([36f, 43f], roots.Select(n => n.Pitch));
        Assert.Equal([0f, 3f], roots.Select(n => n.Beat));
    }

    [Fact]
    public void Arpeggios_walk_the_chord_tones_by_pattern_and_rest_where_asked()
    {
        // Pattern numbers count from zero into the sorted tones, one entry per beat, so each
        // three-beat chord rests first and then plays its second and third tones.
        Note[] notes = Score.Arpeggio("C:3 F:3", low: 55, step: 1f, pattern: "r 1 2", velocity: 0.5f, ringBeats: 1f);

        Assert.Equal([1f, 2f, 4f, 5f], notes.Select(n => n.Beat));
        // C in the window from G3 sorts G3 C4 E4; F sorts A3 C4 F4.
        Assert.Equal([60f, 64f, 60f, 65f], notes.Select(n => n.Pitch));
    }

    [Fact]
    public void Rendering_is_deterministic_from_its_seeds()
    {
        float[] a = Render();
        float[] b = Render();

        Assert.Equal(a, b);
        // Two silent buffers would also be equal, so the peak shows that something was rendered.
        Assert.True(Levels.Peak(a) > 0.01f);

        static float[] Render()
        {
            // Generator and noise filter are created anew in each call. Both advance as they are
            // used, so sharing them would make the second render differ.
            var rng = new Rng(42);
            var pink = new PinkNoise();
            float[] bus = new float[Rate];
            Noise.AddPink(bus, ref rng, ref pink, 0.3f);
            Sequencer.Render(Score.Melody("C5 E5 G5"), new MusicBox(), bus, 120, Rate, humanise: 0.01f, seed: 7);
            return bus;
        }
    }

    [Fact]
    public void Folding_a_ringing_tail_onto_the_start_makes_a_seamless_loop()
    {
        // A bell struck near the loop's end rings on past it; folded back, the loop is continuous.
        int loop = 4 * Rate;
        float[] buffer = new float[loop + 3 * Rate];
        Partials.Add(buffer.AsSpan(loop - 2000), 660, 0.5, 0.3, 100, 0, Rate);
        // Read before wrapping, which clears everything past the loop point.
        float overrun = buffer[loop];

        Mix.WrapTail(buffer, loop);

        // The start of the loop was silent, so adding the tail leaves the overrun's value there
        // exactly.
        Assert.Equal(overrun, buffer[0]);
        float nearby = 0f;
        // Takes the largest step between neighbouring samples near the loop's end as the limit for
        // the step across the seam.
        for (int i = loop - 200; i < loop; i++)
        {
            nearby = MathF.Max(nearby, MathF.Abs(buffer[i] - buffer[i - 1]));
        }
        Assert.True(MathF.Abs(buffer[0] - buffer[loop - 1]) <= nearby, "the seam jumps more than the ringing tone does");
        Assert.All(buffer[loop..], s => Assert.Equal(0f, s));
    }

    [Fact]
    public void Crossfading_the_overrun_of_a_noise_bed_into_its_start_makes_its_first_sample_follow_its_last()
    {
        int loop = Rate;
        int fade = Rate / 4;
        var rng = new Rng(3);
        var brown = new BrownNoise();
        float[] bed = new float[loop + fade];
        Noise.AddBrown(bed, ref rng, ref brown, 1f);
        float continuation = bed[loop];

        Mix.CrossfadeWrap(bed, loop, fade);

        // The start now continues from the end, as the overrun did.
        Assert.True(MathF.Abs(bed[0] - continuation) < 0.01f);
        Assert.Equal(0f, bed[loop]);
    }

    [Fact]
    public void A_room_over_a_loop_sounds_as_if_the_loop_had_always_been_playing()
    {
        // Clicks every quarter second, repeating each second: the steady state of the room is what a
        // fresh room gives on the fourth pass of the same second.
        int loop = Rate;
        float[] left = Clicks(loop, 4, 0);
        float[] right = Clicks(loop, 4, 300);
        new Reverb(Rate, 1.2f, 0.6f).ProcessLoop(left, right, loop, 1f, 0.5f, 1f, Rate);

        // Sixteen clicks in four seconds keep the spacing of four in one second, 11025 samples, so
        // both inputs carry the same pattern.
        float[] longLeft = Clicks(loop * 4, 16, 0);
        float[] longRight = Clicks(loop * 4, 16, 300);
        new Reverb(Rate, 1.2f, 0.6f).Process(longLeft, longRight, 1f, 0.5f);

        float worst = 0f;
        for (int i = 0; i < loop; i++)
        {
            worst = MathF.Max(worst, MathF.Abs(left[i] - longLeft[3 * loop + i]));
            worst = MathF.Max(worst, MathF.Abs(right[i] - longRight[3 * loop + i]));
        }
        Assert.True(worst < 1e-4f, $"the looped room differs from the steady state by {worst}");
        // Samples 1000 to 5999 lie between the first click and the next at 11025, so any sound
        // there comes from the room.
        Assert.True(Levels.Peak(left.AsSpan(1000, 5000)) > 0.001f, "the room adds nothing after the click");

        static float[] Clicks(int frames, int count, int offset)
        {
            float[] s = new float[frames];
            for (int k = 0; k < count; k++)
            {
                s[k * (frames / count) + offset] = 0.5f;
            }
            return s;
        }
    }

    [Fact]
    public void Loudness_weighs_a_high_tone_above_an_equally_strong_deep_one_and_finishing_meets_the_target_under_the_ceiling()
    {
        float[] low = Tone(60);
        float[] high = Tone(3000);
        Assert.True(Levels.Loudness(high, 1, Rate) > Levels.Loudness(low, 1, Rate) + 3f);

        // Finish scales the buffer itself and returns the loudness it reached, which the next
        // check confirms by measuring again.
        float reached = Levels.Finish(high, 1, Rate, -20f, -1.5f);
        Assert.Equal(-20f, reached, 0.05f);
        Assert.Equal(-20f, Levels.Loudness(high, 1, Rate), 0.05f);

        float[] loud = Tone(1000);
        // A target of 0 would push the peak past -6 dB, so the ceiling decides the gain and the
        // loudness ends below the target.
        float capped = Levels.Finish(loud, 1, Rate, 0f, -6f);
        Assert.Equal(-6f, Levels.ToDb(Levels.Peak(loud)), 0.01f);
        Assert.True(capped < 0f);

        static float[] Tone(double hz)
        {
            float[] s = new float[Rate];
            Partials.Add(s, hz, 0.5, double.PositiveInfinity, 0, 0, Rate);
            return s;
        }
    }
}
