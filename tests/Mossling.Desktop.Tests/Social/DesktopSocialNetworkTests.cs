/*
 * Clicks the hub's sharing, inviting, signing-in and friends buttons on a headless game, then
 * checks the notes shown, the gems stored and the addresses given to the opener. OpenHub must come
 * first: it fills the preferences, installs the platform and social client, loads the scene and
 * clicks through to the share buttons. Opening a page starts a real child process, so its result
 * arrives in real time and PlayUntil keeps playing frames until it does. The opener script and the
 * tests meet in the file at Calls, which doesn't exist until an opener has run.
 */
using System.Globalization;
using Mossling.Content;
using Mossling.Content.Settings;
using Mossling.Desktop.Hosting;
using Mossling.Desktop.Social;
using Mossling.Engine.Hosting;
using Mossling.Engine.Json;
using Mossling.Engine.UI;
using Mossling.Game;
using Xunit;

namespace Mossling.Desktop.Tests.Social;

/// <summary>
/// The desktop's social network in the real hub on a headless game, with the real opener starting
/// a stand-in for xdg-open that notes its address and ends with a chosen exit code.
/// </summary>
public sealed class DesktopSocialNetworkTests : IDisposable
{
    /// <summary>
    /// The saved starting balance: an unpaid share must leave 55, a paid one 55 plus the bonus.
    /// </summary>
    private const int Gems = 55;

    /// <summary>
    /// xUnit builds a new instance for each test case, so the fresh Guid keeps one case's calls out
    /// of another's.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "mossling-social-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host;

    public DesktopSocialNetworkTests()
    {
        Directory.CreateDirectory(folder);
        host = new HeadlessHost();
    }

    private GameEngine Engine => host.Engine;

    private string Calls => Path.Combine(folder, "calls");

    /// <summary>The hub with the desktop's client, its pages opened by <paramref name="opener"/>.</summary>
    private void OpenHub(string opener)
    {
        // Lies outside the test's folder under a fixed name, so Dispose leaves it for later runs.
        Engine.Application.CachePath = Path.Combine(Path.GetTempPath(), "mossling-test-sound-cache");
        GameContent.Install(Engine);
        Engine.Scenes.SetBuildList(GameContent.BuildList.Take(3));
        Engine.Prefs.SetInt(PrefKeys.StepTutorial, TutorialController.WelcomeStep);
        Engine.Prefs.SetString(PrefKeys.Save, JsonRecord.ToJson(new SaveData { PrimeraVez = true, Regalo = true, MenuTip = true, Day = 14, Estrellas = Gems, Locks = [true, false, false, false, false, false] }));
        Engine.Application.Platform = new XdgOpenPlatformServices(Engine.Log.Log, opener, Engine.Application.Post);
        // Reads back the platform set on the line above, so the two assignments can't be swapped.
        Engine.Application.Social = new DesktopSocialNetwork(Engine.Application.Platform, Links.Current.SocialPage, Engine.Log.Log, Engine.Application.Post);
        Engine.Scenes.LoadScene("Selection");
        // Waits for the manager as well as the scene name, because the next steps use
        // Manager.Instance.
        Assert.True(host.RunUntil(() => Manager.Instance is not null && host.ActiveSceneName == "Selection", 20f));
        host.Advance(0.7f);
        Manager.Instance!.PresionMenuAlterno(7);
        host.Advance(1.1f);
        Click("OnButton");
        Click("ShareButton");
    }

    /// <summary>A stand-in opener that notes its address and exits with <paramref name="exitCode"/>.</summary>
    private string Opener(int exitCode)
    {
        if (!OperatingSystem.IsLinux())
        {
            throw new PlatformNotSupportedException("the stand-in opener is a shell script");
        }
        string opener = Path.Combine(folder, "opener");
        // Appends, so a second opening would show as a second line. The address is noted before
        // the exit, so a failing opener leaves its line too.
        File.WriteAllText(opener, $"#!/bin/sh\necho \"$1\" >> '{Calls}'\nexit {exitCode}\n");
        // A newly written file isn't executable, and without this bit the script couldn't be
        // started.
        File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return opener;
    }

