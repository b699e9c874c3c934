using System.Numerics;
using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.Audio;
using Mossling.Engine.Graphics;
using Mossling.Engine.UI;
using Mossling.Game;

namespace Mossling.Content.Building;

/// <summary>A popup panel: its animated root, the frame to fill, and its title.</summary>
public sealed record Popup(GameObject Root, Animator Animator, GameObject Frame, Text Title);

/// <summary>
/// The one set of builders every scene is made of: the camera, the interface sounds, labels and
/// pictures, round and pill buttons, balance counters, sliders, framed popups and the fade.
/// Every button first plays the quiet interface click, so all screens answer a tap alike;
/// actions that have their own sound replace it. Popups share one veil and one back key
/// (<see cref="PopupStack"/>).
/// </summary>
public sealed class SceneKit
{
    public const int ClickSound = 1;
    public const int BackSound = 2;

    public static readonly Vector2 FrameSize = new(860, 956);

    public SceneKit(SoundUIManager sounds) => Sounds = sounds;

    public SoundUIManager Sounds { get; }

    /// <summary>
    /// Captions under round buttons sit on a soft night pill, so they read over bright daytime
    /// scenery; over the hub's night they stand alone.
    /// </summary>
    public bool CaptionsOnPills { get; init; }

    /// <summary>The orthographic camera tagged "MainCamera", showing the whole portrait stage.</summary>
    public static Camera MainCamera(Color background)
    {
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        go.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        return go.AddComponent(new Camera { OrthographicSize = 9.6f, BackgroundColor = background });
    }

    /// <summary>The scene's interface sounds, numbered as the game plays them, and the piggy bank's coin sounds.</summary>
    public static SoundUIManager InterfaceSounds()
    {
        var go = new GameObject("SoundUI");
        AudioSource source = go.AddComponent(new AudioSource { Volume = 0.6f });
        var clips = new List<AudioClip?>(Content.Sounds.UiSounds.Count);
        for (int n = 0; n < Content.Sounds.UiSounds.Count; n++)
        {
            clips.Add(Ui.Sound(Content.Sounds.UiSounds.Path(n)));
        }
        return go.AddComponent(new SoundUIManager
        {
            AudioUI = source,
            Clips = clips,
            bagCoins = Ui.Sound(Content.Sounds.UiSounds.CoinExchange),
            coinToBag = Ui.Sound(Content.Sounds.UiSounds.Coin),
        });
    }

    public static bool HasArt(string hubName) => GameEngine.Current.Resources.Contains("Art/Hub/" + hubName);

    /// <summary>Hub art when the artist has delivered it, else the fallback.</summary>
    public static Sprite Art(string hubName, string fallback) =>
        HasArt(hubName) ? Ui.Art("Hub/" + hubName) : Ui.Art(fallback);

    /// <summary>Where a scene's coin and gem counters sit, coins first, at the right of the top row (the animal scene and the kitchen).</summary>
    public static readonly Vector2 CoinsPlace = new(62, 830);
    public static readonly Vector2 GemsPlace = new(376, 830);

    /// <summary>Where the small clock sits: under the home button, clear of the top bar and the bank.</summary>
    public static readonly Vector2 ClockPlace = new(-372, 690);

    /// <summary>The small clock of the device's time, on a soft plate.</summary>
    public static Hour AddClock(GameObject canvas, Vector2 position)
    {
        GameObject plate = Ui.Node("Clock", canvas, position, new Vector2(300, 92));
        plate.AddComponent(new Image { Sprite = Plate, RaycastTarget = false });
        Text text = Label("Timetext", plate, "", new Vector2(0, 2), new Vector2(280, 80), 46, Palette.Moon);
        return plate.AddComponent(new Hour { Timetext = text });
    }

