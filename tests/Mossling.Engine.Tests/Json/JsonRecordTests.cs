/*
 * Checks that JsonRecord writes objects with public fields as compact JSON and reads them back
 * strictly, so that damaged text or a member of the wrong type fails with a message instead of
 * being guessed at. The tests share no state: each takes a record or a text through ToJson,
 * FromJson or TryFromJson and compares the result. The nested types at the end are the material,
 * and their field order and initial values are part of what is expected. The lenient tests borrow
 * SaveRecord too, so changing a field there breaks expectations in both classes.
 */
using Mossling.Engine.Json;
using Xunit;

namespace Mossling.Engine.Tests.Json;

public sealed class JsonRecordTests
{
    [Fact]
    public void WritesFieldsOnlyInDeclarationOrderCompactly()
    {
        var save = new SaveRecord
        {
            Names = ["Pip", "Zoë \"the brave\""],
            Friends = [new Friend { Name = "Owl", Hugs = 2 }, null],
        };

        string json = JsonRecord.ToJson(save);

        // The text also proves what is left out: the constant, the static field, the private field
        // and both properties of SaveRecord are missing. Volume appears as 0.8, not as the longer
        // digits the float would show once widened to a double.
        Assert.Equal(
            "{\"Version\":1,\"Zeta\":3,\"Alpha\":\"moss\",\"Big\":9007199254740993,\"Volume\":0.8,\"Ratio\":0.1," +
            "\"Awake\":true,\"Numbers\":[1,2,3],\"Names\":[\"Pip\",\"Zoë \\\"the brave\\\"\"]," +
            "\"Best\":{\"Name\":\"Bee\",\"Hugs\":0},\"Friends\":[{\"Name\":\"Owl\",\"Hugs\":2},null],\"Nothing\":null}",
            json);
    }

    [Fact]
    public void RoundTripGivesIdenticalTextEveryTime()
    {
        // Numbers is empty on purpose: reading has to replace the initial 1, 2, 3 with nothing,
        // not leave it standing.
        var save = new SaveRecord
        {
            Zeta = -7,
            Big = long.MinValue,
            Awake = false,
            Numbers = [],
            Names = ["a"],
            Best = new Friend { Name = "Fox", Hugs = int.MaxValue },
            Friends = [new Friend()],
            Nothing = "now something",
        };

        string first = JsonRecord.ToJson(save);
        SaveRecord read = JsonRecord.FromJson<SaveRecord>(first);

        // Writing the same object a second time shows that ToJson leaves it unchanged; the next
        // line shows that reading lost nothing that writing can express.
        Assert.Equal(first, JsonRecord.ToJson(save));
        Assert.Equal(first, JsonRecord.ToJson(read));
        Assert.Equal(long.MinValue, read.Big);
        Assert.Equal("Fox", read.Best!.Name);
        Assert.Equal("now something", read.Nothing);
    }

    public static TheoryData<float> Floats => new()
    {
        0f, -0f, 0.1f, 1f / 3f, float.Epsilon, float.MaxValue, float.MinValue, 1e20f,
        float.NaN, float.PositiveInfinity, float.NegativeInfinity,
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void FloatsAndDoublesRoundTripBitExact(float value)
    {
        // Dividing by 3.0 is done in double precision, so for a value such as 0.1 the Double field
        // holds digits that no float could carry.
        var numbers = new Numbers { Single = value, Double = value / 3.0, Singles = [value] };

        Numbers read = JsonRecord.FromJson<Numbers>(JsonRecord.ToJson(numbers));

        // Bits are compared because 0 and -0 are equal as numbers, so a lost sign would otherwise
        // go unnoticed.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(read.Single));
        Assert.Equal(BitConverter.DoubleToInt64Bits(value / 3.0), BitConverter.DoubleToInt64Bits(read.Double));
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(Assert.Single(read.Singles)));
    }

