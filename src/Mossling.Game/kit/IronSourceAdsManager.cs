/*
 * Bridges an ad SDK to the kit: OnEnable hooks handlers onto the SDK's events, and those handlers
 * raise this component's own events or write to the log. Sdk has to be set before Awake and
 * OnEnable run, because both pass over a null one. ShowVideo clears videoended and videoclosed;
 * the reward and close callbacks may then arrive in either order, and the later of the two raises
 * onVideoAdHasEnded. Beside the callbacks, a coroutine started in Awake compares the SDK's
 * readiness with adLastCheckedReady and announces a video that has become ready.
 */
using System.Collections;
using System.Globalization;
using Mossling.Engine;
using Mossling.Engine.Routines;
using Mossling.Game;

/// <summary>
/// The only component that talks to the ad-mediation SDK: it starts it, turns its callbacks into
/// the kit's own events, decides when a rewarded video counts as finished and polls availability.
/// </summary>
public sealed class IronSourceAdsManager : Component
{
    public delegate void OnRewardAvaible(bool available);

    public delegate void OnOfferwallAddCredit(int amount);

    public delegate void OnAdHasEnded();

    public delegate void OnInterstitialLoaded();

    public delegate void OnInterstitialClic();

    public static readonly IReadOnlyList<string> AdUnits = ["rewardedvideo", "interstitial", "offerwall"];

    private const float PollFirstWait = 1f;
    private const float PollInterval = 5f;

    public string AndroidAppKey = "5c0e7f1b";
    public string IOSAppKey = "3d9a2e60";
    /// <summary>
    /// Readiness as the last poll saw it. A reward resets it to false, so the next poll that finds
    /// a video ready announces it again.
    /// </summary>
    public bool adLastCheckedReady;

    /// <summary>
    /// Raised from two places: the SDK's callback passes on true or false, the poll only true. The
    /// callback leaves adLastCheckedReady alone, so listeners can hear true twice for one change.
    /// </summary>
    public event OnRewardAvaible? onAdAvaible;

    public event OnOfferwallAddCredit? onOfferwallCreditAvaible;

    /// <summary>
    /// Raised once per show, when both the reward and the close have arrived. It can follow
    /// onVideoAdDismissed in the same show if the close came first.
    /// </summary>
    public event OnAdHasEnded? onVideoAdHasEnded;

    /// <summary>A video went without its reward so far: closed early or failed to show.</summary>
    public event OnAdHasEnded? onVideoAdDismissed;

    public event OnInterstitialLoaded? onInterstitialLoaded;

    public event OnInterstitialLoaded? onInterstitialOpened;

    public event OnInterstitialLoaded? onInterstitialClosed;

    public event OnInterstitialClic? onInterstitialClicEvent;

    /// <summary>
    /// Set by the reward callback, not by the SDK's ended event, which sets videoclosed instead.
    /// </summary>
    public bool videoended;
    public bool videoclosed;
    /// <summary>
    /// Blocks a second ShowVideo until a reward, an end, a close or a failed show clears it.
    /// </summary>
    public bool adPlaying;

    /// <summary>The SDK behind this adapter, set where the kit is wired.</summary>
    public IAdMediationSdk? Sdk;

    // Made once, so disabling removes exactly what enabling added.
    private Action? opened, videoEnd, started, readyHandler, interstitialShown, interstitialClicked, interstitialOpened, interstitialClosed, offerwallClosed, offerwallOpened;
    private Action<bool>? available, offerwallAvailable;
    private Action<string>? rewarded, showFailed, interstitialLoadFailed, interstitialShowFailed, offerwallShowFailed, creditsFailed;
    private Action<IReadOnlyDictionary<string, string>>? credited;

    /// <summary>The key the SDK was started with.</summary>
    public string AppKey { get; private set; } = "";

    /// <summary>
    /// Without an SDK this reads false, so ShowVideo does nothing and the poll announces nothing.
    /// </summary>
    public bool adReady => Sdk?.IsRewardedVideoAvailable ?? false;

    public bool interstitialReady => Sdk?.IsInterstitialReady ?? false;

    protected override void Awake()
    {
        // Every platform other than Android, desktop included, takes the iOS key.
        AppKey = OperatingSystem.IsAndroid() ? AndroidAppKey : IOSAppKey;
        Sdk?.Init(AppKey, AdUnits);
        Sdk?.SetClientSideCallbacks(true);
        StartCoroutine(AskCreditsOnce());
        StartCoroutine(PollAvailability());
    }

