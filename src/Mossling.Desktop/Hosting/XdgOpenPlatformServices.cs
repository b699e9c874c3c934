using System.ComponentModel;
using System.Diagnostics;
using Mossling.Engine.Platform;

namespace Mossling.Desktop.Hosting;

/// <summary>Opens web links in the user's browser through <c>xdg-open</c>.</summary>
public sealed class XdgOpenPlatformServices(Action<string> log) : IPlatformServices
{
    /// <summary>Only web addresses are opened: a game for children must not launch files or other handlers.</summary>
    public static bool IsWebAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out Uri? uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);

    public void OpenUrl(string url)
    {
        if (!IsWebAddress(url))
        {
            log($"Refused to open \"{url}\": only http and https addresses are opened");
            return;
        }
        var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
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
            // xdg-open reports a missing browser only through its exit code.
            process.EnableRaisingEvents = true;
            process.Exited += (_, _) =>
            {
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
