using System.Globalization;

namespace Mossling.Content.Sounds.Synth;

/// <summary>One note: MIDI pitch (60 is middle C), onset and length in beats, velocity 0..1.</summary>
public readonly record struct Note(float Pitch, float Beat, float Beats, float Velocity)
{
    public double Hz => 440.0 * Math.Pow(2, (Pitch - 69) / 12.0);
}

/// <summary>
/// A compact text form for note data, so tunes read like a lead sheet:
/// <c>"E5:0.5 E5 | G5:2 r:1 C4+E4+G4:3 @0.6 A4:1"</c>. A token is a pitch (or several joined by +,
/// or r for a rest) with an optional length in beats after a colon; the length carries on to the
/// next token. <c>@v</c> sets the velocity from there on; bar lines are ignored.
/// Chord progressions use symbols instead: <c>"C:3 G7:3 Am:1.5 Dsus2:1.5"</c>.
/// </summary>
public static class Score
{
    public static Note[] Melody(string text, float velocity = 0.8f, float startBeat = 0f)
    {
        var notes = new List<Note>();
        float beat = startBeat;
        float length = 1f;
        foreach (string token in Tokens(text))
        {
            if (token[0] == '@')
            {
                velocity = ParseNumber(token[1..]);
                continue;
            }
            string pitches = SplitLength(token, ref length);
            if (pitches != "r")
            {
                foreach (string p in pitches.Split('+'))
                {
                    notes.Add(new Note(Pitch(p), beat, length, velocity));
                }
            }
            beat += length;
        }
        return notes.ToArray();
    }

    /// <summary>Total beats of a melody or progression text (rests included).</summary>
    public static float Beats(string text)
    {
        float beats = 0f;
        float length = 1f;
        foreach (string token in Tokens(text))
        {
            if (token[0] != '@')
            {
                SplitLength(token, ref length);
                beats += length;
            }
        }
        return beats;
    }

    /// <summary>A progression as sustained chords, each tone placed in the octave window starting at <paramref name="low"/>.</summary>
    public static Note[] Chords(string progression, int low, float velocity)
    {
        var notes = new List<Note>();
        foreach ((int root, int[] intervals, float beat, float length) in Progression(progression))
        {
            foreach (int interval in intervals)
            {
                notes.Add(new Note(InWindow(root + interval, low), beat, length, velocity));
            }
        }
        return notes.ToArray();
    }

    /// <summary>The roots of a progression, one note per chord, in the octave window from <paramref name="low"/>.</summary>
    public static Note[] Roots(string progression, int low, float velocity, float? noteBeats = null)
    {
        var notes = new List<Note>();
        foreach ((int root, _, float beat, float length) in Progression(progression))
        {
            notes.Add(new Note(InWindow(root, low), beat, noteBeats ?? length, velocity));
        }
        return notes.ToArray();
    }

    /// <summary>
    /// Broken chords: through each chord, steps of <paramref name="step"/> beats pick chord tones by
    /// <paramref name="pattern"/>, space-separated indices into the chord's tones sorted upwards from
    /// <paramref name="low"/> (past the last tone they climb an octave; r rests).
    /// </summary>
    public static Note[] Arpeggio(string progression, int low, float step, string pattern, float velocity, float ringBeats)
    {
        int[] steps = Array.ConvertAll(pattern.Split(' ', StringSplitOptions.RemoveEmptyEntries), p => p == "r" ? -1 : int.Parse(p, CultureInfo.InvariantCulture));
        var notes = new List<Note>();
        Span<int> tones = stackalloc int[8];
        foreach ((int root, int[] intervals, float beat, float length) in Progression(progression))
        {
            int count = 0;
            foreach (int interval in intervals)
            {
                tones[count++] = InWindow(root + interval, low);
            }
            tones[..count].Sort();
            int k = 0;
            for (float t = 0; t < length - 1e-3f; t += step, k++)
            {
                int index = steps[k % steps.Length];
                if (index < 0)
                {
                    continue;
                }
                int pitch = tones[index % count] + 12 * (index / count);
                // The first tone of each chord leads a little.
                float v = k == 0 ? velocity : velocity * 0.8f;
                notes.Add(new Note(pitch, beat + t, ringBeats, v));
            }
        }
        return notes.ToArray();
    }

