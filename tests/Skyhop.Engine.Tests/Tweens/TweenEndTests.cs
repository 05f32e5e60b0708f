/*
 * Covers the ways a tween can end: running out, being killed by handle or by target, losing its
 * object, or failing in its setter. Callbacks count completions and record values while the host
 * is stepped, and the checks then compare these with IsActive and IsComplete. Most tests step well
 * past the duration, so that a late write or a second completion would show up. LogCapture is the
 * one in this namespace, which keeps text lines and drops debug messages.
 */
using System.Numerics;

namespace Skyhop.Engine.Tests.Tweening;

public class TweenEndTests
{
    [Theory]
    [MemberData(nameof(EasingTests.AllEases), MemberType = typeof(EasingTests))]
    public void Completion_is_called_once_with_the_exact_end_value_applied(Ease ease)
    {
        var host = new HeadlessHost(frameTime: 1f / 60f);
        // NaN differs from the expected 0.7, so the check fails if completion comes before any
        // value was applied.
        float value = float.NaN, valueAtEnd = float.NaN;
        int completions = 0;
        var tween = Tweens.Float(null, 0.1f, 0.7f, 0.25f, v => value = v)
            .SetEase(ease)
            .OnComplete(() => { completions++; valueAtEnd = value; });

        // 60 frames are 1 s, four times the duration, which leaves room to catch a repeated
        // completion.
        host.Step(60);

        Assert.Equal(1, completions);
        Assert.Equal(0.7f, valueAtEnd);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void A_transform_tween_lands_exactly_on_its_target()
    {
        var host = new HeadlessHost(frameTime: 1f / 60f);
        var t = new GameObject("box").Transform;
        t.Position = new(0.3f, -1.7f, 5f);
        var target = new Vector3(1.1f, 2.2f, 3.3f);
        Vector3 atEnd = default;
        // OutBack passes the target and comes back, so the exact comparison shows that the end
        // value itself is applied at completion, not a rounded product of the curve.
        t.TweenMove(target, 0.3f).SetEase(Ease.OutBack).OnComplete(() => atEnd = t.Position);

        host.Step(30);

        Assert.Equal(target, atEnd);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Killing_by_target_stops_only_that_targets_tweens_and_completes_them_when_asked(bool complete)
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        float fade = 0f;
        int completions = 0;
        a.TweenScale(3f, 1f).SetEase(Ease.Linear).OnComplete(() => completions++);
        Tweens.Float(a, 0f, 1f, 1f, v => fade = v).SetEase(Ease.Linear).OnComplete(() => completions++);
        b.TweenScale(3f, 1f).SetEase(Ease.Linear);
        host.Step(3);

        // Both tweens on a count, the scale and the float that only names a as its target. Three
        // linear frames put the scale at 1 + 2 * 0.3 = 1.6 and the fade at 0.3, unless completing
        // jumps them to 3 and 1.
        Assert.Equal(2, Tweens.Kill(a, complete));
        var scaleAtKill = a.LocalScale.X;
        var fadeAtKill = fade;
        // Three more frames must not move anything on a, while b goes on to 1 + 2 * 0.6 = 2.2.
        host.Step(3);

        Assert.Equal(complete ? 3f : 1.6f, scaleAtKill, 4);
        Assert.Equal(complete ? 1f : 0.3f, fadeAtKill, 4);
        Assert.Equal(scaleAtKill, a.LocalScale.X);
        Assert.Equal(fadeAtKill, fade);
        Assert.Equal(complete ? 2 : 0, completions);
        Assert.Equal(2.2f, b.LocalScale.X, 4);
        Assert.False(Tweens.IsTweening(a));
    }

    [Fact]
    public void A_completion_may_start_the_next_tween_on_the_same_target_and_a_kill_spares_it()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var t = new GameObject("popup").Transform;
        Tween? next = null;
        t.TweenScale(2f, 1f).OnComplete(() => next = t.TweenScale(0f, 0.5f).SetEase(Ease.Linear));

        // The callback runs inside this call and starts a second tween on the same transform. The
        // count stays 1 and the newcomer stays active, so the kill covers only tweens that existed
        // when it began.
        Assert.Equal(1, t.KillTweens(complete: true));
        Assert.NotNull(next);
        Assert.True(next.IsActive);

        host.Step(5);
        Assert.True(next.IsComplete);
        Assert.Equal(0f, t.LocalScale.X);
    }

    [Fact]
    public void A_tween_killed_in_its_own_update_call_stops_there_without_completing()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        int updates = 0, completions = 0;
        // The callback below captures the variable, which must be assigned before the lambda that
        // uses it; it is read only once the host steps.
        Tween tween = null!;
        tween = Tweens.Float(null, 0f, 1f, 1f, _ => { })
            .OnUpdate(() => { if (++updates == 2) tween.Kill(); })
            .OnComplete(() => completions++);

        // 20 frames are twice the duration, so a tween still alive would have updated more often
        // and completed.
        host.Step(20);

        Assert.Equal(2, updates);
        Assert.Equal(0, completions);
    }

    public static TheoryData<string> TargetKinds() => new() { "transform", "component" };

    [Theory]
    [MemberData(nameof(TargetKinds))]
    public void A_tween_whose_object_is_destroyed_stops_silently(string targetKind)
    {
        using var log = new LogCapture();
        var host = new HeadlessHost(frameTime: 0.1f);
        var go = new GameObject("label");
        int completions = 0;
        // The target is either the object's transform or one of its components; both are lost when
        // the object is destroyed.
        var tween = targetKind == "transform"
            ? go.Transform.TweenMove(new(0f, 5f, 0f), 1f)
            : Tweens.Float(go.AddComponent<Marker>(), 0f, 1f, 1f, _ => { });
        tween.OnComplete(() => completions++);
        host.Step(2);

        EngineObject.Destroy(go);
        host.Step(20);

        Assert.False(tween.IsActive);
        // Losing the target ends a tween without completing it, so IsActive and IsComplete are
        // both false.
        Assert.False(tween.IsComplete);
        Assert.Equal(0, completions);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_failing_setter_is_logged_and_stops_only_its_own_tween()
    {
        using var log = new LogCapture();
        var host = new HeadlessHost(frameTime: 0.1f);
        int calls = 0;
        float other = 0f;
        var failing = Tweens.Float(null, 0f, 1f, 1f, _ => { calls++; throw new InvalidOperationException("boom"); });
        Tweens.Float(null, 0f, 1f, 1f, v => other = v).SetEase(Ease.Linear);

        host.Step(5);

        // The setter throws in the first frame and is not called in the other four.
        Assert.Equal(1, calls);
        Assert.False(failing.IsActive);
        Assert.Single(log.Lines, l => l.StartsWith("Error") && l.Contains("boom"));
        // The healthy tween gets all five frames: 5 * 0.1 = 0.5.
        Assert.Equal(0.5f, other, 4);
    }

    /// <summary>
    /// Exists only to be a tween target that is a component but not a transform.
    /// </summary>
    sealed class Marker : Component { }
}
