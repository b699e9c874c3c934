using Mossling.Content.Building;
using Mossling.Engine.Graphics;

namespace Mossling.Content.Kit;

/// <summary>The calm short's pictures, drawn in code in the night palette of the other screens.</summary>
internal static class CalmShortArt
{
    /// <summary>
    /// Where the twinkling stars sit over the sky (centre x, y and size, from the picture's centre),
    /// all below the caption's band (its box reaches down to y 500).
    /// </summary>
    public static readonly (float X, float Y, float Size)[] TwinklePlaces =
    [
        (-330f, 440f, 46f), (-120f, 390f, 34f), (40f, 450f, 40f), (330f, 340f, 30f), (-260f, 250f, 28f),
    ];

    /// <summary>
    /// The small stars drawn into the sky (centre x, y and radius, in the picture's own pixels from
    /// its top left), fixed so every showing looks the same. None lies in the caption's band
    /// (y 40 to 120 across the picture): a dot in a word reads as a stray mark.
    /// </summary>
    public static readonly (int X, int Y, int R)[] SkyDots =
    [
        (60, 170, 2), (140, 200, 3), (230, 160, 4), (310, 300, 2), (420, 150, 3), (505, 210, 4), (590, 140, 2), (850, 160, 3), (860, 420, 4),
        (120, 500, 2), (380, 560, 3), (520, 400, 4), (760, 520, 2), (40, 640, 3), (270, 700, 4), (640, 610, 2), (470, 720, 3), (840, 680, 4),
    ];

    public static Sprite Meadow { get; } = ArtLibrary.Inline("Kit/generated/short-meadow", 900, 1240,
        "<defs><linearGradient id='sky' x1='0' y1='0' x2='0' y2='1'>" +
        "<stop offset='0' stop-color='#151838'/><stop offset='0.6' stop-color='#2c2b63'/><stop offset='1' stop-color='#3b3470'/></linearGradient>" +
        "<radialGradient id='glow' cx='0.5' cy='0.5' r='0.5'><stop offset='0' stop-color='#ffe7a3' stop-opacity='0.45'/><stop offset='1' stop-color='#ffe7a3' stop-opacity='0'/></radialGradient>" +
        "<clipPath id='round'><rect width='900' height='1240' rx='64'/></clipPath>" +
        "<mask id='crescent'><rect width='900' height='1240' fill='white'/><circle cx='722' cy='206' r='66' fill='black'/></mask></defs>" +
        "<g clip-path='url(#round)'>" +
        "<rect width='900' height='1240' fill='url(#sky)'/>" +
        "<circle cx='690' cy='230' r='150' fill='url(#glow)'/>" +
        "<circle cx='690' cy='230' r='74' fill='#ffe7a3' mask='url(#crescent)'/>" +
        Stars() +
        "<path d='M0 880 C 180 800 360 830 480 880 C 620 940 760 860 900 830 L900 1240 L0 1240 Z' fill='#2f5a4a'/>" +
        "<path d='M0 960 C 220 900 420 990 620 950 C 740 925 830 940 900 960 L900 1240 L0 1240 Z' fill='#4f8a5e'/>" +
        "<path d='M0 1060 C 260 1010 520 1080 900 1040 L900 1240 L0 1240 Z' fill='#6fae7a'/>" +
        Flowers() +
        // A sleeping mossling curled up in the grass, with its little "z"s.
        "<ellipse cx='300' cy='1090' rx='110' ry='62' fill='#9cc9a0'/><ellipse cx='250' cy='1070' rx='58' ry='46' fill='#b5d9b4'/>" +
        "<path d='M222 1068 q14 10 28 0' stroke='#2f5a4a' stroke-width='6' fill='none' stroke-linecap='round'/>" +
        "<path d='M268 1068 q14 10 28 0' stroke='#2f5a4a' stroke-width='6' fill='none' stroke-linecap='round'/>" +
        "<path d='M352 968 h26 l-26 30 h26' stroke='#fff6e6' stroke-opacity='0.8' stroke-width='6' fill='none' stroke-linecap='round' stroke-linejoin='round'/>" +
        "<path d='M396 930 h18 l-18 21 h18' stroke='#fff6e6' stroke-opacity='0.6' stroke-width='5' fill='none' stroke-linecap='round' stroke-linejoin='round'/>" +
        "</g>" +
        "<rect x='4' y='4' width='892' height='1232' rx='62' fill='none' stroke='#ffe7a3' stroke-opacity='0.7' stroke-width='8'/>");

    public static Sprite Star { get; } = ArtLibrary.Inline("Kit/generated/short-star", 64, 64,
        "<path d='M32 4 L39 25 L60 32 L39 39 L32 60 L25 39 L4 32 L25 25 Z' fill='#ffe7a3'/>" +
        "<circle cx='32' cy='32' r='7' fill='#fff6e6'/>");

