/*
 * Drives the heart, inventory, continue and token panels through a complete game scene and checks
 * their texts together with the data behind them. Tests set values on GameData.Instance, open
 * panels by clicking named buttons and let the host run for the time an animation or refresh
 * needs. GameData, LivesSystem and Toast are reached through static instances, so a GameSceneHost
 * has to be created before they are used.
 */
using Skyhop.Engine;
using Skyhop.Game.Tests.Gameflow;

namespace Skyhop.Game.Tests.PlayerData;

public class HeartPanelTests
{
    static string ToastText => Toast.Instance!.textToast!.Text;

    // Clicks a button and waits until the panel it opens has grown in.
    static void Open(GameSceneHost game, string button)
    {
        game.Click(button);
        game.Host.RunSeconds(0.3f);
    }

    [Theory]
    [InlineData(0, 4, 5, "04:05")]
    [InlineData(0, 0, 0, "00:00")]
    [InlineData(1, 2, 3, "02:03")] // the hours are not shown
    [InlineData(0, 59, 59, "59:59")]
    public void TheCountdownShowsTwoDigitMinutesAndSeconds(int hours, int minutes, int seconds, string expected)
    {
        var game = new GameSceneHost();
        var panel = game.Manager.AddMoreLife!;
        Open(game, "AddHearts");
        panel.OnLivesCountdownUpdated(new TimeSpan(hours, minutes, seconds), 5);
        Assert.Equal(expected, panel.txtCooldown!.Text);
    }

