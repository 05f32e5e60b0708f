/*
 * Covers the built-in house ads: reading the settings text, playing videos, interstitials and
 * banners on a headless host, the colours of the creatives, and the room the screens leave for a
 * banner. Playback tests build a Network, which installs the house network and puts an AdsManager
 * on it, then run simulated seconds and click nodes by name. Time is checked just before and just
 * after each limit, such as the load latency, the 5-second video and the 3-second interstitial.
 * The manager, the time scale and the safe area source are static, so setup and clean-up matter.
 */
using Skyhop.Engine;

namespace Skyhop.Game.Tests.Monetization;

public class HouseAdsTests
{
    /// <summary>
    /// An empty text gives the defaults: enabled, fill 1, latency 1, no failures, online. Entries
    /// are split by commas, spaces around keys and values are ignored, and keys left out keep their
    /// defaults. The words off and offline stand alone without a value.
    /// </summary>
    [Theory]
    [InlineData("", true, 1.0, 1.0, 0.0, 0.0, false)]
    [InlineData("fill=0.8,latency=1.5,fail-play=0.1", true, 0.8, 1.5, 0.0, 0.1, false)]
    [InlineData(" fill = 0 , fail-load=1 ", true, 0.0, 1.0, 1.0, 0.0, false)]
    [InlineData("off", false, 1.0, 1.0, 0.0, 0.0, false)]
    [InlineData("offline,latency=0", true, 1.0, 0.0, 0.0, 0.0, true)]
    public void TheSettingsTextIsRead(string text, bool enabled, double fill, double latency, double failLoad, double failPlay, bool offline)
    {
        Assert.True(HouseAdSettings.TryParse(text, out var s, out var error), error);
        Assert.Equal((enabled, fill, latency, failLoad, failPlay, offline), (s.Enabled, s.Fill, s.Latency, s.FailLoad, s.FailPlay, s.Offline));
    }

    /// <summary>
    /// One bad entry rejects the whole text, so the valid fill=0.5 in the last row is dropped as
    /// well. NaN needs a row of its own because it is neither below 0 nor above 1, and a plain
    /// range comparison would let it pass.
    /// </summary>
    [Theory]
    [InlineData("fill=1.5")]
    [InlineData("fill=-0.1")]
    [InlineData("fill=NaN")]
    [InlineData("latency=abc")]
    [InlineData("latency=1e9")]
    [InlineData("fail-play")]
    [InlineData("off=1")]
    [InlineData("volume=3")]
    [InlineData("fill=0.5,,=")]
    public void AnUnreadableSettingsTextGivesTheReasonAndTheDefaults(string text)
    {
        Assert.False(HouseAdSettings.TryParse(text, out var s, out var error));
        Assert.NotEmpty(error);
        Assert.Equal(HouseAdSettings.Default, s);
    }

    sealed class Network
    {
        public Network(string settings, float frameTime = 1f / 60f)
        {
            // The order counts. Static ad state is cleared first, the host gives the runtime, and
            // the network is installed before the manager is added, so the manager has it from its
            // first frame. The fixed seed makes chance outcomes repeat from run to run.
            AdsHost.ResetAds();
            Host = new HeadlessHost(frameTime: frameTime);
            Assert.True(HouseAdSettings.TryParse(settings, out var parsed, out var error), error);
            Ads = HouseAdNetwork.Install(parsed, seed: 3);
            Ads.backgroundImpressions = false;
            Manager = new GameObject("Ads").AddComponent<AdsManager>();
            Host.Step();
        }

        public HeadlessHost Host { get; }
        public HouseAdNetwork Ads { get; }
        public AdsManager Manager { get; }
        public List<string> Outcomes { get; } = new();

        /// <summary>
        /// Both callbacks write to Outcomes, so an empty list means neither ran, which is the
        /// expected result of an early close.
        /// </summary>
        public void ShowVideo() => Manager.RequestShowRewardedAds(() => Outcomes.Add("rewarded"), () => Outcomes.Add("failed"));
        public void Click(string name) => Host.Click(name);
        /// <summary>
        /// A node counts as on screen when the UI can give a point to click it at.
        /// </summary>
        public bool OnScreen(string name) => Host.Runtime.Ui.TryGetClickPoint(name, out _);
    }

