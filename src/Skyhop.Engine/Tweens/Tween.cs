using System.Numerics;

namespace Skyhop.Engine;

/// <summary>
/// One value animation: made by <see cref="Tweens"/> or the transform extensions, set up with the
/// fluent setters right after, then advanced by the runtime once per frame.
/// </summary>
/// <remarks>
/// A tween takes its start value when it starts (after its delay), applies the exact end value on its
/// last frame and then calls its completion. It stops silently when its target is a destroyed object.
/// Tween objects are reused: after a tween has completed or been killed the runner hands the same
/// object out for a later tween, so do not touch a tween after its end (forget it in its completion
/// or when you kill it), or call <see cref="SetRecyclable"/>(false) to keep it as a handle that stays
/// inactive.
/// </remarks>
public sealed class Tween
{
    /// <summary>Time (seconds) short of the end that already counts as the end, so float steps do not cost a frame.</summary>
    internal const double EndTolerance = 1e-5;

    TweenRunner runner = null!;
    internal TweenKind kind;
    object? target;
    // The target's life when the tween was made: a target made into a new copy since is gone for this tween.
    int targetLife;
    internal Transform? transform;
    internal Action<float>? setter;
    internal Action? call;
    Action? onComplete, onUpdate;

    float duration, delay;
    Ease ease;
    float overshoot;
    int loops;
    LoopType loopType;
    bool unscaled;
    internal bool recyclable;

    // What the tween moves between; the start is read from the target when the tween starts.
    internal float fromValue, toValue;
    internal Vector3 start, end;
    internal Quaternion startRotation;
    internal int axis;
    internal RotateMode rotateMode;
    internal Vector3 strength;
    internal int vibrato;
    internal float elasticity, randomness;
    internal bool fadeOut;
    Vector3[] keys = [];
    int swings;

    double startTime;
    bool started;
    internal bool active;
    bool complete;

    internal Tween() { }

    /// <summary>The object the tween animates (a transform, a component, any object given to <see cref="Tweens.Float"/>), or null.</summary>
    public object? Target => target;
    /// <summary>Running or waiting for its delay.</summary>
    public bool IsActive => active;
    /// <summary>Reached its end (or was killed with completion).</summary>
    public bool IsComplete => complete;
    /// <summary>Seconds of one pass.</summary>
    public float Duration => duration;
    public float Delay => delay;
    public Ease Ease => ease;
    /// <summary>Passes in all; -1 loops forever.</summary>
    public int Loops => loops;
    public LoopType LoopType => loopType;
    /// <summary>Runs on unscaled time (keeps going while the time scale is 0).</summary>
    public bool IsUnscaled => unscaled;

    public Tween SetEase(Ease ease) => SetEase(ease, Easing.DefaultOvershoot);

    /// <summary>The curve, with the overshoot of the back eases (0 overshoots nothing).</summary>
    public Tween SetEase(Ease ease, float overshoot)
    {
        this.ease = ease;
        this.overshoot = overshoot;
        return this;
    }

    /// <summary>Seconds to wait before the tween starts (once, not before every loop).</summary>
    public Tween SetDelay(float seconds)
    {
        delay = seconds > 0f ? seconds : 0f;
        return this;
    }

    /// <summary>Runs on unscaled time, so it plays while <see cref="Time.TimeScale"/> is 0 (or on scaled time with false).</summary>
    public Tween SetUnscaled(bool unscaled = true)
    {
        if (this.unscaled == unscaled) return this;
        double elapsed = runner.Now(this.unscaled) - startTime;
        this.unscaled = unscaled;
        startTime = runner.Now(unscaled) - elapsed;
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> passes in all (-1 forever); a delay still comes only once.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (loops == 0) throw new ArgumentOutOfRangeException(nameof(loops), "A tween plays at least once; use -1 to loop forever.");
        this.loops = loops < 0 ? -1 : loops;
        loopType = type;
        return this;
    }

    /// <summary>Sets the call made once when the tween ends (not when it is killed without completion).</summary>
    public Tween OnComplete(Action action)
    {
        onComplete = action;
        return this;
    }

    /// <summary>Sets the call made every frame after the tween has applied its value.</summary>
    public Tween OnUpdate(Action action)
    {
        onUpdate = action;
        return this;
    }

