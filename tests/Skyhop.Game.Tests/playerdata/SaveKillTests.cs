/*
 * Checks that player progress outlives a process killed while it saves over and over. Each of 60
 * rounds starts a separate process on the same data folder, waits for the level it loaded and then
 * for a newer save, kills it after a short random delay, and loads the save in the test process
 * too. The calls on a run must keep that order: construct, WaitForLoaded, WaitForSaving, Kill.
 * Output handlers run on other threads and pass their values to the test thread through a task, a
 * volatile field and a lock.
 */
using System.Diagnostics;

namespace Skyhop.Game.Tests.PlayerData;

public class SaveKillTests
{
    /// <summary>One run of the saving process (Skyhop.SaveProbe), read line by line.</summary>
    sealed class ProbeRun
    {
        readonly Process process;
        readonly TaskCompletionSource<int> loaded = new(TaskCreationOptions.RunContinuationsAsynchronously);
        readonly System.Text.StringBuilder errors = new();
        int lastSaved = -1;

        public ProbeRun(string dataFolder, string configFolder)
        {
            var info = new ProcessStartInfo(DotnetHost())
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Skyhop.SaveProbe.dll"), dataFolder, configFolder })
                info.ArgumentList.Add(arg);
            process = new Process { StartInfo = info };
            process.OutputDataReceived += (_, e) => OnLine(e.Data);
            process.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
            process.Start();
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        void OnLine(string? line)
        {
            // A null line marks the end of the output. If "loaded" never came, -1 wakes
            // WaitForLoaded at once instead of after 20 seconds; if it did come, TrySetResult
            // changes nothing.
            if (line is null) { loaded.TrySetResult(-1); return; }
            var (word, number) = (line.Split(' ')[0], int.Parse(line.Split(' ')[1]));
            if (word == "loaded") loaded.TrySetResult(number);
            else if (word == "saved") Volatile.Write(ref lastSaved, number);
        }

        /// <summary>The best level the process found in the save when it started.</summary>
        public int WaitForLoaded()
        {
            if (!loaded.Task.Wait(TimeSpan.FromSeconds(20)) || loaded.Task.Result < 0)
            {
                process.Kill();
                lock (errors) throw new Xunit.Sdk.XunitException($"The saving process did not start: {errors}");
            }
            return loaded.Task.Result;
        }

        /// <summary>Waits until the process has completed a save since it started (it saves every frame from then on).</summary>
        public void WaitForSaving(int loadedValue)
        {
            var deadline = DateTime.UtcNow.AddSeconds(20);
            // The saved number must pass the loaded one: after "loaded 7" only "saved 8" or higher
            // ends the wait.
            while (Volatile.Read(ref lastSaved) <= loadedValue)
            {
                if (DateTime.UtcNow > deadline || process.HasExited)
                    lock (errors) throw new Xunit.Sdk.XunitException($"The saving process made no save: {errors}");
                Thread.Sleep(1);
            }
        }

        /// <summary>Kills the process at once; returns the best level of its last completed save (-1 for none).</summary>
        public int Kill()
        {
            process.Kill();
            // Without a time limit this also waits until the redirected output is read to its end,
            // so a last "saved" line still in the pipe is counted.
            process.WaitForExit();
            lock (errors) Assert.True(!errors.ToString().Contains("[Error]"), errors.ToString());
            return Volatile.Read(ref lastSaved);
        }

        static string DotnetHost()
        {
            // The dotnet command sets this variable for its child processes; a test runner with
            // its own executable cannot host the probe's dll, hence the name check below.
            var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk)) return fromSdk;
            var self = Environment.ProcessPath;
            return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
        }
    }

    [Fact]
    public void EveryStartAfterAKillFindsAReadableSaveNoOlderThanTheLastCompletedOne()
    {
        var folder = Directory.CreateTempSubdirectory("skyhop-kill-").FullName;
        var dataFolder = Path.Combine(folder, "data");
        var random = new Random(6);
        int lastCompleted = -1;
        for (int kill = 1; kill <= 60; kill++)
        {
            var run = new ProbeRun(dataFolder, Path.Combine(folder, "config"));
            int foundByProbe = run.WaitForLoaded();
            // If the last reported save held 15, the next start may find 15, or 16 when the kill
            // fell between the write and its report, but not 14.
            Assert.True(foundByProbe >= lastCompleted, $"start {kill} found {foundByProbe}, the last completed save held {lastCompleted}");
            run.WaitForSaving(foundByProbe);
            // Waits 0 to 39 ms, so that kills land at different points of a save.
            Thread.Sleep(random.Next(0, 40));
            lastCompleted = Math.Max(lastCompleted, run.Kill());

            var app = new PlayerDataHost(folder).Load();
            Assert.True(app.Data.HighScore >= lastCompleted, $"after kill {kill} the save held {app.Data.HighScore}, the last completed save {lastCompleted}");
            Assert.Empty(Directory.GetFiles(dataFolder, "*.corrupt-*"));
        }
    }
}
