using Mossling.Desktop.Hosting;
using Xunit;

namespace Mossling.Desktop.Tests.Hosting;

public class CommandLineTests
{
    public static TheoryData<string[], string?, double?, string?, bool> ValidCases => new()
    {
        { [], null, null, null, false },
        { ["--data-dir", "/tmp/d"], "/tmp/d", null, null, false },
        { ["--data-dir=/tmp/d"], "/tmp/d", null, null, false },
        { ["--quit-after", "2.5"], null, 2.5, null, false },
        { ["--quit-after=30"], null, 30.0, null, false },
        { ["--script", "steps.txt", "--data-dir", "d"], "d", null, "steps.txt", false },
        { ["--help"], null, null, null, true },
        { ["--data-dir", "-odd-but-allowed"], "-odd-but-allowed", null, null, false },
    };

    [Theory]
    [MemberData(nameof(ValidCases))]
    public void Valid_command_lines_give_their_options(string[] args, string? dataDir, double? quitAfter, string? script, bool help)
    {
        CommandLineResult result = CommandLine.Parse(args);

        Assert.True(result.IsValid, result.Error);
        Assert.Equal(new HostOptions { DataDir = dataDir, QuitAfterSeconds = quitAfter, ScriptPath = script, ShowHelp = help }, result.Options);
    }

    public static TheoryData<string[], string?, string?> ServiceCases => new()
    {
        { [], null, null },
        { ["--services", "http://127.0.0.1:3979"], "http://127.0.0.1:3979", "http://127.0.0.1:3979" },
        { ["--services=https://games.example/"], "https://games.example", "https://games.example" },
        // One flag each wins over --services, whichever comes first.
        { ["--catalogue", "https://c.example", "--services", "https://s.example"], "https://c.example", "https://s.example" },
        { ["--services", "https://s.example", "--rewards", "https://r.example:3979"], "https://s.example", "https://r.example:3979" },
        { ["--rewards", "https://r.example"], null, "https://r.example" },
    };

    [Theory]
    [MemberData(nameof(ServiceCases))]
    public void The_services_are_settings_and_absent_unless_given(string[] args, string? catalogue, string? rewards)
    {
        CommandLineResult result = CommandLine.Parse(args);

        Assert.True(result.IsValid, result.Error);
        Assert.Equal(catalogue, result.Options!.CatalogueUrl);
        Assert.Equal(rewards, result.Options.RewardsUrl);
    }

    [Fact]
    public void Developer_is_asked_for_by_its_flag_alone()
    {
        Assert.False(CommandLine.Parse([]).Options!.Developer);
        Assert.Equal(new HostOptions { Developer = true, DataDir = "d" }, CommandLine.Parse(["--developer", "--data-dir", "d"]).Options);
    }

    [Theory]
    [InlineData("540x960", 540, 960)]
    [InlineData("3840X2160", 3840, 2160)]
    [InlineData("1x1", 1, 1)]
    public void A_window_size_is_width_by_height_in_pixels(string value, int width, int height)
    {
        Assert.Equal(new HostOptions { WindowSize = new WindowSize(width, height) }, CommandLine.Parse(["--size", value]).Options);
        Assert.Equal(new HostOptions { WindowSize = new WindowSize(width, height), Fullscreen = true }, CommandLine.Parse([$"--size={value}", "--fullscreen"]).Options);
    }

    [Fact]
    public void A_reminder_to_show_keeps_its_texts_whole_even_when_they_look_like_options()
    {
        CommandLineResult result = CommandLine.Parse(["--show-reminder=New Animal", "--reminder-text=--help me, a=b"]);

        Assert.True(result.IsValid, result.Error);
        Assert.Equal(new HostOptions { ReminderTitle = "New Animal", ReminderText = "--help me, a=b" }, result.Options);
    }

    [Theory]
    [InlineData(new[] { "--windowed" }, "unknown option '--windowed'")]
    [InlineData(new[] { "--windowed=yes" }, "unknown option '--windowed'")]
    [InlineData(new[] { "--fullscreen=yes" }, "takes no value")]
    [InlineData(new[] { "--size", "1920" }, "width and height in pixels")]
    [InlineData(new[] { "--size", "1920x" }, "width and height in pixels")]
    [InlineData(new[] { "--size", "0x1080" }, "width and height in pixels")]
    [InlineData(new[] { "--size", "-5x10" }, "width and height in pixels")]
    [InlineData(new[] { "--size", "1920x1080x2" }, "width and height in pixels")]
    [InlineData(new[] { "--size", "99999x1080" }, "width and height in pixels")]
    [InlineData(new[] { "--size", " 640x480" }, "width and height in pixels")]
    [InlineData(new[] { "-h" }, "unknown option '-h'")]
    [InlineData(new[] { "stray" }, "unexpected argument 'stray'")]
    [InlineData(new[] { "--data-dir" }, "'--data-dir' needs a value")]
    [InlineData(new[] { "--data-dir", "--help" }, "'--data-dir' needs a value")]
    [InlineData(new[] { "--script=" }, "'--script' needs a value")]
    [InlineData(new[] { "--quit-after", "soon" }, "positive number of seconds")]
    [InlineData(new[] { "--quit-after", "0" }, "positive number of seconds")]
    [InlineData(new[] { "--quit-after", "-3" }, "positive number of seconds")]
    [InlineData(new[] { "--quit-after", "NaN" }, "positive number of seconds")]
    [InlineData(new[] { "--help=1" }, "takes no value")]
    [InlineData(new[] { "--services", "127.0.0.1:3979" }, "http:// or https:// address")]
    [InlineData(new[] { "--services", "ftp://games.example" }, "http:// or https:// address")]
    [InlineData(new[] { "--catalogue", "https://games.example/api/game/" }, "no path")]
    [InlineData(new[] { "--rewards", "https://user:secret@games.example" }, "no path, query or password")]
    [InlineData(new[] { "--rewards", "https://games.example?x=1" }, "no path, query or password")]
    [InlineData(new[] { "--developer=yes" }, "takes no value")]
    [InlineData(new[] { "--script", "a", "--script", "b" }, "more than once")]
    [InlineData(new[] { "--reminder-text", "A new animal arrived!" }, "goes with '--show-reminder'")]
    public void Bad_command_lines_are_refused_with_a_reason(string[] args, string expected)
    {
        CommandLineResult result = CommandLine.Parse(args);

        Assert.False(result.IsValid);
        Assert.Null(result.Options);
        Assert.Contains(expected, result.Error);
    }

    [Fact]
    public void Help_lists_every_flag_on_a_line_of_its_own()
    {
        string[] lines = CommandLine.HelpText.Split('\n');

        foreach (string flag in new[] { "--data-dir DIR", "--quit-after SECONDS", "--script FILE", "--services URL", "--catalogue URL", "--rewards URL", "--show-reminder TITLE", "--reminder-text TEXT", "--size WxH", "--fullscreen", "--help" })
        {
            string line = Assert.Single(lines, l => l.TrimStart().StartsWith(flag, StringComparison.Ordinal));
            Assert.True(line.Trim().Length > flag.Length + 5, $"'{flag}' has no description");
        }
    }

    [Fact]
    public void A_usage_error_names_the_problem_and_points_to_help()
    {
        string message = CommandLine.UsageError("unknown option '--x'");

        Assert.StartsWith("mossling: unknown option '--x'", message);
        Assert.Contains("--help", message);
    }
}
