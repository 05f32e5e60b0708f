namespace Skyhop.Engine;

/// <summary>
/// Frame timing of the current runtime. Inside a physics step <see cref="DeltaTime"/> is the fixed step.
/// </summary>
public static class Time
{
    static Clock C => Runtime.Current.Clock;

    /// <summary>Scaled length of this frame in seconds (the fixed step inside physics steps).</summary>
    public static float DeltaTime => C.InPhysicsStep ? C.FixedDeltaTime : C.DeltaTime;
    /// <summary>Length of this frame in seconds, ignoring the time scale.</summary>
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    /// <summary>Multiplies game time; 0 pauses physics, scaled routines and scaled tweens.</summary>
    public static float TimeScale { get => C.TimeScale; set => C.TimeScale = value < 0f ? 0f : value; }
    /// <summary>Scaled seconds since the runtime started.</summary>
    public static float GameTime => C.GameTime;
    /// <summary>Unscaled seconds since the runtime started, summed over frames.</summary>
    public static float UnscaledTime => C.UnscaledTime;
    /// <summary>Seconds of the wall clock since the runtime started.</summary>
    public static float RealtimeSinceStartup => (float)C.RealtimeSinceStartup;
    /// <summary>Frames completed since the runtime started.</summary>
    public static int FrameCount => C.FrameCount;
    /// <summary>Length of one physics step.</summary>
    public static float FixedDeltaTime => C.FixedDeltaTime;
}

/// <summary>The clock a runtime advances; the host decides each frame's length.</summary>
public sealed class Clock
{
    readonly Func<double> wallSeconds;
    readonly double wallStart;
    readonly Func<DateTime> calendar;

    public Clock(Func<double>? wallSeconds = null, Func<DateTime>? calendar = null)
    {
        this.wallSeconds = wallSeconds ?? StopwatchSeconds;
        wallStart = this.wallSeconds();
        if (calendar is not null) this.calendar = calendar;
        else if (wallSeconds is null) this.calendar = static () => DateTime.UtcNow;
        else
        {
            var anchor = DateTime.UtcNow;
            this.calendar = () => anchor.AddTicks((long)(RealtimeSinceStartup * TimeSpan.TicksPerSecond));
        }
    }

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float TimeScale { get; set; } = 1f;
    double gameTime, unscaledTime;
    public float GameTime => (float)gameTime;
    public float UnscaledTime => (float)unscaledTime;
    internal double GameTimeExact => gameTime;
    internal double UnscaledTimeExact => unscaledTime;
    public int FrameCount { get; private set; }
    public float FixedDeltaTime { get; set; } = 0.02f;
    /// <summary>Longest scaled time one frame may feed to physics (avoids a spiral after a stall).</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
    public bool InPhysicsStep { get; internal set; }
    /// <summary>True between the start and the end of a frame.</summary>
    public bool InFrame { get; private set; }
    public double RealtimeSinceStartup => wallSeconds() - wallStart;
    /// <summary>
    /// The device's calendar time (UTC). It may jump: set by hand, or run on while the machine slept and
    /// <see cref="RealtimeSinceStartup"/> (a monotonic clock) stood still.
    /// </summary>
    public DateTime CalendarNow => calendar();

    internal void BeginFrame(float unscaledDelta)
    {
        InFrame = true;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * TimeScale;
        unscaledTime += unscaledDelta;
        gameTime += DeltaTime;
    }

    internal void EndFrame()
    {
        FrameCount++;
        InFrame = false;
    }

    static double StopwatchSeconds() => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;
}
