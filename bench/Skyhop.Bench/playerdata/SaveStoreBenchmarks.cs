using BenchmarkDotNet.Attributes;
using Skyhop.Engine;
using Skyhop.Game;

namespace Skyhop.Bench.PlayerData;

/// <summary>
/// The save store's end-of-frame step: an idle frame (what every frame of steady play costs, which
/// must allocate nothing) and a frame with a guest's save (the save text, the preferences and the
/// atomic replace of the save file with its backup).
/// </summary>
[MemoryDiagnoser]
public class SaveStoreBenchmarks
{
    string folder = "";
    SaveGameManager store = null!;
    GameData data = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("skyhop-bench-").FullName;
        GameData.Reset();
        APIManager.Instance = null;
        LoginService.CurLoginServiceType = LoginServiceType.GUEST;
        var host = new HeadlessHost(s => s.Register("Game", _ => new GameObject("APIManager").AddComponent<APIManager>()),
            new RuntimeOptions { DataFolder = Path.Combine(folder, "data"), ConfigFolder = Path.Combine(folder, "config") });
        host.LoadScene("Game");
        data = GameData.Instance;
        store = SaveGameManager.Instance;
        store.DoLoadSavedGame(LoginServiceType.GUEST);
        store.OnEndOfFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    [Benchmark(Baseline = true)]
    public void IdleEndOfFrame() => store.OnEndOfFrame();

    [Benchmark]
    public void EndOfFrameWithAGuestSave()
    {
        data.HighScore++;
        data.Coin++;
        store.OnEndOfFrame();
    }

    [Benchmark]
    public string SaveText() => store.SavedPack!.ToSaveText();
}
