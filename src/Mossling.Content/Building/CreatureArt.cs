/*
 * Turns a handful of settings into an SVG picture by joining strings, with nothing kept between
 * calls except a fixed table of ready-made looks. Svg does the drawing: it brings the settings
 * into range, takes the face position from HeadOf, and lets AddEars and AddBody fill one
 * back-to-front list of shapes. That list is then written either as a flat, rimmed shadow with a
 * question mark, or in colour with gradients, details and a face. SVG paints later elements over
 * earlier ones, so the order of calls decides what hides what. Small helpers at the end compute
 * outlines, blend colours and format numbers.
 */
using System.Globalization;
using System.Text;

namespace Mossling.Content.Building;

/// <summary>
/// How one little night creature looks. <see cref="Kind"/> 0-5 picks the body (moss sprite, moth,
/// star-bug, snail, owl puff, dew drop), <see cref="Eyes"/> 1-3 the eyes (dots, big and sparkly,
/// happy arcs), <see cref="Ears"/> 0-3 what sits on top (nothing, round ears, glowing antennae, a leaf
/// sprout). Colours are "#rrggbb".
/// </summary>
public readonly record struct CreatureLook(int Kind, string BodyColour, string AccentColour, int Eyes, int Ears, bool Sleepy);

/// <summary>Draws the creatures that food lures into the scenes, as SVG text (320 x 320).</summary>
public static class CreatureArt
{
    /// <summary>
    /// Only the width, height and viewBox follow this value. The coordinates below are written for
    /// a 320-unit square, so a different number would crop or pad the picture, not scale it.
    /// </summary>
    private const int Size = 320;
    private const string Ink = "#2a2440";
    /// <summary>
    /// Takes the place of each shape's own paint in the silhouette, so overlapping pieces merge
    /// into one flat area.
    /// </summary>
    private const string Mystery = "#2a2d5c";
    private const string MysteryRim = "#6a70b8";
    private const string MysteryMark = "#9a9fe0";
    /// <summary>
    /// Body and accent colours are blended towards this to get their shaded versions. The line
    /// marks of kind 0 in AppendDetails repeat the same value as a literal, so change both
    /// together.
    /// </summary>
    private const string Night = "#1d2147";

    /// <summary>Six looks per animal scene, in the order Panda, Zorro, Camaleon, Conejos, Mapache, Erizo, each for dish 0-5.</summary>
    public static IReadOnlyList<CreatureLook> Catalogue { get; } =
    [
        // Panda: a sunny meadow.
        new(0, "#8cc98a", "#ffe7a3", 1, 3, false),
        new(1, "#fff1d6", "#ffc9a8", 2, 2, false),
        new(2, "#ffd98a", "#fff3c4", 1, 2, false),
        new(3, "#b9e3a6", "#f5c890", 3, 2, false),
        new(4, "#f5d2b0", "#a9d6f0", 2, 0, false),
        new(5, "#a9d6f0", "#fffbe6", 1, 1, true),
        // Zorro: bamboo and lanterns.
        new(2, "#8fe0cf", "#ffe7a3", 2, 2, false),
        new(0, "#6fae7a", "#c9efa6", 3, 1, false),
        new(1, "#ffc9a8", "#f29a86", 1, 2, false),
        new(4, "#4f8f7c", "#fff3c4", 2, 0, true),
        new(3, "#d8f5c0", "#8fd8c8", 1, 3, false),
        new(5, "#bff0d8", "#ffc9a8", 2, 3, false),
        // Camaleon: a campfire at dusk.
        new(2, "#ffb08a", "#ffe08a", 1, 2, false),
        new(1, "#b9a8f0", "#ffc9a8", 2, 2, false),
        new(5, "#ffc26e", "#fff3c4", 3, 0, false),
        new(0, "#9fdcae", "#ffe7a3", 2, 3, true),
        new(4, "#8a7cbf", "#ffd2b4", 1, 0, false),
        new(3, "#e99a86", "#ffe7a3", 2, 1, false),
        // Conejos: a snowy forest.
        new(5, "#e8eeff", "#b9c4ff", 2, 1, false),
        new(4, "#f4f7ff", "#9eabd8", 1, 0, false),
        new(0, "#c8d2f0", "#ffffff", 3, 1, false),
        new(1, "#dcd4f4", "#8fa8ef", 2, 2, true),
        new(2, "#b9c4ff", "#fff6e6", 1, 2, false),
        new(3, "#fff6e6", "#ff9f86", 2, 1, false),
        // Mapache: a rainy night.
        new(5, "#8fa8ef", "#dfe8ff", 1, 0, false),
        new(3, "#9a9ab2", "#ffe7a3", 2, 2, false),
        new(4, "#6a6aa8", "#ffe7a3", 2, 0, false),
        new(2, "#c9b8f0", "#fff3cf", 3, 2, false),
        new(0, "#5a9e7a", "#8fd0a0", 1, 3, true),
        new(1, "#7f97e0", "#c9b8f0", 2, 1, false),
        // Erizo: a moonlit beach.
        new(3, "#ffd9cc", "#f6b6c8", 1, 2, false),
        new(5, "#a9e0e0", "#dff8f4", 2, 3, false),
        new(2, "#ffe7a3", "#fffbe6", 2, 2, true),
        new(4, "#e8c4a0", "#a9e0e0", 3, 0, false),
        new(1, "#f6b6c8", "#fff1de", 1, 2, false),
        new(0, "#7fc4b4", "#ffb89a", 2, 1, false),
    ];

