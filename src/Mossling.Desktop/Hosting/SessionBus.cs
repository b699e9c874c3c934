using Tmds.DBus.Protocol;

namespace Mossling.Desktop.Hosting;

/// <summary>What the game's users of the session bus share: opening a connection and telling a failed call.</summary>
public static class SessionBus
{
    /// <summary>A connected bus, or none with the reason (no address, or none answering there).</summary>
    public static async Task<(DBusConnection? Bus, string? Problem)> ConnectAsync(string? address)
    {
        if (string.IsNullOrEmpty(address))
        {
            return (null, "no session bus");
        }
        var bus = new DBusConnection(address);
        try
        {
            await bus.ConnectAsync().ConfigureAwait(false);
            return (bus, null);
        }
        catch (Exception e) when (e is DBusConnectionException or IOException or ArgumentException or System.Net.Sockets.SocketException)
        {
            bus.Dispose();
            return (null, $"the session bus cannot be reached ({e.Message})");
        }
    }

    /// <summary>A call that failed on the bus's side (no such service, a lost connection, a strange reply), not in the game.</summary>
    public static bool IsCallFailure(Exception e) =>
        e is DBusErrorReplyException or DBusConnectionException or DBusMessageException or DBusUnexpectedValueException or IOException or ObjectDisposedException;
}
