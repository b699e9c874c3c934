using System.Numerics;
using Mossling.Content.Building;
using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.Graphics;
using Mossling.Engine.UI;
using Mossling.Game;

namespace Mossling.Content.Scenes.Selection;

/// <summary>A popup panel: its animated root, the frame to fill, and its title.</summary>
public sealed record Popup(GameObject Root, Animator Animator, GameObject Frame, Text Title);

/// <summary>
/// Builders for the hub's controls. Every button first plays the quiet interface click, so the
/// whole screen answers a tap the same way; actions that have their own sound replace it.
/// </summary>
public sealed class HubKit
{
    public const int ClickSound = 1;
    public const int BackSound = 2;

    public static readonly Vector2 FrameSize = new(860, 956);

    public HubKit(SoundUIManager sounds) => Sounds = sounds;

    public SoundUIManager Sounds { get; }

    public static bool HasArt(string hubName) => GameEngine.Current.Resources.Contains("Art/Hub/" + hubName);

    /// <summary>Hub art when the artist has delivered it, else the fallback.</summary>
    public static Sprite Art(string hubName, string fallback) =>
        HasArt(hubName) ? Ui.Art("Hub/" + hubName) : Ui.Art(fallback);

    public static Image Picture(string name, GameObject parent, Sprite sprite, Vector2 position, Vector2 size, bool raycast = false)
    {
        GameObject go = Ui.Node(name, parent, position, size);
        return go.AddComponent(new Image { Sprite = sprite, PreserveAspect = true, RaycastTarget = raycast });
    }

    public static Text Label(string name, GameObject parent, string value, Vector2 position, Vector2 size, float fontSize, Color? color = null)
    {
        Text text = Ui.Label(name, parent, value, position, size, fontSize, color ?? Palette.Cream);
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A round picture button with an optional caption beneath it.</summary>
    public Button Icon(string name, GameObject parent, Sprite icon, Vector2 position, float size, Action onClick, string? caption = null, int sound = ClickSound)
    {
        GameObject go = Ui.Node(name, parent, position, new Vector2(size, size));
        go.AddComponent(new Image { Sprite = icon, PreserveAspect = true });
        if (caption is not null)
        {
            Label(name + "Caption", go, caption, new Vector2(0, -size / 2f - 34f), new Vector2(300, 60), 42);
        }
        return Wire(go, onClick, sound);
    }

    /// <summary>A moss-green pill with a label.</summary>
    public Button Pill(string name, GameObject parent, string label, Vector2 position, Vector2 size, Action onClick, float fontSize = 58, int sound = ClickSound)
    {
        GameObject go = Ui.Node(name, parent, position, size);
        go.AddComponent(new Image { Sprite = Ui.Art("UI/button") });
        Label(name + "Label", go, label, new Vector2(0, 4), new Vector2(size.X - 40, size.Y - 20), fontSize);
        return Wire(go, onClick, sound);
    }

    private Button Wire(GameObject go, Action onClick, int sound)
    {
        Button button = go.AddComponent(new Button());
        SoundUIManager sounds = Sounds;
        button.OnClick.AddListener(() => sounds.PressSound(sound));
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>
    /// A popup: a dim veil over the screen, the framed panel with its title on the ribbon and a
    /// close button. It opens and closes through its animator's "Activo"; the back key closes it as
    /// its close button does.
    /// </summary>
    public Popup Popup(string name, GameObject canvas, string title, Action? close = null, bool startActive = false)
    {
        GameObject root = Ui.FullScreen(name, canvas);
        // Larger than the stage so the veil still covers it while the panel grows in.
        GameObject veil = Ui.Node("Veil", root, Vector2.Zero, new Vector2(1500, 2600));
        veil.AddComponent(new Image { Color = Palette.Night.WithAlpha(0.62f) });
        GameObject frame = Ui.Node("Frame", root, new Vector2(0, -20), FrameSize);
        frame.AddComponent(new Image { Sprite = Art("popup-frame", "UI/panel") });
        Text titleText = Label("Title", frame, title, new Vector2(0, 408), new Vector2(540, 96), 58, Palette.Night);
        titleText.Shadow = null;
        Animator animator = root.AddComponent(new Animator { Look = new PopupLook { DeactivateWhenHidden = false } });
        Action onClose = close ?? (() => animator.SetBool("Activo", false));
        Button closeButton = Icon("Close", frame, Art("close", "UI/button-round"), new Vector2(380, 390), 116, onClose, sound: BackSound);
        PopupStack.Register(canvas, root, closeButton);
        root.SetActive(startActive);
        return new Popup(root, animator, frame, titleText);
    }

    /// <summary>A pill showing a balance: its icon at the left, the number beside it.</summary>
    public Text Counter(string name, GameObject parent, Sprite icon, Vector2 position, Action onClick)
    {
        var size = new Vector2(300, 112);
        GameObject go = Ui.Node(name, parent, position, size);
        go.AddComponent(new Image { Sprite = CounterBack });
        Picture("Icon", go, icon, new Vector2(-104, 2), new Vector2(96, 96));
        Text number = Label("Number", go, "0", new Vector2(36, 2), new Vector2(190, 90), 60);
        Wire(go, onClick, ClickSound);
        return number;
    }

    /// <summary>The counters' soft night pill, drawn here so its corners stay round at any width.</summary>
    public static Sprite CounterBack { get; } = Svg("Hub/generated/counter", 300, 112,
        "<rect x='3' y='8' width='294' height='100' rx='50' fill='#0c0e2a' opacity='0.3'/>" +
        "<rect x='3' y='3' width='294' height='100' rx='50' fill='#272a5c'/>" +
        "<rect x='5.5' y='5.5' width='289' height='95' rx='47.5' fill='none' stroke='#fff6e6' stroke-opacity='0.75' stroke-width='5'/>");

    /// <summary>The guidance bubble: cream, rounded, with a small tail pointing down.</summary>
    public static Sprite BubbleBack { get; } = Svg("Hub/generated/bubble", 560, 190,
        "<path d='M250 150 L280 186 L310 150 Z' fill='#fff6e6'/>" +
        "<rect x='4' y='10' width='552' height='146' rx='56' fill='#0c0e2a' opacity='0.25'/>" +
        "<rect x='4' y='4' width='552' height='146' rx='56' fill='#fff6e6'/>" +
        "<rect x='8' y='8' width='544' height='138' rx='52' fill='none' stroke='#ffc9a8' stroke-width='6'/>");

    /// <summary>The guidance ring that breathes around the control to press.</summary>
    public static Sprite Ring { get; } = Svg("Hub/generated/ring", 200, 200,
        "<circle cx='100' cy='100' r='90' fill='none' stroke='#ffe7a3' stroke-width='9' stroke-opacity='0.95'/>" +
        "<circle cx='100' cy='100' r='97' fill='none' stroke='#ffe7a3' stroke-width='4' stroke-opacity='0.35'/>");

    private static Sprite Svg(string key, int width, int height, string body) => ArtLibrary.Inline(key, width, height, body);
}
