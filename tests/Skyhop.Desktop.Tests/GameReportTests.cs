using System.Diagnostics;
using System.Text.Json;

namespace Skyhop.Desktop.Tests;

/// <summary>The desktop app as a script runs it: a new process per run, headless, fixed steps, a report at the end.</summary>
public sealed class GameReportTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("skyhop-report-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    // The loading scene, then Play, three hops and a long jump, off the end of the block into the death zone; Home on the
    // continue popup, then a second run.
    const string Script = """
        0 wait Play
        0.5 click Play
        0.6 down
        0.62 up
        1.22 down
        1.24 up
        1.82 down
        2.32 up
        6.8 click ExitHome
        7.5 click Play
        8.0 down
        8.02 up
        """;

    string RunApp(string name)
    {
        var script = Path.Combine(folder, "run.txt");
        File.WriteAllText(script, Script);
        var report = Path.Combine(folder, name + ".json");
        var app = Path.Combine(AppContext.BaseDirectory, "Skyhop.Desktop.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { app, "--headless", "--fixed-step", "--frames", "800", "--seed", "7", "--data-dir", Path.Combine(folder, name),
                "--input", script, "--report", report },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = Process.Start(start)!;
        process.StandardOutput.ReadToEndAsync();
        process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(120_000), "the app did not finish");
        Assert.Equal(0, process.ExitCode);
        return File.ReadAllText(report);
    }

    [Fact]
    public void AScriptedGameRunReportsItsRunsDeathsAndReloadsAndTheSameScriptGivesTheSameReport()
    {
        var first = RunApp("a");
        var second = RunApp("b");
        Assert.Equal(first, second);

        using var json = JsonDocument.Parse(first);
        var r = json.RootElement;
        Assert.Equal("Main_Update", r.GetProperty("scene").GetString());
        Assert.Equal(800, r.GetProperty("frames").GetInt32());
        Assert.Equal(("GUEST", "Guest"), (r.GetProperty("loginType").GetString(), r.GetProperty("nickName").GetString()));
        Assert.True(r.GetProperty("runsStarted").GetInt32() >= 2);
        Assert.True(r.GetProperty("deaths").GetInt32() >= 1);
        // The loading scene, the game scene and the reload after the death.
        Assert.True(r.GetProperty("sceneLoads").GetInt32() >= 3);
        Assert.Equal(6, r.GetProperty("highScore").GetInt32());
        foreach (var field in new[] { "level", "score", "hearts", "inventoryHearts", "coins", "yellowTokens" })
            Assert.Equal(JsonValueKind.Number, r.GetProperty(field).ValueKind);
    }
}
