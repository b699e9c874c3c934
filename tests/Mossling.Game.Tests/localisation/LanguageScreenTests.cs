/*
 * Checks the language screen's buttons, label and marker, and the title image that appears after a
 * delay. Two tests reach the screen through the hub's own buttons, by way of OnTheCarousel and
 * then OpenLanguage. The third builds a tiny scene of its own, to give LocalizedTittle a list the
 * hub does not supply. The saved text is compared before and after, since a chosen language must
 * leave the save as it was.
 */
using Mossling.Content.Scenes.Selection;
using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.Graphics;
using Mossling.Engine.Scenes;
using Mossling.Engine.UI;
using Mossling.Game.Tests.core;
using Mossling.Game.Tests.Support;

namespace Mossling.Game.Tests.localisation;

/// <summary>The language screen of the hub's settings, played through its controls.</summary>
public sealed class LanguageScreenTests
{
    private static readonly SaveData Returning = new() { PrimeraVez = true, Regalo = true, MenuTip = true, Day = HubSession.StartDay };

    [Fact]
    public void Each_button_names_its_language_on_the_label_lights_itself_and_nothing_is_kept()
    {
        using var hub = OnTheCarousel();
        string stored = hub.Engine.Prefs.GetString(PrefKeys.Save);
        OpenLanguage(hub);
        // Kept for the whole test: the same label is read again after the screen has closed and
        // reopened.
        Text label = hub.Object("LanguageSelected").GetComponent<Text>()!;
        Assert.Equal(HubLanguage.SceneLabel, label.Value);
        Assert.False(hub.Object("LanguagePicked").ActiveSelf);

        // Buttons count from nought, so Languaje3 must give Idioma3 and bring the marker to that
        // button's own position.
        for (int n = 0; n < LanguajeManager.LanguageCount; n++)
        {
            hub.Click("Languaje" + n);
            Assert.Equal("Idioma" + n, label.Value);
            Assert.Equal(hub.Object("Languaje" + n).RectTransform.AnchoredPosition, hub.Object("LanguagePicked").RectTransform.AnchoredPosition);
        }
        // Makes a known choice just before closing, so the reset checked below has something to
        // clear.
        hub.Click("Languaje4");
        Assert.Equal("Idioma4", label.Value);

        // Closed and opened again: a new screen, with its own label and nothing lit.
        hub.PressBack();
        hub.Game.Advance(0.5f);
        Assert.False(HubSession.IsOpen(Language(hub)));
        OpenLanguage(hub);
        Assert.Equal(HubLanguage.SceneLabel, label.Value);
        Assert.False(hub.Object("LanguagePicked").ActiveSelf);
        Assert.Equal(stored, hub.Engine.Prefs.GetString(PrefKeys.Save));
    }

    [Fact]
    public void The_title_lettering_is_drawn_a_second_after_the_screen_first_opens()
    {
        using var hub = OnTheCarousel();
        Image title = hub.Object("Tittle").GetComponent<Image>()!;
        OpenLanguage(hub);
        hub.Game.Advance(LocalizedTittle.DrawDelay - 0.5f);
        Assert.False(title.Enabled);
        // Both advances together come to DrawDelay less 0.2 seconds, so the check counts on
        // OpenLanguage having already used between 0.2 and 0.5 seconds of the delay. Changing the
        // time its clicks take can break this test.
        hub.Game.Advance(0.3f);
        Assert.True(title.Enabled);
        Assert.Same(hub.Object("Tittle").GetComponent<LocalizedTittle>()!.Tittles[0], title.Sprite);
    }

    [Fact]
    public void A_title_list_whose_first_entry_is_empty_leaves_the_title_image_off()
    {
        // A usable second entry shows that the title takes the first one only and does not move on
        // past an empty one.
        var sprite = new Sprite("probe", SpriteFormat.Svg, 10, 10, () => []);
        // Filled in when the scene is built, so it may be read only after RunUntilScene.
        Image? picture = null;
        using var game = new GameHost(engine => engine.Scenes.SetBuildList([new SceneDefinition("TitleProbe", _ =>
        {
            var go = new GameObject("Title", null, ui: true);
            picture = go.AddComponent(new Image());
            go.AddComponent(new LocalizedTittle { picture = picture, Tittles = [null, sprite] });
        })]));
        game.RunUntilScene("TitleProbe");
        // The image starts switched on, which proves that the title turned it off later.
        Assert.True(picture!.Enabled);
        game.Advance(LocalizedTittle.DrawDelay + 0.1f);
        Assert.False(picture.Enabled);
        Assert.Null(picture.Sprite);
    }

    private static HubSession OnTheCarousel()
    {
        var hub = new HubSession(Returning);
        hub.Click("Play");
        hub.Game.Advance(1f);
        return hub;
    }

    /// <summary>
    /// Needs the settings closed and the hub in view, and fails at once if the screen did not open.
    /// </summary>
    private static void OpenLanguage(HubSession hub)
    {
        hub.Click("OnButton");
        hub.Click("LanguageButton");
        Assert.True(HubSession.IsOpen(Language(hub)));
    }

    private static Animator Language(HubSession hub) => hub.Object(HubLanguage.Name).GetComponent<Animator>()!;
}
