using System.Numerics;
using Mossling.Content.Building;
using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.Audio;
using Mossling.Engine.Graphics;
using Mossling.Engine.UI;
using Mossling.Game;

namespace Mossling.Content.Scenes.Animals;

/// <summary>
/// Builders shared by the animal scene, the kitchen and the per-animal scenes: the camera, the
/// interface sounds, round picture buttons, balance counters, popup panels and the fade.
/// Every button plays the quiet click first, so all screens answer a tap alike.
/// </summary>
public static class SceneKit
{
    public const int ClickSound = 1;
    public const int BackSound = 2;

    public static readonly Vector2 FrameSize = new(860, 956);

    /// <summary>The orthographic camera tagged "MainCamera", showing the whole portrait stage.</summary>
    public static Camera MainCamera(Color background)
    {
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        go.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        return go.AddComponent(new Camera { OrthographicSize = 9.6f, BackgroundColor = background });
    }

    /// <summary>The scene's interface sounds, numbered as the game plays them.</summary>
    public static SoundUIManager Sounds()
    {
        var go = new GameObject("SoundUI");
        AudioSource source = go.AddComponent(new AudioSource { Volume = 0.7f });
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

    public static Text Label(string name, GameObject parent, string value, Vector2 position, Vector2 size, float fontSize, Color? color = null)
    {
        Text text = Ui.Label(name, parent, value, position, size, fontSize, color ?? Palette.Cream);
        text.RaycastTarget = false;
        return text;
    }

    public static Image Picture(string name, GameObject parent, Sprite? sprite, Vector2 position, Vector2 size)
    {
        GameObject go = Ui.Node(name, parent, position, size);
        return go.AddComponent(new Image { Sprite = sprite, PreserveAspect = true, RaycastTarget = false });
    }

    /// <summary>A round picture button with an optional caption beneath it.</summary>
    public static Button Icon(string name, GameObject parent, SoundUIManager sounds, string art, Vector2 position, float size, Action onClick, string? caption = null, int sound = ClickSound)
    {
        GameObject go = Ui.Node(name, parent, position, new Vector2(size, size));
        go.AddComponent(new Image { Sprite = Ui.Art(art), PreserveAspect = true });
        if (caption is not null)
        {
            // On a soft pill, so the word reads over snow and sand as well as over the night.
            GameObject pill = Ui.Node(name + "CaptionBack", go, new Vector2(0, -size / 2f - 26f), new Vector2(220, 64));
            pill.AddComponent(new Image { Sprite = CaptionBack, RaycastTarget = false });
            Label(name + "Caption", pill, caption, new Vector2(0, 1), new Vector2(210, 56), 42);
        }
        Button button = go.AddComponent(new Button());
        button.OnClick.AddListener(() => sounds.PressSound(sound));
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A pill showing a balance: its icon at the left, the number beside it.</summary>
    public static Text Counter(string name, GameObject parent, string iconArt, Vector2 position)
    {
        GameObject go = Ui.Node(name, parent, position, new Vector2(300, 112));
        go.AddComponent(new Image { Sprite = CounterBack, RaycastTarget = false });
        Picture("Icon", go, Ui.Art(iconArt), new Vector2(-104, 2), new Vector2(96, 96));
        return Label(name + "Text", go, "0", new Vector2(36, 2), new Vector2(190, 90), 62);
    }

    /// <summary>
    /// A framed panel with its title on the ribbon and a close button, on a root that fills the
    /// stage behind a veil; the back key closes it as its close button does. The root is returned hidden; the
    /// caller gives it its look.
    /// </summary>
    public static (GameObject Root, GameObject Frame) Panel(string name, GameObject canvas, string title, SoundUIManager sounds, Action close)
    {
        GameObject root = Ui.FullScreen(name, canvas);
        // Larger than the stage so it still covers it while the panel grows in; it takes every press behind the panel.
        GameObject veil = Ui.Node("Veil", root, Vector2.Zero, new Vector2(1500, 2600));
        veil.AddComponent(new Image { Color = Palette.Night.WithAlpha(0.62f) });
        GameObject frame = Ui.Node("Frame", root, new Vector2(0, -20), FrameSize);
        frame.AddComponent(new Image { Sprite = Ui.Art("Hub/popup-frame") });
        Text titleText = Label("Title", frame, title, new Vector2(0, 408), new Vector2(540, 96), 58, Palette.Night);
        titleText.Shadow = null;
        Button closeButton = Icon("Close", frame, sounds, "Hub/close", new Vector2(376, 396), 116, close, sound: BackSound);
        PopupStack.Register(canvas, root, closeButton);
        root.SetActive(false);
        return (root, frame);
    }

    /// <summary>The full-screen fade on its own top canvas; it opens black and clears when told "Out".</summary>
    public static Animator Fade()
    {
        GameObject canvas = Ui.Canvas("FadeCanvas", sortingOrder: 100);
        GameObject fade = Ui.FullScreen("Fade", canvas);
        fade.AddComponent(new Image { Color = Palette.Night.WithAlpha(1f) });
        return fade.AddComponent(new Animator { Look = new FadeLook { StartBlack = true, Duration = 0.5f } });
    }

    /// <summary>The counters' soft night pill.</summary>
    public static Sprite CounterBack { get; } = Svg("Scene/generated/counter", 300, 112,
        "<rect x='3' y='8' width='294' height='100' rx='50' fill='#0c0e2a' opacity='0.3'/>" +
        "<rect x='3' y='3' width='294' height='100' rx='50' fill='#272a5c' fill-opacity='0.92'/>" +
        "<rect x='5.5' y='5.5' width='289' height='95' rx='47.5' fill='none' stroke='#fff6e6' stroke-opacity='0.75' stroke-width='5'/>");

    /// <summary>The small pill under a button's caption.</summary>
    public static Sprite CaptionBack { get; } = Svg("Scene/generated/caption", 220, 64,
        "<rect x='2' y='5' width='216' height='57' rx='28.5' fill='#0c0e2a' opacity='0.25'/>" +
        "<rect x='2' y='2' width='216' height='57' rx='28.5' fill='#272a5c' fill-opacity='0.85'/>");

    /// <summary>A night plate with a moonlit rim, for a short title over a picture.</summary>
    public static Sprite Plate { get; } = Svg("Scene/generated/plate", 640, 120,
        "<rect x='4' y='10' width='632' height='104' rx='52' fill='#0c0e2a' opacity='0.25'/>" +
        "<rect x='4' y='4' width='632' height='104' rx='52' fill='#272a5c' fill-opacity='0.88'/>" +
        "<rect x='7' y='7' width='626' height='98' rx='49' fill='none' stroke='#ffe7a3' stroke-opacity='0.7' stroke-width='5'/>");

    private static Sprite Svg(string key, int width, int height, string body) => ArtLibrary.Inline(key, width, height, body);
}
