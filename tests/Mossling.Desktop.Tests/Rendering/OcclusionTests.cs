using Mossling.Desktop.Rendering;
using Xunit;

namespace Mossling.Desktop.Tests.Rendering;

/// <summary>What an opaque picture hides need not be repainted when it moves behind it.</summary>
public class OcclusionTests
{
    [Theory]
    // Opaque throughout: no border at all.
    [InlineData("....", 8, 8, 0)]
    // A see-through corner: the inner rectangle starts one pixel in.
    [InlineData("corner", 8, 8, 1)]
    // A soft edge two pixels deep all round.
    [InlineData("edge2", 10, 6, 2)]
    // A see-through pixel in the middle leaves no opaque rectangle.
    [InlineData("hole", 9, 9, OpaqueInset.None)]
    public void The_opaque_inset_is_the_depth_of_the_see_through_border(string shape, int width, int height, int expected)
    {
        byte[] rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int edge = Math.Min(Math.Min(x, width - 1 - x), Math.Min(y, height - 1 - y));
                bool clear = shape switch
                {
                    "corner" => x == width - 1 && y == 0,
                    "edge2" => edge < 2,
                    "hole" => x == width / 2 && y == height / 2,
                    _ => false,
                };
                rgba[(y * width + x) * 4 + 3] = clear ? (byte)128 : (byte)255;
            }
        }

        Assert.Equal(expected, OpaqueInset.Of(rgba, width, height));
    }

    private static readonly PixelRect Stage = new(0, 0, 1000, 1000);
    private static readonly PixelRect Animal = new(100, 100, 200, 200);
    private static readonly PixelRect Panel = new(50, 50, 400, 400);

    [Fact]
    public void A_change_under_an_opaque_item_repaints_only_what_shows_past_it()
    {
        var items = new FrameItems();
        Span<PixelRect> rects = stackalloc PixelRect[FrameItems.MaxRects];
        void Frame(ulong animal, PixelRect animalAt, PixelRect? cover)
        {
            items.Begin();
            items.Add(1, Stage);
            items.Add(animal, animalAt);
            if (cover is PixelRect c)
            {
                items.Add(3, Panel, c);
            }
        }

        Frame(10, Animal, Panel);
        items.Commit();
        Frame(11, Animal, Panel);
        Assert.Equal(0, items.Changes(rects, Stage, 0.6f));
        items.Commit();

        // A cover whose opaque part stops short of the animal's edge: only the strip that shows past it is painted.
        PixelRect narrow = Panel with { Width = 240 };
        Frame(11, Animal, narrow);
        items.Commit();
        Frame(12, Animal, narrow);
        Assert.Equal(1, items.Changes(rects, Stage, 0.6f));
        Assert.Equal(new PixelRect(290, 100, 10, 200), rects[0]);
        items.Commit();

        // The cover goes: where it stood is painted again, with the animal as it is now.
        Frame(13, Animal, null);
        Assert.Equal(1, items.Changes(rects, Stage, 0.6f));
        Assert.True(rects[0].Contains(Panel) && rects[0].Contains(Animal), rects[0].ToString());
    }
}
