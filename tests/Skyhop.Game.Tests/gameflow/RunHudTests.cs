/*
 * Checks that the labels and bars drawn during a run agree with the game's state. Each test builds
 * its own GameSceneHost, changes the level, score or token total, steps a few frames, and then
 * finds the labels by object name. RunHudTests reads label text only if the label is active on
 * screen, while ScoreLabelTests also reads the laid-out lines, so a stale or wrapped layout fails
 * even when the Text property is right.
 */
using Skyhop.Engine;

namespace Skyhop.Game.Tests.Gameflow;

public class RunHudTests
{
    static string ShownText(string name)
    {
        // A missing object, an object without a Label and an inactive one all fail in the assert
        // below with the name in the message, not with a null reference.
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

        // Comparing both labels as one tuple makes a failure show the pair, such as (9, 10), at
        // once.
        Assert.Equal((current, next), (ShownText("CurrentLevel"), ShownText("NextLevel")));
        var bar = ProgressSlider.instance;
        Assert.True(bar.maximumProgress > 0, "the bar has no level length");
        Assert.InRange(bar.progressSlider!.Value, 0f, 0.2f);
    }
}

public class ScoreLabelTests
{
    static string Lines(string name)
    {
        var label = GameObject.Find(name)!.GetComponent<Label>()!;
        var parts = new List<string>();
        // Joining with "|" makes a wrapped label differ from the expected text: "99999" broken in
        // two would read like "999|99".
        foreach (var line in label.Lines) parts.Add(label.GetLineText(line).ToString());
        return string.Join("|", parts);
    }

    [Fact]
    public void The_score_and_its_shadow_show_every_score_the_run_goes_through()
    {
        var game = new GameSceneHost(720, 1280);
        game.StartRun();
        game.Character.currentPerfectStreak = 1;
        var manager = game.Manager;
        // From the run's 0 up and down again: one digit, two, five, below 0 and back.
        foreach (int score in new[] { 9, 10, 99999, 9, -5, 0, 12 })
        {
            // addPoint takes a difference, so going from 99999 to 9 passes -99990.
            manager.addPoint(score - manager.score);
            // The shadow takes the text at the end of the frame; the next frame lays both out.
            game.Host.Step(2);
            string expected = score.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(expected, manager.scoreText!.Text);
            Assert.Equal((expected, expected), (Lines("Score"), Lines("ScoreShadow")));
        }
    }

    [Fact]
    public void The_token_count_shows_every_total_with_its_thousands_separated()
    {
        var game = new GameSceneHost(720, 1280);
        var data = GameData.Instance;
        foreach (int total in new[] { 0, 9, 10, 1234, 999999, 7 })
        {
            data.Coin = total;
            game.Host.Step(2);
            Assert.Equal(Utility.ChangeThousandsSeparator(total), game.Manager.coinsText!.Text);
            Assert.Equal(Utility.ChangeThousandsSeparator(total), Lines("CoinsText"));
        }
    }
}
