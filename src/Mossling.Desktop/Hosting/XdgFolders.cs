namespace Mossling.Desktop.Hosting;

/// <summary>
/// Where the game keeps its files, following the XDG base directory rules: data (progress and
/// settings), cache (rebuildable files) and state (the log).
/// </summary>
public sealed record XdgFolders(string Data, string Cache, string State)
{
    public const string AppFolder = "mossling";
    public const string LogFileName = "mossling.log";

    public string LogFile => Path.Combine(State, LogFileName);

    /// <summary>The folders for this user from the real environment.</summary>
    public static XdgFolders FromEnvironment(string? dataOverride) =>
        Resolve(Environment.GetEnvironmentVariable, Home(), dataOverride, Environment.CurrentDirectory);

    /// <summary>This user's data home from the real environment ($XDG_DATA_HOME or ~/.local/share), where desktop entries and icons go.</summary>
    public static string DataHomeFromEnvironment() => DataHome(Environment.GetEnvironmentVariable, Home());

    public static string DataHome(Func<string, string?> environment, string home) => Base(environment, "XDG_DATA_HOME", home, ".local/share");

    private static string Home() =>
        Environment.GetEnvironmentVariable("HOME") is { Length: > 0 } h
            ? h
            : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    /// <summary>
    /// An XDG variable counts only when it holds an absolute path; unset, empty or relative ones
    /// fall back to the default under <paramref name="home"/>. A data folder given on the command
    /// line wins and may be relative to <paramref name="workingDirectory"/>.
    /// </summary>
    public static XdgFolders Resolve(Func<string, string?> environment, string home, string? dataOverride, string workingDirectory)
    {
        string data = dataOverride is { Length: > 0 }
            ? Path.GetFullPath(dataOverride, workingDirectory)
            : Path.Combine(DataHome(environment, home), AppFolder);
        string cache = Path.Combine(Base(environment, "XDG_CACHE_HOME", home, ".cache"), AppFolder);
        string state = Path.Combine(Base(environment, "XDG_STATE_HOME", home, ".local/state"), AppFolder);
        return new XdgFolders(data, cache, state);
    }

    private static string Base(Func<string, string?> environment, string variable, string home, string fallback)
    {
        string? value = environment(variable);
        return value is { Length: > 0 } && Path.IsPathFullyQualified(value)
            ? value
            : Path.Combine(home, fallback);
    }
}
