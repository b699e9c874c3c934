namespace Mossling.Engine.Platform;

/// <summary>One reminder for the player, shown by the operating system at <see cref="FireTime"/> (local time).</summary>
public sealed record LocalNotification(string Title, string Body, DateTime FireTime, int BadgeCount = 1);

/// <summary>
/// The operating system's local notifications: reminders scheduled for a moment while the game
/// is away, shown in the desktop's or device's notification area. Calls come from the main loop
/// and return at once; a service that cannot reach its notification area says so in the log.
/// </summary>
public interface ILocalNotificationService
{
    /// <summary>Shows <paramref name="notification"/> at its fire time, once.</summary>
    void Schedule(LocalNotification notification);

    /// <summary>Takes back every reminder not yet shown and removes those shown from the notification list.</summary>
    void CancelAll();

    /// <summary>Asks to show alerts with sound and a badge, and sets the badge back to 0.</summary>
    void Register();

    /// <summary>Stops the game receiving remote notifications.</summary>
    void UnregisterRemote();
}

/// <summary>Keeps what was asked, for tests and headless runs; nothing is ever shown.</summary>
public sealed class RecordingNotificationService : ILocalNotificationService
{
    private readonly List<LocalNotification> pending = new();

    /// <summary>Scheduled since the last <see cref="CancelAll"/>, in the order asked.</summary>
    public IReadOnlyList<LocalNotification> Pending => pending;

    public int CancelCount { get; private set; }

    public int RegisterCount { get; private set; }

    public int UnregisterRemoteCount { get; private set; }

    public void Schedule(LocalNotification notification) => pending.Add(notification);

    public void CancelAll()
    {
        pending.Clear();
        CancelCount++;
    }

    public void Register() => RegisterCount++;

    public void UnregisterRemote() => UnregisterRemoteCount++;
}
