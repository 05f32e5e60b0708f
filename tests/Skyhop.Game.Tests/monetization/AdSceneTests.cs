/*
 * Plays through the ads as they appear in the game scene: rewarded videos, interstitials, the
 * banner and the toasts that report results. Game installs a HouseAdNetwork before the scene
 * loads, with settings that fix its latency and fill, and then runs long enough for the first ads
 * to arrive. The tests click through the real panels and check hearts, time scale and toasts. The
 * last test starts from the loading scene instead, to cover the change of scenes.
 */
using Skyhop.Engine;
using Skyhop.Game.Tests.Gameflow;

namespace Skyhop.Game.Tests.Monetization;

/// <summary>The ads in the game scene, on the house ads, as a player meets them.</summary>
public class AdSceneTests
{
    static GameSceneHost Game(string settings = "latency=1")
    {
        Assert.True(HouseAdSettings.TryParse(settings, out var parsed, out _));
        var game = new GameSceneHost(540, 960, beforeLoad: () => HouseAdNetwork.Install(parsed, seed: 5).backgroundImpressions = false);
        // Runs 1.2 s, longer than the latencies used here (1 s and 0.5 s), so the first load
        // requests have been answered before a test clicks anything.
        game.Host.RunSeconds(1.2f);
        return game;
    }

    static HouseAdNetwork Network => (HouseAdNetwork)AdSdk.Current!;
    static string ToastText => Toast.Instance!.textToast!.Text;

    static void WatchVideoOnTheAddHeartsPanel(GameSceneHost game)
    {
        // A heart is taken first, from 10 to 9, so that a granted one can be seen in the count.
        LivesSystem.instance!.RemoveLife();
        game.Click("AddHearts");
        game.Host.RunSeconds(0.3f);
        game.Click("WatchVideo");
        Assert.True(Network.IsShowingRewardedVideo);
    }

    [Fact]
    public void TheAddHeartsVideoGrantsAHeartAfterTheCountdown()
    {
        var game = Game();
        WatchVideoOnTheAddHeartsPanel(game);
        // The reward falls between 4.8 s and 5.1 s of watching: still 9 hearts at the first check,
        // 10 at the second.
        game.Host.RunSeconds(4.8f);
        Assert.Equal(9, GameData.Instance.Heart);
        game.Host.RunSeconds(0.3f);
        Assert.Equal(10, GameData.Instance.Heart);
        Assert.Equal("Got 1 heart", ToastText);

        game.Click("CloseVideo");
        game.Host.Step();
        Assert.False(Network.IsShowingRewardedVideo);
        // The toast that came with the reward is there once the video is gone.
        var box = Toast.Instance!.toast!;
        Assert.True(box.IsShown && box.AnchoredPosition.Y < Toast.HiddenY / 2, $"toast at {box.AnchoredPosition}");
        // The panel is still open under it.
        Assert.True(game.Host.Runtime.Ui.TryGetClickPoint("WatchVideo", out _));
    }

    [Fact]
    public void ClosingTheVideoEarlyGrantsNothing()
    {
        var game = Game();
        WatchVideoOnTheAddHeartsPanel(game);
        game.Host.RunSeconds(2);
        game.Click("CloseVideo");
        game.Host.Step();
        // Closing before the reward asks for confirmation, so it takes two clicks with a frame
        // between them for the dialog to appear.
        game.Click("ConfirmCloseVideo");
        // Runs past the time at which the full video would have paid, to show that no late reward
        // arrives. An early close must not be reported as a failed load either.
        game.Host.RunSeconds(5);
        Assert.Equal(9, GameData.Instance.Heart);
        Assert.NotEqual("Load Ads Failed", ToastText);
    }

    [Fact]
    public void WithNoFillTheVideoButtonSaysLoadAdsFailed()
    {
        // With fill=0 the network never has an ad to offer, so the click must end in the toast and
        // no heart.
        var game = Game("fill=0,latency=0.5");
        LivesSystem.instance!.RemoveLife();
        game.Click("AddHearts");
        game.Host.RunSeconds(0.3f);
        game.Click("WatchVideo");
        Assert.Equal("Load Ads Failed", ToastText);
        Assert.Equal(9, GameData.Instance.Heart);
        // On screen, in the game scene (not on the loading scene's toast, which has gone with its scene).
        game.Host.RunSeconds(0.3f);
        Assert.False(Toast.Instance!.IsDestroyed);
        Assert.True(Toast.Instance.toast!.IsShown);
    }

