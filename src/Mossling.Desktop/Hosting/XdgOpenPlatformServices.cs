using System.ComponentModel;
using System.Diagnostics;
using Mossling.Engine.Platform;

namespace Mossling.Desktop.Hosting;

/// <summary>
/// Opens web links in the user's browser through <c>xdg-open</c> (or <paramref name="command"/>),
/// one at a time: while the last one has not handed over, another is refused.
/// </summary>
public sealed class XdgOpenPlatformServices(Action<string> log, string command = "xdg-open") : IPlatformServices
{
    /// <summary>
    /// The longest a start counts as opening. xdg-open may wait for a browser it started until that
    /// browser closes; a page wanted again after that long is a new wish, not a double tap.
    /// </summary>
    public static readonly TimeSpan OpeningLimit = TimeSpan.FromSeconds(5);

    // Written from the process's exit callback, read on the main loop.
    private volatile Process? opening;
    private long openedAt;

    /// <summary>Only web addresses are opened: a game for children must not launch files or other handlers.</summary>
    public static bool IsWebAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out Uri? uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);

    public bool IsOpeningUrl => opening is not null && Stopwatch.GetElapsedTime(Interlocked.Read(ref openedAt)) < OpeningLimit;

    public void OpenUrl(string url)
    {
        if (IsOpeningUrl)
        {
            log($"Still opening the last page; \"{url}\" is not opened as well");
            return;
        }
        if (!IsWebAddress(url))
        {
            log($"Refused to open \"{url}\": only http and https addresses are opened");
            return;
        }
        var start = new ProcessStartInfo(command) { UseShellExecute = false };
        // One argument, never a shell: the address cannot be read as options or commands.
        start.ArgumentList.Add(url);
        try
        {
            Process? process = Process.Start(start);
            if (process is null)
            {
                log($"Could not open \"{url}\": xdg-open did not start");
                return;
            }
            log($"Opening \"{url}\" with xdg-open");
            Interlocked.Exchange(ref openedAt, Stopwatch.GetTimestamp());
            opening = process;
            // xdg-open reports a missing browser only through its exit code.
            process.EnableRaisingEvents = true;
            process.Exited += (_, _) =>
            {
                opening = null;
                if (process.ExitCode != 0)
                {
                    log($"xdg-open could not open \"{url}\" (exit code {process.ExitCode})");
                }
                process.Dispose();
            };
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            log($"Could not open \"{url}\" with xdg-open: {e.Message}");
        }
    }
}
