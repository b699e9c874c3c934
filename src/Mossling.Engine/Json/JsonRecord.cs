/*
 * Turns plain record objects into compact JSON and back by reflecting over their public instance
 * fields. A codec is built per type on first use and kept in a shared cache; record and sequence
 * codecs look up the codecs of their fields and elements later, and so walk the object graph
 * recursively. Strict reading throws at the first value that does not fit, and the path to it is
 * gathered as the exception passes outwards. Lenient reading goes through the same codecs, but
 * keeps the field's initial value and leaves a note. Writing counts nesting levels itself, while
 * reading relies on the parser's limit.
 */
using System.Buffers;
using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Mossling.Engine.Json;

/// <summary>
/// JSON for plain records: classes with a public parameterless constructor whose data is in public
/// instance fields. Members are exactly those fields, named as declared and written in declaration
/// order (base class fields first), so the same record always gives the same text.
/// </summary>
/// <remarks>
/// Field types: int, long, float, double, bool, string, arrays and <see cref="List{T}"/> of these,
/// and nested plain records. NaN and the infinities are written as the strings "NaN", "Infinity" and
/// "-Infinity" (plain JSON has no such numbers) and read back from them. Reading starts from a new
/// record, so members missing from the text keep the field initialiser's value; unknown members are
/// ignored; member names are case-sensitive. A leading byte-order mark is skipped.
/// <see cref="FromJsonLenient{T}"/> reads damaged text member by member instead of failing whole.
/// </remarks>
public static partial class JsonRecord
{
    // Deep enough for any save data, shallow enough that a record that contains itself fails cleanly.
    private const int MaxDepth = 64;

    /// <summary>
    /// Shared by all calls. Two threads may both build a codec for a new type, but one is kept and
    /// handed to both; this does no harm because a codec holds just what follows from its type,
    /// nothing about the call in progress. Keep it so when adding a codec.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Codec> Codecs = new();

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = false,
        // Keeps names and text readable in save files; there is no HTML context to protect.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>
    /// The parser's limit matches the one in the codecs' Write methods, where the root is level 1,
    /// so text nested as deeply as ToJson allows (64 levels) still parses. Comments and trailing
    /// commas keep their default treatment and are refused.
    /// </summary>
    private static readonly JsonDocumentOptions ReaderOptions = new() { MaxDepth = MaxDepth };

