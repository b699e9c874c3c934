/*
 * Checks how StageLayout places the 1080 x 1920 stage in a window and converts points between the
 * two. Fit computes the centred rectangle from the window size, and the other tests use its result
 * to map points or ask whether they lie on the stage. Most of the point tests use a 1280 x 960
 * window, where the stage starts at x 370 and is drawn at half size.
 */
using System.Numerics;
using Mossling.Desktop.Rendering;
using Xunit;

namespace Mossling.Desktop.Tests.Rendering;

public class StageLayoutTests
{
    /// <summary>
    /// At 1920 x 1080 the width is 1080 x 9 / 16 = 607.5, rounded to 608, and the left bar is (1920
    /// - 608) / 2 = 656. In a 1 x 1 window the width of 0.5625 rounds up to 1, so the stage does
    /// not vanish.
    /// </summary>
    [Theory]
    // The default window is exactly the stage's shape: no bars.
    [InlineData(540, 960, 0, 0, 540, 960)]
    // Wider than 9:16: bars left and right.
    [InlineData(1280, 960, 370, 0, 540, 960)]
    [InlineData(1920, 1080, 656, 0, 608, 1080)]
    // Taller: bars above and below.
    [InlineData(540, 1200, 0, 120, 540, 960)]
    // Odd sizes still give a centred whole-pixel stage of (nearly) the right shape.
    [InlineData(801, 599, 232, 0, 337, 599)]
    [InlineData(1, 1, 0, 0, 1, 1)]
    public void The_stage_is_the_largest_centred_9_by_16_rectangle(int windowWidth, int windowHeight, int x, int y, int width, int height)
    {
        Assert.Equal(new StageLayout(x, y, width, height), StageLayout.Fit(windowWidth, windowHeight));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 500)]
    [InlineData(-5, 300)]
    public void A_window_with_no_area_has_an_empty_stage(int windowWidth, int windowHeight)
    {
        StageLayout layout = StageLayout.Fit(windowWidth, windowHeight);

        Assert.True(layout.IsEmpty);
        // Even the origin, where an empty stage might seem to begin, must not count as on stage.
        Assert.False(layout.Contains(Vector2.Zero));
    }

    [Theory]
    [InlineData(1280, 960)]
    [InlineData(1000, 1000)]
    [InlineData(540, 960)]
    public void Stage_corners_and_centre_land_where_expected(int windowWidth, int windowHeight)
    {
        StageLayout layout = StageLayout.Fit(windowWidth, windowHeight);

        // Stage y points up, window y down: the stage's bottom-left is the stage rectangle's lower-left pixel.
        Assert.Equal(new Vector2(layout.X, layout.Y + layout.Height), layout.StageToWindow(Vector2.Zero));
        // The far corner maps to the edge just past the last pixel, not to the last pixel itself.
        Assert.Equal(new Vector2(layout.X + layout.Width, layout.Y), layout.StageToWindow(new Vector2(1080, 1920)));
        // Dividing by 2f keeps the half pixel when the stage has an odd width or height.
        Assert.Equal(new Vector2(layout.X + layout.Width / 2f, layout.Y + layout.Height / 2f), layout.StageToWindow(new Vector2(540, 960)));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(540f, 960f)]
    [InlineData(1079f, 1f)]
    [InlineData(123.5f, 1800.25f)]
    public void Window_and_stage_points_map_back_and_forth(float stageX, float stageY)
    {
        StageLayout layout = StageLayout.Fit(1280, 960);
        var stage = new Vector2(stageX, stageY);

        // The trip flips y twice and undoes the scale, so a mistake in only one direction shows up
        // here.
        Vector2 back = layout.WindowToStage(layout.StageToWindow(stage));

        Assert.Equal(stage.X, back.X, 2);
        Assert.Equal(stage.Y, back.Y, 2);
    }

    /// <summary>
    /// The left and top edges belong to the stage and the right and bottom ones do not: 370 is on
    /// it and 910 is off, 0 is on it and 960 is off.
    /// </summary>
    [Theory]
    // Wide window: the stage spans x 370..910.
    [InlineData(640f, 480f, true)]
    [InlineData(370f, 0f, true)]
    [InlineData(909.5f, 959.5f, true)]
    [InlineData(369.5f, 480f, false)]
    [InlineData(910f, 480f, false)]
    [InlineData(100f, 480f, false)]
    [InlineData(640f, -1f, false)]
    [InlineData(640f, 960f, false)]
    public void Points_on_the_bars_are_off_stage(float x, float y, bool onStage)
    {
        StageLayout layout = StageLayout.Fit(1280, 960);

        Assert.Equal(onStage, layout.Contains(new Vector2(x, y)));
    }

    [Fact]
    public void A_point_on_a_bar_maps_outside_the_stage_area()
    {
        StageLayout layout = StageLayout.Fit(1280, 960);

        // Points off the stage are not clamped to its edge: x becomes (100 - 370) / 0.5 = -540,
        // while y stays at mid-height, 960.
        Vector2 left = layout.WindowToStage(new Vector2(100, 480));

        Assert.True(left.X < 0);
        Assert.Equal(960f, left.Y, 2);
    }
}
