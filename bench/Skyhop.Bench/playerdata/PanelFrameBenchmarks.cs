using BenchmarkDotNet.Attributes;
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
    string folder = "";
    HeadlessHost host = null!;

    [Params(false, true)]
    public bool InventoryOpen;

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("skyhop-bench-").FullName;
        GameData.Reset();
        APIManager.Instance = null;
        LivesSystem.instance = null;
        LoginService.CurLoginServiceType = LoginServiceType.GUEST;
        host = new HeadlessHost(GameSetup.RegisterScenes, new RuntimeOptions
        {
            DataFolder = Path.Combine(folder, "data"),
            ConfigFolder = Path.Combine(folder, "config"),
            ScreenWidth = 720,
            ScreenHeight = 1280,
        });
        host.LoadScene(GameSetup.FirstScene);
        host.Step();
        GameData.Instance.Heart = 7;
        GameData.Instance.InventoryHeart = 12;
        LivesSystem.instance!.Init();
        if (InventoryOpen) GameManager.instance!.OpenInventory();
        // Past the opening tweens, the first badge shake and the first countdown ticks.
        host.RunSeconds(5f);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    [Benchmark]
    public void Frame() => host.Step();
}
