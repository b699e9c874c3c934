using System.Globalization;
using System.Text;
using Mossling.Engine.Graphics;

namespace Mossling.Content.Building;

/// <summary>
/// The prize wheel in the hub's soft night-time style: the prize pictures (coin piles, gems, and
/// the moon clocks of the coin-rate bounties), the cards they sit on, the window and its pointers.
/// </summary>
public static class WheelArt
{
    public const int PictureWidth = 160;
    public const int PictureHeight = 140;

    /// <summary>Prize pictures by prize id (the order of the wheel's tiles).</summary>
    public static readonly Sprite[] Prizes =
    [
        Picture("clock-3", Clock(3)),
        Picture("coins-20", Coins((58, 76), (102, 76))),
        Picture("gems-1", Gem(80, 72, 0.95f)),
        Picture("clock-2", Clock(2)),
        Picture("coins-50", Coins((52, 90), (108, 90), (80, 54))),
        Picture("gems-2", Gem(52, 78, 0.62f) + Gem(108, 78, 0.62f)),
        Picture("clock-5", Clock(5)),
        Picture("coins-100", Coins((36, 100), (80, 100), (124, 100), (58, 66), (102, 66), (80, 32))),
        Picture("gems-5", Gem(40, 96, 0.42f) + Gem(80, 96, 0.42f) + Gem(120, 96, 0.42f) + Gem(60, 56, 0.42f) + Gem(100, 56, 0.42f)),
    ];

    /// <summary>The tile's card by prize kind: warm cream for coins, lavender for gems, mint for the clocks.</summary>
    public static readonly Sprite CoinCard = Card("coin", "#fff6e6", "#ffc9a8");
    public static readonly Sprite GemCard = Card("gem", "#ebe6ff", "#b9b0f5");
    public static readonly Sprite ClockCard = Card("clock", "#e4f3e6", "#9fd0a8");

    /// <summary>The window the tiles slide through: a deep inset with a moonlit rim.</summary>
    public static readonly Sprite Window = ArtLibrary.Inline("Hub/generated/wheel-window", 660, 260,
        "<rect x='4' y='12' width='652' height='244' rx='48' fill='#0c0e2a' opacity='0.3'/>" +
        "<rect x='4' y='4' width='652' height='244' rx='48' fill='#14173a'/>" +
        "<rect x='7' y='7' width='646' height='238' rx='45' fill='none' stroke='#fff6e6' stroke-opacity='0.75' stroke-width='6'/>" +
        "<rect x='22' y='22' width='616' height='208' rx='32' fill='none' stroke='#ffe7a3' stroke-opacity='0.2' stroke-width='3'/>");

    /// <summary>Soft night at one end of the window, so tiles fade in and out rather than being cut.</summary>
    public static readonly Sprite EdgeShade = ArtLibrary.Inline("Hub/generated/wheel-shade", 70, 200,
        "<defs><linearGradient id='s' x1='0' y1='0' x2='1' y2='0'><stop offset='0' stop-color='#14173a' stop-opacity='1'/>" +
        "<stop offset='1' stop-color='#14173a' stop-opacity='0'/></linearGradient></defs>" +
        "<rect width='70' height='200' fill='url(#s)'/>");

    /// <summary>The ring around the middle slot: where the wheel stops is the prize.</summary>
    public static readonly Sprite Marker = ArtLibrary.Inline("Hub/generated/wheel-marker", 206, 204,
        "<rect x='5' y='5' width='196' height='194' rx='34' fill='none' stroke='#ffe7a3' stroke-width='8' stroke-opacity='0.95'/>" +
        "<rect x='12' y='12' width='182' height='180' rx='28' fill='none' stroke='#ffe7a3' stroke-width='3' stroke-opacity='0.35'/>");

    /// <summary>A moon-gold pointer, tip down; turned half round it points up from below.</summary>
    public static readonly Sprite Pointer = ArtLibrary.Inline("Hub/generated/wheel-pointer", 84, 66,
        "<path d='M12 14 H72 L42 56 Z' fill='#c98a3e' stroke='#c98a3e' stroke-width='10' stroke-linejoin='round' transform='translate(0 4)'/>" +
        "<path d='M12 14 H72 L42 56 Z' fill='#ffe7a3' stroke='#ffe7a3' stroke-width='10' stroke-linejoin='round'/>" +
        "<path d='M24 18 H46' stroke='#ffffff' stroke-opacity='0.8' stroke-width='5' stroke-linecap='round'/>");

    public static Sprite CardFor(int prize) => (prize % 3) switch
    {
        0 => ClockCard,
        1 => CoinCard,
        _ => GemCard,
    };

    private static Sprite Picture(string name, string body) =>
        ArtLibrary.Inline("Hub/generated/wheel-" + name, PictureWidth, PictureHeight, body);

