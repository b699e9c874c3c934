using Mossling.Desktop.Hosting;

namespace Mossling.Desktop.Notifications;

/// <summary>
/// The game started only to show one reminder (by a timer of the user's service manager, after
/// the game closed): it shows it in the notification area and ends, opening no window and
/// touching no saved progress. What it has to say goes to stderr, which the service manager's
/// journal keeps.
/// </summary>
public static class ReminderMode
{
    public const int ExitNotShown = 7;

    // Generous: drawing the icon the first time and a busy morning machine both take their time,
    // and nothing waits on this process.
    private static readonly TimeSpan ShowLimit = TimeSpan.FromSeconds(30);

    /// <summary>Shows the reminder; 0 once the notification server took it, <see cref="ExitNotShown"/> otherwise.</summary>
    public static int Show(string title, string text, Action<string>? log = null)
    {
        log ??= line => Console.Error.WriteLine($"{CommandLine.ProgramName}: {line}");
        string cache = XdgFolders.FromEnvironment(null).Cache;
        using var notifier = new FreedesktopNotifier(log, address: null, () => GameIcon.ForReminders(cache, XdgFolders.DataHomeFromEnvironment(), log));
        Task<uint?> shown = notifier.ShowAsync(title, text);
        if (!shown.Wait(ShowLimit))
        {
            log($"Reminders: the notification server did not answer within {ShowLimit.TotalSeconds:0} s; \"{title}\" is not shown");
            return ExitNotShown;
        }
        return shown.Result is null ? ExitNotShown : 0;
    }
}