    [Fact]
    public void AbsentMembersKeepDefaultsAndUnknownOnesAreIgnored()
    {
        // The misspelt "alpha" comes after "Alpha", so a reader that ignored case would overwrite
        // "lichen". "Retired" nests an array and an object, which have to be skipped as one value
        // for "Best" to be found behind it.
        SaveRecord read = JsonRecord.FromJson<SaveRecord>(
            "{\"Alpha\":\"lichen\",\"Retired\":{\"Deep\":[1,{\"x\":null}]},\"alpha\":\"wrong case\",\"Best\":{\"Hugs\":4}}");

        Assert.Equal("lichen", read.Alpha);
        Assert.Equal(3, read.Zeta);
        Assert.Equal(0.8f, read.Volume);
        Assert.Equal(new[] { 1, 2, 3 }, read.Numbers);
        // Best gives just Hugs, so Name keeps the value that Friend sets itself: defaults hold
        // inside nested objects as well.
        Assert.Equal("Bee", read.Best!.Name);
        Assert.Equal(4, read.Best.Hugs);
    }

    /// <summary>
    /// Numbers starts with three elements, so lengths 0, 1 and 5 show that the strict reader
    /// neither keeps old elements nor cuts new ones. The lenient reader differs: there [7] gives 7,
    /// 2, 3.
    /// </summary>
    [Theory]
    [InlineData("[]", "[]", 0)]
    [InlineData("[9]", "[\"a\"]", 1)]
    [InlineData("[4,5,6,7,8]", "[\"a\",\"b\",\"c\",\"d\",\"e\"]", 5)]
    public void ArraysAndListsTakeTheTextsLength(string numbers, string names, int length)
    {
        SaveRecord read = JsonRecord.FromJson<SaveRecord>($"{{\"Numbers\":{numbers},\"Names\":{names}}}");

        Assert.Equal(length, read.Numbers!.Length);
        Assert.Equal(length, read.Names!.Count);
    }

    [Fact]
    public void NullClearsReferenceFields()
    {
        // A null in the text is a value, unlike a member that is absent, so it replaces the
        // initial contents of all four fields.
        SaveRecord read = JsonRecord.FromJson<SaveRecord>("{\"Alpha\":null,\"Numbers\":null,\"Names\":null,\"Best\":null}");

        Assert.Null(read.Alpha);
        Assert.Null(read.Numbers);
        Assert.Null(read.Names);
        Assert.Null(read.Best);
    }

    /// <summary>
    /// The second value must occur in the error: "JSON" for text that does not parse, otherwise the
    /// path from the root "$" to the member at fault. Numbers are not bent to fit: 1.0 is refused
    /// for an int though it is whole, 3000000000 is above int.MaxValue (2147483647), and 1e39 is
    /// above the largest float, about 3.4e38.
    /// </summary>
    [Theory]
    [InlineData("", "JSON")]
    [InlineData("{\"Zeta\":", "JSON")]
    [InlineData("{} {}", "JSON")]
    [InlineData("[]", "$")]
    [InlineData("null", "$")]
    [InlineData("{\"Zeta\":1.5}", "$.Zeta")]
    [InlineData("{\"Zeta\":1.0}", "$.Zeta")]
    [InlineData("{\"Zeta\":\"3\"}", "$.Zeta")]
    [InlineData("{\"Zeta\":null}", "$.Zeta")]
    [InlineData("{\"Zeta\":3000000000}", "$.Zeta")]
    [InlineData("{\"Big\":1.5}", "$.Big")]
    [InlineData("{\"Volume\":1e39}", "$.Volume")]
    [InlineData("{\"Volume\":\"loud\"}", "$.Volume")]
    [InlineData("{\"Ratio\":true}", "$.Ratio")]
    [InlineData("{\"Awake\":1}", "$.Awake")]
    [InlineData("{\"Alpha\":5}", "$.Alpha")]
    [InlineData("{\"Numbers\":{}}", "$.Numbers")]
    [InlineData("{\"Numbers\":[1,\"x\"]}", "$.Numbers[1]")]
    [InlineData("{\"Best\":[]}", "$.Best")]
    [InlineData("{\"Friends\":[{\"Hugs\":1},{\"Hugs\":false}]}", "$.Friends[1].Hugs")]
    public void InvalidTextOrWrongTypedMemberFails(string json, string errorMentions)
    {
        Assert.False(JsonRecord.TryFromJson(json, out SaveRecord? record, out string error));
        Assert.Null(record);
        Assert.Contains(errorMentions, error);

        // Both ways of reading must give the same message, so callers can switch between them
        // without losing detail.
        var thrown = Assert.Throws<JsonRecordException>(() => JsonRecord.FromJson<SaveRecord>(json));
        Assert.Equal(error, thrown.Message);
    }

