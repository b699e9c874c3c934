using System.Globalization;
using System.Text.RegularExpressions;
using Mossling.Desktop.Tests.Support;
using Mossling.Game;
using Xunit;

namespace Mossling.Desktop.Tests.Rendering;

/// <summary>
/// The real window repaints only what moved; each such frame, painted whole as well and compared,
/// must look the same, through a shaking treat, drifting clouds, a breathing animal and a popup
/// opening and closing over them.
/// </summary>
[Collection(GameProcessCollection.Name)]
public class RepaintWindowTests(GameProcess game)
{
    [SkippableFact]
    public void Frames_repainted_in_part_match_the_same_frames_painted_whole()
    {
        const int dish = 2;
        string data = Scripts.PandaWithATreatWaiting(game, dish, TimeSpan.FromHours(2));

        GameRun run = game.Run(Output.Lines(
            "wait-scene AnimalScene 30",
            "wait-object Food 30",
            "wait 8",
            "click Food",
            "wait 2",
            "key Escape",
            "wait 3",
            "screenshot shots/scene.png",
            "quit"), timeout: TimeSpan.FromSeconds(90), args: ["--data-dir", data, "--check-repaints"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        MatchCollection checks = Regex.Matches(run.Log, @"Repaint check: (\d+) partly repainted frames compared with whole ones, at most (\d+) pixels differed");
        int frames = checks.Sum(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
        int worst = checks.Max(m => int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
        // The treat shakes for half of every three seconds: many frames change only in part.
        Assert.True(frames >= 30, $"only {frames} frames were repainted in part\n{run}");
        // Moves under half a pixel are left for the next repaint, so a few edge pixels may lag; a stale patch is far more.
        Assert.True(worst <= 200, $"a partly repainted frame differed from the whole one in {worst} pixels\n{run}");
        Assert.True(Png.CountColours(run.PathOf("shots/scene.png")) > 50, "the scene looks flat\n" + run);
    }
}
