using System.Text;
using Mossling.Desktop.Notifications;

namespace Mossling.Desktop.Hosting;

/// <summary>
/// Makes the game a desktop application for this user: a freedesktop menu entry in the data
/// home's <c>applications/</c> and the game's icon at the usual sizes in its hicolor theme, and
/// takes exactly those files away again. Every path is built from the data home; helper programs
/// are started with argument lists, never through a shell.
/// </summary>
public sealed class DesktopInstall
{
    public const string EntryFileName = "mossling.desktop";
    public const int ExitFailed = 8;

    /// <summary>The sizes the hicolor theme asks for, from menus' small icons to a dock's large ones.</summary>
    public static readonly int[] IconSizes = [16, 22, 24, 32, 48, 64, 128, 256, 512];

    private static readonly TimeSpan HelperLimit = TimeSpan.FromSeconds(30);

    private readonly string dataHome;
    private readonly Action<string> say;
    private readonly Action<string> complain;
    private readonly string? searchPath;

    /// <param name="dataHome">The user's data home ($XDG_DATA_HOME or ~/.local/share).</param>
    /// <param name="say">Where to tell the person at the terminal what was done.</param>
    /// <param name="complain">Where to tell them what went wrong.</param>
    /// <param name="searchPath">Where to look for the desktop's cache tools, as PATH lists it; the process's PATH when null.</param>
    public DesktopInstall(string dataHome, Action<string> say, Action<string> complain, string? searchPath = null)
    {
        this.dataHome = dataHome;
        this.say = say;
        this.complain = complain;
        this.searchPath = searchPath;
    }

    public string ApplicationsFolder => Path.Combine(dataHome, "applications");

    public string IconTheme => Path.Combine(dataHome, "icons", "hicolor");

    public string EntryPath => Path.Combine(ApplicationsFolder, EntryFileName);

    public string IconPath(int size) => Path.Combine(IconTheme, $"{size}x{size}", "apps", GameIcon.ThemeName + ".png");

    public string ScalableIconPath => Path.Combine(IconTheme, "scalable", "apps", GameIcon.ThemeName + ".svg");

    /// <summary>Every file an install writes, and the only ones an uninstall removes.</summary>
    public IReadOnlyList<string> Files => [EntryPath, .. IconSizes.Select(IconPath), ScalableIconPath];

    /// <summary>True when this user's data home holds the game's entry and icon, so the desktop knows it by name.</summary>
    public static bool IsInstalled(string dataHome)
    {
        var install = new DesktopInstall(dataHome, _ => { }, _ => { });
        return File.Exists(install.EntryPath) && File.Exists(install.IconPath(GameIcon.Size));
    }

    /// <summary>Writes the icons, then the entry that starts <paramref name="command"/>; false (with the reason said) when it could not.</summary>
    public bool Install(IReadOnlyList<string> command)
    {
        string entry;
        try
        {
            entry = EntryText(command);
        }
        catch (ArgumentException e)
        {
            complain($"Mossling cannot be installed: {e.Message}.");
            return false;
        }
        try
        {
            foreach ((int size, byte[] png) in GameIcon.Draw(IconSizes))
            {
                Write(IconPath(size), png);
            }
            Write(ScalableIconPath, GameIcon.Source());
            // Last, so the desktop never lists an entry whose icon is not there yet.
            Write(EntryPath, Encoding.UTF8.GetBytes(entry));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            complain($"Mossling could not be installed in \"{dataHome}\" ({e.Message}); whatever was written is taken away by --uninstall.");
            return false;
        }
        RefreshCaches();
        say($"Mossling is installed for this user: the menu entry {EntryPath} starts {command[0]}, "
            + $"with its icon at {IconSizes[0]} to {IconSizes[^1]} px and scalable in {IconTheme}.");
        return true;
    }

    /// <summary>Removes the files an install writes (folders and anything else stay); false (with the reason said) when one could not be removed.</summary>
    public bool Uninstall()
    {
        int removed = 0;
        var kept = new List<string>();
        foreach (string file in Files.Where(File.Exists))
        {
            try
            {
                File.Delete(file);
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                kept.Add($"{file} ({e.Message})");
            }
        }
        if (removed > 0)
        {
            RefreshCaches();
        }
        if (kept.Count > 0)
        {
            complain($"Mossling's desktop files could not all be taken away: {string.Join("; ", kept)}.");
            return false;
        }
        say(removed == 0
            ? $"Mossling was not installed in \"{dataHome}\"; nothing to take away."
            : $"Mossling's menu entry and icons are taken away from \"{dataHome}\" ({removed} files); saved progress is kept.");
        return true;
    }

