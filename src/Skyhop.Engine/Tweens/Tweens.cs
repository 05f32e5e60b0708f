namespace Skyhop.Engine;

/// <summary>Value tweens and delayed calls on the current runtime, and stopping tweens by target.</summary>
public static class Tweens
{
    static TweenRunner Runner => Runtime.Current.Tweens;

    /// <summary>
    /// Tweens a number from <paramref name="from"/> to <paramref name="to"/>, handing every frame's value
    /// to <paramref name="apply"/>; the tween of anything that is not a transform is built on this.
    /// A destroyed engine object as <paramref name="target"/> stops the tween.
    /// </summary>
    public static Tween Float(object? target, float from, float to, float duration, Action<float> apply)
    {
        ArgumentNullException.ThrowIfNull(apply);
        var t = Runner.Start(TweenKind.Float, target, duration);
        t.fromValue = from;
        t.toValue = to;
        t.setter = apply;
        return t;
    }

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delay"/> seconds (scaled, or unscaled when asked).</summary>
    public static Tween DelayedCall(float delay, Action action, bool unscaled = false)
    {
        ArgumentNullException.ThrowIfNull(action);
        var t = Runner.Start(TweenKind.Call, null, delay > 0f ? delay : 0f);
        t.call = action;
        return t.SetUnscaled(unscaled);
    }

    /// <summary>Stops the tweens of a target (with <paramref name="complete"/>, each jumps to its end and completes); returns how many.</summary>
    public static int Kill(object target, bool complete = false) => Runner.Kill(target, complete);

    /// <summary>Stops every tween without completing it; returns how many.</summary>
    public static int KillAll() => Runner.KillAll();

    /// <summary>True when an active tween animates this target.</summary>
    public static bool IsTweening(object target) => Runner.IsTweening(target);
}
