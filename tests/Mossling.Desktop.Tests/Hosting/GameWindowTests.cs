/*
 * Runs the game as a separate process under a display and judges it from outside, by its exit
 * code, log, error output and saved files. The script and --quit-after tests go through game.Run
 * and inspect the finished GameRun. The icon test needs a window that is still open, so it starts
 * the game, reads the window's properties with xprop, then stops the game and waits for its exit
 * code.
 */
using System.Diagnostics;
using Mossling.Desktop.Notifications;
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
        // The wait gives up at its limit of 1 and ends the run with 4; had the script gone on to
        // quit, the code would be 0.
        GameRun run = game.Run("wait-scene NoSuchScene 1\nquit\n");

        Assert.True(run.ExitCode == 4, run.ToString());
        Assert.Contains("NoSuchScene", run.Stderr);
    }

    [SkippableFact]
    public void Clicking_an_unknown_object_exits_with_4()
    {
        // Waiting for Splash first leaves the unknown name as the reason for the 4, not a scene
        // that has yet to open.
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

    [SkippableFact]
    public void The_window_carries_the_game_s_name_and_icon_at_each_size_for_the_taskbar()
    {
        // Looked up before the game starts, so a machine without xprop skips the test instead of
        // failing it.
        string? xprop = GameProcess.FindOnPath("xprop");
        Skip.If(xprop is null, "xprop is not installed (apt-get install x11-utils), so the window's properties cannot be read.");
        string display = game.RequireDisplay();
        RealInput input = RealInput.Require(display);
        using RunningGame running = game.Start(args: ["--quit-after", "60"]);
        string window = input.FocusWindowOf(running);

        string said = "";
        // Polls because the icon may be set after the window appears. Each try overwrites said, so
        // the checks below read the answer that first held an icon, and a timeout shows the last
        // one.
        Assert.True(running.WaitUntil(() => (said = Properties(xprop!, display, window)).Contains("Icon (", StringComparison.Ordinal), TimeSpan.FromSeconds(20)), said);
        Assert.Contains("WM_CLASS(STRING) = \"Mossling\", \"Mossling\"", said);
        foreach (int size in GameIcon.WindowSizes)
        {
            Assert.Contains($"Icon ({size} x {size})", said);
        }
        RealInput.Stop(running);
        GameRun run = running.Wait(TimeSpan.FromSeconds(30));
        Assert.True(run.ExitCode == 0, run.ToString());
    }

    private static string Properties(string xprop, string display, string window)
    {
        var start = new ProcessStartInfo(xprop) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = display;
        foreach (string arg in new[] { "-id", window, "WM_CLASS", "_NET_WM_ICON" })
        {
            start.ArgumentList.Add(arg);
        }
        using Process process = Process.Start(start)!;
        // Errors are drained in the background while output is read to its end; otherwise xprop
        // could block on a full error pipe and its output would never close.
        Task<string> errors = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(10_000), "xprop did not finish");
        return output + errors.Result;
    }
}
