using BenchmarkDotNet.Attributes;
using Skyhop.Engine;

namespace Skyhop.Bench.Engine;

/// <summary>A dropped Debug line written as <c>$"..."</c> builds no string: 0 B, against the concatenation it replaced.</summary>
[MemoryDiagnoser]
public class DebugLineBench
{
    int score = 57;
    bool restart = true;

    [GlobalSetup]
    public void Setup()
    {
        Log.Sink = static (_, _) => { };
        Log.DebugEnabled = false;
    }

    [Benchmark(Baseline = true)]
    public void DroppedConcatenatedLine() => Log.Debug("LevelUpScore" + score + " restart " + restart);

    [Benchmark]
    public void DroppedInterpolatedLine() => Log.Debug($"LevelUpScore{score} restart {restart}");
}
