namespace Mossling.Desktop.Rendering;

/// <summary>
/// How far in from every edge a picture is wholly opaque: the depth of its see-through border
/// (rounded corners, soft edges). What an opaque picture covers need not be painted again when
/// something moves behind it, such as an animal breathing under a story's panel.
/// </summary>
public static class OpaqueInset
{
    /// <summary>No opaque inner rectangle at all.</summary>
    public const int None = int.MaxValue;

    /// <summary>
    /// The smallest inset d for which the rectangle [d, width - d) x [d, height - d) of the RGBA8
    /// rows holds only fully opaque pixels, or <see cref="None"/> when that leaves nothing. One
    /// pass, skipping what the inset found so far already excludes.
    /// </summary>
    public static int Of(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4)
        {
            return None;
        }
        int inset = 0;
        for (int y = 0; y < height; y++)
        {
            int fromEdge = Math.Min(y, height - 1 - y);
            if (fromEdge < inset)
            {
                continue;
            }
            ReadOnlySpan<byte> row = rgba.Slice(y * width * 4, width * 4);
            for (int x = inset; x < width - inset; x++)
            {
                if (row[x * 4 + 3] != 255)
                {
                    // This pixel lies inside every rectangle of a smaller inset.
                    int depth = Math.Min(fromEdge, Math.Min(x, width - 1 - x)) + 1;
                    if (depth > inset)
                    {
                        inset = depth;
                        if (2 * inset >= Math.Min(width, height))
                        {
                            return None;
                        }
                    }
                }
            }
        }
        return 2 * inset >= Math.Min(width, height) ? None : inset;
    }
}
