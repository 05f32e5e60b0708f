namespace Skyhop.Engine;

/// <summary>
/// Advances every running tween once per frame (after routines and delayed calls) and keeps the
/// objects of finished tweens for reuse, so steady play makes no garbage of its own.
/// </summary>
/// <remarks>
/// Tweens read the clock's running scaled or unscaled time rather than adding up deltas: a tween
/// made part-way through a frame (in a per-frame call, a routine or a completion) counts from that
/// frame's time, and one made after the tween step counts its first time in the next frame.
/// </remarks>
public sealed class TweenRunner
{
    readonly Clock clock;
    Tween?[] running = new Tween?[64];
    int count;
    readonly Stack<Tween> spare = new();

    internal TweenRunner(Runtime runtime) => clock = runtime.Clock;

    /// <summary>Tweens running or waiting for their delay.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < count; i++) if (running[i]!.active) n++;
            return n;
        }
    }

    /// <summary>True when an active tween animates this target.</summary>
    public bool IsTweening(object target)
    {
        if (target is null) return false;
        for (int i = 0; i < count; i++)
        {
            var t = running[i]!;
            if (t.active && ReferenceEquals(t.Target, target)) return true;
        }
        return false;
    }

    /// <summary>Stops the tweens of a target (with <paramref name="complete"/>, each jumps to its end and completes); returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        if (target is null) return 0; // never the delayed calls and other tweens without a target
        int killed = 0;
        int n = count; // tweens started by completion calls are left running
        for (int i = 0; i < n; i++)
        {
            var t = running[i]!;
            if (!t.active || !ReferenceEquals(t.Target, target)) continue;
            killed++;
            if (complete) Complete(t);
            else t.active = false;
        }
        return killed;
    }

    /// <summary>Stops every tween without completing it; returns how many.</summary>
    public int KillAll()
    {
        int killed = 0;
        for (int i = 0; i < count; i++)
        {
            var t = running[i]!;
            if (!t.active) continue;
            t.active = false;
            killed++;
        }
        return killed;
    }

    internal Tween Start(TweenKind kind, object? target, float duration)
    {
        if (!(duration >= 0f) || float.IsInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween lasts a finite number of seconds, 0 or more.");
        var t = spare.Count > 0 ? spare.Pop() : new Tween();
        t.Reset(this, kind, target, duration);
        if (count == running.Length) Array.Resize(ref running, count * 2);
        running[count++] = t;
        return t;
    }

    internal double Now(bool unscaled) => unscaled ? clock.UnscaledTimeExact : clock.GameTimeExact;

    internal void Complete(Tween t)
    {
        try { t.Finish(); }
        catch (Exception e) { Log.Error($"{t} failed: {e}"); }
    }

    /// <summary>The tween step of the frame; the deltas are already in the clock's running times.</summary>
    internal void Update(float scaledDelta, float unscaledDelta)
    {
        int n = count; // tweens started during the step wait for the next frame
        for (int i = 0; i < n; i++)
        {
            var t = running[i]!;
            if (!t.active) continue;
            if (t.TargetGone) { t.active = false; continue; }
            try { t.Advance(); }
            catch (Exception e)
            {
                t.active = false;
                Log.Error($"{t} failed: {e}");
            }
        }
        Sweep();
    }

    /// <summary>Drops finished tweens from the running list and keeps their objects for reuse.</summary>
    void Sweep()
    {
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var t = running[r]!;
            if (t.active) running[w++] = t;
            else if (t.recyclable) spare.Push(t);
        }
        Array.Clear(running, w, count - w);
        count = w;
    }
}
