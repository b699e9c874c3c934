using System.Globalization;
using Mossling.Desktop.Hosting;
using Mossling.Engine.Platform;
using Tmds.DBus.Protocol;

namespace Mossling.Desktop.Notifications;

/// <summary>
/// Local notifications on the Linux desktop. While the game runs (minimised, as a phone app in the
/// background) it keeps the pending reminders itself and shows each in the notification area at
/// its time; when the game closes, those still ahead go to the user's service manager so they
/// appear anyway. A start of the game is the player's return, so it takes those back first.
/// Calls from the main loop return at once: the bus and the service manager are spoken to on
/// worker threads, one call after another so a show and a cancel never overtake each other.
/// </summary>
public sealed class DesktopNotifications : ILocalNotificationService, IDisposable
{
    // The wait is cut into spans of at most this, so a suspended machine or a changed clock is noticed.
    private static readonly TimeSpan LongestSleep = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan CloseWait = TimeSpan.FromSeconds(3);

    private readonly Action<string> log;
    private readonly FreedesktopNotifier notifier;
    private readonly UserServiceTimers? timers;
    private readonly Func<DateTime> now;
    private readonly Lock gate = new();
    private readonly List<LocalNotification> pending = new();
    private readonly List<uint> shown = new();
    private readonly Timer wake;
    private Task work = Task.CompletedTask;
    private bool closed;

    /// <param name="timers">The user's service manager, or null to keep no reminder past the game.</param>
    /// <param name="now">The local time (the device clock); <see cref="DateTime.Now"/> when null.</param>
    public DesktopNotifications(Action<string> log, FreedesktopNotifier notifier, UserServiceTimers? timers, Func<DateTime>? now = null)
    {
        this.log = log;
        this.notifier = notifier;
        this.timers = timers;
        this.now = now ?? (() => DateTime.Now);
        wake = new Timer(_ => ShowDue());
        if (timers is not null)
        {
            Chain(() => { timers.TakeBack(); return Task.CompletedTask; });
        }
    }

    /// <summary>
    /// The game's reminders on this desktop: shown over the session bus with the game's icon (the
    /// installed one, or one drawn into the cache folder), kept past the game by the user's service manager under the data folder's name.
    /// </summary>
    public static DesktopNotifications Open(XdgFolders folders, Action<string> log)
    {
        string? bus = DBusAddress.Session;
        var notifier = new FreedesktopNotifier(log, bus, () => GameIcon.ForReminders(folders.Cache, XdgFolders.DataHomeFromEnvironment(), log));
        var timers = new UserServiceTimers(log, UserServiceTimers.CurrentGameCommand(), folders.Data, busAddress: bus);
        return new DesktopNotifications(log, notifier, timers);
    }

    /// <summary>The reminders not yet shown, soonest first.</summary>
    public IReadOnlyList<LocalNotification> Pending
    {
        get
        {
            lock (gate)
            {
                return pending.ToArray();
            }
        }
    }

    /// <summary>The bus and service-manager calls started so far, for tests and an orderly end.</summary>
    public Task Work
    {
        get
        {
            lock (gate)
            {
                return work;
            }
        }
    }

    public void Schedule(LocalNotification notification)
    {
        lock (gate)
        {
            if (closed)
            {
                return;
            }
            int at = pending.FindIndex(p => p.FireTime > notification.FireTime);
            pending.Insert(at < 0 ? pending.Count : at, notification);
        }
        log($"Reminder \"{notification.Title}\" kept for {notification.FireTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)}");
        Arm();
    }

    public void CancelAll()
    {
        lock (gate)
        {
            pending.Clear();
        }
        Arm();
        Chain(CloseShownAsync);
        if (timers is not null)
        {
            Chain(() => { timers.TakeBack(); return Task.CompletedTask; });
        }
    }

    /// <summary>A desktop asks no permission and shows no badge; this only notes which server shows the reminders.</summary>
    public void Register() => Chain(async () =>
    {
        if (await notifier.ServerAsync().ConfigureAwait(false) is string server)
        {
            log("Reminders: shown by " + server);
        }
    });

    public void UnregisterRemote() => log("Reminders: this computer sends the game no remote notifications; nothing to unregister");

    private async Task CloseShownAsync()
    {
        uint[] ids;
        lock (gate)
        {
            ids = shown.ToArray();
            shown.Clear();
        }
        foreach (uint id in ids)
        {
            await notifier.CloseAsync(id).ConfigureAwait(false);
        }
    }

    private void ShowDue()
    {
        DateTime at = now();
        var due = new List<LocalNotification>();
        lock (gate)
        {
            while (pending.Count > 0 && pending[0].FireTime <= at)
            {
                due.Add(pending[0]);
                pending.RemoveAt(0);
            }
        }
        foreach (LocalNotification reminder in Distinct(due))
        {
            Chain(() => ShowAsync(reminder));
        }
        Arm();
    }

    /// <summary>
    /// One of each reminder: food left on three dishes asks for three alike at the same moment,
    /// and a desktop would stack three identical bubbles over the parent's morning.
    /// </summary>
    private static LocalNotification[] Distinct(List<LocalNotification> reminders) =>
        reminders.DistinctBy(r => (r.Title, r.Body, r.FireTime)).ToArray();

    private async Task ShowAsync(LocalNotification reminder)
    {
        if (await notifier.ShowAsync(reminder.Title, reminder.Body).ConfigureAwait(false) is uint id)
        {
            lock (gate)
            {
                shown.Add(id);
            }
            log($"Reminder \"{reminder.Title}\" shown");
        }
    }

    /// <summary>Sets the wake-up for the soonest reminder, or none when nothing is pending.</summary>
    private void Arm()
    {
        lock (gate)
        {
            if (closed)
            {
                return;
            }
            if (pending.Count == 0)
            {
                wake.Change(Timeout.Infinite, Timeout.Infinite);
                return;
            }
            TimeSpan wait = pending[0].FireTime - now();
            wait = wait < TimeSpan.Zero ? TimeSpan.Zero : wait > LongestSleep ? LongestSleep : wait;
            wake.Change(wait, Timeout.InfiniteTimeSpan);
        }
    }

    private void Chain(Func<Task> call)
    {
        lock (gate)
        {
            work = work.ContinueWith(_ => call(), TaskScheduler.Default).Unwrap();
        }
    }

    /// <summary>
    /// The game is closing: reminders already due are shown now, those still ahead go to the user's
    /// service manager (waiting briefly for calls on their way), and the bus connection closes.
    /// </summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (closed)
            {
                return;
            }
        }
        ShowDue();
        LocalNotification[] ahead;
        Task last;
        lock (gate)
        {
            closed = true;
            wake.Dispose();
            ahead = Distinct(pending);
            pending.Clear();
            last = work;
        }
        try
        {
            last.Wait(CloseWait);
        }
        catch (AggregateException)
        {
            // Each call logs its own failure; the closing goes on.
        }
        if (ahead.Length > 0)
        {
            if (timers is null)
            {
                log($"Reminders: {ahead.Length} still ahead end with the game");
            }
            else
            {
                timers.HandOver(ahead);
            }
        }
        notifier.Dispose();
    }
}
