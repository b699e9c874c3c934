using System.Globalization;
using System.Text;

namespace Mossling.Desktop.Hosting;

/// <summary>What the command line asked for.</summary>
public sealed record HostOptions
{
    /// <summary>Data folder chosen on the command line, instead of the XDG one.</summary>
    public string? DataDir { get; init; }

    /// <summary>Real seconds after which the game quits as if the window were closed.</summary>
    public double? QuitAfterSeconds { get; init; }

    /// <summary>Automation script run against the real window.</summary>
    public string? ScriptPath { get; init; }

    /// <summary>Compare every partial repaint with a whole one and log what differs (a slow check for tests).</summary>
    public bool CheckRepaints { get; init; }

    /// <summary>Started for testing: the cheat window and the kit's test scene can be reached.</summary>
    public bool Developer { get; init; }

    public bool ShowHelp { get; init; }

    /// <summary>Base address of the maker's game catalogue (scheme, host, port); none keeps it offline.</summary>
    public string? CatalogueUrl { get; init; }

    /// <summary>Base address of the maker's reward service for promo codes; none keeps it offline.</summary>
    public string? RewardsUrl { get; init; }

    /// <summary>Only show this reminder in the notification area and exit (the game's timers start it so).</summary>
    public string? ReminderTitle { get; init; }

    /// <summary>The message of the reminder to show.</summary>
    public string? ReminderText { get; init; }

    /// <summary>Only add the game to this user's desktop (menu entry and icon) and exit.</summary>
    public bool Install { get; init; }

    /// <summary>Only take the game's menu entry and icon away from this user's desktop and exit.</summary>
    public bool Uninstall { get; init; }

    /// <summary>The window's inner size in pixels, instead of the default portrait one fitted to the screen.</summary>
    public WindowSize? WindowSize { get; init; }

    /// <summary>Start covering the whole screen (as F11 does), instead of in a window.</summary>
    public bool Fullscreen { get; init; }
}

/// <summary>A window's inner size in pixels.</summary>
public readonly record struct WindowSize(int Width, int Height)
{
    /// <summary>Bigger than any screen we know of, and far beyond what a texture may hold.</summary>
    public const int MaxSide = 16384;

    /// <summary>Reads "WxH" (for example "540x960"); false for anything else or a side out of 1..16384.</summary>
    public static bool TryParse(string text, out WindowSize size)
    {
        size = default;
        string[] parts = text.Split('x', 'X');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int width)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int height)
            || width < 1 || height < 1 || width > MaxSide || height > MaxSide)
        {
            return false;
        }
        size = new WindowSize(width, height);
        return true;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Width}x{Height}");
}

/// <summary>Either options or a one-line reason the command line is wrong.</summary>
public sealed record CommandLineResult(HostOptions? Options, string? Error)
{
    public bool IsValid => Error is null;
}

/// <summary>Parses the game's flags: <c>--flag VALUE</c> or <c>--flag=VALUE</c>.</summary>
public static class CommandLine
{
    public const string ProgramName = "mossling";

    private sealed record Flag(string Name, string? ValueName, string Help);

    private static readonly Flag[] Flags =
    [
        new("--data-dir", "DIR", "keep saved progress and settings in DIR instead of $XDG_DATA_HOME/mossling"),
        new("--quit-after", "SECONDS", "quit normally after SECONDS of real time"),
        new("--script", "FILE", "run the automation steps in FILE against the window"),
        new("--check-repaints", null, "check each partly repainted frame against a whole repaint and log differences (slow; for tests)"),
        new("--services", "URL", "the maker's services (catalogue and promo codes) at URL; offline without"),
        new("--catalogue", "URL", "the maker's game catalogue at URL (overrides --services)"),
        new("--rewards", "URL", "the maker's promo-code service at URL (overrides --services)"),
        new("--size", "WxH", "open the window WxH pixels inside (for example 1920x1080) instead of 540x960 fitted to the screen"),
        new("--fullscreen", null, "start covering the whole screen (F11 switches back to a window)"),
        new("--developer", null, "for testers: the cheat window (quick taps in the kitchen) and the kit's test scene (on the title screen)"),
        new("--show-reminder", "TITLE", "only show the reminder TITLE in the notification area and exit"),
        new("--reminder-text", "TEXT", "the message of the reminder shown by --show-reminder"),
        new("--install", null, "add this game to the desktop's menu for this user (an entry and its icon under $XDG_DATA_HOME) and exit"),
        new("--uninstall", null, "take the menu entry and icon that --install added away again and exit"),
        new("--help", null, "show this help and exit"),
    ];