    /// <summary>
    /// A flowing variation of a single line: the second half of each note one to two beats long that
    /// runs straight into the next becomes a passing tone when the next note is a third away, a chord
    /// tone above when it repeats, and the far neighbour when it is a step. Tones come from the line's
    /// own pitch classes (its mode) and the chord sounding then, so nothing leaves the tune's key.
    /// </summary>
    public static Note[] Ornament(Note[] line, string progression)
    {
        var mode = new SortedSet<int>();
        foreach (Note n in line)
        {
            mode.Add(((int)n.Pitch % 12 + 12) % 12);
        }
        var chords = new List<(int Root, int[] Intervals, float Beat, float Length)>(Progression(progression));
        var result = new List<Note>(line.Length * 2);
        for (int i = 0; i < line.Length; i++)
        {
            Note n = line[i];
            bool eligible = i + 1 < line.Length && n.Beats >= 1f && n.Beats < 2f && MathF.Abs(line[i + 1].Beat - (n.Beat + n.Beats)) < 1e-3f;
            float half = n.Beats / 2f;
            int? tone = eligible ? Between((int)n.Pitch, (int)line[i + 1].Pitch, mode, ChordAt(chords, n.Beat + half)) : null;
            if (tone is int t)
            {
                result.Add(n with { Beats = half });
                result.Add(new Note(t, n.Beat + half, half, n.Velocity * 0.75f));
            }
            else
            {
                result.Add(n);
            }
        }
        return result.ToArray();
    }

    private static int? Between(int from, int to, SortedSet<int> mode, (int Root, int[] Intervals)? chord)
    {
        int gap = to - from;
        if (gap == 0)
        {
            if (chord is not (int root, int[] intervals))
            {
                return null;
            }
            // The nearest chord tone above, if it is no wider than a fourth.
            for (int up = 1; up <= 5; up++)
            {
                foreach (int interval in intervals)
                {
                    if (((from + up - root - interval) % 12 + 12) % 12 == 0)
                    {
                        return from + up;
                    }
                }
            }
            return null;
        }
        int direction = Math.Sign(gap);
        if (Math.Abs(gap) is 3 or 4)
        {
            // The one scale tone between, if the mode has exactly one there.
            int? found = null;
            for (int p = from + direction; p != to; p += direction)
            {
                if (mode.Contains((p % 12 + 12) % 12))
                {
                    if (found is not null)
                    {
                        return null;
                    }
                    found = p;
                }
            }
            return found;
        }
        if (Math.Abs(gap) is 1 or 2)
        {
            // The neighbour on the far side, turning back into the step.
            for (int p = from - direction; Math.Abs(p - from) <= 3; p -= direction)
            {
                if (mode.Contains((p % 12 + 12) % 12))
                {
                    return p;
                }
            }
        }
        return null;
    }

    private static (int Root, int[] Intervals)? ChordAt(List<(int Root, int[] Intervals, float Beat, float Length)> chords, float beat)
    {
        foreach ((int root, int[] intervals, float start, float length) in chords)
        {
            if (beat >= start - 1e-3f && beat < start + length - 1e-3f)
            {
                return (root, intervals);
            }
        }
        return null;
    }

    /// <summary>Moves notes that start past the loop back into it, for canons and lines that run across the seam.</summary>
    public static Note[] Wrap(Note[] notes, float loopBeats)
    {
        for (int i = 0; i < notes.Length; i++)
        {
            float beat = notes[i].Beat % loopBeats;
            notes[i] = notes[i] with { Beat = beat < 0 ? beat + loopBeats : beat };
        }
        return notes;
    }

