/*
 * Follows the fairy's visits and the rewarded videos through running scenes, with the device clock
 * under the test's control. Two helpers, one for the animal scene and one for the hub, start from
 * a saved record and put a recording ad SDK in place. A test moves the clock and then loads the
 * scene again or takes the focus away and gives it back, because those are the moments at which
 * the game decides afresh. A video is played by pressing its button and then firing the SDK's
 * callbacks by name. The outcome is read from the saved record, the log and the objects on screen.
 */
using System.Numerics;
using Mossling.Content.Kit;
using Mossling.Content.Scenes;
using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.Audio;
using Mossling.Engine.Graphics;
using Mossling.Engine.Input;
using Mossling.Engine.Json;
using Mossling.Engine.Storage;
using Mossling.Engine.UI;
using Mossling.Game.Tests.core;
using Mossling.Game.Tests.scenes;
using Mossling.Game.Tests.Support;

namespace Mossling.Game.Tests.economy;

/// <summary>
/// The fairy's hourly visit to the animal scene and the hub's free-coins button, in the real scenes
/// with the recording SDK and a device clock set by the test.
/// </summary>
public sealed class FairyTests
{
    /// <summary>
    /// Five past eight, so the current hour is 20. The free-coins payout test also expects these
    /// figures back as the saved hour and minute of the video.
    /// </summary>
    private static readonly DateTime Evening = new(2026, 3, 14, 20, 5, 0, DateTimeKind.Local);

    /// <summary>
    /// The last visit is kept as hour 19, so at 20:05 a new one is due. The 100 coins are the base
    /// of the payout sums.
    /// </summary>
    private static SaveData Returning() => new() { Coins = 100, PrimeraVez = true, Regalo = true, Day = HubSession.StartDay, LastHourFairy = 19 };

    /// <summary>
    /// An object with nothing but an animator, which is enough for code that opens and closes a
    /// menu through the "Activo" flag.
    /// </summary>
    private static Animator StandIn(string name) => new GameObject(name).AddComponent(new Animator());

    /// <summary>The Panda's scene opened on a saved record, its ads on the recording SDK.</summary>
    private sealed class SceneVisit : IDisposable
    {
        public SceneVisit(SaveData save, DateTime now, Action<IPreferenceStore, DateTime>? keys = null)
        {
            // The record is written first and the test's own keys after it, so a test can add to
            // the preferences or replace what was stored. Sdk is filled by its initializer before
            // this body runs, so the setup lambda finds it ready.
            Run = new AnimalSceneRun(keys: (prefs, at) =>
            {
                prefs.SetString(PrefKeys.Save, JsonRecord.ToJson(save));
                keys?.Invoke(prefs, at);
            }, setup: e => KitObject.UseSdk(e, () => Sdk), now: now);
            Sdk.IsRewardedVideoAvailable = true;
        }

        public RecordingAdSdk Sdk { get; } = new();

        public AnimalSceneRun Run { get; }

        public GameEngine Engine => Run.Engine;

        /// <summary>
        /// Reached through the hearth's reference, which also gives her while she is inactive, and
        /// looked up on each use so that a reload yields the new scene's fairy.
        /// </summary>
        public GameObject Fairy => Engine.FindObjectOfType<Hearth>()!.fairyObj!;

        public Fairy Visitor => Fairy.GetComponent<Fairy>()!;

        public UIAnimalManager Ui => Run.Manager.uIAnimal!;

        /// <summary>
        /// Parsed from the preferences on each read, so it shows what has been saved and not the
        /// live state. Keep the result in a variable to compare before and after.
        /// </summary>
        public SaveData Stored => JsonRecord.FromJson<SaveData>(Run.Prefs.GetString(PrefKeys.Save));

        public DateTime Now { get => Run.Clock.Now; set => Run.Clock.Now = value; }

        /// <summary>Past the counter's refresh, which runs a second after the scene starts.</summary>
        public void PastRefresh() => Run.Game.Advance(1.1f);

        public void Advance(float seconds) => Run.Game.Advance(seconds);

        public void Click(string name)
        {
            Assert.True(Run.Game.Host.Click(name), $"\"{name}\" is not on screen.");
            Advance(0.35f);
        }

