/*
 * Turns the text of an automation script into typed steps for ScriptRunner to play.
 * ScriptFile.Read checks what the path points to, reads a bounded number of bytes and decodes
 * them, then passes the text to ScriptParser.Parse, which cuts it into lines and has ParseStep
 * build one ScriptStep from each. Problems travel back as text, with null meaning success, and the
 * first one ends the parse. Nothing is kept between calls.
 */
using System.Globalization;
using Mossling.Engine.Input;

namespace Mossling.Desktop.Automation;

/// <summary>
/// A new kind needs its own case in ScriptStep.ToString, ScriptParser.ParseStep and
/// ScriptRunner.Advance: the fallback branches of ToString and Advance treat an unlisted kind as
/// quit.
/// </summary>
public enum StepKind
{
    Wait,
    WaitScene,
    WaitObject,
    Click,
    Locate,
    Key,
    Type,
    Screenshot,
    SaveShared,
    Quit,
}

/// <summary>One line of an automation script. <see cref="Line"/> is 1-based, for messages.</summary>
public sealed record ScriptStep(StepKind Kind, int Line, string Argument = "", double Seconds = 0, Key Key = Key.Escape)
{
    /// <summary>
    /// ScriptRunner puts this text in its log and failure messages. It is rebuilt from the parsed
    /// values, so "wait-scene Title" shows as "wait-scene Title 30".
    /// </summary>
    public override string ToString() => Kind switch
    {
        StepKind.Wait => $"wait {Seconds.ToString(CultureInfo.InvariantCulture)}",
        StepKind.WaitScene => $"wait-scene {Argument} {Seconds.ToString(CultureInfo.InvariantCulture)}",
        StepKind.WaitObject => $"wait-object {Argument} {Seconds.ToString(CultureInfo.InvariantCulture)}",
        StepKind.Click => $"click {Argument}",
        StepKind.Locate => $"locate {Argument}",
        StepKind.Key => $"key {Key}",
        StepKind.Type => $"type {Argument}",
        StepKind.Screenshot => $"screenshot {Argument}",
        StepKind.SaveShared => $"save-shared {Argument}",
        _ => "quit",
    };
}

/// <summary>The steps of a script, or the first problem found in it.</summary>
public sealed record ScriptParseResult(IReadOnlyList<ScriptStep> Steps, string? Error)
{
    public bool IsValid => Error is null;
}

/// <summary>
/// Reads automation scripts: one step per line, blank lines and lines starting with '#' ignored.
/// <code>
/// wait SECONDS
/// wait-scene NAME [TIMEOUT_SECONDS]
/// wait-object NAME [TIMEOUT_SECONDS]
/// click NAME
/// locate NAME
/// key Escape|Enter|Space|Left|Right|Up|Down|Backspace|Tab|ShiftTab
/// type TEXT
/// screenshot PATH
/// save-shared PATH
/// quit
/// </code>
/// </summary>
public static class ScriptParser
{
    /// <summary>
    /// Serves wait-object as well as wait-scene, through ParseWaitFor.
    /// </summary>
    public const double DefaultSceneTimeoutSeconds = 30;

    /// <summary>
    /// The keys a script may press; a Key missing from this list is refused, and the order here is
    /// the order in the error message.
    /// </summary>
    private static readonly Key[] Keys = [Key.Escape, Key.Enter, Key.Space, Key.Left, Key.Right, Key.Up, Key.Down, Key.Backspace, Key.Tab, Key.ShiftTab];

    public static string KeyNames => string.Join(", ", Keys);