    /// <summary>
    /// The whole SVG document for <paramref name="look"/>. With <paramref name="silhouette"/> the same
    /// outline is filled in flat dark indigo with a faint rim and a question mark: who is coming?
    /// </summary>
    public static string Svg(CreatureLook look, bool silhouette)
    {
        // An out-of-range kind moves to the nearest end, so -1 draws as 0 and 9 as 5. After this,
        // the default branches of HeadOf, AddBody and AppendDetails stand for kind 5 alone.
        int kind = Math.Clamp(look.Kind, 0, 5);
        // Both colours are checked before use because Rgb reads fixed positions in the string and
        // would throw on a name such as "red" or a short form such as "#fff".
        string body = ValidColour(look.BodyColour, "#8cc98a");
        string accent = ValidColour(look.AccentColour, "#ffe7a3");
        Head head = HeadOf(kind);

        var outline = new List<Shape>();
        // Ears go into the list before the body, so the body is painted over their lower ends and
        // they seem to grow from behind it. Swapping these two calls would lay the ears on top of
        // the head.
        AddEars(outline, head, Math.Clamp(look.Ears, 0, 3), kind);
        AddBody(outline, kind, Math.Clamp(look.Ears, 0, 3));

        // The number is only a starting capacity that saves regrowing; longer text still fits.
        var svg = new StringBuilder(6000);
        svg.Append("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"").Append(N(Size)).Append("\" height=\"").Append(N(Size))
            .Append("\" viewBox=\"0 0 ").Append(N(Size)).Append(' ').Append(N(Size)).Append("\">\n");
        if (silhouette)
        {
            svg.Append("  <ellipse cx=\"160\" cy=\"290\" rx=\"84\" ry=\"11\" fill=\"#0c0e2a\" opacity=\"0.3\"/>\n");
            // Every rim is written before any flat fill. With both in a single pass, the pale rim
            // of a later piece would cross the fill of an earlier one and show the joints inside
            // the shadow; this way the fills cover all but the outer edge.
            foreach (Shape shape in outline)
            {
                svg.Append("  ").Append(shape.Rim()).Append('\n');
            }
            foreach (Shape shape in outline)
            {
                svg.Append("  ").Append(shape.Flat()).Append('\n');
            }
            // Comes last so that it lies on top of the fills, and follows the head, which for kind
            // 3 is left of the middle.
            AppendQuestionMark(svg, head);
        }
        else
        {
            // Only the coloured picture needs the gradients, since the silhouette swaps each paint
            // for a plain colour. The ids written here must match the url(#...) names used in the
            // shapes and details.
            AppendDefs(svg, body, accent, head);
            svg.Append("  <ellipse cx=\"160\" cy=\"290\" rx=\"84\" ry=\"11\" fill=\"#0c0e2a\" opacity=\"0.25\"/>\n");
            // The glow is written before the outline so that it shines out from behind the body:
            // it reaches from x 64 to 256, while the body spans 78 to 242.
            if (kind == 2)
            {
                svg.Append("  <circle cx=\"160\" cy=\"236\" r=\"96\" fill=\"url(#crGlow)\"/>\n");
            }
            foreach (Shape shape in outline)
            {
                svg.Append("  ").Append(shape.Painted()).Append('\n');
            }
            // Details must come before the face, because for kind 4 they include discs centred on
            // the eyes, which would otherwise cover them.
            AppendDetails(svg, kind, head, accent);
            AppendFace(svg, head, Math.Clamp(look.Eyes, 1, 3), look.Sleepy, kind);
        }
        svg.Append("</svg>\n");
        return svg.ToString();
    }

    /// <summary>Where the face sits: centre, radius, the top of the head and the eye line.</summary>
    private readonly record struct Head(double X, double Y, double R, double Top, double EyeY, double EyeGap);

    /// <summary>One piece of the outline; <c>Paint</c> is what it is filled (or stroked) with in colour.</summary>
    private readonly record struct Shape(string Element, string Paint, double Stroke = 0)
    {
        /// <summary>
        /// The "@" in Element marks where the paint attributes go, so one geometry string serves
        /// all three versions. A Stroke above zero means an open line, drawn with no fill;
        /// otherwise the shape is filled. An Element without "@" would get no paint attributes and
        /// fall back to SVG's black fill.
        /// </summary>
        public string Painted() => Element.Replace("@", Stroke > 0
            ? "fill=\"none\" stroke=\"" + Paint + "\" stroke-width=\"" + N(Stroke) + "\" stroke-linecap=\"round\""
            : "fill=\"" + Paint + "\"", StringComparison.Ordinal);

        /// <summary>
        /// Same geometry and line width as Painted, but Paint is ignored, so no gradient needs to
        /// be defined.
        /// </summary>
        public string Flat() => Element.Replace("@", Stroke > 0
            ? "fill=\"none\" stroke=\"" + Mystery + "\" stroke-width=\"" + N(Stroke) + "\" stroke-linecap=\"round\""
            : "fill=\"" + Mystery + "\"", StringComparison.Ordinal);

        public string Rim() => Element.Replace("@", Stroke > 0
            ? "fill=\"none\" stroke=\"" + MysteryRim + "\" stroke-opacity=\"0.5\" stroke-width=\"" + N(Stroke + 8) + "\" stroke-linecap=\"round\""
            : "fill=\"" + MysteryRim + "\" fill-opacity=\"0.5\" stroke=\"" + MysteryRim + "\" stroke-opacity=\"0.5\" stroke-width=\"8\" stroke-linejoin=\"round\"", StringComparison.Ordinal);
    }

    /// <summary>
    /// The numbers are X, Y, R, Top, EyeY and EyeGap, and are matched by hand to the shapes in
    /// AddBody. For kind 2 the body ellipse is centred at y 190 with a radius of 80, which gives
    /// Top 110. For kind 5, Top is 118 although the tip is at 88, so that ears sit where the drop
    /// begins to widen. If a body moves, move its row too.
    /// </summary>
    private static Head HeadOf(int kind) => kind switch
    {
        0 => new Head(160, 188, 92, 104, 192, 36),
        1 => new Head(160, 192, 74, 116, 188, 30),
        2 => new Head(160, 190, 80, 110, 186, 32),
        3 => new Head(134, 192, 64, 126, 188, 26),
        4 => new Head(160, 184, 84, 92, 172, 34),
        _ => new Head(160, 204, 86, 118, 210, 32),
    };

