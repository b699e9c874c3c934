/*
 * Sends the running game away and brings it back, then reads which reminders stand in the
 * recording notification service. A test first writes preferences through the setup of HubSession
 * or AnimalSceneRun, since the scene reads them as it starts, and then calls SendAway and, where
 * it matters, Return. Fire times are compared with the device clock or the start time given to the
 * run, so they are exact. Bank and animal reminders share one pending list and are told apart by
 * title.
 */
using Mossling.Content.Scenes;
using Mossling.Engine.Hosting;
using Mossling.Engine.Platform;
using Mossling.Game.Tests.core;
using Mossling.Game.Tests.scenes;

namespace Mossling.Game.Tests.notifications;

/// <summary>Reminders for the time away, scheduled as the game is sent away and taken back as it returns.</summary>
public class ReminderTests
{
    /// <summary>
    /// The cast holds only while the test host installs the recording service; with another one it
    /// throws before a test can check anything.
    /// </summary>
    private static RecordingNotificationService Service(GameEngine engine) =>
        (RecordingNotificationService)engine.Application.Notifications;

    // A window being minimised and restored: the focus goes before the pause and comes back after it.
    private static void SendAway(GameEngine engine)
    {
        // The bank reminder rests on the seconds counted as the focus goes, so this call has to
        // come before the pause.
        engine.NotifyFocus(false);
        engine.NotifyPause(true);
    }

    private static void Return(GameEngine engine)
    {
        engine.NotifyPause(false);
        engine.NotifyFocus(true);
    }

    /// <summary>
    /// A waiting dish needs both keys: the state 1 and the time of arrival, here 30 minutes after
    /// the given time. The tests leave well before that, so the dish is still waiting when the game
    /// is sent away.
    /// </summary>
    private static void LayFood(Mossling.Engine.Storage.IPreferenceStore prefs, DateTime now, string animal, int dish)
    {
        prefs.SetInt(PrefKeys.SetFood(animal, dish), 1);
        prefs.SetString(PrefKeys.FoodTime(animal, dish), FoodTimes.Format(now.AddMinutes(30)));
    }

    /// <summary>
    /// Filtering by title keeps a bank reminder in the same list from upsetting the counts.
    /// </summary>
    private static LocalNotification[] Animals(GameEngine engine) =>
        Service(engine).Pending.Where(n => n.Title == NotificationManager.AnimalTitle).ToArray();

    [Fact]
    public void A_bank_ten_minutes_from_full_reminds_ten_minutes_later_and_a_return_before_then_takes_it_back()
    {
        // 95 of 100 coins, two minutes a coin: 600 s to full.
        using var hub = new HubSession(setup: e => e.Prefs.SetInt(PrefKeys.BagCoins, 95));
        // The test never writes this key; the hub worked it out from the coins while starting.
        Assert.Equal(600, hub.Engine.Prefs.GetInt(PrefKeys.BankSecondsRemaining));
        DateTime away = hub.Engine.DeviceClock.Now;

        SendAway(hub.Engine);

        LocalNotification bank = Assert.Single(Service(hub.Engine).Pending);
        Assert.Equal(new LocalNotification(NotificationManager.BankTitle, NotificationManager.BankMessage, away.AddSeconds(600), 1), bank);
        Assert.Contains("Bank seconds 600", hub.Engine.Log.Lines);

        // Five seconds is far short of 600, so the reminder cannot have come due: the empty list
        // is the work of the return.
        hub.Game.Advance(5f);
        Return(hub.Engine);
        Assert.Empty(Service(hub.Engine).Pending);
    }

    [Fact]
    public void A_full_bank_and_food_left_before_any_animal_scene_opened_remind_of_nothing_on_the_selection_screen()
    {
        using var hub = new HubSession(setup: e =>
        {
            e.Prefs.SetInt(PrefKeys.BagCoins, 100);
            LayFood(e.Prefs, e.DeviceClock.Now, "Panda", 0);
        });
        SendAway(hub.Engine);
        Assert.Empty(Service(hub.Engine).Pending);
        Assert.Contains("Bank seconds 0", hub.Engine.Log.Lines);
        // This line is logged once per waiting dish when animal reminders are made, so its absence
        // shows that the laid dish was not taken up.
        Assert.DoesNotContain("Si dejaron una comida", hub.Engine.Log.Lines);

        // Claimed down to 98 coins meanwhile: the bank, as counted when the focus went, is the one reminder there.
        Return(hub.Engine);
        // Two coins short at 120 s each gives the 240 s expected below. The change is made while
        // the game is in front, so the next loss of focus has to count afresh. The one-entry list
        // also shows that the food still brings no reminder.
        hub.Engine.Prefs.SetInt(PrefKeys.BagCoins, 98);
        SendAway(hub.Engine);
        Assert.Equal([(NotificationManager.BankTitle, hub.Engine.DeviceClock.Now.AddSeconds(240))], Service(hub.Engine).Pending.Select(n => (n.Title, n.FireTime)));
    }

