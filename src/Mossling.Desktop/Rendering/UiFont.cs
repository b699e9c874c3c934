using System.Diagnostics;
using Raylib_cs;

namespace Mossling.Desktop.Rendering;

/// <summary>
/// The one font the UI draws with: a friendly system font found through fontconfig, rasterised
/// once at a large size, its atlas turned premultiplied (the renderer blends premultiplied) with
/// mipmaps so small text stays smooth. All of that is made on the CPU while the window opens; the
/// window's thread only uploads it. Falls back to Raylib's built-in font.
/// </summary>
public sealed unsafe class UiFont : IGlyphMetrics, IDisposable
{
    /// <summary>The glyphs' size for a stage drawn at most 1080 px tall; taller screens get larger ones.</summary>
    public const int LoadSize = 96;

    /// <summary>The largest glyphs made (a stage 2160 px tall, a 4K screen covered), a 4096 px atlas.</summary>
    public const int LargestSize = 192;

    /// <summary>Every size <see cref="SizeFor"/> gives: steps of 32 px, so text lays out one of a few known ways.</summary>
    public static readonly int[] Sizes = [96, 128, 160, 192];

    // Room around each glyph in the atlas, so filtering never reaches a neighbour.
    private const int GlyphPadding = 4;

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
        if (ownsFont)
        {
            premultiplied = font.Texture;
        }
        else
        {
            MakePremultiplied();
        }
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

    /// <summary>
    /// The glyphs' size for a stage drawn up to <paramref name="pixelsTall"/> pixels tall: text is drawn
    /// from glyphs at least as large as it shows (magnified glyphs go soft), in the smallest step of 32 px.
    /// </summary>
    public static int SizeFor(int pixelsTall)
    {
        int wanted = (int)Math.Ceiling(LoadSize * Math.Max(0, pixelsTall) / 1080.0);
        return Math.Clamp((wanted + 31) / 32 * 32, LoadSize, LargestSize);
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

    /// <summary>
    /// Makes the glyphs and premultiplied atlas, with all its mipmaps, of the font file found by
    /// <see cref="FindFontFile"/>: CPU work only, so it runs on any thread while the window opens.
    /// Null (with the reason logged) when there is no usable font file.
    /// </summary>
    public static PreparedFont? Prepare(string? file, int size, Action<string> log)
    {
        if (file is null)
        {
            log("Font: none found; using the built-in font");
            return null;
        }
        byte[] data;
        try
        {
            data = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"Font: {file} could not be read ({e.Message}); using the built-in font");
            return null;
        }
        int[] codepoints = Codepoints();
        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* points = codepoints)
        {
            glyphs = Raylib.LoadFontData(bytes, data.Length, size, points, codepoints.Length, FontType.Default);
        }
        if (glyphs == null)
        {
            log($"Font: {file} could not be loaded; using the built-in font");
            return null;
        }
        Rectangle* recs;
        Image atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
        if (atlas.Data == null || atlas.Format != PixelFormat.UncompressedGrayAlpha)
        {
            Raylib.UnloadImage(atlas);
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            Raylib.MemFree(recs);
            log($"Font: no atlas could be made from {file}; using the built-in font");
            return null;
        }
        return new PreparedFont(file, size, glyphs, recs, codepoints.Length, FontMipmaps.PremultipliedWithMipmaps(atlas));
    }

    /// <summary>The font from <see cref="Prepare"/>, uploaded (the window must be open), else the built-in one.</summary>
    public static UiFont Load(PreparedFont? prepared, Action<string> log)
    {
        if (prepared is not null)
        {
            Texture2D texture = Raylib.LoadTextureFromImage(prepared.Atlas);
            Raylib.UnloadImage(prepared.Atlas);
            var loaded = new Font
            {
                BaseSize = prepared.Size,
                GlyphCount = prepared.GlyphCount,
                GlyphPadding = GlyphPadding,
                Texture = texture,
                Recs = prepared.Recs,
                Glyphs = prepared.Glyphs,
            };
            if (texture.Id != 0)
            {
                Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
                Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
                log($"Font: {prepared.File} at {prepared.Size} px, {prepared.GlyphCount} glyphs");
                return new UiFont(loaded, ownsFont: true, prepared.File);
            }
            Raylib.UnloadFont(loaded);
            log($"Font: {prepared.File} could not be uploaded; using the built-in font");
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
        font.Texture = premultiplied;
    }

    /// <summary>Glyphs and atlas made off the window's thread, waiting to be uploaded.</summary>
    public sealed class PreparedFont(string file, int size, GlyphInfo* glyphs, Rectangle* recs, int glyphCount, Image atlas)
    {
        public string File { get; } = file;
        public int Size { get; } = size;
        public GlyphInfo* Glyphs { get; } = glyphs;
        public Rectangle* Recs { get; } = recs;
        public int GlyphCount { get; } = glyphCount;
        public Image Atlas { get; } = atlas;

        /// <summary>Frees it unused (when no window came to upload it to).</summary>
        public void Free()
        {
            Raylib.UnloadImage(Atlas);
            Raylib.UnloadFontData(Glyphs, GlyphCount);
            Raylib.MemFree(Recs);
        }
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
