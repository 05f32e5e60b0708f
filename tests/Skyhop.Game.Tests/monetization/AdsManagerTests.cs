/*
 * Drives the ad manager through AdsHost, which gives each test a manager, a headless runtime and a
 * FakeAdSdk. The usual path is to apply account data, raise a network event by hand, move time,
 * then count the calls the fake recorded. Rewarded videos need no account data, while banners and
 * interstitials wait for it, so many tests call GuestAccount first. The tests use Advance for the
 * spacing between interstitials and Run for the banner gate and the load retries. The spacing and
 * the tokens per video are static, so values from one test would reach the next unless they are
 * reset.
 */
using Skyhop.Engine;

namespace Skyhop.Game.Tests.Monetization;

public class AdsManagerTests
{
    [Fact]
    public void BeforeTheAccountDataOnlyRewardedVideosAreSetUpAndTheyPlay()
    {
        // No account data is applied here, so the banner and interstitial calls below must leave
        // no request behind, while the rewarded request has already gone out.
        var ads = new AdsHost();
        ads.Manager.ShowBanner();
        Assert.False(ads.Manager.OnRequestShowInterstitial());
        Assert.Equal(0, ads.Sdk.Count("request-banner"));
        Assert.Equal(0, ads.Sdk.Count("request-interstitial"));
        Assert.Equal(1, ads.Sdk.Count("request-rewarded"));

        ads.Sdk.RaiseRewardedLoaded();
        Assert.True(ads.Manager.IsHaveRewardVideo());
        bool rewarded = false;
        ads.Manager.RequestShowRewardedAds(() => rewarded = true, () => Assert.Fail("the video should play"));
        Assert.Equal(1, ads.Sdk.Count("show-rewarded"));
        ads.Sdk.RaiseReward();
        Assert.True(rewarded);
    }

    [Fact]
    public void AccountDataBeforeTheNetworkIsReadySwitchesAdsOnOnceItIs()
    {
        var ads = new AdsHost(sdkReady: false);
        ads.GuestAccount();
        Assert.False(ads.Manager.IsRemoveAds);
        // The fake also records the register calls, so an empty list proves that not even a unit
        // was registered before the network was ready.
        Assert.Empty(ads.Sdk.Calls);

        ads.Sdk.RaiseInitialized();
        // The whole recorded text is given, so position and largest size are checked along with
        // the count.
        Assert.Equal(1, ads.Sdk.Count("request-banner house-banner BottomCenter 320x50"));
        Assert.Equal(1, ads.Sdk.Count("request-interstitial"));
        Assert.Equal(1, ads.Sdk.Count("request-rewarded"));
    }

    [Fact]
    public void TierThreeDestroysTheShownBannerNeverShowsInterstitialsAndKeepsRewardedVideos()
    {
        var ads = new AdsHost();
        ads.GuestAccount();
        ads.Manager.ShowBanner();
        ads.Sdk.RaiseBannerLoaded(75);
        Assert.Equal(1, ads.Sdk.Count("show-banner house-banner True"));
        Assert.Equal(75, ads.Manager.BannerHeightPixels);
        // Counted before the tier changes, so that the later comparison sees only requests made
        // after ads were removed.
        int bannerRequests = ads.Sdk.Count("request-banner");

        // Tier 3 is the first level that removes ads here. The change has to act on a banner
        // already on screen, and the reported height must fall to 0 with it.
        AdsManager.ApplyAccount(3, 0, 0);
        Assert.True(ads.Manager.IsRemoveAds);
        Assert.Equal(1, ads.Sdk.Count("destroy-banner"));
        Assert.Equal(0, ads.Manager.BannerHeightPixels);

        // Eleven seconds pass the 10-second banner gate and 1000 seconds pass the interstitial
        // spacing. Without these waits the refusals below could come from timing and would prove
        // nothing about the tier.
        ads.Run(11);
        ads.Manager.ShowBanner();
        ads.Sdk.RaiseInterstitialLoaded();
        ads.Advance(1000);
        Assert.False(ads.Manager.OnRequestShowInterstitial());
        Assert.Equal(bannerRequests, ads.Sdk.Count("request-banner"));
        Assert.Equal(0, ads.Sdk.Count("show-interstitial"));

        ads.Sdk.RaiseRewardedLoaded();
        ads.Manager.RequestShowRewardedAds(() => { }, () => Assert.Fail("supporters keep rewarded videos"));
        Assert.Equal(1, ads.Sdk.Count("show-rewarded"));
    }