    protected override void Start() => Sdk?.ValidateIntegration();

    protected override void OnEnable()
    {
        if (Sdk is not IAdMediationSdk sdk)
        {
            return;
        }
        // Must come before the subscriptions: adding a null delegate to an event subscribes
        // nothing.
        MakeHandlers();
        sdk.RewardedVideoOpened += opened;
        // The same handler also serves RewardedVideoEnded below. Whichever comes first sets
        // videoclosed, and the second then raises nothing.
        sdk.RewardedVideoClosed += videoEnd;
        sdk.RewardedVideoAvailabilityChanged += available;
        sdk.RewardedVideoStarted += started;
        sdk.RewardedVideoEnded += videoEnd;
        sdk.RewardedVideoRewarded += rewarded;
        sdk.RewardedVideoShowFailed += showFailed;
        sdk.InterstitialReady += readyHandler;
        sdk.InterstitialLoadFailed += interstitialLoadFailed;
        sdk.InterstitialShowSucceeded += interstitialShown;
        sdk.InterstitialShowFailed += interstitialShowFailed;
        sdk.InterstitialClicked += interstitialClicked;
        sdk.InterstitialOpened += interstitialOpened;
        sdk.InterstitialClosed += interstitialClosed;
        sdk.OfferwallClosed += offerwallClosed;
        sdk.OfferwallOpened += offerwallOpened;
        sdk.OfferwallShowFailed += offerwallShowFailed;
        sdk.OfferwallCredited += credited;
        sdk.OfferwallCreditsFailed += creditsFailed;
        sdk.OfferwallAvailable += offerwallAvailable;
    }

    /// <summary>
    /// Removal works only on the very delegates OnEnable added, and on the same SDK object, so Sdk
    /// must not be swapped while this component is enabled.
    /// </summary>
    protected override void OnDisable()
    {
        if (Sdk is not IAdMediationSdk sdk)
        {
            return;
        }
        sdk.RewardedVideoOpened -= opened;
        sdk.RewardedVideoClosed -= videoEnd;
        sdk.RewardedVideoAvailabilityChanged -= available;
        sdk.RewardedVideoStarted -= started;
        sdk.RewardedVideoEnded -= videoEnd;
        sdk.RewardedVideoRewarded -= rewarded;
        sdk.RewardedVideoShowFailed -= showFailed;
        sdk.InterstitialReady -= readyHandler;
        sdk.InterstitialLoadFailed -= interstitialLoadFailed;
        sdk.InterstitialShowSucceeded -= interstitialShown;
        sdk.InterstitialShowFailed -= interstitialShowFailed;
        sdk.InterstitialClicked -= interstitialClicked;
        sdk.InterstitialOpened -= interstitialOpened;
        sdk.InterstitialClosed -= interstitialClosed;
        sdk.OfferwallClosed -= offerwallClosed;
        sdk.OfferwallOpened -= offerwallOpened;
        sdk.OfferwallShowFailed -= offerwallShowFailed;
        sdk.OfferwallCredited -= credited;
        sdk.OfferwallCreditsFailed -= creditsFailed;
        sdk.OfferwallAvailable -= offerwallAvailable;
    }

    protected override void OnApplicationPause(bool paused) => Sdk?.SetPaused(paused);

    public void ShowVideo()
    {
        if (!adReady || adPlaying)
        {
            return;
        }
        // The state is reset before the SDK is called, so a callback raised during that call
        // already works on the new show's flags.
        adPlaying = true;
        videoended = false;
        videoclosed = false;
        Sdk?.ShowRewardedVideo();
    }

    public void LoadInterstitial() => Sdk?.LoadInterstitial();

    public void ShowInsterstitial() => Sdk?.ShowInterstitial();

    public void ShowOfferwall() => Sdk?.ShowOfferwall();

    public void GetOfferWallCredits() => Sdk?.GetOfferwallCredits();

    public void AdAvailable(bool value) => onAdAvaible?.Invoke(value);

