using Skyhop.Engine;

namespace Skyhop.Game.Tests.Gameflow;

public class RunHudTests
{
    static string ShownText(string name)
    {
        var label = GameObject.Find(name)?.GetComponent<Label>();
        Assert.True(label is not null && label.GameObject.ActiveInHierarchy, $"{name} is not on screen");
        return label.Text;
    }

    // 0: Play on the home screen; otherwise die at that level and take Continue, which reloads straight into the run.
    [Theory]
    [InlineData(0, "1", "2")]
    [InlineData(3, "3", "4")]
    [InlineData(9, "9", "10")]
    public void TheProgressBarShowsThisLevelAndTheNextFromTheRunsFirstFrames(int continueAt, string current, string next)
    {
        var game = new GameSceneHost(720, 1280);
        if (continueAt > 0)
        {
            GameData.Instance.Level = continueAt;
            game.Manager.level = continueAt;
            game.StartRun();
            game.Character.TakeDamage();
            game.Host.RunSeconds(2.5f);
            game.Click("Continue");
            game.Host.Step(3);
        }
        else game.StartRun();

        Assert.Equal((current, next), (ShownText("CurrentLevel"), ShownText("NextLevel")));
        var bar = ProgressSlider.instance;
        Assert.True(bar.maximumProgress > 0, "the bar has no level length");
        Assert.InRange(bar.progressSlider!.Value, 0f, 0.2f);
    }
}
