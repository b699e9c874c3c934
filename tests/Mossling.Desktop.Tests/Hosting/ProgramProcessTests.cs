/*
 * Starts the built game without a window and checks what a caller sees when it ends early: the
 * exit code, the text on stderr or stdout and, for an unusable data folder, the log. The codes
 * expected here are 0 for help, 1 when no window can open, 2 for a bad flag or script and 3 for
 * the data folder. Scripts and flags are checked first, so those cases must end before the display
 * matters.
 */
using Mossling.Desktop.Tests.Support;
using Xunit;

namespace Mossling.Desktop.Tests.Hosting;

/// <summary>The built game as a process, for what happens before a window opens (no display needed).</summary>
[Collection(GameProcessCollection.Name)]
public class ProgramProcessTests(GameProcess game)
{
    [Fact]
    public void A_data_folder_under_a_regular_file_ends_with_code_3_and_a_clear_message()
    {
        string folder = game.NewFolder();
        string file = Path.Combine(folder, "not-a-folder");
        File.WriteAllText(file, "a file where a folder should be");
        // The parent of this path is a regular file, so no folder can be made here, whatever
        // rights the user has.
        string dataDir = Path.Combine(file, "save");

        GameRun run = game.Run(window: false, args: ["--data-dir", dataDir]);

        Assert.True(run.ExitCode == 3, run.ToString());
        Assert.Contains("data folder", run.Stderr);
        Assert.Contains(dataDir, run.Stderr);
        Assert.False(Output.HasStackTrace(run.Stderr), run.Stderr);
        // Blank lines aside, the message may take three lines at most.
        Assert.True(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length <= 3, run.Stderr);
        Assert.Contains("Data folder unusable", run.Log);
    }

    [Fact]
    public void Help_lists_the_flags_and_exits_0()
    {
        GameRun run = game.Run(window: false, args: ["--help"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        foreach (string flag in new[] { "--data-dir", "--quit-after", "--script", "--install", "--uninstall", "--help" })
        {
            Assert.Contains(flag, run.Stdout);
        }
        // Help belongs on stdout alone, so that it can be piped or searched.
        Assert.Equal("", run.Stderr);
    }

    /// <summary>
    /// One flag is unknown, the other is a known flag with a value that is not a number; both must
    /// end the same way.
    /// </summary>
    [Theory]
    [InlineData("--frobnicate")]
    [InlineData("--quit-after=never")]
    public void A_bad_flag_prints_a_short_usage_error_and_exits_2(string flag)
    {
        GameRun run = game.Run(window: false, args: [flag]);

        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.StartsWith("mossling: ", run.Stderr);
        Assert.Contains("--help", run.Stderr);
        Assert.False(Output.HasStackTrace(run.Stderr), run.Stderr);
    }

    [Fact]
    public void A_malformed_script_is_reported_with_its_line_before_any_window_opens()
    {
        // No display is given: reaching the window would fail differently (code 1).
        GameRun run = game.Run(script: "wait 1\nclick\nquit\n", window: false);

        Assert.True(run.ExitCode == 2, run.ToString());
        // Lines are counted from 1: the bare click is the script's second line.
        Assert.Contains("line 2", run.Stderr);
        Assert.Contains("'click' needs the name", run.Stderr);
        Assert.False(Directory.Exists(run.DataDir), "the game went on past the script check");
    }

    [Fact]
    public void A_script_path_naming_a_pipe_is_refused_at_once_with_code_2()
    {
        string fifo = Automation.ScriptFileTests.MakeFifo(Path.Combine(game.NewFolder(), "steps"));

        // Opening a pipe for reading blocks until something writes to it, so a game that tried to
        // read this one would hang until the timeout instead of ending with code 2.
        GameRun run = game.Run(window: false, timeout: TimeSpan.FromSeconds(30), args: ["--script", fifo]);

        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains("is not a regular file", run.Stderr);
        Assert.False(Output.HasStackTrace(run.Stderr), run.Stderr);
    }

    [Fact]
    public void Without_a_display_the_game_says_so_calmly()
    {
        GameRun run = game.Run(window: false);

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains("could not open its window", run.Stderr);
        Assert.False(Output.HasStackTrace(run.Stderr), run.Stderr);
    }
}
