using System.Globalization;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Mossling.Desktop.Hosting;

/// <summary>
/// One game per data folder. Two games on one folder would each keep their own copy of the record
/// and write it whole over the other's, so the second start must stop before it opens the store.
/// </summary>
/// <remarks>
/// The lock is flock(2) on <see cref="FileName"/> in the data folder, held while the process
/// lives: the kernel drops it when the process ends, however it ends, so a crash never leaves a
/// stale lock behind. The holder also listens on an abstract Unix socket (no file to clean up,
/// no path length limit) whose name it writes into the lock file; a second start connects to it
/// to ask for the window, and the holder's frame loop brings the window to the front.
/// </remarks>
public sealed partial class InstanceLock : IDisposable
{
    public const string FileName = "mossling.lock";

    // The same values on every Linux architecture we build for (x86-64, arm64).
    private const int OpenReadWrite = 2;
    private const int OpenCreate = 0x40;
    private const int OpenCloseOnExec = 0x80000;
    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;
    private const int WouldBlock = 11;
    private const int LockAttempts = 10;
    private const int LockRetryMilliseconds = 100;
    private const int MaxLockFileBytes = 512;
    private const string SocketPrefix = "mossling-raise-";

    private readonly SafeFileHandle handle;
    private readonly Socket? listener;
    private int raiseRequests;

    private InstanceLock(SafeFileHandle handle, Socket? listener)
    {
        this.handle = handle;
        this.listener = listener;
        if (listener is not null)
        {
            var thread = new Thread(Listen) { IsBackground = true, Name = "Raise requests" };
            thread.Start();
        }
    }

    /// <summary>
    /// Takes the data folder for this process. When another game holds it, asks that game to show
    /// its window and returns null with a message for a person in <paramref name="refusal"/>.
    /// A folder whose file system cannot lock is used without the lock (logged).
    /// </summary>
    /// <exception cref="DataFolderException">The lock file cannot be created.</exception>
    public static InstanceLock? Take(string folder, Action<string> log, out string? refusal)
    {
        refusal = null;
        string path = Path.Combine(folder, FileName);
        if (!OperatingSystem.IsLinux())
        {
            return new InstanceLock(new SafeFileHandle(), null);
        }
        // Opened with open(2) itself: .NET's own open takes a shared flock of its own, which would make
        // a second start fail to open the file at all instead of finding out who holds it.
        var file = new SafeFileHandle((nint)open(path, OpenReadWrite | OpenCreate | OpenCloseOnExec, 0b110_100_100), ownsHandle: true);
        if (file.IsInvalid)
        {
            int error = Marshal.GetLastPInvokeError();
            file.Dispose();
            throw new DataFolderException($"The lock file \"{path}\" in the data folder cannot be created: {Marshal.GetPInvokeErrorMessage(error)}");
        }
        if (!TryLock(file, out int errno))
        {
            if (errno != WouldBlock)
            {
                log($"The data folder cannot be locked against a second game (errno {errno}); going on without the lock");
                return new InstanceLock(file, null);
            }
            string holder = ReadHolder(file, out string? socketName);
            file.Dispose();
            bool raised = socketName is not null && AskToRaise(socketName);
            refusal = $"Mossling is already running on the data folder \"{folder}\"{holder}. " +
                (raised ? "Its window is brought to the front." : "Switch to its window, or close it first.");
            log($"Second start refused: {refusal}");
            return null;
        }

        Socket? listener = Listen(out string? name, log);
        WriteHolder(file, name);
        return new InstanceLock(file, listener);
    }

    /// <summary>
    /// A game that is quitting holds the lock until its process is gone (and a process being
    /// started elsewhere holds a copy of the descriptor until it execs), so a start right after a
    /// quit waits a moment before it counts the folder as taken.
    /// </summary>
    private static bool TryLock(SafeFileHandle file, out int errno)
    {
        for (int attempt = 0; ; attempt++)
        {
            if (flock((int)file.DangerousGetHandle(), LockExclusive | LockNonBlocking) == 0)
            {
                errno = 0;
                return true;
            }
            errno = Marshal.GetLastPInvokeError();
            if (errno != WouldBlock || attempt >= LockAttempts)
            {
                return false;
            }
            Thread.Sleep(LockRetryMilliseconds);
        }
    }

    /// <summary>True once after another start asked for the window; never blocks or allocates.</summary>
    public bool TakeRaiseRequest() => Interlocked.Exchange(ref raiseRequests, 0) != 0;

    public void Dispose()
    {
        listener?.Dispose();
        // Closing the descriptor drops the lock.
        handle.Dispose();
    }

    private static Socket? Listen(out string? name, Action<string> log)
    {
        name = SocketPrefix + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..12];
        var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            socket.Bind(new UnixDomainSocketEndPoint("\0" + name));
            socket.Listen(4);
            return socket;
        }
        catch (SocketException e)
        {
            socket.Dispose();
            log($"A second start will not be able to bring this window to the front: {e.Message}");
            name = null;
            return null;
        }
    }

    private void Listen()
    {
        while (true)
        {
            try
            {
                using Socket caller = listener!.Accept();
                Interlocked.Exchange(ref raiseRequests, 1);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                // Disposed at quit.
                return;
            }
        }
    }

    private static bool AskToRaise(string socketName)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint("\0" + socketName));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    /// <summary>The lock file holds the holder's process id and its socket name, one a line.</summary>
    private static void WriteHolder(SafeFileHandle file, string? socketName)
    {
        byte[] text = Encoding.UTF8.GetBytes($"{Environment.ProcessId}\n{socketName}\n");
        try
        {
            RandomAccess.SetLength(file, 0);
            RandomAccess.Write(file, text, 0);
        }
        catch (IOException)
        {
            // Only the message of a second start and its request for the window depend on it.
        }
    }

    private static string ReadHolder(SafeFileHandle file, out string? socketName)
    {
        socketName = null;
        byte[] buffer = new byte[MaxLockFileBytes];
        int length;
        try
        {
            length = RandomAccess.Read(file, buffer, 0);
        }
        catch (IOException)
        {
            return "";
        }
        string[] lines = Encoding.UTF8.GetString(buffer, 0, length).Split('\n');
        if (lines.Length > 1 && lines[1].StartsWith(SocketPrefix, StringComparison.Ordinal))
        {
            socketName = lines[1];
        }
        return int.TryParse(lines[0], NumberStyles.None, CultureInfo.InvariantCulture, out int pid) ? $" (process {pid})" : "";
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int flock(int fd, int operation);

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags, int mode);
}
