namespace Mossling.Game;

/// <summary>
/// The ad-mediation SDK as the adapter sees it: the calls it makes and the callbacks it takes.
/// The desktop build plays calm shorts of our own behind it; tests record and fire by hand.
/// Every callback arrives on the main loop.
/// </summary>
public interface IAdMediationSdk
{
    void Init(string appKey, IReadOnlyList<string> adUnits);

    /// <summary>Offerwall credits are delivered to the app itself rather than to a server.</summary>
    void SetClientSideCallbacks(bool enabled);

    void ValidateIntegration();

    bool IsRewardedVideoAvailable { get; }

    bool IsInterstitialReady { get; }

    void ShowRewardedVideo();

    void LoadInterstitial();

    void ShowInterstitial();

    void ShowOfferwall();

    void GetOfferwallCredits();

    void SetPaused(bool paused);

    event Action? RewardedVideoOpened;

    event Action? RewardedVideoClosed;

    event Action<bool>? RewardedVideoAvailabilityChanged;

    event Action? RewardedVideoStarted;

    event Action? RewardedVideoEnded;

    event Action<string>? RewardedVideoRewarded;

    event Action<string>? RewardedVideoShowFailed;

    event Action? InterstitialReady;

    event Action<string>? InterstitialLoadFailed;

    event Action? InterstitialShowSucceeded;

    event Action<string>? InterstitialShowFailed;

    event Action? InterstitialClicked;

    event Action? InterstitialOpened;

    event Action? InterstitialClosed;

    event Action? OfferwallClosed;

    event Action? OfferwallOpened;

    event Action<string>? OfferwallShowFailed;

    event Action<IReadOnlyDictionary<string, string>>? OfferwallCredited;

    event Action<string>? OfferwallCreditsFailed;

    event Action<bool>? OfferwallAvailable;
}
