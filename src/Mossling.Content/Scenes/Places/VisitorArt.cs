/*
 * Turns a visitor's kind and three colours into SVG text and wraps it as a sprite. Svg first
 * writes the gradients, then the halo and shadow, then one of three creatures, and finishes with a
 * face and sparkles common to all. The creature methods paint with the gradients by id (vBody,
 * vAccent, vShine, vLamp), so those ids must match the ones in the defs. Each creature returns the
 * height of its eyes, which is how Face knows where to draw. All of them append to one
 * StringBuilder, and SVG paints later elements over earlier ones, so the order of the appends is
 * the order of the layers.
 */
using System.Globalization;
using System.Text;
using Mossling.Engine.Graphics;

namespace Mossling.Content.Scenes.Places;

/// <summary>How one night visitor looks: its kind (0 firefly, 1 little bat, 2 dormouse) and its colours ("#rrggbb").</summary>
public readonly record struct VisitorLook(int Kind, string Body, string Accent, string Glow);

/// <summary>
/// Draws the night visitors of the animals' own places as SVG (320 x 320): round, soft and
/// smiling, each in a faint halo of its own light so it reads against the night sky as well as
/// in the day. Drawn like the creatures of the shared scene: gradient bodies, rosy cheeks, ink
/// eyes with two sparkles, a soft shadow beneath.
/// </summary>
public static class VisitorArt
{
    /// <summary>
    /// The drawing's coordinates and the root element's 320s are written out by hand, so changing
    /// this constant alone would not rescale the picture.
    /// </summary>
    public const int Size = 320;
    private const string Ink = "#2a2440";

    /// <summary>
    /// The text is built inside the delegate, so a malformed colour throws when the bytes are asked
    /// for, not when the look is passed in.
    /// </summary>
    public static Sprite Sprite(string key, VisitorLook look) =>
        new(key, SpriteFormat.Svg, Size, Size, () => Encoding.UTF8.GetBytes(Svg(look)));

    public static string Svg(VisitorLook look)
    {
        var svg = new StringBuilder(5000);
        svg.Append("<svg xmlns='http://www.w3.org/2000/svg' width='320' height='320' viewBox='0 0 320 320'>");
        svg.Append("<defs>");
        // The highlight sits up and to the left of the middle, and the colour runs from 45%
        // towards white, through the plain body colour, to 30% towards navy. Body "#ffd98a" starts
        // as "#ffeabf": green 217 + 38 * 0.45 = 234, blue 138 + 117 * 0.45 = 191.
        svg.Append("<radialGradient id='vBody' cx='0.38' cy='0.32' r='0.75'><stop offset='0' stop-color='").Append(Mix(look.Body, "#ffffff", 0.45))
            .Append("'/><stop offset='0.5' stop-color='").Append(look.Body).Append("'/><stop offset='1' stop-color='").Append(Mix(look.Body, "#1d2147", 0.3)).Append("'/></radialGradient>");
        svg.Append("<linearGradient id='vAccent' x1='0' y1='0' x2='0' y2='1'><stop offset='0' stop-color='").Append(Mix(look.Accent, "#ffffff", 0.4))
            .Append("'/><stop offset='1' stop-color='").Append(Mix(look.Accent, "#1d2147", 0.2)).Append("'/></linearGradient>");
        // Opacity falls to zero at the rim, so the halo's circle shows no hard edge.
        svg.Append("<radialGradient id='vHalo' cx='0.5' cy='0.5' r='0.5'><stop offset='0' stop-color='").Append(look.Glow)
            .Append("' stop-opacity='0.45'/><stop offset='0.55' stop-color='").Append(look.Glow).Append("' stop-opacity='0.16'/><stop offset='1' stop-color='")
            .Append(look.Glow).Append("' stop-opacity='0'/></radialGradient>");
        // Only the firefly paints with vLamp; the other kinds carry the definition without using
        // it.
        svg.Append("<radialGradient id='vLamp' cx='0.5' cy='0.5' r='0.5'><stop offset='0' stop-color='#fffbe6'/><stop offset='0.5' stop-color='")
            .Append(look.Glow).Append("'/><stop offset='1' stop-color='").Append(look.Glow).Append("' stop-opacity='0'/></radialGradient>");
        svg.Append("<radialGradient id='vShine' cx='0.5' cy='0.5' r='0.5'><stop offset='0' stop-color='#ffffff' stop-opacity='0.5'/><stop offset='1' stop-color='#ffffff' stop-opacity='0'/></radialGradient>");
        svg.Append("</defs>");
        svg.Append("<circle cx='160' cy='176' r='150' fill='url(#vHalo)'/>");
        svg.Append("<ellipse cx='160' cy='292' rx='80' ry='10' fill='#0c0e2a' opacity='0.25'/>");
        double eyeY;
        // A kind outside 0 to 2 is drawn as the nearest one: -1 gives a firefly, 7 a dormouse.
        switch (Math.Clamp(look.Kind, 0, 2))
        {
            case 0:
                eyeY = Firefly(svg);
                break;
            case 1:
                eyeY = Bat(svg);
                break;
            default:
                eyeY = Dormouse(svg);
                break;
        }
        Face(svg, 160, eyeY, 30);
        Sparkles(svg, look.Glow);
        svg.Append("</svg>");
        return svg.ToString();
    }

