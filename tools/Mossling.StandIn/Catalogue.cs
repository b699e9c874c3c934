using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;
using SkiaSharp;

namespace Mossling.StandIn;

/// <summary>The stand-in's catalogue of the maker's games and the pictures it names, drawn on first request.</summary>
public static class Catalogue
{
    /// <summary>
    /// Background has to be a colour that SKColor.Parse accepts and Name must not be empty, or
    /// Paint throws. Slug is the key by which Draw finds the game.
    /// </summary>
    public sealed record Game(string Name, string Slug, int Promotion, string Background, string Tagline);

    /// <summary>
    /// Order matters: the position becomes pk (from 1) and order (from 0), and the first game
    /// receives the bench's two faults.
    /// </summary>
    public static readonly Game[] Games =
    [
        new("Hoppadill", "hoppadill", 2, "#3b6fb6", "Hop through the clouds"),
        new(ServicesStandIn.ThisGame, "zinnabark", 2, "#2b2f6b", "Sleep tight"),
        new("Brambleton", "brambleton", 1, "#4f8a5b", "A hedgehog's garden"),
        new("Lumenkit", "lumenkit", 0, "#c9793a", "Paint with fireflies"),
        new("Nightjar Harbour", "nightjar", 1, "#5a4b8f", "Boats under the stars"),
    ];

    /// <summary>
    /// Sizes in pixels at single scale. A kind must contain no dash, because Draw takes what
    /// follows the last dash as the kind.
    /// </summary>
    private static readonly (string Kind, int Width, int Height)[] Kinds =
    [
        ("icon", 256, 256),
        ("social", 640, 336),
        ("promo", 600, 300),
        ("interstitial", 720, 1080),
    ];

    /// <summary>
    /// Null is cached too, so an unknown name is parsed once and then answered from here. Callers
    /// share the stored array and must not change it.
    /// </summary>
    private static readonly ConcurrentDictionary<string, byte[]?> drawn = new(StringComparer.Ordinal);
    /// <summary>
    /// Lazy, so fc-match is started when the first picture needs text and its answer serves the
    /// later ones.
    /// </summary>
    private static readonly Lazy<SKTypeface> font = new(FindFont);

    /// <summary>
    /// The catalogue, its pictures under <paramref name="baseUrl"/>. For the window bench
    /// (<paramref name="benchPictures"/>) every picture is drawn at twice its size, and the first
    /// game's banner stalls and its promo picture is the huge body, so both are on their way while
    /// the other pictures arrive.
    /// </summary>
    public static string Json(string baseUrl, bool benchPictures = false)
    {
        string Picture(Game g, string kind)
        {
            string file = "/pictures/" + g.Slug + "-" + kind + (benchPictures ? "@2" : "") + ".png";
            if (benchPictures && g == Games[0] && kind is "social" or "promo")
            {
                return baseUrl + "/fault/" + (kind == "social" ? "stall" : "huge") + file;
            }
            return baseUrl + file;
        }
        // The property names become the JSON keys as they are spelled here, so renaming one,
        // intersitial included, changes what clients receive.
        var games = Games.Select((g, i) => new
        {
            pk = i + 1,
            order = i,
            cross_promotion = g.Promotion,
            name = g.Name,
            slug = g.Slug,
            colorBG = g.Background,
            colorFG = "#fff6e6",
            logo = Picture(g, "icon"),
            storeIcon = Picture(g, "icon"),
            socialImage = Picture(g, "social"),
            crossPromo = Picture(g, "promo"),
            intersitial = Picture(g, "interstitial"),
            description = g.Tagline,
            androidLink = "https://play.example/store/apps/details?id=com.tallowfen." + g.Slug,
            iOSLink = "https://apps.example/app/" + g.Slug,
        });
        return JsonSerializer.Serialize(new { games });
    }

    /// <summary>The PNG named "slug-kind.png", or none.</summary>
    public static byte[]? Picture(string file) => drawn.GetOrAdd(file, static f => Draw(f));

