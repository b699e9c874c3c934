using System.Numerics;
using Mossling.Engine.UI;

namespace Mossling.Engine.Tests.UI;

/// <summary>Builds small UI trees on the 1080 x 1920 stage and reads their stage rectangles.</summary>
internal static class UiKit
{
    public static readonly Vector2 StageCentre = Canvas.ReferenceResolution / 2f;

    public static Canvas NewCanvas(string name = "canvas", int sortingOrder = 0)
    {
        Canvas canvas = new GameObject(name, ui: true).AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A button with an image, centred on a stage point; each click adds its name to <paramref name="clicks"/>.</summary>
    public static Button NewButton(Transform parent, string name, Vector2 stageCentre, List<string> clicks, float width = 200f, float height = 100f)
    {
        RectTransform rt = NewRect(parent, name, stageCentre, width, height);
        rt.GameObject.AddComponent<Image>();
        Button button = rt.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(() => clicks.Add(name));
        return button;
    }

    /// <summary>A centre-anchored rectangle directly under a stage-covering parent.</summary>
    public static RectTransform NewRect(Transform parent, string name, Vector2 stageCentre, float width, float height)
    {
        RectTransform rt = new GameObject(name, parent, ui: true).RectTransform;
        rt.SizeDelta = new Vector2(width, height);
        rt.AnchoredPosition = stageCentre - StageCentre;
        return rt;
    }

    /// <summary>A full-stage layer with no graphic of its own.</summary>
    public static RectTransform NewLayer(Transform parent, string name)
    {
        RectTransform rt = new GameObject(name, parent, ui: true).RectTransform;
        rt.Stretch();
        return rt;
    }

    /// <summary>The axis-aligned stage rectangle the transform covers, as drawn.</summary>
    public static RectF StageRect(RectTransform rt)
    {
        RectF r = rt.Rect;
        Matrix4x4 m = rt.LocalToWorld;
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (Vector2 corner in new[] { new Vector2(r.X, r.Y), new Vector2(r.XMax, r.Y), new Vector2(r.X, r.YMax), new Vector2(r.XMax, r.YMax) })
        {
            Vector3 p = Vector3.Transform(new Vector3(corner, 0f), m);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