        /// <summary>
        /// Takes callback names separated by spaces and fires them in order. "rewarded closed" is a
        /// video watched to the end, "closed" alone is one broken off.
        /// </summary>
        public void Video(string callbacks)
        {
            foreach (string callback in callbacks.Split(' '))
            {
                Sdk.Fire(callback);
            }
            Advance(0.35f);
        }

        /// <summary>Away and back: the game loses the focus, <paramref name="away"/> passes, and it regains it.</summary>
        public void Refocus(TimeSpan away = default)
        {
            Engine.NotifyFocus(false);
            Advance(0.1f);
            // The clock moves between losing and regaining the focus, so the game finds the new
            // time when it comes back.
            Now += away;
            Engine.NotifyFocus(true);
            Advance(0.1f);
        }

        public Vector2 Place => ((RectTransform)Fairy.Transform).AnchoredPosition;

        public void Dispose() => Run.Dispose();
    }

    [Fact]
    public void The_fairy_visits_the_animal_scene_once_in_each_clock_hour_also_across_midnight_never_from_the_hub_and_a_day_later_only_the_hour_counts()
    {
        using var visit = new SceneVisit(Returning(), Evening);
        // The refresh comes one second after the start. At 0.8 seconds she must still be hidden;
        // the next 0.3 lead to 1.1, just past it.
        visit.Advance(0.8f);
        Assert.False(visit.Fairy.ActiveSelf);
        visit.Advance(0.3f);
        var seen = new List<string>();
        // Collects the results as text, so that a failure shows the whole day's course and not
        // only the first wrong hour.
        void Look(string at) => seen.Add(at + (visit.Fairy.ActiveSelf ? " fairy" : " none"));
        Look("20:05");
        // The log line gives the current hour and then the hour of the last visit, here 20 against
        // 19. They differ, so she is sent.
        Assert.True(visit.Engine.Log.Contains("20  ....  19") && visit.Engine.Log.Contains("HADA..."));

        // Each step is added to the time before it: 20:05 and 45 minutes give 20:50, and 01:20 and
        // 1165 minutes give 20:45. Changing one step shifts all later times, and the labels must
        // follow.
        foreach ((TimeSpan later, string at) in new[]
        {
            (TimeSpan.FromMinutes(45), "20:50"),
            (TimeSpan.FromMinutes(10), "21:00"),
            (TimeSpan.FromMinutes(170), "23:50"),
            (TimeSpan.FromMinutes(15), "00:05"),
            (TimeSpan.FromMinutes(40), "00:45"),
            (TimeSpan.FromMinutes(25), "01:10 hub"),
            (TimeSpan.FromMinutes(10), "01:20"),
            (TimeSpan.FromMinutes(1165), "20:45"),
            (TimeSpan.FromDays(1), "20:45 a day later"),
        })
        {
            visit.Now += later;
            if (at.EndsWith(" hub", StringComparison.Ordinal))
            {
                visit.Engine.Scenes.LoadScene(SelectionScene.Name);
                visit.Run.Game.RunUntilScene(SelectionScene.Name);
                visit.Advance(2f);
                // Inactive objects are searched too, so a fairy that was merely hidden in the hub
                // would be found.
                bool fairyHere = visit.Engine.AllObjects(activeOnly: false).Any(o => o.GetComponent<Fairy>() is not null);
                // The hour kept must still be 0, from the visit at 00:05. Had the hub used up hour
                // 1, she would not come to the animal scene at 01:20.
                seen.Add(at + (fairyHere ? " fairy" : " none") + ", hour kept " + visit.Stored.LastHourFairy);
                continue;
            }
            visit.Run.Reload();
            visit.PastRefresh();
            Look(at);
        }

        // Only the number of the hour is compared, not the date. At 20:45 a day later the kept
        // hour is also 20, so she stays away.
        Assert.Equal(
            ["20:05 fairy", "20:50 none", "21:00 fairy", "23:50 fairy", "00:05 fairy", "00:45 none", "01:10 hub none, hour kept 0",
             "01:20 fairy", "20:45 fairy", "20:45 a day later none"], seen);
        Assert.Equal(20, visit.Stored.LastHourFairy);
    }