    private static byte[]? Draw(string file)
    {
        if (!file.EndsWith(".png", StringComparison.Ordinal))
        {
            return null;
        }
        string stem = file[..^4];
        int scale = 1;
        if (stem.EndsWith("@2", StringComparison.Ordinal))
        {
            scale = 2;
            stem = stem[..^2];
        }
        int dash = stem.LastIndexOf('-');
        if (dash < 0)
        {
            return null;
        }
        Game? game = Games.FirstOrDefault(g => g.Slug == stem[..dash]);
        // An index, because a missing tuple has no null to test for; -1 marks an unknown kind.
        int kind = Array.FindIndex(Kinds, k => k.Kind == stem[(dash + 1)..]);
        if (game is null || kind < 0)
        {
            return null;
        }
        (string name, int w, int h) = Kinds[kind];
        (w, h) = (w * scale, h * scale);
        using var bitmap = new SKBitmap(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        // The canvas is closed before the bitmap is read, so the drawing is complete when it is
        // encoded.
        using (var canvas = new SKCanvas(bitmap))
        {
            Paint(canvas, game, name, w, h);
        }
        using SKImage image = SKImage.FromBitmap(bitmap);
        using SKData data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    private static void Paint(SKCanvas canvas, Game game, string kind, int w, int h)
    {
        SKColor top = SKColor.Parse(game.Background);
        top.ToHsl(out float hue, out float sat, out float light);
        // Lightness runs from 0 to 100. For #2b2f6b it is about 29.4, and 29.4 - 22 = 7.4 is
        // raised to 8, which keeps dark skies from turning black.
        SKColor bottom = SKColor.FromHsl(hue, sat, Math.Max(8f, light - 22f));
        canvas.Clear(SKColors.Transparent);
        using var sky = new SKPaint { IsAntialias = true };
        sky.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h), [top, bottom], SKShaderTileMode.Clamp);
        float radius = kind == "icon" ? w * 0.22f : Math.Min(w, h) * 0.08f;
        canvas.DrawRoundRect(new SKRect(0, 0, w, h), radius, radius, sky);

        // Stars from the name, so each game has its own sky and the same one every time.
        var random = new Random(game.Slug.GetHashCode(StringComparison.Ordinal) & 0x7fffffff ^ 977);
        using var star = new SKPaint { IsAntialias = true, Color = new SKColor(255, 246, 230, 200) };
        for (int i = 0; i < 18; i++)
        {
            canvas.DrawCircle((float)random.NextDouble() * w, (float)random.NextDouble() * h * 0.6f, 1.5f + (float)random.NextDouble() * 2.5f, star);
        }
        float m = Math.Min(w, h);
        var moon = new SKPoint(w * 0.78f, h * 0.2f + m * 0.05f);
        using var moonPaint = new SKPaint { IsAntialias = true, Color = new SKColor(255, 231, 163) };
        canvas.DrawCircle(moon, m * 0.12f, moonPaint);
        // The bite out of the moon is the sky's own colour at that height, so only a crescent shows.
        float t = Math.Clamp((moon.Y - m * 0.03f) / h, 0f, 1f);
        // Mixes top and bottom by the bite's height: in a 256 pixel icon its centre lies at 56.3,
        // so t is 0.22.
        var behind = new SKColor((byte)(top.Red + (bottom.Red - top.Red) * t), (byte)(top.Green + (bottom.Green - top.Green) * t), (byte)(top.Blue + (bottom.Blue - top.Blue) * t));
        using var cut = new SKPaint { IsAntialias = true, Color = behind };
        canvas.DrawCircle(new SKPoint(moon.X + m * 0.05f, moon.Y - m * 0.03f), m * 0.1f, cut);
        using var hill = new SKPaint { IsAntialias = true, Color = SKColor.FromHsl(hue, sat * 0.6f, Math.Max(6f, light - 30f)) };
        // The oval reaches past both sides and the bottom edge, so what shows is its upper curve,
        // a hill starting at 78% of the height.
        canvas.DrawOval(new SKRect(-w * 0.2f, h * 0.78f, w * 1.2f, h * 1.3f), hill);

        using var text = new SKPaint { IsAntialias = true, Color = new SKColor(255, 246, 230) };
        if (kind == "icon")
        {
            using var initial = new SKFont(font.Value, w * 0.5f);
            canvas.DrawText(game.Name[..1], w / 2f, h * 0.68f, SKTextAlign.Center, initial, text);
            return;
        }
        float size = kind == "interstitial" ? w * 0.11f : h * 0.17f;
        using var title = new SKFont(font.Value, size);
        // Shrinks the title until it fits 86% of the width or reaches about 10; the tagline below
        // takes 45% of the final size.
        while (title.MeasureText(game.Name) > w * 0.86f && title.Size > 10)
        {
            title.Size -= 2;
        }
        float y = kind == "interstitial" ? h * 0.55f : h * 0.58f;
        canvas.DrawText(game.Name, w / 2f, y, SKTextAlign.Center, title, text);
        using var line = new SKFont(font.Value, title.Size * 0.45f);
        // The same paint is reused, so the colour may change only after the title is drawn.
        text.Color = new SKColor(255, 231, 163);
        canvas.DrawText(game.Tagline, w / 2f, y + title.Size * 0.8f, SKTextAlign.Center, line, text);
    }

    private static SKTypeface FindFont()
    {
        try
        {
            using var fc = Process.Start(new ProcessStartInfo("fc-match", ["-f", "%{file}", "sans-serif:bold"]) { RedirectStandardOutput = true, UseShellExecute = false });
            // Reading to the end comes before the wait, since a child blocked on a full pipe would
            // not exit.
            string? path = fc?.StandardOutput.ReadToEnd();
            fc?.WaitForExit(2000);
            if (!string.IsNullOrEmpty(path) && File.Exists(path) && SKTypeface.FromFile(path) is SKTypeface found)
            {
                return found;
            }
        }
        catch (System.ComponentModel.Win32Exception)
        {
        }
        return SKTypeface.Default;
    }
}
