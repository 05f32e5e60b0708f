/*
 * Steps iterators and delayed calls on the frame clock. ResumeFrame advances the routines whose
 * wait is over and then fires due delays; ResumeEndOfFrame advances those waiting for the end of
 * the frame. Advance runs an iterator to its next wait, and SetWait records that wait for Ready to
 * test later. Stopping and cancelling only set a flag, and new delays gather in addedDelays, so
 * the code being run may do either while a list is walked; entries are removed after the walk.
 */
using System.Collections;

namespace Skyhop.Engine;

/// <summary>Steps every running routine and fires delayed calls, once per frame.</summary>
public sealed class RoutineScheduler
{
    readonly Runtime runtime;
    readonly List<Routine> routines = new();
    /// <summary>
    /// A copy taken for one pass, since advancing a routine may start others and so change
    /// routines.
    /// </summary>
    readonly List<Routine> endOfFrame = new();
    readonly List<DelayedCall> delays = new();
    readonly List<DelayedCall> addedDelays = new();

    internal RoutineScheduler(Runtime runtime) => this.runtime = runtime;

    /// <summary>Routines not yet finished.</summary>
    public int RunningCount => routines.Count;

    /// <summary>Starts a routine; it runs at once up to its first wait.</summary>
    public Routine Start(Component? owner, IEnumerator body) => Start(owner, body, new Routine(owner, body));

    /// <summary>
    /// Starts a routine whose handle nobody keeps: its bookkeeping comes from a pool and goes back there when it
    /// ends, so with a reusable iterator nothing is allocated. It runs at once up to its first wait.
    /// </summary>
    public void Run(Component? owner, IEnumerator body)
    {
        if (owner is not null && !owner.GameObject.IsLive)
        {
            Log.Warning($"Routine not started: '{owner.GameObject.Name}' is inactive.");
            return;
        }
        if (owner is not null) owner.ownsTimed = true;
        Routine routine;
        if (free.Count > 0)
        {
            routine = free.Pop();
            routine.Reuse(owner, body);
        }
        else routine = new Routine(owner, body) { Pooled = true };
        // Added before it runs, so that a StopAll from inside its first step finds it. If it ends
        // at once, it stays in the list until the next Sweep.
        routines.Add(routine);
        Advance(routine);
    }

    readonly Stack<Routine> free = new();

    void Release(Routine routine)
    {
        routine.Clear();
        free.Push(routine);
    }

    // Drops the finished routines, giving the pooled ones back.
    void Sweep()
    {
        // Moves the survivors forward in order, then cuts the tail: [A, done, C] becomes [A, C, C]
        // and loses one entry. Call it only when no loop is walking routines.
        int kept = 0;
        for (int i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (!r.IsDone) routines[kept++] = r;
            else if (r.Pooled) Release(r);
        }
        routines.RemoveRange(kept, routines.Count - kept);
    }

    Routine Start(Component? owner, IEnumerator body, Routine routine)
    {
        if (owner is not null && !owner.GameObject.IsLive)
        {
            Log.Warning($"Routine not started: '{owner.GameObject.Name}' is inactive.");
            // A refused routine is handed back as done, so another routine that yields it does not
            // wait forever.
            routine.IsDone = true;
            return routine;
        }
        if (owner is not null) owner.ownsTimed = true;
        routines.Add(routine);
        Advance(routine);
        return routine;
    }

    public void StopAll(Component owner)
    {
        // Only marks them: a routine that stops itself this way still runs on to its next yield,
        // and is not resumed after that.
        foreach (var r in routines)
            if (r.owner == owner) r.IsDone = true;
    }

    internal void Delay(Component? owner, float seconds, Action action, bool unscaled, string? name = null) =>
        addedDelays.Add(NewDelay(owner, action, name, unscaled, Now(unscaled) + seconds, 0f));

    /// <summary>
    /// An Interval of 0 means a single call, so the lower bound keeps a repeat with interval 0
    /// repeating.
    /// </summary>
    internal void Repeat(Component owner, float delay, float interval, Action action, string name) =>
        addedDelays.Add(NewDelay(owner, action, name, false, Now(false) + delay, Math.Max(interval, 0.0001f)));