    [Fact]
    public void TheNoHeartsPopupsVideoReplaysTheLevelWithoutAHeart()
    {
        var game = Game();
        var popup = (PopupNoMoreHeart)game.Manager.popupNoMoreHeart!;
        GameData.Instance.Heart = 0;
        int loads = game.SceneLoads;
        popup.Click_WatchAds();
        // Long enough for the reward to be earned before the video is closed, so no confirmation
        // is needed.
        game.Host.RunSeconds(5.2f);
        game.Click("CloseVideo");
        game.Host.RunSeconds(0.5f);
        Assert.True(game.SceneLoads > loads);
        Assert.Equal(0, GameData.Instance.Heart);
        // The next start is already paid.
        Assert.True(GameManager.IsRestartLevel);
    }

    [Fact]
    public void AnInterstitialShowsAtARunStartOnlyOnceTheSpacingHasPassed()
    {
        long offset = 0;
        // The lambda reads offset on each call, so changing the variable later moves the ad clock
        // without running any frames. The clock is static and is put back in the finally block, or
        // later tests would inherit the shift.
        AdClock.Now = () => AdClock.RuntimeNow() + offset;
        try
        {
            var game = Game("latency=0.5");
            game.StartRun();
            Assert.False(Network.IsShowingInterstitial);

            game.Click("Home");
            game.Host.Step();
            game.Click("Yes");
            game.Host.RunSeconds(0.5f);
            // Adds the full 150 s spacing between interstitials, so the second start is allowed to
            // show one where the first was not.
            offset = TimeSpan.FromSeconds(150).Ticks;
            game.StartRun();
            Assert.True(Network.IsShowingInterstitial);
            Assert.Equal(0, Time.TimeScale);

            // The game's time stands still under the ad, but the ad's own wait goes on; after 3.1
            // s its close button can be clicked.
            game.Host.RunSeconds(3.1f);
            game.Click("CloseAd");
            game.Host.Step();
            Assert.False(Network.IsShowingInterstitial);
            Assert.Equal(1, Time.TimeScale);
        }
        finally { AdClock.Now = AdClock.RuntimeNow; }
    }

    [Fact]
    public void TheBannerShowsOnTheHomeScreenAndThePlayButtonStaysClearOfIt()
    {
        var game = Game();
        Assert.True(Network.IsBannerShown);
        // Layout is run explicitly so that the rectangles read below are up to date.
        game.Host.Runtime.Ui.Layout();
        var banner = EngineObject.FindObjectsOfType<UiRect>().Single(r => r.Name == "AdBanner").ScreenRect;
        foreach (var name in new[] { "Play", "Login" })
        {
            var button = EngineObject.FindObjectsOfType<Button>().Single(b => b.Name == name).Rect.ScreenRect;
            // Y grows downwards, so the button's lower edge must not pass the banner's top by more
            // than half a unit.
            Assert.True(button.Y + button.Height <= banner.Y + 0.5f, $"{name} ends at {button.Y + button.Height}, the banner starts at {banner.Y}");
        }
    }

    [Fact]
    public void AfterTheLoadingSceneTheAdsWorkAndTheirToastShowsInTheGameScene()
    {
        Assert.True(HouseAdSettings.TryParse("fill=0,latency=0.5", out var settings, out _));
        using var boot = new BootHost(() => HouseAdNetwork.Install(settings, seed: 5).backgroundImpressions = false);
        // Both conditions are needed: the loading scene must be gone, and only then is AddHearts
        // tried, each frame until it can be clicked.
        boot.RunUntil(() => boot.Host.Runtime.Scenes.GetSceneByName(Constants.LOADING_SCENE_NAME) is null && boot.Host.TryClick("AddHearts"));
        boot.Host.RunSeconds(0.3f);
        boot.Host.Click("WatchVideo");
        boot.Host.RunSeconds(0.3f);
        Assert.Equal("Load Ads Failed", ToastText);
        Assert.False(Toast.Instance!.IsDestroyed);
        Assert.True(Toast.Instance.toast!.IsShown);
        // The guest's account data reached the ads before the manager woke: banner and interstitials are on.
        Assert.False(AdsManager.Instance!.IsRemoveAds);
    }
}
