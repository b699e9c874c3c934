/*
 * Checks that FrameSignature gives equal values for frames that look alike and different ones for
 * visible changes. Sign builds a fresh signature, adds one quad and optionally a fixed second one,
 * and returns the value; the tests then compare such values in pairs.
 */
using Mossling.Desktop.Rendering;
using Raylib_cs;
using Xunit;

namespace Mossling.Desktop.Tests.Rendering;

/// <summary>A still frame must be recognised as still, and any change a person could see must not be.</summary>
public class FrameSignatureTests
{
    private static readonly Rectangle Source = new(0, 0, 256, 256);
    /// <summary>
    /// The fractions keep the small moves in the table clear of whole and half pixels: 100.2 goes
    /// to 100.3 and 200.2 to 200.05.
    /// </summary>
    private static readonly Rectangle Dest = new(100.2f, 200.2f, 300f, 300f);
    private static readonly Color Tint = new(255, 255, 255, 255);

    /// <summary>
    /// secondFirst matters only together with withSecondQuad; alone it adds nothing.
    /// </summary>
    private static ulong Sign(uint texture, Rectangle dest, float degrees, Color tint, bool withSecondQuad = false, bool secondFirst = false)
    {
        var signature = new FrameSignature();
        if (withSecondQuad && secondFirst)
        {
            signature.AddQuad(7, Source, new Rectangle(0, 0, 50, 50), 0f, Tint);
        }
        signature.AddQuad(texture, Source, dest, degrees, tint);
        if (withSecondQuad && !secondFirst)
        {
            signature.AddQuad(7, Source, new Rectangle(0, 0, 50, 50), 0f, Tint);
        }
        return signature.Value;
    }

    /// <summary>
    /// The d columns are offsets added to Dest, while texture, degrees and alpha replace the
    /// baseline's 1, 0 and 255. Each row varies one aspect, except the sub-pixel row that shifts
    /// and grows together.
    /// </summary>
    public static TheoryData<string, uint, float, float, float, float, float, byte, bool> Changes => new()
    {
        // name, texture, dx, dy, dw, dh, degrees, alpha, same look
        { "nothing changed", 1, 0f, 0f, 0f, 0f, 0f, 255, true },
        { "a tenth of a pixel across", 1, 0.1f, 0f, 0f, 0f, 0f, 255, true },
        { "a breath smaller than a pixel", 1, 0f, -0.15f, 0f, 0.2f, 0f, 255, true },
        { "a turn under a twentieth of a degree", 1, 0f, 0f, 0f, 0f, 0.02f, 255, true },
        { "a whole pixel across", 1, 1f, 0f, 0f, 0f, 0f, 255, false },
        { "a pixel taller", 1, 0f, 0f, 0f, 1f, 0f, 255, false },
        { "another texture", 2, 0f, 0f, 0f, 0f, 0f, 255, false },
        { "a tenth of a degree", 1, 0f, 0f, 0f, 0f, 0.1f, 255, false },
        { "one step fainter", 1, 0f, 0f, 0f, 0f, 0f, 254, false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Only_a_change_a_person_could_see_changes_the_signature(string name, uint texture, float dx, float dy, float dw, float dh, float degrees, byte alpha, bool same)
    {
        ulong before = Sign(1, Dest, 0f, Tint);
        var moved = new Rectangle(Dest.X + dx, Dest.Y + dy, Dest.Width + dw, Dest.Height + dh);
        // Alpha fills all four channels, as a premultiplied white fades, so 254 lowers colour and
        // alpha by one step.
        ulong after = Sign(texture, moved, degrees, new Color(alpha, alpha, alpha, alpha));

        // Comparing the two booleans makes a row fail both when a visible change is missed and
        // when an invisible one is noticed.
        Assert.True(same == (before == after), name);
    }

    [Fact]
    public void Draw_order_and_an_extra_quad_count()
    {
        ulong one = Sign(1, Dest, 0f, Tint);
        ulong onTop = Sign(1, Dest, 0f, Tint, withSecondQuad: true);
        ulong beneath = Sign(1, Dest, 0f, Tint, withSecondQuad: true, secondFirst: true);

        Assert.NotEqual(one, onTop);
        // Both frames hold the same two quads, so only their order can tell these values apart.
        Assert.NotEqual(onTop, beneath);
    }

    [Fact]
    public void An_empty_frame_differs_from_one_with_a_plain_fill()
    {
        var empty = new FrameSignature();
        var fill = new FrameSignature();
        // Texture 0 with a default source must still count as a quad.
        fill.AddQuad(0, default, Dest, 0f, Tint);

        Assert.NotEqual(empty.Value, fill.Value);
    }
}