    public static Sprite Fairy { get; } = ArtLibrary.Inline("Kit/generated/short-fairy", 220, 200, FairyBody("#ffe7a3", "#fff6e6", "#ffc9a8"));

    /// <summary>
    /// The fairy's drawing (220 by 200) in her glow, wing and dress colours. Her wings and dress are
    /// edged in the dress colour, so she reads on a pale day sky as well as on the night.
    /// </summary>
    public static string FairyBody(string glow, string wings, string dress) =>
        "<defs><radialGradient id='g' cx='0.5' cy='0.5' r='0.5'><stop offset='0' stop-color='" + glow + "' stop-opacity='0.7'/><stop offset='1' stop-color='" + glow + "' stop-opacity='0'/></radialGradient></defs>" +
        "<circle cx='110' cy='104' r='96' fill='url(#g)'/>" +
        "<path d='M24 132 l3 8 l8 3 l-8 3 l-3 8 l-3 -8 l-8 -3 l8 -3 Z' fill='" + glow + "' fill-opacity='0.8'/>" +
        "<path d='M50 158 l2 6 l6 2 l-6 2 l-2 6 l-2 -6 l-6 -2 l6 -2 Z' fill='" + glow + "' fill-opacity='0.6'/>" +
        "<ellipse cx='80' cy='78' rx='44' ry='30' fill='" + wings + "' fill-opacity='0.8' stroke='" + dress + "' stroke-opacity='0.85' stroke-width='3.5' transform='rotate(-25 80 78)'/>" +
        "<ellipse cx='140' cy='78' rx='44' ry='30' fill='" + wings + "' fill-opacity='0.8' stroke='" + dress + "' stroke-opacity='0.85' stroke-width='3.5' transform='rotate(25 140 78)'/>" +
        "<path d='M110 96 L86 160 Q110 170 134 160 Z' fill='" + dress + "' stroke='#3b3470' stroke-opacity='0.35' stroke-width='2.5' stroke-linejoin='round'/>" +
        "<circle cx='110' cy='82' r='24' fill='#ffe7c9' stroke='#3b3470' stroke-opacity='0.3' stroke-width='2.5'/>" +
        "<path d='M98 82 q6 5 12 0 M112 82 q6 5 12 0' stroke='#3b3470' stroke-width='3.5' fill='none' stroke-linecap='round'/>" +
        "<circle cx='97' cy='92' r='4' fill='#ff9fa8' fill-opacity='0.6'/><circle cx='123' cy='92' r='4' fill='#ff9fa8' fill-opacity='0.6'/>" +
        "<path d='M88 70 q22 -26 44 0' fill='" + dress + "'/>" +
        "<path d='M134 120 L176 96' stroke='#fff6e6' stroke-width='4' stroke-linecap='round'/><circle cx='178' cy='94' r='8' fill='" + glow + "' stroke='#fff6e6' stroke-width='2'/>";

    public static Sprite Dot { get; } = ArtLibrary.Inline("Kit/generated/short-dot", 20, 20, "<circle cx='10' cy='10' r='9' fill='#ffffff'/>");

    public static Sprite Moon { get; } = ArtLibrary.Inline("Kit/generated/short-moon", 92, 92,
        "<mask id='c'><rect width='92' height='92' fill='white'/><circle cx='62' cy='34' r='34' fill='black'/></mask>" +
        "<circle cx='46' cy='46' r='40' fill='#ffe7a3' mask='url(#c)'/>");

    private static string Stars()
    {
        var svg = new System.Text.StringBuilder();
        for (int i = 0; i < SkyDots.Length; i++)
        {
            (int x, int y, int r) = SkyDots[i];
            svg.Append(System.FormattableString.Invariant($"<circle cx='{x}' cy='{y}' r='{r}' fill='#fff6e6' fill-opacity='{0.5 + 0.15 * (i % 3):0.00}'/>"));
        }
        return svg.ToString();
    }

    private static string Flowers()
    {
        var svg = new System.Text.StringBuilder();
        int[] xs = [90, 180, 470, 560, 650, 760, 830];
        for (int i = 0; i < xs.Length; i++)
        {
            int y = 1110 + (i % 3) * 24;
            // Closed for the night: small drooping buds.
            svg.Append(System.FormattableString.Invariant($"<path d='M{xs[i]} {y + 60} q-6 -30 0 -56' stroke='#2f5a4a' stroke-width='5' fill='none'/>"));
            svg.Append(System.FormattableString.Invariant($"<ellipse cx='{xs[i] + 4}' cy='{y}' rx='12' ry='16' fill='{(i % 2 == 0 ? "#ffc9a8" : "#fff6e6")}'/>"));
        }
        return svg.ToString();
    }
}
