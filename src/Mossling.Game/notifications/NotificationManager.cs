using System.Globalization;
using Mossling.Engine;
using Mossling.Engine.Platform;
using Mossling.Engine.Scenes;
using Mossling.Game;

/// <summary>
/// Reminds the player, while the game is away, that the piggy bank is full or that a creature came
/// to food left out. Everything is scheduled when the game is paused and taken back when it
/// resumes, so only reminders for the time away are ever pending.
/// </summary>
public sealed class NotificationManager : Component
{
    public const string BankTitle = "Piggy bank is full";
    public const string BankMessage = "Your piggy bank is full. Claim your coins and 2x your rewards!";
    public const string AnimalTitle = "New Animal";
    public const string AnimalMessage = "A new animal arrived!";
    public const string EmptyMessage = "Que es esto?!";

    // The animal scene's hub seen last in this run, and what it held, kept after its scene closed:
    // reminders are for food left in the most recent animal scene, wherever the player went since.
    private GameManager? hub;
    private IReadOnlyList<string>? animalKeys;
    private int foodPositions;

    /// <summary>Schedules one reminder <paramref name="secondsToWait"/> seconds from now.</summary>
    public void CreateNotification(int secondsToWait, string message, string title) =>
        CreateNotification(Engine.DeviceClock.Now.AddSeconds(secondsToWait), message, title, "");

    /// <summary>
    /// Schedules one reminder at <paramref name="returnTime"/> (local time) unless "NOTIFLOCK" reads 1
    /// or the moment is not ahead of now. <paramref name="soundName"/> is accepted and not used.
    /// </summary>
    public static void CreateNotification(DateTime returnTime, string message, string title, string soundName)
    {
        _ = soundName;
        GameEngine engine = GameEngine.Current;
        if (engine.Prefs.HasKey(PrefKeys.NotifLock) && engine.Prefs.GetInt(PrefKeys.NotifLock) == 1)
        {
            return;
        }
        // A moment equal to now has passed by the time it could show: a full bank (0 s) reminds of nothing.
        if (engine.DeviceClock.Now >= returnTime)
        {
            return;
        }
        string body = string.IsNullOrEmpty(message) ? EmptyMessage : message;
        engine.Application.Notifications.Schedule(new LocalNotification(title, body, returnTime, BadgeCount: 1));
    }

    /// <summary>Replaces every pending reminder with those of the time away starting now.</summary>
    public void CreateNotifications()
    {
        CancelNotifications();
        int bankSeconds = Engine.Prefs.GetInt(PrefKeys.BankSecondsRemaining, 0);
        Log("Bank seconds " + bankSeconds.ToString(CultureInfo.InvariantCulture));
        CreateNotification(bankSeconds, BankMessage, BankTitle);

        FollowHub();
        if (animalKeys is null)
        {
            return;
        }
        // The next morning at 08:00, whatever the food's own waiting time.
        DateTime morning = Engine.DeviceClock.Now.Date.AddDays(1).AddHours(8);
        foreach (string key in animalKeys)
        {
            for (int j = 0; j < foodPositions; j++)
            {
                if (Engine.Prefs.GetInt(PrefKeys.SetFood(key, j), 0) == 1)
                {
                    CreateNotification(morning, AnimalMessage, AnimalTitle, "");
                    Log("Si dejaron una comida");
                }
            }
        }
    }

    /// <summary>Removes shown reminders and takes back every pending one.</summary>
    public void CancelNotifications() => Engine.Application.Notifications.CancelAll();

    /// <summary>Asks to show alerts, sounds and badges and clears the badge.</summary>
    public void Init() => Engine.Application.Notifications.Register();

    public void UnRegisterFromNotifications() => Engine.Application.Notifications.UnregisterRemote();

    protected override void Awake() => Engine.Scenes.SceneLoaded += OnSceneLoaded;

    protected override void OnDestroy() => Engine.Scenes.SceneLoaded -= OnSceneLoaded;

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            CreateNotifications();
        }
        else
        {
            CancelNotifications();
        }
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        FollowHub();
        if (GameManager.Instance is GameManager live)
        {
            hub = live;
        }
    }

    /// <summary>Copies what the last hub holds; once its scene is gone, what it held last stays.</summary>
    private void FollowHub()
    {
        if (hub is null)
        {
            return;
        }
        animalKeys = hub.animalNames;
        // The template is made when the scene starts, and its dishes stay readable after the scene closed.
        foodPositions = hub.animal?.animalScene?.foodPositions.Length ?? 0;
        if (hub.IsDestroyed)
        {
            hub = null;
        }
    }
}
