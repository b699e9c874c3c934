using Mossling.Desktop.Tests.Support;
using Xunit;

namespace Mossling.Desktop.Tests.Hosting;

/// <summary>The real window under a display (Xvfb when none is set): the paths scripts and tests rely on.</summary>
[Collection(GameProcessCollection.Name)]
public class GameWindowTests(GameProcess game)
{
    [SkippableFact]
    public void A_script_reaches_the_first_scene_saves_a_drawn_screenshot_and_quits_with_0()
    {
        GameRun run = game.Run(Output.Lines(
            "wait-scene Splash 20",
            "wait 0.8",
            "screenshot shots/splash.png",
            "quit"));

        Assert.True(run.ExitCode == 0, run.ToString());
        string shot = run.PathOf("shots/splash.png");
        Assert.True(File.Exists(shot), run.ToString());
        Assert.False(Png.IsSingleColour(shot), "the splash screenshot is one flat colour");
        using var bitmap = Png.Decode(shot);
        // The shot is the stage itself: 9:16, whatever the window.
        Assert.Equal(9.0 / 16.0, bitmap.Width / (double)bitmap.Height, 2);
        Assert.Contains("Font: ", run.Log);
        Assert.Contains("raylib info: ", run.Log);
    }

    [SkippableFact]
    public void Waiting_for_a_scene_that_never_comes_exits_with_4()
    {
        GameRun run = game.Run("wait-scene NoSuchScene 1\nquit\n");

        Assert.True(run.ExitCode == 4, run.ToString());
        Assert.Contains("NoSuchScene", run.Stderr);
    }

    [SkippableFact]
    public void Clicking_an_unknown_object_exits_with_4()
    {
        GameRun run = game.Run("wait-scene Splash 20\nclick NoSuchButton\nquit\n");

        Assert.True(run.ExitCode == 4, run.ToString());
        Assert.Contains("NoSuchButton", run.Log);
    }

    [SkippableFact]
    public void Quit_after_ends_the_game_normally()
    {
        GameRun run = game.Run(args: ["--quit-after", "1.5"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("Quitting after 1.5 s", run.Log);
        Assert.Contains("ended with exit code 0", run.Log);
    }
}
