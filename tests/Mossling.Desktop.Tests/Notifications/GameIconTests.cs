/*
 * Puts a blank 128-pixel icon under an older name into a cache folder, asks GameIcon.EnsureFiles
 * for the window sizes, and checks that the files returned hold newly drawn pictures.
 */
using Mossling.Desktop.Notifications;
using Mossling.Desktop.Tests.Support;
using SkiaSharp;
using Xunit;

namespace Mossling.Desktop.Tests.Notifications;

public class GameIconTests
{
    [Fact]
    public void An_icon_an_earlier_build_left_in_the_cache_is_not_shown_in_place_of_the_portrait_drawn_now()
    {
        string cache = Path.Combine(Path.GetTempPath(), "mossling-icon-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(cache);
        try
        {
            // What an older build drew, under the name it used: not this build's art.
            using (var old = new SKBitmap(128, 128))
            using (SKData png = old.Encode(SKEncodedImageFormat.Png, 100))
            {
                File.WriteAllBytes(Path.Combine(cache, "icon-128.png"), png.ToArray());
            }

            string[] files = GameIcon.EnsureFiles(cache, GameIcon.WindowSizes, _ => { })!;

            Assert.Equal(GameIcon.WindowSizes.Length, files.Length);
            // Zip pairs by position, so the files must come back in the order of WindowSizes.
            foreach ((string file, int size) in files.Zip(GameIcon.WindowSizes))
            {
                using SKBitmap icon = Png.Decode(file);
                Assert.Equal((size, size), (icon.Width, icon.Height));
                // Nothing was drawn on the old bitmap, so an opaque centre is what tells the
                // portrait from it; the size alone would not at 128 pixels.
                Assert.Equal(255, icon.GetPixel(size / 2, size / 2).Alpha);
            }
        }
        finally
        {
            Directory.Delete(cache, recursive: true);
        }
    }
}