    /// <summary>Writes <paramref name="record"/> as one compact JSON object.</summary>
    /// <exception cref="JsonRecordException">The record's type, or one of its field types, is not supported.</exception>
    public static string ToJson(object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        // The runtime type picks the codec, so a derived object passed as the root is written with
        // its derived fields too. Nested values instead go by the declared type of their field or
        // element.
        RecordCodec codec = RecordCodecFor(record.GetType());
        var buffer = new ArrayBufferWriter<byte>(256);
        // The writer holds output back until it is flushed, which disposing does. The block must
        // therefore close before the buffer is read, or the end of the text would be missing.
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            codec.Write(writer, record, 1);
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Reads a new <typeparamref name="T"/> from a JSON object.</summary>
    /// <exception cref="JsonRecordException">The text is not valid JSON, a member has the wrong type, or <typeparamref name="T"/> is not a plain record.</exception>
    public static T FromJson<T>(string json)
        where T : new()
    {
        ArgumentNullException.ThrowIfNull(json);
        // Looked up before parsing, so a T that is not a class of the right shape is reported
        // whatever the text holds. Its field types are checked later, when Fill first asks for the
        // fields.
        RecordCodec codec = RecordCodecFor(typeof(T));

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(WithoutByteOrderMark(json), ReaderOptions);
        }
        catch (JsonException e)
        {
            throw new JsonRecordException($"Not valid JSON: {e.Message}", e);
        }

        // Elements are views into the document, so all reading happens inside this block. What the
        // codecs return (numbers, strings, new records) does not depend on the document
        // afterwards.
        using (document)
        {
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new JsonRecordException($"$: expected an object for {typeof(T).Name}, found {Describe(root)}.");
            }

            // Kept as object because fields are set through reflection. The record starts with its
            // initialisers already run, which is what leaves members absent from the text at their
            // defaults.
            object record = CreateRecord(typeof(T), static () => new T());
            try
            {
                codec.Fill(record, root, 1);
            }
            catch (MemberException e)
            {
                // The path starts at the root sign and was collected on the way out, so a bad
                // fourth element of a field Scores reads "$.Scores[3]: expected ...".
                throw new JsonRecordException($"${e.Path}: {e.Message}");
            }
            return (T)record;
        }
    }

    /// <summary>Like <see cref="FromJson{T}"/>, but reports failure through <paramref name="error"/> instead of throwing.</summary>
    public static bool TryFromJson<T>(string json, [MaybeNullWhen(false)] out T record, out string error)
        where T : new()
    {
        // Handled here because FromJson throws ArgumentNullException for null, which the catch
        // below does not cover.
        if (json is null)
        {
            record = default;
            error = "No JSON text.";
            return false;
        }

        try
        {
            record = FromJson<T>(json);
            error = "";
            return true;
        }
        catch (JsonRecordException e)
        {
            // An unsupported type raises the same exception as bad text, so it also comes back as
            // false with a message.
            record = default;
            error = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Numbers, strings, arrays and lists have codecs too but may not be the root: a List of int
    /// gets a ListCodec, the cast gives null, and this throws.
    /// </summary>
    private static RecordCodec RecordCodecFor(Type type) =>
        CodecFor(type) as RecordCodec
        ?? throw new JsonRecordException($"{type} is not a plain record (a class with public fields and a parameterless constructor).");

    /// <summary>
    /// Calling this for a type that is still resolving its own fields is allowed: that type's codec
    /// is already in the cache and is returned without touching its fields.
    /// </summary>
    private static Codec CodecFor(Type type) => Codecs.GetOrAdd(type, CreateCodec);

    /// <summary>
    /// Looks at the type itself and does not follow its fields or elements. That ends the recursion
    /// for a class holding a list of its own kind, since neither codec's constructor asks for the
    /// other.
    /// </summary>
    private static Codec CreateCodec(Type type)
    {
        if (type == typeof(int))
        {
            return new Int32Codec();
        }
        if (type == typeof(long))
        {
            return new Int64Codec();
        }
        if (type == typeof(float))
        {
            return new SingleCodec();
        }
        if (type == typeof(double))
        {
            return new DoubleCodec();
        }
        if (type == typeof(bool))
        {
            return new BooleanCodec();
        }
        if (type == typeof(string))
        {
            return new StringCodec();
        }
        // True for one-dimensional, zero-based arrays; int[,] falls through to the unsupported
        // case.
        if (type.IsSZArray)
        {
            return new ArrayCodec(type.GetElementType()!);
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return new ListCodec(type);
        }
        if (IsPlainRecord(type))
        {
            return new RecordCodec(type);
        }
        // Returned rather than thrown, so that ResolveFields can name the offending field in its
        // message. Enums, structs and nullable numbers end here.
        return new UnsupportedCodec(type);
    }

    // Library classes (dictionaries, builders...) have a parameterless constructor but keep their
    // data in private fields; treating them as records would silently write {}.
    private static bool IsPlainRecord(Type type) =>
        type.IsClass && !type.IsAbstract && !type.ContainsGenericParameters
        && !typeof(Delegate).IsAssignableFrom(type)
        && type.GetConstructor(Type.EmptyTypes) is not null
        && type.Namespace is not "System" && type.Namespace?.StartsWith("System.", StringComparison.Ordinal) != true;

    /// <summary>
    /// Nested records come with a null delegate and are made from their Type; a generic root passes
    /// its own constructor call. Activator wraps an exception thrown by the constructor in a
    /// TargetInvocationException, so the inner message is the one worth passing on.
    /// </summary>
    private static object CreateRecord(Type type, Func<object>? create)
    {
        try
        {
            return create is null ? Activator.CreateInstance(type)! : create();
        }
        catch (Exception e) when (e is TargetInvocationException or MemberAccessException)
        {
            throw new JsonRecordException($"Could not create a {type.Name}: {(e.InnerException ?? e).Message}", e);
        }
    }

    /// <summary>
    /// Supplies the "found ..." half of the messages. A number is quoted as it stands in the text,
    /// so 2.5 in an int field is reported as "the number 2.5"; for strings, arrays and objects the
    /// kind alone is given.
    /// </summary>
    private static string Describe(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => $"the number {element.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => "a bool",
        _ => "null",
    };

    /// <summary>
    /// The element must be a string, which both callers test first, because ValueEquals throws on a
    /// number. The match is exact and case-sensitive: "nan" and "12" give false, and the caller
    /// then reports a mismatch.
    /// </summary>
    private static bool TryReadNamedNumber(JsonElement element, out double value)
    {
        if (element.ValueEquals("NaN"))
        {
            value = double.NaN;
        }
        else if (element.ValueEquals("Infinity"))
        {
            value = double.PositiveInfinity;
        }
        else if (element.ValueEquals("-Infinity"))
        {
            value = double.NegativeInfinity;
        }
        else
        {
            value = 0;
            return false;
        }
        return true;
    }

    /// <summary>
    /// For values that are not finite. NaN has to be tested first: it is not greater than zero, so
    /// it would otherwise come out as "-Infinity".
    /// </summary>
    private static void WriteNamedNumber(Utf8JsonWriter writer, double value) =>
        writer.WriteStringValue(double.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity");

    /// <summary>
    /// One codec serves one type. Depth is 1 at the root and grows by one per record or sequence
    /// entered; scalar codecs ignore it. Read signals a misfit with MemberException and leaves the
    /// path to the callers around it, while a JsonRecordException means the type itself cannot be
    /// handled.
    /// </summary>
    private abstract class Codec
    {
        public abstract void Write(Utf8JsonWriter writer, object? value, int depth);

        public abstract object? Read(JsonElement element, int depth);

        /// <summary>Like <see cref="Read"/>, but a value that does not fit gives <paramref name="initial"/> and a note.</summary>
        public virtual object? ReadLenient(JsonElement element, object? initial, int depth, Notes notes)
        {
            // Tested before Read because StringCodec.Read accepts null. For a string field that
            // starts as "x", a stored null gives null in a strict read but leaves "x" here.
            if (element.ValueKind == JsonValueKind.Null)
            {
                return NullGives(initial, notes);
            }
            try
            {
                return Read(element, depth);
            }
            catch (MemberException e)
            {
                // The message goes in without a path: the enclosing codec has already entered this
                // member's segment in the notes, which put the path in front.
                notes.Add(e.Message);
                return initial;
            }
        }
    }

    private sealed class Int32Codec : Codec
    {
        public override void Write(Utf8JsonWriter writer, object? value, int depth) => writer.WriteNumberValue((int)value!);

        /// <summary>
        /// The kind is tested first because TryGetInt32 throws on anything but a number. 1.5 and
        /// 3000000000 are refused, not rounded or wrapped.
        /// </summary>
        public override object? Read(JsonElement element, int depth) =>
            element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out int value)
                ? value
                : throw new MemberException($"expected a whole number that fits an int, found {Describe(element)}.");
    }

    private sealed class Int64Codec : Codec
    {
        public override void Write(Utf8JsonWriter writer, object? value, int depth) => writer.WriteNumberValue((long)value!);

        /// <summary>
        /// Parsed as an integer and not by way of a double, so 9007199254740993, which a double
        /// cannot hold, keeps its last digit.
        /// </summary>
        public override object? Read(JsonElement element, int depth) =>
            element.ValueKind == JsonValueKind.Number && element.TryGetInt64(out long value)
                ? value
                : throw new MemberException($"expected a whole number that fits a long, found {Describe(element)}.");
    }

    private sealed class SingleCodec : Codec
    {
        public override void Write(Utf8JsonWriter writer, object? value, int depth)
        {
            float number = (float)value!;
            // WriteNumberValue throws for NaN and the infinities, so these take the named form.
            if (float.IsFinite(number))
            {
                // Utf8JsonWriter writes the shortest text that parses back to the same float.
                writer.WriteNumberValue(number);
            }
            else
            {
                WriteNamedNumber(writer, number);
            }
        }

        public override object? Read(JsonElement element, int depth)
        {
            // Parsing a number too large for a float can succeed and give infinity. The finite
            // test turns 1e39 into a mismatch, so infinity is accepted just in its named form.
            if (element.ValueKind == JsonValueKind.Number && element.TryGetSingle(out float number) && float.IsFinite(number))
            {
                return number;
            }
            if (element.ValueKind == JsonValueKind.String && TryReadNamedNumber(element, out double named))
            {
                return (float)named;
            }
            throw new MemberException($"expected a number that fits a float, found {Describe(element)}.");
        }
    }

    private sealed class DoubleCodec : Codec
    {
        public override void Write(Utf8JsonWriter writer, object? value, int depth)
        {
            double number = (double)value!;
            if (double.IsFinite(number))
            {
                writer.WriteNumberValue(number);
            }
            else
            {
                WriteNamedNumber(writer, number);
            }
        }

        public override object? Read(JsonElement element, int depth)
        {
            // As with floats, an overflowing number such as 1e400 may parse to infinity and is
            // refused here.
            if (element.ValueKind == JsonValueKind.Number && element.TryGetDouble(out double number) && double.IsFinite(number))
            {
                return number;
            }
            if (element.ValueKind == JsonValueKind.String && TryReadNamedNumber(element, out double named))
            {
                return named;
            }
            throw new MemberException($"expected a number that fits a double, found {Describe(element)}.");
        }
    }

    private sealed class BooleanCodec : Codec
    {
        public override void Write(Utf8JsonWriter writer, object? value, int depth) => writer.WriteBooleanValue((bool)value!);

        /// <summary>
        /// Neither 0 and 1 nor the strings "true" and "false" are converted.
        /// </summary>
        public override object? Read(JsonElement element, int depth) => element.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new MemberException($"expected true or false, found {Describe(element)}."),
        };
    }

    private sealed class StringCodec : Codec
    {
        public override void Write(Utf8JsonWriter writer, object? value, int depth)
        {
            if (value is null)
            {
                writer.WriteNullValue();
            }
            else
            {
                writer.WriteStringValue((string)value);
            }
        }

        public override object? Read(JsonElement element, int depth)
        {
            switch (element.ValueKind)
            {
                case JsonValueKind.Null:
                    return null;
                case JsonValueKind.String:
                    try
                    {
                        return element.GetString();
                    }
                    catch (InvalidOperationException)
                    {
                        throw new MemberException("the string is not valid text.");
                    }
                default:
                    throw new MemberException($"expected a string, found {Describe(element)}.");
            }
        }
    }

    /// <summary>Arrays and lists: both read as many elements as the JSON array has.</summary>
    private abstract class SequenceCodec(Type elementType) : Codec
    {
        /// <summary>
        /// Looked up on first use and not in the constructor, so that a record can hold a sequence
        /// of itself. If two threads race here, both get the same cached codec.
        /// </summary>
        private Codec? element;

        protected Codec Element => element ??= CodecFor(elementType);

        protected Type ElementType => elementType;

        public override void Write(Utf8JsonWriter writer, object? value, int depth)
        {
            if (value is null)
            {
                writer.WriteNullValue();
                return;
            }
            // Counted here so that a sequence or record that contains itself ends in a
            // JsonRecordException instead of exhausting the stack. Null is dealt with first and
            // does not count as a level.
            if (depth > MaxDepth)
            {
                throw TooDeep();
            }

            Codec codec = Element;
            writer.WriteStartArray();
            foreach (object? item in (IList)value)
            {
                codec.Write(writer, item, depth + 1);
            }
            writer.WriteEndArray();
        }

        public override object? Read(JsonElement element, int depth)
        {
            switch (element.ValueKind)
            {
                case JsonValueKind.Null:
                    return null;
                case JsonValueKind.Array:
                    // A strict read takes its length from the text and ignores the field's initial
                    // elements: [1,2] read into a field that starts as new int[5] gives an array
                    // of two.
                    IList items = Create(element.GetArrayLength());
                    Codec codec = Element;
                    int index = 0;
                    foreach (JsonElement item in element.EnumerateArray())
                    {
                        try
                        {
                            Store(items, index, codec.Read(item, depth + 1));
                        }
                        catch (MemberException e)
                        {
                            // Adds this level to the path and passes the same exception on, so
                            // each enclosing codec can add its own segment in turn.
                            e.Prepend($"[{index}]");
                            throw;
                        }
                        index++;
                    }
                    return items;
                default:
                    throw new MemberException($"expected an array, found {Describe(element)}.");
            }
        }

        /// <summary>
        /// An array keeps the length of the field's initial value (cut or padded with the initial
        /// elements); a list keeps the stored length. Each element that does not fit takes its default alone.
        /// </summary>
        public override object? ReadLenient(JsonElement element, object? initial, int depth, Notes notes)
        {
            if (element.ValueKind != JsonValueKind.Array)
            {
                if (element.ValueKind == JsonValueKind.Null)
                {
                    return NullGives(initial, notes);
                }
                notes.Add($"expected an array, found {Describe(element)}.");
                return initial;
            }

            var before = initial as IList;
            int stored = element.GetArrayLength();
            // For an int array that starts as {7,8,9}, the text [1,"x"] gives length 3 and the
            // result {1,8,9}: 1 is read, "x" does not fit and leaves 8, and 9 is padding.
            // [1,2,3,4] is cut to {1,2,3}. A list, or an array field that starts as null, takes
            // the stored length.
            int length = DeclaredLength(before) ?? stored;
            if (length != stored)
            {
                notes.Add($"held {stored} elements where {length} belong.");
            }
            IList items = Create(length);
            Codec codec = Element;
            int index = 0;
            foreach (JsonElement item in element.EnumerateArray())
            {
                if (index == length)
                {
                    break;
                }
                // No finally is needed around Enter and Leave: misfits are turned into notes
                // inside ReadLenient, and an exception that does get out ends the whole lenient
                // read, so the path is not used again.
                notes.Enter($"[{index}]");
                Store(items, index, codec.ReadLenient(item, InitialAt(before, index), depth + 1, notes));
                notes.Leave();
                index++;
            }
            // Pads an array whose text was too short. For a list the loop has nothing left to do,
            // as its length is the stored one.
            for (; index < length; index++)
            {
                Store(items, index, InitialAt(before, index));
            }
            return items;
        }

        /// <summary>
        /// The length the result must have, or null to accept the number of elements in the text.
        /// </summary>
        protected abstract int? DeclaredLength(IList? initial);

        /// <summary>
        /// Past the end of the initial sequence a value type falls back to its boxed zero value and
        /// not to null, because adding null to a List of int throws.
        /// </summary>
        private object? InitialAt(IList? initial, int index) =>
            initial is not null && index < initial.Count ? initial[index]
            : ElementType.IsValueType ? Activator.CreateInstance(ElementType) : null;

        protected abstract IList Create(int length);

        /// <summary>
        /// Callers store index 0, 1, 2 and so on without gaps. The list version depends on this
        /// order, since it appends and ignores the index.
        /// </summary>
        protected abstract void Store(IList items, int index, object? item);
    }

    private sealed class ArrayCodec(Type elementType) : SequenceCodec(elementType)
    {
        protected override IList Create(int length)
        {
            _ = Element; // fail on an unsupported element type even for an empty array
            return Array.CreateInstance(ElementType, length);
        }

        protected override int? DeclaredLength(IList? initial) => initial?.Count;

        protected override void Store(IList items, int index, object? item) => items[index] = item;
    }

    private sealed class ListCodec(Type listType) : SequenceCodec(listType.GetGenericArguments()[0])
    {
        protected override IList Create(int length)
        {
            _ = Element;
            // The length is passed as the capacity, so the list starts empty and Store fills it by
            // adding.
            return (IList)Activator.CreateInstance(listType, length)!;
        }

        protected override int? DeclaredLength(IList? initial) => null;

        protected override void Store(IList items, int index, object? item) => items.Add(item);
    }

    private sealed class RecordCodec : Codec
    {
        private readonly Type type;

        // Resolved on first use, so a record type may refer to itself.
        private readonly Lazy<(Field[] Ordered, Dictionary<string, Field> ByName)> fields;

        public RecordCodec(Type type)
        {
            this.type = type;
            // A failure in ResolveFields is remembered by the Lazy, so a type with an unsupported
            // field throws the same exception at every later use.
            fields = new Lazy<(Field[], Dictionary<string, Field>)>(() => ResolveFields(type));
        }

        public override void Write(Utf8JsonWriter writer, object? value, int depth)
        {
            if (value is null)
            {
                writer.WriteNullValue();
                return;
            }
            if (depth > MaxDepth)
            {
                throw TooDeep();
            }

            writer.WriteStartObject();
            foreach (Field field in fields.Value.Ordered)
            {
                writer.WritePropertyName(field.Name);
                field.Codec.Write(writer, field.Info.GetValue(value), depth + 1);
            }
            writer.WriteEndObject();
        }

        public override object? Read(JsonElement element, int depth)
        {
            switch (element.ValueKind)
            {
                case JsonValueKind.Null:
                    return null;
                case JsonValueKind.Object:
                    // Starts from a new record and not from the one the field already holds, so
                    // members missing from a nested object take the defaults of the nested type,
                    // not values that the outer record's initialiser set.
                    object record = CreateRecord(type, null);
                    Fill(record, element, depth);
                    return record;
                default:
                    throw new MemberException($"expected an object, found {Describe(element)}.");
            }
        }

        public override object? ReadLenient(JsonElement element, object? initial, int depth, Notes notes)
        {
            if (element.ValueKind != JsonValueKind.Object)
            {
                if (element.ValueKind == JsonValueKind.Null)
                {
                    return NullGives(initial, notes);
                }
                notes.Add($"expected an object, found {Describe(element)}.");
                return initial;
            }
            // Unlike Read, this fills the field's own initial record in place. If the outer record
            // starts with a nested one whose X is 5 and the text holds just Y, X stays 5. A new
            // record is made when the field starts as null.
            object record = initial ?? CreateRecord(type, null);
            FillLenient(record, element, depth, notes);
            return record;
        }

        /// <summary>Fills the members that read; returns how many members of the record the object held.</summary>
        public int FillLenient(object record, JsonElement element, int depth, Notes notes)
        {
            Dictionary<string, Field> byName = fields.Value.ByName;
            // Counts known members found, including those whose value did not fit and those that
            // occur twice. Unknown names are neither counted nor noted.
            int read = 0;
            foreach (JsonProperty member in element.EnumerateObject())
            {
                if (!byName.TryGetValue(member.Name, out Field? field))
                {
                    continue;
                }
                notes.Enter("." + member.Name);
                // The current value serves as the initial one. If a name is repeated, the later
                // value wins, but a later one that does not fit leaves the earlier in place: with
                // an int A, {"A":1,"A":"x"} gives 1 and a note. The same holds when salvage calls
                // FillLenient again on one record for every member it recovered.
                field.Info.SetValue(record, field.Codec.ReadLenient(member.Value, field.Info.GetValue(record), depth + 1, notes));
                notes.Leave();
                read++;
            }
            return read;
        }

        /// <summary>
        /// Tells the salvage scan at which names it may resume after damage.
        /// </summary>
        public IEnumerable<string> MemberNames => fields.Value.ByName.Keys;

        /// <summary>
        /// Stops at the first member that does not fit. The record is then partly filled, but the
        /// exception keeps it from reaching the caller. A repeated name takes its last value.
        /// </summary>
        public void Fill(object record, JsonElement element, int depth)
        {
            Dictionary<string, Field> byName = fields.Value.ByName;
            foreach (JsonProperty member in element.EnumerateObject())
            {
                if (!byName.TryGetValue(member.Name, out Field? field))
                {
                    continue;
                }
                try
                {
                    field.Info.SetValue(record, field.Codec.Read(member.Value, depth + 1));
                }
                catch (MemberException e)
                {
                    e.Prepend("." + member.Name);
                    throw;
                }
            }
        }

        private static (Field[], Dictionary<string, Field>) ResolveFields(Type type)
        {
            // Pushed from the derived class upwards and enumerated from the top of the stack, so
            // base class fields come first in the written text.
            var hierarchy = new Stack<Type>();
            for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
            {
                hierarchy.Push(t);
            }

            var ordered = new List<Field>();
            var byName = new Dictionary<string, Field>(StringComparer.Ordinal);
            // Each class contributes just the fields it declares itself. Without DeclaredOnly an
            // inherited field would turn up again in the derived class and trip the duplicate
            // check below.
            foreach (Type declaring in hierarchy)
            {
                // Reflection does not promise declaration order; metadata tokens follow it.
                IEnumerable<FieldInfo> declared = declaring
                    .GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
                    .OrderBy(f => f.MetadataToken);
                foreach (FieldInfo info in declared)
                {
                    Codec codec = CodecFor(info.FieldType);
                    if (codec is UnsupportedCodec)
                    {
                        throw new JsonRecordException(
                            $"Field {type.Name}.{info.Name} has type {info.FieldType}, which JsonRecord cannot store.");
                    }
                    // The name is escaped once per type, with the writer's own encoder, so it
                    // follows the same escaping rules as string values.
                    var field = new Field(JsonEncodedText.Encode(info.Name, WriterOptions.Encoder), info, codec);
                    // Happens when a derived class hides a base field with "new": one JSON name
                    // could not stand for both.
                    if (!byName.TryAdd(info.Name, field))
                    {
                        throw new JsonRecordException($"{type.Name} has two fields named {info.Name}.");
                    }
                    ordered.Add(field);
                }
            }
            return (ordered.ToArray(), byName);
        }
    }

    /// <summary>
    /// What the record codec needs for one member: the escaped name for writing, the reflection
    /// handle for getting and setting, and the codec of the declared type. An object of a derived
    /// class held in the field is thus written with the declared type's fields alone.
    /// </summary>
    private sealed record Field(JsonEncodedText Name, FieldInfo Info, Codec Codec);

    /// <summary>
    /// Its JsonRecordException is not caught by the lenient read, which turns just MemberException
    /// into notes: an unsupported type is an error in the program, not damage in the text.
    /// </summary>
    private sealed class UnsupportedCodec(Type type) : Codec
    {
        public override void Write(Utf8JsonWriter writer, object? value, int depth) => throw Unsupported();

        public override object? Read(JsonElement element, int depth) => throw Unsupported();

        private JsonRecordException Unsupported() => new($"JsonRecord cannot store values of type {type}.");
    }

    /// <summary>
    /// Raised when writing. Text that is too deep is turned away by the parser before a codec sees
    /// it.
    /// </summary>
    private static JsonRecordException TooDeep() =>
        new($"The record nests deeper than {MaxDepth} levels; does it contain itself?");

    /// <summary>A member's value does not fit its field; carries the member path collected on the way out.</summary>
    private sealed class MemberException(string message) : Exception(message)
    {
        /// <summary>
        /// Innermost segment first, because the codec nearest the failure adds its segment first.
        /// </summary>
        private readonly List<string> segments = new();

        public string Path
        {
            get
            {
                var builder = new StringBuilder();
                // Walked backwards to give the path from the root: segments added as "[3]" and
                // then ".Scores" come out as ".Scores[3]".
                for (int i = segments.Count - 1; i >= 0; i--)
                {
                    builder.Append(segments[i]);
                }
                return builder.ToString();
            }
        }

        public void Prepend(string segment) => segments.Add(segment);
    }
}
