/*
 * Gives tests their own desktop services to talk to: a private session bus, a notification server
 * on it, and scripts in place of the systemd tools. PrivateBus.Start comes first and its Address
 * goes to NotificationServer.StartAsync; the bus has to stay up for as long as the server is used.
 * Calls from the bus reach HandleMethodAsync, which records them under a lock, while the test
 * reads copies through Received, Closed or WaitFor. FakeSystemd needs no bus: its scripts append
 * each call to a text file that Calls parses back.
 */
using System.Diagnostics;
using Tmds.DBus.Protocol;
using Xunit;

namespace Mossling.Desktop.Tests.Support;

/// <summary>A session bus of the test's own (dbus-daemon), gone with the test.</summary>
public sealed class PrivateBus : IDisposable
{
    private readonly Process daemon;

    private PrivateBus(Process daemon, string address)
    {
        this.daemon = daemon;
        Address = address;
    }

    public string Address { get; }

    /// <summary>Starts a bus; skips the calling test when dbus-daemon is not installed.</summary>
    public static PrivateBus Start()
    {
        string? program = GameProcess.FindOnPath("dbus-daemon");
        Skip.If(program is null, "dbus-daemon is not installed (apt-get install dbus-daemon)");
        var start = new ProcessStartInfo(program!) { RedirectStandardOutput = true, UseShellExecute = false };
        // With --nofork the daemon stays the process started here, so Kill reaches it;
        // --print-address makes it write the address to stdout, read below.
        foreach (string arg in new[] { "--session", "--nofork", "--print-address" })
        {
            start.ArgumentList.Add(arg);
        }
        Process daemon = Process.Start(start)!;
        Task<string?> line = daemon.StandardOutput.ReadLineAsync();
        // The line is null when the daemon ends without printing, so an early exit fails here as a
        // silent one does after 10 seconds.
        if (!line.Wait(TimeSpan.FromSeconds(10)) || string.IsNullOrWhiteSpace(line.Result))
        {
            daemon.Kill();
            throw new InvalidOperationException("dbus-daemon printed no address");
        }
        return new PrivateBus(daemon, line.Result.Trim());
    }

    public void Dispose()
    {
        daemon.Kill();
        daemon.WaitForExit(5000);
        daemon.Dispose();
    }
}

/// <summary>One Notify call as the server received it.</summary>
public sealed record ReceivedNotification(uint Id, string AppName, string Icon, string Summary, string Body, string[] Hints, int Timeout);

/// <summary>
/// A freedesktop notification server of the test's own on a bus: it answers Notify with ids from 1
/// and CloseNotification, and keeps what it was asked, as a desktop's notification area would show it.
/// </summary>
public sealed class NotificationServer : IPathMethodHandler, IDisposable
{
    private readonly DBusConnection connection;
    /// <summary>
    /// Also the lock object for the closed ids and lastId, so the handler and the test's thread
    /// share a single lock.
    /// </summary>
    private readonly List<ReceivedNotification> received = new();
    private readonly List<uint> closed = new();
    /// <summary>
    /// Raised before use, so the first notification gets 1 and 0 is never handed out.
    /// </summary>
    private uint lastId;

    private NotificationServer(DBusConnection connection) => this.connection = connection;

    /// <summary>
    /// The connection passes calls for this object path to HandleMethodAsync; the freedesktop
    /// notification specification fixes both it and the bus name requested in StartAsync.
    /// </summary>
    public string Path => "/org/freedesktop/Notifications";

    public bool HandlesChildPaths => false;

    public static async Task<NotificationServer> StartAsync(string address)
    {
        var connection = new DBusConnection(address);
        await connection.ConnectAsync();
        var server = new NotificationServer(connection);
        // The handler goes in before the name is requested: clients can call as soon as the name
        // is owned, and must find someone answering.
        connection.AddMethodHandler(server);
        await connection.RequestNameAsync("org.freedesktop.Notifications");
        return server;
    }

    public ReceivedNotification[] Received
    {
        get
        {
            // Copies under the lock, so the caller's array stays as it was while more calls
            // arrive.
            lock (received)
            {
                return received.ToArray();
            }
        }
    }

    public uint[] Closed
    {
        get
        {
            // Locks the received list, not the closed one, to match the lock CloseNotification
            // takes.
            lock (received)
            {
                return closed.ToArray();
            }
        }
    }

