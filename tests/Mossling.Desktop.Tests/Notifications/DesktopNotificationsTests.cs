/*
 * Checks both ways a reminder can appear: shown by the running game when its time comes, or handed
 * to the user's service manager when the game closes. The nested Reminders class ties a notifier,
 * timers and the service to one temp folder and one log, with a private bus and a fake systemd in
 * place of the desktop's own. Tests schedule through the service, then wait for its Work or
 * dispose it, because delivery runs in the background and the hand-over comes with disposal. Only
 * then do they read what the server and the fake recorded. Two tests also start the game itself in
 * its show mode.
 */
using System.Diagnostics;
using System.Globalization;
using Mossling.Desktop.Hosting;
using Mossling.Desktop.Notifications;
using Mossling.Desktop.Tests.Support;
using Mossling.Engine.Platform;
using SkiaSharp;
using Xunit;

namespace Mossling.Desktop.Tests.Notifications;

public class DesktopNotificationsTests
{
    /// <summary>
    /// The fire time here is only a filler: the tests copy the record with a FireTime of their own,
    /// so that it counts from the moment they run.
    /// </summary>
    private static readonly LocalNotification Bank = new("Piggy bank is full", "Your piggy bank is full. Claim your coins and 2x your rewards!", DateTime.Now);
    private static readonly LocalNotification Animal = new("New Animal", "A new animal arrived!", DateTime.Now);

