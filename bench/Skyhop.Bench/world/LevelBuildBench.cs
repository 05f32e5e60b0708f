using BenchmarkDotNet.Attributes;
using Skyhop.Engine;
using Skyhop.Game;

namespace Skyhop.Bench.World;

/// <summary>
/// Building a level from the piece templates: the templates, the chain of L pieces and the first frame in
/// which every piece draws its obstacle and its token slots.
/// </summary>
[MemoryDiagnoser]
public class LevelBuildBench
{
    HeadlessHost host = null!;

    [Params(1, 10, 50, 100)]
    public int Level;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(s => s.Register("Empty", _ => { }), new RuntimeOptions { Seed = 3 });
        _ = PieceLibrary.All;
    }

    [IterationSetup]
    public void FreshScene() => host.LoadScene("Empty");

    [Benchmark]
    public int BuildLevel()
    {
        var generation = WorldBuilder.CreateGeneration(new GameObject("World").Transform, new PieceMaterials());
        generation.BuildLevel(Level);
        host.Step();
        return generation.PlacedBits.Count;
    }
}