    /// <summary>
    /// Adds pieces from back to front: feet, wings or shell first and the main body last. Mirrored
    /// pairs have x values that add up to 320 and opposite rotation signs, so edit both halves
    /// together.
    /// </summary>
    private static void AddBody(List<Shape> outline, int kind, int ears)
    {
        switch (kind)
        {
            // The feet span y 257 to 283 and the body ends near 274, so only their lower edges
            // show beneath it.
            case 0:
                outline.Add(new Shape("<ellipse cx=\"122\" cy=\"270\" rx=\"26\" ry=\"13\" @/>", "url(#crDark)"));
                outline.Add(new Shape("<ellipse cx=\"198\" cy=\"270\" rx=\"26\" ry=\"13\" @/>", "url(#crDark)"));
                outline.Add(new Shape("<path d=\"" + Fluff(160, 190, 96, 84, 18, 0.07) + "\" @/>", "url(#crBody)"));
                break;
            case 1:
                outline.Add(new Shape("<ellipse cx=\"90\" cy=\"150\" rx=\"64\" ry=\"44\" transform=\"rotate(-32 90 150)\" @/>", "url(#crAccent)"));
                outline.Add(new Shape("<ellipse cx=\"230\" cy=\"150\" rx=\"64\" ry=\"44\" transform=\"rotate(32 230 150)\" @/>", "url(#crAccent)"));
                outline.Add(new Shape("<ellipse cx=\"98\" cy=\"222\" rx=\"42\" ry=\"30\" transform=\"rotate(24 98 222)\" @/>", "url(#crAccent)"));
                outline.Add(new Shape("<ellipse cx=\"222\" cy=\"222\" rx=\"42\" ry=\"30\" transform=\"rotate(-24 222 222)\" @/>", "url(#crAccent)"));
                outline.Add(new Shape("<ellipse cx=\"136\" cy=\"272\" rx=\"18\" ry=\"11\" @/>", "url(#crDark)"));
                outline.Add(new Shape("<ellipse cx=\"184\" cy=\"272\" rx=\"18\" ry=\"11\" @/>", "url(#crDark)"));
                outline.Add(new Shape("<path d=\"" + Fluff(160, 194, 74, 80, 16, 0.05) + "\" @/>", "url(#crBody)"));
                break;
            case 2:
                // These wings have a fixed pale colour, so they look the same whatever body or
                // accent colour the look carries.
                outline.Add(new Shape("<ellipse cx=\"110\" cy=\"122\" rx=\"40\" ry=\"24\" transform=\"rotate(-34 110 122)\" @/>", "#eef4ff"));
                outline.Add(new Shape("<ellipse cx=\"210\" cy=\"122\" rx=\"40\" ry=\"24\" transform=\"rotate(34 210 122)\" @/>", "#eef4ff"));
                outline.Add(new Shape("<ellipse cx=\"130\" cy=\"270\" rx=\"20\" ry=\"11\" @/>", "url(#crDark)"));
                outline.Add(new Shape("<ellipse cx=\"190\" cy=\"270\" rx=\"20\" ry=\"11\" @/>", "url(#crDark)"));
                outline.Add(new Shape("<ellipse cx=\"160\" cy=\"190\" rx=\"82\" ry=\"80\" @/>", "url(#crBody)"));
                break;
            case 3:
                // The order matters here: the shell is at the back, the long foot crosses its
                // lower part, and the upright body covers its left side. AppendDetails starts its
                // swirl at this same centre, 212 176.
                outline.Add(new Shape("<circle cx=\"212\" cy=\"176\" r=\"74\" @/>", "url(#crAccent)"));
                outline.Add(new Shape("<path d=\"M44 268 C44 248 70 240 96 240 L250 240 C282 240 300 252 300 268 C300 282 282 286 250 286 L80 286 C58 286 44 282 44 268 Z\" @/>", "url(#crDark)"));
                outline.Add(new Shape("<path d=\"M72 262 C66 212 84 128 134 128 C184 128 202 212 196 262 C180 276 88 276 72 262 Z\" @/>", "url(#crBody)"));
                break;
            case 4:
                outline.Add(new Shape("<ellipse cx=\"84\" cy=\"206\" rx=\"24\" ry=\"48\" transform=\"rotate(16 84 206)\" @/>", "url(#crDark)"));
                outline.Add(new Shape("<ellipse cx=\"236\" cy=\"206\" rx=\"24\" ry=\"48\" transform=\"rotate(-16 236 206)\" @/>", "url(#crDark)"));
                // These two head tufts appear only when no other ears were chosen; with ears 1 to
                // 3, AddEars has already put something on the head. This is the only use of the
                // ears argument here.
                if (ears == 0)
                {
                    outline.Add(new Shape("<path d=\"M100 116 Q92 90 96 76 Q116 84 134 100 Z\" @/>", "url(#crBody)"));
                    outline.Add(new Shape("<path d=\"M220 116 Q228 90 224 76 Q204 84 186 100 Z\" @/>", "url(#crBody)"));
                }
                outline.Add(new Shape("<ellipse cx=\"138\" cy=\"276\" rx=\"16\" ry=\"9\" @/>", "#ffc98a"));
                outline.Add(new Shape("<ellipse cx=\"182\" cy=\"276\" rx=\"16\" ry=\"9\" @/>", "#ffc98a"));
                outline.Add(new Shape("<ellipse cx=\"160\" cy=\"186\" rx=\"84\" ry=\"92\" @/>", "url(#crBody)"));
                break;
            default:
                // A single closed path with no feet or side pieces; it starts and ends at the tip,
                // 160 88.
                outline.Add(new Shape("<path d=\"M160 88 C150 104 150 116 164 122 C196 140 250 160 250 212 C250 258 210 282 160 282 C110 282 70 258 70 212 C70 168 112 142 140 124 C152 116 152 100 160 88 Z\" @/>", "url(#crBody)"));
                break;
        }
    }

