using Mossling.Desktop.Hosting;
using Tmds.DBus.Protocol;

namespace Mossling.Desktop.Notifications;

/// <summary>
/// Shows and closes notifications in the desktop's notification area through the freedesktop
/// notification server on the session bus (Notify, CloseNotification). Where the bus or the
/// server is missing it says so once in the log; each later call tries again quietly, as a
/// notification server may start after the game.
/// </summary>
public sealed class FreedesktopNotifier : IDisposable
{
    public const string Service = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";
    public const string AppName = "Mossling";

    private readonly Action<string> log;
    private readonly string? address;
    private readonly Lazy<string?> icon;
    private readonly Lock gate = new();
    private DBusConnection? connection;
    private bool toldMissing;
    private bool disposed;

    /// <param name="address">The bus to use; the session bus when null (read from the environment).</param>
    /// <param name="icon">Gives the game's icon as a file or, once installed, as its name in the icon theme (or null to show none); asked once, at the first notification.</param>
    public FreedesktopNotifier(Action<string> log, string? address, Func<string?> icon)
    {
        this.log = log;
        this.address = address ?? DBusAddress.Session;
        this.icon = new Lazy<string?>(icon);
    }

    /// <summary>Shows one notification; its id on the server, or null when it could not be shown.</summary>
    public async Task<uint?> ShowAsync(string title, string body)
    {
        DBusConnection? bus = await ConnectAsync().ConfigureAwait(false);
        if (bus is null)
        {
            return null;
        }
        string? iconRef = icon.Value;
        // A name in the icon theme goes with the entry that names it; a file is handed over as one.
        bool themed = iconRef is not null && !Path.IsPathRooted(iconRef);
        try
        {
            MessageBuffer message;
            using (MessageWriter writer = bus.GetMessageWriter())
            {
                writer.WriteMethodCallHeader(Service, ObjectPath, Service, "Notify", "susssasa{sv}i");
                writer.WriteString(AppName);
                writer.WriteUInt32(0);
                writer.WriteString(iconRef is null ? "" : themed ? iconRef : new Uri(iconRef).AbsoluteUri);
                writer.WriteString(title);
                writer.WriteString(body);
                writer.WriteArray(Array.Empty<string>());
                ArrayStart hints = writer.WriteDictionaryStart();
                writer.WriteDictionaryEntryStart();
                writer.WriteString("urgency");
                writer.WriteVariantByte(1);
                if (themed)
                {
                    writer.WriteDictionaryEntryStart();
                    writer.WriteString("desktop-entry");
                    writer.WriteVariantString(Path.GetFileNameWithoutExtension(Hosting.DesktopInstall.EntryFileName));
                }
                else if (iconRef is not null)
                {
                    writer.WriteDictionaryEntryStart();
                    writer.WriteString("image-path");
                    writer.WriteVariantString(iconRef);
                }
                writer.WriteDictionaryEnd(hints);
                // The server's own time on screen; the reminder stays in its list after that.
                writer.WriteInt32(-1);
                message = writer.CreateMessage();
            }
            return await bus.CallMethodAsync(message, static (Message reply, object? _) => reply.GetBodyReader().ReadUInt32(), null).ConfigureAwait(false);
        }
        catch (Exception e) when (SessionBus.IsCallFailure(e))
        {
            TellMissing($"no notification server answers on the session bus ({e.Message}); \"{title}\" is not shown");
            return null;
        }
    }

    /// <summary>Takes a shown notification off the screen and out of the server's list; one already gone is no fault.</summary>
    public async Task CloseAsync(uint id)
    {
        DBusConnection? bus;
        lock (gate)
        {
            bus = connection;
        }
        if (bus is null)
        {
            return;
        }
        try
        {
            MessageBuffer message;
            using (MessageWriter writer = bus.GetMessageWriter())
            {
                writer.WriteMethodCallHeader(Service, ObjectPath, Service, "CloseNotification", "u");
                writer.WriteUInt32(id);
                message = writer.CreateMessage();
            }
            await bus.CallMethodAsync(message).ConfigureAwait(false);
        }
        catch (Exception e) when (SessionBus.IsCallFailure(e))
        {
            // The player closed it already, or the server went away with it.
        }
    }

    /// <summary>The server's name and version, for the log; null when none answers.</summary>
    public async Task<string?> ServerAsync()
    {
        DBusConnection? bus = await ConnectAsync().ConfigureAwait(false);
        if (bus is null)
        {
            return null;
        }
        try
        {
            MessageBuffer message;
            using (MessageWriter writer = bus.GetMessageWriter())
            {
                writer.WriteMethodCallHeader(Service, ObjectPath, Service, "GetServerInformation");
                message = writer.CreateMessage();
            }
            return await bus.CallMethodAsync(message, static (Message reply, object? _) =>
            {
                Reader body = reply.GetBodyReader();
                string name = body.ReadString();
                body.ReadString();
                return name + " " + body.ReadString();
            }, null).ConfigureAwait(false);
        }
        catch (Exception e) when (SessionBus.IsCallFailure(e))
        {
            TellMissing($"no notification server answers on the session bus ({e.Message})");
            return null;
        }
    }

    private async Task<DBusConnection?> ConnectAsync()
    {
        lock (gate)
        {
            if (connection is not null || disposed)
            {
                return connection;
            }
        }
        (DBusConnection? bus, string? problem) = await SessionBus.ConnectAsync(address).ConfigureAwait(false);
        if (bus is null)
        {
            TellMissing(problem + "; reminders are not shown on this desktop");
            return null;
        }
        lock (gate)
        {
            if (disposed || connection is not null)
            {
                bus.Dispose();
                return connection;
            }
            connection = bus;
        }
        return bus;
    }

    private void TellMissing(string why)
    {
        lock (gate)
        {
            if (toldMissing)
            {
                return;
            }
            toldMissing = true;
        }
        log("Reminders: " + why);
    }

    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            connection?.Dispose();
            connection = null;
        }
    }
}
