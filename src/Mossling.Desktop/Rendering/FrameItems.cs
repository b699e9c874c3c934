namespace Mossling.Desktop.Rendering;

/// <summary>
/// Everything a frame draws, one entry per quad or line of text in draw order: a hash of how it
/// lands and the window pixels it can touch. Set beside the list of the frame last drawn, it
/// gives the few rectangles that changed, so a shaking treat or a drifting cloud repaints its own
/// corner of the picture instead of the whole window. Allocates nothing once the lists have
/// grown to the scene's size.
/// </summary>
public sealed class FrameItems
{
    /// <summary>More separate rectangles than this are merged; each costs one more walk of the scene.</summary>
    public const int MaxRects = 4;

    // Rectangles this close are merged: one walk over a little more area is cheaper than two.
    private const int MergeGap = 24;

    private Entry[] current = new Entry[256];
    private Entry[] drawn = new Entry[256];
    private int currentCount;
    private int drawnCount;
    // The items of each list that cover something, in draw order.
    private int[] currentCovers = new int[64];
    private int[] drawnCovers = new int[64];
    private int currentCoverCount;
    private int drawnCoverCount;

    public int Count => currentCount;

    public void Begin() => currentCount = currentCoverCount = 0;

    /// <summary>
    /// Lists an item: its look, the pixels it can touch and those it surely paints opaque (empty
    /// when it is see-through anywhere).
    /// </summary>
    public void Add(ulong hash, PixelRect bounds, PixelRect cover = default)
    {
        if (currentCount == current.Length)
        {
            Array.Resize(ref current, current.Length * 2);
        }
        if (!cover.IsEmpty)
        {
            if (currentCoverCount == currentCovers.Length)
            {
                Array.Resize(ref currentCovers, currentCovers.Length * 2);
            }
            currentCovers[currentCoverCount++] = currentCount;
        }
        current[currentCount++] = new Entry(hash, bounds, cover);
    }

    public PixelRect BoundsAt(int index) => current[index].Bounds;

    /// <summary>The frame just recorded becomes the one on screen.</summary>
    public void Commit()
    {
        (current, drawn) = (drawn, current);
        (currentCovers, drawnCovers) = (drawnCovers, currentCovers);
        drawnCount = currentCount;
        drawnCoverCount = currentCoverCount;
        currentCount = currentCoverCount = 0;
    }

    /// <summary>Forgets the frame on screen, so the next comparison finds everything changed.</summary>
    public void Forget() => drawnCount = 0;

    /// <summary>
    /// The rectangles where this frame differs from the one on screen, written into
    /// <paramref name="rects"/> (at least <see cref="MaxRects"/> long). Returns how many, 0 when
    /// nothing changed, or -1 when so much changed that the whole of <paramref name="stage"/>
    /// is best painted again (more than <paramref name="fullShare"/> of its area).
    /// </summary>
    public int Changes(Span<PixelRect> rects, PixelRect stage, float fullShare)
    {
        if (drawnCount == 0)
        {
            return -1;
        }
        // What stayed at the start and at the end of the list; only the middle is looked at.
        int prefix = 0;
        int shortest = Math.Min(currentCount, drawnCount);
        while (prefix < shortest && current[prefix] == drawn[prefix])
        {
            prefix++;
        }
        int suffix = 0;
        while (suffix < shortest - prefix && current[currentCount - 1 - suffix] == drawn[drawnCount - 1 - suffix])
        {
            suffix++;
        }
        int count = 0;
        int newEnd = currentCount - suffix;
        int oldEnd = drawnCount - suffix;
        if (newEnd - prefix == oldEnd - prefix)
        {
            // The same number of items: only those that differ, where they were and where they are.
            for (int i = prefix; i < newEnd; i++)
            {
                if (current[i] != drawn[i])
                {
                    count = IncludeSeen(rects, count, drawn, drawnCovers, drawnCoverCount, i);
                    count = IncludeSeen(rects, count, current, currentCovers, currentCoverCount, i);
                }
            }
        }
        else
        {
            // Items came or went: all of the middle, before and after.
            for (int i = prefix; i < oldEnd; i++)
            {
                count = IncludeSeen(rects, count, drawn, drawnCovers, drawnCoverCount, i);
            }
            for (int i = prefix; i < newEnd; i++)
            {
                count = IncludeSeen(rects, count, current, currentCovers, currentCoverCount, i);
            }
        }
        long area = 0;
        for (int i = 0; i < count; i++)
        {
            rects[i] = rects[i].Intersect(stage);
            area += (long)rects[i].Width * rects[i].Height;
        }
        return area > fullShare * ((long)stage.Width * stage.Height) ? -1 : count;
    }

