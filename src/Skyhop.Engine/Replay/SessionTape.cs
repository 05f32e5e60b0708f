namespace Skyhop.Engine;

/// <summary>A recording that cannot be played, with the line and the reason.</summary>
public sealed class SessionTapeException(string message) : Exception(message);

/// <summary>What a recorded event is.</summary>
public enum TapeEventKind { Input, Size, Pause, WebSend, WebHeaders, WebChunk, WebEnd, HostRead }

/// <summary>One recorded event: which frame it belongs to and what it carried.</summary>
public sealed class TapeEvent
{
    public int Frame { get; init; }
    public TapeEventKind Kind { get; init; }
    public InputEvent Input { get; init; }
    public int Width { get; init; }
    public int Height { get; init; }
    public bool On { get; init; }
    /// <summary>The number of the web request in the session, in the order they were sent.</summary>
    public int Request { get; init; }
    /// <summary>Method of a sent request; name of a host read ("clipboard", "network").</summary>
    public string? Name { get; init; }
    /// <summary>URL of a sent request; error of a finished one; value of a host read.</summary>
    public string? Text { get; init; }
    public long Code { get; init; }
    public long Length { get; init; }
    public IReadOnlyDictionary<string, string>? Headers { get; init; }
    public byte[]? Data { get; init; }
}

/// <summary>
/// A recorded session: how it began (seed, switches, settings, the data folder's files, the clocks)
/// and, frame by frame, each frame's length and wall-clock step, the input, window and pause changes,
/// the web answers and host-service answers as they arrived, and a state hash every second.
/// </summary>
public sealed class SessionTape
{
    public const int Version = 1;

    public int Seed { get; init; }
    /// <summary>The switches the session was started with.</summary>
    public IReadOnlyList<string> Arguments { get; init; } = [];
    /// <summary>The settings read from the environment (SKYHOP_*).</summary>
    public IReadOnlyDictionary<string, string> Environment { get; init; } = new Dictionary<string, string>();
    /// <summary>Files of the data and config folders at the start, by path under the folder that held both ("config/prefs.json").</summary>
    public IReadOnlyDictionary<string, byte[]> Files { get; init; } = new Dictionary<string, byte[]>();
    public long UtcStartTicks { get; init; }
    /// <summary>The wall clock's reading when the session began.</summary>
    public double WallStart { get; init; }
    public int Width { get; init; }
    public int Height { get; init; }

    /// <summary>Frame lengths handed to the game, one per frame.</summary>
    public List<float> Deltas { get; } = new();
    /// <summary>Wall-clock steps in microseconds, one per frame.</summary>
    public List<long> WallSteps { get; } = new();
    public List<TapeEvent> Events { get; } = new();
    /// <summary>The state hash after the frame that ended each second of play.</summary>
    public List<(int Frame, string Hash)> SecondHashes { get; } = new();
    /// <summary>Frames of the whole session; null when the recording was cut short.</summary>
    public int? Frames { get; set; }
    public string? FinalHash { get; set; }

    /// <summary>Frames that can be played: all of them, or those whose steps were written before the recording stopped.</summary>
    public int PlayableFrames => Math.Min(Frames ?? Deltas.Count, Deltas.Count);
}