    private static void AddEars(List<Shape> outline, Head head, int ears, int kind)
    {
        // The share of the head radius between the centre line and each round ear. Kind 5 narrows
        // towards the top, so its ears sit closer in and, below, 10 units lower. For kind 0 the
        // offset is 92 * 0.64 = 58.88, giving x 101.12 and 218.88; for kind 5 it is 86 * 0.5 = 43,
        // giving 117 and 203.
        double spread = kind == 5 ? 0.5 : 0.64;
        // There is no case for 0: nothing is added and the head stays bare, apart from the tufts
        // AddBody gives kind 4.
        switch (ears)
        {
            case 1:
                foreach (int side in new[] { -1, 1 })
                {
                    double x = head.X + side * head.R * spread;
                    double y = head.Top + (kind == 5 ? 26 : 16);
                    outline.Add(new Shape("<circle cx=\"" + N(x) + "\" cy=\"" + N(y) + "\" r=\"24\" @/>", "url(#crBody)"));
                    outline.Add(new Shape("<circle cx=\"" + N(x) + "\" cy=\"" + N(y + 2) + "\" r=\"12\" @/>", "url(#crAccent)"));
                }
                break;
            case 2:
                foreach (int side in new[] { -1, 1 })
                {
                    // Each line starts 10 units below the top of the head, where the body will
                    // cover it, and ends 46 above it and 44 to the side. The side factor of -1 or
                    // 1 mirrors all x offsets.
                    double x0 = head.X + side * 16;
                    double y0 = head.Top + 10;
                    double x1 = head.X + side * 44;
                    double y1 = head.Top - 46;
                    // The first control point is straight above the start, so the line leaves the
                    // head upright and then bends outwards. The crDark gradient is measured on the
                    // shape's own bounding box, so the path must keep some width: SVG does not
                    // paint such a gradient on a perfectly vertical line.
                    outline.Add(new Shape("<path d=\"M" + N(x0) + " " + N(y0) + " C" + N(x0) + " " + N(y0 - 26) + " " + N(x1 - side * 6) + " " + N(y1 + 20) + " " + N(x1) + " " + N(y1) + "\" @/>", "url(#crDark)", 6));
                    outline.Add(new Shape("<circle cx=\"" + N(x1) + "\" cy=\"" + N(y1) + "\" r=\"11\" @/>", "url(#crAccent)"));
                }
                break;
            case 3:
                double sx = head.X;
                double sy = head.Top + 6;
                outline.Add(new Shape("<path d=\"M" + N(sx) + " " + N(sy) + " C" + N(sx - 2) + " " + N(sy - 12) + " " + N(sx + 2) + " " + N(sy - 22) + " " + N(sx + 8) + " " + N(sy - 30) + "\" @/>", "#5d9a5f", 6));
                // SVG's y axis points down, so -24 degrees leans up to the right and 200 degrees,
                // in the next leaf, up to the left. Both start close to the stem's end at (sx + 8,
                // sy - 30) and come after it in the list, so they cover the joint.
                outline.Add(new Shape("<path d=\"" + Leaf(sx + 8, sy - 28, 46, -24) + "\" @/>", "url(#crLeaf)"));
                outline.Add(new Shape("<path d=\"" + Leaf(sx + 6, sy - 26, 38, 200) + "\" @/>", "url(#crLeaf)"));
                break;
        }
    }

