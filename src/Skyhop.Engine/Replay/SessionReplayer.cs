using System.Buffers;

namespace Skyhop.Engine;

/// <summary>
/// Plays a recorded session again: before each frame it makes the recorded input, window and pause
/// changes and hands over the recorded frame length and wall-clock reading; web answers and
/// host-service answers come from the recording instead of the network and the machine. After each
/// second it compares the state hash with the recorded one.
/// </summary>
public sealed class SessionReplayer
{
    readonly SessionTape tape;
    readonly Action<int, int>? resize;
    readonly Dictionary<int, WebRequest> requests = new();
    readonly Dictionary<string, Queue<string>> hostAnswers = new(StringComparer.Ordinal);
    readonly List<TapeEvent>[] webByFrame;
    int nextEvent, nextHash, sentRequests, frame;
    double latchedWall;
    Runtime? runtime;

    /// <param name="resize">Also resizes the window when the recording resizes it (null without a window).</param>
    public SessionReplayer(SessionTape tape, Action<int, int>? resize = null)
    {
        this.tape = tape;
        this.resize = resize;
        latchedWall = tape.WallStart;
        webByFrame = new List<TapeEvent>[tape.PlayableFrames + 1];
        foreach (var e in tape.Events)
        {
            if (e.Kind is TapeEventKind.WebHeaders or TapeEventKind.WebChunk or TapeEventKind.WebEnd)
            {
                int at = Math.Min(e.Frame, tape.PlayableFrames);
                (webByFrame[at] ??= new()).Add(e);
            }
            else if (e.Kind == TapeEventKind.HostRead && e.Name is not null)
            {
                if (!hostAnswers.TryGetValue(e.Name, out var answers)) hostAnswers[e.Name] = answers = new();
                answers.Enqueue(e.Text ?? "");
            }
        }
    }

    public SessionTape Tape => tape;
    /// <summary>The frame to play next.</summary>
    public int Frame => frame;
    public bool IsDone => frame >= tape.PlayableFrames;
    /// <summary>The first recorded hash that this replay did not match: the frame after which it was taken, and the last frame that still matched.</summary>
    public (int Frame, int LastMatchingFrame)? FirstMismatch { get; private set; }

    public double WallClock() => latchedWall;
    public DateTime UtcClock() => new(tape.UtcStartTicks + (long)Math.Round((latchedWall - tape.WallStart) * TimeSpan.TicksPerSecond), DateTimeKind.Utc);

    public void Attach(Runtime runtime)
    {
        this.runtime = runtime;
        runtime.Replayer = this;
    }

    /// <summary>Makes the changes recorded before the next frame and answers its length.</summary>
    public float BeforeFrame()
    {
        var r = runtime ?? throw new InvalidOperationException("Attach the replayer to a runtime first.");
        var events = tape.Events;
        while (nextEvent < events.Count && events[nextEvent].Frame <= frame)
        {
            var e = events[nextEvent++];
            switch (e.Kind)
            {
                case TapeEventKind.Input: r.Input.Report(e.Input); break;
                case TapeEventKind.Size:
                    resize?.Invoke(e.Width, e.Height);
                    r.SetScreenSize(e.Width, e.Height);
                    break;
                case TapeEventKind.Pause: r.SetPaused(e.On); break;
            }
        }
        latchedWall += tape.WallSteps[frame] / 1e6;
        return tape.Deltas[frame];
    }

    /// <summary>After the frame: where the recording took a state hash, this state's hash is compared with it.</summary>
    public void AfterFrame()
    {
        var hashes = tape.SecondHashes;
        while (nextHash < hashes.Count && hashes[nextHash].Frame < frame) nextHash++;
        if (nextHash < hashes.Count && hashes[nextHash].Frame == frame)
        {
            if (FirstMismatch is null && hashes[nextHash].Hash != StateProbe.Hash(runtime!))
                FirstMismatch = (frame, nextHash > 0 ? hashes[nextHash - 1].Frame : -1);
            nextHash++;
        }
        frame++;
    }

    /// <summary>The final state's hash against the recorded one; null when the recording has none (it was cut short).</summary>
    public bool? FinalStateMatches() => tape.FinalHash is null || runtime is null ? null : tape.FinalHash == StateProbe.Hash(runtime);

    // ---- web and host answers from the recording ----

    internal int WebSent(WebRequest request)
    {
        int n = sentRequests++;
        requests[n] = request;
        var sent = tape.Events.Find(e => e.Kind == TapeEventKind.WebSend && e.Request == n);
        if (sent is null || sent.Name != request.Method || sent.Text != request.Url)
            Log.Warning($"replay: request {n} is {request.Method} {request.Url}, the recording has {sent?.Name ?? "none"} {sent?.Text}");
        return n;
    }

    /// <summary>Delivers the web answers recorded in this frame, where the frame loop delivers real ones.</summary>
    internal void DeliverWeb(int currentFrame)
    {
        if (currentFrame >= webByFrame.Length || webByFrame[currentFrame] is not { } due) return;
        foreach (var e in due)
        {
            if (!requests.TryGetValue(e.Request, out var request)) continue;
            switch (e.Kind)
            {
                case TapeEventKind.WebHeaders: request.OnHeaders(e.Code, e.Headers ?? new Dictionary<string, string>(), e.Length); break;
                case TapeEventKind.WebChunk:
                    var data = e.Data ?? [];
                    var pooled = ArrayPool<byte>.Shared.Rent(Math.Max(1, data.Length));
                    data.CopyTo(pooled, 0);
                    request.OnChunk(pooled, data.Length);
                    break;
                case TapeEventKind.WebEnd: request.OnFinished(e.Text); break;
            }
        }
    }

    internal string HostAnswer(string name, string fallback) =>
        hostAnswers.TryGetValue(name, out var answers) && answers.Count > 0 ? answers.Dequeue() : fallback;
}
