using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// The run's own clock for the hazards: physics steps and scaled seconds of frames while the run is not paused.
/// A hazard's pose is a function of this clock since it started, so one on a sleeping piece needs no calls and
/// takes its pose at once when it wakes. It advances on the first read in each step and each frame; the level
/// reads it every step and every frame, so it never misses one while every hazard sleeps. Read between frames
/// (by tools and tests), it stands where the last frame left it.
/// </summary>
internal static class RunClock
{
    static Runtime? runtime;
    static PhysicsWorld? world;
    static int seenStep = -1;
    static int seenFrame = -1;
    static long steps;
    static double seconds, secondsBefore, gameSeconds, gameSecondsBefore;
    static bool betweenFrames;

    /// <summary>Unpaused physics steps so far; inside a step, this step is counted.</summary>
    public static long Steps
    {
        get
        {
            Sync();
            return steps;
        }
    }

    /// <summary>Unpaused scaled seconds of frames so far, this frame's included.</summary>
    public static double Seconds
    {
        get
        {
            Sync();
            return seconds;
        }
    }

    /// <summary>Unpaused scaled seconds of frames before this one.</summary>
    public static double SecondsBefore
    {
        get
        {
            Sync();
            return betweenFrames ? seconds : secondsBefore;
        }
    }

    /// <summary>Scaled seconds of frames so far, paused or not, this frame's included.</summary>
    public static double GameSeconds
    {
        get
        {
            Sync();
            return gameSeconds;
        }
    }

    /// <summary>Scaled seconds of frames before this one, paused or not.</summary>
    public static double GameSecondsBefore
    {
        get
        {
            Sync();
            return betweenFrames ? gameSeconds : gameSecondsBefore;
        }
    }

    static void Sync()
    {
        var now = Runtime.Current;
        if (!ReferenceEquals(now, runtime) || !ReferenceEquals(now.Physics, world))
        {
            runtime = now;
            world = now.Physics;
            seenStep = -1;
            seenFrame = -1;
            steps = 0;
            seconds = secondsBefore = gameSeconds = gameSecondsBefore = 0;
        }
        var clock = now.Clock;
        betweenFrames = !clock.InFrame;
        if (betweenFrames) return;
        bool paused = GameManager.instance is { paused: true };
        if (clock.FrameCount != seenFrame)
        {
            seenFrame = clock.FrameCount;
            secondsBefore = seconds;
            gameSecondsBefore = gameSeconds;
            if (!paused) seconds += clock.DeltaTime;
            gameSeconds += clock.DeltaTime;
        }
        // Inside a step the world has finished StepCount steps and is running the next one.
        if (clock.InPhysicsStep && world.StepCount != seenStep)
        {
            seenStep = world.StepCount;
            if (!paused) steps++;
        }
    }
}
