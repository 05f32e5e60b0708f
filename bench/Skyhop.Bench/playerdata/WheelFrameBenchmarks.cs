using BenchmarkDotNet.Attributes;
using Skyhop.Bench.Gameflow;
using Skyhop.Engine;
using Skyhop.Game;

namespace Skyhop.Bench.PlayerData;

/// <summary>
/// Whole frames of the game scene with the daily wheel open: idle with the free spin used (the countdown
/// ticking on its button), and turning. A frame like these must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class WheelFrameBenchmarks
{
    GuestGameScene scene = null!;
    HeadlessHost host = null!;

    [Params(false, true)]
    public bool Turning;

    [GlobalSetup]
    public void Setup()
    {
        scene = new GuestGameScene(720, 1280);
        host = scene.Host;
        // The game opens through the loading scene: wait for the game scene and its wheel.
        host.RunUntil(() => GameManager.instance is not null && PanelSpin.instance is not null, 60 * 30);
        var panel = PanelSpin.instance!;
        panel.Open();
        host.RunSeconds(2f);
        panel.OnSpinTap();
        host.RunUntil(() => !panel.fortuneWheel!.IsSpining, 60 * 20);
        host.RunSeconds(2f);
        if (!Turning) return;
        // A wheel that turns for the whole run: a very long turn at a slow speed.
        panel.fortuneWheel!.rotationSpeed = 0.01f;
        panel.fortuneWheel.FreeSpin = 1;
        panel.fortuneWheel.Spin();
        host.RunSeconds(1f);
    }

    [GlobalCleanup]
    public void Cleanup() => scene.Dispose();

    [Benchmark]
    public void Frame() => host.Step();
}
