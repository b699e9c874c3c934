using System.Numerics;

namespace Mossling.Engine.UI;

/// <summary>
/// The root of a UI tree, laid out on the portrait reference stage of 1080 x 1920 units.
/// Canvases draw in ascending <see cref="SortingOrder"/>; later ones are on top and take presses first.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 ReferenceResolution = new(1080f, 1920f);
    private int sortingOrder;

    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            sortingOrder = value;
            if (IsActiveAndEnabled)
            {
                Engine.UI.SortCanvases();
            }
        }
    }

    protected internal override void Awake() => FitStage();

    /// <summary>Makes a root canvas cover the whole stage.</summary>
    public void FitStage()
    {
        if (Transform is RectTransform rt && rt.Parent is null)
        {
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.Zero;
            rt.Pivot = new Vector2(0.5f, 0.5f);
            rt.SizeDelta = ReferenceResolution;
            rt.AnchoredPosition = ReferenceResolution / 2f;
        }
    }

    protected internal override void OnEnable() => Engine.UI.Register(this);

    protected internal override void OnDisable() => Engine.UI.Unregister(this);
}

/// <summary>Fades and gates a subtree: its alpha multiplies every graphic below it.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Alpha of a graphic on <paramref name="go"/>: the product of every group above it.</summary>
    public static float EffectiveAlpha(GameObject go)
    {
        float alpha = 1f;
        for (Transform? t = go.Transform; t is not null; t = t.Parent)
        {
            foreach (Component c in t.GameObject.components)
            {
                if (c is CanvasGroup g && g.Enabled)
                {
                    alpha *= Math.Clamp(g.Alpha, 0f, 1f);
                }
            }
        }
        return alpha;
    }

    internal static void Gates(GameObject go, out bool interactable, out bool blocks)
    {
        interactable = true;
        blocks = true;
        for (Transform? t = go.Transform; t is not null; t = t.Parent)
        {
            foreach (Component c in t.GameObject.components)
            {
                if (c is CanvasGroup g && g.Enabled)
                {
                    interactable &= g.Interactable;
                    blocks &= g.BlocksRaycasts;
                }
            }
        }
    }
}
