using Mossling.Desktop.Tests.Support;
using System.Numerics;
using Mossling.Content.Scenes.Animals;
using SkiaSharp;
using Xunit;

namespace Mossling.Desktop.Tests.Hosting;

/// <summary>The animal scene's info mode in the real window: opened by a click on its toggle, closed by the back key.</summary>
[Collection(GameProcessCollection.Name)]
public class InfoWindowTests(GameProcess game)
{
    [SkippableFact]
    public void The_info_toggle_lays_its_cards_over_the_scene_and_the_back_key_takes_them_away()
    {
        GameRun run = game.Run(Output.Lines([
            .. Scripts.IntoThePandasScene,
            "wait 1",
            "screenshot shots/before.png",
            "click InfoButton",
            // A step that fails ends the run: the cards must be there.
            "wait-object TopCard 5",
            "wait 0.8",
            "screenshot shots/info.png",
            "key Escape",
            "wait 0.8",
            "screenshot shots/after.png",
            "quit"]), timeout: TimeSpan.FromSeconds(90));

        Assert.True(run.ExitCode == 0, run.ToString());
        // The toggle's face: night blue while closed, moon yellow while the info shows. It lies
        // over the scene's sky, the fairy and the sleep timer's veil, so nothing else changes it.
        Assert.True(Face(run.PathOf("shots/before.png")).Red < 100, run.ToString());
        Assert.True(Face(run.PathOf("shots/info.png")).Red > 200, run.ToString());
        Assert.True(Face(run.PathOf("shots/after.png")).Red < 100, run.ToString());
    }

    /// <summary>A point of the toggle's disc beside its "i", from its place on the portrait stage.</summary>
    private static SKColor Face(string path)
    {
        using SKBitmap shot = Png.Decode(path);
        Vector2 point = InfoPanel.ButtonPosition + new Vector2(InfoPanel.ButtonSize / 4f, 0f);
        return shot.GetPixel((int)(shot.Width * (0.5f + point.X / 1080f)), (int)(shot.Height * (0.5f - point.Y / 1920f)));
    }
}