    [Theory]
    // Late in the evening: the next morning, eight and a half hours on.
    [InlineData(23, 30, 8.5)]
    // Just after midnight: not this morning but the next, 31.5 hours on.
    [InlineData(0, 30, 31.5)]
    public void Food_left_out_reminds_once_per_waiting_dish_at_eight_the_next_morning(int hour, int minute, double hoursOn)
    {
        var evening = new DateTime(2026, 3, 14, hour, minute, 0, DateTimeKind.Local);
        // Two dishes wait in Panda and one in Zorro, so three reminders are due although only
        // Panda's scene is open: the animals that are not loaded count too.
        using var run = new AnimalSceneRun("Panda", (prefs, now) =>
        {
            LayFood(prefs, now, "Panda", 1);
            LayFood(prefs, now, "Panda", 4);
            LayFood(prefs, now, "Zorro", 2);
            // A creature that has already come brings no reminder.
            prefs.SetInt(PrefKeys.SetFood("Zorro", 3), 2);
            prefs.SetInt(PrefKeys.SetFood("Erizo", 0), 2);
        }, now: evening);
        run.PastStartUp();

        SendAway(run.Engine);

        LocalNotification[] animals = Animals(run.Engine);
        Assert.Equal(3, animals.Length);
        Assert.All(animals, n =>
        {
            Assert.Equal(NotificationManager.AnimalMessage, n.Body);
            // The time is measured from the start of the evening, not from the moment of leaving,
            // so the reminder must fall on eight o'clock itself whatever time the start-up took.
            Assert.Equal(evening.AddHours(hoursOn), n.FireTime);
        });
        Assert.Equal(3, run.Engine.Log.Count("Si dejaron una comida"));

        Return(run.Engine);
        Assert.Empty(Service(run.Engine).Pending);
    }

    [Fact]
    public void Food_left_in_the_last_animal_scene_still_reminds_after_the_player_went_back_to_the_selection_screen()
    {
        // Unlike the hub test above, an animal scene has been opened here before the hub, and that
        // is what lets the food remind from the selection screen.
        using var run = new AnimalSceneRun("Zorro", (prefs, now) => LayFood(prefs, now, "Zorro", 5));
        run.PastStartUp();

        Assert.True(run.Game.Host.Click("HomeButton"));
        run.Game.RunUntilScene(SelectionScene.Name);
        SendAway(run.Engine);

        Assert.Single(Animals(run.Engine));
    }

    [Fact]
    public void With_the_notification_lock_nothing_is_scheduled_and_a_return_still_clears_the_list()
    {
        using var run = new AnimalSceneRun("Panda", (prefs, now) =>
        {
            prefs.SetInt(PrefKeys.NotifLock, 1);
            LayFood(prefs, now, "Panda", 0);
        });
        run.PastStartUp();
        RecordingNotificationService service = Service(run.Engine);

        SendAway(run.Engine);
        Assert.Empty(service.Pending);
        // Counted after the game has gone away, so that cancels made on the way out do not blur
        // the one expected from the return.
        int cancels = service.CancelCount;

        Return(run.Engine);
        Assert.Equal(cancels + 1, service.CancelCount);

        // Any other value of the lock does not hold reminders back.
        run.Prefs.SetInt(PrefKeys.NotifLock, 2);
        SendAway(run.Engine);
        Assert.Single(Animals(run.Engine));
    }

    [Fact]
    public void A_reminder_asked_for_through_the_kit_shows_its_text_or_a_stand_in_for_an_empty_one()
    {
        using var hub = new HubSession();
        NotificationManager reminders = Wisp.Notifications!;
        DateTime now = hub.Engine.DeviceClock.Now;

        // This overload takes a delay in seconds and the text before the title, while the static
        // one below takes a fire time.
        reminders.CreateNotification(15, "Time for bed", "Mossling");
        NotificationManager.CreateNotification(now.AddMinutes(1), "", "Empty", "chime");
        // A fire time one second in the past is dropped, so two reminders remain from three
        // requests.
        NotificationManager.CreateNotification(now.AddSeconds(-1), "Too late", "Past", "");

        Assert.Equal(
            [("Mossling", "Time for bed", now.AddSeconds(15)), ("Empty", NotificationManager.EmptyMessage, now.AddMinutes(1))],
            Service(hub.Engine).Pending.Select(n => (n.Title, n.Body, n.FireTime)));

        reminders.Init();
        reminders.UnRegisterFromNotifications();
        Assert.Equal((1, 1), (Service(hub.Engine).RegisterCount, Service(hub.Engine).UnregisterRemoteCount));
    }
}
