/*
 * Checks the rules that carry over between runs and levels: token odds, block colours, hearts, the
 * carried score and the best score. The state lives in GameData, Prefs and static flags of
 * GameManager, so the order matters: a level must be set before the scene loads, and hearts and
 * the paid flag before Play is clicked. The tests then read the results from the manager, after a
 * reload where the rule spans one.
 */
using Skyhop.Engine;

namespace Skyhop.Game.Tests.Gameflow;

public class SessionRuleTests
{
    /// <summary>
    /// The level is set in beforeLoad because the odds and colours checked here are worked out from
    /// it as the scene comes up.
    /// </summary>
    static GameSceneHost AtLevel(int level) => new(beforeLoad: () => GameData.Instance.Level = level);

    [Theory]
    [InlineData(1, 10f)]
    [InlineData(2, 11f)]
    [InlineData(20, 29f)]
    [InlineData(21, 30f)]
    [InlineData(40, 30f)]
    public void AGuestsTokenOddsGrowOnePointALevelFromAThirdOfThirtyUpToThirty(int level, float percent)
    {
        var game = AtLevel(level);
        Assert.Equal(level, game.Manager.level);
        // The odds are 9 plus the level, capped at 30: level 20 gives 29, level 21 gives 30, and
        // level 40 stays at 30.
        Assert.Equal(percent, game.Manager.percentAppearToken, 3);
        Assert.Equal(percent, game.Manager.collectablePurplePercentage, 3);
        Assert.Equal(0f, game.Manager.collectableYellowPercentage, 3);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(9, 9)]
    [InlineData(10, 0)]
    [InlineData(11, 1)]
    [InlineData(20, 0)]
    public void TheBlocksTakeTheColourOfThePaletteOfTheLevelModTen(int level, int palette)
    {
        var game = AtLevel(level);
        var manager = game.Manager;
        // Level 10 wraps round to palette 0 and level 11 to palette 1, so the palette index is not
        // the level minus one.
        Assert.Equal(manager.palettes[palette].Blocks, manager.blockMaterial!.Color);
        Assert.Equal(manager.palettes[palette].BackgroundBlocks, manager.backgroundBlockMaterial!.Color);
    }

    [Theory]
    [InlineData(3, false, true, 2)]
    [InlineData(3, true, true, 3)]
    [InlineData(0, true, true, 0)]
    [InlineData(0, false, false, 0)]
    public void PlaySpendsAHeartUnlessItIsPaidAndWithoutOneStaysHome(int hearts, bool paid, bool runs, int heartsAfter)
    {
        var game = new GameSceneHost();
        GameData.Instance.Heart = hearts;
        GameManager.IsRestartLevel = paid;

        game.Click("Play");
        game.Host.Step();

        Assert.Equal(runs, !game.Manager.isHomceScene);
        Assert.Equal(!runs, game.Manager.paused);
        Assert.Equal(heartsAfter, GameData.Instance.Heart);
        Assert.Equal(runs ? 1 : 0, RunStats.RunsStarted);
        // The paid flag is good for one start only; left set, it would make the next start free
        // too.
        if (runs) Assert.False(GameManager.IsRestartLevel);
    }

    [Fact]
    public void TheScoreAtTheFlagIsCarriedIntoTheNextLevelAndARestartOfThatLevelBeginsAtZero()
    {
        var game = new GameSceneHost();
        int loads = game.SceneLoads;
        game.StartRun();
        game.Manager.score = 57;
        game.Manager.SaveLevelUpScore();
        game.Manager.RestartLevel();
        Assert.True(game.Host.RunUntil(() => game.SceneLoads == loads + 1, 10));
        game.Host.Step(2);

        Assert.False(game.Manager.isHomceScene);
        // SaveLevelUpScore stores the 57 points and the loaded level takes them over, setting the
        // stored value back to 0, so the next restart finds nothing to carry.
        Assert.Equal((2, 57, 0), (game.Manager.level, game.Manager.score, Prefs.GetInt("LevelUpScore")));
        Assert.False(game.Character.Body.IsKinematic);

        // Continue after a death: the same level again, straight into the run, with the carried score used up.
        GameManager.IsPlayImmediately = true;
        game.Manager.RestartLevel();
        Assert.True(game.Host.RunUntil(() => game.SceneLoads == loads + 2, 10));
        game.Host.Step(2);
        Assert.Equal((2, 0, false), (game.Manager.level, game.Manager.score, game.Manager.isHomceScene));
    }

    [Fact]
    public void TheEndOfARunKeepsOnlyAStrictlyHigherBestScore()
    {
        var game = new GameSceneHost();
        Prefs.SetInt("HighScore", 6);
        game.StartRun();
        game.Manager.score = 6;
        game.Manager.lose(game.Position, false);
        Assert.Equal(6, Prefs.GetInt("HighScore"));
        game.Manager.score = 7;
        // Ending with 6 against a best of 6 changes nothing, while 7 replaces it; the saved level
        // is 1 after the loss.
        game.Manager.lose(game.Position, false);
        Assert.Equal((7, 1), (Prefs.GetInt("HighScore"), GameData.Instance.Level));
    }
}
