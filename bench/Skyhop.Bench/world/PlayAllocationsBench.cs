using BenchmarkDotNet.Attributes;

namespace Skyhop.Bench.World;

/// <summary>
/// Bytes allocated per frame over 600 frames of real play (<see cref="RealPlay"/> played through the flag:
/// running, hops with streaks, mid-air jumps, landings with their effects, token pickups, and the flag's whole
/// sequence up to where the next level would be loaded) at levels 1 and 50. A lap runs from the piece before
/// the level end (the start block at level 1) to the end of the flag sequence, 300 to 700 frames; each measured
/// 600 frames go on from the last, so the flag sequence is measured over and over, every part of it. The aim is
/// none at all; a pickup, a floating label or a text cache may allocate only while it is still growing, which the
/// warm-up (two flag sequences at least) covers. The level-up reload itself is the reload benchmark's.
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
        // The saves a pickup makes are written as the desktop app writes them.
        Skyhop.Desktop.FolderSync.Install();
        Skyhop.Desktop.DurableFileWrite.Install();
        play = new RealPlay(level, seed: 9, throughFlag: true);
        // A heart short, as after any lost run: the hearts' countdown ticks every second through the play.
        Skyhop.Game.LivesSystem.instance?.RemoveLife();
        play.Play(1200);
        while (play.Flags < 2) play.PlayToLapStart();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// level {play.Level}: {play.Flags} flag sequences, {play.Laps} laps, longest lap {play.LongestLap} frames, put down further on {play.Skips} times");
        if (play.LongestLap >= Frames) Console.WriteLine($"// a lap was longer than the {Frames} measured frames");
        play.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Frames)] public void Level1() => play.Play(Frames);
    [Benchmark(OperationsPerInvoke = Frames)] public void Level50() => play.Play(Frames);
}