    [Fact]
    public void On_the_first_run_the_fairy_waits_five_minutes_and_the_first_run_flag_is_consumed()
    {
        // A value of 1 marks the first run and has to be in place before the scene starts.
        using var visit = new SceneVisit(Returning(), Evening, (prefs, _) => prefs.SetInt(PrefKeys.FirstTimeApp, 1));
        visit.PastRefresh();

        Assert.False(visit.Fairy.ActiveSelf);
        Assert.True(visit.Engine.Log.Contains("First Time"));
        // The default of -1 tells a flag that was written as 0 from one that is missing.
        Assert.Equal(0, visit.Run.Prefs.GetInt(PrefKeys.FirstTimeApp, -1));
        // The hour counts as used as soon as the visit is planned, although she has not appeared
        // yet.
        Assert.Equal(20, visit.Stored.LastHourFairy);
        // The wait starts at the refresh, about 0.1 seconds ago. This step therefore ends about
        // 0.1 seconds before she is due, and the next one about 0.2 seconds after.
        visit.Advance(Hearth.FirstVisitDelay - 0.2f);
        Assert.False(visit.Fairy.ActiveSelf);
        visit.Advance(0.3f);
        Assert.True(visit.Fairy.ActiveSelf);
    }

    [Fact]
    public void Her_twinkle_sounds_eight_seconds_after_she_appears()
    {
        using var visit = new SceneVisit(Returning(), Evening);
        visit.PastRefresh();
        AudioSource twinkle = visit.Visitor.audioSource!;

        // She appeared about 0.1 seconds ago, at the refresh, so this stops shortly before the
        // sound is due and the next step passes it.
        visit.Advance(Fairy.SoundDelay - 0.2f);
        Assert.False(twinkle.IsPlaying);
        visit.Advance(0.3f);
        Assert.True(twinkle.IsPlaying);
    }

    [Fact]
    public void Coming_back_to_the_scene_brings_her_when_the_hour_changed_while_away_but_never_twice_in_an_hour_or_while_she_flies()
    {
        using var visit = new SceneVisit(Returning(), Evening);
        visit.PastRefresh();
        Assert.True(visit.Fairy.ActiveSelf);

        // Back while she flies: no new decision, her flight goes on from where she was.
        float before = visit.Place.X;
        visit.Refocus();
        Assert.True(visit.Fairy.ActiveSelf && visit.Place.X > before);
        // She was sent in hour 20, so a second decision now would log 20 against 20. The missing
        // line proves that none was made.
        Assert.False(visit.Engine.Log.Contains("20  ....  20"));

        // Flown away, and back within the hour: the decision runs and she stays away.
        visit.Advance(20f);
        Assert.False(visit.Fairy.ActiveSelf);
        // The clock goes from 20:05 to 20:35, which is still the hour of her last visit.
        visit.Refocus(TimeSpan.FromMinutes(30));
        Assert.True(visit.Engine.Log.Contains("20  ....  20"));
        Assert.False(visit.Fairy.ActiveSelf);

        // Away into the next hour: she comes as soon as the game is back.
        visit.Refocus(TimeSpan.FromMinutes(30));
        Assert.True(visit.Fairy.ActiveSelf);
        // Another half hour makes it 21:05, and the new hour is saved with the visit.
        Assert.Equal(21, visit.Stored.LastHourFairy);
    }

    [Fact]
    public void A_focus_gain_just_before_the_starts_refresh_sends_her_at_once_and_the_refresh_lets_her_fly_on()
    {
        using var visit = new SceneVisit(Returning(), Evening);
        // Losing and regaining the focus takes 0.2 seconds in all, well before the refresh at one
        // second, so it is the focus that sends her.
        visit.Refocus();
        Assert.True(visit.Fairy.ActiveSelf);

        visit.PastRefresh();
        Assert.True(visit.Fairy.ActiveSelf);
        // The refresh finds her already on her way. A second line would mean that she had been
        // sent twice in one hour.
        Assert.Equal(1, visit.Engine.Log.Count("HADA..."));
    }

