/*
 * Checks how a looping tween repeats its pass and when it ends. Each case runs a linear float from
 * 0 to 1 over one second, so the value read after stepping shows both the pass reached and its
 * direction.
 */
namespace Skyhop.Engine.Tests.Tweening;

public class TweenLoopTests
{
    /// <summary>
    /// At 1.25 s Yoyo is a quarter into its way back, at 0.75. Incremental begins each pass where
    /// the last ended, so three passes end at 3. A count of -1 never ends.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, 1.5f, 0.5f, true)]
    [InlineData(LoopType.Yoyo, 3, 1.25f, 0.75f, true)]
    [InlineData(LoopType.Incremental, 3, 1.5f, 1.5f, true)]
    [InlineData(LoopType.Restart, 2, 5f, 1f, false)]
    [InlineData(LoopType.Yoyo, 2, 5f, 0f, false)]
    [InlineData(LoopType.Yoyo, 3, 5f, 1f, false)]
    [InlineData(LoopType.Incremental, 3, 5f, 3f, false)]
    [InlineData(LoopType.Restart, -1, 10.5f, 0.5f, true)]
    [InlineData(LoopType.Yoyo, -1, 11.25f, 0.75f, true)]
    public void Loops_repeat_the_pass_as_their_type_says_and_end_after_the_last(LoopType type, int loops, float seconds, float expected, bool stillActive)
    {
        var host = new HeadlessHost(frameTime: 0.05f);
        float value = float.NaN;
        int completions = 0;
        var tween = Tweens.Float(null, 0f, 1f, 1f, v => value = v)
            .SetEase(Ease.Linear)
            .SetLoops(loops, type)
            .OnComplete(() => completions++);

        // Rounded, because the float quotient can fall just below a whole number and a plain cast
        // would lose a frame.
        host.Step((int)MathF.Round(seconds / 0.05f));

        Assert.Equal(expected, value, 4);
        Assert.Equal(stillActive, tween.IsActive);
        Assert.Equal(stillActive ? 0 : 1, completions);
    }

    [Fact]
    public void The_delay_comes_once_before_the_first_pass_only()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        float value = float.NaN;
        Tweens.Float(null, 0f, 1f, 1f, v => value = v).SetEase(Ease.Linear).SetDelay(1f).SetLoops(2);

        host.Step(25); // 1 s of delay, a whole pass, then half of the second

        Assert.Equal(0.5f, value, 4);
    }
}
