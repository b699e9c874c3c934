using System.Diagnostics;
using System.Text;
using Mossling.Desktop.Hosting;
using Mossling.Desktop.Notifications;
using Mossling.Desktop.Tests.Support;
using SkiaSharp;
using Xunit;

namespace Mossling.Desktop.Tests.Hosting;

/// <summary>The built game's --install and --uninstall into a data home of a temp folder (no display needed).</summary>
[Collection(GameProcessCollection.Name)]
public class DesktopInstallTests(GameProcess game)
{
    // What an Exec argument may not hold outside quotes.
    private const string Reserved = " \t\n\"'\\><~|&;$*?#`()";

    private GameRun RunIn(string dataHome, params string[] args) =>
        game.Start(null, false, null, new Dictionary<string, string?> { ["XDG_DATA_HOME"] = dataHome }, args).Wait(TimeSpan.FromSeconds(60));

    private static string[] FilesUnder(string folder) =>
        Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(folder, f)).Order(StringComparer.Ordinal).ToArray();

    [Fact]
    public void Install_puts_a_valid_menu_entry_and_the_icon_at_every_size_and_uninstall_takes_away_exactly_those()
    {
        string dataHome = Path.Combine(game.NewFolder(), "share");
        // The user's own files beside ours, which neither step may touch.
        string[] theirs = ["applications/other-game.desktop", "icons/hicolor/48x48/apps/other-game.png", "icons/hicolor/index.theme"];
        foreach (string file in theirs)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(dataHome, file))!);
            File.WriteAllText(Path.Combine(dataHome, file), "someone else's " + file);
        }
        var install = new DesktopInstall(dataHome, _ => { }, _ => { });
        string dataDir = Path.Combine(game.NewFolder(), "saved progress $HOME 100%");

        GameRun installed = RunIn(dataHome, "--install", "--data-dir", dataDir);

        Assert.True(installed.ExitCode == 0, installed.ToString());
        Assert.Contains("Mossling is installed", installed.Stdout);
        Assert.Equal("", installed.Stderr);
        Assert.Equal(theirs.Concat(install.Files.Select(f => Path.GetRelativePath(dataHome, f))).Order(StringComparer.Ordinal), FilesUnder(dataHome));
        foreach (int size in DesktopInstall.IconSizes)
        {
            using SKBitmap icon = Png.Decode(install.IconPath(size));
            Assert.Equal((size, size), (icon.Width, icon.Height));
            // The round portrait: clear in its corners, drawn in its middle.
            Assert.Equal(0, icon.GetPixel(0, 0).Alpha);
            Assert.Equal(255, icon.GetPixel(size / 2, size / 2).Alpha);
        }
        Assert.Equal(GameIcon.Source(), File.ReadAllBytes(install.ScalableIconPath));

        Dictionary<string, string> entry = ReadEntry(File.ReadAllText(install.EntryPath));
        Assert.Equal(("Application", "Mossling", "mossling", "Game;KidsGame;", "Mossling"),
            (entry["Type"], entry["Name"], entry["Icon"], entry["Categories"], entry["StartupWMClass"]));
        string[] exec = ParseExec(entry["Exec"]);
        Assert.Equal("dotnet", Path.GetFileName(exec[0]));
        Assert.True(Path.IsPathFullyQualified(exec[0]), entry["Exec"]);
        Assert.Equal([GameProcess.GameDll, "--data-dir", dataDir], exec[1..]);
        Assert.Equal(exec[0], entry["TryExec"]);
        if (GameProcess.FindOnPath("desktop-file-validate") is string validator)
        {
            (int code, string said) = Tool(validator, install.EntryPath);
            Assert.True(code == 0 && said.Length == 0, said);
        }

        GameRun removed = RunIn(dataHome, "--uninstall");

        Assert.True(removed.ExitCode == 0, removed.ToString());
        Assert.Contains($"({install.Files.Count} files)", removed.Stdout);
        Assert.Equal(theirs.Order(StringComparer.Ordinal), FilesUnder(dataHome));
        foreach (string file in theirs)
        {
            Assert.Equal("someone else's " + file, File.ReadAllText(Path.Combine(dataHome, file)));
        }

        GameRun again = RunIn(dataHome, "--uninstall");

        Assert.True(again.ExitCode == 0, again.ToString());
        Assert.Contains("nothing to take away", again.Stdout);
    }

    [SkippableFact]
    public void The_desktop_s_icon_cache_is_brought_up_to_date_where_the_user_has_one_and_no_cache_is_made_where_there_was_none()
    {
        string? iconCache = GameProcess.FindOnPath("gtk-update-icon-cache");
        Skip.If(iconCache is null, "gtk-update-icon-cache is not installed (apt-get install gtk-update-icon-cache).");
        string withCache = Path.Combine(game.NewFolder(), "share");
        string theme = Path.Combine(withCache, "icons", "hicolor");
        // Another program's icon, which the cache keeps listing.
        Directory.CreateDirectory(Path.Combine(theme, "48x48", "apps"));
        using (var other = new SKBitmap(48, 48))
        using (SKData png = other.Encode(SKEncodedImageFormat.Png, 100))
        {
            File.WriteAllBytes(Path.Combine(theme, "48x48", "apps", "other-game.png"), png.ToArray());
        }
        (int made, string said) = Tool(iconCache!, "--force", "--ignore-theme-index", "--quiet", theme);
        Assert.True(made == 0, said);
        string withoutCache = Path.Combine(game.NewFolder(), "share");

        foreach (string dataHome in new[] { withCache, withoutCache })
        {
            GameRun installed = RunIn(dataHome, "--install");
            Assert.True(installed.ExitCode == 0, installed.ToString());
        }

        Assert.True(CacheNames(theme, GameIcon.ThemeName), "the icon cache was not brought up to date with the installed icon");
        Assert.False(File.Exists(Path.Combine(withoutCache, "icons", "hicolor", "icon-theme.cache")));
        Assert.False(File.Exists(Path.Combine(withoutCache, "applications", "mimeinfo.cache")));

        GameRun removed = RunIn(withCache, "--uninstall");
        Assert.True(removed.ExitCode == 0, removed.ToString());

        Assert.False(CacheNames(theme, GameIcon.ThemeName), "the icon cache still lists the icon taken away");
        Assert.True(CacheNames(theme, "other-game"), "the icon cache lost another program's icon");
        Assert.Equal(["icons/hicolor/48x48/apps/other-game.png", "icons/hicolor/icon-theme.cache"], FilesUnder(withCache));
    }

    [Theory]
    [InlineData("--install", "--quit-after", "5")]
    [InlineData("--uninstall", "--developer")]
    [InlineData("--install", "--uninstall")]
    public void Install_and_uninstall_refuse_flags_that_the_entry_could_not_keep(params string[] args)
    {
        string dataHome = Path.Combine(game.NewFolder(), "share");

        GameRun run = RunIn(dataHome, args);

        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.StartsWith("mossling: ", run.Stderr);
        Assert.False(Directory.Exists(dataHome));
    }

    [Fact]
    public void A_data_folder_whose_name_holds_a_line_break_is_refused_calmly_before_anything_is_written()
    {
        string dataHome = Path.Combine(game.NewFolder(), "share");

        GameRun run = RunIn(dataHome, "--install", "--data-dir", Path.Combine(game.NewFolder(), "two\nlines"));

        Assert.True(run.ExitCode == DesktopInstall.ExitFailed, run.ToString());
        Assert.Contains("control character", run.Stderr);
        Assert.False(Output.HasStackTrace(run.Stderr), run.Stderr);
        Assert.False(Directory.Exists(dataHome));
    }

    [Theory]
    [InlineData("/opt/mossling/mossling")]
    [InlineData("/home/ann/My Games/mossling")]
    [InlineData("/home/ann/\"quoted\" and 'single'/mossling")]
    [InlineData("/home/ann/back\\slash/$HOME/`tick`/100%/mossling")]
    [InlineData("/home/ann/(a);b&c|d<e>f~g*h?i#j=k/mossling")]
    public void The_entry_starts_the_program_at_any_path(string program)
    {
        string[] command = [program, "--data-dir", program + " data"];

        Dictionary<string, string> entry = ReadEntry(DesktopInstall.EntryText(command));

        Assert.Equal(command, ParseExec(entry["Exec"]));
        Assert.Equal(program, entry["TryExec"]);
    }

    /// <summary>The entry's keys, their string values unescaped.</summary>
    private static Dictionary<string, string> ReadEntry(string text)
    {
        string[] lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("[Desktop Entry]", lines[0]);
        return lines[1..].Select(l => l.Split('=', 2)).ToDictionary(p => p[0], p => Unescape(p[1]));
    }

    private static string Unescape(string value)
    {
        var text = new StringBuilder();
        for (int i = 0; i < value.Length; i++)
        {
            if (value[i] == '\\' && i + 1 < value.Length)
            {
                char next = value[++i];
                text.Append(next switch { 's' => ' ', 'n' => '\n', 't' => '\t', 'r' => '\r', _ => next });
            }
            else
            {
                text.Append(value[i]);
            }
        }
        return text.ToString();
    }

    /// <summary>The arguments of an (unescaped) Exec value as a desktop starts them: quoted arguments with their escapes, doubled percent signs.</summary>
    private static string[] ParseExec(string exec)
    {
        var args = new List<string>();
        var current = new StringBuilder();
        bool inArgument = false;
        bool quoted = false;
        for (int i = 0; i < exec.Length; i++)
        {
            char c = exec[i];
            if (quoted)
            {
                if (c == '\\')
                {
                    current.Append(exec[++i]);
                }
                else if (c == '"')
                {
                    quoted = false;
                }
                else
                {
                    current.Append(c);
                }
            }
            else if (c == ' ')
            {
                if (inArgument)
                {
                    args.Add(current.ToString());
                    current.Clear();
                    inArgument = false;
                }
            }
            else if (c == '"')
            {
                quoted = true;
                inArgument = true;
            }
            else
            {
                Assert.False(Reserved.Contains(c, StringComparison.Ordinal), $"a reserved '{c}' outside quotes in: {exec}");
                current.Append(c);
                inArgument = true;
            }
        }
        Assert.False(quoted, $"an unclosed quote in: {exec}");
        if (inArgument)
        {
            args.Add(current.ToString());
        }
        return args.Select(a => a.Replace("%%", "%", StringComparison.Ordinal)).ToArray();
    }

    private static bool CacheNames(string theme, string name) =>
        Encoding.ASCII.GetString(File.ReadAllBytes(Path.Combine(theme, "icon-theme.cache"))).Contains(name + "\0", StringComparison.Ordinal);

    private static (int Code, string Said) Tool(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        using Process process = Process.Start(start)!;
        Task<string> errors = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(30_000), $"{program} did not finish");
        return (process.ExitCode, (output + errors.Result).Trim());
    }
}
