using Mossling.Engine;
using Mossling.Game;
using Tallowfen.CentrilizedManager;

/// <summary>
/// The kit's one static entry point: game code reaches the ads facade, the share manager, the
/// reminders and the store-review prompt through it without holding references of its own.
/// It only hands the references out.
/// </summary>
public sealed class Wisp : Component
{
    // One per thread with the engine check, so games running side by side never see each other's.
    [ThreadStatic]
    private static Wisp? _instance;

    public RateMeManager? rateMeManager;
    public NotificationManager? notificationManager;
    public ToolAdsManager? adsManager;

    /// <summary>The share manager of the scene on screen; each scene's own, since its lists are that scene's.</summary>
    public ShareManager? share;

    /// <summary>The cached locator; one destroyed or of another game counts as empty and is searched again.</summary>
    private static Wisp? Instance
    {
        get
        {
            if (!WispManager.IsLiveHere(_instance))
            {
                _instance = GameEngine.HasCurrent ? GameEngine.Current.FindObjectOfType<Wisp>() : null;
            }
            return _instance;
        }
    }

    /// <summary>The ads facade; none when no locator is loaded (every scene holds one, so that means a set-up fault).</summary>
    public static ToolAdsManager? Ads => Instance?.adsManager;

    public static RateMeManager? RateMe => Instance?.rateMeManager;

    public static NotificationManager? Notifications => Instance?.notificationManager;

    /// <summary>
    /// The share manager. The locator lives across scenes and each scene brings its own manager,
    /// so one gone with its scene is looked for again in the scenes now loaded.
    /// </summary>
    public static ShareManager? Share
    {
        get
        {
            Wisp? wisp = Instance;
            if (wisp is null)
            {
                return null;
            }
            if (wisp.share is null || wisp.share.IsDestroyed)
            {
                wisp.share = GameEngine.Current.FindObjectOfType<ShareManager>();
            }
            return wisp.share;
        }
    }

    protected override void Start() => adsManager?.Init();
}

/// <summary>
/// The store-review prompt's place in the kit. Callers ask a grown-up first: the prompt is about
/// leaving a review, which is for parents.
/// </summary>
public sealed class RateMeManager : Component
{
    /// <summary>The prompt of the scene that offers one, set as it starts; it goes with its scene.</summary>
    public ReviewPrompt? Prompt;

    /// <summary>Shows the prompt at once; nothing comes back. In a scene without a prompt only the line is logged.</summary>
    public void CallPopup()
    {
        Log("-- CallPopup --");
        if (Prompt is { IsDestroyed: false })
        {
            Prompt.Open();
        }
    }
}
