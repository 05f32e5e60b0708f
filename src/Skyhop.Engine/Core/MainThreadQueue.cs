using System.Collections.Concurrent;

namespace Skyhop.Engine;

/// <summary>Work posted from other threads (web responses) that the frame loop runs on the main thread.</summary>
public sealed class MainThreadQueue
{
    readonly ConcurrentQueue<Action> pending = new();

    public void Post(Action action) => pending.Enqueue(action);

    /// <summary>Number of actions waiting.</summary>
    public int Count => pending.Count;

    internal void Drain()
    {
        // Only what was queued before the drain began runs now; later posts wait for the next frame.
        for (int n = pending.Count; n > 0 && pending.TryDequeue(out var action); n--)
            action();
    }
}
