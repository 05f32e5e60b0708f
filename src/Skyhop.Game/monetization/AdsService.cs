using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// Wraps the ad network for one set of ad units: loads and shows each kind, keeps what is loaded and
/// raises its own callback lists from the network's events. The banner request gate stays closed for
/// 10 seconds of real time after each request.
/// </summary>
public sealed class AdsService
{
    /// <summary>Seconds of real time the banner request gate stays closed after a request.</summary>
    public const float BannerRequestGate = 10f;
    /// <summary>The largest banner asked for.</summary>
    public const int BannerMaxWidth = 320, BannerMaxHeight = 50;
    const string NotLoaded = "Ad not loaded. Click load to request an ad.";

    readonly string _bannerID, _interstitalID, _rewardID;
    readonly IAdSdk? sdk;
    readonly Func<bool> isRemoveAds;

    public readonly List<Action> OnRewardedVideoAdDidSucceed = new();
    public readonly List<Action> OnRewardVideoFailedToLoad = new();
    public readonly List<Action> OnRewardVideoClosed = new();
    public readonly List<Action> OnRewardVideoFailed = new();
    public readonly List<Action> OnIntersitialVideoFailedToLoad = new();
    public readonly List<Action> OnIntersitialVideoClosed = new();

    bool _isRewardVideoLoaded, _isInterstitalVideoLoaded, _isBannerLoaded;
    bool _didRewardVideoClose, _didIntersitialVideoClose;
    public readonly BannerPosition bannerPosition = BannerPosition.BottomCenter;
    bool _canRequestBanner = true;
    float bannerGateTimer;
    float bannerHeight;
    bool bannerShown;
    bool disposed;

    // The network's events, kept so that Dispose takes off exactly what was put on.
    readonly Action<string, float> onBannerLoaded;
    readonly Action<string, string> onBannerFailed, onInterstitialFailed, onRewardedFailedToLoad, onRewardedFailedToPlay, onImpression, onImpressionInBackground;
    readonly Action<string> onInterstitialLoaded, onInterstitialDismissed, onRewardedLoaded, onRewardedClosed;
    readonly Action<string, string, double> onReward;

    /// <param name="isRemoveAds">Read when a banner arrives or is destroyed: banner and interstitials are off.</param>
    public AdsService(string bannerID, string interstitalId, string rewardId, IAdSdk? sdk = null, Func<bool>? isRemoveAds = null)
    {
        _bannerID = bannerID ?? "";
        _interstitalID = interstitalId ?? "";
        _rewardID = rewardId ?? "";
        this.sdk = sdk ?? AdSdk.Current;
        this.isRemoveAds = isRemoveAds ?? (() => AdsManager.Instance?.IsRemoveAds ?? true);

        onBannerLoaded = BannerDidLoad;
        onBannerFailed = BannerDidFail;
        onInterstitialLoaded = InterstitialDidLoad;
        onInterstitialFailed = InterstitialDidFail;
        onInterstitialDismissed = InterstitialDidDismiss;
        onRewardedLoaded = RewardedDidLoad;
        onRewardedFailedToLoad = RewardedDidFailToLoad;
        onRewardedFailedToPlay = RewardedDidFailToPlay;
        onRewardedClosed = RewardedDidClose;
        onReward = RewardedDidReward;
        onImpression = (unit, data) => Log.Debug($"Impression tracked for {unit}: {data}");
        // From the network's thread: a log line and nothing else.
        onImpressionInBackground = (unit, data) => Log.Debug($"[Background] Impression tracked for {unit}: {data}");

        if (this.sdk is null) return;
        this.sdk.BannerLoaded += onBannerLoaded;
        this.sdk.BannerFailed += onBannerFailed;
        this.sdk.InterstitialLoaded += onInterstitialLoaded;
        this.sdk.InterstitialFailed += onInterstitialFailed;
        this.sdk.InterstitialDismissed += onInterstitialDismissed;
        this.sdk.RewardedVideoLoaded += onRewardedLoaded;
        this.sdk.RewardedVideoFailedToLoad += onRewardedFailedToLoad;
        this.sdk.RewardedVideoFailedToPlay += onRewardedFailedToPlay;
        this.sdk.RewardedVideoClosed += onRewardedClosed;
        this.sdk.RewardedVideoReceivedReward += onReward;
        this.sdk.ImpressionTracked += onImpression;
        this.sdk.ImpressionTrackedInBackground += onImpressionInBackground;
        if (_bannerID.Length > 0) this.sdk.RegisterBannerUnit(_bannerID);
        if (_interstitalID.Length > 0) this.sdk.RegisterInterstitialUnit(_interstitalID);
        if (_rewardID.Length > 0) this.sdk.RegisterRewardedVideoUnit(_rewardID);
    }

    /// <summary>The banner request gate is open.</summary>
    public bool CanRequestBanner => _canRequestBanner;
    public bool IsBannerLoaded => _isBannerLoaded;
    /// <summary>The height in screen pixels of the banner on screen; 0 while none shows.</summary>
    public float ShownBannerHeight => _isBannerLoaded && bannerShown ? bannerHeight : 0;
    public bool DidRewardVideoClose => _didRewardVideoClose;
    public bool DidIntersitialVideoClose => _didIntersitialVideoClose;

    /// <summary>Counts the banner gate down in real time; the manager calls it once per frame.</summary>
    public void Step(float unscaledDeltaTime)
    {
        if (_canRequestBanner) return;
        bannerGateTimer -= unscaledDeltaTime;
        if (bannerGateTimer > 0) return;
        _canRequestBanner = true;
        Log.Debug("Active Request Banner");
    }

    // ---- banner ----

