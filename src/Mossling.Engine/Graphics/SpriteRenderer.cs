using System.Numerics;

namespace Mossling.Engine.Graphics;

/// <summary>
/// Draws a sprite in the world at its transform, <see cref="PixelsPerUnit"/> sprite units to one
/// world unit. Renderers draw in ascending <see cref="SortingOrder"/>, then in hierarchy order.
/// </summary>
public sealed class SpriteRenderer : Component
{
    public const float PixelsPerUnit = 100f;

    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public int SortingOrder { get; set; }

    public bool FlipX { get; set; }

    /// <summary>Size in world units before the transform's scale.</summary>
    public Vector2 Size => Sprite is null ? Vector2.Zero : Sprite.Size / PixelsPerUnit;
}
