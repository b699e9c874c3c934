/*
 * Plays one whole session of the real game: it starts from a prepared save, is minimised by a real
 * window manager, and is then closed. ManagedDisplay supplies an X server with openbox on it,
 * while a private bus and a fake systemd stand in for the desktop. The test waits for the log to
 * say that a reminder was kept before it stops the game, then reads the timers out of the fake's
 * recorded calls.
 */
using System.Diagnostics;
using System.Globalization;
using Mossling.Desktop.Tests.Support;
using Mossling.Game;
using Xunit;

namespace Mossling.Desktop.Tests.Notifications;

[Collection(GameProcessCollection.Name)]
public class ReminderWindowTests(GameProcess game)
{
    /// <summary>An X display of this test's own with a window manager on it, so a window can be minimised.</summary>
    private sealed class ManagedDisplay : IDisposable
    {
        private readonly Process xvfb;
        private readonly Process openbox;

        private ManagedDisplay(Process xvfb, Process openbox, string name)
        {
            this.xvfb = xvfb;
            this.openbox = openbox;
            Name = name;
        }

        public string Name { get; }

        /// <summary>
        /// Starts the server, waits for its display number, then starts openbox on that display.
        /// The test is skipped if either program is missing from the PATH.
        /// </summary>
        public static ManagedDisplay Start()
        {
            string? xvfbPath = GameProcess.FindOnPath("Xvfb");
            string? openboxPath = GameProcess.FindOnPath("openbox");
            Skip.If(xvfbPath is null || openboxPath is null, "Xvfb and openbox are needed to minimise a window (apt-get install xvfb openbox)");
            var start = new ProcessStartInfo(xvfbPath!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            // With -displayfd 1 the server picks a free display number itself and writes it to
            // standard output, so runs side by side do not clash.
            foreach (string arg in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
            {
                start.ArgumentList.Add(arg);
            }
            Process xvfb = Process.Start(start)!;
            // Output nobody needs is still read, because a redirected pipe that fills up would
            // block the process writing to it.
            xvfb.ErrorDataReceived += (_, _) => { };
            xvfb.BeginErrorReadLine();
            // Blocks until the server has written its number, which it does once it is ready for
            // connections; "99" becomes ":99".
            string name = ":" + xvfb.StandardOutput.ReadLine()!.Trim();
            var wm = new ProcessStartInfo(openboxPath!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            wm.Environment["DISPLAY"] = name;
            Process openbox = Process.Start(wm)!;
            openbox.OutputDataReceived += (_, _) => { };
            openbox.ErrorDataReceived += (_, _) => { };
            openbox.BeginOutputReadLine();
            openbox.BeginErrorReadLine();
            return new ManagedDisplay(xvfb, openbox, name);
        }

        public void Dispose()
        {
            // The window manager goes before the X server it is connected to.
            foreach (Process p in new[] { openbox, xvfb })
            {
                if (!p.HasExited)
                {
                    p.Kill();
                    p.WaitForExit(5000);
                }
                p.Dispose();
            }
        }
    }

    [SkippableFact]
    public async Task Minimised_with_food_waiting_and_then_closed_the_game_leaves_its_reminders_with_the_user_s_service_manager()
    {
        game.RequireDisplay();
        using ManagedDisplay display = ManagedDisplay.Start();
        RealInput input = RealInput.Require(display.Name);
        using PrivateBus bus = PrivateBus.Start();
        using NotificationServer server = await NotificationServer.StartAsync(bus.Address);
        using FakeSystemd systemd = FakeSystemd.Create();
        // The save stores the last scene as its index in the build list, so the index is looked up
        // by name and follows changes to that list.
        int sceneIndex = Content.GameContent.BuildList.ToList().FindIndex(s => s.Name == SceneNames.AnimalScene);
        var record = new SaveData { Estrellas = 10, Coins = 50, PrimeraVez = true, Regalo = true, MenuTip = true, ultimaEscena = sceneIndex };
        string data = Scripts.DataFolderWith(game, record, AnimalIds.Panda, store =>
        {
            store.SetInt(PrefKeys.SetFood(AnimalIds.Panda, 2), 1);
            store.SetString(PrefKeys.FoodTime(AnimalIds.Panda, 2), FoodTimes.Format(DateTime.Now.AddMinutes(30)));
            // Five coins from full: ten minutes.
            store.SetInt(PrefKeys.BagCoins, 95);
        });
        var environment = new Dictionary<string, string?>
        {
            ["DISPLAY"] = display.Name,
            ["DBUS_SESSION_BUS_ADDRESS"] = bus.Address,
            ["PATH"] = systemd.Folder + ":" + Environment.GetEnvironmentVariable("PATH"),
        };

        GameRun run;
        DateTime minimised;
        using (RunningGame running = game.Start(Output.Lines("wait-scene AnimalScene 30", "locate HomeButton"), true, null, environment, "--data-dir", data))
        {
            try
            {
                RealInput.WaitForLocation(running, "HomeButton");
                string window = input.FocusWindowOf(running);
                minimised = DateTime.Now;
                input.Run("windowminimize", window);
                // Closing before the pause has scheduled its reminders would leave nothing to hand
                // over, so the log line is awaited first.
                Assert.True(running.WaitUntil(() => running.Log.Contains("Reminder \"New Animal\" kept", StringComparison.Ordinal), TimeSpan.FromSeconds(20)), running.Log);
            }
            finally
            {
                // Also runs when a check above fails, so the game is told to quit either way.
                RealInput.Stop(running);
            }
            run = running.Wait(TimeSpan.FromSeconds(60));
        }

        Assert.Equal(0, run.ExitCode);
        // The focus went first, so the pause's reminders read the bank as the focus loss stored it.
        string[] before = run.Log.Split('\n').TakeWhile(l => !l.Contains("Window minimised", StringComparison.Ordinal)).ToArray();
        // Only the last focus line before the minimise counts, as the window may gain and lose the
        // focus several times while starting.
        string? lastFocus = before.LastOrDefault(l => l.Contains("Window focused", StringComparison.Ordinal) || l.Contains("Window lost the focus", StringComparison.Ordinal));
        Assert.True(lastFocus?.Contains("Window lost the focus", StringComparison.Ordinal) == true, "the focus was not lost before the pause:\n" + run.Log);
        // The game ran away from the desktop for a moment only: nothing was due, nothing was shown.
        Assert.Empty(server.Received);

        string[][] calls = systemd.Calls();
        // The first call is systemctl and not systemd-run: the game takes back timers left from
        // earlier before it sets new ones.
        Assert.Equal("systemctl", calls[0][0]);
        // Maps each reminder's title to its timer's time. ToDictionary throws on a repeated key,
        // so two timers with one title fail the test too.
        var handed = calls.Where(c => c[0] == "systemd-run").ToDictionary(
            c => c.Single(a => a.StartsWith("--show-reminder=", StringComparison.Ordinal))["--show-reminder=".Length..],
            c => DateTime.ParseExact(c.Single(a => a.StartsWith("--on-calendar=", StringComparison.Ordinal))["--on-calendar=".Length..], "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
        Assert.Equal(["New Animal", "Piggy bank is full"], handed.Keys.Order());
        Assert.Equal(DateTime.Today.AddDays(1).AddHours(8), handed["New Animal"]);
        // The bank is due 600 seconds after the pause; the range allows 10 seconds less and 20
        // more for the time the steps take.
        Assert.InRange(handed["Piggy bank is full"], minimised.AddSeconds(590), minimised.AddSeconds(620));
    }
}