    private static void AppendDefs(StringBuilder svg, string body, string accent, Head head)
    {
        // Lighter tones come from mixing with white and darker ones with Night, so two input
        // colours supply all shades that depend on the look. The leaf and shine gradients use
        // fixed colours.
        string light = Mix(body, "#ffffff", 0.45);
        string deep = Mix(body, Night, 0.28);
        string dark = Mix(body, Night, 0.4);
        string accentLight = Mix(accent, "#ffffff", 0.45);
        string accentDeep = Mix(accent, Night, 0.22);
        svg.Append("  <defs>\n");
        // This gradient is placed in picture coordinates, so body, ears and tufts share one light
        // spot at the upper left of the head; for kind 0 it is at 126, 148.
        svg.Append("    <radialGradient id=\"crBody\" cx=\"").Append(N(head.X - 34)).Append("\" cy=\"").Append(N(head.Top + 44))
            .Append("\" r=\"190\" gradientUnits=\"userSpaceOnUse\">\n");
        svg.Append("      <stop offset=\"0\" stop-color=\"").Append(light).Append("\"/>\n");
        svg.Append("      <stop offset=\"0.45\" stop-color=\"").Append(body).Append("\"/>\n");
        svg.Append("      <stop offset=\"1\" stop-color=\"").Append(deep).Append("\"/>\n");
        svg.Append("    </radialGradient>\n");
        // With no gradientUnits given, SVG stretches this gradient over each shape's own bounding
        // box, so every foot or wing runs from light at its top to dark at its bottom.
        svg.Append("    <linearGradient id=\"crDark\" x1=\"0\" y1=\"0\" x2=\"0\" y2=\"1\">\n");
        svg.Append("      <stop offset=\"0\" stop-color=\"").Append(deep).Append("\"/>\n");
        svg.Append("      <stop offset=\"1\" stop-color=\"").Append(dark).Append("\"/>\n");
        svg.Append("    </linearGradient>\n");
        svg.Append("    <linearGradient id=\"crAccent\" x1=\"0\" y1=\"0\" x2=\"0\" y2=\"1\">\n");
        svg.Append("      <stop offset=\"0\" stop-color=\"").Append(accentLight).Append("\"/>\n");
        svg.Append("      <stop offset=\"0.5\" stop-color=\"").Append(accent).Append("\"/>\n");
        svg.Append("      <stop offset=\"1\" stop-color=\"").Append(accentDeep).Append("\"/>\n");
        svg.Append("    </linearGradient>\n");
        svg.Append("    <linearGradient id=\"crLeaf\" x1=\"0\" y1=\"0\" x2=\"0\" y2=\"1\">\n");
        svg.Append("      <stop offset=\"0\" stop-color=\"#c9efa6\"/>\n");
        svg.Append("      <stop offset=\"1\" stop-color=\"#79b86f\"/>\n");
        svg.Append("    </linearGradient>\n");
        svg.Append("    <radialGradient id=\"crShine\" cx=\"0.5\" cy=\"0.5\" r=\"0.5\">\n");
        svg.Append("      <stop offset=\"0\" stop-color=\"#ffffff\" stop-opacity=\"0.5\"/>\n");
        svg.Append("      <stop offset=\"1\" stop-color=\"#ffffff\" stop-opacity=\"0\"/>\n");
        svg.Append("    </radialGradient>\n");
        // Fades to zero opacity at the rim, so the circle that uses it shows no hard edge.
        svg.Append("    <radialGradient id=\"crGlow\" cx=\"0.5\" cy=\"0.5\" r=\"0.5\">\n");
        svg.Append("      <stop offset=\"0\" stop-color=\"").Append(accentLight).Append("\" stop-opacity=\"0.7\"/>\n");
        svg.Append("      <stop offset=\"0.4\" stop-color=\"").Append(accent).Append("\" stop-opacity=\"0.25\"/>\n");
        svg.Append("      <stop offset=\"1\" stop-color=\"").Append(accent).Append("\" stop-opacity=\"0\"/>\n");
        svg.Append("    </radialGradient>\n");
        svg.Append("  </defs>\n");
    }

    /// <summary>The bits that make each kind itself: wing spots, a lamp, a shell swirl, a feather bib.</summary>
    private static void AppendDetails(StringBuilder svg, int kind, Head head, string accent)
    {
        // Whiter than the lightest accent stop in AppendDefs, 0.6 against 0.45, so marks in this
        // tone stand out on accent-filled wings and shells.
        string light = Mix(accent, "#ffffff", 0.6);
        switch (kind)
        {
            case 0:
                svg.Append("  <g fill=\"none\" stroke=\"#1d2147\" stroke-opacity=\"0.18\" stroke-width=\"4\" stroke-linecap=\"round\">")
                    .Append("<path d=\"M84 172 q6 -8 14 -8\"/><path d=\"M222 150 q8 2 12 10\"/><path d=\"M96 238 q8 6 18 4\"/><path d=\"M212 242 q10 -2 16 -10\"/></g>\n");
                break;
            case 1:
                svg.Append("  <g fill=\"").Append(light).Append("\" opacity=\"0.8\"><circle cx=\"78\" cy=\"140\" r=\"15\"/><circle cx=\"242\" cy=\"140\" r=\"15\"/>")
                    .Append("<circle cx=\"94\" cy=\"226\" r=\"9\"/><circle cx=\"226\" cy=\"226\" r=\"9\"/></g>\n");
                // Nine strong bumps on a flat ellipse, 46 by 14, turn the Fluff outline into a
                // ruffled band low on the body.
                svg.Append("  <path d=\"").Append(Fluff(160, 248, 46, 14, 9, 0.35)).Append("\" fill=\"").Append(light).Append("\" opacity=\"0.9\"/>\n");
                break;
            case 2:
                // Each line runs through the exact centre of its wing from AddBody: halfway
                // between 84 136 and 136 108 is 110 122.
                svg.Append("  <g fill=\"none\" stroke=\"#c9d8ff\" stroke-opacity=\"0.8\" stroke-width=\"3\"><path d=\"M84 136 L136 108\"/><path d=\"M236 136 L184 108\"/></g>\n");
                svg.Append("  <ellipse cx=\"160\" cy=\"240\" rx=\"54\" ry=\"28\" fill=\"url(#crAccent)\"/>\n");
                svg.Append("  <ellipse cx=\"160\" cy=\"236\" rx=\"34\" ry=\"14\" fill=\"#ffffff\" opacity=\"0.55\"/>\n");
                svg.Append("  <g fill=\"").Append(light).Append("\"><path d=\"").Append(Star(120, 140, 9, 4)).Append("\"/><path d=\"").Append(Star(204, 132, 7, 3))
                    .Append("\"/><path d=\"").Append(Star(176, 118, 6, 2.6)).Append("\"/></g>\n");
                break;
            case 3:
                // All arcs use relative coordinates, so changing the first point moves the whole
                // spiral. The radii grow from 8 to 18, 30 and 44 as the arcs swing from side to
                // side.
                svg.Append("  <path d=\"M212 176 m-8 0 a8 8 0 1 1 16 4 a18 18 0 1 1 -34 -10 a30 30 0 1 1 60 14 a44 44 0 1 1 -82 -20\" fill=\"none\" stroke=\"")
                    .Append(light).Append("\" stroke-width=\"6\" stroke-linecap=\"round\" opacity=\"0.85\"/>\n");
                svg.Append("  <path d=\"M150 118 a74 74 0 0 1 96 -6\" fill=\"none\" stroke=\"#ffffff\" stroke-opacity=\"0.45\" stroke-width=\"6\" stroke-linecap=\"round\"/>\n");
                break;
            case 4:
                svg.Append("  <ellipse cx=\"160\" cy=\"232\" rx=\"52\" ry=\"40\" fill=\"").Append(light).Append("\" opacity=\"0.75\"/>\n");
                svg.Append("  <g fill=\"none\" stroke=\"").Append(Mix(accent, Night, 0.2)).Append("\" stroke-opacity=\"0.55\" stroke-width=\"3.5\" stroke-linecap=\"round\" stroke-linejoin=\"round\">")
                    .Append("<path d=\"M136 222 l8 8 l8 -8\"/><path d=\"M168 222 l8 8 l8 -8\"/><path d=\"M152 244 l8 8 l8 -8\"/></g>\n");
                // The discs have radius 30 and their centres are 34 from the middle, so an 8-unit
                // gap stays between them, which the beak below bridges.
                svg.Append("  <circle cx=\"").Append(N(head.X - head.EyeGap)).Append("\" cy=\"").Append(N(head.EyeY)).Append("\" r=\"30\" fill=\"url(#crAccent)\" opacity=\"0.9\"/>\n");
                svg.Append("  <circle cx=\"").Append(N(head.X + head.EyeGap)).Append("\" cy=\"").Append(N(head.EyeY)).Append("\" r=\"30\" fill=\"url(#crAccent)\" opacity=\"0.9\"/>\n");
                svg.Append("  <path d=\"M150 192 L170 192 L160 208 Z\" fill=\"#ffc98a\" stroke=\"#ffc98a\" stroke-width=\"5\" stroke-linejoin=\"round\"/>\n");
                break;
            default:
                svg.Append("  <path d=\"M108 176 C118 154 136 142 150 136\" fill=\"none\" stroke=\"#ffffff\" stroke-opacity=\"0.7\" stroke-width=\"8\" stroke-linecap=\"round\"/>\n");
                svg.Append("  <circle cx=\"104\" cy=\"198\" r=\"6\" fill=\"#ffffff\" opacity=\"0.7\"/>\n");
                svg.Append("  <g fill=\"").Append(light).Append("\" opacity=\"0.7\"><circle cx=\"214\" cy=\"236\" r=\"6\"/><circle cx=\"230\" cy=\"214\" r=\"4\"/></g>\n");
                break;
        }
        // Kinds 0, 1, 2 and 4 get a soft shine sized from the head; for kind 0 it is centred at
        // 130.56, 142.64. Kind 5 gets none because its case above already draws white highlights.
        if (kind != 3 && kind != 5)
        {
            svg.Append("  <ellipse cx=\"").Append(N(head.X - head.R * 0.32)).Append("\" cy=\"").Append(N(head.Top + head.R * 0.42))
                .Append("\" rx=\"").Append(N(head.R * 0.55)).Append("\" ry=\"").Append(N(head.R * 0.32)).Append("\" fill=\"url(#crShine)\"/>\n");
        }
        else if (kind == 3)
        {
            // Fixed numbers, a little smaller than the formula above would give for this head, 30
            // by 18 against 35.2 by 20.48.
            svg.Append("  <ellipse cx=\"116\" cy=\"156\" rx=\"30\" ry=\"18\" fill=\"url(#crShine)\"/>\n");
        }
    }

