using System.Numerics;
using Mossling.Content.Building;
using Mossling.Content.Sounds;
using Mossling.Engine;
using Mossling.Engine.Audio;
using Mossling.Engine.Input;
using Mossling.Engine.UI;
using Mossling.Game;

namespace Mossling.Content.Kit;

/// <summary>
/// Our own ad-mediation SDK for the desktop: it shows no advertising. A "video" is a calm short
/// drawn by the game, the fairy drifting over the sleeping meadow under the stars, with a ring
/// that fills as it plays and a close button; played to the end it reports rewarded and closed
/// (and a soft chime sounds), closed early only closed. The interstitial is a calm card, the
/// offerwall a panel saying there are no offers. It lies over every scene and takes every press
/// and the back key while it shows. Its time is real time, so a slowed game does not stretch it.
/// </summary>
public sealed class CalmShorts : Component, IAdMediationSdk
{
    public const string CanvasName = "CalmShorts";
    public const string CloseName = "CalmShortClose";
    public const float VideoSeconds = 15f;

    /// <summary>How long after start, and after each showing, until the next short is ready.</summary>
    public const float ReadyAfterSeconds = 2f;

    public const string Placement = "DefaultRewardedVideo";

    private const float InterstitialLoadSeconds = 0.5f;
    private const int RingDots = 30;
    private const float FairyTravel = 330f;
    private static readonly Vector2 VideoClosePlace = new(400, 760);

    // Where a popup's close button sits: on the end of the frame's ribbon.
    private static readonly Vector2 PanelClosePlace = new(380, 370);

    private enum Showing { Nothing, Video, Card, Offers }

    private readonly Image[] ring = new Image[RingDots];
    private readonly Image[] twinkles = new Image[5];
    private GameObject screen = null!;
    private GameObject video = null!;
    private GameObject card = null!;
    private GameObject offers = null!;
    private Transform fairy = null!;
    private Transform closeButton = null!;
    private Showing showing;
    private bool started;
    private bool videoReady;
    private float readyIn;
    private bool interstitialLoading;
    private bool interstitialReady;
    private float interstitialIn;
    private float played;

    public event Action? RewardedVideoOpened;
    public event Action? RewardedVideoClosed;
    public event Action<bool>? RewardedVideoAvailabilityChanged;
    public event Action? RewardedVideoStarted;
    public event Action? RewardedVideoEnded;
    public event Action<string>? RewardedVideoRewarded;
    public event Action<string>? RewardedVideoShowFailed;
    public event Action? InterstitialReady;
    // Never raised: nothing here fails to load, takes a click or has offers.
    public event Action<string>? InterstitialLoadFailed { add { } remove { } }
    public event Action? InterstitialShowSucceeded;
    public event Action<string>? InterstitialShowFailed;
    public event Action? InterstitialClicked { add { } remove { } }
    public event Action? InterstitialOpened;
    public event Action? InterstitialClosed;
    public event Action? OfferwallClosed;
    public event Action? OfferwallOpened;
    public event Action<string>? OfferwallShowFailed;
    public event Action<IReadOnlyDictionary<string, string>>? OfferwallCredited { add { } remove { } }
    public event Action<string>? OfferwallCreditsFailed { add { } remove { } }
    public event Action<bool>? OfferwallAvailable { add { } remove { } }

    public bool IsRewardedVideoAvailable => videoReady && showing == Showing.Nothing;

    public bool IsInterstitialReady => interstitialReady;

    /// <summary>Whether a short, card or panel covers the game now.</summary>
    public bool IsShowing => showing != Showing.Nothing;

    /// <summary>How far the short has played, 0..1.</summary>
    public float Progress => Math.Clamp(played / VideoSeconds, 0f, 1f);

    /// <summary>Builds the layer on its own top canvas, above every scene's screens and fade.</summary>
    public static CalmShorts Add()
    {
        GameObject canvas = Ui.Canvas(CanvasName, sortingOrder: 110);
        CalmShorts shorts = canvas.AddComponent(new CalmShorts());
        shorts.Build(canvas);
        return shorts;
    }

    public void Init(string appKey, IReadOnlyList<string> adUnits)
    {
        started = true;
        readyIn = ReadyAfterSeconds;
    }

    public void SetClientSideCallbacks(bool enabled) { }

    public void ValidateIntegration() { }

    public void SetPaused(bool paused) { }

