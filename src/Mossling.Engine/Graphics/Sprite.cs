using System.Numerics;

namespace Mossling.Engine.Graphics;

public enum SpriteFormat
{
    Svg,
    Png,

    /// <summary>Raw pixels of a <see cref="Picture"/>, three bytes each, top row first; sized in pixels.</summary>
    Rgb24,

    /// <summary>Raw pixels of a <see cref="Picture"/>, four bytes each (straight alpha), top row first; sized in pixels.</summary>
    Rgba32,
}

/// <summary>
/// A picture by reference: its source bytes (SVG or PNG) and natural size in stage units.
/// The renderer rasterises it at the size it is drawn and caches the result; nothing here draws.
/// </summary>
public sealed class Sprite
{
    private readonly Func<byte[]> source;
    private byte[]? bytes;

    public Sprite(string key, SpriteFormat format, float width, float height, Func<byte[]> source)
    {
        Key = key;
        Format = format;
        Width = width;
        Height = height;
        this.source = source;
    }

    /// <summary>The resource path the sprite was loaded from; also its cache key.</summary>
    public string Key { get; }

    public SpriteFormat Format { get; }

    public float Width { get; }

    public float Height { get; }

    public Vector2 Size => new(Width, Height);

    /// <summary>Source bytes, read once on first use.</summary>
    public byte[] Bytes => bytes ??= source();

    public override string ToString() => Key;
}