    private static void AppendFace(StringBuilder svg, Head head, int eyes, bool sleepy, int kind)
    {
        double lx = head.X - head.EyeGap;
        double rx = head.X + head.EyeGap;
        double y = head.EyeY;
        // Cheeks sit 24 below the eye line and 22 further out than the eyes, so they follow each
        // head's own eye spacing. For kind 0 they are 58 from the middle, at x 102 and 218.
        double cheekY = y + 24;
        double cheekX = head.EyeGap + 22;
        svg.Append("  <ellipse cx=\"").Append(N(head.X - cheekX)).Append("\" cy=\"").Append(N(cheekY)).Append("\" rx=\"14\" ry=\"8.5\" fill=\"#ffb4a2\" opacity=\"0.8\"/>\n");
        svg.Append("  <ellipse cx=\"").Append(N(head.X + cheekX)).Append("\" cy=\"").Append(N(cheekY)).Append("\" rx=\"14\" ry=\"8.5\" fill=\"#ffb4a2\" opacity=\"0.8\"/>\n");
        // Sleepiness wins over the eye style: the eyes value is not looked at, and closed lids are
        // drawn with a snooze sign.
        if (sleepy)
        {
            svg.Append("  <g fill=\"none\" stroke=\"").Append(Ink).Append("\" stroke-width=\"5.5\" stroke-linecap=\"round\">");
            foreach (double x in new[] { lx, rx })
            {
                // The control point is 11 below the ends, so the lid sags; in the happy eyes of
                // the next branch it is 13 above, so the arc rises. A quadratic curve reaches only
                // half that height, here 5.5 units.
                svg.Append("<path d=\"M").Append(N(x - 13)).Append(' ').Append(N(y - 2)).Append(" q13 11 26 0\"/>");
            }
            svg.Append("</g>\n");
            AppendSnooze(svg, head);
        }
        else if (eyes == 3)
        {
            svg.Append("  <g fill=\"none\" stroke=\"").Append(Ink).Append("\" stroke-width=\"5.5\" stroke-linecap=\"round\">");
            foreach (double x in new[] { lx, rx })
            {
                svg.Append("<path d=\"M").Append(N(x - 12)).Append(' ').Append(N(y + 4)).Append(" q12 -13 24 0\"/>");
            }
            svg.Append("</g>\n");
        }
        else
        {
            // Only styles 1 and 2 reach this branch, because Svg clamps the value and 3 is handled
            // above.
            double r = eyes == 2 ? 15 : 10;
            foreach (double x in new[] { lx, rx })
            {
                svg.Append("  <ellipse cx=\"").Append(N(x)).Append("\" cy=\"").Append(N(y)).Append("\" rx=\"").Append(N(r * 0.86)).Append("\" ry=\"").Append(N(r))
                    .Append("\" fill=\"").Append(Ink).Append("\"/>\n");
                // The glints are shifted the same way in both eyes and not mirrored, so the light
                // seems to come from one side. With r 15, the large glint is 4.5 to the left, 5.7
                // up and 5.4 in radius.
                svg.Append("  <circle cx=\"").Append(N(x - r * 0.3)).Append("\" cy=\"").Append(N(y - r * 0.38)).Append("\" r=\"").Append(N(r * 0.36)).Append("\" fill=\"#ffffff\"/>\n");
                svg.Append("  <circle cx=\"").Append(N(x + r * 0.32)).Append("\" cy=\"").Append(N(y + r * 0.34)).Append("\" r=\"").Append(N(r * 0.16)).Append("\" fill=\"#ffffff\" opacity=\"0.75\"/>\n");
            }
        }
        // Kind 4 has a beak that ends at y 208, and its eye line is at 172. The usual offset would
        // put the mouth at 198, inside the beak, so it moves down to 216.
        double mouthY = kind == 4 ? y + 44 : y + 26;
        svg.Append("  <path d=\"M").Append(N(head.X - 9)).Append(' ').Append(N(mouthY)).Append(" q4.5 6 9 0 q4.5 6 9 0\" fill=\"none\" stroke=\"").Append(Ink)
            .Append("\" stroke-width=\"4\" stroke-linecap=\"round\" stroke-linejoin=\"round\"/>\n");
    }