    /// <summary>With false the object is never reused, so a reference kept after the end stays safe to ask and to kill.</summary>
    public Tween SetRecyclable(bool recyclable)
    {
        this.recyclable = recyclable;
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end value and makes its completion call.</summary>
    public void Kill(bool complete = false)
    {
        if (!active) return;
        if (complete) runner.Complete(this);
        else active = false;
    }

    public override string ToString() => $"{kind} tween of {target ?? "nothing"}";

    // ---- driven by the runner ----------------------------------------------------------------

    internal void Reset(TweenRunner owner, TweenKind kind, object? target, float duration)
    {
        runner = owner;
        this.kind = kind;
        this.target = target;
        targetLife = target is EngineObject alive ? alive.life : 0;
        transform = target as Transform;
        setter = null;
        call = onComplete = onUpdate = null;
        this.duration = duration;
        delay = 0f;
        ease = kind is TweenKind.PunchScale or TweenKind.ShakePosition or TweenKind.ShakeRotation or TweenKind.Call ? Ease.Linear : Ease.OutQuad;
        overshoot = Easing.DefaultOvershoot;
        loops = 1;
        loopType = LoopType.Restart;
        unscaled = false;
        recyclable = true;
        fromValue = toValue = 0f;
        start = end = strength = Vector3.Zero;
        startRotation = Quaternion.Identity;
        axis = 0;
        rotateMode = RotateMode.Shortest;
        vibrato = 0;
        elasticity = randomness = 0f;
        fadeOut = false;
        swings = 0;
        startTime = owner.Now(false);
        started = false;
        active = true;
        complete = false;
    }

    internal bool TargetGone => target is EngineObject obj && (obj.IsDestroyed || obj.life != targetLife);

    /// <summary>Applies the value for the current time, or ends the tween when its time is up.</summary>
    internal void Advance()
    {
        double elapsed = runner.Now(unscaled) - startTime - delay;
        if (elapsed < 0.0) return;
        if (!started) Begin();
        if (loops > 0 && elapsed >= (double)duration * loops - EndTolerance)
        {
            Finish();
            return;
        }
        int pass = 0;
        float t = 1f;
        if (duration > 0f)
        {
            double passes = Math.Min(elapsed / duration, int.MaxValue - 1);
            pass = (int)passes;
            t = (float)(passes - pass);
        }
        Apply(pass, t);
        onUpdate?.Invoke();
    }

    /// <summary>Jumps to the end value (for an endless tween, the end of the pass under way) and makes the end calls.</summary>
    internal void Finish()
    {
        active = false;
        if (!started) Begin();
        int last = loops > 0 ? loops - 1 : CurrentPass();
        Apply(last, 1f);
        complete = true;
        onUpdate?.Invoke();
        call?.Invoke();
        onComplete?.Invoke();
    }

    int CurrentPass()
    {
        double elapsed = runner.Now(unscaled) - startTime - delay;
        return elapsed > 0.0 && duration > 0f ? (int)Math.Min(elapsed / duration, int.MaxValue - 1) : 0;
    }

    void Begin()
    {
        started = true;
        var tr = transform;
        switch (kind)
        {
            case TweenKind.Scale: start = tr!.LocalScale; break;
            case TweenKind.Move: start = tr!.Position; break;
            case TweenKind.LocalMove: start = tr!.LocalPosition; break;
            case TweenKind.MoveAxis: fromValue = AxisOf(tr!.Position, axis); break;
            case TweenKind.LocalMoveAxis: fromValue = AxisOf(tr!.LocalPosition, axis); break;
            case TweenKind.Rotate: BeginRotation(tr!.EulerAngles); break;
            case TweenKind.LocalRotate: BeginRotation(tr!.LocalEulerAngles); break;
            case TweenKind.PunchScale:
                start = tr!.LocalScale;
                swings = Vibration.Swings(vibrato, duration);
                break;
            case TweenKind.ShakePosition:
                start = tr!.LocalPosition;
                DrawShake();
                break;
            case TweenKind.ShakeRotation:
                startRotation = tr!.LocalRotation;
                DrawShake();
                break;
        }
    }

    void BeginRotation(Vector3 current)
    {
        start = current;
        end = rotateMode switch
        {
            RotateMode.Add => current + end,
            RotateMode.Beyond360 => end,
            _ => new Vector3(current.X + DeltaAngle(current.X, end.X), current.Y + DeltaAngle(current.Y, end.Y), current.Z + DeltaAngle(current.Z, end.Z)),
        };
    }

    void DrawShake()
    {
        swings = Vibration.Swings(vibrato, duration);
        if (keys.Length < swings + 1) keys = new Vector3[swings + 1];
        Vibration.DrawShake(keys, swings, strength, randomness, fadeOut);
    }

    /// <summary>Sets the value at time <paramref name="t"/> (0..1) of the given pass.</summary>
    void Apply(int pass, float t)
    {
        if (loopType == LoopType.Yoyo && (pass & 1) == 1) t = 1f - t;
        float eased = Easing.Evaluate(ease, t, overshoot);
        // a·(1−k) + b·k gives exactly a at 0 and exactly b at 1
        float k = loopType == LoopType.Incremental ? eased + pass : eased;
        var tr = transform;
        switch (kind)
        {
            case TweenKind.Float: setter!(fromValue * (1f - k) + toValue * k); break;
            case TweenKind.Scale: tr!.LocalScale = Vector3.Lerp(start, end, k); break;
            case TweenKind.Move: tr!.Position = Vector3.Lerp(start, end, k); break;
            case TweenKind.LocalMove: tr!.LocalPosition = Vector3.Lerp(start, end, k); break;
            case TweenKind.MoveAxis: tr!.Position = WithComponent(tr.Position, axis, fromValue * (1f - k) + toValue * k); break;
            case TweenKind.LocalMoveAxis: tr!.LocalPosition = WithComponent(tr.LocalPosition, axis, fromValue * (1f - k) + toValue * k); break;
            case TweenKind.Rotate: tr!.Rotation = Rotation.Euler(Vector3.Lerp(start, end, k)); break;
            case TweenKind.LocalRotate: tr!.LocalRotation = Rotation.Euler(Vector3.Lerp(start, end, k)); break;
            case TweenKind.PunchScale: tr!.LocalScale = start + Vibration.Punch(strength, eased, swings, elasticity); break;
            case TweenKind.ShakePosition: tr!.LocalPosition = start + Vibration.Shake(keys, swings, eased); break;
            case TweenKind.ShakeRotation: tr!.LocalRotation = startRotation * Rotation.Euler(Vibration.Shake(keys, swings, eased)); break;
        }
    }

    static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d <= -180f) d += 360f;
        return d;
    }

    static float AxisOf(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    static Vector3 WithComponent(Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else if (axis == 1) v.Y = value;
        else v.Z = value;
        return v;
    }
}