    /// <summary>A world picture: a sprite at a position, drawn in sorting order.</summary>
    public static SpriteRenderer Sprite(string name, Transform? parent, Sprite sprite, Vector2 position, float scale, int order, bool active = true)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = new Vector3(position, 0f);
        go.Transform.LocalScale = new Vector3(scale, scale, 1f);
        SpriteRenderer renderer = go.AddComponent(new SpriteRenderer { Sprite = sprite, SortingOrder = order });
        go.SetActive(active);
        return renderer;
    }

    public static Image Picture(string name, GameObject parent, Sprite? sprite, Vector2 position, Vector2 size, bool raycast = false)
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
        if (caption is not null && CaptionsOnPills)
        {
            GameObject pill = Ui.Node(name + "CaptionBack", go, new Vector2(0, -size / 2f - 26f), new Vector2(220, 64));
            pill.AddComponent(new Image { Sprite = CaptionBack, RaycastTarget = false });
            Label(name + "Caption", pill, caption, new Vector2(0, 1), new Vector2(210, 56), 42);
        }
        else if (caption is not null)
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

    /// <summary>Makes <paramref name="go"/> a button that clicks and then acts.</summary>
    public Button Wire(GameObject go, Action onClick, int sound = ClickSound)
    {
        Button button = go.AddComponent(new Button());
        SoundUIManager sounds = Sounds;
        button.OnClick.AddListener(() => sounds.PressSound(sound));
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A pill showing a balance: its icon at the left, the number beside it; a press opens what <paramref name="onClick"/> opens.</summary>
    public Text Counter(string name, GameObject parent, Sprite icon, Vector2 position, Action? onClick = null)
    {
        GameObject go = Ui.Node(name, parent, position, new Vector2(300, 112));
        go.AddComponent(new Image { Sprite = CounterBack, RaycastTarget = onClick is not null });
        Picture("Icon", go, icon, new Vector2(-104, 2), new Vector2(96, 96));
        // A balance is one line whatever it grows to: drawn smaller past five digits, never broken in two.
        Text number = Label("Number", go, "0", new Vector2(36, 2), new Vector2(190, 90), 60);
        number.Wrap = false;
        if (onClick is not null)
        {
            Wire(go, onClick);
        }
        return number;
    }

    /// <summary>
    /// A popup: a dim veil over the screen that takes every press behind it, the framed panel
    /// with its title on the ribbon, and a close button. It opens and closes through its
    /// animator's "Activo"; the back key closes it as its close button does. A popup that
    /// <paramref name="deactivateWhenHidden"/> is switched off once it has gone and shown by its opener.
    /// </summary>
    public Popup Popup(string name, GameObject canvas, string title, Action? close = null, bool startActive = false, bool deactivateWhenHidden = false)
    {
        GameObject root = Ui.FullScreen(name, canvas);
        // Larger than the stage so the veil still covers it while the panel grows in.
        GameObject veil = Ui.Node("Veil", root, Vector2.Zero, new Vector2(1500, 2600));
        veil.AddComponent(new Image { Color = Palette.Night.WithAlpha(0.62f) });
        GameObject frame = Ui.Node("Frame", root, new Vector2(0, -20), FrameSize);
        frame.AddComponent(new Image { Sprite = Art("popup-frame", "UI/panel") });
        Text titleText = Label("Title", frame, title, new Vector2(0, 408), new Vector2(540, 96), 58, Palette.Night);
        titleText.Shadow = null;
        Animator animator = root.AddComponent(new Animator { Look = new PopupLook { DeactivateWhenHidden = deactivateWhenHidden } });
        Action onClose = close ?? (() => animator.SetBool("Activo", false));
        Button closeButton = CloseButton(frame, onClose);
        PopupStack.Register(canvas, root, closeButton);
        root.SetActive(startActive);
        return new Popup(root, animator, frame, titleText);
    }

    /// <summary>A framed panel's close button, on the ribbon's right end.</summary>
    public Button CloseButton(GameObject frame, Action close) =>
        Icon("Close", frame, Art("close", "UI/button-round"), new Vector2(380, 390), 116, close, sound: BackSound);

    /// <summary>A horizontal slider: a rounded track, a moonlit fill and a round handle that greys out when the slider cannot be moved.</summary>
    public static Slider Slider(string name, GameObject parent, Vector2 position, float width)
    {
        const float height = 84f;
        const float trackHeight = 26f;
        GameObject go = Ui.Node(name, parent, position, new Vector2(width, height));
        // Clear but hit-testable, so the whole strip takes the finger.
        go.AddComponent(new Image { Color = Color.White.WithAlpha(0f) });
        GameObject track = Ui.Node("Track", go, Vector2.Zero, new Vector2(width + 12f, trackHeight + 12f));
        track.AddComponent(new Image { Sprite = Track((int)width + 12, (int)trackHeight + 12), RaycastTarget = false });
        GameObject fillArea = Ui.Node("FillArea", go, Vector2.Zero, new Vector2(width, trackHeight));
        GameObject fill = Ui.FullScreen("Fill", fillArea);
        // A moonlit picture rather than a colour, so a tint of white shows it as drawn.
        fill.AddComponent(new Image { Sprite = Fill, RaycastTarget = false });
        GameObject handleArea = Ui.FullScreen("HandleArea", go);
        GameObject handle = Ui.Node("Handle", handleArea, Vector2.Zero, new Vector2(height, 0f));
        Image knob = handle.AddComponent(new Image { Sprite = Handle, RaycastTarget = false });
        return go.AddComponent(new Slider { FillRect = fill.RectTransform, HandleRect = handle.RectTransform, TargetGraphic = knob });
    }

    /// <summary>The full-screen fade on its own top canvas; it opens black and clears when told "Out".</summary>
    public static Animator Fade()
    {
        GameObject canvas = Ui.Canvas("FadeCanvas", sortingOrder: 100);
        GameObject fade = Ui.FullScreen("Fade", canvas);
        fade.AddComponent(new Image { Color = Palette.Night.WithAlpha(1f) });
        return fade.AddComponent(new Animator { Look = new FadeLook { StartBlack = true, Duration = 0.5f } });
    }

    /// <summary>The counters' soft night pill, drawn here so its corners stay round at any width.</summary>
    public static Sprite CounterBack { get; } = Svg("Kit/generated/counter", 300, 112,
        "<rect x='3' y='8' width='294' height='100' rx='50' fill='#0c0e2a' opacity='0.3'/>" +
        "<rect x='3' y='3' width='294' height='100' rx='50' fill='#272a5c' fill-opacity='0.92'/>" +
        "<rect x='5.5' y='5.5' width='289' height='95' rx='47.5' fill='none' stroke='#fff6e6' stroke-opacity='0.75' stroke-width='5'/>");

    /// <summary>The small pill under a button's caption.</summary>
    public static Sprite CaptionBack { get; } = Svg("Kit/generated/caption", 220, 64,
        "<rect x='2' y='5' width='216' height='57' rx='28.5' fill='#0c0e2a' opacity='0.25'/>" +
        "<rect x='2' y='2' width='216' height='57' rx='28.5' fill='#272a5c' fill-opacity='0.85'/>");

    /// <summary>A night plate with a moonlit rim, for a short title over a picture.</summary>
    public static Sprite Plate { get; } = Svg("Kit/generated/plate", 640, 120,
        "<rect x='4' y='10' width='632' height='104' rx='52' fill='#0c0e2a' opacity='0.25'/>" +
        "<rect x='4' y='4' width='632' height='104' rx='52' fill='#272a5c' fill-opacity='0.88'/>" +
        "<rect x='7' y='7' width='626' height='98' rx='49' fill='none' stroke='#ffe7a3' stroke-opacity='0.7' stroke-width='5'/>");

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

    private static Sprite Track(int width, int height) => Svg("Kit/generated/track-" + width + "x" + height, width, height,
        $"<rect x='1' y='1' width='{width - 2}' height='{height - 2}' rx='{(height - 2) / 2}' fill='#0c0e2a' fill-opacity='0.55' stroke='#fff6e6' stroke-opacity='0.7' stroke-width='3'/>");

    private static readonly Sprite Fill = Svg("Kit/generated/fill", 8, 8, "<rect width='8' height='8' fill='#ffe7a3'/>");

    private static readonly Sprite Handle = Svg("Kit/generated/handle", 84, 84,
        "<circle cx='42' cy='45' r='36' fill='#0c0e2a' opacity='0.3'/>" +
        "<circle cx='42' cy='41' r='35' fill='#fff6e6'/>" +
        "<circle cx='42' cy='41' r='31' fill='none' stroke='#ffc9a8' stroke-width='6'/>");

    private static Sprite Svg(string key, int width, int height, string body) => ArtLibrary.Inline(key, width, height, body);
}
