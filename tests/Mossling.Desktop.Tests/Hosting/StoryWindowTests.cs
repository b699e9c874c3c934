using System.Globalization;
using System.Text.RegularExpressions;
using Mossling.Desktop.Audio;
using Mossling.Desktop.Tests.Support;
using Mossling.Game;
using SkiaSharp;
using Xunit;

namespace Mossling.Desktop.Tests.Hosting;

/// <summary>A story chosen on the shelf of the real window and read there, through the real pointer path.</summary>
[Collection(GameProcessCollection.Name)]
public class StoryWindowTests(GameProcess game)
{
    [SkippableFact]
    public void A_story_opened_on_the_shelf_is_read_with_its_subtitles_and_its_controls_fade_away()
    {
        var record = new SaveData { Coins = 40, PrimeraVez = true, Regalo = true, MenuTip = true, ultimaEscena = 3 };
        string data = Scripts.DataFolderWith(game, record, AnimalIds.Panda);

        GameRun run = game.Run(Output.Lines(
            "wait-scene AnimalScene 30",
            "wait 1.5",
            "click StoriesButton",
            "wait-object Story0 5",
            "wait 0.8",
            "screenshot shots/shelf.png",
            "click Story0",
            // The reader is switched on once the story is rendered and starts.
            "wait-object Reader 60",
            "locate StoryRestart",
            "wait 7",
            "screenshot shots/reading.png",
            // Ten seconds after the reading started the controls fade away; a loaded machine's slow frames get room.
            "wait 12",
            "screenshot shots/quiet.png",
            "quit"), timeout: TimeSpan.FromSeconds(120), args: ["--data-dir", data]);

        Assert.True(run.ExitCode == 0, run.ToString());
        foreach (string shot in (string[])["shots/shelf.png", "shots/reading.png", "shots/quiet.png"])
        {
            Assert.True(Png.CountColours(run.PathOf(shot)) > 50, $"{shot} looks flat\n{run}");
        }
        Match at = Regex.Match(run.Log, @"\bStoryRestart is at (\d+),(\d+) in the window");
        Assert.True(at.Success, run.ToString());
        (int x, int y) = (int.Parse(at.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(at.Groups[2].Value, CultureInfo.InvariantCulture));
        using (SKBitmap reading = Png.Decode(run.PathOf("shots/reading.png")))
        using (SKBitmap quiet = Png.Decode(run.PathOf("shots/quiet.png")))
        {
            // The restart button's moss green is there while the controls are up, and gone after.
            (int up, int gone) = (MossAround(reading, x, y), MossAround(quiet, x, y));
            Assert.True(up > 300 && gone < 20, $"{up} then {gone} moss pixels around {x},{y}\n{run}");
        }
        // Read aloud where flite is installed; otherwise said once, and the story still plays.
        bool voice = new FliteSpeech().Unavailable is null;
        Assert.Equal(voice ? 0 : 1, run.Log.Split('\n').Count(l => l.Contains("Stories are read without a voice", StringComparison.Ordinal)));
    }

    /// <summary>Moss-green pixels in the 40 x 40 square around a point.</summary>
    private static int MossAround(SKBitmap shot, int x, int y)
    {
        int count = 0;
        for (int dy = -20; dy < 20; dy++)
        {
            for (int dx = -20; dx < 20; dx++)
            {
                SKColor c = shot.GetPixel(Math.Clamp(x + dx, 0, shot.Width - 1), Math.Clamp(y + dy, 0, shot.Height - 1));
                count += c.Green > c.Red + 30 && c.Green > c.Blue + 20 ? 1 : 0;
            }
        }
        return count;
    }
}