    // Delayed calls that ran or were cancelled, kept for the next ones.
    readonly Stack<DelayedCall> freeDelays = new();

    DelayedCall NewDelay(Component? owner, Action action, string? name, bool unscaled, double dueAt, float interval)
    {
        if (owner is not null) owner.ownsTimed = true;
        var d = freeDelays.Count > 0 ? freeDelays.Pop() : new DelayedCall();
        d.Set(owner, action, name, unscaled, dueAt, interval);
        return d;
    }

    internal void CancelDelays(Component owner, string? name)
    {
        Cancel(delays, owner, name);
        Cancel(addedDelays, owner, name);

        static void Cancel(List<DelayedCall> list, Component owner, string? name)
        {
            foreach (var d in list)
                if (d.Owner == owner && (name is null || d.Name == name)) d.Cancelled = true;
        }
    }

    internal bool HasDelay(Component owner, string name)
    {
        // A single call is marked cancelled just before it runs, so it is not found from inside
        // its own action; a repeating one is.
        foreach (var d in delays) if (!d.Cancelled && d.Owner == owner && d.Name == name) return true;
        foreach (var d in addedDelays) if (!d.Cancelled && d.Owner == owner && d.Name == name) return true;
        return false;
    }

    /// <summary>Resumes routines whose wait is over, then fires due delayed calls.</summary>
    internal void ResumeFrame()
    {
        // Goes by index because a step may add routines, which would break a foreach. Those are
        // reached in this same pass, where wakeFrame holds back the ones that wait for a frame or
        // a time.
        for (int i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (r.IsDone || r.wait == WaitKind.EndOfFrame) continue;
            if (Ready(r)) Advance(r);
        }
        Sweep();
        FireDelays();
    }

    /// <summary>Resumes routines that wait for the end of the frame.</summary>
    internal void ResumeEndOfFrame()
    {
        endOfFrame.Clear();
        foreach (var r in routines)
            if (!r.IsDone && r.wait == WaitKind.EndOfFrame) endOfFrame.Add(r);
        foreach (var r in endOfFrame) Advance(r);
        Sweep();
    }

    /// <summary>
    /// Time waits also need wakeFrame to be reached, so a wait of 0 seconds made inside a frame
    /// does not resume in that frame. EndOfFrame does not get here, as ResumeFrame skips it.
    /// </summary>
    bool Ready(Routine r) => r.wait switch
    {
        WaitKind.NextFrame => runtime.Clock.FrameCount >= r.wakeFrame,
        WaitKind.ScaledSeconds => runtime.Clock.FrameCount >= r.wakeFrame && Now(false) >= r.wakeAt - TimeEpsilon,
        WaitKind.UnscaledSeconds => runtime.Clock.FrameCount >= r.wakeFrame && Now(true) >= r.wakeAt - TimeEpsilon,
        WaitKind.Until => ((Func<bool>)r.waitObject!)(),
        WaitKind.While => !((Func<bool>)r.waitObject!)(),
        WaitKind.Custom => !((CustomYieldInstruction)r.waitObject!).KeepWaiting,
        _ => true,
    };

