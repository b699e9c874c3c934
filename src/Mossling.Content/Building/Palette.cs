/*
 * Named colours for screens, parsed once; the kit's inline SVG art repeats the Moon, Peach and
 * Cream codes as literals, so a change here does not recolour it.
 */
using Mossling.Engine;

namespace Mossling.Content.Building;

/// <summary>The calm night palette every screen draws from.</summary>
public static class Palette
{
    /// <summary>
    /// Popup veils and the fade derive from this through WithAlpha, as well as dark text on light
    /// panels.
    /// </summary>
    public static readonly Color Night = Color.Hex("#1d2147");
    public static readonly Color Dusk = Color.Hex("#3b3470");
    public static readonly Color Moss = Color.Hex("#6fae7a");
    public static readonly Color DeepMoss = Color.Hex("#4f8a5e");
    public static readonly Color Moon = Color.Hex("#ffe7a3");
    public static readonly Color Peach = Color.Hex("#ffc9a8");
    /// <summary>
    /// SceneKit.Label falls back to this when no colour is passed.
    /// </summary>
    public static readonly Color Cream = Color.Hex("#fff6e6");
    public static readonly Color TextShadow = Color.Hex("#0b0d24a0");
}