    [Fact]
    public void Tapping_the_fairy_offers_the_wheel_and_only_a_video_played_to_the_end_closes_her_menu_and_opens_the_wheel()
    {
        using var visit = new SceneVisit(Returning(), Evening);
        visit.PastRefresh();
        // Gives her time to fly into view, since Click fails for an object that is not on screen.
        visit.Advance(8f);
        // The scene's own wheel; a stand-in only while the scene has none.
        Animator wheel = visit.Ui.spinMenu ??= StandIn("WheelStandIn");

        visit.Click("Fairy");
        Assert.True(HubSession.IsOpen(visit.Ui.hadaMenu));
        Assert.True(visit.Ui.lockRayCast!.ActiveSelf);

        visit.Click("WatchFairyVideo");
        // Closed without a reward: her menu has to stay for another try and the wheel must not
        // open.
        visit.Video("closed");
        Assert.True(HubSession.IsOpen(visit.Ui.hadaMenu));
        Assert.False(wheel.GetBool("Activo"));

        // The back key closes her menu and lets the scene be pressed again; she still flies and can be asked again.
        visit.Engine.Input.QueueKeyDown(Key.Escape);
        // The key is only queued, so nothing closes until the game has advanced.
        visit.Advance(0.5f);
        Assert.False(visit.Ui.hadaMenu!.GetBool("Activo"));
        Assert.False(visit.Ui.lockRayCast.ActiveSelf);
        visit.Click("Fairy");
        Assert.True(HubSession.IsOpen(visit.Ui.hadaMenu));

        visit.Click("WatchFairyVideo");
        visit.Video("rewarded closed");
        Assert.False(visit.Ui.hadaMenu.GetBool("Activo"));
        Assert.True(HubSession.IsOpen(wheel));
        // Closing her menu with the back key released the lock, but here the wheel has taken her
        // menu's place, so the scene beneath must stay locked.
        Assert.True(visit.Ui.lockRayCast.ActiveSelf);
        // One showing for each press of the video button. The reward is the wheel itself, so the
        // coins stay at 100.
        Assert.Equal(2, visit.Sdk.Count("ShowRewardedVideo"));
        Assert.Equal(100, visit.Stored.Coins);
    }

    [Theory]
    [InlineData("Panda")]
    [InlineData("Erizo")]
    public void Each_animals_scene_has_the_fairy_in_its_own_look_in_flight_and_in_her_menu(string animal)
    {
        using var run = new AnimalSceneRun(animal, (prefs, _) => prefs.SetString(PrefKeys.Save, JsonRecord.ToJson(Returning())), now: Evening);
        run.Game.Advance(1.1f);
        Fairy fairy = run.Engine.FindObjectOfType<Fairy>()!;

        // One figure flies and the other stands in her menu, and both must wear the look that
        // belongs to the scene's animal.
        Assert.Equal(2, fairy.figures.Length);
        Assert.All(fairy.figures, f => Assert.Equal(Fairy.LookPath(animal), f.Sprite!.Key));
    }

    [Fact]
    public void She_drifts_across_over_the_animal_clear_of_every_control_and_dish_takes_presses_only_on_herself_and_rests_at_the_far_side()
    {
        using var visit = new SceneVisit(Returning(), Evening);
        visit.PastRefresh();
        Fairy fairy = visit.Visitor;
        Camera camera = Camera.Main(visit.Engine)!;
        // Dishes and animal stand in the world while she moves on the interface, so their
        // positions are turned into stage coordinates before they are compared with her rectangle.
        Vector2[] dishes = visit.Run.Template.foodPositions.Select(d => camera.WorldToStage(d!.Transform.Position)).ToArray();
        float animalTop = camera.WorldToStage(visit.Run.Template.Transform.Find("Animal")!.Position).Y;
        var clashes = new List<string>();
        // Seconds from her resting place to the limit, taken from her own distance and speed, so
        // the test still fits when either is changed.
        float flight = (fairy.limit - fairy.restingPosition.X) / fairy.speed;
        // Looks every half second and stops about a second before the end, so that she is still in
        // flight for each check.
        for (float t = 0; t < flight - 1f; t += 0.5f)
        {
            RectF at = HubSession.OnStage(visit.Fairy);
            // She can be pressed herself and would always overlap her own rectangle, so she is
            // left out.
            foreach (GameObject control in Controls(visit.Engine).Where(c => c != visit.Fairy))
            {
                RectF rect = HubSession.OnStage(control);
                if (HubSession.Overlap(at, rect))
                {
                    clashes.Add(t + " s: over " + control.Name);
                }
                // Her press area is tested apart from her rectangle: she could be the topmost
                // target at a control's centre even where the two rectangles do not meet.
                if (visit.Engine.UI.RaycastTopmost(rect.Center) == visit.Fairy)
                {
                    clashes.Add(t + " s: takes the press of " + control.Name);
                }
            }
            clashes.AddRange(dishes.Where(at.Contains).Select(d => t + " s: over a dish"));
            // Her rectangle's Y has to stay above the animal's position, or she would fly in front
            // of it.
            if (at.Y <= animalTop)
            {
                clashes.Add(t + " s: down at the animal");
            }
            visit.Advance(0.5f);
        }
        Assert.Empty(clashes);
        Assert.True(visit.Fairy.ActiveSelf);

        // At most about a second of flight is left after the loop, so three seconds bring her
        // safely past the limit and back to rest.
        visit.Advance(3f);
        Assert.False(visit.Fairy.ActiveSelf);
        Assert.Equal(fairy.restingPosition, visit.Place);
    }