    public static string HelpText
    {
        get
        {
            var text = new StringBuilder();
            text.Append("Usage: ").Append(ProgramName).AppendLine(" [OPTIONS]");
            text.AppendLine("A calm bedtime companion game.");
            text.AppendLine();
            text.AppendLine("Options:");
            foreach (Flag flag in Flags)
            {
                string left = flag.ValueName is null ? flag.Name : flag.Name + " " + flag.ValueName;
                text.Append("  ").Append(left.PadRight(22)).AppendLine(flag.Help);
            }
            return text.ToString();
        }
    }

    /// <summary>What to print on stderr for a bad command line.</summary>
    public static string UsageError(string error) =>
        $"{ProgramName}: {error}{Environment.NewLine}Try '{ProgramName} --help' for the list of options.";

    public static CommandLineResult Parse(IReadOnlyList<string> args)
    {
        var options = new HostOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inlineValue = null;
            int equals = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 2)
            {
                name = arg[..equals];
                inlineValue = arg[(equals + 1)..];
            }

            Flag? flag = Array.Find(Flags, f => f.Name == name);
            if (flag is null)
            {
                return Fail(arg.StartsWith('-') ? $"unknown option '{name}'" : $"unexpected argument '{arg}'");
            }
            if (!seen.Add(flag.Name))
            {
                return Fail($"option '{flag.Name}' is given more than once");
            }

            string? value = null;
            if (flag.ValueName is null)
            {
                if (inlineValue is not null)
                {
                    return Fail($"option '{flag.Name}' takes no value");
                }
            }
            else if (inlineValue is not null)
            {
                value = inlineValue;
            }
            else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                value = args[++i];
            }
            if (flag.ValueName is not null && string.IsNullOrWhiteSpace(value))
            {
                return Fail($"option '{flag.Name}' needs a value ({flag.ValueName})");
            }

            switch (flag.Name)
            {
                case "--data-dir":
                    options = options with { DataDir = value };
                    break;
                case "--script":
                    options = options with { ScriptPath = value };
                    break;
                case "--quit-after":
                    if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds)
                        || !double.IsFinite(seconds) || seconds <= 0)
                    {
                        return Fail($"option '--quit-after' needs a positive number of seconds, not '{value}'");
                    }
                    options = options with { QuitAfterSeconds = seconds };
                    break;
                case "--check-repaints":
                    options = options with { CheckRepaints = true };
                    break;
                case "--developer":
                    options = options with { Developer = true };
                    break;
                case "--fullscreen":
                    options = options with { Fullscreen = true };
                    break;
                case "--size":
                    if (!WindowSize.TryParse(value!, out WindowSize size))
                    {
                        return Fail($"option '--size' needs a width and height in pixels such as 1920x1080 (each 1 to {WindowSize.MaxSide}), not '{value}'");
                    }
                    options = options with { WindowSize = size };
                    break;
                case "--help":
                    options = options with { ShowHelp = true };
                    break;
                case "--services" or "--catalogue" or "--rewards":
                    if (!IsServiceAddress(value!))
                    {
                        return Fail($"option '{flag.Name}' needs an http:// or https:// address with no path, query or password, not '{value}'");
                    }
                    string address = value!.TrimEnd('/');
                    options = flag.Name switch
                    {
                        "--catalogue" => options with { CatalogueUrl = address },
                        "--rewards" => options with { RewardsUrl = address },
                        _ => options with { CatalogueUrl = options.CatalogueUrl ?? address, RewardsUrl = options.RewardsUrl ?? address },
                    };
                    break;
                case "--show-reminder":
                    options = options with { ReminderTitle = value };
                    break;
                case "--reminder-text":
                    options = options with { ReminderText = value };
                    break;
                case "--install":
                    options = options with { Install = true };
                    break;
                case "--uninstall":
                    options = options with { Uninstall = true };
                    break;
            }
        }
        // The data folder goes into the entry's command; any other flag would be lost or meaningless there.
        if ((options.Install || options.Uninstall) && seen.FirstOrDefault(f => f is not ("--install" or "--uninstall" or "--data-dir")) is string other)
        {
            return Fail($"option '{(options.Install ? "--install" : "--uninstall")}' goes with nothing but '--data-dir', not '{other}'");
        }
        if (options.Install && options.Uninstall)
        {
            return Fail("options '--install' and '--uninstall' cannot be given together");
        }
        if (options.ReminderText is not null && options.ReminderTitle is null)
        {
            return Fail("option '--reminder-text' goes with '--show-reminder'");
        }
        return new CommandLineResult(options, null);
    }

    private static CommandLineResult Fail(string error) => new(null, error);

    /// <summary>A base address: the web's two schemes and a host, nothing after it, no credentials in it.</summary>
    public static bool IsServiceAddress(string value) =>
        Uri.TryCreate(value, UriKind.Absolute, out Uri? uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && uri.UserInfo.Length == 0 && uri.AbsolutePath == "/" && uri.Query.Length == 0 && uri.Fragment.Length == 0;
}
