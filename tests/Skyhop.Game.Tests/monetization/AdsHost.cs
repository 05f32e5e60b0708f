using Skyhop.Engine;

namespace Skyhop.Game.Tests.Monetization;

/// <summary>A fresh app process with an ad manager on a fake ad network and a local clock the test moves.</summary>
public sealed class AdsHost
{
    public AdsHost(bool sdkReady = true, string bannerId = "house-banner", string interstitialId = "house-interstitial",
        string rewardId = "house-rewarded")
    {
        ResetAds();
        Host = new HeadlessHost();
        Sdk = new FakeAdSdk();
        AdClock.Now = () => Ticks;
        InterstitialAdModule.IsOnline = () => Online;
        var go = new GameObject("Ads");
        Manager = go.AddComponent<AdsManager>(m =>
        {
            m.sdk = Sdk;
            m.BannerID = bannerId;
            m.InterstitialID = interstitialId;
            m.RewardID = rewardId;
        });
        if (sdkReady) Sdk.RaiseInitialized();
    }

    public HeadlessHost Host { get; }
    public FakeAdSdk Sdk { get; }
    public AdsManager Manager { get; }
    public long Ticks { get; set; } = new DateTime(2026, 1, 1).Ticks;
    public bool Online { get; set; } = true;

    /// <summary>Moves the local clock on without running frames.</summary>
    public void Advance(double seconds) => Ticks += (long)(seconds * TimeSpan.TicksPerSecond);

    /// <summary>Runs frames for the given seconds of real time (the retry timers and the banner gate count them).</summary>
    public void Run(float seconds) => Host.RunSeconds(seconds);

    /// <summary>The account data of a guest (ads on, 150 s between interstitials).</summary>
    public void GuestAccount() => AdsManager.ApplyAccount(0, AdsManager.GuestTimeShowAds, AdsManager.GuestTokenPerAds);

    public static void ResetAds()
    {
        AdsManager.Instance = null;
        AdsManager.ResetAccount();
        AdSdk.Current = null;
        AdMixContainer.Instance = null;
        InterstitialAdModule.DelayShowInterstitial = 150;
        InterstitialAdModule.IsOnline = () => true;
        AdClock.Now = AdClock.RuntimeNow;
        Constants.WatchAdsTokenAmount = 15;
    }
}
