using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// The app's ads: banner, paced interstitials and rewarded videos through the ad network. One
/// instance kept across scene loads; banner and interstitials stay off until the account data
/// switches them on, and stay off for supporters from tier 3 up. Rewarded videos always work.
/// </summary>
public class AdsManager : Component
{
    /// <summary>From this supporter tier up banner and interstitials are off.</summary>
    public const int AdFreeSupporterLevel = 3;
    /// <summary>Interstitial spacing and tokens per video for a guest.</summary>
    public const int GuestTimeShowAds = 150, GuestTokenPerAds = 15;

    /// <summary>The single instance.</summary>
    public static AdsManager? Instance;

    public AdsService? adService;
    /// <summary>The ad units (settings SKYHOP_AD_BANNER_ID, SKYHOP_AD_INTERSTITIAL_ID, SKYHOP_AD_REWARDED_ID); an empty one switches that kind off.</summary>
    public string BannerID = Setting("SKYHOP_AD_BANNER_ID", "house-banner");
    public string InterstitialID = Setting("SKYHOP_AD_INTERSTITIAL_ID", "house-interstitial");
    public string RewardID = Setting("SKYHOP_AD_REWARDED_ID", "house-rewarded");
    public RewardedAdModule? rewardedAdMod;
    public BannerAdModule? bannerAdMod;
    public InterstitialAdModule? interstitialAdMod;
    /// <summary>The network this manager uses; the installed one unless set before the manager wakes.</summary>
    public IAdSdk? sdk;
    bool isRemoveAds = true;
    Action? onSdkInitialized;
    // The account's switch when it arrived before the manager was awake; the manager takes it when it wakes.
    static bool? accountAdsActive;

    /// <summary><see cref="Init"/> has run.</summary>
    public bool IsInit { get; private set; }

    protected override void Awake()
    {
        if (!SingleInstance.Claim(ref Instance, this, keepAcrossScenes: true)) return;
        if (accountAdsActive is bool active) ActiveAds(active);
        sdk ??= AdSdk.Current;
        if (sdk is null) return;
        // The network starts itself; the layer begins when it says it is ready.
        if (sdk.IsInitialized) SdkInitialized();
        else
        {
            onSdkInitialized = SdkInitialized;
            sdk.Initialized += onSdkInitialized;
        }
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        adService?.Step(dt);
        interstitialAdMod?.Step(dt);
        rewardedAdMod?.Step(dt);
    }

    // Coming back from the background is a moment for an interstitial, paced like the others.
    protected override void OnApplicationPause(bool pause)
    {
        if (!pause) OnRequestShowInterstitial();
    }

    protected override void OnDestroy()
    {
        if (sdk is not null && onSdkInitialized is not null) sdk.Initialized -= onSdkInitialized;
        bannerAdMod = null;
        interstitialAdMod?.Dispose();
        interstitialAdMod = null;
        rewardedAdMod?.Dispose();
        rewardedAdMod = null;
        adService?.Dispose();
        SingleInstance.Release(ref Instance, this);
    }

    /// <summary>The network has finished starting: builds the layer and shows the banner.</summary>
    public void SdkInitialized()
    {
        if (sdk is not null && onSdkInitialized is not null)
        {
            sdk.Initialized -= onSdkInitialized;
            onSdkInitialized = null;
        }
        Init();
        ShowBanner();
    }

    /// <summary>Builds the service and the modules once; banner and interstitial only while ads are on.</summary>
    public void Init()
    {
        if (IsInit) return;
        IsInit = true;
        adService = new AdsService(BannerID, InterstitialID, RewardID, sdk, () => isRemoveAds);
        if (RewardID.Length > 0) rewardedAdMod = new RewardedAdModule(adService);
        if (isRemoveAds) return;
        if (BannerID.Length > 0) bannerAdMod = new BannerAdModule(adService);
        if (InterstitialID.Length > 0) interstitialAdMod = new InterstitialAdModule(adService);
    }

    /// <summary>Banner and interstitials are off; setting it applies the change.</summary>
    public bool IsRemoveAds
    {
        get => isRemoveAds;
        set
        {
            if (isRemoveAds == value) return;
            isRemoveAds = value;
            if (value) RemoveAds();
            else if (IsInit) AddMissingModules();
        }
    }

    void RemoveAds()
    {
        Log.Debug("Remove Ads --------------------- ");
        bannerAdMod?.Dispose();
        bannerAdMod = null;
        interstitialAdMod?.Dispose();
        interstitialAdMod = null;
    }

    void AddMissingModules()
    {
        if (adService is null) return;
        if (bannerAdMod is null && BannerID.Length > 0) bannerAdMod = new BannerAdModule(adService);
        if (interstitialAdMod is null && InterstitialID.Length > 0) interstitialAdMod = new InterstitialAdModule(adService);
        if (rewardedAdMod is null && RewardID.Length > 0) rewardedAdMod = new RewardedAdModule(adService);
    }

    /// <summary>Called each time the account data arrives: ads on below supporter tier 3.</summary>
    public void ActiveAds(bool isActive)
    {
        Log.Debug("Remove Ads");
        IsRemoveAds = !isActive;
    }

    /// <summary>
    /// The ad settings of the account data: the supporter tier switches banner and interstitials, and a
    /// configuration with <paramref name="timeShowAds"/> above 0 or <paramref name="tokenPerAds"/> of 1 or
    /// more sets the interstitial spacing and the tokens per shop video. A guest passes 150 and 15.
    /// </summary>
    public static void ApplyAccount(int supporterLevel, int timeShowAds, int tokenPerAds)
    {
        if (timeShowAds > 0 || tokenPerAds >= 1)
        {
            InterstitialAdModule.DelayShowInterstitial = timeShowAds;
            Constants.WatchAdsTokenAmount = tokenPerAds;
        }
        bool active = supporterLevel < AdFreeSupporterLevel;
        accountAdsActive = active;
        if (Instance is { IsDestroyed: false } manager) manager.ActiveAds(active);
    }

    /// <summary>Forgets the account's ad switch (a fresh app process, for tests).</summary>
    public static void ResetAccount() => accountAdsActive = null;

    /// <summary>The height in screen pixels of the banner on screen; 0 while none shows.</summary>
    public float BannerHeightPixels => adService?.ShownBannerHeight ?? 0;

    /// <summary>A rewarded video is loaded and ready.</summary>
    public bool IsHaveRewardVideo() => rewardedAdMod?.IsReady ?? false;

    /// <summary>Shows a rewarded video: <paramref name="onComplete"/> on the reward, <paramref name="onFailed"/> when none can play.</summary>
    public void RequestShowRewardedAds(Action onComplete, Action onFailed)
    {
        if (rewardedAdMod is null)
        {
            onFailed();
            return;
        }
        rewardedAdMod.RequestShowRewardedAds(onComplete, onFailed);
    }

    /// <summary>Shows an interstitial if pacing allows and one is loaded; true when one was shown.</summary>
    public bool OnRequestShowInterstitial()
    {
        if (interstitialAdMod is null) return false;
        Log.Debug("Request Show Interstitial");
        return interstitialAdMod.ShowInterstitial();
    }

    public void ShowBanner()
    {
        Log.Debug("Show Banner");
        bannerAdMod?.Show();
    }

    public void HideBanner() => bannerAdMod?.Hide();

    static string Setting(string name, string fallback)
    {
        var value = Environment.GetEnvironmentVariable(name);
        return value is null ? fallback : value.Trim();
    }
}
