using System.Text;
using Mossling.Content;
using Mossling.Content.Scenes.Selection;
using Mossling.Content.Stories;
using Mossling.Desktop.Rendering;
using Mossling.Engine.Hosting;
using Mossling.Engine.Scenes;
using Mossling.Engine.UI;
using Mossling.Engine.Graphics;
using Xunit;

namespace Mossling.Desktop.Tests.Rendering;

public class UiFontTests
{
    /// <summary>
    /// A character missing from the atlas draws as the font's "?", so every word any screen shows
    /// (each scene's labels as built, the language names, the stories with their subtitles) must be
    /// spelled with characters the atlas holds, the loading screen's "…" among them.
    /// </summary>
    [Fact]
    public void The_font_atlas_holds_every_character_the_game_writes()
    {
        var held = new HashSet<int>(UiFont.Codepoints());
        var texts = new List<string>(HubLanguage.Languages);
        texts.AddRange(StoryBook.All.SelectMany(s => s.Lines.Prepend(s.Title)));
        texts.AddRange(EveryLabel().Select(t => t.Value));

        Assert.Contains(texts, t => t.Contains('…'));
        string[] missing = [.. texts
            .SelectMany(t => t.EnumerateRunes().Where(r => r.Value is not ('\n' or '\r') && !held.Contains(r.Value)).Select(r => $"{r} (U+{r.Value:X4}) in \"{t}\""))
            .Distinct()];
        Assert.True(missing.Length == 0, string.Join("\n", missing));
    }

    /// <summary>
    /// Every label of every scene, as built, fits its box with the real font's widths: no word runs
    /// past the sides, no wrapped text spills over the top or bottom. Text is laid out in stage units
    /// and drawn at the stage's scale, so this holds at every window size alike.
    /// </summary>
    /// <remarks>Glyph widths are whole pixels at the size they are made, so each size of the atlas lays out a little differently.</remarks>
    [SkippableTheory]
    [MemberData(nameof(GlyphSizes))]
    public void Every_label_fits_its_box(int glyphSize)
    {
        string? file = UiFont.FindFontFile(_ => { });
        Skip.If(file is null, "fontconfig finds no font here");
        using var metrics = new FileGlyphMetrics(file!, glyphSize);
        var lines = new TextLines();
        var spills = new List<string>();
        foreach (Text text in EveryLabel())
        {
            RectF box = ((RectTransform)text.Transform).Rect;
            float units = text.FontSize / glyphSize;
            // Besides what a label says when built, the longest it says later.
            foreach (string value in LaterValues(text).Prepend(text.Value))
            {
                TextWrapper.Layout(System.Text.Encoding.UTF8.GetBytes(value), box.Width / units, text.Wrap, metrics, lines);
                // As the renderer draws it: a line that does not wrap shrinks to its box.
                float size = TextWrapper.FittedSize(text.FontSize, lines.MaxWidth, glyphSize, box.Width, text.Wrap);
                float width = lines.MaxWidth * size / glyphSize;
                float height = lines.Count * size;
                if (width > box.Width + 1f || height > box.Height + 1f)
                {
                    spills.Add($"{text.GameObject.Name} \"{value}\": {width:0} x {height:0} in a box of {box.Width:0} x {box.Height:0}");
                }
            }
        }
        Assert.True(spills.Count == 0, string.Join("\n", spills.Distinct()));
    }

    public static TheoryData<int> GlyphSizes() => [.. UiFont.Sizes];

    [Theory]
    [InlineData(0, 96)]
    [InlineData(960, 96)]
    [InlineData(1080, 96)]
    [InlineData(1200, 128)]
    [InlineData(1440, 128)]
    [InlineData(1600, 160)]
    [InlineData(2160, 192)]
    [InlineData(4320, 192)]
    public void Taller_screens_get_larger_glyphs_in_the_known_steps(int pixelsTall, int glyphSize)
    {
        Assert.Equal(glyphSize, UiFont.SizeFor(pixelsTall));
        Assert.Contains(glyphSize, UiFont.Sizes);
    }

    /// <summary>The words a label shows once the game runs: the stories' lines, the widest balances, times and clock readings.</summary>
    private static IEnumerable<string> LaterValues(Text text) => text.GameObject.Name switch
    {
        "Subtitle" => StoryBook.All.SelectMany(s => s.Lines),
        "Number" or "BankCount" => ["999999"],
        "TiempoText" or "TimeText" or "TemporizadorText" or "TimeScreenText" => ["9:59:59"],
        _ when text.Value.Contains(" : ", StringComparison.Ordinal) => ["12 : 59 PM"],
        _ => [],
    };

    /// <summary>The labels of every scene of the game as built, shown or not, with words in them.</summary>
    private static List<Text> EveryLabel()
    {
        var texts = new List<Text>();
        using var host = new HeadlessHost();
        // The tests' shared cache of rendered sounds, so a scene's sounds are made once per machine.
        host.Engine.Application.CachePath = Path.Combine(Path.GetTempPath(), "mossling-test-sound-cache");
        GameContent.Install(host.Engine);
        foreach (SceneDefinition scene in GameContent.BuildList)
        {
            host.Engine.Scenes.LoadScene(scene.Name);
            host.Frame();
            texts.AddRange(host.Engine.AllObjects(activeOnly: false)
                .Select(o => o.GetComponent<Text>())
                .OfType<Text>()
                .Where(t => t.Value.Length > 0 && t.Transform is RectTransform));
        }
        return texts;
    }

    /// <summary>A font file's advances, as the window's atlas has them, read without a window.</summary>
    private sealed unsafe class FileGlyphMetrics : IGlyphMetrics, IDisposable
    {
        private readonly Dictionary<int, float> advances = new();

        public FileGlyphMetrics(string file, int size)
        {
            byte[] data = File.ReadAllBytes(file);
            int[] codepoints = UiFont.Codepoints();
            fixed (byte* bytes = data)
            fixed (int* points = codepoints)
            {
                Raylib_cs.GlyphInfo* glyphs = Raylib_cs.Raylib.LoadFontData(bytes, data.Length, size, points, codepoints.Length, Raylib_cs.FontType.Default);
                for (int i = 0; i < codepoints.Length; i++)
                {
                    advances[glyphs[i].Value] = glyphs[i].AdvanceX;
                }
                Raylib_cs.Raylib.UnloadFontData(glyphs, codepoints.Length);
            }
        }

        public float Advance(int codepoint) => advances.TryGetValue(codepoint, out float advance) ? advance : advances['?'];

        public void Dispose() => advances.Clear();
    }
}
