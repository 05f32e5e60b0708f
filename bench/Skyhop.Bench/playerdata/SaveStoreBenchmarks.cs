using BenchmarkDotNet.Attributes;
using Skyhop.Engine;
using Skyhop.Game;

namespace Skyhop.Bench.PlayerData;

/// <summary>
/// The save store's end-of-frame step: an idle frame (what every frame of steady play costs, which
/// must allocate nothing), a frame with a guest's save as the frame pays it (the save text and the
/// preferences, handed to the background writer), and the same frame waiting until both files are on
/// disk (temporary file, flush, rename with backup), which is what a frame paid while it wrote itself.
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
    public void Cleanup()
    {
        SaveGameManager.FlushWrites();
        Directory.Delete(folder, recursive: true);
    }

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
    public void EndOfFrameWithAGuestSaveWaitingForTheDisk()
    {
        data.HighScore++;
        data.Coin++;
        store.OnEndOfFrame();
        Prefs.Save();
    }

    [Benchmark]
    public string SaveText() => store.SavedPack!.ToSaveText();
}
