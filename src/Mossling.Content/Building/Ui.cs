/*
 * Builds the UI object tree in code: Canvas makes a root with no parent, while Node and FullScreen
 * hang a new object under one that must already exist. The picture, block and label builders
 * create such an object, add a single component and return that component, so callers reach the
 * object through it. Sprites come through Art, which throws when the load returns null, so a wrong
 * path stops the scene's building with the path in the message.
 */
using System.Numerics;
using Mossling.Engine;
using Mossling.Engine.Audio;
using Mossling.Engine.Graphics;
using Mossling.Engine.UI;

namespace Mossling.Content.Building;

/// <summary>Small builders that keep scene wiring short and readable.</summary>
public static class Ui
{
    /// <summary>
    /// The prefix is added here, so callers leave it out: "Scene/grandma" loads
    /// "Art/Scene/grandma".
    /// </summary>
    public static Sprite Art(string path) =>
        GameEngine.Current.Resources.Load<Sprite>("Art/" + path)
        ?? throw new InvalidOperationException($"No art at \"Art/{path}\".");

    /// <summary>
    /// Unlike Art, this hands the path to the loader unchanged, so the caller writes any leading
    /// folder.
    /// </summary>
    public static AudioClip Sound(string path) =>
        GameEngine.Current.Resources.Load<AudioClip>(path)
        ?? throw new InvalidOperationException($"No sound at \"{path}\".");

    public static GameObject Canvas(string name, int sortingOrder)
    {
        var go = new GameObject(name, null, ui: true);
        go.AddComponent(new Canvas { SortingOrder = sortingOrder });
        return go;
    }

    /// <summary>An empty UI object centred at <paramref name="position"/> (stage units from the parent's centre).</summary>
    public static GameObject Node(string name, GameObject parent, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent.Transform, ui: true);
        RectTransform rt = go.RectTransform;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return go;
    }

    public static GameObject FullScreen(string name, GameObject parent)
    {
        var go = new GameObject(name, parent.Transform, ui: true);
        go.RectTransform.Stretch();
        return go;
    }

    public static Image Picture(string name, GameObject parent, string art, Vector2 position, Vector2 size)
    {
        GameObject go = Node(name, parent, position, size);
        return go.AddComponent(new Image { Sprite = Art(art) });
    }

    public static Image FullPicture(string name, GameObject parent, string art)
    {
        GameObject go = FullScreen(name, parent);
        return go.AddComponent(new Image { Sprite = Art(art) });
    }

    public static Image Block(string name, GameObject parent, Color color)
    {
        GameObject go = FullScreen(name, parent);
        return go.AddComponent(new Image { Color = color });
    }

    /// <summary>
    /// The palette's shadow is set on each label; a caller that wants flat text clears Shadow on
    /// the returned Text.
    /// </summary>
    public static Text Label(string name, GameObject parent, string value, Vector2 position, Vector2 size, float fontSize, Color color, TextAlign align = TextAlign.MiddleCenter)
    {
        GameObject go = Node(name, parent, position, size);
        return go.AddComponent(new Text { Value = value, FontSize = fontSize, Color = color, Alignment = align, Shadow = Palette.TextShadow });
    }
}