    /// <summary>The reward rule: the event fires here when the close came first.</summary>
    public void IronSourceAdFinished(string placement)
    {
        adPlaying = false;
        adLastCheckedReady = false;
        // Close first, reward second: the close raised onVideoAdDismissed and set videoclosed, so
        // the reward completes the pair here. A repeated reward finds videoended true and raises
        // nothing.
        if (videoclosed && !videoended)
        {
            onVideoAdHasEnded?.Invoke();
        }
        videoended = true;
    }

    public void GiveGemsReward() => Log("GiveGemsReward");

    /// <summary>The close rule (the SDK's ended and closed): the event fires here when the reward came first.</summary>
    public void IronSourceVideoEnd()
    {
        adPlaying = false;
        // With the order reward, ended, closed, the event fires at ended; closed then finds
        // videoclosed true and matches neither branch.
        if (videoended && !videoclosed)
        {
            onVideoAdHasEnded?.Invoke();
        }
        else if (!videoended && !videoclosed)
        {
            onVideoAdDismissed?.Invoke();
        }
        videoclosed = true;
    }

    /// <summary>
    /// A failed show leaves videoended and videoclosed untouched, since neither a reward nor a
    /// close took place.
    /// </summary>
    public void IronSourceVideoEnd(string error)
    {
        adPlaying = false;
        onVideoAdDismissed?.Invoke();
    }

    /// <summary>
    /// The answer doesn't return here; it arrives through OfferwallCredited or
    /// OfferwallCreditsFailed.
    /// </summary>
    private IEnumerator AskCreditsOnce()
    {
        yield return new WaitForSecondsRealtime(1f);
        Sdk?.GetOfferwallCredits();
    }

    private IEnumerator PollAvailability()
    {
        yield return new WaitForSeconds(PollFirstWait);
        Sdk?.ValidateIntegration();
        var interval = new WaitForSeconds(PollInterval);
        while (true)
        {
            bool ready = adReady;
            // Only a change from not ready to ready is announced. Checks fall at about 1, 6, 11
            // and 16 seconds: with false, true, true, false the event fires once, at 6, and the
            // loss at 16 is just remembered.
            if (adLastCheckedReady != ready)
            {
                adLastCheckedReady = ready;
                if (ready)
                {
                    onAdAvaible?.Invoke(true);
                }
            }
            yield return interval;
        }
    }

    private void MakeHandlers()
    {
        // The first handler doubles as the mark that the whole set exists, so it needs a non-null
        // value even though it does nothing.
        if (opened is not null)
        {
            return;
        }
        opened = static () => { };
        started = static () => { };
        videoEnd = IronSourceVideoEnd;
        available = AdAvailable;
        rewarded = IronSourceAdFinished;
        // The delegate type picks the overload: Action<string> binds to the failure version, while
        // the plain Action above binds to the close rule.
        showFailed = IronSourceVideoEnd;
        // A loaded interstitial is shown at once, after the listeners have been told, so
        // LoadInterstitial alone leads to a display.
        readyHandler = () =>
        {
            onInterstitialLoaded?.Invoke();
            ShowInsterstitial();
        };
        interstitialLoadFailed = _ => Log("InterstitialAdLoadFailedEvent");
        interstitialShown = () => Log("InterstitialAdShowSucceededEvent");
        interstitialShowFailed = _ => Log("InterstitialAdShowFailedEvent");
        interstitialClicked = () => onInterstitialClicEvent?.Invoke();
        interstitialOpened = () => onInterstitialOpened?.Invoke();
        interstitialClosed = () => onInterstitialClosed?.Invoke();
        offerwallClosed = () => Log(ToString() + "OfferwallClosedEvent");
        offerwallOpened = () => Log(ToString() + " OfferwallOpenedEvent");
        offerwallShowFailed = _ => Log(ToString() + " OfferwallShowFailedEvent");
        credited = OfferwallAdCreditedEvent;
        creditsFailed = _ => Log(ToString() + "GetOfferwallCreditsFailedEvent");
        offerwallAvailable = _ => Log(ToString() + " OfferwallAvailableEvent");
    }

    private void OfferwallAdCreditedEvent(IReadOnlyDictionary<string, string> credits)
    {
        // The amount must be a whole number within int range under the "credits" key: "25" raises
        // the event with 25, while "2.5", an oversized number or a missing key is only logged.
        if (!credits.TryGetValue("credits", out string? text) || !int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int amount))
        {
            Log("Offerwall credits unreadable: nothing credited");
            return;
        }
        onOfferwallCreditAvaible?.Invoke(amount);
    }
}
