using System.Diagnostics;
using Raylib_cs;
using Skyhop.Engine;

namespace Skyhop.Desktop;

/// <summary>
/// Keeps the frame rate and polls the window's events while it waits, about once a millisecond,
/// handing each poll to the input so that short clicks and key taps between frames are not lost.
/// </summary>
public sealed class FramePacer(RaylibInput input, InputState target)
{
    readonly Stopwatch clock = Stopwatch.StartNew();
    double frameStart;

    /// <summary>Seconds since the previous frame began, and starts timing the next one.</summary>
    public float BeginFrame()
    {
        double now = clock.Elapsed.TotalSeconds;
        float elapsed = (float)(now - frameStart);
        frameStart = now;
        return elapsed;
    }

    /// <summary>Forgets the time spent away (after a pause) so the next frame is an ordinary one.</summary>
    public void Restart(int frameRate) => frameStart = clock.Elapsed.TotalSeconds - 1.0 / Math.Max(1, frameRate);

    /// <summary>
    /// The frame rate a window keeps: the engine's target, or when the game set none (0 or less) the
    /// screen's refresh rate, else 60; a frame loop without a cap would only burn the machine.
    /// </summary>
    public static int FrameRateFor(int target, int refreshRate) => target > 0 ? target : refreshRate > 0 ? refreshRate : DefaultFrameRate;

    public const int DefaultFrameRate = 60;

    /// <summary>Collects the poll that ended the frame, then waits for the frame's time to be up, polling.</summary>
    public void WaitForNextFrame(int frameRate, bool collect = true)
    {
        if (collect) input.Collect(target);
        if (frameRate <= 0) return;
        double due = frameStart + 1.0 / frameRate;
        while (true)
        {
            double left = due - clock.Elapsed.TotalSeconds;
            if (left <= 0) break;
            if (left > 0.0015) Thread.Sleep(1);
            else Thread.SpinWait(64);
            Raylib.PollInputEvents();
            if (collect) input.Collect(target);
        }
    }
}
