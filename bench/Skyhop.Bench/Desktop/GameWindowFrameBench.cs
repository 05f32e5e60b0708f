using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Skyhop.Bench.World;
using Skyhop.Desktop;

namespace Skyhop.Bench.Desktop;

/// <summary>
/// The game's windowed frame in real play (<see cref="RealPlay"/> at level 10: engine step, world, effects, labels,
/// heads-up display, drawn and presented) in each render profile against a bare Raylib clear-and-present in the same
/// window (opened with the game window's flags). Needs a display; under Xvfb the GPU is Mesa's software one, so both
/// include CPU rasterising, and the game left to itself would pick the light profile there. A warmed-up frame
/// allocates nothing (its Allocated column).
/// Run: <c>xvfb-run -a dotnet run -c Release --project bench/Skyhop.Bench -- --filter '*GameWindowFrameBench*'</c>.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class GameWindowFrameBench
{
    RealPlay play = null!;
    Presenter presenter = null!;

    /// <summary>The render profile the game frame is drawn with (the bare frame does not use it).</summary>
    [Params(RenderProfile.Full, RenderProfile.Light)]
    public RenderProfile Profile;

    [GlobalSetup]
    public void Setup()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && OperatingSystem.IsLinux())
            throw new InvalidOperationException("The window benchmarks need a display: run them under xvfb-run.");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(WindowRun.WindowFlags);
        Raylib.InitWindow(HostOptions.DefaultWidth, HostOptions.DefaultHeight, "Skyhop bench");
        Raylib.SetTargetFPS(0);
        // The saves are written as the desktop app writes them.
        FolderSync.Install();
        DurableFileWrite.Install();
        play = new RealPlay(10, width: Raylib.GetScreenWidth(), height: Raylib.GetScreenHeight());
        presenter = new Presenter(play.Host.Runtime, Profile);
        Action draw = presenter.DrawFrame;
        var runtime = play.Host.Runtime;
        play.StepFrame = () => runtime.RunFrame(play.Host.FrameTime, draw);
        // Past the first laps, where every pool, text and buffer the play needs is made once (a longest streak
        // so far still makes its new "xN" text when it comes).
        play.Play(WarmUpFrames);
    }

    /// <summary>Frames played before measuring: three laps of the level.</summary>
    public const int WarmUpFrames = 3600;

    [GlobalCleanup]
    public void Cleanup()
    {
        presenter.Dispose();
        Raylib.CloseWindow();
        play.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void BareClearAndPresent()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
        Raylib.EndDrawing();
    }

    [Benchmark]
    public void GameFrame() => play.Play(1);
}
