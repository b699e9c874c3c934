using Raylib_cs;

namespace Mossling.Desktop.Rendering;

/// <summary>
/// What a frame would draw, folded into one number in draw order. Places are taken to the whole
/// window pixel and turns to a twentieth of a degree, so two frames with the same signature look
/// the same on screen; a frame that looks like the last one need not be drawn. A sleeping scene
/// changes only a few pixels a second, which lets the window rest between them.
/// </summary>
public struct FrameSignature
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    private ulong hash;
    private bool started;

    public readonly ulong Value => started ? hash : Offset;

    public void Add(ulong value)
    {
        if (!started)
        {
            hash = Offset;
            started = true;
        }
        // FNV-1a over the value's bytes, folded 8 bits at a time so order and every bit count.
        for (int i = 0; i < 8; i++)
        {
            hash ^= (byte)(value >> (i * 8));
            hash *= Prime;
        }
    }

    public void Add(int value) => Add((ulong)(uint)value);

    /// <summary>A position or length in window pixels, to the whole pixel.</summary>
    public void AddPixels(float value) => Add(Quantise(value, 1f));

    /// <summary>A turn in degrees, to a twentieth of a degree.</summary>
    public void AddDegrees(float value) => Add(Quantise(value, 20f));

    public void Add(Color color) => Add(color.R | (color.G << 8) | (color.B << 16) | (color.A << 24));

    /// <summary>A quad as Raylib would place it: texture (0 for a plain fill), source, destination, turn and tint.</summary>
    public void AddQuad(uint textureId, Rectangle source, Rectangle dest, float degrees, Color tint)
    {
        Add((int)textureId);
        AddPixels(source.X);
        AddPixels(source.Y);
        AddPixels(source.Width);
        AddPixels(source.Height);
        // The edges, not the origin and size, so a box that grows by less than a pixel is unchanged.
        AddPixels(dest.X);
        AddPixels(dest.Y);
        AddPixels(dest.X + dest.Width);
        AddPixels(dest.Y + dest.Height);
        AddDegrees(degrees);
        Add(tint);
    }

    private static int Quantise(float value, float steps)
    {
        if (float.IsNaN(value))
        {
            return int.MinValue;
        }
        float scaled = MathF.Round(value * steps);
        return scaled >= int.MaxValue ? int.MaxValue : scaled <= int.MinValue + 1 ? int.MinValue + 1 : (int)scaled;
    }
}