    [Theory]
    [InlineData("the mystery window")]
    [InlineData("the reveal")]
    public void The_scenes_windows_lie_over_her_and_a_tap_where_she_flies_beneath_opens_no_fairy_menu(string window)
    {
        const int dish = 2;
        bool reveal = window == "the reveal";
        // The dish's time decides which window comes. A time one second ago means the food is
        // ready and the reveal opens by itself; a time thirty minutes ahead leaves it waiting, and
        // a tap on it opens the mystery window.
        using var visit = new SceneVisit(Returning(), Evening, (prefs, now) =>
        {
            prefs.SetInt(PrefKeys.SetFood("Panda", dish), 1);
            prefs.SetString(PrefKeys.FoodTime("Panda", dish), FoodTimes.Format(reveal ? now.AddSeconds(-1) : now.AddMinutes(30)));
        });
        visit.PastRefresh();
        if (!reveal)
        {
            visit.Run.TapWorld(visit.Run.Dish(dish).food!.Transform.Position);
        }
        visit.Advance(7f);
        // Both the window and the fairy must be there, otherwise the tap below would prove
        // nothing.
        Assert.True(reveal ? visit.Run.Manager.BFD!.GameObject.ActiveSelf : HubSession.IsOpen(visit.Ui.mysteryCreatureAnim));
        Assert.True(visit.Fairy.ActiveSelf);

        Vector2 centre = HubSession.OnStage(visit.Fairy).Center;
        // First the raycast shows that something else lies on top at her centre, then a real tap
        // at the same spot must leave her menu closed.
        Assert.NotEqual(visit.Fairy, visit.Engine.UI.RaycastTopmost(centre));
        visit.Run.Game.Host.TapAt(centre);
        visit.Advance(0.5f);
        Assert.False(HubSession.IsOpen(visit.Ui.hadaMenu));
    }

    /// <summary>What a player can press or read on the scene's interface: its buttons and its counters.</summary>
    private static IEnumerable<GameObject> Controls(GameEngine engine) =>
        engine.AllObjects(activeOnly: true).Where(o =>
            o.Transform is RectTransform && (o.GetComponent<Button>() is not null || o.Name is "Coins" or "Gems" || o.GetComponent<Text>() is { Value.Length: > 0 }));

    [Fact]
    public void The_managers_fairy_video_opens_its_menu_only_when_played_to_the_end_and_the_claim_pays_fifty_coins_and_closes_it()
    {
        var sdk = new RecordingAdSdk { IsRewardedVideoAvailable = true };
        using var hub = new HubSession(Returning(), setup: e => KitObject.UseSdk(e, () => sdk), now: Evening);
        Manager m = hub.Manager;
        // The hub has no fairy menu of its own: the fairy visits the animal scene.
        Assert.Null(m.MenuHada);
        m.MenuHada = StandIn("FairyMenuStandIn");

        m.ShowAdFairy();
        sdk.Fire("closed");
        hub.Game.Advance(0.35f);
        Assert.False(HubSession.IsOpen(m.MenuHada));

        m.ShowAdFairy();
        sdk.Fire("rewarded");
        sdk.Fire("closed");
        hub.Game.Advance(0.35f);
        Assert.True(HubSession.IsOpen(m.MenuHada));
        m.CerrarMenuHada();
        Assert.False(m.MenuHada.GetBool("Activo"));

        // Called without a video in between, so the SDK still counts only two showings at the end.
        m.FairyAdCallBack();
        m.ClaimFairyAd();
        // The saved coins and the counter must both have risen from 100 by the fairy's amount, and
        // the claim also closes the menu.
        Assert.Equal(100 + Manager.FairyCoins, hub.Stored.Coins);
        Assert.Equal((100 + Manager.FairyCoins).ToString(), m.CoinsText!.Value);
        Assert.False(m.MenuHada.GetBool("Activo"));
        Assert.Equal(2, sdk.Count("ShowRewardedVideo"));
    }