    public static ScriptParseResult Parse(string text)
    {
        var steps = new List<ScriptStep>();
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            // Blank and comment lines count too, so the number matches what a text editor shows.
            int lineNumber = i + 1;
            // Trimming also removes the '\r' that splitting at '\n' leaves on Windows line ends.
            string line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }
            // Only the first space or tab separates, so "click Play Button" gives "click" and
            // "Play Button". A '#' further along the line stays part of the argument.
            int space = line.IndexOfAny([' ', '\t']);
            string command = space < 0 ? line : line[..space];
            string rest = space < 0 ? "" : line[(space + 1)..].Trim();
            string? error = ParseStep(command, rest, lineNumber, out ScriptStep? step);
            if (error is not null)
            {
                // The steps read so far are dropped, so a script with a bad line does not run in
                // part.
                return new ScriptParseResult([], $"line {lineNumber}: {error}");
            }
            steps.Add(step!);
        }
        return new ScriptParseResult(steps, null);
    }

    /// <summary>
    /// Returns null and sets the step, or returns the reason and leaves the step null; Parse relies
    /// on this when it adds the step unchecked. Commands match in lower case only.
    /// </summary>
    private static string? ParseStep(string command, string rest, int line, out ScriptStep? step)
    {
        step = null;
        switch (command)
        {
            case "wait":
                if (!TrySeconds(rest, out double seconds))
                {
                    return $"'wait' needs a number of seconds (0 or more), not '{rest}'";
                }
                step = new ScriptStep(StepKind.Wait, line, Seconds: seconds);
                return null;

            case "wait-scene":
                return ParseWaitFor(StepKind.WaitScene, "wait-scene", "a scene name", rest, line, out step);

            case "wait-object":
                return ParseWaitFor(StepKind.WaitObject, "wait-object", "an object name", rest, line, out step);

            case "click":
                if (rest.Length == 0)
                {
                    return "'click' needs the name of an object";
                }
                step = new ScriptStep(StepKind.Click, line, rest);
                return null;

            case "locate":
                if (rest.Length == 0)
                {
                    return "'locate' needs the name of an object";
                }
                step = new ScriptStep(StepKind.Locate, line, rest);
                return null;

            case "key":
                foreach (Key key in Keys)
                {
                    // Compares with the listed names, ignoring case: "key escape" works, while a
                    // key's numeric value is refused.
                    if (string.Equals(rest, key.ToString(), StringComparison.OrdinalIgnoreCase))
                    {
                        step = new ScriptStep(StepKind.Key, line, Key: key);
                        return null;
                    }
                }
                return $"'key' needs one of {KeyNames}, not '{rest}'";

            case "type":
                // Parse has already trimmed the line, so spaces inside the text are typed but
                // those at its ends are not.
                if (rest.Length == 0)
                {
                    return "'type' needs the text to type";
                }
                step = new ScriptStep(StepKind.Type, line, rest);
                return null;

            case "screenshot":
                if (rest.Length == 0)
                {
                    return "'screenshot' needs a file path";
                }
                step = new ScriptStep(StepKind.Screenshot, line, rest);
                return null;

            case "save-shared":
                if (rest.Length == 0)
                {
                    return "'save-shared' needs a file path";
                }
                step = new ScriptStep(StepKind.SaveShared, line, rest);
                return null;

            case "quit":
                if (rest.Length != 0)
                {
                    return "'quit' takes nothing after it";
                }
                step = new ScriptStep(StepKind.Quit, line);
                return null;

            default:
                return $"unknown step '{command}' (known: wait, wait-scene, wait-object, click, locate, key, type, screenshot, save-shared, quit)";
        }
    }

    /// <summary>A name and an optional timeout: the step goes on once the thing named is there.</summary>
    private static string? ParseWaitFor(StepKind kind, string command, string what, string rest, int line, out ScriptStep? step)
    {
        step = null;
        // Splits at every space or tab, so unlike click this cannot take a name with spaces: in
        // "wait-object Play Button" the second word is read as the timeout and refused.
        string[] words = rest.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
        if (words.Length is < 1 or > 2)
        {
            return $"'{command}' needs {what} and optionally a timeout in seconds";
        }
        double timeout = DefaultSceneTimeoutSeconds;
        // With one word the test stops at the count and the default stays. Zero is refused here,
        // though a plain wait accepts it.
        if (words.Length == 2 && (!TrySeconds(words[1], out timeout) || timeout <= 0))
        {
            return $"the timeout of '{command}' must be a positive number of seconds, not '{words[1]}'";
        }
        step = new ScriptStep(kind, line, words[0], timeout);
        return null;
    }

    /// <summary>
    /// Takes "1.5" or "2e1" (20) whatever the system's language. The finite check is needed because
    /// "NaN" and "Infinity" parse successfully.
    /// </summary>
    private static bool TrySeconds(string text, out double seconds) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds)
        && double.IsFinite(seconds) && seconds >= 0;
}

/// <summary>Reads a script file: only a regular file, and only a small one, so a wrong path can neither block nor flood start-up.</summary>
public static class ScriptFile
{
    /// <summary>
    /// Inclusive: a file of exactly 1048576 bytes is accepted.
    /// </summary>
    public const int MaxBytes = 1024 * 1024;

    /// <summary>The steps of the script at <paramref name="path"/>, or null and a one-line reason for a person.</summary>
    public static string? Read(string path, out IReadOnlyList<ScriptStep>? steps)
    {
        steps = null;
        // Runs before the open, since opening a pipe can wait for a writer. A result without a
        // case here goes on to the open, whose failure the catch below reports.
        switch (Hosting.FileKind.Of(path, out long size))
        {
            case Hosting.FileKindResult.Folder:
                return $"the script \"{path}\" is a folder; give the path of a script file";
            case Hosting.FileKindResult.Other:
                return $"the script \"{path}\" is not a regular file (a pipe, device or socket); give the path of a script file";
            case Hosting.FileKindResult.RegularFile when size > MaxBytes:
                return $"the script \"{path}\" is {size} bytes; a script may be at most {MaxBytes} bytes (1 MB)";
        }

        string text;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            // Bounded even if the file grew since it was looked at.
            byte[] bytes = new byte[MaxBytes + 1];
            // The buffer holds one byte more than the limit, so a length above MaxBytes proves the
            // file is too big. Ending early is the normal case and must not throw.
            int length = stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
            if (length > MaxBytes)
            {
                return $"the script \"{path}\" is over {MaxBytes} bytes; a script may be at most {MaxBytes} bytes (1 MB)";
            }
            // GetString keeps a leading byte order mark and Trim does not count it as white space,
            // so left in place it would make the first command unknown.
            text = new System.Text.UTF8Encoding(false).GetString(bytes, 0, length).TrimStart('\uFEFF');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"the script \"{path}\" cannot be read: {e.Message}";
        }
        ScriptParseResult result = ScriptParser.Parse(text);
        if (!result.IsValid)
        {
            return $"{path}: {result.Error}";
        }
        // Set only on success; a script with nothing but blank lines and comments is valid and
        // gives an empty list.
        steps = result.Steps;
        return null;
    }
}
