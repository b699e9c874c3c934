using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Mossling.Desktop.Hosting;
using Mossling.Engine.Platform;

namespace Mossling.Desktop.Notifications;

/// <summary>
/// Reminders that must outlast the game: each becomes a transient timer of the user's service
/// manager (<c>systemd-run --user --on-calendar</c>) that starts the game's own binary in its
/// show-a-reminder mode at the reminder's time. The timers of one data folder share a name
/// prefix, so they can be taken back together. Commands are started with their arguments as a
/// list, never through a shell. Where there is no user service manager it says so once and
/// does nothing more.
/// </summary>
public sealed class UserServiceTimers
{
    public const string ShowFlag = "--show-reminder";
    public const string TextFlag = "--reminder-text";

    private static readonly TimeSpan CommandLimit = TimeSpan.FromSeconds(5);

    private readonly Action<string> log;
    private readonly IReadOnlyList<string> gameCommand;
    private readonly string? searchPath;
    private readonly string? busAddress;
    private readonly Lock gate = new();
    private bool missing;

    /// <param name="gameCommand">The program and its leading arguments that start this game.</param>
    /// <param name="dataFolder">The game's data folder: its timers are named after it.</param>
    /// <param name="searchPath">Where to look for systemd-run and systemctl, as PATH lists it; the process's PATH when null.</param>
    /// <param name="busAddress">The session bus the reminders should show on, handed to the timers; none when null.</param>
    public UserServiceTimers(Action<string> log, IReadOnlyList<string> gameCommand, string dataFolder, string? searchPath = null, string? busAddress = null)
    {
        this.log = log;
        this.gameCommand = gameCommand;
        this.searchPath = searchPath ?? Environment.GetEnvironmentVariable("PATH");
        this.busAddress = busAddress;
        byte[] hash = SHA256.HashData(Encoding.UTF8.GetBytes(Path.GetFullPath(dataFolder)));
        UnitPrefix = "mossling-reminder-" + Convert.ToHexStringLower(hash)[..12] + "-";
    }

    /// <summary>The start of every timer name of this data folder.</summary>
    public string UnitPrefix { get; }

    /// <summary>False once the user service manager turned out to be missing.</summary>
    public bool IsAvailable
    {
        get
        {
            lock (gate)
            {
                return !missing;
            }
        }
    }

    /// <summary>The command that starts this game: its own binary, or the .NET host with the game's assembly.</summary>
    public static IReadOnlyList<string> CurrentGameCommand()
    {
        string process = Environment.ProcessPath ?? "mossling";
        return Path.GetFileNameWithoutExtension(process) == "dotnet"
            ? [process, typeof(UserServiceTimers).Assembly.Location]
            : [process];
    }

    /// <summary>The arguments that show one reminder: the game's command with the flags of its show-a-reminder mode.</summary>
    public IReadOnlyList<string> ShowCommand(LocalNotification reminder)
    {
        // Each flag and its value as one argument: a text starting with "--" stays a text.
        var args = new List<string>(gameCommand) { ShowFlag + "=" + (reminder.Title.Length > 0 ? reminder.Title : FreedesktopNotifier.AppName) };
        if (reminder.Body.Length > 0)
        {
            args.Add(TextFlag + "=" + reminder.Body);
        }
        return args;
    }

    /// <summary>Hands each reminder to the user's service manager; the number it took.</summary>
    public int HandOver(IReadOnlyList<LocalNotification> reminders)
    {
        string run = Guid.NewGuid().ToString("N")[..8];
        int taken = 0;
        for (int i = 0; i < reminders.Count && IsAvailable; i++)
        {
            LocalNotification reminder = reminders[i];
            string unit = UnitPrefix + run + "-" + i.ToString(CultureInfo.InvariantCulture);
            string at = reminder.FireTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
            var args = new List<string>
            {
                "--user", "--quiet", "--collect",
                "--unit=" + unit,
                "--description=Mossling reminder: " + reminder.Title,
                "--on-calendar=" + at,
                // The manager's default would let it show up to a minute late.
                "--timer-property=AccuracySec=1s",
            };
            if (!string.IsNullOrEmpty(busAddress))
            {
                args.Add("--setenv=DBUS_SESSION_BUS_ADDRESS=" + busAddress);
            }
            args.Add("--");
            // The manager expands "$NAME" in a command when it starts it; "$$" is its literal dollar.
            args.AddRange(ShowCommand(reminder).Select(a => a.Replace("$", "$$", StringComparison.Ordinal)));
            if (Run("systemd-run", args))
            {
                taken++;
                log($"Reminder \"{reminder.Title}\" for {at} handed to the user's service manager as {unit}.timer");
            }
        }
        return taken;
    }

    /// <summary>Stops every timer this data folder left with the user's service manager.</summary>
    public void TakeBack()
    {
        if (IsAvailable)
        {
            Run("systemctl", ["--user", "--quiet", "stop", UnitPrefix + "*.timer"]);
        }
    }

    private bool Run(string name, IReadOnlyList<string> args)
    {
        string? program = ProgramSearch.FindOnPath(name, searchPath ?? "");
        if (program is null)
        {
            Missing($"{name} is not installed");
            return false;
        }
        HelperRun run = HelperProgram.Run(program, args, CommandLimit);
        switch (run.End)
        {
            case HelperEnd.TimedOut:
                Missing($"{name} did not answer within {CommandLimit.TotalSeconds:0} s");
                return false;
            case HelperEnd.Failed:
                Missing($"{name} failed with exit code {run.ExitCode}{(run.Errors.Length > 0 ? ": " + run.Errors : "")}");
                return false;
            case HelperEnd.NotStarted:
                Missing($"{name} could not start: {run.Errors}");
                return false;
            default:
                return true;
        }
    }

    private void Missing(string why)
    {
        lock (gate)
        {
            if (missing)
            {
                return;
            }
            missing = true;
        }
        log($"Reminders: no user service manager to keep them after the game closes ({why}); they are shown only while the game runs");
    }
}
