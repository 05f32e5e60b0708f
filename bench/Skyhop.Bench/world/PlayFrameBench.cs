using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skyhop.Engine;
using Skyhop.Game;

namespace Skyhop.Bench.World;

/// <summary>
/// One frame of play in the game scene at level 50 (every piece with its obstacle, enemies, tokens, the
/// character running) against one frame of an empty scene. The character is put back on the start
/// block every second so that it never reaches the first gap. Steady play should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class PlayFrameBench
{
    const int Frames = 60;
    HeadlessHost host = null!;

    [Params(false, true)]
    public bool Level50;

    [GlobalSetup]
    public void Setup()
    {
        var folder = Directory.CreateTempSubdirectory("skyhop-bench-").FullName;
        host = new HeadlessHost(s =>
        {
            GameSetup.RegisterScenes(s);
            s.Register("Empty", _ => { });
        }, new RuntimeOptions { DataFolder = Path.Combine(folder, "data"), ConfigFolder = Path.Combine(folder, "config"), Seed = 5 });
        host.LoadScene("Empty");
        if (!Level50) return;
        host.LoadScene(Constants.GAME_SCENE_NAME);
        GameData.Instance.Level = 50;
        GameManager.IsPlayImmediately = true;
        GameManager.IsRestartLevel = true;
        host.LoadScene(Constants.GAME_SCENE_NAME);
        for (int i = 0; i < 4; i++) PlaySecond(); // warm up: pools, contact tables, routines at their steady size
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void Frame() => PlaySecond();

    void PlaySecond()
    {
        if (Level50 && Player.instance is { } character)
        {
            var start = new Vector3(0, 0.5f, -6);
            character.Transform.Position = start;
            character.Body.Position = start;
            character.Body.Velocity = Vector3.Zero;
        }
        host.Step(Frames);
    }
}
