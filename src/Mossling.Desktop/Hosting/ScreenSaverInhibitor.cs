using Tmds.DBus.Protocol;

namespace Mossling.Desktop.Hosting;

/// <summary>
/// Keeps the desktop's screen saver away while the game asks to keep the screen awake, through
/// the freedesktop screen-saver interface on the session bus (Inhibit, UnInhibit). Where there is
/// no session bus or no screen saver on it, it says so once in the log and does nothing more.
/// The bus calls run off the game's thread; <see cref="Update"/> only starts them when the wish
/// changes, so the frame loop pays nothing.
/// </summary>
public sealed class ScreenSaverInhibitor : IDisposable
{
    public const string Service = "org.freedesktop.ScreenSaver";
    public const string ObjectPath = "/org/freedesktop/ScreenSaver";
    public const string Reason = "A sleep-time game is playing";

    private static readonly TimeSpan ReleaseWait = TimeSpan.FromSeconds(1);

    private readonly Action<string> log;
    private readonly string? address;
    private readonly Lock gate = new();
    private DBusConnection? connection;
    private Task work = Task.CompletedTask;
    private bool wanted;
    private bool unavailable;
    private uint cookie;
    private bool disposed;

    /// <param name="address">The bus to use; the session bus when null (read from the environment).</param>
    public ScreenSaverInhibitor(Action<string> log, string? address = null)
    {
        this.log = log;
        this.address = address ?? DBusAddress.Session;
    }

    /// <summary>True while an inhibition is held.</summary>
    public bool IsInhibiting
    {
        get
        {
            lock (gate)
            {
                return cookie != 0;
            }
        }
    }

    /// <summary>False once the bus or the screen saver turned out to be missing.</summary>
    public bool IsAvailable
    {
        get
        {
            lock (gate)
            {
                return !unavailable;
            }
        }
    }

    /// <summary>The calls started so far, for tests and for an orderly end.</summary>
    public Task Pending
    {
        get
        {
            lock (gate)
            {
                return work;
            }
        }
    }

    /// <summary>Follows the game's wish; called every frame, it acts only when the wish changes.</summary>
    public void Update(bool keepAwake)
    {
        if (keepAwake == wanted)
        {
            return;
        }
        wanted = keepAwake;
        lock (gate)
        {
            if (disposed || unavailable)
            {
                return;
            }
            work = Chain(work, keepAwake);
        }
    }

    // Kept apart from Update: a lambda capturing Update's parameter would allocate its closure on
    // every call, even the per-frame ones that return at once.
    private Task Chain(Task previous, bool keepAwake) =>
        // Chained, so an inhibit and a release never overtake each other.
        previous.ContinueWith(_ => keepAwake ? InhibitAsync() : ReleaseAsync(), TaskScheduler.Default).Unwrap();

    private async Task InhibitAsync()
    {
        DBusConnection? bus = await ConnectAsync().ConfigureAwait(false);
        if (bus is null || IsInhibiting)
        {
            return;
        }
        try
        {
            MessageBuffer message;
            using (MessageWriter writer = bus.GetMessageWriter())
            {
                writer.WriteMethodCallHeader(Service, ObjectPath, Service, "Inhibit", "ss");
                writer.WriteString("Mossling");
                writer.WriteString(Reason);
                message = writer.CreateMessage();
            }
            uint held = await bus.CallMethodAsync(message, static (Message reply, object? _) => reply.GetBodyReader().ReadUInt32(), null).ConfigureAwait(false);
            lock (gate)
            {
                cookie = held;
            }
            log("Screen saver: held off while the game runs");
        }
        catch (Exception e) when (SessionBus.IsCallFailure(e))
        {
            GiveUp($"no screen saver answers on the session bus ({e.Message}); the screen may dim on its own");
        }
    }

    private async Task ReleaseAsync()
    {
        uint held;
        DBusConnection? bus;
        lock (gate)
        {
            held = cookie;
            bus = connection;
        }
        if (held == 0 || bus is null)
        {
            return;
        }
        try
        {
            MessageBuffer message;
            using (MessageWriter writer = bus.GetMessageWriter())
            {
                writer.WriteMethodCallHeader(Service, ObjectPath, Service, "UnInhibit", "u");
                writer.WriteUInt32(held);
                message = writer.CreateMessage();
            }
            await bus.CallMethodAsync(message).ConfigureAwait(false);
            log("Screen saver: allowed again");
        }
        catch (Exception e) when (SessionBus.IsCallFailure(e))
        {
            // The bus drops an inhibition with the connection anyway.
            log($"Screen saver: release failed ({e.Message})");
        }
        lock (gate)
        {
            cookie = 0;
        }
    }

    private async Task<DBusConnection?> ConnectAsync()
    {
        lock (gate)
        {
            if (connection is not null || unavailable)
            {
                return connection;
            }
        }
        (DBusConnection? bus, string? problem) = await SessionBus.ConnectAsync(address).ConfigureAwait(false);
        if (bus is null)
        {
            GiveUp(problem + "; the screen may dim on its own");
            return null;
        }
        lock (gate)
        {
            if (disposed)
            {
                bus.Dispose();
                return null;
            }
            connection = bus;
        }
        return bus;
    }

    private void GiveUp(string why)
    {
        lock (gate)
        {
            if (unavailable)
            {
                return;
            }
            unavailable = true;
        }
        log("Screen saver: " + why);
    }

    /// <summary>Releases a held inhibition (briefly waiting for the bus) and closes the connection.</summary>
    public void Dispose()
    {
        Update(false);
        Task last;
        lock (gate)
        {
            last = work;
        }
        try
        {
            last.Wait(ReleaseWait);
        }
        catch (AggregateException)
        {
            // Each call logs its own failure; nothing is left to do at the end.
        }
        lock (gate)
        {
            disposed = true;
            connection?.Dispose();
            connection = null;
        }
    }
}