    /// <summary>The hub's main screen with the recording SDK.</summary>
    private sealed class HubVisit : IDisposable
    {
        public HubVisit(SaveData save, DateTime now, Action<GameEngine>? setup = null)
        {
            // The SDK is put in place before the test's own setup runs, so that setup already
            // finds it there.
            Hub = new HubSession(save, setup: e =>
            {
                KitObject.UseSdk(e, () => Sdk);
                setup?.Invoke(e);
            }, now: now);
            Sdk.IsRewardedVideoAvailable = true;
            // Past the counter's refresh, on the main screen.
            Hub.Go(7);
        }

        public RecordingAdSdk Sdk { get; } = new();

        public HubSession Hub { get; }

        /// <summary>
        /// Looked up by name on each use, so it stays valid after the hub is loaded again. It must
        /// also return the button while it is hidden, as the tests read that state from it.
        /// </summary>
        public GameObject FreeCoins => Hub.Object("FreeCoinsButton");

        public DateTime Now { get => Hub.Game.Host.Clock.Now; set => Hub.Game.Host.Clock.Now = value; }

        public void Video(string callbacks)
        {
            foreach (string callback in callbacks.Split(' '))
            {
                Sdk.Fire(callback);
            }
            Hub.Game.Advance(0.35f);
        }

        /// <summary>Away and back: the game loses the focus and regains it.</summary>
        public void Refocus()
        {
            // The clock is left alone here, so a test sets Now before the call if time is to pass
            // while the game is away.
            Hub.Engine.NotifyFocus(false);
            Hub.Game.Advance(0.1f);
            Hub.Engine.NotifyFocus(true);
            Hub.Game.Advance(0.1f);
        }

        public void Dispose() => Hub.Dispose();
    }

    // Times of the last video, then each check as "HH:MM shown|hidden", after regaining the focus or opening the hub again.
    [Theory]
    [InlineData(10, 45, "10:50 hidden, 11:10 hidden, 11:15 shown, 12:05 hidden, 12:15 shown", false)]
    [InlineData(10, 10, "10:39 hidden, 10:40 shown, 11:05 shown", false)]
    [InlineData(0, 0, "00:10 hidden, 00:29 hidden, 00:30 shown", false)]
    [InlineData(10, 45, "10:50 hidden, 11:10 hidden, 11:15 shown, 12:05 hidden, 12:15 shown", true)]
    [InlineData(10, 10, "10:39 hidden, 10:40 shown, 11:05 shown", true)]
    [InlineData(0, 0, "00:10 hidden, 00:29 hidden, 00:30 shown", true)]
    public void The_free_coins_button_rests_thirty_minutes_after_a_video_by_the_device_clock(int hour, int minute, string checks, bool byStart)
    {
        // The hub opens at the very minute of the saved video. With 10:10 saved, 10:39 is 29
        // minutes later and still hidden, while 10:40 makes thirty and shows the button.
        SaveData save = Returning();
        save.horaPublicidad = hour;
        save.minutosPublicidad = minute;
        using var visit = new HubVisit(save, Evening.Date.AddHours(hour).AddMinutes(minute));

        var seen = new List<string>();
        // The text is both script and expected result: the times are read from it, and the words
        // are compared only at the end.
        foreach (string check in checks.Split(", "))
        {
            // "10:50 hidden" becomes "10", "50" and "hidden", of which the first two set the clock
            // on the evening's date.
            string[] parts = check.Split(' ', ':');
            visit.Now = Evening.Date.AddHours(int.Parse(parts[0])).AddMinutes(int.Parse(parts[1]));
            if (byStart)
            {
                // The button starts with the main screen.
                visit.Hub.Reload();
                visit.Hub.Go(7);
            }
            else
            {
                // Without a new start, regaining the focus is what makes the button check the
                // clock.
                visit.Refocus();
            }
            // The first six characters are the time and the space after it, so hours in the list
            // need two digits.
            seen.Add(check[..6] + (visit.FreeCoins.ActiveSelf ? "shown" : "hidden"));
        }
        Assert.Equal(checks, string.Join(", ", seen));
    }

