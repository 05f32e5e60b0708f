/*
 * Runs the desktop program as a separate process and judges it from outside, by its exit code, its
 * report file and the pixels of its screenshot. Each test builds file paths in a temporary folder,
 * hands them to RunDesktop as arguments and then opens what the run wrote. DistinctColours reads
 * the picture back for its size and its number of colours. The exit code is checked first, because
 * a failed run may have left no files to read.
 */
using System.Diagnostics;
using Raylib_cs;

namespace Skyhop.Desktop.Tests;

/// <summary>Opens the real window; runs only where there is a display (CI runs it under Xvfb).</summary>
public sealed class WindowSmokeTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test has a folder of its own
    /// and Dispose removes it with whatever the run left there.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("skyhop-window-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void The_showcase_runs_120_frames_and_its_screenshot_is_a_real_picture()
    {
        var shot = Path.Combine(folder, "showcase.png");
        var report = Path.Combine(folder, "report.json");

        var (exitCode, errors) = RunDesktop("--showcase", "--frames", "120", "--fixed-step", "--seed", "3",
            "--data-dir", folder, "--screenshot", shot, "--report", report);

        Assert.True(exitCode == 0, $"exit code {exitCode}: {errors}");
        Assert.Contains("\"frames\": 120", File.ReadAllText(report));
        var colours = DistinctColours(shot, out int width, out int height);
        Assert.Equal((540, 960), (width, height));
        // A sky gradient, lit faces, text and particles give hundreds of colours; a blank frame gives one.
        Assert.True(colours >= 200, $"only {colours} distinct colours");
    }

    [DisplayFact]
    public void The_game_opens_in_its_window_and_ends_cleanly_after_the_asked_frames()
    {
        var shot = Path.Combine(folder, "game.png");
        var report = Path.Combine(folder, "game.json");

        // The game opens through the loading scene, which hands over to the game scene after about two seconds.
        var (exitCode, errors) = RunDesktop("--frames", "240", "--fixed-step", "--seed", "1",
            "--data-dir", folder, "--screenshot", shot, "--report", report);

        Assert.True(exitCode == 0, $"exit code {exitCode}: {errors}");
        var text = File.ReadAllText(report);
        Assert.Contains("\"frames\": 240", text);
        Assert.Contains("\"scene\": \"Main_Update\"", text);
        var colours = DistinctColours(shot, out _, out _);
        Assert.True(colours >= 50, $"only {colours} distinct colours");
    }

    [DisplayFact]
    public void A_scripted_resize_reaches_the_window_and_the_screenshot()
    {
        var shot = Path.Combine(folder, "resized.png");
        var script = Path.Combine(folder, "resize.txt");
        // The window starts at 300x500, so a 600x400 screenshot can only come from this line of
        // the script.
        File.WriteAllText(script, "0.1 resize 600 400\n");

        var (exitCode, errors) = RunDesktop("--showcase", "--size", "300x500", "--frames", "30", "--fixed-step",
            "--data-dir", folder, "--input", script, "--screenshot", shot);

        Assert.True(exitCode == 0, $"exit code {exitCode}: {errors}");
        DistinctColours(shot, out int width, out int height);
        Assert.Equal((600, 400), (width, height));
    }

    [DisplayFact]
    public void Two_fixed_step_runs_with_one_seed_draw_the_same_last_frame()
    {
        var shots = new[] { Path.Combine(folder, "a.png"), Path.Combine(folder, "b.png") };
        foreach (var shot in shots)
        {
            var (exitCode, errors) = RunDesktop("--showcase", "--frames", "45", "--fixed-step", "--seed", "5",
                "--data-dir", folder, "--screenshot", shot);
            Assert.True(exitCode == 0, $"exit code {exitCode}: {errors}");
        }
        // The files are compared byte for byte, so one differing pixel fails the test.
        Assert.Equal(File.ReadAllBytes(shots[0]), File.ReadAllBytes(shots[1]));
    }

    /// <summary>
    /// Returns the exit code and the program's error text followed by its normal output. A run that
    /// lasts over two minutes is killed and gives -1, which the callers' check for 0 turns into a
    /// failure.
    /// </summary>
    internal static (int ExitCode, string Errors) RunDesktop(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Skyhop.Desktop.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both pipes are read while the process runs; if they were read only after the wait, a
        // full pipe could block the child until the time ran out.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            return (-1, "the window run did not end");
        }
        return (process.ExitCode, errors.Result + output.Result);
    }

    static unsafe int DistinctColours(string path, out int width, out int height)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            width = image.Width;
            height = image.Height;
            var colours = Raylib.LoadImageColors(image);
            var seen = new HashSet<uint>();
            for (int i = 0; i < width * height; i++)
            {
                var c = colours[i];
                // Packs the four 8-bit channels into one number, so two pixels count as one colour
                // only when red, green, blue and alpha agree: 1, 2, 3, 255 becomes 0x010203FF.
                seen.Add((uint)(c.R << 24 | c.G << 16 | c.B << 8 | c.A));
            }
            // The colour array is unmanaged memory apart from the image, so it needs its own
            // release.
            Raylib.UnloadImageColors(colours);
            return seen.Count;
        }
        finally { Raylib.UnloadImage(image); }
    }
}