    /// <summary>
    /// The request goes out during setup, so with a latency of 1.5 s there is no video at 1.4 s and
    /// one at 1.6 s. The reward comes between 4.9 s and 5.1 s of play. The time scale is 0
    /// meanwhile, so the countdown can't depend on scaled game time.
    /// </summary>
    [Fact]
    public void AVideoLoadsAfterTheLatencyAndGrantsItsRewardAfterTheCountdownWithTheGameStoppedUnderIt()
    {
        var n = new Network("latency=1.5");
        n.Host.RunSeconds(1.4f);
        Assert.False(n.Manager.IsHaveRewardVideo());
        n.Host.RunSeconds(0.2f);
        Assert.True(n.Manager.IsHaveRewardVideo());

        n.ShowVideo();
        Assert.Equal(0, Time.TimeScale);
        n.Host.RunSeconds(4.9f);
        Assert.Empty(n.Outcomes);
        n.Host.RunSeconds(0.2f);
        Assert.Equal(["rewarded"], n.Outcomes);

        n.Click("CloseVideo");
        n.Host.Step();
        Assert.False(n.Ads.IsShowingRewardedVideo);
        Assert.Equal(1, Time.TimeScale);
        // The next video is on its way.
        n.Host.RunSeconds(1.6f);
        Assert.True(n.Manager.IsHaveRewardVideo());
    }

    [Fact]
    public void ClosingAVideoEarlyAsksFirstAndWhenConfirmedClosesWithoutEitherCallback()
    {
        var n = new Network("latency=0.5");
        n.Host.RunSeconds(0.6f);
        n.ShowVideo();
        // Two seconds are watched before the question and 2.5 s after resuming, which makes 4.5 s
        // and no reward yet. After the confirmed close another 3 s go by, to show that the
        // countdown doesn't finish behind the closed video.
        n.Host.RunSeconds(2);
        n.Click("CloseVideo");
        n.Host.Step();
        Assert.True(n.Ads.IsAskingToClose);
        Assert.True(n.OnScreen("ConfirmCloseVideo"));

        // Keep watching: the clock stood still while asked, so the reward still needs the rest of the 5 s.
        n.Click("ResumeVideo");
        n.Host.RunSeconds(2.5f);
        Assert.Empty(n.Outcomes);
        n.Click("CloseVideo");
        n.Host.Step();
        n.Click("ConfirmCloseVideo");
        n.Host.RunSeconds(3);
        Assert.Empty(n.Outcomes);
        Assert.False(n.Ads.IsShowingRewardedVideo);
    }

    /// <summary>
    /// No fill, a failed load and being offline look the same to the manager. After 1 s just one
    /// failure is counted, since the answer comes within the 0.5 s latency and the first retry
    /// waits 12 s.
    /// </summary>
    [Theory]
    [InlineData("fill=0")]
    [InlineData("fail-load=1")]
    [InlineData("offline")]
    public void WhenNoVideoLoadsTheRequestFailsAtOnceAndTheLoadIsRetried(string settings)
    {
        var n = new Network(settings + ",latency=0.5");
        n.Host.RunSeconds(1);
        Assert.False(n.Manager.IsHaveRewardVideo());
        Assert.Equal(1, n.Manager.rewardedAdMod!.rewardedVideoRequestFailedCounter);
        n.ShowVideo();
        Assert.Equal(["failed"], n.Outcomes);
    }

    [Fact]
    public void AVideoThatFailsToPlayRunsOnFailedAndShowsNothing()
    {
        var n = new Network("latency=0.2,fail-play=1");
        n.Host.RunSeconds(0.3f);
        n.ShowVideo();
        // A single frame is enough for the failure to reach the caller. The time scale must be 1
        // afterwards, or the game would stay frozen with no video to close.
        n.Host.Step();
        Assert.Equal(["failed"], n.Outcomes);
        Assert.False(n.Ads.IsShowingRewardedVideo);
        Assert.Equal(1, Time.TimeScale);
    }

    [Fact]
    public void AnInterstitialCanBeClosedOnlyAfterThreeSeconds()
    {
        var n = new Network("latency=0.2");
        // These values set the spacing to 0, so the interstitial may show right away instead of
        // after 150 s.
        AdsManager.ApplyAccount(0, 0, 1);
        n.Host.RunSeconds(0.3f);
        Assert.True(n.Manager.OnRequestShowInterstitial());
        Assert.True(n.Ads.IsShowingInterstitial);
        n.Host.RunSeconds(2.8f);
        Assert.False(n.OnScreen("CloseAd"));
        // Calls the handler directly, past the button that isn't on screen yet. The 3-second rule
        // must hold in the handler too, not only in the button's visibility.
        n.Ads.OnCloseTap();
        Assert.True(n.Ads.IsShowingInterstitial);

        n.Host.RunSeconds(0.3f);
        n.Click("CloseAd");
        n.Host.Step();
        Assert.False(n.Ads.IsShowingInterstitial);
        Assert.Equal(1, Time.TimeScale);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(40)] // a home bar at the bottom of the screen
    public void TheBannerShowsAtTheBottomCentreAboveTheSafeAreaWithinTheLargestSizeAndItsHeightIsReported(int bottomInset)
    {
        var n = new Network("latency=0.2");
        var safe = SafeArea.SafeAreaSource;
        // The safe area is measured from the bottom of the screen, so the inset is its lower edge.
        // The source is static, and the finally block restores it even when a check fails.
        SafeArea.SafeAreaSource = () => new Rect(0, bottomInset, Engine.Screen.Width, Engine.Screen.Height - bottomInset);
        try { ShowBannerAndCheck(n, bottomInset); }
        finally { SafeArea.SafeAreaSource = safe; }
    }

