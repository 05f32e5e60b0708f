namespace Skyhop.Engine;

/// <summary>
/// One background thread that carries out file writes handed in by the main thread, so a frame never
/// waits for the disk. Writes of one target run in the order they were handed in; a write handed in
/// while an older one of the same target still waits replaces it (the newest content is never lost,
/// intermediate ones may be skipped). <see cref="Flush"/> waits until everything handed in is done;
/// the host calls it at pause and exit (and the process calls it when it ends normally).
/// </summary>
/// <remarks>
/// Each write is a whole atomic write (see <see cref="AtomicFile"/>), so the thread adds no new way to leave a half-written file.
/// A target written often hands its content in through a <see cref="FileWriteSlot"/>, which copies the bytes into buffers it
/// owns and reuses, so a write makes no garbage.
/// </remarks>
public sealed class BackgroundFileWriter
{
    /// <summary>The writer of this process.</summary>
    public static BackgroundFileWriter Shared { get; } = new();

    readonly object gate = new();
    // Targets in the order their waiting write was handed in, each with its newest write.
    readonly LinkedList<Entry> waiting = new();
    readonly Dictionary<string, LinkedListNode<Entry>> byTarget = new(StringComparer.Ordinal);
    Thread? thread;
    bool running;

    /// <summary>A waiting write: a call of its own, or the content waiting in a slot.</summary>
    internal readonly record struct Entry(string Target, Action? Write, FileWriteSlot? Slot);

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
            if (byTarget.TryGetValue(target, out var older) && older.Value.Slot is null) older.Value = new Entry(target, write, null);
            else Wait(new LinkedListNode<Entry>(new Entry(target, write, null)));
            Wake();
        }
    }

    /// <summary>
    /// A slot for the writes of <paramref name="target"/>: each <see cref="FileWriteSlot.Hand"/> copies the content,
    /// and <paramref name="write"/> later gets the newest content on the writer's thread (it reports its own
    /// outcome; an exception it lets out is logged). The order with the writer's other writes is kept as for <see cref="Enqueue"/>.
    /// </summary>
    public FileWriteSlot CreateSlot(string target, FileContentWrite write)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(write);
        return new FileWriteSlot(this, target, write);
    }

    // The slot's pending buffer is filled under the gate, so the writer's thread never takes half of it.
    internal void Hand(FileWriteSlot slot, ReadOnlySpan<byte> content)
    {
        lock (gate)
        {
            slot.TakePending(content);
            // Waiting already (in its place in the order): the newer content simply replaces the older.
            if (byTarget.TryGetValue(slot.Target, out var older) && older == slot.Node) return;
            Wait(slot.Node);
            Wake();
        }
    }

    // Puts the node in the order: in the place of an older write of its target that still waits, else last.
    void Wait(LinkedListNode<Entry> node)
    {
        var target = node.Value.Target;
        if (byTarget.TryGetValue(target, out var older))
        {
            waiting.AddBefore(older, node);
            waiting.Remove(older);
        }
        else waiting.AddLast(node);
        byTarget[target] = node;
    }

    void Wake()
    {
        if (thread is null)
        {
            thread = new Thread(Run) { IsBackground = true, Name = "Skyhop file writer" };
            thread.Start();
        }
        Monitor.PulseAll(gate);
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
            Entry entry;
            int length = 0;
            lock (gate)
            {
                running = false;
                Monitor.PulseAll(gate);
                while (waiting.Count == 0) Monitor.Wait(gate);
                var first = waiting.First!;
                waiting.RemoveFirst();
                byTarget.Remove(first.Value.Target);
                entry = first.Value;
                // The content waiting now is the one written; what is handed in meanwhile goes to the other buffer.
                if (entry.Slot is not null) length = entry.Slot.TakeForWriting();
                running = true;
            }
            try
            {
                if (entry.Slot is { } slot) slot.Write(slot.InFlight.AsSpan(0, length));
                else entry.Write!();
            }
            catch (Exception e) { Log.Error($"A background file write failed: {e}"); }
        }
    }
}