    /// <summary>The menu entry that starts the game with <paramref name="command"/> (the program, then its arguments).</summary>
    public static string EntryText(IReadOnlyList<string> command)
    {
        string program = command[0];
        var text = new StringBuilder();
        text.Append("[Desktop Entry]\n");
        text.Append("Type=Application\n");
        text.Append("Version=1.4\n");
        text.Append("Name=Mossling\n");
        text.Append("GenericName=Bedtime companion\n");
        text.Append("Comment=A calm sleep-time companion game for young children, with lullabies, stories and a sleep timer\n");
        text.Append("Exec=").Append(string.Join(' ', command.Select(ExecArgument))).Append('\n');
        text.Append("TryExec=").Append(StringValue(program)).Append('\n');
        text.Append("Icon=").Append(GameIcon.ThemeName).Append('\n');
        text.Append("Terminal=false\n");
        text.Append("Categories=Game;KidsGame;\n");
        text.Append("Keywords=sleep;bedtime;lullaby;story;animals;\n");
        text.Append("StartupNotify=true\n");
        // The window's class, as the window system names it after its title; it ties the window to this entry.
        text.Append("StartupWMClass=").Append(DesktopHost.Title).Append('\n');
        return text.ToString();
    }

    /// <summary>
    /// One argument of the entry's Exec key: quoted when it holds a character the key reserves,
    /// with the quoting's own escapes, then escaped as any string value; a percent sign is doubled
    /// so it is never read as a field code.
    /// </summary>
    public static string ExecArgument(string argument)
    {
        const string reserved = " \t\"'\\><~|&;$*?#`()";
        string value = argument.Replace("%", "%%", StringComparison.Ordinal);
        if (value.Length > 0 && value.IndexOfAny(reserved.ToCharArray()) < 0)
        {
            return StringValue(value);
        }
        var quoted = new StringBuilder("\"");
        foreach (char c in value)
        {
            if (c is '"' or '`' or '$' or '\\')
            {
                quoted.Append('\\');
            }
            quoted.Append(c);
        }
        return StringValue(quoted.Append('"').ToString());
    }

    /// <summary>A string value of a desktop entry: a backslash written as two; a control character (a line break in a path) cannot be kept.</summary>
    private static string StringValue(string value)
    {
        if (value.Any(char.IsControl))
        {
            throw new ArgumentException($"the path \"{value.ReplaceLineEndings(" ")}\" holds a control character a menu entry cannot keep");
        }
        return value.Replace("\\", "\\\\", StringComparison.Ordinal);
    }

    private static void Write(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        GameIcon.WriteWhole(path, bytes);
    }

    /// <summary>
    /// Brings the desktop's caches of entries and icons up to date where this user has them; none
    /// is made where there was none (without one the desktop reads the folders themselves), and a
    /// missing tool is no fault.
    /// </summary>
    private void RefreshCaches()
    {
        if (File.Exists(Path.Combine(ApplicationsFolder, "mimeinfo.cache")))
        {
            RunHelper("update-desktop-database", [ApplicationsFolder]);
        }
        if (File.Exists(Path.Combine(IconTheme, "icon-theme.cache")))
        {
            RunHelper("gtk-update-icon-cache", ["--force", "--ignore-theme-index", "--quiet", IconTheme]);
        }
    }

    private void RunHelper(string name, IReadOnlyList<string> args)
    {
        string? program = ProgramSearch.FindOnPath(name, searchPath);
        if (program is null)
        {
            return;
        }
        HelperRun run = HelperProgram.Run(program, args, HelperLimit);
        const string Later = "the desktop may show the change after its next refresh.";
        switch (run.End)
        {
            case HelperEnd.TimedOut:
                complain($"{name} did not finish within {HelperLimit.TotalSeconds:0} s; {Later}");
                break;
            case HelperEnd.Failed:
                complain($"{name} failed with exit code {run.ExitCode} ({run.Errors}); {Later}");
                break;
            case HelperEnd.NotStarted:
                complain($"{name} could not start ({run.Errors}); {Later}");
                break;
        }
    }
}
