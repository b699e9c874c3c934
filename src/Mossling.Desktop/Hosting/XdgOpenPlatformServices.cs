using System.ComponentModel;
using System.Diagnostics;
using Mossling.Engine.Platform;

namespace Mossling.Desktop.Hosting;

/// <summary>
/// Opens web links in the user's browser through <c>xdg-open</c> (or <paramref name="command"/>),
/// one at a time: while the last one has not handed over, another is refused. The start and the
/// wait happen off the main loop; whether a browser took the page is told through
/// <paramref name="post"/>, which runs it on the main loop (without one, on the thread that knew).
/// </summary>
public sealed class XdgOpenPlatformServices(Action<string> log, string command = "xdg-open", Action<Action>? post = null) : IPlatformServices
{
    /// <summary>
    /// The longest a start counts as opening. xdg-open may wait for a browser it started until that
    /// browser closes; a page wanted again after that long is a new wish, not a double tap, and an
    /// xdg-open still running then has found a browser that took the page.
    /// </summary>
    public static readonly TimeSpan OpeningLimit = TimeSpan.FromSeconds(5);

    // 1 while a start is under way: set on the main loop, cleared by the start's own task.
    private int busy;
    private long openedAt;

    /// <summary>Only web addresses are opened: a game for children must not launch files or other handlers.</summary>
    public static bool IsWebAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out Uri? uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);

    public bool IsOpeningUrl => Volatile.Read(ref busy) == 1 && Stopwatch.GetElapsedTime(Interlocked.Read(ref openedAt)) < OpeningLimit;

    public void OpenUrl(string url, Action<bool>? opened = null)
    {
        if (IsOpeningUrl)
        {
            log($"Still opening the last page; \"{url}\" is not opened as well");
            Tell(opened, false);
            return;
        }
        if (!IsWebAddress(url))
        {
            log($"Refused to open \"{url}\": only http and https addresses are opened");
            Tell(opened, false);
            return;
        }
        Interlocked.Exchange(ref openedAt, Stopwatch.GetTimestamp());
        Volatile.Write(ref busy, 1);
        _ = Task.Run(() => OpenAsync(url, opened));
    }

    private async Task OpenAsync(string url, Action<bool>? opened)
    {
        bool started = false;
        try
        {
            var start = new ProcessStartInfo(command) { UseShellExecute = false };
            // One argument, never a shell: the address cannot be read as options or commands.
            start.ArgumentList.Add(url);
            using Process? process = Process.Start(start);
            if (process is null)
            {
                log($"Could not open \"{url}\": xdg-open did not start");
                return;
            }
            log($"Opening \"{url}\" with xdg-open");
            using var limit = new CancellationTokenSource(OpeningLimit);
            try
            {
                await process.WaitForExitAsync(limit.Token).ConfigureAwait(false);
                // xdg-open reports a missing browser only through its exit code.
                started = process.ExitCode == 0;
                if (!started)
                {
                    log($"xdg-open could not open \"{url}\" (exit code {process.ExitCode})");
                }
            }
            catch (OperationCanceledException)
            {
                started = true;
                log($"xdg-open still waits on the browser it started for \"{url}\"");
            }
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            log($"Could not open \"{url}\" with xdg-open: {e.Message}");
        }
        finally
        {
            Volatile.Write(ref busy, 0);
            Tell(opened, started);
        }
    }

    private void Tell(Action<bool>? opened, bool started)
    {
        if (opened is null)
        {
            return;
        }
        if (post is null)
        {
            opened(started);
        }
        else
        {
            post(() => opened(started));
        }
    }
}
