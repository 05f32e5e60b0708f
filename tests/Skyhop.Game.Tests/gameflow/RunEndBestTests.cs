using Skyhop.Engine;

namespace Skyhop.Game.Tests.Gameflow;

public class RunEndBestTests
{
    // A run at level 4 with 9 points and 3 tokens taken ends in one of its ways: the best score and the best level
    // are kept every time; the token count of the run is dropped only where the run ends without its report; only
    // Continue costs a heart, as it always does.
    [Theory]
    [InlineData("continue", -1, 3)]
    [InlineData("home", 0, 0)]
    [InlineData("flag", 0, 3)]
    [InlineData("system pause", 0, 3)]
    public void EveryWayARunEndsKeepsTheBestScoreAndTheBestLevel(string way, int heartChange, int tokensAfter)
    {
        var game = new GameSceneHost();
        GameData.Instance.Heart = 5;
        GameData.Instance.Level = 4;
        game.Manager.level = 4;
        game.StartRun();
        int hearts = GameData.Instance.Heart;
        game.Manager.score = 9;
        GameData.TokenInGame = 3;

        switch (way)
        {
            case "continue":
                game.Character.TakeDamage();
                game.Host.RunSeconds(2.5f);
                game.Manager.score = 9; // the popup's count-up shows the level, the run's score stays
                game.Click("Continue");
                break;
            case "home":
                game.Click("Home");
                game.Host.Step(2);
                game.Click("Yes");
                break;
            case "flag":
                game.Manager.SaveLevelUpScore();
                break;
            case "system pause":
                game.Host.SetPaused(true);
                break;
        }
        game.Host.Step(3);

        Assert.Equal(9, Prefs.GetInt("HighScore"));
        Assert.Equal(4, GameData.Instance.HighScore);
        Assert.Equal(hearts + heartChange, GameData.Instance.Heart);
        Assert.Equal(tokensAfter, GameData.TokenInGame);
    }

    [Fact]
    public void APauseOnTheHomeScreenOrALowerScoreChangesNoBest()
    {
        var game = new GameSceneHost(beforeLoad: () => Prefs.SetInt("HighScore", 20));
        GameData.Instance.HighScore = 6;
        game.Manager.level = 9;
        game.Host.SetPaused(true);
        game.Host.SetPaused(false);
        Assert.Equal(6, GameData.Instance.HighScore);

        game.StartRun();
        game.Manager.score = 12;
        game.Host.SetPaused(true);
        Assert.Equal((20, 9), (Prefs.GetInt("HighScore"), GameData.Instance.HighScore));
    }
}
