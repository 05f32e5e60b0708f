/*
 * Checks how the desktop app starts and refuses to start. Most tests go through Run, which calls
 * AppMain.Run in this process and hands back the exit code and the error text; one starts the
 * built app as a second process, and a few call OutputPaths, DataFolderLock and FolderSync
 * directly. Everything is written under one temporary folder per test, and a missing
 * playerSave.json there is the sign that a refused run did not get as far as saving.
 */
using System.Diagnostics;
using Skyhop.Engine;

namespace Skyhop.Desktop.Tests;

public class AppMainTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("skyhop-main-").FullName;

    public void Dispose()
    {
        // A file still held open may make the delete fail with an IOException; that must not turn
        // a passed test into a failed one.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    (int Code, string Error) Run(params string[] args)
    {
        // Standard output is captured only to keep it off the test console; the tests judge by the
        // exit code and the error text.
        var output = new StringWriter();
        var error = new StringWriter();
        int code = AppMain.Run(args, output, error);
        return (code, error.ToString());
    }

    string AFile()
    {
        var path = Path.Combine(folder, "a-file");
        File.WriteAllText(path, "x");
        return path;
    }

    public static TheoryData<string, string> BadPlaces => new()
    {
        // switch, what its value is → the run is refused before it starts, naming the switch
        { "--data-dir", "a file" },
        { "--data-dir", "under a file" },
        { "--report", "a folder" },
        { "--report", "under a file" },
        { "--screenshot", "a folder" },
        { "--input", "missing" },
    };

    [Theory]
    [MemberData(nameof(BadPlaces))]
    public void An_unusable_place_is_found_before_the_run_and_named_by_its_switch(string name, string kind)
    {
        // "under a file" puts a path below a plain file, so the folders it needs cannot be
        // created. The last arm serves "missing": a script path that nothing has written.
        string value = kind switch
        {
            "a file" => AFile(),
            "under a file" => Path.Combine(AFile(), "inner", "x.json"),
            "a folder" => Directory.CreateDirectory(Path.Combine(folder, "out")).FullName,
            _ => Path.Combine(folder, "no-such-script.txt"),
        };
        string[] args = ["--headless", "--frames", "1", name, value];
        // Cases about another switch get a usable data folder, so that the switch under test is
        // the only thing wrong.
        if (name != "--data-dir") args = [.. args, "--data-dir", Path.Combine(folder, "dir")];
        // The parser refuses --screenshot together with --headless, so this case is rebuilt
        // without --headless; otherwise that refusal would hide the one about the path.
        if (name == "--screenshot") args = ["--frames", "1", name, value, "--data-dir", Path.Combine(folder, "dir")];

        var (code, error) = Run(args);
        Assert.Equal(AppMain.BadCommandLine, code);
        // The space after the name makes the whole switch match, at the very start of the error
        // text.
        Assert.StartsWith($"skyhop: {name} ", error);
        Assert.False(File.Exists(Path.Combine(folder, "dir", "data", "playerSave.json")));
    }

    [Fact]
    public void A_report_path_that_can_be_written_is_left_as_it_was_by_the_check()
    {
        var report = Path.Combine(folder, "new", "report.json");
        OutputPaths.Check(new HostOptions { DataDir = Path.Combine(folder, "dir"), Report = report });
        // The check may prepare the way to the report but must not leave an empty file behind; the
        // write below also needs the "new" folder to exist by now.
        Assert.False(File.Exists(report));
        File.WriteAllText(report, "old");
        OutputPaths.Check(new HostOptions { DataDir = Path.Combine(folder, "dir"), Report = report });
        Assert.Equal("old", File.ReadAllText(report));
    }

    [Theory]
    [InlineData("data")]
    [InlineData("config")]
    public void A_second_copy_on_the_same_folders_says_so_and_exits(string held)
    {
        var dir = Path.Combine(folder, "dir");
        // Held by this same process while Run tries the folder, so the lock has to refuse a second
        // holder inside one process too.
        using (var first = DataFolderLock.TryAcquire(Path.Combine(dir, held), out _))
        {
            Assert.NotNull(first);
            var (code, error) = Run("--headless", "--frames", "1", "--data-dir", dir);
            Assert.Equal(AppMain.FolderInUse, code);
            Assert.Contains($"already running with the folder '{Path.Combine(dir, held)}'", error);
        }
        Assert.False(File.Exists(Path.Combine(dir, "data", "playerSave.json")));
    }

    [Fact]
    public void A_copy_started_while_another_process_plays_on_the_folder_exits_until_that_process_has_gone()
    {
        var dir = Path.Combine(folder, "dir");
        // The huge frame count keeps the first copy running until the test kills it.
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Skyhop.Desktop.dll"), "--headless", "--frames", "100000000", "--data-dir", dir },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var first = Process.Start(start)!;
        // Both pipes are drained without waiting; if nobody read them, a full pipe would block the
        // first copy.
        first.StandardOutput.ReadToEndAsync();
        first.StandardError.ReadToEndAsync();
        try
        {
            // The first copy saves at the end of its first frame, after it took the folders.
            var save = Path.Combine(dir, "data", "playerSave.json");
            // The wait ends on the save, on an early exit or after 60 seconds, so a copy that
            // fails to start cannot hang the test.
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (!File.Exists(save) && !first.HasExited && DateTime.UtcNow < deadline) Thread.Sleep(20);
            Assert.True(File.Exists(save), "the first copy never saved");

            var (code, error) = Run("--headless", "--frames", "1", "--data-dir", dir);
            Assert.Equal(AppMain.FolderInUse, code);
            Assert.Contains("already running", error);
        }
        finally
        {
            // Waiting for the exit after the kill matters: the lock is tried again right below,
            // and the folder is free only once the process is gone.
            first.Kill(entireProcessTree: true);
            first.WaitForExit();
        }
        // Once the first copy is gone the folders are free again.
        using var again = DataFolderLock.TryAcquire(Path.Combine(dir, "data"), out _);
        Assert.NotNull(again);
    }

    [Fact]
    public void The_folder_sync_syncs_a_folder_and_refuses_a_missing_one()
    {
        FolderSync.Sync(folder);
        Assert.Throws<IOException>(() => FolderSync.Sync(Path.Combine(folder, "missing")));
    }
}