    /// <summary>A round bug with see-through wings and a warm lamp for a tail.</summary>
    private static double Firefly(StringBuilder svg)
    {
        // Lamp, tail, wings and feelers come before the body, whose ellipse spans y 102 to 250 and
        // so hides the upper part of the tail and the inner ends of the wings.
        svg.Append("<circle cx='160' cy='262' r='58' fill='url(#vLamp)'/>");
        svg.Append("<ellipse cx='160' cy='246' rx='46' ry='34' fill='url(#vAccent)'/>");
        svg.Append("<ellipse cx='160' cy='240' rx='28' ry='14' fill='#fffbe6' opacity='0.7'/>");
        svg.Append("<g fill='#eef4ff' fill-opacity='0.75' stroke='#c9d8ff' stroke-opacity='0.8' stroke-width='3'>")
            .Append("<ellipse cx='88' cy='132' rx='50' ry='30' transform='rotate(-28 88 132)'/><ellipse cx='232' cy='132' rx='50' ry='30' transform='rotate(28 232 132)'/></g>");
        svg.Append("<g fill='none' stroke='#3b3470' stroke-width='5' stroke-linecap='round'><path d='M140 104 C132 80 118 70 104 66'/><path d='M180 104 C188 80 202 70 216 66'/></g>");
        svg.Append("<circle cx='104' cy='66' r='10' fill='url(#vAccent)'/><circle cx='216' cy='66' r='10' fill='url(#vAccent)'/>");
        svg.Append("<ellipse cx='160' cy='176' rx='76' ry='74' fill='url(#vBody)'/>");
        svg.Append("<ellipse cx='132' cy='140' rx='38' ry='22' fill='url(#vShine)'/>");
        return 172;
    }

    /// <summary>A small round bat with folded, scalloped wings and soft pointed ears.</summary>
    private static double Bat(StringBuilder svg)
    {
        // The right wing mirrors the left about x = 160, each x becoming 320 - x (96 and 224, 26
        // and 294), so a change to one needs the same change to the other.
        svg.Append("<path d='M96 160 C56 150 30 176 26 214 C44 204 56 212 62 226 C74 212 90 214 100 226 Z' fill='url(#vAccent)'/>");
        svg.Append("<path d='M224 160 C264 150 290 176 294 214 C276 204 264 212 258 226 C246 212 230 214 220 226 Z' fill='url(#vAccent)'/>");
        svg.Append("<path d='M106 118 L98 58 L146 98 Z' fill='url(#vBody)'/><path d='M214 118 L222 58 L174 98 Z' fill='url(#vBody)'/>");
        svg.Append("<path d='M110 104 L106 76 L130 96 Z' fill='").Append("#ffc9d0").Append("' opacity='0.7'/><path d='M210 104 L214 76 L190 96 Z' fill='#ffc9d0' opacity='0.7'/>");
        svg.Append("<ellipse cx='138' cy='280' rx='16' ry='9' fill='#3b3470' opacity='0.6'/><ellipse cx='182' cy='280' rx='16' ry='9' fill='#3b3470' opacity='0.6'/>");
        svg.Append("<ellipse cx='160' cy='190' rx='82' ry='90' fill='url(#vBody)'/>");
        svg.Append("<ellipse cx='160' cy='236' rx='44' ry='34' fill='url(#vAccent)' opacity='0.75'/>");
        svg.Append("<ellipse cx='130' cy='146' rx='40' ry='22' fill='url(#vShine)'/>");
        return 180;
    }

    /// <summary>A sleepy-eyed dormouse with big round ears and its tail curled around it.</summary>
    private static double Dormouse(StringBuilder svg)
    {
        // The tail is a thick open stroke without fill. It starts at the body's lower right edge,
        // and the body painted later covers part of its round end.
        svg.Append("<path d='M222 262 C280 262 296 214 270 190 C250 172 226 186 236 204' fill='none' stroke='url(#vAccent)' stroke-width='26' stroke-linecap='round'/>");
        svg.Append("<circle cx='104' cy='100' r='44' fill='url(#vBody)'/><circle cx='216' cy='100' r='44' fill='url(#vBody)'/>");
        svg.Append("<circle cx='104' cy='102' r='26' fill='#ffc9d0' opacity='0.75'/><circle cx='216' cy='102' r='26' fill='#ffc9d0' opacity='0.75'/>");
        svg.Append("<ellipse cx='134' cy='282' rx='18' ry='9' fill='url(#vAccent)'/><ellipse cx='186' cy='282' rx='18' ry='9' fill='url(#vAccent)'/>");
        svg.Append("<path d='M160 96 C222 96 244 150 244 200 C244 252 208 282 160 282 C112 282 76 252 76 200 C76 150 98 96 160 96 Z' fill='url(#vBody)'/>");
        svg.Append("<ellipse cx='160' cy='238' rx='46' ry='36' fill='#fff6e6' opacity='0.55'/>");
        svg.Append("<ellipse cx='130' cy='140' rx='36' ry='20' fill='url(#vShine)'/>");
        // The nose ends at y 207, just above the mouth, which Face starts at 180 + 30 = 210;
        // moving the returned eye height moves the mouth but not the nose.
        svg.Append("<ellipse cx='160' cy='200' rx='9' ry='7' fill='#ff9fb0'/>");
        return 180;
    }

