/*
 * Builds the views of the house ads and switches them on and off. Build makes the banner,
 * interstitial and video once, all hidden; later calls refill and show the same objects.
 * HouseAdNetwork keeps the clock and decides outcomes: it passes the remaining seconds to the
 * update methods from its per-frame step, and the buttons here call back into its close handlers.
 * The two full-screen ads share one countdown memory, which works because the network shows one at
 * a time and each show method resets it.
 */
using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// What the house ads draw over the game, on a canvas of their own above every screen: the banner at
/// the bottom centre above the safe area, the interstitial with its close button after 3 seconds, and
/// the rewarded video with its countdown, progress bar and the question before an early close.
/// </summary>
public sealed class HouseAdScreens
{
    /// <summary>The banner's size in the canvas's reference pixels (1080 across the short side), scaled with the rest of the UI.</summary>
    public static readonly Vector2 BannerSize = new(AdsService.BannerMaxWidth, AdsService.BannerMaxHeight);
    public const int SortOrder = 100;
    public const string CloseQuestion = "Close the video? You will lose your reward.";

    Canvas? canvas;
    GameObject? banner;
    HouseCreativeView? bannerView;
    GameObject? interstitial;
    HouseCreativeView? interstitialView;
    Label? interstitialCountdown;
    GameObject? closeAd;
    GameObject? video;
    HouseCreativeView? videoView;
    Label? videoCountdown;
    Image? videoProgress;
    Label? closeVideoLabel;
    GameObject? question;
    /// <summary>
    /// The whole second last written to a countdown, so the per-frame updates rewrite text just
    /// when the number changes. After a reset to -1 the first update differs from it and so writes.
    /// </summary>
    int shownSeconds = -1;

    /// <summary>The banner's height in screen pixels at the current scale.</summary>
    public float BannerHeightPixels => BannerSize.Y * (canvas?.ScaleFactor ?? 1);

    /// <summary>The creative of the banner on screen, if one shows.</summary>
    public HouseCreative? BannerCreative => banner is { ActiveSelf: true } ? bannerView?.Shown : null;

    public static HouseAdScreens Build(GameObject owner, HouseAdNetwork network)
    {
        PanelSprites.EnsureRegistered();
        var s = new HouseAdScreens();
        // Set before the three builders run, because they use the canvas without a null check. As
        // a child of the owner it lives as long as the owner does.
        s.canvas = UiBuilder.Canvas("HouseAdsCanvas", SortOrder, parent: owner.Transform);
        s.canvas.GameObject.AddComponent<CanvasOrientationFit>();
        s.BuildBanner();
        s.BuildInterstitial(network);
        s.BuildVideo(network);
        return s;
    }

    void BuildBanner()
    {
        var safe = UiBuilder.Group(canvas!, "AdBannerArea");
        safe.GameObject.AddComponent<SafeArea>(a => a.rectTransform = safe);
        var holder = UiBuilder.Node(safe, "AdBanner").Place(UiAnchor.Bottom, Vector2.Zero, BannerSize);
        var button = holder.GameObject.AddComponent<Button>();
        bannerView = HouseCreativeView.Strip(holder, "AdBannerCard");
        // The card is the button's target graphic, so it has to take raycasts for a tap on the
        // banner to register.
        bannerView.card!.RaycastTarget = true;
        button.TargetGraphic = bannerView.card;
        button.OnClick += () => Log.Debug($"House ads: banner tapped ({bannerView.Shown?.Name})");
        banner = holder.GameObject;
        banner.SetActive(false);
    }

    void BuildInterstitial(HouseAdNetwork network)
    {
        var root = UiBuilder.Panel(canvas!, "AdInterstitial", SceneStyle.Ink.WithAlpha(0.96f));
        var safe = UiBuilder.Group(root, "Safe");
        safe.GameObject.AddComponent<SafeArea>(a => a.rectTransform = safe);
        var area = UiBuilder.Group(safe, "PosterArea").Stretch(0, 130, 0, 0);
        var holder = UiBuilder.Node(area, "PosterHolder").Place(UiAnchor.Center, Vector2.Zero, new Vector2(900, 1100));
        // The fit and the poster both read the holder's size, so a change to 900 x 1100 above
        // carries through to both.
        holder.GameObject.AddComponent<PosterFit>(f => f.size = holder.SizeDelta);
        interstitialView = HouseCreativeView.Poster(holder, "AdPoster", holder.SizeDelta);
        interstitialCountdown = UiBuilder.Label(safe, "AdCloseCountdown", "", 44, Color.White.WithAlpha(0.8f), TextAlign.Right, new Vector2(420, 80),
            UiAnchor.TopRight, new Vector2(-40, -40));
        // Sits at the same corner and offset as the countdown label. They take turns:
        // UpdateInterstitial blanks the text when it shows the button.
        var close = PanelParts.RoundButton(safe, "CloseAd", PanelSprites.Close, SceneStyle.Coral, PanelParts.CoralDark, UiAnchor.TopRight,
            new Vector2(-40, -40), 110);
        close.OnClick += network.OnCloseTap;
        closeAd = close.GameObject;
        interstitial = root.GameObject;
        interstitial.SetActive(false);
    }

