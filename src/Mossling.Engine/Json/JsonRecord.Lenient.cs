using System.Text;
using System.Text.Json;

namespace Mossling.Engine.Json;

/// <summary>What a lenient read made of a text: the record, and what had to be left out or mended.</summary>
public sealed class LenientRead<T>
{
    internal LenientRead(T record, int membersRead, bool wasWhole, IReadOnlyList<string> problems)
    {
        Record = record;
        MembersRead = membersRead;
        WasWhole = wasWhole;
        Problems = problems;
    }

    /// <summary>A fresh record holding every member that could be read.</summary>
    public T Record { get; }

    /// <summary>Members of the record found in the text (each whole, or mended element by element).</summary>
    public int MembersRead { get; }

    /// <summary>False when the text was not one whole JSON object and was salvaged member by member.</summary>
    public bool WasWhole { get; }

    /// <summary>One line per member or element that kept its default, or part of the text that was skipped.</summary>
    public IReadOnlyList<string> Problems { get; }

    /// <summary>True when anything in the text did not make it into <see cref="Record"/> as it stood.</summary>
    public bool IsRepaired => !WasWhole || Problems.Count > 0;
}

public static partial class JsonRecord
{
    // A damaged text may hold thousands of bad elements; the first ones are enough to say what happened.
    private const int MaxProblems = 40;

    private static readonly JsonReaderOptions ValueReaderOptions = new() { MaxDepth = MaxDepth, AllowMultipleValues = true };

    /// <summary>
    /// Reads a new <typeparamref name="T"/> from a text that may be damaged, never throwing for the text.
    /// A member that is null, of the wrong type or out of range keeps the field's initial value; an
    /// array keeps the length of the field's initial array (cut, or padded with its initial elements),
    /// and each element that does not fit keeps its initial value alone; every other member keeps its
    /// stored value. A text that is not valid JSON is read member by member: every whole member is
    /// taken, and after damage reading goes on at the next member name the record knows.
    /// </summary>
    /// <exception cref="JsonRecordException"><typeparamref name="T"/> is not a plain record.</exception>
    public static LenientRead<T> FromJsonLenient<T>(string json)
        where T : new()
    {
        ArgumentNullException.ThrowIfNull(json);
        RecordCodec codec = RecordCodecFor(typeof(T));
        var notes = new Notes();
        object record = CreateRecord(typeof(T), static () => new T());
        byte[] bytes = Encoding.UTF8.GetBytes(WithoutByteOrderMark(json));

        JsonDocument? whole = null;
        try
        {
            whole = JsonDocument.Parse(bytes, ReaderOptions);
        }
        catch (JsonException)
        {
            // Salvaged below.
        }

        int read;
        if (whole is not null)
        {
            using (whole)
            {
                if (whole.RootElement.ValueKind != JsonValueKind.Object)
                {
                    notes.Add($"expected an object for {typeof(T).Name}, found {Describe(whole.RootElement)}.");
                    return new LenientRead<T>((T)record, 0, true, notes.Problems);
                }
                read = codec.FillLenient(record, whole.RootElement, 1, notes);
            }
            return new LenientRead<T>((T)record, read, true, notes.Problems);
        }

        read = 0;
        foreach (JsonDocument member in SalvageMembers(bytes, codec.MemberNames, notes))
        {
            using (member)
            {
                read += codec.FillLenient(record, member.RootElement, 1, notes);
            }
        }
        return new LenientRead<T>((T)record, read, false, notes.Problems);
    }

    private static string WithoutByteOrderMark(string json) =>
        json.Length > 0 && json[0] == '\uFEFF' ? json[1..] : json;

    private static object? NullGives(object? initial, Notes notes)
    {
        if (initial is not null)
        {
            notes.Add("was null.");
        }
        return initial;
    }

