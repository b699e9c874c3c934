/*
 * Holds six keepsakes as two parallel lists, display names and SVG drawings, joined only by
 * position. When the type is initialised, each drawing is turned into a sprite on a 200 by 200
 * canvas, and Picture then hands out those same sprites by index. A keepsake added, removed or
 * moved in one list must change the same way in the other, or names and pictures drift apart
 * without any error.
 */
using System.Globalization;
using Mossling.Engine.Graphics;

namespace Mossling.Content.Building;

/// <summary>
/// The hub wardrobe's keepsakes, the same for every friend: small bedtime things for its shelf,
/// drawn soft and round in the night palette.
/// </summary>
public static class WardrobeArt
{
    /// <summary>
    /// The position here is the index to pass to Picture: "Pillow" is at 3, and so is the drawing
    /// of the cream pillow with a star.
    /// </summary>
    public static IReadOnlyList<string> Names { get; } = ["Nightcap", "Slippers", "Blanket", "Pillow", "Teddy", "Lantern"];

    /// <summary>
    /// A plus sign joins the pieces of one drawing and a comma ends it, so a comma in the wrong
    /// place splits a picture in two and shifts the index of those after it. SVG paints in written
    /// order, which is why the teddy's ears come before its head and the lantern's glow before its
    /// body.
    /// </summary>
    private static readonly string[] Bodies =
    [
        // A long droopy nightcap with a pompom.
        "<path d='M40 150 C44 96 80 56 128 52 C150 50 166 62 170 84 C150 74 132 80 124 100 C112 124 118 144 160 150 Z' fill='#8f86d8'/>" +
        "<path d='M62 120 C76 92 100 74 128 70' fill='none' stroke='#b9b2ec' stroke-width='6' stroke-linecap='round' opacity='0.7'/>" +
        "<rect x='32' y='138' width='136' height='30' rx='15' fill='#fff6e6'/>" +
        "<circle cx='172' cy='92' r='16' fill='#fff6e6'/>",
        // Two peach slippers with pompoms.
        "<ellipse cx='70' cy='120' rx='36' ry='56' fill='#ff9f86'/><ellipse cx='70' cy='128' rx='24' ry='38' fill='#ffd2b8'/>" +
        "<path d='M40 100 C48 78 92 78 100 100' fill='#ffb89a' stroke='#ee8e78' stroke-width='3'/><circle cx='70' cy='86' r='10' fill='#fff6e6'/>" +
        "<ellipse cx='132' cy='110' rx='36' ry='56' fill='#ff9f86'/><ellipse cx='132' cy='118' rx='24' ry='38' fill='#ffd2b8'/>" +
        "<path d='M102 90 C110 68 154 68 162 90' fill='#ffb89a' stroke='#ee8e78' stroke-width='3'/><circle cx='132' cy='76' r='10' fill='#fff6e6'/>",
        // A folded quilt with stitches.
        "<rect x='30' y='60' width='140' height='96' rx='18' fill='#6fae7a'/>" +
        "<rect x='30' y='60' width='140' height='40' rx='18' fill='#9fd6a0'/>" +
        "<path d='M76 60 V156 M124 60 V156' stroke='#fff6e6' stroke-width='4' stroke-dasharray='8 7' opacity='0.8'/>" +
        "<circle cx='53' cy='128' r='7' fill='#ffe7a3'/><circle cx='100' cy='128' r='7' fill='#ffd2b8'/><circle cx='147' cy='128' r='7' fill='#ffe7a3'/>",
        // A cream pillow with a star.
        "<path d='M36 64 Q100 44 164 64 Q178 100 164 136 Q100 156 36 136 Q22 100 36 64 Z' fill='#fff6e6' stroke='#ffc9a8' stroke-width='5'/>" +
        "<path d='M100 74 L108 92 L128 94 L113 107 L118 126 L100 116 L82 126 L87 107 L72 94 L92 92 Z' fill='#ffe7a3' stroke='#e8c66a' stroke-width='3' stroke-linejoin='round'/>",
        // A little honey teddy.
        "<circle cx='64' cy='54' r='20' fill='#c98a3e'/><circle cx='136' cy='54' r='20' fill='#c98a3e'/>" +
        "<circle cx='64' cy='54' r='10' fill='#ffd2b8'/><circle cx='136' cy='54' r='10' fill='#ffd2b8'/>" +
        "<ellipse cx='100' cy='140' rx='48' ry='40' fill='#c98a3e'/><circle cx='100' cy='82' r='44' fill='#d99a4e'/>" +
        "<ellipse cx='100' cy='96' rx='20' ry='15' fill='#ffe2c0'/><circle cx='100' cy='90' r='5' fill='#3a3470'/>" +
        "<circle cx='84' cy='74' r='5' fill='#3a3470'/><circle cx='116' cy='74' r='5' fill='#3a3470'/>" +
        "<ellipse cx='100' cy='146' rx='24' ry='20' fill='#ffe2c0'/>",
        // A glowing lantern.
        "<circle cx='100' cy='110' r='64' fill='#ffe7a3' opacity='0.25'/>" +
        "<path d='M76 44 Q100 24 124 44' fill='none' stroke='#fff6e6' stroke-width='6' stroke-linecap='round'/>" +
        "<rect x='70' y='44' width='60' height='16' rx='6' fill='#6f66c0'/>" +
        "<rect x='74' y='60' width='52' height='84' rx='14' fill='#ffe7a3' stroke='#6f66c0' stroke-width='6'/>" +
        "<path d='M100 82 C112 96 108 118 100 124 C92 118 88 96 100 82 Z' fill='#ffb89a'/>" +
        "<rect x='70' y='142' width='60' height='16' rx='6' fill='#6f66c0'/>",
    ];

    /// <summary>
    /// Must stay below Bodies: static initialisers run in textual order, and above it Bodies would
    /// still be null here. The index also goes into the sprite's name, so the drawing at 3 becomes
    /// "Kit/generated/keepsake-3".
    /// </summary>
    private static readonly Sprite[] Pictures = Bodies
        .Select((body, k) => ArtLibrary.Inline("Kit/generated/keepsake-" + k.ToString(CultureInfo.InvariantCulture), 200, 200, body))
        .ToArray();

    /// <summary>
    /// Valid for 0 to 5; the array throws on an index outside that range.
    /// </summary>
    public static Sprite Picture(int k) => Pictures[k];
}
