/*
 * Starts the app in a child process, waits until it is playing, sends it a Unix signal and checks
 * for exit code 0 and a written report. RunUntilSignalled does all of that for both the headless
 * and the windowed test, which differ only in arguments and signals. The save file appearing on
 * disk is the cue that the signal may be sent.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Skyhop.Desktop.Tests;

/// <summary>A stop signal ends a run the way the close button does: the game pauses, saves and reports.</summary>
public sealed partial class StopSignalTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("skyhop-signal-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(15)] // SIGTERM: a session ending, systemd, kill
    [InlineData(2)]  // SIGINT: Ctrl+C in the terminal the game was started from
    [InlineData(1)]  // SIGHUP: that terminal closed
    public void A_headless_run_stopped_by_a_signal_ends_through_its_pause_and_writes_its_report(int signal)
    {
        // The frame count is far too high to be reached within the waits, so the run ends because
        // of the signal and not by itself.
        var (code, report, errors) = RunUntilSignalled(signal, "--headless", "--frames", "100000000");

        Assert.True(code == 0, $"exit code {code}: {errors}");
        Assert.Contains("\"scene\":", report);
    }

    [DisplayFact]
    public void A_window_run_stopped_by_sigterm_ends_through_its_pause_and_writes_its_report()
    {
        var (code, report, errors) = RunUntilSignalled(15, "--size", "270x480");

        Assert.True(code == 0, $"exit code {code}: {errors}");
        Assert.Contains("\"scene\":", report);
    }

    (int Code, string Report, string Errors) RunUntilSignalled(int signal, params string[] args)
    {
        // The folder is new for each test, so a save file found in it comes from this run.
        var dir = Path.Combine(folder, $"run-{signal}");
        var report = Path.Combine(dir, "report.json");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Skyhop.Desktop.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var a in new[] { "--data-dir", dir, "--report", report }) start.ArgumentList.Add(a);

        using var process = Process.Start(start)!;
        // Reading both streams from the start keeps the child from blocking on a full pipe.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        try
        {
            // The game saves at the end of its first frame: from then on it is really playing.
            var save = Path.Combine(dir, "data", "playerSave.json");
            // The wait also ends when the process exits, so an early crash fails at once instead
            // of after 60 seconds.
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (!File.Exists(save) && !process.HasExited && DateTime.UtcNow < deadline) Thread.Sleep(20);
            // The error text is read only after an exit; while the process lives, Result would
            // block until the stream closes.
            Assert.True(File.Exists(save), "the run never started playing: " + (process.HasExited ? errors.Result : ""));

            // Zero means only that the signal was sent; whether the app obeyed shows in the wait
            // that follows.
            Assert.Equal(0, Kill(process.Id, signal));
            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(60)), "the run did not end after the signal");
            process.WaitForExit();
            // A missing report becomes an empty string, so the test fails on its own assertion and
            // not on a file exception.
            return (process.ExitCode, File.Exists(report) ? File.ReadAllText(report) : "", errors.Result + output.Result);
        }
        finally
        {
            // A failed assertion above must not leave the game running.
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
    }

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int signal);
}
