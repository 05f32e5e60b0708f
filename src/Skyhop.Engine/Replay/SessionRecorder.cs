namespace Skyhop.Engine;

/// <summary>
/// Records a session as it is played, so that <see cref="SessionReplayer"/> can play it again exactly:
/// the seed, switches and settings, the data folder's files and the clocks at the start, then each
/// frame's length and wall-clock step, every input report, window and pause change, web answer and
/// host-service answer with its frame, and a state hash every second. Lines reach the file once a
/// second, so a crash loses at most the last second.
/// </summary>
/// <remarks>
/// While recording, the wall clock the game reads is taken once per frame (to the microsecond) so that
/// the replay can give it the very same readings.
/// </remarks>
public sealed class SessionRecorder : IInputTap, IDisposable
{
    readonly StreamWriter file;
    readonly Func<double> innerWall;
    readonly float[] deltas = new float[SessionTapeFile.StepsPerLine];
    readonly long[] wallSteps = new long[SessionTapeFile.StepsPerLine];
    readonly long utcStart;
    readonly double wallStart;
    int stepsInLine, framesWritten;
    int lastSecond;
    double playedSeconds;
    double latchedWall;
    TapeEvent? pendingMove;
    Runtime? runtime;
    int requests;

    /// <param name="path">The recording to write (replaced if it exists).</param>
    /// <param name="header">How the session begins; its clocks are filled in here.</param>
    /// <param name="wallClock">The clock the session would read without recording; null reads the machine's monotonic clock.</param>
    public SessionRecorder(string path, SessionTape header, Func<double>? wallClock = null)
    {
        innerWall = wallClock ?? (() => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency);
        wallStart = latchedWall = innerWall();
        utcStart = DateTime.UtcNow.Ticks;
        Header = new SessionTape
        {
            Seed = header.Seed, Arguments = header.Arguments, Environment = header.Environment, Files = header.Files,
            Width = header.Width, Height = header.Height, UtcStartTicks = utcStart, WallStart = wallStart,
        };
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null) Directory.CreateDirectory(folder);
        file = new StreamWriter(path, append: false, new System.Text.UTF8Encoding(false)) { NewLine = "\n" };
        file.WriteLine(SessionTapeFile.SessionLine(Header));
        file.Flush();
    }

    /// <summary>The session's first line as written.</summary>
    public SessionTape Header { get; }

    /// <summary>The wall clock the recorded game reads: latched once per frame.</summary>
    public double WallClock() => latchedWall;

    /// <summary>The UTC clock the recorded game reads: the start's date and time moved on by the wall clock.</summary>
    public DateTime UtcClock() => new(utcStart + (long)Math.Round((latchedWall - wallStart) * TimeSpan.TicksPerSecond), DateTimeKind.Utc);

    /// <summary>Starts listening to the runtime's input, window, pause and web traffic.</summary>
    public void Attach(Runtime runtime)
    {
        this.runtime = runtime;
        runtime.Input.Tap = this;
        runtime.Recorder = this;
    }

    int Frame => runtime?.Clock.FrameCount ?? 0;

    /// <summary>Before the host runs a frame of this length.</summary>
    public void BeforeFrame(float delta)
    {
        FlushMove();
        long micros = Math.Max(0L, (long)Math.Round((innerWall() - latchedWall) * 1e6));
        latchedWall += micros / 1e6;
        deltas[stepsInLine] = delta;
        wallSteps[stepsInLine] = micros;
        stepsInLine++;
        playedSeconds += delta;
    }

    /// <summary>After the frame: a hash at each whole second of play; the lines so far reach the file.</summary>
    public void AfterFrame()
    {
        if (stepsInLine == deltas.Length) WriteSteps();
        if ((int)playedSeconds > lastSecond && runtime is not null)
        {
            lastSecond = (int)playedSeconds;
            if (stepsInLine > 0) WriteSteps();
            file.WriteLine(SessionTapeFile.HashLine(runtime.Clock.FrameCount - 1, StateProbe.Hash(runtime)));
            file.Flush();
        }
    }

    /// <summary>Writes the last steps and the end with the final state's hash, and closes the file.</summary>
    public string Finish()
    {
        FlushMove();
        if (stepsInLine > 0) WriteSteps();
        var hash = runtime is null ? "" : StateProbe.Hash(runtime);
        file.WriteLine(SessionTapeFile.EndLine(framesWritten, hash));
        file.Flush();
        Dispose();
        return hash;
    }

    public void Dispose()
    {
        if (runtime is not null && runtime.Recorder == this)
        {
            runtime.Recorder = null;
            if (runtime.Input.Tap == this) runtime.Input.Tap = null;
        }
        file.Dispose();
    }

    void WriteSteps()
    {
        file.WriteLine(SessionTapeFile.StepsLine(framesWritten, deltas.AsSpan(0, stepsInLine), wallSteps.AsSpan(0, stepsInLine)));
        framesWritten += stepsInLine;
        stepsInLine = 0;
        file.Flush();
    }

    void Write(TapeEvent e)
    {
        FlushMove();
        file.WriteLine(SessionTapeFile.EventLine(e));
    }

    // Of the moves between two other reports only the last one counts: the others are not kept.
    void FlushMove()
    {
        if (pendingMove is null) return;
        var move = pendingMove;
        pendingMove = null;
        file.WriteLine(SessionTapeFile.EventLine(move));
    }

    // ---- what the runtime reports ----

    void IInputTap.Reported(in InputEvent report)
    {
        var e = new TapeEvent { Frame = Frame, Kind = TapeEventKind.Input, Input = report };
        if (report.Kind == InputEventKind.PointerMove)
        {
            if (pendingMove is not null && pendingMove.Frame != e.Frame) FlushMove();
            pendingMove = e;
        }
        else Write(e);
    }

    internal void ScreenSize(int width, int height) => Write(new TapeEvent { Frame = Frame, Kind = TapeEventKind.Size, Width = width, Height = height });

    internal void Paused(bool paused) => Write(new TapeEvent { Frame = Frame, Kind = TapeEventKind.Pause, On = paused });

    internal int WebSent(WebRequest request)
    {
        int n = requests++;
        Write(new TapeEvent { Frame = Frame, Kind = TapeEventKind.WebSend, Request = n, Name = request.Method, Text = request.Url });
        return n;
    }

    internal void WebHeaders(int n, long code, IReadOnlyDictionary<string, string> headers, long length) =>
        Write(new TapeEvent { Frame = Frame, Kind = TapeEventKind.WebHeaders, Request = n, Code = code, Headers = headers, Length = length });

    internal void WebChunk(int n, ReadOnlySpan<byte> data) =>
        Write(new TapeEvent { Frame = Frame, Kind = TapeEventKind.WebChunk, Request = n, Data = data.ToArray() });

    internal void WebEnd(int n, string? error) => Write(new TapeEvent { Frame = Frame, Kind = TapeEventKind.WebEnd, Request = n, Text = error });

    internal void HostRead(string name, string value) => Write(new TapeEvent { Frame = Frame, Kind = TapeEventKind.HostRead, Name = name, Text = value });
}
