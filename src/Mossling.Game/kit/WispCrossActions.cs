using Mossling.Engine;
using Mossling.Engine.Net;
using Tallowfen.CrossPromotion;
using Tallowfen.Http;

/// <summary>
/// Fetches the maker's catalogue when it is created, or announces the cached one while it is
/// fresh, and tells the kit this game's name as the maker's server knows it. Its object lives
/// across scene changes. Without a catalogue address it never sends anything.
/// </summary>
public sealed class WispCrossActions : Component
{
    public const float CacheAnnounceDelay = 0.2f;

    [ThreadStatic]
    private static WispCrossActions? cached;

    private WispCrossInterstatial? card;

    /// <summary>The scene's interstitial, which carries this game's name.</summary>
    public WispCrossInterstatial? _hInsertitial
    {
        get => card;
        set
        {
            card = value;
            if (value is { gameName.Length: > 0 })
            {
                knownName = value.gameName;
            }
        }
    }

    public bool downloadOnEnable = true;

    public static WispCrossActions? instance
    {
        get
        {
            if (cached is null || cached.IsDestroyed || !cached.IsActiveAndEnabled || !GameEngine.HasCurrent || cached.Engine != GameEngine.Current)
            {
                cached = GameEngine.HasCurrent ? GameEngine.Current.FindObjectOfType<WispCrossActions>() : null;
            }
            return cached;
        }
    }

    // The name of the last interstitial heard from: this object outlives the scene of its card,
    // and a claim sent from another scene still has to name this game.
    private string knownName = "";

    /// <summary>
    /// This game's name for the maker's server, from the interstitial, or the one it gave before
    /// its scene closed; empty (with a warning) when none was ever assigned.
    /// </summary>
    public string GameName
    {
        get
        {
            if (card is { IsDestroyed: false })
            {
                knownName = card.gameName;
                return knownName;
            }
            if (knownName.Length == 0)
            {
                Log("CrossInstertitial was not Assigned.");
            }
            return knownName;
        }
    }

    protected override void Awake()
    {
        GameObject.DontDestroyOnLoad(GameObject);
        WispGame[]? fresh = CrossPromotionState.games;
        if (!downloadOnEnable || fresh is not null)
        {
            Invoke(nameof(CrossPromotionState.OnCacheFound), CrossPromotionState.OnCacheFound, CacheAnnounceDelay);
            return;
        }
        Log(fresh?.ToString() ?? "Null");
        GetGames();
    }

    public void GetGames()
    {
        HttpRequestCore? core = HttpRequestCore.Instance;
        string url = CrossPromotionState.URL;
        if (core is null)
        {
            return;
        }
        if (url.Length == 0)
        {
            // No catalogue server is configured: the game stays offline and tries nothing.
            Log("No catalogue address is set; the maker's other games stay hidden");
            return;
        }
        core.HTTPGET(url, OnGetResponse);
    }

    public void OnGetResponse(WebRequest request)
    {
        if (request.Error.Length > 0)
        {
            CrossPromotionState.FailedCall(request.Error);
        }
        else
        {
            CrossPromotionState.SuccesfullCall(request.Text);
        }
    }
}