    [Fact]
    public void ABannerThatArrivesAfterAdsWereRemovedIsDestroyedAtOnce()
    {
        var ads = new AdsHost();
        ads.GuestAccount();
        ads.Manager.ShowBanner();
        // The tier changes while the banner request is still unanswered. The load event then
        // arrives for a banner nobody may see, so exactly one destroy and no show must be recorded
        // over both steps.
        AdsManager.ApplyAccount(4, 0, 0);
        ads.Sdk.RaiseBannerLoaded();
        Assert.Equal(0, ads.Sdk.Count("show-banner"));
        Assert.Equal(1, ads.Sdk.Count("destroy-banner"));
    }

    /// <summary>
    /// The limit is inclusive: 149.9 s is refused and 150 s is allowed. A loaded interstitial is
    /// ready in each row, so only the time decides.
    /// </summary>
    [Theory]
    // seconds since the module was made → shown
    [InlineData(0, false)]
    [InlineData(149.9, false)]
    [InlineData(150, true)]
    [InlineData(400, true)]
    public void TheFirstInterstitialWaitsTheSpacingFromTheModulesCreation(double seconds, bool shown)
    {
        var ads = new AdsHost();
        ads.GuestAccount();
        ads.Sdk.RaiseInterstitialLoaded();
        int requests = ads.Sdk.Count("request-interstitial");
        ads.Advance(seconds);
        Assert.Equal(shown, ads.Manager.OnRequestShowInterstitial());
        Assert.Equal(shown ? 1 : 0, ads.Sdk.Count("show-interstitial"));
        // A call held back by the spacing asks for nothing either.
        if (!shown) Assert.Equal(requests, ads.Sdk.Count("request-interstitial"));
    }

    /// <summary>
    /// Show, dismissal and reload happen at the same clock value, so the second wait starts at the
    /// first show. The refused call at 149 s must not restart it: one more second makes 150 and the
    /// interstitial plays.
    /// </summary>
    [Fact]
    public void ASecondInterstitialWithinTheSpacingIsRefusedAndAsksForNothing()
    {
        var ads = new AdsHost();
        ads.GuestAccount();
        ads.Sdk.RaiseInterstitialLoaded();
        ads.Advance(150);
        Assert.True(ads.Manager.OnRequestShowInterstitial());
        ads.Sdk.RaiseInterstitialDismissed();
        ads.Sdk.RaiseInterstitialLoaded();
        int requests = ads.Sdk.Count("request-interstitial");

        ads.Advance(149);
        Assert.False(ads.Manager.OnRequestShowInterstitial());
        Assert.Equal(requests, ads.Sdk.Count("request-interstitial"));
        ads.Advance(1);
        Assert.True(ads.Manager.OnRequestShowInterstitial());
        Assert.Equal(2, ads.Sdk.Count("show-interstitial"));
    }

    [Fact]
    public void WithNoSpacingEveryRunStartAndResumeShowsALoadedInterstitial()
    {
        var ads = new AdsHost();
        // A signed-in account with time_show_ads 0 and token_per_ads 1.
        AdsManager.ApplyAccount(0, 0, 1);
        // A spacing of 0 is accepted because the token value is positive. With both at 0 the
        // configuration would count as empty and the spacing would stay at 150.
        Assert.Equal(0, InterstitialAdModule.DelayShowInterstitial);
        Assert.Equal(1, Constants.WatchAdsTokenAmount);

        ads.Sdk.RaiseInterstitialLoaded();
        Assert.True(ads.Manager.OnRequestShowInterstitial());
        ads.Sdk.RaiseInterstitialDismissed();
        ads.Sdk.RaiseInterstitialLoaded();
        // Pausing and resuming stands in for the player leaving and returning. The resume shows
        // the second interstitial without any call from the test, and that uses up the loaded one.
        ads.Host.Runtime.SetPaused(true);
        ads.Host.Runtime.SetPaused(false);
        Assert.Equal(2, ads.Sdk.Count("show-interstitial"));

        // Not loaded: nothing shows, one is asked for, and the run goes on.
        int requests = ads.Sdk.Count("request-interstitial");
        Assert.False(ads.Manager.OnRequestShowInterstitial());
        Assert.Equal(requests + 1, ads.Sdk.Count("request-interstitial"));
    }

