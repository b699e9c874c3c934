using Mossling.Engine.Json;
using Xunit;
using static Mossling.Engine.Tests.Json.JsonRecordTests;

namespace Mossling.Engine.Tests.Json;

public sealed class JsonRecordLenientTests
{
    /// <summary>Damaged text, then the members expected back: Zeta, Alpha, Numbers, Names, the best friend's hugs, Nothing.</summary>
    public static TheoryData<string, string> Cases => new()
    {
        // Valid JSON, members that do not fit keep their initial values one by one.
        { "{\"Zeta\":\"4\",\"Alpha\":\"fern\",\"Numbers\":[7,8,9],\"Best\":{\"Hugs\":2}}", "3 fern 7,8,9 - 2 -" },
        { "{\"Zeta\":4.5,\"Alpha\":5,\"Numbers\":[7,[8],9],\"Names\":[\"a\",1,\"c\"]}", "3 moss 7,2,9 a,,c 0 -" },
        { "{\"Zeta\":null,\"Alpha\":null,\"Numbers\":null,\"Best\":null,\"Nothing\":\"set\"}", "3 moss 1,2,3 - 0 set" },
        { "{\"Zeta\":99999999999,\"Numbers\":[7],\"Best\":{\"Hugs\":\"x\",\"Name\":\"Owl\"}}", "3 moss 7,2,3 - 0 -" },
        { "{\"Numbers\":[7,8,9,10,11],\"Names\":[\"a\",\"b\",\"c\",\"d\"]}", "3 moss 7,8,9 a,b,c,d 0 -" },
        // Not JSON: whole members are taken up to the damage, and reading goes on at the next known member.
        { "{\"Zeta\":4,\"Alpha\":\"fern\",\"Numbers\":[7,8", "4 fern 1,2,3 - 0 -" },
        { "{\"Zeta\":4,\"Alpha\":\"fe", "4 moss 1,2,3 - 0 -" },
        { "{\"Zeta\":4,\"Alpha\":fe#rn,\"Numbers\":[7,8,9],\"Nothing\":\"x\"}", "4 moss 7,8,9 - 0 x" },
        { "{\"Zeta\":4,\"Alpha\":\"fern,\"Numbers\":[7,8,9]}", "4 fern, 7,8,9 - 0 -" },
        { "garbage \"Zeta\": 4 , \"Best\":{\"Hugs\":2}}}}", "4 moss 1,2,3 - 2 -" },
        // A number running into the end of the text may have lost digits, so it is not taken.
        { "{\"Alpha\":\"fern\",\"Zeta\":40", "3 fern 1,2,3 - 0 -" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryReadableMemberIsKeptAndTheRestTakeTheirInitialValues(string text, string expected)
    {
        LenientRead<SaveRecord> read = JsonRecord.FromJsonLenient<SaveRecord>(text);

        SaveRecord r = read.Record;
        string names = r.Names is { Count: > 0 } n ? string.Join(",", n) : "-";
        Assert.Equal(expected, $"{r.Zeta} {r.Alpha} {string.Join(",", r.Numbers!)} {names} {r.Best?.Hugs} {r.Nothing ?? "-"}");
        Assert.True(read.IsRepaired);
        Assert.NotEmpty(read.Problems);
        Assert.Equal(1, r.Version);
    }

    [Theory]
    [InlineData("{\"Zeta\":4,\"Numbers\":[1,2,3],\"Unknown\":[[1]]}", 2)]
    [InlineData("\uFEFF{\"Zeta\":4}", 1)]
    [InlineData("{}", 0)]
    public void TextThatFitsIsNotReported(string text, int members)
    {
        LenientRead<SaveRecord> read = JsonRecord.FromJsonLenient<SaveRecord>(text);

        Assert.False(read.IsRepaired, string.Join(" ", read.Problems));
        Assert.True(read.WasWhole);
        Assert.Equal(members, read.MembersRead);
    }

    [Theory]
    [InlineData("")]
    [InlineData("[1,2]")]
    [InlineData("milk, bread, moss")]
    public void TextWithoutAnyMemberReadsNothing(string text)
    {
        LenientRead<SaveRecord> read = JsonRecord.FromJsonLenient<SaveRecord>(text);

        Assert.Equal(0, read.MembersRead);
        Assert.True(read.IsRepaired);
        Assert.Equal(3, read.Record.Zeta);
    }

    [Fact]
    public void StrictReadingAcceptsAByteOrderMarkToo() =>
        Assert.Equal(4, JsonRecord.FromJson<SaveRecord>("\uFEFF{\"Zeta\":4}").Zeta);
}