    /// <summary>
    /// The countdown runs during play, where garbage would sooner or later cost a collection pause,
    /// so updating the texts must allocate nothing.
    /// </summary>
    [Fact]
    public void TheCountdownTickingThroughARunMakesNoGarbage()
    {
        var game = new GameSceneHost();
        Open(game, "AddHearts");
        var manager = game.Manager;
        var panel = manager.AddMoreLife!;
        // One call to each before measuring, so that one-time costs such as compiling the methods
        // are not counted.
        manager.OnLivesCountdownUpdated(new TimeSpan(0, 4, 59), 9);
        panel.OnLivesCountdownUpdated(new TimeSpan(0, 4, 59), 9);

        // Counts only this thread's allocations, so tests running in parallel do not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int second = 298; second >= 0; second--)
        {
            var left = TimeSpan.FromSeconds(second);
            // The hearts switch between 9 and 8 so that their text changes each second too. The
            // loop ends on second 0 with 9, the values checked below.
            manager.OnLivesCountdownUpdated(left, 9 - second % 2);
            panel.OnLivesCountdownUpdated(left, 9);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(("00:00", "9"), (manager.cooldownText!.Text, manager.heartText!.Text));
    }

    [Fact]
    public void BothHeartPanelsShowTheLiveCountdownAndMaxAtTenHearts()
    {
        var game = new GameSceneHost();
        Open(game, "AddHearts");
        Assert.Equal("MAX", game.Manager.AddMoreLife!.txtCooldown!.Text);

        LivesSystem.instance!.RemoveLife();
        // A refill takes five minutes, so just over a second later 04:59 or 04:58 is shown.
        // Opening the next panel takes a little longer, hence 04:57 is allowed there as well.
        game.Host.RunSeconds(1.05f);
        Assert.Matches("^04:5[89]$", game.Manager.AddMoreLife.txtCooldown.Text);
        Open(game, "UseTokens");
        Assert.Matches("^04:5[789]$", game.Manager.LifeShop!.txtCoolDown!.Text);
        Assert.Equal(("150", "1000"), (game.Manager.LifeShop.txtBuyOneLife!.Text, game.Manager.LifeShop.txtRefillLife!.Text));

        // The tenth heart stops the countdown, and the open shop must say so without another
        // frame.
        LivesSystem.instance.AddLife(1);
        Assert.Equal("MAX", game.Manager.LifeShop.txtCoolDown.Text);
    }

    /// <summary>
    /// One heart costs 150 tokens and a fill 1000; one token less buys nothing. A fill adds ten
    /// hearts and does not merely top up: 7 + 10 = 17, shown as 10 in play and 7 in the inventory.
    /// Buying with full hearts puts the new one in the inventory.
    /// </summary>
    [Theory]
    // tokens, hearts, button → tokens, hearts, inventory hearts, toast
    [InlineData(150, 5, "BuyOne", 0, 6, 0, "Heart + 1")]
    [InlineData(149, 5, "BuyOne", 149, 5, 0, "Not Enough Token")]
    [InlineData(1000, 7, "FillLife", 0, 10, 7, "Heart Fill Full")]
    [InlineData(999, 7, "FillLife", 999, 7, 0, "Not Enough Token")]
    [InlineData(1200, 10, "BuyOne", 1050, 10, 1, "Heart + 1")]
    public void TheHeartShopSellsHeartsForPurpleTokens(int tokens, int hearts, string button, int tokensAfter, int heartsAfter, int inventory, string toast)
    {
        var game = new GameSceneHost();
        var data = GameData.Instance;
        data.Coin = tokens;
        data.Heart = hearts;
        Open(game, "AddHearts");
        Open(game, "UseTokens");

        game.Click(button);

        Assert.Equal((tokensAfter, heartsAfter, inventory, toast), (data.Coin, data.Heart, data.InventoryHeart, ToastText));
        // On the home screen a purchase opens no continue popup.
        Assert.False(game.Manager.popupContinue!.GameObject.ActiveSelf);
    }

    [Fact]
    public void ARewardedVideoThatCannotLoadSaysSoAndChangesNothing()
    {
        var game = new GameSceneHost();
        Open(game, "AddHearts");
        // No video can be loaded in this scene, so the click must leave the ten hearts alone and
        // keep the panel open for another choice.
        game.Click("WatchVideo");
        Assert.Equal((Constants.ADS_FAILED, 10), (ToastText, GameData.Instance.Heart));
        Assert.True(game.Manager.AddMoreLife!.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheContinuePopupRaisesTheBestLevelAndCountsTheLevelUp()
    {
        var game = new GameSceneHost(720, 1280);
        game.StartRun();
        GameData.Instance.HighScore = 5;
        // The run's level is above the best of 5, so opening the popup has to raise the best to 7
        // before showing it.
        game.Manager.level = 7;
        var popup = game.Manager.popupContinue!;

        game.Manager.OpenPopupContinue();
        Assert.Equal(("7", 7), (popup.textBest!.Text, GameData.Instance.HighScore));
        Assert.True(game.Manager.paused);

        var shown = new List<string>();
        for (int frame = 0; frame < 33; frame++)
        {
            game.Host.Step();
            // Keeps a text only when it differs from the last one, so the list holds the steps of
            // the count and not one entry per frame.
            if (shown.Count == 0 || shown[^1] != popup.textScore!.Text) shown.Add(popup.textScore!.Text);
        }
        Assert.Equal("7", shown[^1]);
        Assert.True(shown.Count >= 5, string.Join(",", shown));
        // Comparing the numbers with their sorted copy shows that the count never goes backwards.
        Assert.Equal(shown.Select(int.Parse).Order(), shown.Select(int.Parse));

        // The button starts at scale zero, so it cannot be seen at first, and has grown to full
        // size after another 1.3 seconds.
        Assert.Equal(0f, popup.btnNoThanks!.Transform.LocalScale.X);
        game.Host.RunSeconds(1.3f);
        Assert.Equal(1f, popup.btnNoThanks.Transform.LocalScale.X, 3);
    }

    /// <summary>
    /// There are 40 slots, so of 45 waiting hearts only 40 can be shown.
    /// </summary>
    [Theory]
    // inventory hearts → filled slots
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(40, 40)]
    [InlineData(45, 40)]
    public void TheInventoryFillsOneSlotPerWaitingHeart(int inventory, int filled)
    {
        var game = new GameSceneHost();
        GameData.Instance.InventoryHeart = inventory;
        Open(game, "Inventory");

        var items = game.Manager.Inventory!.Items;
        Assert.Equal(40, items.Count);
        for (int i = 0; i < items.Count; i++)
            Assert.Equal(i < filled, items[i].open && items[i].imgHeart!.GameObject.ActiveSelf);
    }

    [Fact]
    public void TappingAFilledSlotMovesItsHeartIntoPlayUntilTheHeartsAreFull()
    {
        var game = new GameSceneHost();
        var data = GameData.Instance;
        data.Heart = 9;
        data.InventoryHeart = 3;
        // Init comes after the hearts are set so that it sees nine and starts the refill
        // countdown, which the tap below must then stop.
        LivesSystem.instance!.Init();
        Assert.True(LivesSystem.instance.IsCountingDown);
        Open(game, "Inventory");

        // Slot buttons are named by their index, so "1" is Items[1]. Its heart brings play to ten
        // and the inventory from 3 to 2, and the slot closes.
        game.Click("1");
        Assert.Equal((10, 2), (data.Heart, data.InventoryHeart));
        Assert.False(LivesSystem.instance.IsCountingDown);
        Assert.False(game.Manager.Inventory!.Items[1].open);

        // Hearts are full now, so the tap is refused and the slot keeps its heart.
        game.Click("2");
        Assert.Equal((10, 2), (data.Heart, data.InventoryHeart));
        Assert.True(game.Manager.Inventory.Items[2].open);
    }

    [Fact]
    public void TheBadgeCountsTheWaitingHeartsAndHidesWhenTheyAreGone()
    {
        var game = new GameSceneHost();
        var icon = GameObject.Find("Inventory")!.GetComponent<NotificationIcon>()!;
        GameData.Instance.InventoryHeart = 4;
        // The badge does not have to follow a change at once; it is given a little over three
        // seconds to show it, and the same again to hide.
        game.Host.RunSeconds(3.5f);
        Assert.True(icon.imgNotification!.GameObject.ActiveSelf);
        Assert.Equal("4", icon.txtCount!.Text);

        GameData.Instance.InventoryHeart = 0;
        game.Host.RunSeconds(3.1f);
        Assert.False(icon.imgNotification.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheTokenDetailsShowLifetimeAndWeeklyTokensAndTheLeaderboardPoints()
    {
        var game = new GameSceneHost();
        var data = GameData.Instance;
        data.Coin = 120;
        data.PurpleTokenInWeek = 30;
        data.YellowToken = 12;

        game.Manager.OpenPopupCoinDetail();
        var popup = game.Manager.popupCoinDetail!;

        Assert.Equal("120 GLM <sprite=\"coin2\" index=0>", popup.lifeTimeGlimmerEarningsTxt!.Text);
        Assert.Equal("30 GLM <sprite=\"coin2\" index=0>", popup.glimmerEarningsTxt!.Text);
        Assert.Equal("12 Points <sprite=\"gold2_no_logo\" index=0>", popup.yellowTokenEarningsTxt!.Text);
        // The points are the weekly purple tokens plus the yellow ones, 30 + 12 = 42; the lifetime
        // 120 is not part of them.
        Assert.Equal("42 Points <sprite=\"gold2_no_logo\" index=0>", popup.totalLeaderboardPointsTxt!.Text);
        // The popup needs time to grow in before its close button is clicked, and again to shrink
        // before it is inactive.
        game.Host.RunSeconds(0.3f);
        game.Click("CloseCoinDetail");
        game.Host.RunSeconds(0.3f);
        Assert.False(popup.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheAddHeartsPanelPausesARunAndClosingItResumesIt()
    {
        var game = new GameSceneHost();
        game.StartRun();
        Open(game, "AddHearts");
        // Opening the panel must stop the run, or the player could lose it behind the panel;
        // closing it has to lift that same pause.
        Assert.True(game.Manager.paused);
        game.Click("CloseAddMoreLife");
        Assert.False(game.Manager.paused);
        Assert.False(game.Manager.AddMoreLife!.GameObject.ActiveSelf);
    }
}
