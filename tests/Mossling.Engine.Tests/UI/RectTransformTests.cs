/*
 * Checks how anchors, pivot, size and scale turn into a rectangle on the stage, which is 1080 by
 * 1920 with y pointing up. Each test sets the layout properties of a rect under a new canvas and
 * compares the resulting stage rectangle with worked-out numbers. Hit testing is checked beside
 * it, since drawing and presses have to agree on the same area. AssertRect compares the four parts
 * within rounding.
 */
using System.Numerics;
using Mossling.Engine.Hosting;
using Mossling.Engine.UI;
using Xunit;
using static Mossling.Engine.Tests.UI.UiKit;

namespace Mossling.Engine.Tests.UI;

public sealed class RectTransformTests
{
    /// <summary>
    /// The size is the anchors' share of the parent plus sizeDelta, and the pivot point sits at the
    /// anchor position plus anchoredPosition. In the second row the top right corner is at (1080 -
    /// 10, 1920 - 20), so a 200 by 100 box starts at (870, 1800). In the fourth the width is 1080 -
    /// 100 = 980, centred on 540, so x is 50.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition -> stage rectangle (x, y, width, height), y up.
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 200f, 100f, 0f, 0f, 440f, 910f, 200f, 100f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 200f, 100f, -10f, -20f, 870f, 1800f, 200f, 100f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 300f, 150f, 40f, 60f, 40f, 60f, 300f, 150f)]
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, -100f, 200f, 0f, 50f, 50f, 50f, 980f, 200f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, -40f, -60f, 10f, 0f, 30f, 30f, 1040f, 1860f)]
    [InlineData(0.25f, 0.5f, 0.75f, 0.75f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 270f, 960f, 540f, 480f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 1f, 100f, 100f, 0f, 0f, 540f, 860f, 100f, 100f)]
    public void AnchorsPivotAndSizeGiveTheStageRectangle(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float sizeX, float sizeY, float posX, float posY,
        float x, float y, float width, float height)
    {
        using HeadlessHost host = TestWorld.Empty();
        RectTransform rt = new GameObject("box", NewCanvas().Transform, ui: true).RectTransform;

        rt.AnchorMin = new Vector2(minX, minY);
        rt.AnchorMax = new Vector2(maxX, maxY);
        rt.Pivot = new Vector2(pivotX, pivotY);
        rt.SizeDelta = new Vector2(sizeX, sizeY);
        rt.AnchoredPosition = new Vector2(posX, posY);

        AssertRect(new RectF(x, y, width, height), StageRect(rt));
        // Probes one unit to either side of the left edge, just above the bottom, so a rectangle
        // shifted by more than that would fail.
        Assert.True(rt.ContainsStagePoint(new Vector2(x + 1f, y + 1f)));
        Assert.False(rt.ContainsStagePoint(new Vector2(x - 1f, y + 1f)));
    }

    [Fact]
    public void StretchFillsTheParentInsideItsInsetsAtAnyDepth()
    {
        using HeadlessHost host = TestWorld.Empty();
        Canvas canvas = NewCanvas();
        Assert.Equal(new RectF(0f, 0f, 1080f, 1920f), StageRect((RectTransform)canvas.Transform));

        RectTransform panel = new GameObject("panel", canvas.Transform, ui: true).RectTransform;
        panel.Stretch(left: 10f, bottom: 20f, right: 30f, top: 40f);
        // The insets come off the canvas: 1080 - 10 - 30 = 1040 wide and 1920 - 20 - 40 = 1860
        // high.
        AssertRect(new RectF(10f, 20f, 1040f, 1860f), StageRect(panel));

        RectTransform inner = new GameObject("inner", panel, ui: true).RectTransform;
        inner.Stretch(left: 100f, top: 100f);
        // Insets left out are zero, and they count from the panel, not the stage: x is 10 + 100, y
        // stays 20, and the size is 1040 - 100 by 1860 - 100.
        AssertRect(new RectF(110f, 20f, 940f, 1760f), StageRect(inner));

        // A stretched child keeps following when its parent changes size.
        panel.Stretch();
        AssertRect(new RectF(100f, 0f, 980f, 1820f), StageRect(inner));

        inner.SetSize(300f, 200f);
        // SetSize states the final size even for a stretched rect, not an amount added to the
        // parent's size.
        Assert.Equal(new Vector2(300f, 200f), inner.Size);
    }

    [Fact]
    public void AScaledParentScalesWhatIsDrawnAndHit()
    {
        using HeadlessHost host = TestWorld.Empty();
        RectTransform box = NewRect(NewCanvas().Transform, "box", StageCentre, 200f, 100f);
        box.LocalScale = new Vector3(2f, 2f, 1f);
        RectTransform child = new GameObject("child", box, ui: true).RectTransform;
        child.Stretch();

        // Scaling by 2 works outwards from the box's centre at (540, 960): 400 by 200, starting at
        // (540 - 200, 960 - 100).
        AssertRect(new RectF(340f, 860f, 400f, 200f), StageRect(child));
        // This point lies outside the unscaled box, which starts at x 440, so it is hit only if
        // the parent's scale counts.
        Assert.True(child.ContainsStagePoint(new Vector2(350f, 870f)));
    }

    private static void AssertRect(RectF expected, RectF actual)
    {
        // Two decimals absorb the float rounding of the anchor and pivot arithmetic.
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}
