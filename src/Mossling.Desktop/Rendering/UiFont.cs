using System.Diagnostics;
using Raylib_cs;

namespace Mossling.Desktop.Rendering;

/// <summary>
/// The one font the UI draws with: a friendly system font found through fontconfig, rasterised
/// once at a large size, its atlas turned premultiplied (the renderer blends premultiplied) with
/// mipmaps so small text stays smooth. Falls back to Raylib's built-in font.
/// </summary>
public sealed unsafe class UiFont : IGlyphMetrics, IDisposable
{
    public const int LoadSize = 96;

    // Rounded, friendly families first; fontconfig picks the first one installed, else any sans-serif.
    public const string Pattern = "Nunito,Quicksand,Varela Round,Noto Sans,DejaVu Sans,sans-serif:bold";

    private readonly bool ownsFont;
    private readonly Dictionary<int, float> advances = new();
    private Font font;
    private Texture2D premultiplied;

    private UiFont(Font font, bool ownsFont, string description)
    {
        this.font = font;
        this.ownsFont = ownsFont;
        Description = description;
        // The built-in font is tiny and drawn with Raylib's usual spacing of a tenth of the size.
        SpacingPerUnit = ownsFont ? 0f : 0.1f;
        MakePremultiplied();
    }

    public Font Font => font;

    /// <summary>Size the glyphs were rasterised at; widths from <see cref="Advance"/> are in pixels of it.</summary>
    public float BaseSize => font.BaseSize;

    /// <summary>Extra space after each character, as a fraction of the drawn size.</summary>
    public float SpacingPerUnit { get; }

    public string Description { get; }

    /// <summary>Every codepoint the atlas holds: Latin letters with their accents and common punctuation.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++)
        {
            list.Add(c);
        }
        for (int c = 0xA0; c <= 0x17F; c++)
        {
            list.Add(c);
        }
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2665, 0x2605, 0xFFFD]);
        return list.ToArray();
    }

    /// <summary>Asks fontconfig for the font file; null when it is not there or takes too long.</summary>
    public static string? FindFontFile(Action<string> log)
    {
        var start = new ProcessStartInfo("fc-match")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add("-f");
        start.ArgumentList.Add("%{file}");
        start.ArgumentList.Add(Pattern);
        try
        {
            using Process process = Process.Start(start)!;
            Task<string> output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(3000))
            {
                process.Kill();
                log("fc-match took too long; using the built-in font");
                return null;
            }
            string file = output.Result.Trim();
            if (file.Length == 0 || !File.Exists(file))
            {
                log($"fc-match found no font file for \"{Pattern}\"");
                return null;
            }
            return file;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            log($"fc-match could not run ({e.Message}); using the built-in font");
            return null;
        }
    }

    /// <summary>Loads the font (the window must be open).</summary>
    public static UiFont Load(string? file, Action<string> log)
    {
        if (file is not null)
        {
            int[] codepoints = Codepoints();
            Font loaded = Raylib.LoadFontEx(file, LoadSize, codepoints, codepoints.Length);
            if (loaded.Texture.Id != 0 && loaded.GlyphCount > 0 && loaded.BaseSize > 0)
            {
                log($"Font: {file} at {LoadSize} px, {loaded.GlyphCount} glyphs");
                return new UiFont(loaded, ownsFont: true, file);
            }
            log($"Font: {file} could not be loaded; using the built-in font");
        }
        else
        {
            log("Font: none found; using the built-in font");
        }
        return new UiFont(Raylib.GetFontDefault(), ownsFont: false, "built-in");
    }

    public float Advance(int codepoint)
    {
        if (advances.TryGetValue(codepoint, out float advance))
        {
            return advance;
        }
        int index = Raylib.GetGlyphIndex(font, codepoint);
        GlyphInfo glyph = font.Glyphs[index];
        advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[index].Width;
        advance += SpacingPerUnit * font.BaseSize;
        advances[codepoint] = advance;
        return advance;
    }

    private void MakePremultiplied()
    {
        Image image = Raylib.LoadImageFromTexture(font.Texture);
        Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.ImageAlphaPremultiply(&image);
        premultiplied = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref premultiplied);
        Raylib.SetTextureFilter(premultiplied, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(premultiplied, TextureWrap.Clamp);
        if (ownsFont)
        {
            Raylib.UnloadTexture(font.Texture);
        }
        font.Texture = premultiplied;
    }

    public void Dispose()
    {
        if (ownsFont)
        {
            Raylib.UnloadFont(font);
        }
        else
        {
            Raylib.UnloadTexture(premultiplied);
        }
        font = default;
    }
}
