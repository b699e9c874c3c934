using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using Mossling.Engine.Graphics;
using Mossling.Engine.Platform;

namespace Mossling.Desktop.Hosting;

/// <summary>
/// Shared pictures on the desktop: saved as PNG files in the user's pictures folder (the XDG one),
/// copied with xclip or wl-copy where one is installed, the folder opened with xdg-open. Encoding
/// and writing run on the thread pool; every tool is started with its arguments as a list, never
/// through a shell.
/// </summary>
public sealed class DesktopPictures : IPictureServices
{
    public const string FilePrefix = "mossling-";

    private static readonly TimeSpan ToolLimit = TimeSpan.FromSeconds(5);

    private readonly Action<string> log;
    private readonly Func<string, string?> environment;
    private readonly string? clipboardTool;
    private string? folder;

    /// <param name="environment">Reads an environment variable (the real one, or a test's).</param>
    public DesktopPictures(Action<string> log, Func<string, string?>? environment = null)
    {
        this.log = log;
        this.environment = environment ?? Environment.GetEnvironmentVariable;
        clipboardTool = FindClipboardTool();
    }

    public bool CanCopy => clipboardTool is not null;

    /// <summary>
    /// The pictures folder: what <c>xdg-user-dir PICTURES</c> names, else XDG_PICTURES_DIR from
    /// user-dirs.dirs, else ~/Pictures. The home folder itself never counts (that is what the tool
    /// answers when nothing is set). Looked up once.
    /// </summary>
    public string PicturesFolder => folder ??= FindPicturesFolder();

    public PictureJob Save(Picture picture, DateTime taken)
    {
        var job = new PictureJob();
        string where = PicturesFolder;
        Task.Run(() =>
        {
            try
            {
                byte[] png = PngEncoder.Encode(picture);
                Directory.CreateDirectory(where);
                string path = WriteNew(where, taken, png);
                log($"Picture saved to {path}");
                job.Finish(true, savedPath: path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                log($"Picture could not be saved in {where}: {e.Message}");
                job.Finish(false, problem: e.Message);
            }
        });
        return job;
    }

    /// <summary>Writes under the first free name for the moment: the date and time, then -2, -3 … Never replaces a file.</summary>
    public static string WriteNew(string folder, DateTime taken, byte[] png)
    {
        string stem = FilePrefix + taken.ToString("yyyy-MM-dd-HH-mm-ss", CultureInfo.InvariantCulture);
        for (int n = 1; ; n++)
        {
            string path = Path.Combine(folder, n == 1 ? stem + ".png" : $"{stem}-{n}.png");
            try
            {
                // CreateNew fails if the name is taken, even by a file made a moment ago by someone else.
                using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
                file.Write(png);
                return path;
            }
            catch (IOException) when (File.Exists(path) && n < 1000)
            {
            }
        }
    }

    public PictureJob Copy(Picture picture)
    {
        var job = new PictureJob();
        if (clipboardTool is not string tool)
        {
            job.Finish(false, problem: "no clipboard tool");
            return job;
        }
        Task.Run(() =>
        {
            byte[] png = PngEncoder.Encode(picture);
            var start = new ProcessStartInfo(tool)
            {
                UseShellExecute = false,
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            foreach (string argument in Path.GetFileName(tool) == "wl-copy" ? (string[])["--type", "image/png"] : ["-selection", "clipboard", "-t", "image/png", "-i"])
            {
                start.ArgumentList.Add(argument);
            }
            try
            {
                using Process? process = Process.Start(start);
                if (process is null)
                {
                    job.Finish(false, problem: Path.GetFileName(tool) + " did not start");
                    return;
                }
                process.StandardInput.BaseStream.Write(png);
                process.StandardInput.Close();
                // The tool hands the picture to a helper of its own that serves the clipboard; only its start is waited for.
                bool exited = process.WaitForExit(ToolLimit);
                bool worked = exited && process.ExitCode == 0;
                log(worked ? $"Picture copied with {Path.GetFileName(tool)}" : $"Picture could not be copied with {Path.GetFileName(tool)}");
                job.Finish(worked, problem: worked ? null : "the clipboard did not take it");
            }
            catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
            {
                log($"Picture could not be copied: {e.Message}");
                job.Finish(false, problem: e.Message);
            }
        });
        return job;
    }

    public bool OpenFolder()
    {
        string where = PicturesFolder;
        try
        {
            Directory.CreateDirectory(where);
            var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(where);
            Process? process = Process.Start(start);
            if (process is null)
            {
                return false;
            }
            log($"Opening {where} with xdg-open");
            process.EnableRaisingEvents = true;
            process.Exited += (_, _) => process.Dispose();
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            log($"Could not open {where}: {e.Message}");
            return false;
        }
    }

    private string Home => environment("HOME") is { Length: > 0 } home ? home : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    private string FindPicturesFolder()
    {
        string home = Home;
        string? found = AskXdgUserDir(home) ?? FromUserDirs(home);
        if (found is null || !Path.IsPathFullyQualified(found) || SamePath(found, home))
        {
            found = Path.Combine(home, "Pictures");
        }
        log($"Pictures are saved in {found}");
        return found;
    }

    private string? AskXdgUserDir(string home)
    {
        if (FindOnPath("xdg-user-dir") is not string tool)
        {
            return null;
        }
        var start = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add("PICTURES");
        // It reads the same variables the game was given.
        start.Environment["HOME"] = home;
        if (environment("XDG_CONFIG_HOME") is string config)
        {
            start.Environment["XDG_CONFIG_HOME"] = config;
        }
        try
        {
            using Process? process = Process.Start(start);
            if (process is null)
            {
                return null;
            }
            Task<string> answer = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(ToolLimit) || !answer.Wait(ToolLimit) || process.ExitCode != 0)
            {
                return null;
            }
            string line = answer.Result.Trim();
            return line.Length > 0 ? line : null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    /// <summary>XDG_PICTURES_DIR from user-dirs.dirs: a quoted path, absolute or starting with $HOME.</summary>
    private string? FromUserDirs(string home)
    {
        string config = environment("XDG_CONFIG_HOME") is { Length: > 0 } c && Path.IsPathFullyQualified(c) ? c : Path.Combine(home, ".config");
        string file = Path.Combine(config, "user-dirs.dirs");
        try
        {
            foreach (string raw in File.ReadLines(file))
            {
                string line = raw.Trim();
                if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal))
                {
                    continue;
                }
                string value = line["XDG_PICTURES_DIR=".Length..].Trim('"');
                return value.StartsWith("$HOME", StringComparison.Ordinal) ? home + value["$HOME".Length..] : value;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return null;
    }

    private static bool SamePath(string a, string b) =>
        string.Equals(Path.TrimEndingDirectorySeparator(a), Path.TrimEndingDirectorySeparator(b), StringComparison.Ordinal);

    /// <summary>wl-copy under Wayland, xclip under X; none when neither is installed.</summary>
    private string? FindClipboardTool()
    {
        if (environment("WAYLAND_DISPLAY") is { Length: > 0 } && FindOnPath("wl-copy") is string wayland)
        {
            return wayland;
        }
        return environment("DISPLAY") is { Length: > 0 } ? FindOnPath("xclip") : null;
    }

    private string? FindOnPath(string name)
    {
        foreach (string dir in (environment("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }
}
