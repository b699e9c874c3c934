using System.Numerics;
using Mossling.Content.Scenes.Selection;
using Mossling.Desktop.Tests.Support;
using SkiaSharp;
using Xunit;

namespace Mossling.Desktop.Tests.Hosting;

/// <summary>The hub's share button in the real window: the picture is the screen as drawn, without the button that was hidden for it.</summary>
[Collection(GameProcessCollection.Name)]
public class ShareWindowTests(GameProcess game)
{
    [SkippableFact]
    public void The_picture_is_the_whole_stage_without_the_share_button_hidden_just_before_it()
    {
        GameRun run = game.Run(Output.Lines(
            "wait-scene Selection 30",
            "wait 1.5",
            "click SkipTour",
            "wait 0.6",
            "click Play",
            "wait-object BotonSeleccion 30",
            "wait 1.5",
            "click ScreenshotButton",
            "wait-object ShareSheet 10",
            "save-shared shots/shared.png",
            "wait 0.8",
            "key Escape",
            // Long enough for the button's art to be drawn on a loaded machine too.
            "wait 3",
            "screenshot shots/after.png",
            "quit"), timeout: TimeSpan.FromSeconds(90));

        Assert.True(run.ExitCode == 0, run.ToString());
        using SKBitmap after = Png.Decode(run.PathOf("shots/after.png"));
        using SKBitmap shared = Png.Decode(run.PathOf("shots/shared.png"));
        Assert.Equal((after.Width, after.Height), (shared.Width, shared.Height));
        // Where the button is (back on screen after), the picture shows what lies under it; "Let's go!" beside it is as it was.
        Assert.True(Difference(after, shared, HubScreenshot.Place) > 40, run.ToString());
        Assert.True(Difference(after, shared, new Vector2(0, -60)) < 8, run.ToString());
        Assert.Contains("Share sheet shown", run.Log);
    }

    /// <summary>The mean difference of the channels over a small square at a stage point.</summary>
    private static double Difference(SKBitmap a, SKBitmap b, Vector2 stagePoint)
    {
        int cx = (int)(a.Width * (0.5f + stagePoint.X / 1080f));
        int cy = (int)(a.Height * (0.5f - stagePoint.Y / 1920f));
        int half = Math.Max(4, a.Width / 40);
        double sum = 0;
        int count = 0;
        for (int y = cy - half; y <= cy + half; y++)
        {
            for (int x = cx - half; x <= cx + half; x++)
            {
                SKColor p = a.GetPixel(x, y);
                SKColor q = b.GetPixel(x, y);
                sum += Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue);
                count += 3;
            }
        }
        return sum / count;
    }
}