    static void ShowBannerAndCheck(Network n, int bottomInset)
    {
        AdsManager.ApplyAccount(0, 150, 15);
        n.Manager.ShowBanner();
        n.Host.RunSeconds(0.3f);
        Assert.True(n.Ads.IsBannerShown);
        // Lays the UI out so that the rectangles read below are current.
        n.Host.Runtime.Ui.Layout();
        var banner = EngineObject.FindObjectsOfType<UiRect>().Single(r => r.Name == "AdBanner");
        var screen = new System.Numerics.Vector2(n.Host.Runtime.ScreenWidth, n.Host.Runtime.ScreenHeight);
        var rect = banner.ScreenRect;
        // ScreenRect counts downwards from the top, unlike the safe area. On a screen 960 pixels
        // high with an inset of 40, the banner's lower edge must lie at 920.
        Assert.Equal(screen.Y - bottomInset, rect.Y + rect.Height, 1);
        Assert.Equal(screen.X / 2, rect.X + rect.Width / 2, 1);
        float scale = banner.ScreenScale.Y;
        // At most 320 × 50 of the canvas's reference pixels, scaled like the rest of the UI.
        Assert.True(rect.Width <= 320 * scale + 0.5f && rect.Height <= 50 * scale + 0.5f, $"the banner {rect} is larger than 320x50 at scale {scale}");
        Assert.Equal(rect.Height, n.Manager.BannerHeightPixels, 1);
    }

    /// <summary>
    /// Built from the full list, so a new creative is tested without a change here. The test looks
    /// it up by name with Single, so names must be unique.
    /// </summary>
    public static TheoryData<string> Creatives => new(HouseCreative.All.Select(c => c.Name));

    /// <summary>
    /// Brightness as the eye weighs it. The weights add up to 1, so the result stays on the scale
    /// of the colour channels. Words are compared by this because readable text needs a difference
    /// in brightness, not just in hue.
    /// </summary>
    static float Luma(Color c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;
    /// <summary>
    /// Straight-line distance between two colours, leaving alpha out. It tells a badge from a card
    /// of equal brightness but another hue, which Luma would not.
    /// </summary>
    static float Distance(Color a, Color b) => MathF.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));

    [Theory]
    [MemberData(nameof(Creatives))]
    public void EveryCreativeShowsItsAdBadgeAndItsWordsApartFromItsCard(string name)
    {
        _ = new HeadlessHost();
        var creative = HouseCreative.All.Single(c => c.Name == name);
        var parent = UiBuilder.Node(UiBuilder.Canvas(), "Holder").SetSize(new System.Numerics.Vector2(900, 1100));
        var view = HouseCreativeView.Poster(parent, "Poster", parent.SizeDelta);
        view.Apply(creative);
        Assert.True(Distance(view.badge!.Color, view.card!.Color) > 0.4f, $"{name}: the badge is lost on the card");
        Assert.True(MathF.Abs(Luma(view.badgeText!.Color) - Luma(view.badge.Color)) > 0.3f, $"{name}: the badge's word is lost");
        Assert.True(MathF.Abs(Luma(view.headline!.Color) - Luma(view.card.Color)) > 0.3f, $"{name}: the headline is lost on the card");
        Assert.True(MathF.Abs(Luma(view.actionText!.Color) - Luma(view.action!.Color)) > 0.3f, $"{name}: the call to action is lost");
    }

    /// <summary>
    /// Dividing by the scale gives reference pixels: 540 / 0.5 = 1080 wide. A centred banner of 320
    /// leaves 380 on each side there but only 340 on a width of 1000, which is less than the 360
    /// passed in. Only that row rises, by 50 / 1 = 50.
    /// </summary>
    [Theory]
    // banner pixels, canvas scale, screen width → rise of the screens in reference pixels
    [InlineData(25, 0.5f, 540, 0)] // portrait: the sign-in button fits beside it
    [InlineData(25, 0.5f, 960, 0)] // wide landscape: the corners' buttons fit beside it
    [InlineData(50, 1f, 1000, 50)] // a canvas narrower than the layout's 1080: they do not
    [InlineData(0, 0.5f, 540, 0)] // no banner
    public void TheScreensRiseAboveTheBannerOnlyWhenTheCornersDoNotFitBesideIt(float pixels, float scale, float width, float lift) =>
        Assert.Equal(lift, BannerSpace.Lift(pixels, scale, width, 360));
}
