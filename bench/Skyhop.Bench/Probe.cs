using System.Diagnostics;
using Skyhop.Bench.World;

namespace Skyhop.Bench;

/// <summary>
/// Quick looks without BenchmarkDotNet's rigour, for working on the code: <c>probe scaling</c> prints the
/// median and fastest time (the fastest is the steadier figure on a busy machine) and the bytes of a real-play frame at levels 1, 10, 50 and 100 in one process.
/// </summary>
public static class Probe
{
    public static void Run(string[] args)
    {
        string what = args.Length > 0 ? args[0] : "scaling";
        if (what == "scaling") Scaling();
        else Console.WriteLine($"Unknown probe '{what}': try scaling.");
    }

    static void Scaling()
    {
        const int Rounds = 40, Frames = 60;
        double first = 0, firstLeast = 0;
        int[] levels = [1, 10, 50, 100];
        // One pass to let the JIT settle, then the measured pass.
        foreach (int level in levels)
        {
            using var warm = new RealPlay(level);
            warm.Play(1200);
        }
        foreach (int level in levels)
        {
            using var play = new RealPlay(level);
            play.Play(600);
            play.Play(600);
            var samples = new List<double>();
            long bytes = 0;
            for (int round = 0; round < Rounds; round++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                var watch = Stopwatch.StartNew();
                play.Play(Frames);
                watch.Stop();
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                samples.Add(watch.Elapsed.TotalMicroseconds / Frames);
            }
            samples.Sort();
            double median = samples[samples.Count / 2];
            double least = samples[0];
            if (level == 1) { first = median; firstLeast = least; }
            Console.WriteLine($"level {level,3}: {median,8:F1} µs/frame  ratio {median / first,5:F2}  fastest {least,7:F1} µs (ratio {least / firstLeast,5:F2})  {bytes / ((double)Rounds * Frames),8:F1} B/frame  (put down further on {play.Skips} times, {play.Laps} laps, score {Skyhop.Game.GameManager.instance!.score})");
        }
    }
}
