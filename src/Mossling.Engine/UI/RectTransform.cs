using System.Numerics;

namespace Mossling.Engine.UI;

/// <summary>
/// A UI rectangle laid out inside its parent's rectangle by anchors (fractions of the parent),
/// a pivot (fraction of itself) and a size delta. Units are stage units of the 1080 x 1920 canvas, y up.
/// </summary>
public sealed class RectTransform : Transform
{
    private float z;

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Size beyond the anchor box; equals the size when both anchors coincide.</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Pivot position relative to the anchor reference point.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>The rectangle in local coordinates (relative to the pivot).</summary>
    public RectF Rect
    {
        get
        {
            Vector2 size = Size;
            return new RectF(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector2 Size
    {
        get
        {
            RectF parentRect = ParentRect;
            Vector2 box = (AnchorMax - AnchorMin) * new Vector2(parentRect.Width, parentRect.Height);
            return box + SizeDelta;
        }
    }

    /// <summary>Sets the size along both axes, keeping anchors.</summary>
    public void SetSize(float width, float height)
    {
        RectF parentRect = ParentRect;
        Vector2 box = (AnchorMax - AnchorMin) * new Vector2(parentRect.Width, parentRect.Height);
        SizeDelta = new Vector2(width, height) - box;
    }

    private RectF ParentRect => Parent is RectTransform rt ? rt.Rect : new RectF(0, 0, 0, 0);

    private Vector2 AnchorReference
    {
        get
        {
            RectF p = ParentRect;
            var psize = new Vector2(p.Width, p.Height);
            var pmin = new Vector2(p.X, p.Y);
            Vector2 min = pmin + AnchorMin * psize;
            Vector2 max = pmin + AnchorMax * psize;
            return min + (max - min) * Pivot;
        }
    }

    public override Vector3 LocalPosition
    {
        get
        {
            Vector2 p = AnchorReference + AnchoredPosition;
            return new Vector3(p, z);
        }
        set
        {
            AnchoredPosition = new Vector2(value.X, value.Y) - AnchorReference;
            z = value.Z;
        }
    }

    /// <summary>Stretches to fill the parent with the given insets.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) / 2f, (bottom - top) / 2f);
    }

    /// <summary>Whether a stage point falls inside this rectangle as drawn (honouring scale and rotation).</summary>
    public bool ContainsStagePoint(Vector2 stagePoint)
    {
        if (!Matrix4x4.Invert(LocalToWorld, out Matrix4x4 inverse))
        {
            return false;
        }
        Vector3 local = Vector3.Transform(new Vector3(stagePoint, 0f), inverse);
        return Rect.Contains(new Vector2(local.X, local.Y));
    }

    internal void CopyLayoutFrom(RectTransform other)
    {
        AnchorMin = other.AnchorMin;
        AnchorMax = other.AnchorMax;
        Pivot = other.Pivot;
        SizeDelta = other.SizeDelta;
        AnchoredPosition = other.AnchoredPosition;
        z = other.z;
    }
}

/// <summary>An axis-aligned rectangle, y up: (X, Y) is the bottom-left corner.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;

    public float YMax => Y + Height;

    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
}
