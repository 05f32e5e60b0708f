using Skyhop.Engine;

namespace Skyhop.Game.Tests.Gameflow;

public class DeathPopupTests
{
    // Starts a run at the given level, dies and waits out the two seconds before the popup.
    static GameSceneHost DieAtLevel(int level, int hearts = 10)
    {
        var game = new GameSceneHost(720, 1280);
        GameData.Instance.Heart = hearts;
        GameData.Instance.Level = level;
        game.Manager.level = level;
        game.StartRun();
        game.Character.TakeDamage();
        return game;
    }

    static bool Showing(Component? panel) => panel is not null && panel.GameObject.ActiveInHierarchy;

    [Fact]
    public void TwoSecondsAfterADeathTheContinuePopupShowsWithTheHeartsBarAbove()
    {
        var game = DieAtLevel(3);
        game.Host.RunSeconds(1.9f);
        Assert.False(Showing(game.Manager.popupContinue));
        game.Host.RunSeconds(0.2f);
        Assert.True(Showing(game.Manager.popupContinue));
        Assert.False(Showing(game.Manager.popupNoMoreHeart));
        Assert.True(game.Manager.paused);
        Assert.True(game.Manager.heartPanel!.ActiveInHierarchy);
    }

    [Fact]
    public void ContinueSpendsAHeartAndReplaysTheSameLevelAtOnce()
    {
        var game = DieAtLevel(3);
        game.Host.RunSeconds(2.5f);
        int loads = game.SceneLoads;
        int hearts = GameData.Instance.Heart;

        game.Click("Continue");
        game.Host.Step(3);

        Assert.Equal(loads + 1, game.SceneLoads);
        Assert.Equal((hearts - 1, 3, false), (GameData.Instance.Heart, game.Manager.level, game.Manager.isHomceScene));
        Assert.False(game.Manager.paused);
        Assert.False(GameManager.IsRestartLevel);
    }

    [Fact]
    public void NoThanksSpendsAHeartAndStartsANewRunFromLevelOne()
    {
        var game = DieAtLevel(4);
        game.Host.RunSeconds(3.6f); // No Thanks grows in 1.5 s after the popup
        int loads = game.SceneLoads;
        int hearts = GameData.Instance.Heart;

        game.Click("NoThanks");
        game.Host.RunSeconds(0.3f);

        Assert.Equal(loads + 1, game.SceneLoads);
        Assert.Equal((hearts - 1, 1, false), (GameData.Instance.Heart, game.Manager.level, game.Manager.isHomceScene));
    }

    [Fact]
    public void HomeEndsTheRunAndGoesBackToTheHomeScreenAtLevelOne()
    {
        var game = DieAtLevel(5);
        game.Host.RunSeconds(2.5f);
        int hearts = GameData.Instance.Heart;

        game.Click("ExitHome");
        game.Host.RunSeconds(0.3f);

        Assert.Equal((hearts, 1, true), (GameData.Instance.Heart, game.Manager.level, game.Manager.isHomceScene));
        Assert.True(GameObject.Find("Play") is not null);
    }

    [Fact]
    public void WithoutHeartsTheNoHeartsPopupOffersItsWaysBackAndBuyingAHeartSwapsInTheContinuePopup()
    {
        var game = DieAtLevel(2, hearts: 1); // the run spends the last heart
        game.Host.RunSeconds(2.5f);
        Assert.True(Showing(game.Manager.popupNoMoreHeart));
        Assert.False(Showing(game.Manager.popupContinue));

        game.Click("WatchAds");
        Assert.Equal(Constants.ADS_FAILED, Toast.Instance!.textToast!.Text);

        game.Host.RunSeconds(1.2f);
        game.Click("NoThanks");
        game.Host.RunSeconds(0.3f);
        Assert.Equal("No more lives!", Toast.Instance.textToast.Text);
        Assert.True(Showing(game.Manager.AddMoreLife));
        game.Click("CloseAddMoreLife");

        GameData.Instance.Coin = 150;
        game.Click("UseToken");
        game.Host.RunSeconds(0.3f);
        game.Click("BuyOne");
        game.Host.RunSeconds(0.3f);
        Assert.Equal((1, 0), (GameData.Instance.Heart, GameData.Instance.Coin));
        Assert.True(Showing(game.Manager.popupContinue));
        Assert.False(Showing(game.Manager.popupNoMoreHeart));
    }
}
