using Mossling.Engine;

namespace Tallowfen.CentrilizedManager;

/// <summary>
/// The one object game code asks for ads. It turns the adapter's multicast events into one-shot
/// callbacks held per request, and keeps the game quiet while a rewarded video is asked for.
/// </summary>
public sealed class ToolAdsManager : WispToolManager
{
    public delegate void OnRewardAvaible(bool available);

    public delegate void OnOfferwallAddCredit(int amount);

    public IronSourceAdsManager? _adsManager;
    private Action? _videoEndCallback;
    private Action? _onIntertitialClickCallback;
    private Action? _onInterstitialLoadedCallback;
    private Action? _onInterstitialShowedCallback;
    private Action? _onInterstitialClosedCallback;
    public bool itsSubscribed;

    public event OnRewardAvaible? onVideoAdAvaible;

    public event OnOfferwallAddCredit? onOfferwallCreditAvaible;

    // Made once, so each unsubscribe removes exactly what was added.
    private IronSourceAdsManager.OnRewardAvaible? statusHandler;
    private IronSourceAdsManager.OnOfferwallAddCredit? creditHandler;
    private IronSourceAdsManager.OnAdHasEnded? finishedHandler;
    private IronSourceAdsManager.OnAdHasEnded? dismissedHandler;
    private IronSourceAdsManager.OnInterstitialClic? clickHandler;
    private IronSourceAdsManager.OnInterstitialLoaded? loadedHandler;
    private IronSourceAdsManager.OnInterstitialLoaded? showedHandler;
    private IronSourceAdsManager.OnInterstitialLoaded? closedHandler;

    /// <summary>Stands in for the development editor, where every ad counts as available.</summary>
    public bool InEditor { get; set; }

    /// <summary>Whether a rewarded-video callback waits for its video.</summary>
    public bool HasPendingVideoCallback => _videoEndCallback is not null;

    public override void Init()
    {
        Log("Init On Ads Manager");
        if (_adsManager is null || itsSubscribed)
        {
            Log("AdsManager is null/Empty");
            itsSubscribed = true;
            return;
        }
        statusHandler ??= OnAdStatusChanged;
        creditHandler ??= OnOfferwallCreditReceived;
        finishedHandler ??= OnVideoHasFinished;
        dismissedHandler ??= OnVideoDismissed;
        clickHandler ??= OnInterstitialClicked;
        loadedHandler ??= OnInterstitialLoaded;
        showedHandler ??= OnInterstitialShowed;
        closedHandler ??= OnInterstitialClosed;
        _adsManager.onAdAvaible += statusHandler;
        _adsManager.onOfferwallCreditAvaible += creditHandler;
        _adsManager.onVideoAdHasEnded += finishedHandler;
        _adsManager.onVideoAdDismissed += dismissedHandler;
        _adsManager.onInterstitialClicEvent += clickHandler;
        _adsManager.onInterstitialLoaded += loadedHandler;
        _adsManager.onInterstitialOpened += showedHandler;
        _adsManager.onInterstitialClosed += closedHandler;
        itsSubscribed = true;
    }

    protected override void OnDisable()
    {
        if (itsSubscribed && _adsManager is not null)
        {
            _adsManager.onAdAvaible -= statusHandler;
            _adsManager.onOfferwallCreditAvaible -= creditHandler;
            _adsManager.onVideoAdHasEnded -= finishedHandler;
            _adsManager.onVideoAdDismissed -= dismissedHandler;
            _adsManager.onInterstitialClicEvent -= clickHandler;
            _adsManager.onInterstitialLoaded -= loadedHandler;
            _adsManager.onInterstitialOpened -= showedHandler;
            _adsManager.onInterstitialClosed -= closedHandler;
            itsSubscribed = false;
        }
    }

    /// <summary>
    /// Asks for a rewarded video; <paramref name="callback"/> runs once, and only when a video was
    /// both rewarded and closed. A later request replaces a pending one.
    /// </summary>
    public void ShowVideoAd(Action callback)
    {
        Engine.Audio.MasterVolume = 0f;
        _videoEndCallback = callback;
        if (_adsManager is null)
        {
            return;
        }
        _adsManager.ShowVideo();
        // A request the adapter dropped (nothing ready) plays nothing, so nothing should stay quiet for it.
        if (!_adsManager.adPlaying)
        {
            Engine.Audio.MasterVolume = 1f;
        }
    }

    public void ShowOfferwall() => _adsManager?.ShowOfferwall();

    public void SetInterstitialClickAction(Action onClickCallback) => _onIntertitialClickCallback = onClickCallback;

    public void CheckOfferwallCredits() => _adsManager?.GetOfferWallCredits();

    public bool IsAdAvaible() => InEditor || (_adsManager?.adReady ?? false);

    public bool IsInterstitialAvaible() => InEditor || (_adsManager?.interstitialReady ?? false);

    public void LoadInterstitial(Action OnLoaded, Action OnShow, Action OnClose)
    {
        if (_adsManager is null)
        {
            return;
        }
        _onInterstitialLoadedCallback = OnLoaded;
        _onInterstitialShowedCallback = OnShow;
        _onInterstitialClosedCallback = OnClose;
        _adsManager.LoadInterstitial();
    }

    private void OnAdStatusChanged(bool status) => onVideoAdAvaible?.Invoke(status);

    private void OnOfferwallCreditReceived(int ammount) => onOfferwallCreditAvaible?.Invoke(ammount);

    private void OnVideoHasFinished()
    {
        if (_videoEndCallback is null)
        {
            return;
        }
        Action callback = _videoEndCallback;
        _videoEndCallback = null;
        // A request can outlive its asker (a scene changed while the video played): a destroyed one is not called.
        if (OwnerIsGone(callback))
        {
            Log("Video reward dropped: " + callback.Method.Name + " belongs to a destroyed object");
        }
        else
        {
            callback();
        }
        Engine.Audio.MasterVolume = 1f;
    }

    /// <summary>The video has gone without a reward so far (closed early or failed): the game's sound comes back.</summary>
    private void OnVideoDismissed() => Engine.Audio.MasterVolume = 1f;

    private void OnInterstitialClicked() => RunOnce(ref _onIntertitialClickCallback);

    private void OnInterstitialLoaded() => RunOnce(ref _onInterstitialLoadedCallback);

    private void OnInterstitialShowed() => RunOnce(ref _onInterstitialShowedCallback);

    private void OnInterstitialClosed() => RunOnce(ref _onInterstitialClosedCallback);

    private static void RunOnce(ref Action? pending)
    {
        Action? callback = pending;
        if (callback is null)
        {
            return;
        }
        callback();
        pending = null;
    }

    private static bool OwnerIsGone(Action callback) => callback.Target switch
    {
        Component c => c.IsDestroyed || c.GameObject.IsDestroyed,
        GameObject go => go.IsDestroyed,
        _ => false,
    };
}