    [Fact]
    public void While_the_first_visits_guidance_shows_the_free_coins_button_makes_way_for_it()
    {
        // With neither the first visit nor the gift done, and the tutorial step set below, the
        // guidance is on screen from the start.
        SaveData save = Returning();
        save.PrimeraVez = false;
        save.Regalo = false;
        using var visit = new HubVisit(save, Evening, e => e.Prefs.SetInt(PrefKeys.StepTutorial, 4));
        visit.Hub.Game.Advance(1f);
        // The button's object stays active and is only faded, so ActiveSelf cannot tell that it is
        // hidden. The list of shown buttons can.
        Assert.True(visit.FreeCoins.ActiveSelf);
        Assert.DoesNotContain("FreeCoinsButton", visit.Hub.ShownButtons().Select(b => b.Name));
        // Faded, it takes no press.
        visit.Hub.Game.Host.Click("FreeCoinsButton");
        visit.Hub.Game.Advance(0.2f);
        // The click above goes straight to the host and its result is ignored, because it is meant
        // to miss. That no video was shown is the proof.
        Assert.Equal(0, visit.Sdk.Count("ShowRewardedVideo"));

        // Plays the guidance to its end in its own order: take the gift, unlock the friend, return
        // to the main screen. Only then may the button come back.
        visit.Hub.Click("GiftButton");
        visit.Hub.Click("OpenGift");
        visit.Hub.PressBack();
        visit.Hub.Go(8);
        visit.Hub.Click("FriendZorro");
        visit.Hub.Click("BotonDesbloquear");
        visit.Hub.PressBack();
        visit.Hub.Go(7);
        visit.Hub.Game.Advance(1f);
        // The bubble counts as gone when it is inactive or has faded to an effective alpha of 0.01
        // or less.
        Assert.False(visit.Hub.Object("GuideBubble").ActiveInHierarchy && CanvasGroup.EffectiveAlpha(visit.Hub.Object("GuideBubble")) > 0.01f);
        Assert.Contains("FreeCoinsButton", visit.Hub.ShownButtons().Select(b => b.Name));
    }

    [Fact]
    public void The_free_coins_button_pays_through_the_purse_after_a_whole_video_only_and_then_rests()
    {
        using var visit = new HubVisit(Returning(), Evening);
        Assert.True(visit.FreeCoins.ActiveSelf);

        visit.Hub.Click("FreeCoinsButton");
        // A video broken off pays nothing and starts no rest, so the button can be pressed again
        // at once.
        visit.Video("closed");
        Assert.Equal(100, visit.Hub.Stored.Coins);
        Assert.True(visit.FreeCoins.ActiveSelf);

        visit.Hub.Click("FreeCoinsButton");
        visit.Video("rewarded closed");
        Assert.Equal(100 + AdsManager.RewardCoins, visit.Hub.Stored.Coins);
        Assert.Equal((100 + AdsManager.RewardCoins).ToString(), visit.Hub.Manager.CoinsText!.Value);
        // The time of the video is saved from the device clock as hour and minute, here 20 and 5,
        // and the rest is counted from it.
        Assert.Equal((20, 5), (visit.Hub.Stored.horaPublicidad, visit.Hub.Stored.minutosPublicidad));
        Assert.False(visit.FreeCoins.ActiveSelf);

        // Not offered again while the game keeps the focus, only when it comes back to it.
        visit.Now += TimeSpan.FromMinutes(31);
        visit.Hub.Game.Advance(1f);
        Assert.False(visit.FreeCoins.ActiveSelf);
        // It is now 20:36, 31 minutes after the video. The rest was already over a moment ago, but
        // only the regained focus makes the button look at the clock again.
        visit.Refocus();
        Assert.True(visit.FreeCoins.ActiveSelf);
    }
}
