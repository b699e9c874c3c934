using Mossling.Engine;
using Mossling.Engine.UI;
using Tallowfen.CentrilizedManager;

namespace Mossling.Game;

/// <summary>
/// The kit's test panel: each button exercises one service reached through <see cref="Wisp"/>
/// and logs what comes back. It is a tester's scene, not part of the game's own flow.
/// </summary>
public sealed class ManagersTest : Component
{
    public const string VideoReward = "Video Reward!";
    public const string InterstitialLoaded = "Interstitial Loaded!";
    public const string InterstitialReward = "Interstitial Reward!";
    public const string InterstitialClosed = "Interstitial Closed!";
    public const string PasswordError = "Password Error";
    public const string PasswordGranted = "Password granted";

    /// <summary>The most recent lines kept for the panel to show.</summary>
    public const int KeptLines = 6;

    private readonly List<string> lines = new();
    private ToolAdsManager? joined;
    private ToolAdsManager.OnRewardAvaible? availability;

    /// <summary>Pressable only while a video is ready (from the start in the editor); optional.</summary>
    public Button? videoAdButton;

    /// <summary>What this panel logged, oldest first, at most <see cref="KeptLines"/>.</summary>
    public IReadOnlyList<string> Lines => lines;

    /// <summary>Told after each line, so the panel can show it.</summary>
    public Action? Logged;

    public void ShowVideoAd() => Wisp.Ads?.ShowVideoAd(OnAdVideoEnds);

    public void ShowInterstitial() => Wisp.Ads?.LoadInterstitial(OnInterstitialLoaded, OnInterstitialOpen, OnInterstitialClosed);

    public void ShowOfferwall() => Wisp.Ads?.ShowOfferwall();

    public void CallRateMePopup() => Wisp.RateMe?.CallPopup();

    public void CallNotification() => Wisp.Notifications?.CreateNotification(15, "Custom Notification 01", "Wispframework");

    public void TakeScreenshoot() => Wisp.Share?.TakeFullScreenshoot();

    public void TakePortionShoot() => Wisp.Share?.TakeRectTransformScreenshoot();

    public void TakeSecondCameraShoot() => Wisp.Share?.TakeSecondCameraScreenshoot();

    /// <summary>A listener for an error event such as the password request's.</summary>
    public void OnPasswordError() => Say(PasswordError);

    /// <summary>
    /// The password request's success listener: says the service's reply and pays what it grants
    /// into this scene's purse, so a tester sees a claim land in the record.
    /// </summary>
    public void OnPasswordGranted(Tallowfen.Http.RewardResponse response)
    {
        (int gems, int coins) = Tallowfen.Http.RewardResponseParser.Totals(response);
        Tallowfen.NetPromo.RewardPurse.Grant(Engine, gems, coins, "password");
        string reply = response.data?.FirstOrDefault(d => !string.IsNullOrWhiteSpace(d.reply))?.reply ?? "";
        Say(reply.Length > 0 ? reply : PasswordGranted);
    }

    public void OnVideoAvaible(bool avaible)
    {
        if (videoAdButton is not null)
        {
            videoAdButton.Interactable = avaible;
        }
    }

    protected override void Start()
    {
        ToolAdsManager? ads = Wisp.Ads;
        // The adapter announces a change of availability, not the state: one already ready when the
        // panel opens would never be announced, so the button starts from what is ready now.
        if (videoAdButton is not null && ads is not { InEditor: true })
        {
            videoAdButton.Interactable = ads?.IsAdAvaible() ?? false;
        }
        Join(ads);
        Log(this + "Play Music");
    }

    protected override void OnEnable() => Join(Wisp.Ads);

    protected override void OnDisable()
    {
        if (joined is not null)
        {
            joined.onVideoAdAvaible -= availability;
            joined = null;
        }
    }

    private void Join(ToolAdsManager? ads)
    {
        if (ads is null || joined is not null)
        {
            return;
        }
        availability ??= OnVideoAvaible;
        ads.onVideoAdAvaible += availability;
        joined = ads;
    }

    private void OnAdVideoEnds() => Say(VideoReward);

    private void OnInterstitialLoaded() => Say(InterstitialLoaded);

    private void OnInterstitialOpen() => Say(InterstitialReward);

    private void OnInterstitialClosed() => Say(InterstitialClosed);

    private void Say(string line)
    {
        Log(line);
        lines.Add(line);
        if (lines.Count > KeptLines)
        {
            lines.RemoveAt(0);
        }
        Logged?.Invoke();
    }
}
