using System.Globalization;
using Mossling.Engine;

/// <summary>The catalogue document: one member, the games.</summary>
public sealed class WispGames
{
    public WispGame[]? games;
}

/// <summary>One of the maker's games as the catalogue lists it; members are the catalogue's keys.</summary>
public sealed class WispGame
{
    public int pk;
    public int order;

    /// <summary>Greater than 0: may be promoted full-screen; greater than 1: featured.</summary>
    public int cross_promotion;

    public string name = "";
    public string slug = "";
    public string colorBG = "";
    public string colorFG = "";
    public string logo = "";
    public string storeIcon = "";
    public string socialImage = "";
    public string crossPromo = "";
    public string intersitial = "";
    public string description = "";
    public string androidLink = "";
    public string iOSLink = "";

    public Color ColorBG() => ParseHtmlColor(colorBG);

    public Color ColorFG() => ParseHtmlColor(colorFG);

    /// <summary>Holds every text member as text, so a null in the document reads as an empty text.</summary>
    internal WispGame Clean()
    {
        name ??= "";
        slug ??= "";
        colorBG ??= "";
        colorFG ??= "";
        logo ??= "";
        storeIcon ??= "";
        socialImage ??= "";
        crossPromo ??= "";
        intersitial ??= "";
        description ??= "";
        androidLink ??= "";
        iOSLink ??= "";
        return this;
    }

    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = new(0f, 0f, 0f),
        ["white"] = new(1f, 1f, 1f),
        ["red"] = new(1f, 0f, 0f),
        ["green"] = new(0f, 128f / 255f, 0f),
        ["blue"] = new(0f, 0f, 1f),
        ["yellow"] = new(1f, 235f / 255f, 4f / 255f),
        ["orange"] = new(1f, 165f / 255f, 0f),
        ["purple"] = new(128f / 255f, 0f, 128f / 255f),
        ["grey"] = new(128f / 255f, 128f / 255f, 128f / 255f),
        ["gray"] = new(128f / 255f, 128f / 255f, 128f / 255f),
    };

    /// <summary>"#rgb", "#rgba", "#rrggbb", "#rrggbbaa" or a common colour name; black when it is none of these.</summary>
    public static Color ParseHtmlColor(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return Color.Black;
        }
        if (text[0] != '#')
        {
            return Named.TryGetValue(text, out Color named) ? named : Color.Black;
        }
        string hex = text[1..];
        if (hex.Length is 3 or 4)
        {
            hex = string.Concat(hex.Select(c => new string(c, 2)));
        }
        if (hex.Length is not (6 or 8) || !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint value))
        {
            return Color.Black;
        }
        if (hex.Length == 6)
        {
            value = (value << 8) | 0xFF;
        }
        return new Color(((value >> 24) & 0xFF) / 255f, ((value >> 16) & 0xFF) / 255f, ((value >> 8) & 0xFF) / 255f, (value & 0xFF) / 255f);
    }
}