    private void Click(string name)
    {
        Assert.True(host.Click(name), $"\"{name}\" is not on screen.");
        host.Advance(0.35f);
    }

    private void PassGate()
    {
        // Presses one key per digit: an answer of 42 clicks GateKey4, GateKey2 and then GateOk.
        foreach (char digit in Manager.Instance!.Gate!.Answer.ToString(CultureInfo.InvariantCulture))
        {
            Click("GateKey" + digit);
        }
        Click("GateOk");
    }

    /// <summary>Plays frames in real time until the opener has been heard back from.</summary>
    private bool PlayUntil(Func<bool> condition) =>
        SpinWait.SpinUntil(() =>
        {
            // A frame is played before each look, since sleeping alone would never move the game
            // on.
            host.Frame();
            return condition();
        }, TimeSpan.FromSeconds(20));

    private string Shown(string name) => Engine.Find(name)!.GetComponent<Text>()!.Value;

    /// <summary>
    /// Read from the saved preferences, not the live manager, so a reward counts only once it is
    /// stored.
    /// </summary>
    private int StoredGems => JsonRecord.FromJson<SaveData>(Engine.Prefs.GetString(PrefKeys.Save)).Estrellas;

    [SkippableTheory]
    [InlineData("a browser took it", Manager.ShareBonusGems)]
    [InlineData("xdg-open found no browser", 0)]
    [InlineData("no xdg-open", 0)]
    public void Sharing_opens_the_games_page_after_the_gate_and_pays_only_when_a_browser_took_it(string how, int bonus)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the stand-in opener is a shell script");
        OpenHub(how switch
        {
            "a browser took it" => Opener(0),
            "xdg-open found no browser" => Opener(3),
            _ => Path.Combine(folder, "missing-opener"),
        });

        Click("ShareLink");
        // The gate is still unanswered here, so nothing may have been opened yet.
        Assert.False(File.Exists(Calls));
        PassGate();
        Assert.True(PlayUntil(() => Shown("ShareNote") != ""), "The share was never answered. Log:\n" + string.Join("\n", Engine.Log.Lines.TakeLast(10)));

        Assert.Equal(Gems + bonus, StoredGems);
        Assert.Equal(bonus > 0 ? FaceBookManager.BonusNote : FaceBookManager.NothingSharedNote, Shown("ShareNote"));
        // An opener exiting with 3 still noted the page; only the missing one leaves no file,
        // hence the empty list.
        Assert.Equal(how == "no xdg-open" ? [] : [Links.Current.GamePage], File.Exists(Calls) ? File.ReadAllLines(Calls) : []);
        Assert.Empty(Engine.Exceptions);
    }

    [SkippableFact]
    public void Invitations_open_the_social_page_and_signing_in_and_friends_say_calmly_they_are_not_here()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the stand-in opener is a shell script");
        OpenHub(Opener(0));

        Click("SignIn");
        Assert.Equal(FaceBookManager.NoAccountNote, Shown("ShareNote"));
        Click("FriendsPlaying");
        Assert.Equal(FaceBookManager.NoFriendsNote, Shown("FriendsText"));
        // Checked before InviteFriends, whose gate would otherwise hide one raised by signing in
        // or by the friends list.
        Assert.False(Manager.Instance!.Gate!.IsOpen);

        Click("InviteFriends");
        PassGate();
        // Both halves are needed: the file can appear while the script is still running, and
        // IsOpeningUrl may be false before it starts.
        Assert.True(PlayUntil(() => File.Exists(Calls) && !Engine.Application.Platform.IsOpeningUrl));
        Assert.Equal([Links.Current.SocialPage], File.ReadAllLines(Calls));
        // Still the note from signing in, and the gems below are unchanged: an invitation earns no
        // bonus.
        Assert.Equal(FaceBookManager.NoAccountNote, Shown("ShareNote"));
        Assert.Equal(Gems, StoredGems);
        Assert.Empty(Engine.Exceptions);
    }

    public void Dispose()
    {
        // The game is shut down before the folder its opener lives in is removed.
        host.Dispose();
        Directory.Delete(folder, recursive: true);
    }
}
