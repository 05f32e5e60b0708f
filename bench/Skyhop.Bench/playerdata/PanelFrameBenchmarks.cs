using BenchmarkDotNet.Attributes;
using Skyhop.Bench.Gameflow;
using Skyhop.Engine;
using Skyhop.Game;

namespace Skyhop.Bench.PlayerData;

/// <summary>
/// Whole frames of the game scene with the heart panels in it: the home screen while a heart refills
/// and the badge waits for inventory hearts, and the same with the inventory's 40 slots open. Steady
/// frames like these must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class PanelFrameBenchmarks
{
    GuestGameScene scene = null!;
    HeadlessHost host = null!;

    [Params(false, true)]
    public bool InventoryOpen;

    [GlobalSetup]
    public void Setup()
    {
        scene = new GuestGameScene(720, 1280);
        host = scene.Host;
        GameData.Instance.Heart = 7;
        GameData.Instance.InventoryHeart = 12;
        LivesSystem.instance!.Init();
        if (InventoryOpen) GameManager.instance!.OpenInventory();
        // Past the opening tweens, the first badge shake and the first countdown ticks.
        host.RunSeconds(5f);
    }

    [GlobalCleanup]
    public void Cleanup() => scene.Dispose();

    [Benchmark]
    public void Frame() => host.Step();
}
