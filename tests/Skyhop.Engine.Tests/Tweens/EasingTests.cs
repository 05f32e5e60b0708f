/*
 * Pins the easing curves by calling Easing.Evaluate directly, with no host or running tween. Known
 * points fix the shape of selected curves, while a sweep over the Ease enum checks the end points
 * and the clamping of time. AllEases is public because TweenEndTests feeds on it too.
 */
namespace Skyhop.Engine.Tests.Tweening;

public class EasingTests
{
    /// <summary>
    /// An Out curve mirrors its In curve, Out(t) = 1 - In(1 - t): at 0.5 OutBack gives 1.0876975
    /// and InBack -0.0876975, which add up to 1.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f, 0.5f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f, 0.5f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14644661f)]
    public void Curves_pass_through_their_known_points(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    /// <summary>
    /// Reads the enum itself, so a new Ease member is tested without an edit here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_starts_at_exactly_0_and_ends_at_exactly_1_and_clamps_time(Ease ease)
    {
        // Compared without tolerance, because tweens rely on landing exactly on their end value.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
    }

    [Fact]
    public void Out_back_overshoots_by_about_ten_percent_and_its_overshoot_can_be_set()
    {
        float peak = 0f;
        // Samples 1001 points, since the peak lies between the ends and not at a round time.
        for (int i = 0; i <= 1000; i++) peak = MathF.Max(peak, Easing.Evaluate(Ease.OutBack, i / 1000f));
        Assert.InRange(peak, 1.095f, 1.105f);

        // Without overshoot the curve is the plain out-cubic one.
        Assert.Equal(Easing.Evaluate(Ease.OutCubic, 0.3f), Easing.Evaluate(Ease.OutBack, 0.3f, overshoot: 0f), 6);
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.6f, overshoot: 3f) > Easing.Evaluate(Ease.OutBack, 0.6f));
    }
}