    /// <summary>
    /// Everything is placed from the middle of the eyes (x, y). With 160, 180 and a gap of 30, the
    /// eyes fall at x 130 and 190, and the cheeks at 106 and 214, 24 lower.
    /// </summary>
    private static void Face(StringBuilder svg, double x, double y, double gap)
    {
        foreach (int side in new[] { -1, 1 })
        {
            double ex = x + side * gap;
            svg.Append("<ellipse cx='").Append(N(x + side * (gap + 24))).Append("' cy='").Append(N(y + 24)).Append("' rx='14' ry='8.5' fill='#ffb4a2' opacity='0.8'/>");
            svg.Append("<ellipse cx='").Append(N(ex)).Append("' cy='").Append(N(y)).Append("' rx='11' ry='13' fill='").Append(Ink).Append("'/>");
            // The sparkles' offsets are not multiplied by side, so both eyes catch the light from
            // the same direction.
            svg.Append("<circle cx='").Append(N(ex - 4)).Append("' cy='").Append(N(y - 5)).Append("' r='4.6' fill='#ffffff'/>");
            svg.Append("<circle cx='").Append(N(ex + 4)).Append("' cy='").Append(N(y + 4.5)).Append("' r='2' fill='#ffffff' opacity='0.75'/>");
        }
        svg.Append("<path d='M").Append(N(x - 9)).Append(' ').Append(N(y + 30)).Append(" q4.5 6 9 0 q4.5 6 9 0' fill='none' stroke='").Append(Ink)
            .Append("' stroke-width='4' stroke-linecap='round' stroke-linejoin='round'/>");
    }

    /// <summary>
    /// Draws three four-pointed stars at fixed places around the creature. The curves' control
    /// points lie only a quarter of r from the centre, which pulls the sides inwards: for (46, 80)
    /// with r 9 the top tip is at y 71 and the first control point at (48.25, 77.75).
    /// </summary>
    private static void Sparkles(StringBuilder svg, string glow)
    {
        foreach ((double x, double y, double r) in new[] { (46.0, 80.0, 9.0), (276.0, 60.0, 7.0), (286.0, 150.0, 5.0) })
        {
            svg.Append("<path d='M").Append(N(x)).Append(' ').Append(N(y - r)).Append(" Q").Append(N(x + r * 0.25)).Append(' ').Append(N(y - r * 0.25)).Append(' ')
                .Append(N(x + r)).Append(' ').Append(N(y)).Append(" Q").Append(N(x + r * 0.25)).Append(' ').Append(N(y + r * 0.25)).Append(' ').Append(N(x)).Append(' ').Append(N(y + r))
                .Append(" Q").Append(N(x - r * 0.25)).Append(' ').Append(N(y + r * 0.25)).Append(' ').Append(N(x - r)).Append(' ').Append(N(y))
                .Append(" Q").Append(N(x - r * 0.25)).Append(' ').Append(N(y - r * 0.25)).Append(' ').Append(N(x)).Append(' ').Append(N(y - r)).Append("Z' fill='")
                .Append(Mix(glow, "#ffffff", 0.5)).Append("' opacity='0.8'/>");
        }
    }

    /// <summary>
    /// Blends each channel in a straight line, t = 0 giving a and t = 1 giving b. Keep t within 0
    /// to 1, or a channel may leave 0 to 255 and no longer fit two hex digits. Both colours need
    /// six hex digits after the first character; a shorter string or a non-hex digit throws.
    /// </summary>
    private static string Mix(string a, string b, double t)
    {
        static (int, int, int) Rgb(string c) => (Convert.ToInt32(c.Substring(1, 2), 16), Convert.ToInt32(c.Substring(3, 2), 16), Convert.ToInt32(c.Substring(5, 2), 16));
        (int ar, int ag, int ab) = Rgb(a);
        (int br, int bg, int bb) = Rgb(b);
        // Math.Round takes exact halves to the even number: halfway to white, 138 gives 196.5 and
        // so 196, while 196 gives 225.5 and so 226.
        int M(int p, int q) => (int)Math.Round(p + (q - p) * t);
        return "#" + M(ar, br).ToString("x2", CultureInfo.InvariantCulture) + M(ag, bg).ToString("x2", CultureInfo.InvariantCulture) + M(ab, bb).ToString("x2", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The invariant culture keeps the decimal sign a point; a comma would be read by SVG as a
    /// separator between numbers. At most two decimals are written, and whole numbers get none.
    /// </summary>
    private static string N(double v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}