    /// <summary>Asks for a banner while the gate is open; a request while it is closed is dropped.</summary>
    public void RequestBanner()
    {
        if (!_canRequestBanner || sdk is null || _bannerID.Length == 0) return;
        _canRequestBanner = false;
        bannerGateTimer = BannerRequestGate;
        sdk.RequestBanner(_bannerID, bannerPosition, BannerMaxWidth, BannerMaxHeight);
    }

    /// <summary>Shows the loaded banner, or asks for one; nothing while ads are removed.</summary>
    public void ShowBanner()
    {
        if (isRemoveAds()) return;
        if (_isBannerLoaded)
        {
            bannerShown = true;
            sdk?.ShowBanner(_bannerID, true);
        }
        else RequestBanner();
    }

    public void HideBanner()
    {
        if (!_isBannerLoaded) return;
        bannerShown = false;
        sdk?.ShowBanner(_bannerID, false);
    }

    /// <summary>Destroys the loaded banner and, unless ads are removed, asks for a new one.</summary>
    public void DestroyBanner()
    {
        if (!_isBannerLoaded) return;
        Log.Debug("Destroy banner -----------------");
        sdk?.DestroyBanner(_bannerID);
        _isBannerLoaded = false;
        bannerShown = false;
        if (!isRemoveAds()) RequestBanner();
    }

    void BannerDidLoad(string unit, float height)
    {
        if (disposed) return;
        _isBannerLoaded = true;
        bannerHeight = height;
        if (isRemoveAds()) DestroyBanner();
        else ShowBanner();
    }

    void BannerDidFail(string unit, string error)
    {
        if (disposed) return;
        Log.Error("Banner failed to load with error: " + error);
        _isBannerLoaded = false;
        RequestBanner();
    }

    // ---- interstitial ----

    public void RequestInterstitial()
    {
        if (_interstitalID.Length > 0) sdk?.RequestInterstitial(_interstitalID);
    }

    public bool IsInterstitalAvailable() => _isInterstitalVideoLoaded;

    /// <summary>Shows the loaded interstitial; false when none is loaded.</summary>
    public bool ShowInterstitial()
    {
        if (!_isInterstitalVideoLoaded || sdk is null)
        {
            Log.Error(NotLoaded);
            return false;
        }
        _didIntersitialVideoClose = false;
        sdk.ShowInterstitial(_interstitalID);
        _isInterstitalVideoLoaded = false;
        return true;
    }

    void InterstitialDidLoad(string unit)
    {
        if (!disposed) _isInterstitalVideoLoaded = true;
    }

    void InterstitialDidFail(string unit, string error)
    {
        if (disposed) return;
        Log.Error("Interstitial ad failed to load with error: " + error);
        _isInterstitalVideoLoaded = false;
        Raise(OnIntersitialVideoFailedToLoad);
    }

    void InterstitialDidDismiss(string unit)
    {
        if (disposed) return;
        _didIntersitialVideoClose = true;
        Raise(OnIntersitialVideoClosed);
    }

    // ---- rewarded video ----

    public void RequestRewardedVideo()
    {
        if (_rewardID.Length > 0) sdk?.RequestRewardedVideo(_rewardID);
    }

    public bool IsRewardedVideoAvailable() => _isRewardVideoLoaded;

    /// <summary>Shows the loaded rewarded video; false when none is loaded.</summary>
    public bool ShowRewardedVideo()
    {
        if (!_isRewardVideoLoaded || sdk is null)
        {
            Log.Error(NotLoaded);
            return false;
        }
        _didRewardVideoClose = false;
        sdk.ShowRewardedVideo(_rewardID);
        _isRewardVideoLoaded = false;
        return true;
    }

    void RewardedDidLoad(string unit)
    {
        if (!disposed) _isRewardVideoLoaded = true;
    }

    void RewardedDidFailToLoad(string unit, string error)
    {
        if (disposed) return;
        Log.Error("RewardedVideo ad failed to load with error: " + error);
        _isRewardVideoLoaded = false;
        Raise(OnRewardVideoFailedToLoad);
    }

    void RewardedDidFailToPlay(string unit, string error)
    {
        if (disposed) return;
        Log.Error("RewardedVideo ad failed to play with error: " + error);
        Raise(OnRewardVideoFailed);
    }

    void RewardedDidClose(string unit)
    {
        if (disposed) return;
        _didRewardVideoClose = true;
        Raise(OnRewardVideoClosed);
        RequestRewardedVideo();
    }

    // The label and amount the network reports are not used: the caller decides the reward.
    void RewardedDidReward(string unit, string label, double amount)
    {
        if (!disposed) Raise(OnRewardedVideoAdDidSucceed);
    }

    // A handler may take itself off the list while it runs, so the list is copied first.
    static void Raise(List<Action> callbacks)
    {
        if (callbacks.Count == 0) return;
        var copy = callbacks.ToArray();
        for (int i = 0; i < copy.Length; i++) copy[i]();
    }

    /// <summary>Takes every handler off the network's events.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (sdk is null) return;
        sdk.BannerLoaded -= onBannerLoaded;
        sdk.BannerFailed -= onBannerFailed;
        sdk.InterstitialLoaded -= onInterstitialLoaded;
        sdk.InterstitialFailed -= onInterstitialFailed;
        sdk.InterstitialDismissed -= onInterstitialDismissed;
        sdk.RewardedVideoLoaded -= onRewardedLoaded;
        sdk.RewardedVideoFailedToLoad -= onRewardedFailedToLoad;
        sdk.RewardedVideoFailedToPlay -= onRewardedFailedToPlay;
        sdk.RewardedVideoClosed -= onRewardedClosed;
        sdk.RewardedVideoReceivedReward -= onReward;
        sdk.ImpressionTracked -= onImpression;
        sdk.ImpressionTrackedInBackground -= onImpressionInBackground;
    }
}
