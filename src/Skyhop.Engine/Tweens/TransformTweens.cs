using System.Numerics;

namespace Skyhop.Engine;

/// <summary>
/// Tweens of a transform's scale, position and rotation, and punches and shakes that end where they
/// began. The transform is the tween's target, so <see cref="KillTweens"/> or <see cref="Tweens.Kill"/>
/// with it stops them, and destroying its object ends them silently.
/// </summary>
public static class TransformTweens
{
    /// <summary>Local scale to <paramref name="to"/>.</summary>
    public static Tween TweenScale(this Transform transform, Vector3 to, float duration) => ToVector(transform, TweenKind.Scale, to, duration);

    /// <summary>Local scale to the same value on every axis.</summary>
    public static Tween TweenScale(this Transform transform, float to, float duration) => ToVector(transform, TweenKind.Scale, new Vector3(to), duration);

    /// <summary>World position to <paramref name="to"/>.</summary>
    public static Tween TweenMove(this Transform transform, Vector3 to, float duration) => ToVector(transform, TweenKind.Move, to, duration);

    public static Tween TweenLocalMove(this Transform transform, Vector3 to, float duration) => ToVector(transform, TweenKind.LocalMove, to, duration);

    /// <summary>World x to <paramref name="to"/>; the other axes stay free for other movers.</summary>
    public static Tween TweenMoveX(this Transform transform, float to, float duration) => OneAxis(transform, TweenKind.MoveAxis, 0, to, duration);
    public static Tween TweenMoveY(this Transform transform, float to, float duration) => OneAxis(transform, TweenKind.MoveAxis, 1, to, duration);
    public static Tween TweenMoveZ(this Transform transform, float to, float duration) => OneAxis(transform, TweenKind.MoveAxis, 2, to, duration);
    public static Tween TweenLocalMoveX(this Transform transform, float to, float duration) => OneAxis(transform, TweenKind.LocalMoveAxis, 0, to, duration);
    public static Tween TweenLocalMoveY(this Transform transform, float to, float duration) => OneAxis(transform, TweenKind.LocalMoveAxis, 1, to, duration);
    public static Tween TweenLocalMoveZ(this Transform transform, float to, float duration) => OneAxis(transform, TweenKind.LocalMoveAxis, 2, to, duration);

    /// <summary>World rotation to Euler angles in degrees; see <see cref="RotateMode"/> for how they are read.</summary>
    public static Tween TweenRotate(this Transform transform, Vector3 euler, float duration, RotateMode mode = RotateMode.Shortest) =>
        Rotate(transform, TweenKind.Rotate, euler, duration, mode);

    public static Tween TweenLocalRotate(this Transform transform, Vector3 euler, float duration, RotateMode mode = RotateMode.Shortest) =>
        Rotate(transform, TweenKind.LocalRotate, euler, duration, mode);

    /// <summary>
    /// Kicks the local scale by <paramref name="punch"/> and lets it spring back to where it was:
    /// <paramref name="vibrato"/> swings per second, <paramref name="elasticity"/> how far (0..1) it swings
    /// past the start on the way back.
    /// </summary>
    public static Tween TweenPunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var t = Runner.Start(TweenKind.PunchScale, Checked(transform), duration);
        t.strength = punch;
        t.vibrato = vibrato;
        t.elasticity = Mathf.Clamp01(elasticity);
        return t;
    }

    /// <summary>
    /// Shakes the local rotation by up to <paramref name="strength"/> degrees per axis and ends at the
    /// start rotation: <paramref name="vibrato"/> swings per second, each turned by up to
    /// <paramref name="randomness"/> degrees; with <paramref name="fadeOut"/> the swings die away.
    /// </summary>
    public static Tween TweenShakeRotation(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(transform, TweenKind.ShakeRotation, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>Shakes the local position by up to <paramref name="strength"/> per axis and ends at the start position.</summary>
    public static Tween TweenShakePosition(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(transform, TweenKind.ShakePosition, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>Stops this transform's tweens (with <paramref name="complete"/>, each jumps to its end and completes); returns how many.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) => Runner.Kill(transform, complete);

    static TweenRunner Runner => Runtime.Current.Tweens;

    static Transform Checked(Transform transform) => transform ?? throw new ArgumentNullException(nameof(transform));

    static Tween ToVector(Transform transform, TweenKind kind, Vector3 to, float duration)
    {
        var t = Runner.Start(kind, Checked(transform), duration);
        t.end = to;
        return t;
    }

    static Tween OneAxis(Transform transform, TweenKind kind, int axis, float to, float duration)
    {
        var t = Runner.Start(kind, Checked(transform), duration);
        t.axis = axis;
        t.toValue = to;
        return t;
    }

    static Tween Rotate(Transform transform, TweenKind kind, Vector3 euler, float duration, RotateMode mode)
    {
        var t = Runner.Start(kind, Checked(transform), duration);
        t.end = euler;
        t.rotateMode = mode;
        return t;
    }

    static Tween Shake(Transform transform, TweenKind kind, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        var t = Runner.Start(kind, Checked(transform), duration);
        t.strength = strength;
        t.vibrato = vibrato;
        t.randomness = randomness;
        t.fadeOut = fadeOut;
        return t;
    }
}
