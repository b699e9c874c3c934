using System.Text;
using Mossling.Content;
using Mossling.Content.Scenes.Selection;
using Mossling.Content.Stories;
using Mossling.Desktop.Rendering;
using Mossling.Engine.Hosting;
using Mossling.Engine.Scenes;
using Mossling.Engine.UI;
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
        using (var host = new HeadlessHost())
        {
            // The tests' shared cache of rendered sounds, so a scene's sounds are made once per machine.
            host.Engine.Application.CachePath = Path.Combine(Path.GetTempPath(), "mossling-test-sound-cache");
            GameContent.Install(host.Engine);
            foreach (SceneDefinition scene in GameContent.BuildList)
            {
                host.Engine.Scenes.LoadScene(scene.Name);
                host.Frame();
                texts.AddRange(host.Engine.AllObjects(activeOnly: false).Select(o => o.GetComponent<Text>()?.Value).OfType<string>());
            }
        }

        Assert.Contains(texts, t => t.Contains('…'));
        string[] missing = [.. texts
            .SelectMany(t => t.EnumerateRunes().Where(r => r.Value is not ('\n' or '\r') && !held.Contains(r.Value)).Select(r => $"{r} (U+{r.Value:X4}) in \"{t}\""))
            .Distinct()];
        Assert.True(missing.Length == 0, string.Join("\n", missing));
    }
}
