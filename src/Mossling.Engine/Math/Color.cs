/*
 * Stores four float channels unchecked and makes new colours by parsing hex, replacing alpha or
 * blending, so a channel outside 0 to 1 passes through.
 */
namespace Mossling.Engine;

/// <summary>A colour with straight (not premultiplied) alpha, each channel 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1f, 1f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f);
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);

    public Color WithAlpha(float a) => new(R, G, B, a);

    /// <summary>Parses "#rrggbb" or "#rrggbbaa"; content uses it for palette constants.</summary>
    public static Color Hex(string hex)
    {
        string s = hex.TrimStart('#');
        if (s.Length != 6 && s.Length != 8)
        {
            throw new ArgumentException($"Colour \"{hex}\" is not #rrggbb or #rrggbbaa.", nameof(hex));
        }
        // Two hex digits per channel: in "#ff8000" channel 1 is "80", so 128 / 255, about 0.502. A
        // non-hex digit throws FormatException.
        float Channel(int i) => Convert.ToInt32(s.Substring(i * 2, 2), 16) / 255f;
        return new Color(Channel(0), Channel(1), Channel(2), s.Length == 8 ? Channel(3) : 1f);
    }

    public static Color Lerp(Color a, Color b, float t)
    {
        // Holding t to 0 to 1 keeps the blend from extrapolating beyond a or b.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }
}