    /// <summary>
    /// Runs until a wait is set or the stack is empty. A nested iterator is entered, and its caller
    /// resumed after its end, without spending a frame; an exception in any of them ends the whole
    /// routine.
    /// </summary>
    void Advance(Routine r)
    {
        while (r.stack.Count > 0)
        {
            if (r.IsDone) return;
            var top = r.stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"Routine of '{r.owner?.GameObject.Name}' failed: {e}");
                r.IsDone = true;
                return;
            }
            if (!more) { r.stack.Pop(); continue; }
            if (SetWait(r, top.Current)) return;
        }
        r.IsDone = true;
    }

    /// <summary>Records what the routine waits for; false when it should continue at once (a nested iterator).</summary>
    bool SetWait(Routine r, object? yielded)
    {
        // Yielded inside a frame: resume in a later frame; yielded between frames: in the coming one.
        int next = runtime.Clock.FrameCount + (runtime.Clock.InFrame ? 1 : 0);
        r.waitObject = null;
        switch (yielded)
        {
            case null:
                r.wait = WaitKind.NextFrame; r.wakeFrame = next; return true;
            case WaitForSeconds s:
                r.wait = WaitKind.ScaledSeconds; r.wakeFrame = next; r.wakeAt = Now(false) + s.Seconds; return true;
            case WaitForSecondsRealtime s:
                r.wait = WaitKind.UnscaledSeconds; r.wakeFrame = next; r.wakeAt = Now(true) + s.Seconds; return true;
            case WaitForEndOfFrame:
                r.wait = WaitKind.EndOfFrame; return true;
            case WaitUntil u:
                r.wait = WaitKind.Until; r.waitObject = u.Condition; return true;
            case WaitWhile w:
                r.wait = WaitKind.While; r.waitObject = w.Condition; return true;
            // A yielded Routine comes here too: it goes on as its own entry in routines, and this
            // one only asks it for KeepWaiting.
            case CustomYieldInstruction c:
                r.wait = WaitKind.Custom; r.waitObject = c; return true;
            case IEnumerator nested:
                r.stack.Push(nested); return false;
            default:
                r.wait = WaitKind.NextFrame; r.wakeFrame = next; return true;
        }
    }

    void FireDelays()
    {
        // Merged only here, so a call scheduled by an action below waits for the next FireDelays,
        // even with a delay of 0.
        if (addedDelays.Count > 0) { delays.AddRange(addedDelays); addedDelays.Clear(); }
        for (int i = 0; i < delays.Count; i++)
        {
            var d = delays[i];
            if (d.Cancelled) continue;
            // An inactive owner loses the call for good, even one not yet due; it does not come
            // back when the owner does.
            if (d.Owner is not null && (d.Owner.IsDestroyed || !d.Owner.GameObject.IsLive)) { d.Cancelled = true; continue; }
            if (Now(d.Unscaled) < d.DueAt - TimeEpsilon) continue;
            // Settled before the action runs, so the action can cancel its own repeat and a failed
            // single call is not tried again. Adding to DueAt avoids drift: due at 1.0 with
            // interval 0.5 but run at 1.7, the call is next due at 1.5 and so fires again in the
            // next pass.
            if (d.Interval > 0f) d.DueAt += d.Interval; else d.Cancelled = true;
            try { d.Action(); }
            catch (Exception e) { Log.Error($"Delayed call {d.Name ?? d.Action.Method.Name} failed: {e}"); }
        }
        int kept = 0;
        for (int i = 0; i < delays.Count; i++)
        {
            var d = delays[i];
            if (!d.Cancelled) delays[kept++] = d;
            else
            {
                // Drops the references to owner and action before pooling. Set also clears
                // Cancelled, which is why the next line marks the entry again.
                d.Set(null, null!, null, false, 0, 0f);
                d.Cancelled = true;
                freeDelays.Push(d);
            }
        }
        delays.RemoveRange(kept, delays.Count - kept);
    }

    // Frame lengths are floats: 3 × 0.1f falls short of 0.3f by a hair, which must not cost a frame.
    const double TimeEpsilon = 1e-6;

    double Now(bool unscaled) => unscaled ? runtime.Clock.UnscaledTimeExact : runtime.Clock.GameTimeExact;

    sealed class DelayedCall
    {
        public Component? Owner { get; private set; }
        public Action Action { get; private set; } = null!;
        public string? Name { get; private set; }
        public bool Unscaled { get; private set; }
        public double DueAt { get; set; }
        public float Interval { get; private set; }
        public bool Cancelled { get; set; }

        /// <summary>
        /// Entries are reused, so every field must be set here or the last call's value would carry
        /// over.
        /// </summary>
        public void Set(Component? owner, Action action, string? name, bool unscaled, double dueAt, float interval)
        {
            Owner = owner;
            Action = action;
            Name = name;
            Unscaled = unscaled;
            DueAt = dueAt;
            Interval = interval;
            Cancelled = false;
        }
    }
}