    private static void AppendSnooze(StringBuilder svg, Head head)
    {
        // Starts to the upper right of the head. The second sign is 30 further right and 30
        // higher, and is smaller, thinner and fainter, so the pair seems to drift away.
        double x = head.X + head.R * 0.7;
        double y = head.Top - 6;
        svg.Append("  <g fill=\"none\" stroke=\"#fff6e6\" stroke-linecap=\"round\" stroke-linejoin=\"round\">");
        svg.Append("<path d=\"M").Append(N(x)).Append(' ').Append(N(y)).Append(" h18 l-18 20 h18\" stroke-width=\"5.5\" opacity=\"0.85\"/>");
        svg.Append("<path d=\"M").Append(N(x + 30)).Append(' ').Append(N(y - 30)).Append(" h13 l-13 14 h13\" stroke-width=\"4.5\" opacity=\"0.6\"/>");
        svg.Append("</g>\n");
    }

    private static void AppendQuestionMark(StringBuilder svg, Head head)
    {
        double x = head.X;
        double y = head.Y - 6;
        // Two joined curves form the hook, ending at y + 22. The round cap adds 7.5 and the dot
        // below starts at y + 40.5, which leaves a gap of 11; a thicker stroke would shrink it.
        svg.Append("  <path d=\"M").Append(N(x - 22)).Append(' ').Append(N(y - 22)).Append(" C").Append(N(x - 22)).Append(' ').Append(N(y - 46))
            .Append(' ').Append(N(x + 24)).Append(' ').Append(N(y - 48)).Append(' ').Append(N(x + 24)).Append(' ').Append(N(y - 20))
            .Append(" C").Append(N(x + 24)).Append(' ').Append(N(y - 2)).Append(' ').Append(N(x)).Append(' ').Append(N(y + 2)).Append(' ').Append(N(x)).Append(' ').Append(N(y + 22))
            .Append("\" fill=\"none\" stroke=\"").Append(MysteryMark).Append("\" stroke-opacity=\"0.85\" stroke-width=\"15\" stroke-linecap=\"round\" stroke-linejoin=\"round\"/>\n");
        svg.Append("  <circle cx=\"").Append(N(x)).Append("\" cy=\"").Append(N(y + 50)).Append("\" r=\"9.5\" fill=\"").Append(MysteryMark).Append("\" fill-opacity=\"0.85\"/>\n");
        // These positions are fixed to the picture and not to the head, so they are the same for
        // each kind.
        foreach ((double sx, double sy, double r) in new[] { (62.0, 70.0, 10.0), (262.0, 96.0, 8.0), (270.0, 238.0, 7.0) })
        {
            svg.Append("  <path d=\"").Append(Sparkle(sx, sy, r)).Append("\" fill=\"").Append(MysteryMark).Append("\" opacity=\"0.5\"/>\n");
        }
    }

    /// <summary>A scalloped, fluffy closed outline around an ellipse.</summary>
    private static string Fluff(double cx, double cy, double rx, double ry, int bumps, double amp)
    {
        var d = new StringBuilder();
        // Turns the ring of joints by 0.12 radians, about 7 degrees, so that no joint lies exactly
        // at the far right.
        const double start = 0.12;
        // The loop includes i == bumps, whose point is a full turn from the first and so the same
        // place; this draws the last bump and closes the ring. The count must be above zero, as it
        // is divided by.
        for (int i = 0; i <= bumps; i++)
        {
            double t = start + 2 * Math.PI * i / bumps;
            double x = cx + rx * Math.Cos(t);
            double y = cy + ry * Math.Sin(t);
            if (i == 0)
            {
                d.Append('M').Append(N(x)).Append(' ').Append(N(y));
                continue;
            }
            // The angle halfway between the previous joint and this one, where the curve's control
            // point is pushed outwards.
            double tm = t - Math.PI / bumps;
            // Bump heights repeat in a cycle of three, so the edge looks uneven yet is the same on
            // each run. With amp 0.07 the factors are 1.0805, 1.07 and 1.0525. The curve rises
            // only about halfway to its control point, so the visible bumps are much lower than
            // amp suggests.
            double a = 1 + amp * (i % 3 == 0 ? 0.75 : i % 3 == 1 ? 1.15 : 1.0);
            d.Append(" Q").Append(N(cx + rx * a * Math.Cos(tm))).Append(' ').Append(N(cy + ry * a * Math.Sin(tm)))
                .Append(' ').Append(N(x)).Append(' ').Append(N(y));
        }
        return d.Append('Z').ToString();
    }

