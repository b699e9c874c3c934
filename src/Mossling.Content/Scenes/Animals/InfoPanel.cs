using System.Numerics;
using Mossling.Content.Building;
using Mossling.Content.Kit;
using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.Graphics;
using Mossling.Engine.UI;
using Mossling.Game;

namespace Mossling.Content.Scenes.Animals;

/// <summary>
/// The info mode for grown-ups: a quiet "i" in the top row; pressed, the scene dims and two cards
/// say in a line each what the controls above and below them do, each line led by the control's
/// own picture. The cards lie on the popup canvas just before the shared blocker, so the blocker
/// covers every control while they show; the toggle is lifted into the layer above the blocker,
/// so a second press (or the back key) puts everything back. Any popup that opens later comes in
/// front of all of it.
/// </summary>
public static class InfoPanel
{
    public static readonly Vector2 ButtonPosition = new(-215, 830);
    public const float ButtonSize = 120f;

    private const float LineFont = 38f;
    private const float LinePitch = 80f;
    private const float CardWidth = 980f;

    /// <summary>Under the bank's count at the top, over the bottom row's buttons below.</summary>
    private const float TopEdge = 530f;
    private const float BottomEdge = -680f;

    /// <summary>The lines about the top of the screen, from the left.</summary>
    public static readonly string[] TopLines =
    [
        "Home: back to all the animals",
        "Coins: tap to swap gems for coins",
        "Gems: a new one comes every day",
        "Piggy bank: fills up, tap to collect",
        "Fairy: when she flies by, a prize wheel",
    ];

    /// <summary>The lines about the bottom row, from the left.</summary>
    public static readonly string[] BottomLines =
    [
        "Extras: more sounds to mix in",
        "Sounds: music and nature volumes",
        "Timer: the game closes when it ends",
        "Clothes: dress up your friend",
        "Kitchen: treats bring new friends",
    ];

    public const string Heading = "What the buttons do";

    private const int FairyLine = 4;

    /// <summary>The toggle's faces: moonlit night while closed, moon-bright while open.</summary>
    public static readonly Sprite Off = ArtLibrary.Inline("Kit/generated/info-off", 120, 120, Face("#272a5c", "#fff6e6"));
    public static readonly Sprite On = ArtLibrary.Inline("Kit/generated/info-on", 120, 120, Face("#ffe7a3", "#272a5c"));

    /// <param name="canvas">The interface canvas, whose controls the mini-game hides.</param>
    /// <param name="popups">The popup canvas holding the shared blocker.</param>
    public static void Build(SceneKit kit, GameObject canvas, GameObject popups, UIAnimalManager ui)
    {
        GameObject blocker = ui.lockRayCast ?? throw new InvalidOperationException("The info mode needs the scene's blocker.");
        int at = blocker.Transform.GetSiblingIndex();

        GameObject panel = Ui.FullScreen("InfoPanel", popups);
        // The veil takes presses itself, so the controls stay covered even if the blocker is dropped under it.
        GameObject veil = Ui.Node("Veil", panel, Vector2.Zero, new Vector2(1500, 2600));
        veil.AddComponent(new Image { Color = Palette.Night.WithAlpha(0.55f) });
        float topHeight = CardHeight(TopLines.Length, heading: true);
        GameObject top = Card(panel, "TopCard", TopEdge - topHeight / 2f, topHeight);
        SceneKit.Label("Heading", top, Heading, new Vector2(0, topHeight / 2f - 56f), new Vector2(CardWidth - 80, 60), 44, Palette.Moon);
        Sprite[] topIcons = [Ui.Art("Scene/home"), Ui.Art("UI/coin"), Ui.Art("UI/gem"), BankArt.Piggy, FairyLook()];
        Lines(top, TopLines, topIcons, topHeight / 2f - 136f);
        float bottomHeight = CardHeight(BottomLines.Length, heading: false);
        GameObject bottom = Card(panel, "BottomCard", BottomEdge + bottomHeight / 2f, bottomHeight);
        Sprite[] bottomIcons = [Ui.Art("Hub/menu"), Ui.Art("Hub/sound"), Ui.Art("Hub/timer"), Ui.Art("Hub/clothes"), Ui.Art("Scene/kitchen")];
        Lines(bottom, BottomLines, bottomIcons, bottomHeight / 2f - 62f);
        // A soft fade in place: the panel covers the screen, so it neither slides nor grows.
        Animator look = panel.AddComponent(new Animator { Look = new PopupLook { DeactivateWhenHidden = true, SlideDistance = 0f, HiddenScale = 1f } });
        panel.SetActive(false);

        // No picture of its own: the blocker under it takes the presses; it only carries the toggle.
        GameObject layer = Ui.FullScreen("LockUIPanel", popups);
        layer.SetActive(false);

        Button toggle = kit.Icon("InfoButton", popups, Off, ButtonPosition, ButtonSize, ui.OpenInfo);
        toggle.GameObject.AddComponent(new UnderTheDim { Own = toggle.GameObject.GetComponent<Image>() });
        // The back key presses the toggle while the info mode shows, after any popup in front of it.
        Button back = layer.AddComponent(new Button());
        back.OnClick.AddListener(toggle.Press);
        layer.AddComponent(new BackKeyPress());
        layer.AddComponent(new FrontLayer());

        panel.Transform.SetSiblingIndex(at);
        layer.Transform.SetSiblingIndex(at + 2);
        toggle.Transform.SetSiblingIndex(at + UIAnimalManager.InfoButtonOffset);

        ui.infoPanel = look;
        ui.infoButton = toggle.GameObject.GetComponent<Image>();
        ui.infoOn = On;
        ui.infoOff = Off;
        ui.lockUIPanel = layer;
        canvas.AddComponent(new InterfaceElements { Ui = ui, Canvas = canvas, Toggle = toggle.GameObject });
    }

