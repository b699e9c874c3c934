using System.Numerics;

namespace Mossling.Desktop.Rendering;

/// <summary>A rectangle of window pixels, y down from the top-left corner.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public bool IsEmpty => Width <= 0 || Height <= 0;

    public long Area => IsEmpty ? 0 : (long)Width * Height;

    /// <summary>The whole pixels around four points, widened by a margin on every side.</summary>
    public static PixelRect Around(Vector2 a, Vector2 b, Vector2 c, Vector2 d, float margin)
    {
        Vector2 min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)) - new Vector2(margin);
        Vector2 max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)) + new Vector2(margin);
        if (!float.IsFinite(min.X) || !float.IsFinite(min.Y) || !float.IsFinite(max.X) || !float.IsFinite(max.Y))
        {
            // Nowhere sensible: count it as everywhere, so it is never left stale.
            return new PixelRect(int.MinValue / 2, int.MinValue / 2, int.MaxValue, int.MaxValue);
        }
        int x = (int)MathF.Max(MathF.Floor(min.X), int.MinValue / 2);
        int y = (int)MathF.Max(MathF.Floor(min.Y), int.MinValue / 2);
        int right = (int)MathF.Min(MathF.Ceiling(max.X), int.MaxValue / 2);
        int bottom = (int)MathF.Min(MathF.Ceiling(max.Y), int.MaxValue / 2);
        return new PixelRect(x, y, right - x, bottom - y);
    }

    public PixelRect Intersect(PixelRect other)
    {
        int x = Math.Max(X, other.X);
        int y = Math.Max(Y, other.Y);
        int right = (int)Math.Min((long)X + Width, (long)other.X + other.Width);
        int bottom = (int)Math.Min((long)Y + Height, (long)other.Y + other.Height);
        return new PixelRect(x, y, Math.Max(0, right - x), Math.Max(0, bottom - y));
    }

    public bool Overlaps(PixelRect other) => !Intersect(other).IsEmpty;

    /// <summary>Whether every pixel of <paramref name="other"/> lies in this one (an empty one anywhere).</summary>
    public bool Contains(PixelRect other) =>
        other.IsEmpty || (!IsEmpty && other.X >= X && other.Y >= Y
            && (long)other.X + other.Width <= (long)X + Width && (long)other.Y + other.Height <= (long)Y + Height);

    public PixelRect Union(PixelRect other)
    {
        if (IsEmpty)
        {
            return other;
        }
        if (other.IsEmpty)
        {
            return this;
        }
        int x = Math.Min(X, other.X);
        int y = Math.Min(Y, other.Y);
        int right = Math.Max(X + Width, other.X + other.Width);
        int bottom = Math.Max(Y + Height, other.Y + other.Height);
        return new PixelRect(x, y, right - x, bottom - y);
    }

    public PixelRect Grow(int by) => new(X - by, Y - by, Width + 2 * by, Height + 2 * by);
}
