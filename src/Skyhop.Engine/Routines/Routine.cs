using System.Collections;

namespace Skyhop.Engine;

/// <summary>
/// A resumable routine: an iterator stepped by the frame loop. Yield null for the next frame, or a
/// wait (<see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>, <see cref="WaitForEndOfFrame"/>,
/// <see cref="WaitUntil"/>, <see cref="WaitWhile"/>, a <see cref="CustomYieldInstruction"/>, another
/// iterator or routine to run to its end).
/// </summary>
public sealed class Routine : CustomYieldInstruction
{
    internal readonly Stack<IEnumerator> stack = new();
    internal Component? owner;
    internal WaitKind wait;
    internal double wakeAt;
    internal int wakeFrame;
    internal object? waitObject;

    internal Routine(Component? owner, IEnumerator body)
    {
        this.owner = owner;
        stack.Push(body);
    }

    /// <summary>Comes from the scheduler's pool (no handle was handed out) and goes back there when done.</summary>
    internal bool Pooled { get; init; }

    internal void Reuse(Component? newOwner, IEnumerator body)
    {
        owner = newOwner;
        IsDone = false;
        wait = WaitKind.NextFrame;
        waitObject = null;
        stack.Push(body);
    }

    internal void Clear()
    {
        stack.Clear();
        owner = null;
        waitObject = null;
        IsDone = true;
    }

    /// <summary>True once the routine has run to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }
    public override bool KeepWaiting => !IsDone;

    public void Stop() => IsDone = true;
}

internal enum WaitKind { NextFrame, ScaledSeconds, UnscaledSeconds, EndOfFrame, Until, While, Custom, Nested }