    private static float CardHeight(int lines, bool heading) => lines * LinePitch + (heading ? 110f : 44f);

    private static GameObject Card(GameObject panel, string name, float centreY, float height)
    {
        GameObject card = Ui.Node(name, panel, new Vector2(0, centreY), new Vector2(CardWidth, height));
        card.AddComponent(new Image { Sprite = CardBack((int)height), RaycastTarget = false });
        return card;
    }

    private static void Lines(GameObject card, string[] lines, Sprite[] icons, float firstY)
    {
        for (int i = 0; i < lines.Length; i++)
        {
            float y = firstY - i * LinePitch;
            // The fairy's picture is mostly glow and wings: larger, she reads as herself.
            float size = i == FairyLine && lines == TopLines ? 96f : 68f;
            SceneKit.Picture("Icon" + i, card, icons[i], new Vector2(-CardWidth / 2f + 78f, y), new Vector2(size, size));
            Text text = SceneKit.Label("Line" + i, card, lines[i], new Vector2(50f, y), new Vector2(CardWidth - 200f, LinePitch - 8f), LineFont);
            text.Alignment = TextAlign.MiddleLeft;
        }
    }

    /// <summary>The fairy as she visits this scene, in its colours.</summary>
    private static Sprite FairyLook()
    {
        string animal = GameEngine.Current.Prefs.GetString(PrefKeys.LoadedAnimal, "");
        return GameEngine.Current.Resources.Load<Sprite>(Fairy.LookPath(animal)) ?? CalmShortArt.Fairy;
    }

    /// <summary>Drawn at the card's own height, so its corners stay round.</summary>
    private static Sprite CardBack(int height) => ArtLibrary.Inline("Kit/generated/info-card-" + height, (int)CardWidth, height,
        $"<rect x='4' y='10' width='972' height='{height - 14}' rx='48' fill='#0c0e2a' opacity='0.3'/>" +
        $"<rect x='4' y='4' width='972' height='{height - 14}' rx='48' fill='#272a5c' fill-opacity='0.94'/>" +
        $"<rect x='7' y='7' width='966' height='{height - 20}' rx='45' fill='none' stroke='#ffe7a3' stroke-opacity='0.7' stroke-width='5'/>");

    private static string Face(string disc, string mark) =>
        "<circle cx='60' cy='64' r='54' fill='#0c0e2a' opacity='0.3'/>" +
        $"<circle cx='60' cy='60' r='54' fill='{disc}'/>" +
        "<circle cx='60' cy='60' r='50' fill='none' stroke='#fff6e6' stroke-opacity='0.75' stroke-width='5'/>" +
        $"<circle cx='60' cy='36' r='8' fill='{mark}'/>" +
        $"<rect x='52' y='52' width='16' height='40' rx='8' fill='{mark}'/>";
}

/// <summary>
/// Lists the scene's controls for the mini-game to hide, once the whole scene is built, so a
/// control any part of the scene adds to the interface canvas is among them.
/// </summary>
internal sealed class InterfaceElements : Component
{
    public UIAnimalManager? Ui;
    public GameObject? Canvas;
    public GameObject? Toggle;

    protected override void Start()
    {
        if (Ui is null || Canvas is null)
        {
            return;
        }
        Ui.uiElements.Clear();
        foreach (Transform child in Canvas.Transform.Children)
        {
            Ui.uiElements.Add(child.GameObject);
        }
        if (Toggle is not null)
        {
            Ui.uiElements.Add(Toggle);
        }
    }
}

/// <summary>
/// Darkens the info toggle with the sleep timer's dimming veil: the toggle lies on the popup
/// canvas, over the veil that dims the other controls, and would otherwise stay bright at night.
/// </summary>
internal sealed class UnderTheDim : Component
{
    public const string VeilName = "DimModeScreen";

    private static readonly Color Dark = Palette.Night.WithAlpha(1f);

    public Image? Own;
    private Image? veil;
    private float shown = -1f;

    protected override void Start() => veil = Engine.Find(VeilName)?.GetComponent<Image>();

    protected override void LateUpdate()
    {
        if (Own is null || veil is null || veil.Color.A == shown)
        {
            return;
        }
        shown = veil.Color.A;
        Own.Color = Color.Lerp(Color.White, Dark, shown);
    }
}