    /// <summary>
    /// Each whole top-level member of a text that is not valid JSON, as a one-member object. After a
    /// member that does not read, the scan resumes at the next <c>"name":</c> of a known member.
    /// </summary>
    private static List<JsonDocument> SalvageMembers(byte[] data, IEnumerable<string> knownNames, Notes notes)
    {
        byte[][] names = knownNames.Select(n => Encoding.UTF8.GetBytes("\"" + n + "\"")).ToArray();
        var members = new List<JsonDocument>();
        int pos = SkipWhitespace(data, 0);
        if (pos < data.Length && data[pos] == (byte)'{')
        {
            pos++;
        }
        else
        {
            notes.Add("the text does not start as an object.");
            pos = NextKnownMember(data, pos, names);
        }

        while (pos >= 0)
        {
            pos = SkipWhitespace(data, pos);
            if (pos >= data.Length)
            {
                notes.Add("the text ends before the record does.");
                break;
            }
            if (data[pos] == (byte)'}')
            {
                break;
            }

            int start = pos;
            JsonDocument? member = TryReadMember(data, start, out int end);
            if (member is not null)
            {
                members.Add(member);
                pos = SkipWhitespace(data, end);
                if (pos < data.Length && data[pos] == (byte)',')
                {
                    pos++;
                    continue;
                }
                if (pos < data.Length && data[pos] == (byte)'}')
                {
                    break;
                }
            }
            int resume = NextKnownMember(data, start + 1, names);
            notes.Add($"bytes {start} to {(resume < 0 ? data.Length : resume)} do not read as members and were skipped.");
            pos = resume;
        }
        return members;
    }

    /// <summary>The member <c>"name": value</c> at <paramref name="start"/> as a one-member object, or null when it is not whole.</summary>
    private static JsonDocument? TryReadMember(byte[] data, int start, out int end)
    {
        end = start;
        try
        {
            var nameReader = new Utf8JsonReader(data.AsSpan(start), isFinalBlock: true, new JsonReaderState(ValueReaderOptions));
            if (!nameReader.Read() || nameReader.TokenType != JsonTokenType.String)
            {
                return null;
            }
            int colon = SkipWhitespace(data, start + (int)nameReader.BytesConsumed);
            if (colon >= data.Length || data[colon] != (byte)':')
            {
                return null;
            }
            int valueStart = SkipWhitespace(data, colon + 1);
            var valueReader = new Utf8JsonReader(data.AsSpan(valueStart), isFinalBlock: true, new JsonReaderState(ValueReaderOptions));
            if (!valueReader.Read())
            {
                return null;
            }
            JsonTokenType first = valueReader.TokenType;
            valueReader.Skip();
            end = valueStart + (int)valueReader.BytesConsumed;
            // A number that runs into the end of the text may have been cut short ("400" read as "40").
            if (first == JsonTokenType.Number && end >= data.Length)
            {
                return null;
            }

            byte[] one = new byte[end - start + 2];
            one[0] = (byte)'{';
            data.AsSpan(start, end - start).CopyTo(one.AsSpan(1));
            one[^1] = (byte)'}';
            return JsonDocument.Parse(one, ReaderOptions);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static int NextKnownMember(byte[] data, int from, byte[][] names)
    {
        for (int i = Math.Max(from, 0); i < data.Length; i++)
        {
            if (data[i] != (byte)'"')
            {
                continue;
            }
            foreach (byte[] name in names)
            {
                if (data.AsSpan(i).StartsWith(name))
                {
                    int colon = SkipWhitespace(data, i + name.Length);
                    if (colon < data.Length && data[colon] == (byte)':')
                    {
                        return i;
                    }
                }
            }
        }
        return -1;
    }

    private static int SkipWhitespace(byte[] data, int pos)
    {
        while (pos < data.Length && data[pos] is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')
        {
            pos++;
        }
        return pos;
    }

    /// <summary>Problems met during a lenient read, each with the path of the member it concerns.</summary>
    private sealed class Notes
    {
        private readonly List<string> problems = new();
        private readonly List<string> path = new();

        public IReadOnlyList<string> Problems => problems;

        public void Enter(string segment) => path.Add(segment);

        public void Leave() => path.RemoveAt(path.Count - 1);

        public void Add(string problem)
        {
            if (problems.Count < MaxProblems)
            {
                problems.Add("$" + string.Concat(path) + ": " + problem);
            }
        }
    }
}
