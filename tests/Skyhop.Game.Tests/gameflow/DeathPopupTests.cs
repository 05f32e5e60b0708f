/*
 * Follows a run from the character's death to each way out of it. The first tests measure the row
 * of letters that rises at the death; the rest wait for the popup and click Continue, NoThanks,
 * ExitHome or the heart shop. DieAtLevel sets up most of these, and the outcome is read from
 * hearts, level, scene loads and the home flag. Hearts are always compared with a count taken
 * after the death, since starting the run spends one as well.
 */
using Skyhop.Engine;

namespace Skyhop.Game.Tests.Gameflow;

public class DeathPopupTests
{
    // Starts a run at the given level, dies and waits out the two seconds before the popup.
    static GameSceneHost DieAtLevel(int level, int hearts = 10)
    {
        // Returns right after the damage, so each caller runs the seconds itself. The level goes
        // into both GameData and the manager before the run starts, to keep the two in agreement.
        var game = new GameSceneHost(720, 1280);
        GameData.Instance.Heart = hearts;
        GameData.Instance.Level = level;
        game.Manager.level = level;
        game.StartRun();
        game.Character.TakeDamage();
        return game;
    }

    static bool Showing(Component? panel) => panel is not null && panel.GameObject.ActiveInHierarchy;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    public void ADeathRaisesARowOfEightAsAcrossTheScreenAllInView(int width, int height)
    {
        var game = new GameSceneHost(width, height);
        game.StartRun();
        game.Host.Step(20);
        game.Character.TakeDamage();
        game.Host.RunSeconds(0.8f);

        var camera = Camera.Main!;
        var xs = new List<float>();
        // Each letter has a shadow label with the same text, so shadows are left out by name;
        // otherwise the count would not be eight.
        foreach (var label in EngineObject.FindObjectsOfType<TextLabel3D>())
            if (label.Text == "A" && label.Alpha > 0 && label.GameObject.ActiveInHierarchy && label.GameObject.Name != EffectTemplates.ShadowName)
                xs.Add(camera.WorldToScreen(label.Transform.Position).X);
        Assert.Equal(8, xs.Count);
        xs.Sort();
        // After sorting, neighbours must be more than a fortieth of the width apart: 13.5 pixels
        // at 540 and 24 at 960.
        for (int i = 1; i < xs.Count; i++)
            Assert.True(xs[i] - xs[i - 1] > width / 40f, $"two letters of the row overlap on screen: {string.Join(", ", xs)}");
        Assert.InRange(xs[0], 0f, width);
        Assert.InRange(xs[^1], 0f, width);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    [InlineData(800, 800)]
    public void TheRowOfAsRisesButNeverOverTheTopBar(int width, int height)
    {
        var game = new GameSceneHost(width, height);
        game.StartRun();
        game.Host.Step(20);
        game.Character.TakeDamage();
        var camera = Camera.Main!;
        // Screen Y grows downwards, so the largest YMax is the lowest edge of the three displays
        // and the line the letters may not cross.
        var bar = GameObject.Find("TopBar")!.GetComponentsInChildren<UiRect>().Where(r => r.Name is "Hearts" or "Best" or "Coins").Max(r => r.ScreenRect.YMax);

        // A smaller Y is higher, so the search starts from the largest float. NaN marks that no
        // letter has been measured yet.
        float highest = float.MaxValue, first = float.NaN;
        for (int frame = 0; frame < 120; frame++)
        {
            game.Host.Step();
            foreach (var label in EngineObject.FindObjectsOfType<TextLabel3D>())
            {
                if (label.Text != "A" || label.Alpha <= 0.05f || !label.GameObject.ActiveInHierarchy || label.GameObject.Name == EffectTemplates.ShadowName) continue;
                // The letter's top on screen: its centre less half its height.
                var centre = camera.WorldToScreen(label.Transform.Position).Y;
                // Projects a point half a letter below the centre and mirrors the distance. With
                // the centre at 300 and that point at 320, the top is 300 - 20 = 280.
                var below = camera.WorldToScreen(label.Transform.Position - new System.Numerics.Vector3(0, label.FontSize * label.Transform.LossyScale.Y * 0.5f, 0)).Y;
                float top = centre - (below - centre);
                if (float.IsNaN(first)) first = top;
                highest = MathF.Min(highest, top);
                // Checked on every frame, not just the last, with one pixel of tolerance for
                // rounding.
                Assert.True(top >= bar - 1f, $"at {width}x{height} an A reaches {top}, over the top bar ending at {bar} (frame {frame})");
            }
        }
        // Without this, letters that never move would pass the check above.
        Assert.True(first - highest > 5f, $"the letters do not rise ({first} → {highest})");
    }

    [Fact]
    public void TwoSecondsAfterADeathTheContinuePopupShowsWithTheHeartsBarAbove()
    {
        var game = DieAtLevel(3);
        // Looks on both sides of the two-second mark: at 1.9 s there is no popup, at 2.1 s there
        // is.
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
        // Taken before the click, so the difference shows that exactly one scene load follows.
        int loads = game.SceneLoads;
        int hearts = GameData.Instance.Heart;

        game.Click("Continue");
        game.Host.Step(3);

        Assert.Equal(loads + 1, game.SceneLoads);
        // One heart less, the same level 3, and not the home screen: the player goes straight back
        // into play.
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
        // Costs a heart like Continue, but the level falls from 4 to 1.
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

        // Going home costs no heart, and the level still returns to 1.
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
        // The ad fails here, so the player gets a message and no heart.
        Assert.Equal(Constants.ADS_FAILED, Toast.Instance!.textToast!.Text);

        // Brings the time since the death to 3.7 s, by which point the slow No Thanks button can
        // be clicked.
        game.Host.RunSeconds(1.2f);
        game.Click("NoThanks");
        game.Host.RunSeconds(0.3f);
        Assert.Equal("No more lives!", Toast.Instance.textToast.Text);
        Assert.True(Showing(game.Manager.AddMoreLife));
        // This panel has to be closed before the popup's own buttons are used again.
        game.Click("CloseAddMoreLife");

        // Exactly the price of one heart: the purchase leaves 1 heart and 0 coins.
        GameData.Instance.Coin = 150;
        game.Click("UseToken");
        game.Host.RunSeconds(0.3f);
        game.Click("BuyOne");
        game.Host.RunSeconds(0.3f);
        Assert.Equal((1, 0), (GameData.Instance.Heart, GameData.Instance.Coin));
        // The new heart makes a continue possible, so the popups change places without another
        // death.
        Assert.True(Showing(game.Manager.popupContinue));
        Assert.False(Showing(game.Manager.popupNoMoreHeart));
    }
}
