/*
 * Gives script text to ScriptParser.Parse and checks the result it returns, with no files or
 * engine involved. Valid scripts are compared step by step, including line numbers and default
 * values; scripts without steps must still be valid; malformed ones must give an error that starts
 * with the line and states the reason.
 */
using Mossling.Desktop.Automation;
using Mossling.Engine.Input;
using Xunit;

namespace Mossling.Desktop.Tests.Automation;

public class ScriptParserTests
{
    [Fact]
    public void Every_step_kind_is_read_with_its_line_number()
    {
        const string script = """
            # Reach the selection screen and look at it.
            wait 1.5
            wait-scene Selection
            wait-scene Splash 4
            wait-object GotIt 12

            click Play Button
            key escape
            key Left
            screenshot out/shots/selection one.png
            locate Play Button
            type Tak4242RubY
            key backspace
            save-shared out/shared.png
            key tab
            key ShiftTab
            quit
            """;

        ScriptParseResult result = ScriptParser.Parse(script);

        Assert.True(result.IsValid, result.Error);
        // A wait-scene without a number takes the default timeout, while "Splash 4" carries its
        // own. Names and paths keep their inner spaces, as in "Play Button".
        Assert.Equal(
            [
                new ScriptStep(StepKind.Wait, 2, Seconds: 1.5),
                new ScriptStep(StepKind.WaitScene, 3, "Selection", ScriptParser.DefaultSceneTimeoutSeconds),
                new ScriptStep(StepKind.WaitScene, 4, "Splash", 4),
                new ScriptStep(StepKind.WaitObject, 5, "GotIt", 12),
                new ScriptStep(StepKind.Click, 7, "Play Button"),
                new ScriptStep(StepKind.Key, 8, Key: Key.Escape),
                new ScriptStep(StepKind.Key, 9, Key: Key.Left),
                new ScriptStep(StepKind.Screenshot, 10, "out/shots/selection one.png"),
                new ScriptStep(StepKind.Locate, 11, "Play Button"),
                new ScriptStep(StepKind.Type, 12, "Tak4242RubY"),
                new ScriptStep(StepKind.Key, 13, Key: Key.Backspace),
                new ScriptStep(StepKind.SaveShared, 14, "out/shared.png"),
                new ScriptStep(StepKind.Key, 15, Key: Key.Tab),
                new ScriptStep(StepKind.Key, 16, Key: Key.ShiftTab),
                new ScriptStep(StepKind.Quit, 17),
            ],
            result.Steps);
    }

    /// <summary>
    /// The last case has Windows line endings: the carriage return must not become part of "0" or
    /// "quit", and the final line break must not add a third step. It also shows that a wait of 0
    /// is valid.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("\n\n   \n", 0)]
    [InlineData("# only a comment\n  # and an indented one", 0)]
    [InlineData("wait 0\r\nquit\r\n", 2)]
    public void Blank_lines_comments_and_line_endings_do_not_count(string script, int steps)
    {
        ScriptParseResult result = ScriptParser.Parse(script);

        Assert.True(result.IsValid, result.Error);
        Assert.Equal(steps, result.Steps.Count);
    }

    [Theory]
    [InlineData("wait", "line 1:", "'wait' needs a number")]
    [InlineData("wait soon", "line 1:", "'wait' needs a number")]
    [InlineData("wait -1", "line 1:", "'wait' needs a number")]
    [InlineData("quit\n\nwait 1,5", "line 3:", "'wait' needs a number")]
    [InlineData("wait-scene", "line 1:", "scene name")]
    [InlineData("wait-scene Splash 0", "line 1:", "positive number")]
    [InlineData("wait-scene Splash later", "line 1:", "positive number")]
    [InlineData("wait-scene Splash 3 4", "line 1:", "scene name")]
    [InlineData("wait-object", "line 1:", "an object name")]
    [InlineData("wait-object GotIt soon", "line 1:", "positive number")]
    [InlineData("# fine\nclick", "line 2:", "'click' needs the name")]
    [InlineData("locate ", "line 1:", "'locate' needs the name")]
    [InlineData("key F11", "line 1:", "'key' needs one of Escape, Enter, Space, Left, Right, Up, Down")]
    [InlineData("key", "line 1:", "'key' needs one of")]
    [InlineData("screenshot", "line 1:", "'screenshot' needs a file path")]
    [InlineData("save-shared", "line 1:", "'save-shared' needs a file path")]
    [InlineData("type ", "line 1:", "'type' needs the text")]
    [InlineData("quit now", "line 1:", "'quit' takes nothing")]
    [InlineData("wait 1\ntap Play", "line 2:", "unknown step 'tap'")]
    public void A_malformed_step_is_reported_with_its_line(string script, string line, string reason)
    {
        ScriptParseResult result = ScriptParser.Parse(script);

        Assert.False(result.IsValid);
        // One bad line voids the whole script: in "wait 1\ntap Play" the valid first step is not
        // returned either.
        Assert.Empty(result.Steps);
        Assert.StartsWith(line, result.Error);
        Assert.Contains(reason, result.Error);
    }
}
