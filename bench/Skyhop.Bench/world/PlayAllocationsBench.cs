using BenchmarkDotNet.Attributes;

namespace Skyhop.Bench.World;

/// <summary>
/// Bytes allocated per frame over 600 frames of real play (<see cref="RealPlay"/>: running, hops with streaks,
/// mid-air jumps, landings with their effects, token pickups) at levels 1 and 50. The aim is none at all; a
/// pickup or a floating label may allocate only while its pool is still growing, which the warm-up covers.
/// The flag sequence is not part of it: it reloads the scene (see the reload benchmark).
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class PlayAllocationsBench
{
    const int Frames = 600;
    RealPlay play = null!;

    [GlobalSetup(Target = nameof(Level1))] public void SetupLevel1() => Setup(1);
    [GlobalSetup(Target = nameof(Level50))] public void SetupLevel50() => Setup(50);

    void Setup(int level)
    {
        play = new RealPlay(level, seed: 9);
        play.Play(1200);
    }

    [GlobalCleanup]
    public void Cleanup() => play.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Frames)] public void Level1() => play.Play(Frames);
    [Benchmark(OperationsPerInvoke = Frames)] public void Level50() => play.Play(Frames);
}
