using System.Numerics;
using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Skyhop.Desktop;
using Skyhop.Engine;

namespace Skyhop.Bench.Desktop;

/// <summary>
/// One window frame, in a real GL context (needs a display; under Xvfb the GPU is Mesa's software one):
/// a bare Raylib clear-and-present, the same 300 boxes drawn with bare Raylib calls, the scene drawer's
/// frame of those boxes, and the whole game frame (engine step, world, 3D labels, UI) the host presents.
/// Run: <c>xvfb-run -a dotnet run -c Release --project bench/Skyhop.Bench -- --filter '*WindowFrameBench*'</c>.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public unsafe class WindowFrameBench
{
    HeadlessHost host = null!;
    Presenter presenter = null!;
    Camera3D camera;
    Matrix4x4[] boxes = null!;
    readonly Raylib_cs.Color[] colors = [new(115, 204, 107, 255), new(250, 204, 128, 255), new(250, 120, 107, 255)];
    Action draw = null!;

    /// <summary>Boxes of the level out of view: what is not seen should cost next to nothing.</summary>
    [Params(0, 3000)]
    public int BoxesOutOfView;

    [GlobalSetup]
    public void Setup()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && OperatingSystem.IsLinux())
            throw new InvalidOperationException("The window benchmarks need a display: run them under xvfb-run.");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(WindowRun.WindowFlags);
        Raylib.InitWindow(HostOptions.DefaultWidth, HostOptions.DefaultHeight, "Skyhop bench");
        Raylib.SetTargetFPS(0);

        BoxFieldScene.BoxesOutOfView = BoxesOutOfView;
        host = new HeadlessHost(BoxFieldScene.Register, new RuntimeOptions
        {
            ScreenWidth = Raylib.GetScreenWidth(),
            ScreenHeight = Raylib.GetScreenHeight(),
            Seed = 1,
        });
        presenter = new Presenter(host.Runtime, RenderProfile.Full);
        draw = presenter.DrawFrame;
        host.LoadScene(BoxFieldScene.Name);
        host.Step(30);

        var view = ViewFrame.From(host.Runtime.Presentation.MainCamera!, Raylib.GetScreenWidth() / (float)Raylib.GetScreenHeight());
        camera = view.RaylibCamera;
        boxes = new Matrix4x4[BoxFieldScene.Columns * BoxFieldScene.Rows];
        for (int i = 0; i < boxes.Length; i++)
        {
            var world = Matrix4x4.CreateScale(BoxFieldScene.Size)
                * (BoxFieldScene.Turned(i) ? Matrix4x4.CreateFromQuaternion(Rotation.Euler(BoxFieldScene.Turn)) : Matrix4x4.Identity)
                * Matrix4x4.CreateTranslation(BoxFieldScene.Position(i));
            // Row vectors laid out row by row are the column-major matrix rlgl takes.
            boxes[i] = WorldSpace.ToRaylib(world);
        }
        for (int i = 0; i < 10; i++) GameFrame();
        // Every box is meant to be in view: the benchmark measures drawing, not culling.
        if (presenter.Scene.CulledCount != BoxesOutOfView)
            throw new InvalidOperationException($"{presenter.Scene.CulledCount} boxes are out of view, not {BoxesOutOfView}.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        presenter.Dispose();
        Raylib.CloseWindow();
    }

    [Benchmark(Baseline = true)]
    public void BareClearAndPresent()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
        Raylib.EndDrawing();
    }

    [Benchmark]
    public void Bare300Boxes()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
        Raylib.BeginMode3D(camera);
        for (int i = 0; i < boxes.Length; i++)
        {
            var m = boxes[i];
            Rlgl.PushMatrix();
            Rlgl.MultMatrixf(&m.M11);
            Raylib.DrawCube(Vector3.Zero, 1f, 1f, 1f, colors[i % colors.Length]);
            Rlgl.PopMatrix();
        }
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    [Benchmark]
    public void SceneDrawer300Boxes()
    {
        Raylib.BeginDrawing();
        presenter.Scene.Draw(host.Runtime);
        Raylib.EndDrawing();
    }

    [Benchmark]
    public void GameFrame() => host.Runtime.RunFrame(host.FrameTime, draw);
}
