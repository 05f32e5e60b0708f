/*
 * Plays the shop inside the full game scene, with the house ads supplying the videos. Game loads
 * the scene and lets a video arrive, Open clicks through to the shop, and the tests then click
 * nodes by name and run simulated seconds. Results are read from the save data, the coin and heart
 * counts, the toast text and whether a button can be clicked. The free tokens need both a ready
 * video and an unused daily reward, so several tests hold one of these fixed while changing the
 * other.
 */
using Skyhop.Engine;
using Skyhop.Game.Tests.Gameflow;

namespace Skyhop.Game.Tests.Monetization;

public class ShopTests
{
    // The game scene on the house ads; a video is loaded once the latency has passed.
    static GameSceneHost Game(string ads = "latency=0.2", int width = 540, int height = 960)
    {
        Assert.True(HouseAdSettings.TryParse(ads, out var parsed, out _));
        // The network is installed before the scene loads, so the scene's own ad manager finds it.
        // The half second afterwards is longer than the default latency of 0.2 s, so a video is
        // ready unless a test asks for a longer one.
        var game = new GameSceneHost(width, height, beforeLoad: () => HouseAdNetwork.Install(parsed, seed: 5).backgroundImpressions = false);
        game.Host.RunSeconds(0.5f);
        return game;
    }

    /// <summary>
    /// Inactive objects are included because the shop has to be found while it is closed too.
    /// </summary>
    static PanelShop Shop => EngineObject.FindObjectOfType<PanelShop>(includeInactive: true)!;
    static PlayerSaveData Save => SaveGameManager.Instance.SavedPack.SaveData;
    static string ToastText => Toast.Instance!.textToast!.Text;
    /// <summary>
    /// False for a hidden button as well as for one that is shown but switched off.
    /// </summary>
    static bool Clickable(GameSceneHost game, string name) => game.Host.Runtime.Ui.TryGetClickPoint(name, out _);

    static void Open(GameSceneHost game)
    {
        game.Click("Shop");
        game.Host.RunSeconds(0.3f);
    }

    /// <summary>
    /// The hours are the total, not the hours within the day: 1 day and 2 hours give 26, where the
    /// Hours part of the TimeSpan alone would give 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, "00:00:00")]
    [InlineData(0, 23, 59, 7, "23:59:07")]
    [InlineData(1, 2, 0, 30, "26:00:30")] // past a day the hours go on
    [InlineData(0, 0, 5, 0, "00:05:00")]
    public void TheRenewalCountdownShowsTwoDigitHoursMinutesAndSeconds(int days, int hours, int minutes, int seconds, string expected)
    {
        var game = Game();
        Open(game);
        var label = Shop.tokenCooldownTxt!;
        PanelShop.ShowCountdown(label, new TimeSpan(days, hours, minutes, seconds));
        Assert.Equal(expected, label.Text);
    }

    [Theory]
    [InlineData(0L)] // never set
    [InlineData(-1L)] // an hour ago
    public void OpeningAfterTheRenewalTimeGivesOneFreeTokenRewardAndRenewsExactlyOneDayLater(long hoursFromNow)
    {
        var game = Game();
        var now = GameData.Instance.UTCNow;
        Save.NextFreeToken = hoursFromNow == 0 ? 0 : now.AddHours(hoursFromNow).Ticks;
        // Set to 0 so that the 1 found after opening can only come from the renewal.
        Save.FreeWatchAdsTokenRemain = 0;
        Open(game);
        Assert.Equal(1, Save.FreeWatchAdsTokenRemain);
        var renewal = new DateTime(Save.NextFreeToken, DateTimeKind.Utc) - now;
        // The new day counts from the opening, not from the missed time, which would leave 82800 s
        // in the row that is an hour late. The upper margin covers the 0.3 s that Open lets pass.
        Assert.InRange(renewal.TotalSeconds, 86400 - 0.01, 86400 + 0.5);
        Assert.Equal("FREE", Shop.tokenCooldownTxt!.Text);

        // Kept shifted in the save text and there after a save.
        game.Host.Step();
        var text = SaveGameManager.Instance.SavedPack.ToSaveText();
        Assert.Contains($"\"_nextFreeToken\":{BitShifting.ShiftLong(Save.NextFreeToken)}", text);
        Assert.Contains($"\"_freeWatchAdsTokenRemain\":{BitShifting.ShiftInt(1)}", text);
    }