    /// <summary>
    /// In these rows the pair is taken over as a whole once either number is positive, so 60 and 0
    /// really set the tokens to 0. With 0 and 0, or -3 and 0, neither is positive and both defaults
    /// stay.
    /// </summary>
    [Theory]
    // time_show_ads, token_per_ads → spacing, tokens per video (the defaults stay when the configuration is empty)
    [InlineData(150, 15, 150, 15)]
    [InlineData(60, 0, 60, 0)]
    [InlineData(0, 5, 0, 5)]
    [InlineData(0, 0, 150, 15)]
    [InlineData(-3, 0, 150, 15)]
    public void TheAccountsConfigurationSetsTheSpacingAndTheShopsTokensOnlyWhenItSaysSomething(int timeShowAds, int tokenPerAds,
        float spacing, int tokens)
    {
        // The row with two zeros expects 150 and 15, which holds only if the static values left by
        // an earlier row are put back first.
        AdsHost.ResetAds();
        AdsManager.ApplyAccount(0, timeShowAds, tokenPerAds);
        Assert.Equal(spacing, InterstitialAdModule.DelayShowInterstitial);
        Assert.Equal(tokens, Constants.WatchAdsTokenAmount);
    }

    /// <summary>
    /// The gate counts from the request, not from the failure. The request goes out at 0 s, fails
    /// at 3 s, and ShowBanner is held back at that moment. At 10.2 s it is let through, though only
    /// 7.2 s have passed since the failure.
    /// </summary>
    [Fact]
    public void ABannerFailureWithinTheGateIsNotRetriedUntilTheNextShowBanner()
    {
        var ads = new AdsHost();
        ads.GuestAccount();
        ads.Manager.ShowBanner();
        Assert.Equal(1, ads.Sdk.Count("request-banner"));
        ads.Run(3);
        ads.Sdk.RaiseBannerFailed();
        Assert.Equal(1, ads.Sdk.Count("request-banner"));
        ads.Manager.ShowBanner();
        Assert.Equal(1, ads.Sdk.Count("request-banner"));

        // The gate opens after 10 s of real time; still nothing is asked for by itself.
        ads.Run(7.2f);
        Assert.Equal(1, ads.Sdk.Count("request-banner"));
        ads.Manager.ShowBanner();
        Assert.Equal(2, ads.Sdk.Count("request-banner"));
    }

    /// <summary>
    /// The waits follow 12 times the square of the failure count: 12 × 1, 12 × 4, 12 × 9. Each
    /// round looks half a second before the end and a tenth after it, so a retry that is early or
    /// missing is caught.
    /// </summary>
    [Fact]
    public void RewardedLoadFailuresWait12_48And108SecondsAndAClosedVideoResetsTheWait()
    {
        var ads = new AdsHost();
        var module = ads.Manager.rewardedAdMod!;
        foreach (var wait in new[] { 12f, 48f, 108f })
        {
            int requests = ads.Sdk.Count("request-rewarded");
            ads.Sdk.RaiseRewardedFailedToLoad();
            Assert.Equal(wait, module.loadRewardedVideoTimer);
            ads.Run(wait - 0.5f);
            Assert.Equal(requests, ads.Sdk.Count("request-rewarded"));
            ads.Run(0.6f);
            Assert.Equal(requests + 1, ads.Sdk.Count("request-rewarded"));
        }

        ads.Sdk.RaiseRewardedLoaded();
        ads.Manager.RequestShowRewardedAds(() => { }, () => { });
        ads.Sdk.RaiseRewardedClosed();
        Assert.Equal((0, 0f), (module.rewardedVideoRequestFailedCounter, module.loadRewardedVideoTimer));
        // After the close resets the counter, this failure counts as the first again and waits 12
        // s. As a fourth in the row it would have waited 192 s.
        ads.Sdk.RaiseRewardedFailedToLoad();
        Assert.Equal(12f, module.loadRewardedVideoTimer);
    }