    public void ShowRewardedVideo()
    {
        if (!IsRewardedVideoAvailable)
        {
            RewardedVideoShowFailed?.Invoke("No short is ready");
            return;
        }
        videoReady = false;
        played = 0f;
        Show(Showing.Video);
        RewardedVideoAvailabilityChanged?.Invoke(false);
        RewardedVideoOpened?.Invoke();
        RewardedVideoStarted?.Invoke();
    }

    public void LoadInterstitial()
    {
        if (!interstitialReady)
        {
            interstitialLoading = true;
            interstitialIn = InterstitialLoadSeconds;
        }
    }

    public void ShowInterstitial()
    {
        if (!interstitialReady || showing != Showing.Nothing)
        {
            InterstitialShowFailed?.Invoke("Nothing to show");
            return;
        }
        interstitialReady = false;
        Show(Showing.Card);
        InterstitialShowSucceeded?.Invoke();
        InterstitialOpened?.Invoke();
    }

    public void ShowOfferwall()
    {
        if (showing != Showing.Nothing)
        {
            OfferwallShowFailed?.Invoke("Something is showing");
            return;
        }
        Show(Showing.Offers);
        OfferwallOpened?.Invoke();
    }

    /// <summary>There are no offers, so there are never credits to report.</summary>
    public void GetOfferwallCredits() { }

    /// <summary>The close button or the back key: whatever shows goes, a short without its reward.</summary>
    public void CloseEarly()
    {
        Showing was = showing;
        if (was == Showing.Nothing)
        {
            return;
        }
        Show(Showing.Nothing);
        switch (was)
        {
            case Showing.Video:
                readyIn = ReadyAfterSeconds;
                RewardedVideoClosed?.Invoke();
                break;
            case Showing.Card:
                InterstitialClosed?.Invoke();
                break;
            default:
                OfferwallClosed?.Invoke();
                break;
        }
    }