    /// <summary>An almond leaf from (x, y), <paramref name="length"/> long, pointing at <paramref name="degrees"/>.</summary>
    private static string Leaf(double x, double y, double length, double degrees)
    {
        double a = degrees * Math.PI / 180;
        double ux = Math.Cos(a);
        double uy = Math.Sin(a);
        // The sideways reach of the control points, not the leaf's real width. For length 46 it is
        // 16.56, while the curve itself bulges only about 10.6 to each side. P turns distances
        // along and across the leaf into picture coordinates.
        double w = length * 0.36;
        (double X, double Y) P(double along, double across) => (x + ux * along - uy * across, y + uy * along + ux * across);
        (double X, double Y) c1 = P(length * 0.3, -w);
        (double X, double Y) c2 = P(length * 0.8, -w * 0.7);
        (double X, double Y) tip = P(length, 0);
        (double X, double Y) c3 = P(length * 0.8, w * 0.7);
        (double X, double Y) c4 = P(length * 0.3, w);
        // One curve runs from base to tip along one side and a second returns along the other,
        // with control points mirrored across the axis.
        return "M" + N(x) + " " + N(y) + " C" + N(c1.X) + " " + N(c1.Y) + " " + N(c2.X) + " " + N(c2.Y) + " " + N(tip.X) + " " + N(tip.Y)
            + " C" + N(c3.X) + " " + N(c3.Y) + " " + N(c4.X) + " " + N(c4.Y) + " " + N(x) + " " + N(y) + "Z";
    }

    private static string Star(double cx, double cy, double outer, double inner)
    {
        var d = new StringBuilder();
        // Ten corners, 36 degrees apart, alternate between outer and inner radius and make five
        // points. Starting at -90 degrees puts the first point at the top.
        for (int i = 0; i < 10; i++)
        {
            double a = (-90 + i * 36) * Math.PI / 180;
            double r = i % 2 == 0 ? outer : inner;
            d.Append(i == 0 ? 'M' : 'L').Append(N(cx + r * Math.Cos(a))).Append(' ').Append(N(cy + r * Math.Sin(a))).Append(' ');
        }
        return d.Append('Z').ToString();
    }

    private static string Sparkle(double x, double y, double r)
    {
        // Control points lie this close to the centre, 2.2 for a radius of 10, which pulls the
        // four sides inwards and leaves thin points. A larger factor would make the shape fuller.
        double k = r * 0.22;
        return "M" + N(x) + " " + N(y - r) + " Q" + N(x + k) + " " + N(y - k) + " " + N(x + r) + " " + N(y)
            + " Q" + N(x + k) + " " + N(y + k) + " " + N(x) + " " + N(y + r)
            + " Q" + N(x - k) + " " + N(y + k) + " " + N(x - r) + " " + N(y)
            + " Q" + N(x - k) + " " + N(y - k) + " " + N(x) + " " + N(y - r) + "Z";
    }

    /// <summary>Blends two "#rrggbb" colours; <paramref name="amount"/> 0 keeps <paramref name="from"/>.</summary>
    private static string Mix(string from, string to, double amount)
    {
        (int r0, int g0, int b0) = Rgb(from);
        (int r1, int g1, int b1) = Rgb(to);
        // The amount must stay between 0 and 1 so that the result fits in two hex digits.
        // Lightening "#8cc98a" by 0.45 takes red from 140 to 191.75, rounded to 192, and gives
        // "#c0e1bf" in all.
        int Blend(int a, int b) => (int)Math.Round(a + (b - a) * amount);
        return "#" + Blend(r0, r1).ToString("x2", CultureInfo.InvariantCulture) + Blend(g0, g1).ToString("x2", CultureInfo.InvariantCulture)
            + Blend(b0, b1).ToString("x2", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Expects exactly "#rrggbb" and throws on anything else. Its inputs are constants or colours
    /// that have passed ValidColour. "#8cc98a" gives 140, 201, 138.
    /// </summary>
    private static (int R, int G, int B) Rgb(string hex) =>
        (int.Parse(hex.AsSpan(1, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture),
         int.Parse(hex.AsSpan(3, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture),
         int.Parse(hex.AsSpan(5, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture));

    /// <summary>
    /// Accepts only "#" followed by six hex digits; null, an empty string, a short form or a colour
    /// name yields the fallback without an error.
    /// </summary>
    private static string ValidColour(string? colour, string fallback)
    {
        if (colour is null || colour.Length != 7 || colour[0] != '#')
        {
            return fallback;
        }
        for (int i = 1; i < 7; i++)
        {
            if (!Uri.IsHexDigit(colour[i]))
            {
                return fallback;
            }
        }
        // Lower case matches what Mix writes, so "#FFE7A3" and "#ffe7a3" produce identical SVG
        // text.
        return colour.ToLowerInvariant();
    }

    /// <summary>
    /// Every computed coordinate goes through here. The invariant culture keeps the decimal point,
    /// since a decimal comma would be read by SVG as a separator between two numbers. Trailing
    /// zeros are dropped, so 58.880 becomes "58.88" and 30.0 becomes "30".
    /// </summary>
    private static string N(double value) => Math.Round(value, 2).ToString("0.##", CultureInfo.InvariantCulture);
}
