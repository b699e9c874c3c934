/*
 * Lets ad code be tested without a real SDK by splitting the conversation into two independent
 * halves. Calls from the game only append a line of text to one list, so asking for a video raises
 * no event. The test plays the SDK's answer itself through Fire or Credit, which run the
 * subscribed handlers before returning. The availability properties are separate again and change
 * only when set.
 */
namespace Mossling.Game.Tests.Support;

/// <summary>
/// An ad-mediation SDK that records every call and fires any of its callbacks when a test says,
/// in any order; availability is whatever the test sets.
/// </summary>
public sealed class RecordingAdSdk : IAdMediationSdk
{
    /// <summary>
    /// Kept in call order, so a test can check sequence as well as presence. Arguments are part of
    /// the text, and booleans appear as "True" or "False".
    /// </summary>
    public List<string> Calls { get; } = new();

    public bool IsRewardedVideoAvailable { get; set; }

    public bool IsInterstitialReady { get; set; }

    /// <summary>
    /// Looks at the rewarded event alone, as the number of handlers attached to it. With none
    /// attached the event is null and the result is 0. A value of 2 would mean a reward is
    /// delivered twice.
    /// </summary>
    public int Subscribers => RewardedVideoRewarded?.GetInvocationList().Length ?? 0;

    /// <summary>
    /// A key "k" with units "a" and "b" is recorded as "Init k a,b".
    /// </summary>
    public void Init(string appKey, IReadOnlyList<string> adUnits) => Calls.Add($"Init {appKey} {string.Join(",", adUnits)}");

    public void SetClientSideCallbacks(bool enabled) => Calls.Add("ClientSideCallbacks " + enabled);

    public void ValidateIntegration() => Calls.Add("ValidateIntegration");

    public void ShowRewardedVideo() => Calls.Add("ShowRewardedVideo");

    public void LoadInterstitial() => Calls.Add("LoadInterstitial");

    public void ShowInterstitial() => Calls.Add("ShowInterstitial");

    public void ShowOfferwall() => Calls.Add("ShowOfferwall");

    public void GetOfferwallCredits() => Calls.Add("GetOfferwallCredits");

    public void SetPaused(bool paused) => Calls.Add("Paused " + paused);

    /// <summary>
    /// Compares the whole entry, so "Paused True" finds matches where "Paused" finds none.
    /// </summary>
    public int Count(string call) => Calls.Count(c => c == call);

    // The callbacks, fired by name so a table of cases can list them in any order.
    public void Fire(string callback)
    {
        // A known name whose event has no subscriber does nothing. An exception thrown by a
        // handler comes straight back to the test.
        switch (callback)
        {
            case "opened": RewardedVideoOpened?.Invoke(); break;
            case "started": RewardedVideoStarted?.Invoke(); break;
            case "ended": RewardedVideoEnded?.Invoke(); break;
            case "closed": RewardedVideoClosed?.Invoke(); break;
            case "rewarded": RewardedVideoRewarded?.Invoke("DefaultRewardedVideo"); break;
            case "failed": RewardedVideoShowFailed?.Invoke("no fill"); break;
            // Announces availability without touching IsRewardedVideoAvailable. A test whose code
            // reads both must set the property too.
            case "available": RewardedVideoAvailabilityChanged?.Invoke(true); break;
            case "unavailable": RewardedVideoAvailabilityChanged?.Invoke(false); break;
            case "interstitial ready": InterstitialReady?.Invoke(); break;
            case "interstitial load failed": InterstitialLoadFailed?.Invoke("no fill"); break;
            case "interstitial shown": InterstitialShowSucceeded?.Invoke(); break;
            case "interstitial show failed": InterstitialShowFailed?.Invoke("no fill"); break;
            case "interstitial clicked": InterstitialClicked?.Invoke(); break;
            case "interstitial opened": InterstitialOpened?.Invoke(); break;
            case "interstitial closed": InterstitialClosed?.Invoke(); break;
            case "offerwall closed": OfferwallClosed?.Invoke(); break;
            case "offerwall opened": OfferwallOpened?.Invoke(); break;
            case "offerwall show failed": OfferwallShowFailed?.Invoke("none"); break;
            case "offerwall credits failed": OfferwallCreditsFailed?.Invoke("none"); break;
            case "offerwall available": OfferwallAvailable?.Invoke(true); break;
            // Throwing makes a misspelt name in a table of cases fail, where ignoring it would
            // look like an event nobody handled.
            default: throw new ArgumentException("No such callback: " + callback);
        }
    }

    /// <summary>
    /// Separate from Fire because the credits vary by test and cannot be carried in a callback
    /// name.
    /// </summary>
    public void Credit(IReadOnlyDictionary<string, string> credits) => OfferwallCredited?.Invoke(credits);

    public event Action? RewardedVideoOpened;
    public event Action? RewardedVideoClosed;
    public event Action<bool>? RewardedVideoAvailabilityChanged;
    public event Action? RewardedVideoStarted;
    public event Action? RewardedVideoEnded;
    public event Action<string>? RewardedVideoRewarded;
    public event Action<string>? RewardedVideoShowFailed;
    public event Action? InterstitialReady;
    public event Action<string>? InterstitialLoadFailed;
    public event Action? InterstitialShowSucceeded;
    public event Action<string>? InterstitialShowFailed;
    public event Action? InterstitialClicked;
    public event Action? InterstitialOpened;
    public event Action? InterstitialClosed;
    public event Action? OfferwallClosed;
    public event Action? OfferwallOpened;
    public event Action<string>? OfferwallShowFailed;
    public event Action<IReadOnlyDictionary<string, string>>? OfferwallCredited;
    public event Action<string>? OfferwallCreditsFailed;
    public event Action<bool>? OfferwallAvailable;
}
