using System.Numerics;
using Mossling.Content.Building;
using Mossling.Engine;
using Mossling.Engine.Graphics;
using Mossling.Engine.UI;
using Mossling.Game;

namespace Mossling.Content.Scenes.Selection;

/// <summary>
/// The language screen of the hub's settings: the game's title lettering, the label naming the
/// language picked, and nine language buttons. A pick only shows on the label and lights its
/// button; nothing is kept and the game's words stay as they are, which the screen says plainly.
/// </summary>
public static class HubLanguage
{
    public const string Name = "MenuIdioma";

    /// <summary>What the label says on a new screen, before a button is pressed.</summary>
    public const string SceneLabel = "Choose a language";

    /// <summary>The nine buttons' languages, each in its own words.</summary>
    public static IReadOnlyList<string> Languages { get; } =
        ["English", "Español", "Français", "Deutsch", "Italiano", "Português", "Nederlands", "Svenska", "Polski"];

    private static readonly Vector2 ButtonSize = new(250, 112);
    private const float ColumnStep = 268f;
    private const float RowStep = 132f;
    private const float FirstRowY = 0f;

    public static void Build(Hub hub, GameObject canvas)
    {
        SceneKit kit = hub.Kit;
        Popup popup = kit.Popup(Name, canvas, "Language");
        GameObject frame = popup.Frame;
        var languages = popup.Root.AddComponent(new LanguajeManager());

        // The lettering appears a moment after the screen first opens, as its component draws it.
        GameObject lettering = Ui.Node("Tittle", frame, new Vector2(0, 262), new Vector2(620, 170));
        Image title = lettering.AddComponent(new Image { PreserveAspect = true, RaycastTarget = false, Enabled = false });
        // The game's name is the same in every language, so each language's title is the one lettering.
        lettering.AddComponent(new LocalizedTittle { picture = title, Tittles = Languages.Select(_ => (Sprite?)Lettering).ToList() });

        GameObject plate = Ui.Node("LanguagePlate", frame, new Vector2(0, 128), new Vector2(640, 110));
        plate.AddComponent(new Image { Sprite = SceneKit.Plate, RaycastTarget = false });
        languages.showLanguageSelectedText = SceneKit.Label("LanguageSelected", plate, SceneLabel, new Vector2(0, 2), new Vector2(600, 90), 48, Palette.Moon);

        // Behind the buttons, so the lit one stands in its glow.
        GameObject glow = Ui.Node("LanguagePicked", frame, Vector2.Zero, ButtonSize + new Vector2(34, 34));
        glow.AddComponent(new Image { Sprite = Glow, RaycastTarget = false });
        glow.SetActive(false);

        Action[] presses =
        [
            languages.Languaje0, languages.Languaje1, languages.Languaje2,
            languages.Languaje3, languages.Languaje4, languages.Languaje5,
            languages.Languaje6, languages.Languaje7, languages.Languaje8,
        ];
        var places = new Vector2[presses.Length];
        for (int n = 0; n < presses.Length; n++)
        {
            places[n] = new Vector2(ColumnStep * (n % 3 - 1), FirstRowY - RowStep * (n / 3));
            kit.Pill("Languaje" + n, frame, Languages[n], places[n], ButtonSize, presses[n], 38);
        }

        SceneKit.Label("LanguageNote", frame, "Mossling's words stay in English for now.", new Vector2(0, -392), new Vector2(720, 70), 36, Palette.Peach);

        languages.Changed = () =>
        {
            glow.SetActive(languages.Picked >= 0);
            if (languages.Picked >= 0)
            {
                glow.RectTransform.AnchoredPosition = places[languages.Picked];
            }
        };
        // Nothing is kept: each opening is a new screen with its own label.
        popup.Root.AddComponent(new PopupOpened { Look = popup.Animator, Opened = () => languages.Forget(SceneLabel) });

        hub.OpenLanguage = () =>
        {
            popup.Root.SetActive(true);
            popup.Animator.SetBool("Activo", true);
        };
    }

    /// <summary>The settings row's icon: a cream speech bubble with "Aa" in it, on the settings' twilight button.</summary>
    internal static readonly Sprite Icon = HubScreens.MenuIcon("language",
        "<path d='M38 50 Q38 36 52 36 L108 36 Q122 36 122 50 L122 90 Q122 104 108 104 L74 104 L52 124 L56 104 L52 104 Q38 104 38 90 Z' fill='#fff6e6'/>" +
        "<path d='M52 90 L66 50 L80 90 M57 77 L75 77' fill='none' stroke='#4f4796' stroke-width='7' stroke-linecap='round' stroke-linejoin='round'/>" +
        "<circle cx='97' cy='78' r='11' fill='none' stroke='#4f4796' stroke-width='7'/>" +
        "<path d='M108 66 L108 90' stroke='#4f4796' stroke-width='7' stroke-linecap='round'/>");

    /// <summary>
    /// "Mossling" drawn in round moonlit strokes, as the title on the main menu reads, over its soft
    /// shadow, between two small stars. Drawn as strokes, since the art has no fonts to draw text with.
    /// </summary>
    private static readonly Sprite Lettering = ArtLibrary.Inline("Hub/generated/title-lettering", 620, 170,
        $"<g transform='translate(0 6)' fill='none' stroke='#0c0e2a' stroke-opacity='0.35' stroke-width='16' stroke-linecap='round' stroke-linejoin='round'>{MosslingStrokes}</g>" +
        $"<circle cx='428' cy='46' r='10' fill='#0c0e2a' opacity='0.35'/>" +
        $"<g fill='none' stroke='#ffe7a3' stroke-width='16' stroke-linecap='round' stroke-linejoin='round'>{MosslingStrokes}</g>" +
        "<circle cx='428' cy='40' r='10' fill='#ffe7a3'/>" +
        "<path d='M30 38 l6 14 l15 1 l-12 9 l4 15 l-13 -8 l-13 8 l4 -15 l-12 -9 l15 -1 z' fill='#ffc9a8' opacity='0.9'/>" +
        "<path d='M594 104 l4 9 l10 1 l-8 6 l3 10 l-9 -5 l-9 5 l3 -10 l-8 -6 l10 -1 z' fill='#fff6e6' opacity='0.8'/>");

    // Letters on a baseline at y 112 with a 56-high x-height; the g hangs below it.
    private const string MosslingStrokes =
        "<path d='M74 112 L74 32 L112 86 L150 32 L150 112'/>" +
        "<circle cx='204' cy='84' r='28'/>" +
        "<path d='M300 64 C288 52 258 54 258 70 C258 86 300 82 300 98 C300 114 268 118 256 104'/>" +
        "<path d='M368 64 C356 52 326 54 326 70 C326 86 368 82 368 98 C368 114 336 118 324 104'/>" +
        "<path d='M398 24 L398 112'/>" +
        "<path d='M428 64 L428 112'/>" +
        "<path d='M458 58 L458 112 M458 82 C458 58 502 54 502 80 L502 112'/>" +
        "<circle cx='556' cy='84' r='26'/>" +
        "<path d='M582 58 L582 120 C582 148 536 150 528 130'/>";

    /// <summary>The lit button's glow: a soft moonlit ring round the pill.</summary>
    private static readonly Sprite Glow = ArtLibrary.Inline("Hub/generated/language-glow", 284, 146,
        "<rect x='4' y='4' width='276' height='138' rx='62' fill='#ffe7a3' fill-opacity='0.22' stroke='#ffe7a3' stroke-width='7'/>");
}