    [Fact]
    public void TheFreeTokensAreGrantedOnceThenTheCountdownShowsAndTheButtonStaysOffWithAVideoReady()
    {
        var game = Game();
        int coins = GameData.Instance.Coin;
        Open(game);
        Assert.True(Clickable(game, "FreeTokens"));
        game.Click("FreeTokens");
        // Long enough for the 5-second video to grant its reward. The 0.6 s after closing let the
        // next video load, so the button below is off because the day's reward is used and not for
        // lack of a video.
        game.Host.RunSeconds(5.2f);
        game.Click("CloseVideo");
        game.Host.RunSeconds(0.6f);

        Assert.Equal(coins + 15, GameData.Instance.Coin);
        Assert.Equal("You got 15 tokens", ToastText);
        Assert.Equal(0, Save.FreeWatchAdsTokenRemain);
        Assert.True(AdsManager.Instance!.IsHaveRewardVideo());
        // About six seconds have passed since the day was renewed, so the seconds are left open in
        // the pattern.
        Assert.Matches(@"^23:59:[0-5]\d$", Shop.tokenCooldownTxt!.Text);
        Assert.False(Clickable(game, "FreeTokens"));
        Assert.Equal(0.5f, Shop.freeList[1].Alpha);
        // The next video is found at the next 5-second check: the heart comes back, the tokens stay off.
        game.Host.RunSeconds(5);
        Assert.True(Clickable(game, "FreeHeart"));
        Assert.False(Clickable(game, "FreeTokens"));

        // Closed and opened again within the day: still counting down.
        game.Click("CloseShop");
        game.Host.Step();
        Open(game);
        Assert.False(Clickable(game, "FreeTokens"));
    }

    [Fact]
    public void WithTokenRewardsSwitchedOffOnlyTheHeartWorks()
    {
        var game = Game();
        // The instance is dropped at once: constructing it is what switches token rewards off for
        // the shop.
        _ = new TokenSpawnManager(1, 0);
        // One life is taken away first, so the heart earned from the video brings the count back
        // to 10.
        LivesSystem.instance!.RemoveLife();
        Open(game);
        Assert.False(Clickable(game, "FreeTokens"));
        Assert.Equal("FREE", Shop.tokenCooldownTxt!.Text);

        game.Click("FreeHeart");
        game.Host.RunSeconds(5.2f);
        Assert.Equal(10, GameData.Instance.Heart);
        Assert.Equal("Got 1 heart", ToastText);
    }

    [Fact]
    public void WithoutAVideoBothButtonsAreOffAndChecksEveryFiveSecondsUntilOneIsReady()
    {
        // The shop opens about 0.8 s after the scene starts, so its checks fall near 5.8 s and
        // 10.8 s. The test looks at about 7.3 s, when the video is there but not yet noticed, and
        // again at about 11.8 s.
        var game = Game("latency=6");
        Open(game);
        Assert.False(Clickable(game, "FreeHeart"));
        Assert.False(Clickable(game, "FreeTokens"));
        // The video arrives at 6 s; the check at 5 s still finds none, the one at 10 s finds it.
        game.Host.RunSeconds(6.5f);
        Assert.True(AdsManager.Instance!.IsHaveRewardVideo());
        Assert.False(Clickable(game, "FreeHeart"));
        game.Host.RunSeconds(4.5f);
        Assert.True(Clickable(game, "FreeHeart"));
        Assert.True(Clickable(game, "FreeTokens"));
    }

