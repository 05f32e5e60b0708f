using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skyhop.Engine;
using Skyhop.Game;

namespace Skyhop.Bench.Gameflow;

/// <summary>
/// Frames of the real game scene during a run: the character running on the start block with the heads-up
/// display, the camera follow, the trail and the sky; and a second of play with a hop, a landing and its
/// effects. Neither allocates: the score's new text at the landing goes into its label's own buffer.
/// </summary>
[MemoryDiagnoser]
public class GameSceneFrameBench
{
    GuestGameScene scene = null!;
    HeadlessHost host = null!;
    Player player = null!;
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        scene = new GuestGameScene(540, 960);
        host = scene.Host;
        host.Click("Play");
        player = Player.instance!;
        // Warm every path once: a hop, a landing and its effects.
        OneSecondWithAHop();
    }

    [GlobalCleanup]
    public void Cleanup() => scene.Dispose();

    // Back to the start of the start block, standing.
    void Rewind()
    {
        player.Body.Position = new Vector3(0, 0.5f, 0);
        player.Body.Velocity = Vector3.Zero;
    }

    [Benchmark(Baseline = true)]
    public void RunningFrame()
    {
        if (++frame % 60 == 0) Rewind();
        host.Step();
    }

    [Benchmark(OperationsPerInvoke = 60)]
    public void OneSecondWithAHop()
    {
        Rewind();
        host.Step(5);
        host.PointerDown();
        host.Step(6);
        host.PointerUp();
        host.Step(49);
    }
}