    private static Sprite Card(string kind, string face, string rim) => ArtLibrary.Inline("Hub/generated/wheel-card-" + kind, 180, 180,
        "<rect x='2' y='10' width='176' height='168' rx='30' fill='#0c0e2a' opacity='0.35'/>" +
        $"<rect x='2' y='2' width='176' height='168' rx='30' fill='{face}'/>" +
        $"<rect x='6' y='6' width='168' height='160' rx='26' fill='none' stroke='{rim}' stroke-width='5'/>" +
        "<rect x='24' y='12' width='132' height='22' rx='11' fill='#ffffff' opacity='0.35'/>");

    /// <summary>Gold coins with the little star of the game's coin, each centred at a point, radius 30.</summary>
    private static string Coins(params (float X, float Y)[] centres)
    {
        var svg = new StringBuilder();
        foreach ((float x, float y) in centres)
        {
            svg.Append(Invariant($"<g transform='translate({x} {y})'>"));
            svg.Append("<circle cy='4' r='30' fill='#c98a3e'/><circle r='30' fill='#e8a850'/><circle r='25' fill='#ffdc86'/>");
            svg.Append("<circle r='20' fill='none' stroke='#e8a850' stroke-opacity='0.6' stroke-width='2'/>");
            svg.Append("<path d='M0 -11 L3.2 -3.6 L11 -3.4 L5 1.8 L6.8 9.6 L0 5.4 L-6.8 9.6 L-5 1.8 L-11 -3.4 L-3.2 -3.6Z' fill='#fff6d6' stroke='#fff6d6' stroke-width='3' stroke-linejoin='round'/>");
            svg.Append("<path d='M-19 -8 a21 21 0 0 1 12 -12' fill='none' stroke='#ffffff' stroke-opacity='0.75' stroke-width='3.5' stroke-linecap='round'/>");
            svg.Append("</g>");
        }
        return svg.ToString();
    }

    /// <summary>The game's faceted gem, centred at a point and scaled.</summary>
    private static string Gem(float x, float y, float scale) =>
        Invariant($"<g transform='translate({x} {y}) scale({scale}) translate(-64 -68)' stroke-linejoin='round'>") +
        "<path d='M36 24 H92 L118 52 L64 112 L10 52 Z' fill='#6f6fd6' stroke='#6f6fd6' stroke-width='6'/>" +
        "<path d='M36 24 H92 L84 52 H44 Z' fill='#c9c0ff'/>" +
        "<path d='M36 24 L44 52 H10 Z' fill='#9fb6f5'/>" +
        "<path d='M92 24 L118 52 H84 Z' fill='#8a86ea'/>" +
        "<path d='M10 52 H44 L64 112 Z' fill='#8fa8ef'/>" +
        "<path d='M44 52 H84 L64 112 Z' fill='#a79cf5'/>" +
        "<path d='M84 52 H118 L64 112 Z' fill='#6a63cf'/>" +
        "<path d='M36 24 H92 L118 52 L64 112 L10 52 Z' fill='none' stroke='#fff6e6' stroke-opacity='0.7' stroke-width='4'/>" +
        "<path d='M46 32 H66' stroke='#ffffff' stroke-opacity='0.85' stroke-width='5' stroke-linecap='round'/>" +
        "</g>";

    /// <summary>
    /// A moon clock with a coin beside it: coins come faster for a while. The faster the prize, the
    /// more of the dial the soft gold sweep fills (a half, two thirds, the whole round).
    /// </summary>
    private static string Clock(int multiplier)
    {
        float sweep = multiplier switch { 2 => 180f, 3 => 240f, _ => 359f };
        double end = (sweep - 90f) * Math.PI / 180.0;
        float ex = 70f + 40f * (float)Math.Cos(end);
        float ey = 68f + 40f * (float)Math.Sin(end);
        int large = sweep > 180f ? 1 : 0;
        var svg = new StringBuilder();
        svg.Append("<circle cx='70' cy='72' r='56' fill='#0c0e2a' opacity='0.25'/>");
        svg.Append("<circle cx='70' cy='68' r='56' fill='#8f7fd6'/>");
        svg.Append("<circle cx='70' cy='68' r='47' fill='#fff6e6'/>");
        svg.Append(Invariant($"<path d='M70 68 L70 28 A40 40 0 {large} 1 {ex:0.##} {ey:0.##} Z' fill='#ffe7a3'/>"));
        for (int h = 0; h < 12; h++)
        {
            double a = h * Math.PI / 6.0;
            svg.Append(Invariant($"<circle cx='{70 + 41 * Math.Sin(a):0.##}' cy='{68 - 41 * Math.Cos(a):0.##}' r='{(h % 3 == 0 ? 3.6 : 2.2)}' fill='#6f5fb8'/>"));
        }
        svg.Append("<path d='M70 68 V38 M70 68 L90 78' stroke='#4a3f8c' stroke-width='6' stroke-linecap='round'/>");
        svg.Append("<circle cx='70' cy='68' r='6' fill='#4a3f8c'/>");
        svg.Append("<path d='M34 24 a50 50 0 0 1 22 -14' fill='none' stroke='#ffffff' stroke-opacity='0.6' stroke-width='5' stroke-linecap='round'/>");
        svg.Append(Coins((126, 104)));
        return svg.ToString();
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
