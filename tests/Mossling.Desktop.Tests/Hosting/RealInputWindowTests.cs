using System.Globalization;
using Mossling.Desktop.Tests.Support;
using Mossling.Engine.Storage;
using Xunit;

namespace Mossling.Desktop.Tests.Hosting;

/// <summary>A display of their own: the real pointer and keyboard must not meet another test's window.</summary>
[CollectionDefinition(Name)]
public sealed class RealInputWindowCollection : ICollectionFixture<GameProcess>
{
    public const string Name = "Real input window";
}

/// <summary>
/// Clicks and key taps sent to the real window through the X server, with no hold at all: the
/// press and release reach the game together, between two frames, as a touchpad tap or a
/// synthetic click does. Each one must act once.
/// </summary>
[Collection(RealInputWindowCollection.Name)]
public class RealInputWindowTests(GameProcess game)
{
    private const int Taps = 20;

    /// <summary>From the title to the carousel, then the menu card's Sounds: the hub's channel switches in sight.</summary>
    private static readonly string[] IntoTheHubsSoundMenu =
    [
        "wait-scene Selection 20",
        "wait 1.5",
        // Past the first-feeding tour's three panels.
        "click TutorialSkip",
        "wait 0.5",
        "click TutorialSkip",
        "wait 0.5",
        "click TutorialSkip",
        "wait 0.5",
        "click Play",
        "wait 1.2",
        "click OnButton",
        "wait 1",
        "click SoundButton",
        "wait 1.5",
    ];

    [SkippableFact]
    public void Every_instant_click_on_a_sound_switch_toggles_it_once()
    {
        GameRun run = Drive(
            [.. IntoTheHubsSoundMenu, "locate SoundChannel0", "wait 60"],
            (input, window, running) =>
            {
                (int x, int y) = RealInput.WaitForLocation(running, "SoundChannel0");
                input.Run("mousemove", "--window", window, Text(x), Text(y));
                // Let the window see the pointer come in before the clicks start.
                Thread.Sleep(700);
                for (int i = 0; i < Taps; i++)
                {
                    input.Run("click", "1");
                    Thread.Sleep(250);
                }
                Thread.Sleep(1000);
            });

        int toggles = run.Log.Split('\n').Count(line => line.EndsWith(" Activo", StringComparison.Ordinal));
        Assert.True(toggles == Taps, $"{toggles} of {Taps} instant clicks toggled the switch\n{run}");
        Assert.Contains("Input: mouse buttons are read from XInput", run.Log);
    }

    [SkippableFact]
    public void A_click_right_after_the_pointer_jumps_lands_where_the_pointer_went()
    {
        const int jumps = 5;
        GameRun run = Drive(
            [.. IntoTheHubsSoundMenu, "locate SoundChannel0", "locate SoundChannel1", "wait 60"],
            (input, window, running) =>
            {
                (int fromX, int fromY) = RealInput.WaitForLocation(running, "SoundChannel0");
                (int toX, int toY) = RealInput.WaitForLocation(running, "SoundChannel1");
                for (int i = 0; i < jumps; i++)
                {
                    // Rest on the music switch long enough for the window to know it, then jump
                    // to the nature switch and click at once, as a touch or a quick hand does.
                    input.Run("mousemove", "--window", window, Text(fromX), Text(fromY));
                    Thread.Sleep(400);
                    input.Run("mousemove", "--window", window, Text(toX), Text(toY), "click", "1");
                    Thread.Sleep(400);
                }
                Thread.Sleep(1000);
            });

        (int? music, int? nature) = (StoredInt(run.DataDir, "MainSoundActive_0"), StoredInt(run.DataDir, "MainSoundActive_1"));
        Assert.True(music is null or 1, $"the music switch, where the pointer was, took a click (MainSoundActive_0 = {music})\n{run}");
        // An odd number of toggles from on leaves the nature switch off.
        Assert.True(nature == 0, $"the nature switch did not take the clicks (MainSoundActive_1 = {nature})\n{run}");
        int toggles = run.Log.Split('\n').Count(line => line.EndsWith(" Activo", StringComparison.Ordinal));
        Assert.True(toggles == jumps, $"{toggles} of {jumps} clicks after a jump toggled a switch\n{run}");
    }

    [SkippableFact]
    public void Every_instant_back_key_tap_closes_the_open_panel()
    {
        const int rounds = 10;
        var script = new List<string>(Scripts.IntoThePandasScene) { "wait 1" };
        for (int i = 0; i < rounds; i++)
        {
            script.AddRange(["click AudioSettingsButton", "wait 1", "locate AudioSettingsButton", "wait 2.5"]);
        }

        GameRun run = Drive(script, (input, window, running) =>
        {
            for (int round = 1; round <= rounds; round++)
            {
                RealInput.WaitForLocation(running, "AudioSettingsButton", round);
                input.Run("key", "Escape");
            }
            Thread.Sleep(3000);
        });

        // Closing the panel saves; a round whose tap was lost leaves it open and saves nothing.
        int closed = 0;
        bool open = false;
        foreach (string line in run.Log.Split('\n'))
        {
            if (line.Contains("AudioSettingsButton is at", StringComparison.Ordinal))
            {
                open = true;
            }
            else if (open && line.EndsWith(" Save", StringComparison.Ordinal))
            {
                closed++;
                open = false;
            }
            else if (line.Contains("click AudioSettingsButton", StringComparison.Ordinal) || line.Contains(": quit", StringComparison.Ordinal)
                || line.Contains("Quitting", StringComparison.Ordinal))
            {
                open = false;
            }
        }
        Assert.True(closed == rounds, $"{closed} of {rounds} instant back-key taps closed the panel\n{run}");
    }

    private GameRun Drive(IEnumerable<string> script, Action<RealInput, string, RunningGame> act) => RealInput.Drive(game, script, act);

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static int? StoredInt(string dataDir, string key)
    {
        using var store = new SqlitePreferenceStore(dataDir);
        return store.HasKey(key) ? store.GetInt(key) : null;
    }
}