    public static int Pitch(string name)
    {
        int pc = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new FormatException($"\"{name}\" is not a note name."),
        };
        int i = 1;
        if (i < name.Length && name[i] == '#')
        {
            pc++;
            i++;
        }
        else if (i < name.Length && name[i] == 'b')
        {
            pc--;
            i++;
        }
        int octave = int.Parse(name.AsSpan(i), NumberStyles.Integer, CultureInfo.InvariantCulture);
        return 12 * (octave + 1) + pc;
    }

    private static IEnumerable<(int Root, int[] Intervals, float Beat, float Length)> Progression(string text)
    {
        float beat = 0f;
        float length = 1f;
        foreach (string token in Tokens(text))
        {
            string symbol = SplitLength(token, ref length);
            if (symbol != "r")
            {
                (int root, int[] intervals) = Chord(symbol);
                yield return (root, intervals, beat, length);
            }
            beat += length;
        }
    }

    private static (int Root, int[] Intervals) Chord(string symbol)
    {
        int split = symbol.Length > 1 && (symbol[1] == '#' || symbol[1] == 'b') ? 2 : 1;
        int root = Pitch(symbol[..split] + "0") - 12;
        int[] intervals = symbol[split..] switch
        {
            "" => [0, 4, 7],
            "m" => [0, 3, 7],
            "7" => [0, 4, 7, 10],
            "m7" => [0, 3, 7, 10],
            "maj7" => [0, 4, 7, 11],
            "6" => [0, 4, 7, 9],
            "add9" => [0, 4, 7, 14],
            "sus2" => [0, 2, 7],
            "sus4" => [0, 5, 7],
            "5" => [0, 7],
            _ => throw new FormatException($"\"{symbol}\" is not a chord this score knows."),
        };
        return (root, intervals);
    }

    private static int InWindow(int pitch, int low)
    {
        int pc = ((pitch - low) % 12 + 12) % 12;
        return low + pc;
    }

    private static string SplitLength(string token, ref float length)
    {
        int colon = token.IndexOf(':', StringComparison.Ordinal);
        if (colon < 0)
        {
            return token;
        }
        length = ParseNumber(token[(colon + 1)..]);
        return token[..colon];
    }

    private static float ParseNumber(string text) => float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);

    private static IEnumerable<string> Tokens(string text)
    {
        foreach (string token in text.Split([' ', '\n', '\r', '\t', '|'], StringSplitOptions.RemoveEmptyEntries))
        {
            yield return token;
        }
    }
}

/// <summary>Renders note data at a tempo into a mono bus.</summary>
public static class Sequencer
{
    /// <param name="humanise">Seconds of random timing spread, for a played rather than stamped feel.</param>
    public static void Render(ReadOnlySpan<Note> notes, IInstrument instrument, Span<float> bus, float bpm, int sampleRate,
        float gain = 1f, int transpose = 0, float humanise = 0f, ulong seed = 0, float untilBeat = float.PositiveInfinity)
    {
        double framesPerBeat = 60.0 * sampleRate / bpm;
        var rng = new Rng(seed);
        foreach (Note note in notes)
        {
            float jitter = humanise * rng.Bipolar();
            float velocity = Math.Clamp(note.Velocity * (1f + 0.06f * rng.Bipolar()), 0f, 1f);
            if (note.Beat >= untilBeat)
            {
                continue;
            }
            int start = Math.Max(0, (int)Math.Round(note.Beat * framesPerBeat + jitter * sampleRate));
            if (start >= bus.Length)
            {
                continue;
            }
            int length = (int)(note.Beats * framesPerBeat);
            double hz = 440.0 * Math.Pow(2, (note.Pitch + transpose - 69) / 12.0);
            instrument.Play(bus[start..], length, hz, velocity * gain, sampleRate);
        }
    }

    public static int Frames(float beats, float bpm, int sampleRate) => (int)Math.Round(beats * 60.0 * sampleRate / bpm);
}