    [Theory]
    // online, failures → retry timer, counter
    [InlineData(true, 1, 15f, 1)]
    [InlineData(true, 3, 45f, 3)]
    [InlineData(false, 2, 5f, 0)]
    public void InterstitialLoadFailuresWait15TimesTheCountOrFiveSecondsOffline(bool online, int failures, float timer, int counter)
    {
        var ads = new AdsHost { Online = online };
        ads.GuestAccount();
        var module = ads.Manager.interstitialAdMod!;
        // The failures are raised with no time between them, so no retry runs in the middle.
        // Online, three give 3 × 15 = 45 s; offline the wait is a flat 5 s and the counter stays
        // at 0.
        for (int i = 0; i < failures; i++) ads.Sdk.RaiseInterstitialFailed();
        Assert.Equal((timer, counter), (module.loadInterstitialTimer, module.interstitialRequestFailedCounter));

        int requests = ads.Sdk.Count("request-interstitial");
        ads.Run(timer + 0.1f);
        Assert.Equal(requests + 1, ads.Sdk.Count("request-interstitial"));
        ads.Sdk.RaiseInterstitialDismissed();
        Assert.Equal(0, module.interstitialRequestFailedCounter);
    }

    /// <summary>
    /// Showing the first video uses up the loaded one, so the second request fails at once. It must
    /// not overwrite the stored callbacks, or the reward would go to the wrong caller.
    /// </summary>
    [Fact]
    public void ARequestWithNoVideoLoadedFailsAtOnceAndKeepsTheShownVideosCallbacks()
    {
        var ads = new AdsHost();
        ads.Sdk.RaiseRewardedLoaded();
        var outcomes = new List<string>();
        ads.Manager.RequestShowRewardedAds(() => outcomes.Add("first done"), () => outcomes.Add("first failed"));

        ads.Manager.RequestShowRewardedAds(() => outcomes.Add("second done"), () => outcomes.Add("second failed"));
        Assert.Equal(["second failed"], outcomes);

        ads.Sdk.RaiseReward();
        Assert.Equal(["second failed", "first done"], outcomes);
    }

    /// <summary>
    /// A viewer who closes early gets no reward and no error, so callers can't count on one of the
    /// two callbacks running. A playback failure does run onFailed, and the next load is requested
    /// straight away.
    /// </summary>
    [Fact]
    public void AVideoClosedEarlyRunsNeitherCallbackAndOneThatFailsToPlayRunsOnFailedAndAsksForTheNext()
    {
        var ads = new AdsHost();
        ads.Sdk.RaiseRewardedLoaded();
        var outcomes = new List<string>();
        ads.Manager.RequestShowRewardedAds(() => outcomes.Add("done"), () => outcomes.Add("failed"));
        ads.Sdk.RaiseRewardedClosed();
        Assert.Empty(outcomes);

        ads.Sdk.RaiseRewardedLoaded();
        ads.Manager.RequestShowRewardedAds(() => outcomes.Add("done"), () => outcomes.Add("failed"));
        int requests = ads.Sdk.Count("request-rewarded");
        ads.Sdk.RaiseRewardedFailedToPlay();
        Assert.Equal(["failed"], outcomes);
        Assert.Equal(requests + 1, ads.Sdk.Count("request-rewarded"));
    }

    [Fact]
    public void WithoutAManagerOrARewardedUnitTheServerClientsVideoFailsAtOnce()
    {
        var ads = new AdsHost(rewardId: "");
        var api = new GameObject("Api").AddComponent<APIManager>();
        int failed = 0;
        api.ShowRewardVideo(() => Assert.Fail("no video exists"), () => failed++);
        Assert.Null(ads.Manager.rewardedAdMod);

        // The first call met a manager without a rewarded module, the second meets no manager at
        // all. Both must end in onFailed, which makes the count 2.
        EngineObject.DestroyImmediate(ads.Manager.GameObject);
        api.ShowRewardVideo(() => Assert.Fail("no video exists"), () => failed++);
        Assert.Equal(2, failed);
        // The instance is static, so it is cleared by hand to keep this component out of later
        // tests.
        APIManager.Instance = null;
    }

    [Fact]
    public void DestroyingTheManagerTakesEveryHandlerOffTheNetwork()
    {
        var ads = new AdsHost();
        // Account data switches on banners and interstitials as well, so their handlers have to be
        // removed too and not just the rewarded ones.
        ads.GuestAccount();
        EngineObject.DestroyImmediate(ads.Manager.GameObject);
        Assert.True(ads.Sdk.HasNoListeners);
        Assert.Null(AdsManager.Instance);
    }
}
