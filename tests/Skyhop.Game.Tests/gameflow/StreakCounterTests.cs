/*
 * Checks the streak counter's text and size and the sparkles' size and colour. One test earns a
 * streak with real jumps and then lets it lapse; the other calls setStreakColor directly with
 * chosen steps.
 */
namespace Skyhop.Game.Tests.Gameflow;

public class StreakCounterTests
{
    [Fact]
    public void TheCounterGrowsToFullSizeWithAStreakAndShrinksAwayWhenItBreaks()
    {
        var game = new GameSceneHost();
        game.StartRun();
        game.JumpAt(0.4f, 0.02f);
        game.JumpOnLanding(0.02f);
        var counter = game.Manager.streakText!;
        Assert.Equal("x2", counter.Text);
        Assert.True(counter.GameObject.ActiveSelf);
        Assert.True(game.Manager.streakPartifleSystem!.GameObject.ActiveSelf);
        // The counter grows over several frames, so its size is read only after ten of them.
        game.Host.Step(10);
        Assert.Equal(300, counter.FontSize);

        // Standing 0.2 s breaks the streak.
        Assert.True(game.RunUntilLanded());
        game.Host.RunSeconds(0.5f);
        Assert.Equal(1, game.Character.currentPerfectStreak);
        Assert.Equal(0, counter.FontSize);
        Assert.False(counter.GameObject.ActiveSelf);
        Assert.False(game.Manager.streakPartifleSystem.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(new[] { 1 }, 1.0f)]
    [InlineData(new[] { 1, 2, 3 }, 2.0f)]
    [InlineData(new[] { 1, 2, 3, 4, 5, 6, 7, 8 }, 4.5f)]
    [InlineData(new[] { 1, 2, 9, 30 }, 1.5f)] // outside the colour list: no change
    public void TheSparklesStartAtOneAndGrowByAHalfPerStreakStep(int[] steps, float size)
    {
        var game = new GameSceneHost();
        var manager = game.Manager;
        foreach (var s in steps) manager.setStreakColor(s);
        // Finds the last step that has a colour: for 1, 2, 9, 30 that is 2, so the size stays at 1
        // + 0.5 × (2 - 1) = 1.5 and the later steps leave no trace.
        int last = Array.FindLast(steps, s => s < manager.streakPartifleSystemColors.Length);
        Assert.Equal(size, manager.streakPartifleSystem!.StartSize, 3);
        Assert.Equal(manager.streakPartifleSystemColors[last], manager.streakPartifleSystem.StartColor);
    }
}