    /// <summary>
    /// Adds the pixels of an item that no opaque item drawn after it in the same frame hides:
    /// hidden, they neither showed before nor show now (a cover that itself changed brings its own
    /// rectangle). Wholly hidden adds nothing; mostly hidden, only what shows past the cover that
    /// hides the most, such as the edge of an animal breathing under a story's panel.
    /// </summary>
    private static int IncludeSeen(Span<PixelRect> rects, int count, Entry[] list, int[] covers, int coverCount, int index)
    {
        PixelRect bounds = list[index].Bounds;
        PixelRect best = default;
        long bestArea = 0;
        for (int k = coverCount - 1; k >= 0 && covers[k] > index; k--)
        {
            PixelRect cover = list[covers[k]].Cover;
            if (cover.Contains(bounds))
            {
                return count;
            }
            long hidden = cover.Intersect(bounds).Area;
            if (hidden > bestArea)
            {
                bestArea = hidden;
                best = cover;
            }
        }
        if (2 * bestArea < bounds.Area)
        {
            return Include(rects, count, bounds);
        }
        // What shows past the cover: the bands above and below it, and the sides between them.
        int top = Math.Max(bounds.Y, best.Y);
        int bottom = Math.Min(bounds.Y + bounds.Height, best.Y + best.Height);
        count = Include(rects, count, bounds with { Height = top - bounds.Y });
        count = Include(rects, count, new PixelRect(bounds.X, bottom, bounds.Width, bounds.Y + bounds.Height - bottom));
        count = Include(rects, count, new PixelRect(bounds.X, top, best.X - bounds.X, bottom - top));
        int right = best.X + best.Width;
        return Include(rects, count, new PixelRect(right, top, bounds.X + bounds.Width - right, bottom - top));
    }

    /// <summary>Adds a rectangle, merged into a near one, or into the one it grows least when there are enough.</summary>
    private static int Include(Span<PixelRect> rects, int count, PixelRect rect)
    {
        if (rect.IsEmpty)
        {
            return count;
        }
        for (int i = 0; i < count; i++)
        {
            if (rects[i].Grow(MergeGap).Overlaps(rect))
            {
                rects[i] = rects[i].Union(rect);
                return Settle(rects, count, i);
            }
        }
        if (count < MaxRects)
        {
            rects[count] = rect;
            return count + 1;
        }
        int best = 0;
        long bestGrowth = long.MaxValue;
        for (int i = 0; i < count; i++)
        {
            long growth = rects[i].Union(rect).Area - rects[i].Area;
            if (growth < bestGrowth)
            {
                bestGrowth = growth;
                best = i;
            }
        }
        rects[best] = rects[best].Union(rect);
        return Settle(rects, count, best);
    }

    /// <summary>A rectangle that grew may now reach others: fold them into it.</summary>
    private static int Settle(Span<PixelRect> rects, int count, int grown)
    {
        for (int i = 0; i < count; i++)
        {
            if (i != grown && rects[grown].Grow(MergeGap).Overlaps(rects[i]))
            {
                rects[grown] = rects[grown].Union(rects[i]);
                rects[i] = rects[count - 1];
                count--;
                if (grown == count)
                {
                    grown = i;
                }
                i = -1;
            }
        }
        return count;
    }

    private readonly record struct Entry(ulong Hash, PixelRect Bounds, PixelRect Cover);
}