    protected override void Awake() => GameObject.DontDestroyOnLoad(GameObject);

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        TickAvailability(dt);
        if (showing == Showing.Nothing)
        {
            return;
        }
        if (Engine.Input.GetKeyDown(Key.Escape))
        {
            Engine.Input.ConsumeKey(Key.Escape);
            CloseEarly();
            return;
        }
        if (showing == Showing.Video)
        {
            played += dt;
            Animate();
            if (played >= VideoSeconds)
            {
                Finish();
            }
        }
    }

    private void TickAvailability(float dt)
    {
        if (started && !videoReady && showing != Showing.Video)
        {
            readyIn -= dt;
            if (readyIn <= 0f)
            {
                videoReady = true;
                RewardedVideoAvailabilityChanged?.Invoke(true);
            }
        }
        if (interstitialLoading)
        {
            interstitialIn -= dt;
            if (interstitialIn <= 0f)
            {
                interstitialLoading = false;
                interstitialReady = true;
                InterstitialReady?.Invoke();
            }
        }
    }

    private void Finish()
    {
        Show(Showing.Nothing);
        readyIn = ReadyAfterSeconds;
        RewardedVideoEnded?.Invoke();
        RewardedVideoRewarded?.Invoke(Placement);
        RewardedVideoClosed?.Invoke();
        // After the reports, so the game's sound is back and the chime is heard.
        if (Engine.Resources.Load<AudioClip>(UiSounds.Path(0)) is AudioClip chime)
        {
            Engine.Audio.PlayOneShot(chime, 0.6f);
        }
    }

    private void Show(Showing what)
    {
        showing = what;
        screen.SetActive(what != Showing.Nothing);
        video.SetActive(what == Showing.Video);
        card.SetActive(what == Showing.Card);
        offers.SetActive(what == Showing.Offers);
        Vector2 place = what == Showing.Video ? VideoClosePlace : PanelClosePlace;
        closeButton.LocalPosition = new Vector3(place.X, place.Y, 0f);
        if (what == Showing.Video)
        {
            Animate();
        }
    }

    /// <summary>Moves the fairy, twinkles the stars and fills the ring; nothing is allocated.</summary>
    private void Animate()
    {
        float t = played;
        float p = Progress;
        fairy.LocalPosition = new Vector3(-FairyTravel + 2f * FairyTravel * p, 150f + 46f * MathF.Sin(t * 1.1f), 0f);
        for (int i = 0; i < twinkles.Length; i++)
        {
            twinkles[i].Color = Color.White.WithAlpha(0.45f + 0.55f * (0.5f + 0.5f * MathF.Sin(t * (0.9f + 0.23f * i) + i * 1.7f)));
        }
        int lit = (int)MathF.Floor(p * RingDots + 0.0001f);
        for (int i = 0; i < RingDots; i++)
        {
            ring[i].Color = i < lit ? Palette.Moon : Palette.Cream.WithAlpha(0.28f);
        }
    }

    private void Build(GameObject canvas)
    {
        screen = Ui.FullScreen("CalmShortScreen", canvas);
        // Shown exactly while a short, its card or the offers are in front of the scene.
        screen.AddComponent(new FrontLayer());
        // The veil takes every press meant for the scene behind.
        GameObject veil = Ui.Node("Veil", screen, Vector2.Zero, new Vector2(1500, 2600));
        veil.AddComponent(new Image { Color = Palette.Night.WithAlpha(0.94f) });

        video = Ui.Node("CalmShortVideo", screen, new Vector2(0, 60), new Vector2(900, 1240));
        video.AddComponent(new Image { Sprite = CalmShortArt.Meadow, RaycastTarget = false });
        for (int i = 0; i < twinkles.Length; i++)
        {
            (float x, float y, float s) = CalmShortArt.TwinklePlaces[i];
            GameObject star = Ui.Node("Twinkle" + i, video, new Vector2(x, y), new Vector2(s, s));
            twinkles[i] = star.AddComponent(new Image { Sprite = CalmShortArt.Star, RaycastTarget = false });
        }
        GameObject fairyGo = Ui.Node("Fairy", video, new Vector2(-FairyTravel, 150), new Vector2(220, 200));
        fairyGo.AddComponent(new Image { Sprite = CalmShortArt.Fairy, RaycastTarget = false });
        fairy = fairyGo.Transform;
        SceneKit.Label("Caption", video, "The fairy flies home to sleep", new Vector2(0, 540), new Vector2(820, 80), 46);

        GameObject ringGo = Ui.Node("CalmShortRing", video, new Vector2(0, -760), new Vector2(190, 190));
        for (int i = 0; i < RingDots; i++)
        {
            // Clockwise from the top, as a clock hand goes.
            float a = MathF.PI / 2f - 2f * MathF.PI * i / RingDots;
            GameObject dot = Ui.Node("Dot" + i, ringGo, new Vector2(78f * MathF.Cos(a), 78f * MathF.Sin(a)), new Vector2(20, 20));
            ring[i] = dot.AddComponent(new Image { Sprite = CalmShortArt.Dot, RaycastTarget = false });
        }
        SceneKit.Picture("Moon", ringGo, CalmShortArt.Moon, Vector2.Zero, new Vector2(92, 92));

        card = Panel("CalmCard", "Time to rest your eyes", "Close your eyes and count the stars");
        offers = Panel("CalmOffers", "No offers", "There are no offers here, only sweet dreams");

        // Last, so it is in front of the short and the panels.
        GameObject close = Ui.Node(CloseName, screen, VideoClosePlace, new Vector2(120, 120));
        closeButton = close.Transform;
        close.AddComponent(new Image { Sprite = SceneKit.Art("close", "UI/button-round"), PreserveAspect = true });
        close.AddComponent(new Button()).OnClick.AddListener(CloseEarly);

        video.SetActive(false);
        card.SetActive(false);
        offers.SetActive(false);
        screen.SetActive(false);
    }

    private GameObject Panel(string name, string title, string body)
    {
        // The popups' own frame, laid out as theirs are: the title on the ribbon, the close button on its end.
        GameObject panel = Ui.Node(name, screen, new Vector2(0, -20), SceneKit.FrameSize);
        panel.AddComponent(new Image { Sprite = SceneKit.Art("popup-frame", "UI/panel"), RaycastTarget = false });
        // 46, not the popups' 50: "Time to rest your eyes" then stays on one line with glyphs of every size.
        Text heading = SceneKit.Label("Title", panel, title, new Vector2(0, 408), new Vector2(540, 96), 46, Palette.Night);
        heading.Shadow = null;
        SceneKit.Picture("Moon", panel, CalmShortArt.Moon, new Vector2(0, 110), new Vector2(240, 240));
        SceneKit.Label("Body", panel, body, new Vector2(0, -170), new Vector2(680, 220), 50);
        return panel;
    }
}
