using System.Collections;
using Mossling.Engine;
using Mossling.Engine.Graphics;
using Mossling.Engine.Net;
using Mossling.Engine.Routines;
using Mossling.Engine.UI;
using Mossling.Game;
using Tallowfen.CrossPromotion;

/// <summary>
/// The full-screen card promoting one of the maker's other games. When the catalogue is announced
/// it picks a game (featured ones first, never this game while another can be had), downloads its
/// picture and, once the tutorial is over, shows the panel after the logo time if the picture is
/// ready by then. The last picture that arrived is kept in the store for when the network is gone.
/// </summary>
public sealed class WispCrossInterstatial : Component
{
    public const string ImageKey = "ImgIntersitial";
    public const string WebLinkKey = "WebLink";
    public const string SkipTutorial = "Skip";
    public const int ShowChecks = 51;
    public const float CheckInterval = 0.2f;

    // A stored copy larger than this is not kept: the store is for progress, not for posters.
    private const int MaxStoredPngBytes = 1536 * 1024;

    public GameObject? background;
    public GameObject? uiGO;
    public Image? _image;
    public bool hasBeenLoaded;
    public WispGame? _game;
    public bool usingMemory;
    public string gameName = "";
    public string tutorialFinishedPrefKey = "";
    public float loadingTimeLogo = 2.1f;

    /// <summary>The scene's parental gate, asked before a store page opens.</summary>
    public ParentalGate? Gate;

    private readonly NetPicture picture = new();
    private Routine? showing;
    private bool joined;

    public WispGame? game
    {
        get => _game;
        set
        {
            _game = value;
            Refresh();
        }
    }

    public Image? image
    {
        get => _image ??= background?.GetComponent<Image>();
        set
        {
            _image = value;
            Refresh();
        }
    }

    protected override void Awake()
    {
        if (SettingsPresent())
        {
            Join();
        }
    }

    // Enabled again after being switched off: it listens again (the errors were said when it was made).
    protected override void OnEnable()
    {
        if (!joined && !string.IsNullOrEmpty(gameName) && !string.IsNullOrEmpty(tutorialFinishedPrefKey))
        {
            Join();
        }
    }

    protected override void OnDisable()
    {
        picture.Abort();
        if (SettingsPresent())
        {
            Leave();
        }
    }

    protected override void OnDestroy()
    {
        picture.Abort();
        Leave();
    }

    private void Join()
    {
        CrossPromotionState.SuccessGamesEvent += OnGamesAreReady;
        joined = true;
    }

    private void Leave()
    {
        if (joined)
        {
            CrossPromotionState.SuccessGamesEvent -= OnGamesAreReady;
            joined = false;
        }
    }

    private bool SettingsPresent()
    {
        bool ok = true;
        if (string.IsNullOrEmpty(gameName))
        {
            Log("WispCrossInterstatial:: Add a Game Name!");
            ok = false;
        }
        if (string.IsNullOrEmpty(tutorialFinishedPrefKey))
        {
            Log("WispCrossInterstatial:: A tutorial preference key is required (or \"Skip\")");
            ok = false;
        }
        return ok;
    }

    public void OnGamesAreReady(WispGame[]? games)
    {
        if (IsDestroyed)
        {
            return;
        }
        Log("OnGames Ready");
        if (games is not null && Choose(games) is WispGame chosen)
        {
            _game = chosen;
            Refresh();
        }
        if (tutorialFinishedPrefKey == SkipTutorial || Engine.Prefs.GetInt(tutorialFinishedPrefKey, 0) != 0)
        {
            StopCoroutine(showing);
            showing = StartCoroutine(Show());
        }
    }