    [Fact]
    public void TryFromJsonSucceedsWithEmptyError()
    {
        Assert.True(JsonRecord.TryFromJson("{\"Zeta\":-2}", out SaveRecord? record, out string error));
        Assert.Equal(-2, record!.Zeta);
        Assert.Equal("", error);
    }

    [Fact]
    public void BaseClassFieldsComeFirst()
    {
        // Kind is declared in Creature and Name in Pet, so the inherited field is written before
        // the type's own.
        Assert.Equal("{\"Kind\":\"pet\",\"Name\":\"Moth\"}", JsonRecord.ToJson(new Pet { Name = "Moth" }));
        Assert.Equal("Moth", JsonRecord.FromJson<Pet>("{\"Name\":\"Moth\"}").Name);
    }

    [Fact]
    public void UnsupportedFieldTypeIsReportedNotSilentlyDropped()
    {
        Assert.Throws<JsonRecordException>(() => JsonRecord.ToJson(new WithDictionary()));
        // The text never mentions Lookup and still fails, so it is the type that is refused and
        // not the data.
        Assert.False(JsonRecord.TryFromJson("{}", out WithDictionary? _, out string error));
        Assert.Contains(nameof(WithDictionary.Lookup), error);
    }

    [Fact]
    public void RecordThatContainsItselfFailsCleanly()
    {
        var node = new Node();
        node.Next = node;

        // The exception has to come before the stack runs out, since a stack overflow cannot be
        // caught in .NET and would end the whole test run.
        Assert.Throws<JsonRecordException>(() => JsonRecord.ToJson(node));
    }

    [Fact]
    public void DeepButFiniteChainsRoundTrip()
    {
        // One node plus 40 wrapped around it makes 41, and the last one added, with Value 39, is
        // the head. Any limit on depth that stops endless records has to let this chain through.
        var head = new Node();
        for (int i = 0; i < 40; i++)
        {
            head = new Node { Value = i, Next = head };
        }

        Node read = JsonRecord.FromJson<Node>(JsonRecord.ToJson(head));

        int count = 0;
        for (Node? n = read; n is not null; n = n.Next)
        {
            count++;
        }
        Assert.Equal(41, count);
        Assert.Equal(39, read.Value);
    }

    public class Friend
    {
        public string Name = "Bee";
        public int Hugs;
    }

    public sealed class SaveRecord
    {
        public const int Current = 1;
        public static int Shared = 5;

        public int Version = Current;
        public int Zeta = 3;
        public string? Alpha = "moss";
        /// <summary>
        /// This is 2^53 + 1, which a double cannot hold, so passing the value through one would
        /// change the last digit.
        /// </summary>
        public long Big = 9007199254740993;
        public float Volume = 0.8f;
        public double Ratio = 0.1;
        public bool Awake = true;
        public int[]? Numbers = [1, 2, 3];
        public List<string>? Names = new();
        public Friend? Best = new();
        public Friend?[] Friends = [];
        public string? Nothing;

        /// <summary>
        /// Neither this field nor the two properties below may reach the text.
        /// </summary>
        private int hidden = 9;

        public int Property { get; set; } = 7;

        public int Hidden => hidden;
    }

    public sealed class Numbers
    {
        public float Single;
        public double Double;
        public List<float> Singles = new();
    }

    public class Creature
    {
        public string Kind = "pet";
    }

    public sealed class Pet : Creature
    {
        public string Name = "";
    }

    public sealed class WithDictionary
    {
        public Dictionary<string, int> Lookup = new();
    }

    public sealed class Node
    {
        public int Value;
        public Node? Next;
    }
}
