using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Skyhop.Bench.Desktop;

/// <summary>
/// A cold start in a fresh process each time: a bare Raylib window opened and shown once, against the game up to
/// its first drawn frame (the loading screen) with a fresh data folder (a first start), and against the same with
/// the data folder of an earlier start (a later start, which has the runtime compile ahead what the last start
/// compiled). All include the process's own start and end. After the runs the game's start-up stages are printed
/// once for each kind of start (its --verbose line: runtime ready, window, audio device, font and drawing, first
/// frame, game scene shown). Needs a display:
/// <c>xvfb-run -a dotnet run -c Release --project bench/Skyhop.Bench -- --filter '*ColdStartBench*'</c>.
/// </summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 1, warmupCount: 1, iterationCount: 7)]
[MedianColumn]
public class ColdStartBench
{
    string folder = "";
    string again = "";

    static string Beside(string file) => Path.Combine(Path.GetDirectoryName(typeof(ColdStartBench).Assembly.Location)!, file);

    [GlobalSetup]
    public void Setup()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && OperatingSystem.IsLinux())
            throw new InvalidOperationException("The window benchmarks need a display: run them under xvfb-run.");
        folder = Directory.CreateTempSubdirectory("skyhop-cold-").FullName;
        // One start made before the runs leaves its compile list behind for the later starts.
        again = Path.Combine(folder, "again");
        Run(Beside("Skyhop.Desktop.dll"), $"--frames 1 --data-dir \"{again}\"");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        var data = Path.Combine(folder, "stages");
        var (_, errors) = Run(Beside("Skyhop.Desktop.dll"), $"--verbose --frames 300 --data-dir \"{data}\"");
        foreach (var line in errors.Split('\n'))
            if (line.Contains("start-up:")) Console.WriteLine("// game, first start: " + line.Trim());
        (_, errors) = Run(Beside("Skyhop.Desktop.dll"), $"--verbose --frames 300 --data-dir \"{again}\"");
        foreach (var line in errors.Split('\n'))
            if (line.Contains("start-up:")) Console.WriteLine("// game, later start: " + line.Trim());
        var (bare, _) = Run(Beside("Skyhop.Bench.dll"), "probe barewindow");
        Console.WriteLine("// " + bare.Trim());
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void BareWindow() => Run(Beside("Skyhop.Bench.dll"), "probe barewindow");

    [Benchmark]
    public void GameFirstFrame()
    {
        var data = Path.Combine(folder, Guid.NewGuid().ToString("N"));
        Run(Beside("Skyhop.Desktop.dll"), $"--frames 1 --data-dir \"{data}\"");
    }

    [Benchmark]
    public void GameFirstFrameLaterStart() => Run(Beside("Skyhop.Desktop.dll"), $"--frames 1 --data-dir \"{again}\"");

    static (string Output, string Errors) Run(string dll, string arguments)
    {
        var start = new ProcessStartInfo("dotnet", $"\"{dll}\" {arguments}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"Could not start {dll}.");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(60_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{dll} {arguments} did not end within a minute.");
        }
        return (output.Result, errors.Result);
    }
}