    /// <summary>Waits until the server holds <paramref name="count"/> notifications; fails the test after 10 s.</summary>
    public ReceivedNotification[] WaitFor(int count)
    {
        // Looks every 20 ms and returns everything held, which can exceed the count: waiting for 2
        // when 3 have arrived gives 3.
        var clock = Stopwatch.StartNew();
        while (Received.Length < count && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(20);
        }
        Assert.True(Received.Length >= count, $"{Received.Length} of {count} notifications arrived");
        return Received;
    }

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        Message request = context.Request;
        // The reader only moves forward, so fields must be read in the order of the call's
        // signature, including those not kept.
        Reader body = request.GetBodyReader();
        switch (request.MemberAsString)
        {
            case "Notify":
                string app = body.ReadString();
                // The id of a notification to replace is read past: a replacement is recorded as a
                // new entry with a new id.
                body.ReadUInt32();
                string icon = body.ReadString();
                string summary = body.ReadString();
                string text = body.ReadString();
                // The actions, read only to reach the hints behind them.
                body.ReadArrayOfString();
                // Keeps the hints' names without their values, sorted so that the sender's order
                // doesn't matter to a comparison.
                string[] hints = body.ReadDictionaryOfStringToVariantValue().Keys.Order().ToArray();
                int timeout = body.ReadInt32();
                uint id;
                // Numbering and adding under one lock keeps them in step: the notification with id
                // n sits at index n - 1.
                lock (received)
                {
                    id = ++lastId;
                    received.Add(new ReceivedNotification(id, app, icon, summary, text, hints, timeout));
                }
                // Replies only after recording, so a client that has its id back can already be
                // found in Received.
                using (MessageWriter writer = context.CreateReplyWriter("u"))
                {
                    writer.WriteUInt32(id);
                    context.Reply(writer.CreateMessage());
                }
                break;
            case "CloseNotification":
                // Notes the id whether or not it was ever handed out, and leaves the received list
                // as it is.
                lock (received)
                {
                    closed.Add(body.ReadUInt32());
                }
                // A null signature makes an empty reply, which still tells the caller that the
                // call is done.
                using (MessageWriter writer = context.CreateReplyWriter(null))
                {
                    context.Reply(writer.CreateMessage());
                }
                break;
            case "GetServerInformation":
                // Four strings in the order the specification sets: name, vendor, version and
                // specification version.
                using (MessageWriter writer = context.CreateReplyWriter("ssss"))
                {
                    writer.WriteString("test-notifications");
                    writer.WriteString("Mossling tests");
                    writer.WriteString("1.0");
                    writer.WriteString("1.2");
                    context.Reply(writer.CreateMessage());
                }
                break;
            default:
                // Answers with an error, so the caller needn't wait for a reply that won't come.
                context.ReplyUnknownMethodError();
                break;
        }
        return default;
    }

    public void Dispose() => connection.Dispose();
}

/// <summary>
/// Stand-ins for systemd-run and systemctl in a folder of their own, to put first on a PATH:
/// each call is written down with its arguments, one per line, and ends with a chosen exit code.
/// </summary>
public sealed class FakeSystemd : IDisposable
{
    /// <summary>
    /// Ends each call in the file, since calls differ in their number of arguments.
    /// </summary>
    private const string EndOfCall = "----";

    private FakeSystemd(string folder) => Folder = folder;

    public string Folder { get; }

    private string CallsFile => System.IO.Path.Combine(Folder, "calls.txt");

    /// <param name="exitCode">What every call ends with; 1 with a refusal on stderr, as without a running user manager.</param>
    public static FakeSystemd Create(int exitCode = 0)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the stand-ins are shell scripts");
        string folder = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "mossling-systemd-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(folder);
        var fake = new FakeSystemd(folder);
        foreach (string name in new[] { "systemd-run", "systemctl" })
        {
            string script = System.IO.Path.Combine(folder, name);
            // Running "systemctl --user stop" appends systemctl, --user, stop and the end mark,
            // which Calls returns as one array of three. The arguments go through printf because
            // echo could take one such as -n as its own option.
            File.WriteAllText(script,
                "#!/bin/sh\n" +
                $"{{ echo {name}; for a in \"$@\"; do printf '%s\\n' \"$a\"; done; echo {EndOfCall}; }} >> '{fake.CallsFile}'\n" +
                (exitCode == 0 ? "" : "echo 'Failed to connect to bus: No medium found' >&2\n") +
                $"exit {exitCode}\n");
            if (OperatingSystem.IsLinux())
            {
                // Without the execute bit a PATH search wouldn't run the script.
                File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
        }
        return fake;
    }

    /// <summary>Every call so far: the program's name first, then its arguments.</summary>
    public string[][] Calls()
    {
        // The scripts create the file on their first call, so a missing file means no calls.
        if (!File.Exists(CallsFile))
        {
            return [];
        }
        var calls = new List<string[]>();
        var current = new List<string>();
        foreach (string line in File.ReadAllLines(CallsFile))
        {
            if (line == EndOfCall)
            {
                // Copied before the list is cleared for the next call. Lines with no end mark
                // after them are left out of the result.
                calls.Add(current.ToArray());
                current.Clear();
            }
            else
            {
                current.Add(line);
            }
        }
        return calls.ToArray();
    }

    public void Dispose()
    {
        // A folder that can't be deleted doesn't fail a test that has otherwise passed.
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
