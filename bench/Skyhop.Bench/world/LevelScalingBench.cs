using BenchmarkDotNet.Attributes;

namespace Skyhop.Bench.World;

/// <summary>
/// A frame of real play (<see cref="RealPlay"/>: the character running, hopping and landing through the
/// level) at levels 1, 10, 50 and 100, each against level 1: a long level should cost a frame no more
/// than a short one, since only what is near the character is awake and only what moves is looked at again.
/// Each case runs in its own process, so the statics of one game scene never meet another's.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class LevelScalingBench
{
    const int Frames = 120;
    RealPlay play = null!;

    [GlobalSetup(Target = nameof(Level1))] public void SetupLevel1() => Setup(1);
    [GlobalSetup(Target = nameof(Level10))] public void SetupLevel10() => Setup(10);
    [GlobalSetup(Target = nameof(Level50))] public void SetupLevel50() => Setup(50);
    [GlobalSetup(Target = nameof(Level100))] public void SetupLevel100() => Setup(100);

    void Setup(int level)
    {
        play = new RealPlay(level);
        // Warm up: pools, contact tables and routines at their steady size, and the JIT settled on the code of the
        // pieces (a fresh process runs its first ten to twenty thousand frames several times slower).
        play.Play(20000);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// level {play.Level}: put down further on {play.Skips} times, laps {play.Laps}");
        play.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Frames)] public void Level1() => play.Play(Frames);
    [Benchmark(OperationsPerInvoke = Frames)] public void Level10() => play.Play(Frames);
    [Benchmark(OperationsPerInvoke = Frames)] public void Level50() => play.Play(Frames);
    [Benchmark(OperationsPerInvoke = Frames)] public void Level100() => play.Play(Frames);
}