    /// <summary>
    /// The command that starts the game: the dotnet host from DOTNET_HOST_PATH if that names an
    /// existing file, otherwise plain "dotnet" looked up on the PATH, followed by the game's DLL.
    /// </summary>
    private static IReadOnlyList<string> GameCommand() =>
        [Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet", GameProcess.GameDll];

    /// <summary>The reminders of one game: its bus, its cache and data folders, the fake user manager's folder as PATH.</summary>
    private sealed class Reminders : IDisposable
    {
        public Reminders(string? busAddress, FakeSystemd? systemd, string? searchPath = null)
        {
            Folder = Path.Combine(Path.GetTempPath(), "mossling-reminders-" + Guid.NewGuid().ToString("N")[..12]);
            Directory.CreateDirectory(Folder);
            // The icon is passed as a callback, so its file is made in this test's cache folder
            // when the notifier asks for it.
            Notifier = new FreedesktopNotifier(Log, busAddress, () => GameIcon.EnsureFile(Path.Combine(Folder, "cache"), Log));
            // An explicit search path wins over the fake's folder; with neither, the path is
            // empty. That lets a test point the timers at a place without systemctl while a fake
            // still exists to record calls.
            Timers = new UserServiceTimers(Log, GameCommand(), Path.Combine(Folder, "data"), searchPath ?? systemd?.Folder ?? "", busAddress);
            Service = new DesktopNotifications(Log, Notifier, Timers);
        }

        public string Folder { get; }

        public FreedesktopNotifier Notifier { get; }

        public UserServiceTimers Timers { get; }

        public DesktopNotifications Service { get; }

        public List<string> Lines { get; } = new();

        /// <summary>
        /// Takes the same lock as Log, because the service can add a line from its background work
        /// while a test is reading, and enumerating a list that changes would throw.
        /// </summary>
        public string[] Logged(string start)
        {
            lock (Lines)
            {
                return Lines.Where(l => l.StartsWith(start, StringComparison.Ordinal)).ToArray();
            }
        }

        private void Log(string line)
        {
            lock (Lines)
            {
                Lines.Add(line);
            }
        }

        /// <summary>
        /// The service goes first, so that it has stopped using the folder before the folder is
        /// deleted. Some tests have already disposed the service by then, so its Dispose must bear
        /// a second call.
        /// </summary>
        public void Dispose()
        {
            Service.Dispose();
            Directory.Delete(Folder, recursive: true);
        }
    }

    [SkippableFact]
    public async Task A_reminder_kept_while_the_game_is_away_shows_at_its_time_with_the_game_s_name_and_icon_and_a_cancel_takes_it_off_the_list()
    {
        using PrivateBus bus = PrivateBus.Start();
        using NotificationServer server = await NotificationServer.StartAsync(bus.Address);
        using FakeSystemd systemd = FakeSystemd.Create();
        using var game = new Reminders(bus.Address, systemd);

        DateTime soon = DateTime.Now.AddSeconds(0.5);
        game.Service.Schedule(Animal with { FireTime = DateTime.Now.AddHours(1) });
        game.Service.Schedule(Bank with { FireTime = soon });
        // The same reminder asked twice shows once.
        game.Service.Schedule(Bank with { FireTime = soon });
        // Pending is ordered by fire time, not by the order of the calls: the animal was scheduled
        // first but is due in an hour. Duplicates stay in the list as two entries and are merged
        // only when shown.
        Assert.Equal([Bank.Title, Bank.Title, Animal.Title], game.Service.Pending.Select(n => n.Title));

        server.WaitFor(1);
        // The first notification alone does not prove that the twin was held back; waiting for the
        // service's work to finish gives a second one the chance to arrive before Single looks.
        await game.Service.Work.WaitAsync(TimeSpan.FromSeconds(10));
        ReceivedNotification shown = Assert.Single(server.Received);
        Assert.Equal((FreedesktopNotifier.AppName, Bank.Title, Bank.Body), (shown.AppName, shown.Summary, shown.Body));
        // The server receives the icon as a file URI, which has to be turned back into a path
        // before it can be decoded.
        string icon = new Uri(shown.Icon).LocalPath;
        using (SKBitmap picture = SKBitmap.Decode(icon))
        {
            Assert.Equal((GameIcon.Size, GameIcon.Size), (picture.Width, picture.Height));
        }
        Assert.Contains("image-path", shown.Hints);
        Assert.Equal([Animal.Title], game.Service.Pending.Select(n => n.Title));

        // The cancel has two things to undo: the animal still pending, and the bank reminder
        // already on screen, whose id the server must see closed.
        game.Service.CancelAll();
        game.Service.Register();
        await game.Service.Work.WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Empty(game.Service.Pending);
        Assert.Equal([shown.Id], server.Closed);
        Assert.Contains("Reminders: shown by test-notifications 1.0", game.Lines);
        // The start took back what an earlier close left with the user manager, and so did the cancel.
        string[] stop = ["systemctl", "--user", "--quiet", "stop", game.Timers.UnitPrefix + "*.timer"];
        Assert.Equal([stop, stop], systemd.Calls());
        // One line for the whole run: the service names the notification server once, not once a
        // reminder.
        Assert.Single(game.Logged("Reminders: "));
    }

    [SkippableFact]
    public async Task Reminders_still_ahead_when_the_game_closes_go_to_the_user_s_service_manager_and_show_from_there_at_their_time()
    {
        using PrivateBus bus = PrivateBus.Start();
        using NotificationServer server = await NotificationServer.StartAsync(bus.Address);
        using FakeSystemd systemd = FakeSystemd.Create();
        using var game = new Reminders(bus.Address, systemd);
        // Tomorrow at eight is later than ten minutes from now at whatever hour the test runs, so
        // the order of the fire times is fixed: bank, animal, then "Sleep well" at nine.
        DateTime morning = DateTime.Today.AddDays(1).AddHours(8);
        DateTime soon = DateTime.Now.AddMinutes(10);

        // Food on three dishes: three alike for the morning, one timer for them.
        for (int dish = 0; dish < 3; dish++)
        {
            game.Service.Schedule(Animal with { FireTime = morning });
        }
        game.Service.Schedule(Bank with { FireTime = soon });
        game.Service.Schedule(new LocalNotification("Sleep well", "Dream of $HOME", morning.AddHours(1)));
        // Closing the service is what hands the pending reminders over, so the fake's calls are
        // read only after it.
        game.Service.Dispose();

        string[][] runs = systemd.Calls().Where(c => c[0] == "systemd-run").ToArray();
        // Five reminders were scheduled, but the three animals share text and time and need one
        // timer: 1 + 1 + 1 = 3. The runs come in order of fire time, which the indexes below rely
        // on.
        Assert.Equal(3, runs.Length);
        // The manager would read "$HOME" as its variable; the text reaches the game as written.
        Assert.Equal("--reminder-text=Dream of $$HOME", runs[2][^1]);
        foreach ((string[] run, LocalNotification reminder, DateTime at) in new[] { (runs[0], Bank, soon), (runs[1], Animal, morning) })
        {
            // The "--" parts systemd-run's own options from the command the timer will start.
            // Index 0 is the program's name, so the options are run[1..end] and the command begins
            // at end + 1.
            int end = Array.IndexOf(run, "--");
            Assert.True(end > 0, string.Join(" ", run));
            string[] options = run[1..end];
            Assert.Contains("--user", options);
            Assert.Contains("--on-calendar=" + at.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture), options);
            Assert.Single(options, o => o.StartsWith("--unit=" + game.Timers.UnitPrefix, StringComparison.Ordinal));
            // The started process needs the bus address passed on, or it could not reach the same
            // notification server.
            Assert.Contains("--setenv=DBUS_SESSION_BUS_ADDRESS=" + bus.Address, options);
            Assert.Equal(game.Timers.ShowCommand(reminder with { FireTime = at }), run[(end + 1)..]);
        }
        Assert.Equal(3, game.Logged("Reminder \"").Count(l => l.Contains("handed to the user's service manager", StringComparison.Ordinal)));

        // What the timer starts at its time: the game's own binary, showing the reminder and ending.
        string[] command = runs[1][(Array.IndexOf(runs[1], "--") + 1)..];
        // The fake only records the call, so the test runs the recorded command itself, and sets
        // by hand the bus address that the timer's --setenv would have given.
        var start = new ProcessStartInfo(command[0]) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string arg in command[1..])
        {
            start.ArgumentList.Add(arg);
        }
        start.Environment["DBUS_SESSION_BUS_ADDRESS"] = bus.Address;
        start.Environment["XDG_CACHE_HOME"] = Path.Combine(game.Folder, "shown-cache");
        // Not this machine's own desktop, where the game may be installed.
        start.Environment["XDG_DATA_HOME"] = Path.Combine(game.Folder, "shown-data");
        using Process shown = Process.Start(start)!;
        // Standard error is read to its end before the exit is awaited, so a full pipe cannot hold
        // the process up, and the text is at hand for the failure message.
        string said = await shown.StandardError.ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(90));
        Assert.True(shown.WaitForExit(90_000));
        Assert.True(shown.ExitCode == 0, $"exit code {shown.ExitCode}: {said}");
        // The server had received nothing until now, so this single notification comes from the
        // started process and not from the closed service.
        ReceivedNotification notification = Assert.Single(server.WaitFor(1));
        Assert.Equal((FreedesktopNotifier.AppName, Animal.Title, Animal.Body), (notification.AppName, notification.Summary, notification.Body));
        Assert.True(File.Exists(new Uri(notification.Icon).LocalPath));
    }

    [SkippableFact]
    public async Task Once_the_game_is_installed_a_reminder_names_the_theme_s_icon_and_the_menu_entry_instead_of_a_file()
    {
        using PrivateBus bus = PrivateBus.Start();
        using NotificationServer server = await NotificationServer.StartAsync(bus.Address);
        using var game = new Reminders(bus.Address, systemd: null);
        string dataHome = Path.Combine(game.Folder, "share");
        string cache = Path.Combine(game.Folder, "cache");

        // The same bus and cache serve both passes and only the install differs, so shown[0] is
        // the reminder before it and shown[1] the one after.
        foreach (bool installed in new[] { false, true })
        {
            if (installed)
            {
                Assert.True(new DesktopInstall(dataHome, _ => { }, _ => { }).Install(["/opt/mossling/mossling"]));
            }
            using var notifier = new FreedesktopNotifier(_ => { }, bus.Address, () => GameIcon.ForReminders(cache, dataHome, _ => { }));
            Assert.NotNull(await notifier.ShowAsync(Bank.Title, Bank.Body));
        }

        ReceivedNotification[] shown = server.WaitFor(2);
        // Before the install the icon is a file in the cache, carried also by an image-path hint.
        // Afterwards the icon is the theme's name and a desktop-entry hint takes the place of
        // image-path.
        Assert.Equal(Path.Combine(cache, GameIcon.FileName(GameIcon.Size)), new Uri(shown[0].Icon).LocalPath);
        Assert.Equal(["image-path", "urgency"], shown[0].Hints);
        Assert.Equal((FreedesktopNotifier.AppName, GameIcon.ThemeName), (shown[1].AppName, shown[1].Icon));
        Assert.Equal(["desktop-entry", "urgency"], shown[1].Hints);
    }

    /// <summary>
    /// Why the user's service manager cannot be used: its tools are not on the search path, or they
    /// are there and fail.
    /// </summary>
    public enum MissingManager
    {
        NotInstalled,
        NotRunning,
    }

    [Theory]
    [InlineData("", MissingManager.NotInstalled)]
    [InlineData("unix:path=/nonexistent/mossling-test-bus", MissingManager.NotRunning)]
    public async Task Without_a_session_bus_or_a_user_service_manager_each_is_noted_once_and_the_game_goes_on(string address, MissingManager manager)
    {
        using FakeSystemd systemd = FakeSystemd.Create(exitCode: 1);
        // For NotInstalled the explicit path hides the fake altogether; for NotRunning the null
        // falls back to the fake's folder, whose commands end with exit code 1.
        using var game = new Reminders(address, systemd, searchPath: manager == MissingManager.NotInstalled ? "/nonexistent" : null);

        for (int i = 0; i < 3; i++)
        {
            game.Service.Schedule(Bank with { FireTime = DateTime.Now });
        }
        game.Service.Schedule(Animal with { FireTime = DateTime.Now.AddHours(2) });
        game.Service.Schedule(Animal with { FireTime = DateTime.Now.AddHours(3) });
        // The three bank reminders are due at once and leave the list even though nothing can show
        // them, which brings five down to the two animals. This happens in the background, hence
        // the wait.
        Assert.True(SpinWait.SpinUntil(() => game.Service.Pending.Count == 2, TimeSpan.FromSeconds(10)));
        game.Service.CancelAll();
        game.Service.Schedule(Animal with { FireTime = DateTime.Now.AddHours(2) });
        await game.Service.Work.WaitAsync(TimeSpan.FromSeconds(10));
        // One animal is still pending, so closing would normally hand it over; with the manager
        // known to be missing this must add neither a call nor a line.
        game.Service.Dispose();

        string[] said = game.Logged("Reminders: ");
        // Three failed showings, a cancel and a close still give two lines, one for the missing
        // bus and one for the missing manager.
        Assert.Equal(2, said.Length);
        Assert.Single(said, l => l.Contains("reminders are not shown on this desktop", StringComparison.Ordinal));
        string noManager = Assert.Single(said, l => l.Contains("no user service manager", StringComparison.Ordinal));
        Assert.Contains(manager == MissingManager.NotInstalled ? "systemctl is not installed" : "No medium found", noManager);
        // "   at " is how a line of a .NET stack trace begins: the log gives the reason, not the
        // exception's trace.
        Assert.DoesNotContain(said, l => l.Contains("   at ", StringComparison.Ordinal));
        // Found missing at the start, the manager is not asked again.
        Assert.True(systemd.Calls().Length <= 1);
    }

    [Fact]
    public async Task The_show_mode_without_a_session_bus_ends_with_its_own_exit_code_and_one_calm_line()
    {
        var start = new ProcessStartInfo(GameCommand()[0]) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string arg in new[] { GameProcess.GameDll, "--show-reminder=New Animal", "--reminder-text=A new animal arrived!" })
        {
            start.ArgumentList.Add(arg);
        }
        string folder = Path.Combine(Path.GetTempPath(), "mossling-reminder-" + Guid.NewGuid().ToString("N")[..12]);
        // The folder is only named here, not created, so the clean-up first checks whether the
        // game made it.
        start.Environment["XDG_CACHE_HOME"] = folder;
        // A child process inherits the environment of the tests, which may hold a real session
        // bus; without this removal the reminder could appear on the developer's desktop.
        start.Environment.Remove("DBUS_SESSION_BUS_ADDRESS");
        try
        {
            using Process shown = Process.Start(start)!;
            string stderr = await shown.StandardError.ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(60));
            Assert.True(shown.WaitForExit(60_000));

            Assert.Equal(ReminderMode.ExitNotShown, shown.ExitCode);
            string line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Equal("mossling: Reminders: no session bus; reminders are not shown on this desktop", line);
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }
}