    /// <summary>
    /// Featured games when there are any, else the eligible ones, never this game while another of
    /// them can be had; when the only featured game is this game, the eligible others are drawn from.
    /// </summary>
    private WispGame? Choose(WispGame[] games)
    {
        var featured = new List<int>();
        var eligible = new List<int>();
        for (int i = 0; i < games.Length; i++)
        {
            if (games[i].cross_promotion > 1)
            {
                featured.Add(i);
            }
            if (games[i].cross_promotion > 0)
            {
                eligible.Add(i);
            }
        }
        List<int> pool = featured.Count > 0 ? featured : eligible;
        if (featured.Count == 1 && games[featured[0]].name == gameName)
        {
            pool = eligible;
        }
        // Drawing again while the pick is this game, until another comes, is a draw among the others.
        List<int> others = pool.Where(i => games[i].name != gameName).ToList();
        if (others.Count > 0)
        {
            pool = others;
        }
        return pool.Count == 0 ? null : games[pool[Engine.Random.Range(0, pool.Count)]];
    }

    private IEnumerator Show()
    {
        yield return new WaitForSeconds(loadingTimeLogo);
        for (int check = 0; ; check++)
        {
            if (hasBeenLoaded && _game is not null)
            {
                uiGO?.SetActive(true);
                ShowCrossPromo(_game.name);
                yield break;
            }
            if (check >= ShowChecks)
            {
                yield break;
            }
            yield return new WaitForSeconds(CheckInterval);
        }
    }

    public void Refresh()
    {
        if (_game is null || usingMemory)
        {
            return;
        }
        SetPicture(_game.intersitial, isExternal: true);
        Engine.Prefs.SetString(WebLinkKey, _game.iOSLink);
    }

    public void SetPicture(string path, bool isExternal)
    {
        if (!isExternal)
        {
            Sprite? builtIn = Engine.Resources.Load<Sprite>(path);
            if (builtIn is not null && image is Image target)
            {
                target.Sprite = builtIn;
                hasBeenLoaded = true;
            }
            return;
        }
        hasBeenLoaded = false;
        if (string.IsNullOrWhiteSpace(path))
        {
            FromMemory();
            return;
        }
        picture.Load(this, path, OnPicture);
    }

    private void OnPicture(WebRequest request)
    {
        if (request.Error.Length == 0 && request.Picture is DecodedPicture arrived)
        {
            Put(arrived);
            usingMemory = false;
            hasBeenLoaded = true;
            if (arrived.Png.Length <= MaxStoredPngBytes)
            {
                Engine.Prefs.SetString(ImageKey, Convert.ToBase64String(arrived.Png));
            }
            return;
        }
        FromMemory();
    }

    private void FromMemory()
    {
        Log("No internet conection or couldn't download the image");
        if (!Engine.Prefs.HasKey(ImageKey))
        {
            return;
        }
        DecodedPicture? stored = null;
        try
        {
            stored = new PngHeaderDecoder().Decode(Convert.FromBase64String(Engine.Prefs.GetString(ImageKey)), out _);
        }
        catch (FormatException)
        {
        }
        if (stored is null)
        {
            Log("The stored interstitial picture does not read; it is not shown");
            return;
        }
        Put(stored);
        usingMemory = true;
        hasBeenLoaded = true;
    }

    private void Put(DecodedPicture arrived)
    {
        if (image is Image target)
        {
            target.Sprite = NetPicture.ToSprite(arrived);
        }
    }

    /// <summary>The picture's tap: reported, then the game's store page behind the parental gate.</summary>
    public void ClickPromo()
    {
        if (_game is null)
        {
            return;
        }
        ClickCrossPromo(_game.name);
        StorePage.Open(this, Gate, _game.iOSLink);
    }

    public void ClickBanner(string value) => ClickCrossPromo(value);

    public static void ShowCrossPromo(string gameName) => KitAnalytics.Send("Cross Promo Show", KitAnalytics.GameNameParameter, gameName);

    public static void ClickCrossPromo(string gameName) => KitAnalytics.Send("Cross Promo Click", KitAnalytics.GameNameParameter, gameName);
}
