namespace Skyhop.Engine;

/// <summary>
/// One background thread that carries out file writes handed in by the main thread, so a frame never
/// waits for the disk. Writes of one target run in the order they were handed in; a write handed in
/// while an older one of the same target still waits replaces it (the newest content is never lost,
/// intermediate ones may be skipped). <see cref="Flush"/> waits until everything handed in is done;
/// the host calls it at pause and exit (and the process calls it when it ends normally).
/// </summary>
/// <remarks>Each write is a whole atomic write (see <see cref="AtomicFile"/>), so the thread adds no new way to leave a half-written file.</remarks>
public sealed class BackgroundFileWriter
{
    /// <summary>The writer of this process.</summary>
    public static BackgroundFileWriter Shared { get; } = new();

    readonly object gate = new();
    // Targets in the order their waiting write was handed in, each with its newest write.
    readonly LinkedList<(string Target, Action Write)> waiting = new();
    readonly Dictionary<string, LinkedListNode<(string Target, Action Write)>> byTarget = new(StringComparer.Ordinal);
    Thread? thread;
    bool running;

    BackgroundFileWriter()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Flush();
    }

    /// <summary>Writes handed in and not yet done (for diagnostics and tests).</summary>
    public int Pending
    {
        get { lock (gate) return waiting.Count + (running ? 1 : 0); }
    }

    /// <summary>
    /// Hands in a write of <paramref name="target"/>; <paramref name="write"/> runs on the writer's thread
    /// and reports its own outcome (an exception it lets out is logged).
    /// </summary>
    public void Enqueue(string target, Action write)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(write);
        lock (gate)
        {
            if (byTarget.TryGetValue(target, out var older)) older.Value = (target, write);
            else byTarget[target] = waiting.AddLast((target, write));
            if (thread is null)
            {
                thread = new Thread(Run) { IsBackground = true, Name = "Skyhop file writer" };
                thread.Start();
            }
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Waits until every write handed in so far is done.</summary>
    public void Flush()
    {
        lock (gate)
        {
            if (Thread.CurrentThread == thread) return;
            while (waiting.Count > 0 || running) Monitor.Wait(gate);
        }
    }

    void Run()
    {
        while (true)
        {
            Action write;
            lock (gate)
            {
                running = false;
                Monitor.PulseAll(gate);
                while (waiting.Count == 0) Monitor.Wait(gate);
                var first = waiting.First!;
                waiting.RemoveFirst();
                byTarget.Remove(first.Value.Target);
                write = first.Value.Write;
                running = true;
            }
            try { write(); }
            catch (Exception e) { Log.Error($"A background file write failed: {e}"); }
        }
    }
}