    [Fact]
    public void AVideoThatCannotPlaySaysLoadAdsFailedAndGrantsNothing()
    {
        var game = Game("fail-play=1,latency=0.2");
        int coins = GameData.Instance.Coin;
        Open(game);
        game.Click("FreeTokens");
        game.Host.Step(2);
        Assert.Equal("Load Ads Failed", ToastText);
        Assert.False(Shop.isClick);
        Assert.Equal(coins, GameData.Instance.Coin);
        // The daily reward is used up by a granted reward, not by the click, so a failed video
        // leaves it for another try.
        Assert.Equal(1, Save.FreeWatchAdsTokenRemain);
    }

    [Theory]
    // supporter level → status row shown, offer shown
    [InlineData(0, false, true)]
    [InlineData(2, false, true)]
    [InlineData(3, true, false)]
    [InlineData(5, true, false)]
    public void SupportersFromLevelThreeSeeTheirPaidStatusInsteadOfTheOffer(int level, bool status, bool offer)
    {
        var game = Game();
        // The level is set before the shop opens, so the rows are already right when it appears.
        // Row 0 holds the paid status and row 1 the offer, and one replaces the other from level
        // 3.
        SaveGameManager.Instance.User.UpdateTier(level, null);
        Open(game);
        Assert.Equal(status, Shop.items[0].GameObject.ActiveSelf);
        Assert.Equal(offer, Clickable(game, "SupporterOffer"));
        if (status) Assert.Equal("Orvane Paid Supporter", Shop.items[0].priceTxt!.Text);
        // A guest always sees the warning.
        Assert.True(Shop.titleWarning!.ActiveInHierarchy);
    }

    [Fact]
    public void TheOfferOpensTheSupporterPageInTheBrowser()
    {
        var game = Game();
        Open(game);
        Assert.Equal("<size=22>USD</size> 4.99", Shop.items[1].priceTxt!.Text);
        game.Click("SupporterOffer");
        // The host services record the address instead of opening a browser, so the test can
        // compare it with the constant.
        Assert.Equal([Constants.SUBSCRIPTION_SHOP_LINK], ((RecordingHostServices)game.Host.Services).OpenedUrls);
    }

    /// <summary>
    /// States 1 and 2 both block clicks, but only 1 fades the row, and only 2 replaces the price
    /// with the paid status.
    /// </summary>
    [Theory]
    // state → opacity, clickable, price line
    [InlineData(0, 1f, true, "<size=22>USD</size> 2.50")]
    [InlineData(1, 0.5f, false, "<size=22>USD</size> 2.50")]
    [InlineData(2, 1f, false, "Orvane Paid Supporter")]
    public void ARowsStateSetsItsOpacityClickabilityAndPriceLine(int state, float alpha, bool clickable, string priceLine)
    {
        _ = Game();
        var row = Shop.items[1];
        row.SetIAP(7, "sku", "Pass", "2.50", IAPPackageType.SUBSCRIPTION_HARDCORE);
        row.UpdateStt(state, 12);
        Assert.Equal((alpha, clickable, priceLine), (row.canvasGroup!.Alpha, row.canvasGroup.Interactable, row.priceTxt!.Text));
        // A state outside 0 to 2 must leave the row exactly as the last valid one set it.
        row.UpdateStt(9, 0);
        Assert.Equal((alpha, clickable, priceLine), (row.canvasGroup!.Alpha, row.canvasGroup.Interactable, row.priceTxt!.Text));
    }

    /// <summary>
    /// Container 0 serves the upright screen and container 1 the wide one. The same areas are moved
    /// to a new parent rather than built twice, so the buttons must still be reachable after the
    /// turn.
    /// </summary>
    [Fact]
    public void TurningTheScreenMovesBothAreasIntoTheOtherContainer()
    {
        var game = Game();
        Open(game);
        Assert.All(Shop.childs, c => Assert.Same(Shop.containers[0].Transform, c.Parent));
        game.Host.Runtime.SetScreenSize(960, 540);
        game.Host.RunSeconds(0.1f);
        Assert.All(Shop.childs, c => Assert.Same(Shop.containers[1].Transform, c.Parent));
        Assert.True(Clickable(game, "FreeHeart"));
        Assert.True(Clickable(game, "CloseShop"));
    }
}