    void BuildVideo(HouseAdNetwork network)
    {
        var root = UiBuilder.Panel(canvas!, "AdRewardedVideo", SceneStyle.Ink.WithAlpha(0.97f));
        var safe = UiBuilder.Group(root, "Safe");
        safe.GameObject.AddComponent<SafeArea>(a => a.rectTransform = safe);
        // The poster keeps clear of the close button above and the countdown and progress bar below.
        var area = UiBuilder.Group(safe, "PosterArea").Stretch(0, 130, 0, 170);
        var holder = UiBuilder.Node(area, "PosterHolder").Place(UiAnchor.Center, Vector2.Zero, new Vector2(900, 1100));
        holder.GameObject.AddComponent<PosterFit>(f => f.size = holder.SizeDelta);
        videoView = HouseCreativeView.Poster(holder, "VideoPoster", holder.SizeDelta);

        var bar = UiBuilder.Image(safe, "VideoProgressTrack", Color.White.WithAlpha(0.2f), new Vector2(0, 24), UiAnchor.Bottom, new Vector2(0, 60),
            cornerRadius: 12);
        // The track spans 10% to 90% of the safe area's width, which is why its own width is given
        // as 0: an area 1000 wide gives a bar of 800.
        bar.Rect.SetAnchors(new Vector2(0.1f, 0), new Vector2(0.9f, 0));
        videoProgress = UiBuilder.Image(bar.Rect, "VideoProgress", SceneStyle.Sunny, Vector2.One, cornerRadius: 12);
        videoProgress.Rect.Stretch();
        // The image always covers the whole track; progress changes the filled share, not the
        // size.
        videoProgress.Fill = ImageFill.Horizontal;
        videoProgress.FillAmount = 0;
        videoCountdown = UiBuilder.Label(safe, "VideoCountdown", "", 48, Color.White, TextAlign.Center, new Vector2(700, 80), UiAnchor.Bottom,
            new Vector2(0, 110));

        // Unlike the interstitial's button, this one is there from the start. OnCloseTap decides
        // what a tap means: before the reward it opens the question, afterwards it closes the
        // video.
        var close = PanelParts.RoundButton(safe, "CloseVideo", PanelSprites.Close, Color.White.WithAlpha(0.25f), Color.Black.WithAlpha(0.3f),
            UiAnchor.TopRight, new Vector2(-40, -40), 110);
        close.OnClick += network.OnCloseTap;
        // The offset of 170 keeps the note left of the close button, whose margin of 40 and size
        // of 110 take up 150.
        closeVideoLabel = UiBuilder.Label(safe, "VideoRewardNote", "", 40, Color.White.WithAlpha(0.8f), TextAlign.Right, new Vector2(560, 80),
            UiAnchor.TopRight, new Vector2(-170, -55));

        // The question before an early close, over the video.
        var dim = UiBuilder.Panel(root, "AdCloseQuestion", SceneStyle.Dim);
        var card = UiBuilder.Image(dim, "QuestionCard", SceneStyle.Cream, new Vector2(860, 560), cornerRadius: 56, raycastTarget: true);
        card.GameObject.AddComponent<PosterFit>(f => f.size = new Vector2(860, 560));
        UiBuilder.Label(card, "QuestionText", CloseQuestion, SceneStyle.TextSize, SceneStyle.Ink, TextAlign.Center, new Vector2(760, 260),
            UiAnchor.Top, new Vector2(0, -50));
        var yes = UiParts.BigButton(card, "ConfirmCloseVideo", "CLOSE", SceneStyle.Coral, PanelParts.CoralDark, UiAnchor.Bottom, new Vector2(-190, 60),
            new Vector2(330, 140), SceneStyle.TextSize);
        yes.OnClick += network.OnConfirmClose;
        var no = UiParts.BigButton(card, "ResumeVideo", "KEEP WATCHING", SceneStyle.PlayGreen, SceneStyle.PlayGreenDark, UiAnchor.Bottom,
            new Vector2(190, 60), new Vector2(330, 140), SceneStyle.SmallTextSize);
        // The network's clock stands still while the question is open, so the countdown goes on
        // from the same second.
        no.OnClick += network.OnResumeVideo;
        question = dim.GameObject;
        question.SetActive(false);

        video = root.GameObject;
        video.SetActive(false);
    }

    /// <summary>Shows the banner with a creative, or hides it (null).</summary>
    public void ShowBanner(HouseCreative? creative)
    {
        if (banner is null || bannerView is null) return;
        // Hiding leaves the old creative in the view, which is why BannerCreative checks that the
        // banner is active before reporting one.
        if (creative is not null) bannerView.Apply(creative);
        banner.SetActive(creative is not null);
    }

    public void ShowInterstitial(HouseCreative creative)
    {
        interstitialView?.Apply(creative);
        // Forgets the last ad's number. If a video was closed at "Reward in 3", the 3 left here
        // would equal this ad's first second, and its countdown would not be written.
        shownSeconds = -1;
        closeAd?.SetActive(false);
        interstitial?.SetActive(true);
        // Writes "Close in 3" at once, so the ad does not appear with the text of an earlier
        // showing.
        UpdateInterstitial(HouseAdNetwork.InterstitialCloseDelay);
    }

    /// <summary>The countdown to the close button; the button shows once it reaches 0.</summary>
    public void UpdateInterstitial(float secondsToClose)
    {
        // Matches the network's own test, elapsed time >= InterstitialCloseDelay, so the button
        // appears when a tap on it would be accepted.
        bool canClose = secondsToClose <= 0;
        if (closeAd is not null && closeAd.ActiveSelf != canClose) closeAd.SetActive(canClose);
        // Rounds up, so 2.1 seconds left reads 3 and 0.4 reads 1; 0 is kept for the moment the
        // button shows.
        int seconds = canClose ? 0 : (int)MathF.Ceiling(secondsToClose);
        if (seconds == shownSeconds || interstitialCountdown is null) return;
        shownSeconds = seconds;
        interstitialCountdown.Text = canClose ? "" : $"Close in {seconds}";
    }

    public void ShowRewardedVideo(HouseCreative creative)
    {
        videoView?.Apply(creative);
        shownSeconds = -1;
        // The question has its own active flag under the video's root, so it is cleared separately
        // or it could reappear with the next video.
        question?.SetActive(false);
        video?.SetActive(true);
        UpdateRewardedVideo(0, HouseAdNetwork.RewardedVideoLength, false);
    }

    /// <summary>The video's progress (0..1), the seconds to its reward and whether the reward was granted.</summary>
    public void UpdateRewardedVideo(float progress, float secondsLeft, bool rewarded)
    {
        // Set before the early return below, because the bar moves every frame while the texts
        // change about once a second.
        if (videoProgress is not null) videoProgress.FillAmount = progress;
        // While unrewarded, time left rounds up to at least 1 (1.8 gives 2), so 0 marks the reward
        // and triggers the final texts. This relies on the caller passing rewarded as true no
        // later than when secondsLeft reaches 0, as the network's step does.
        int seconds = rewarded ? 0 : (int)MathF.Ceiling(secondsLeft);
        if (seconds == shownSeconds) return;
        shownSeconds = seconds;
        if (videoCountdown is not null) videoCountdown.Text = rewarded ? "Reward earned!" : $"Reward in {seconds}";
        if (closeVideoLabel is not null) closeVideoLabel.Text = rewarded ? "Tap to close" : "";
    }

    /// <summary>
    /// Switches the view alone; the pause comes from the network's confirmingClose flag, which its
    /// handlers change together with this call.
    /// </summary>
    public void AskToClose(bool asking) => question?.SetActive(asking);

    /// <summary>
    /// Hides both full-screen ads, so the caller need not say which one was showing. The banner
    /// keeps its state.
    /// </summary>
    public void HideFullScreen()
    {
        interstitial?.SetActive(false);
        video?.SetActive(false);
        question?.SetActive(false);
    }
}
