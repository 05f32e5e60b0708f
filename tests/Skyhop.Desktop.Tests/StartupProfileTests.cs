/*
 * Checks that the desktop app starts with a missing, damaged or foreign compile list in its cache
 * folder and replaces it with a new one. The windowed theory plants a list, runs two frames in a
 * child process and reads back what was left. Real lists to plant come from earlier runs with data
 * folders of their own.
 */
namespace Skyhop.Desktop.Tests;

/// <summary>Opens the real window in a child process; runs only where there is a display.</summary>
public sealed class StartupProfileTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("skyhop-profile-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    string ListFile => Path.Combine(folder, "cache", StartupProfile.FileName(showcase: false));

    [DisplayTheory]
    [InlineData("missing")]
    [InlineData("empty")]
    [InlineData("truncated")]
    [InlineData("garbage")]
    [InlineData("another program's")]
    public void AWindowedStartRunsWhateverItsCompileListHoldsAndLeavesAFreshOne(string kind)
    {
        // The truncated case keeps the first 1000 bytes of a real list, so its beginning is
        // genuine. The default arm plants the showcase's list under the game's file name.
        byte[]? planted = kind switch
        {
            "missing" => null,
            "empty" => [],
            "truncated" => RecordedList(showcase: false)[..1000],
            "garbage" => RandomBytes(30_000),
            _ => RecordedList(showcase: true),
        };
        // For "missing" not even the cache folder is made, so the app has to create it.
        if (planted is not null)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(ListFile)!);
            File.WriteAllBytes(ListFile, planted);
        }

        var (exitCode, errors) = WindowSmokeTests.RunDesktop("--frames", "2", "--fixed-step", "--data-dir", folder);

        Assert.True(exitCode == 0, $"exit code {exitCode}: {errors}");
        var written = File.ReadAllBytes(ListFile);
        // A truncated list left in place would have exactly 1000 bytes and fail here; the longer
        // planted ones are caught by the comparison below.
        Assert.True(written.Length > 1000, $"the list left behind has {written.Length} bytes");
        if (planted is not null) Assert.NotEqual(planted, written);
    }

    [Fact]
    public void ACacheFolderThatCannotBeMadeOnlyLosesTheHelp()
    {
        // A plain file stands where a parent folder is needed, so the cache folder cannot be
        // created; Start must answer false instead of throwing.
        var blocked = Path.Combine(folder, "a file");
        File.WriteAllText(blocked, "not a folder");
        Assert.False(StartupProfile.Start(Path.Combine(blocked, "cache"), StartupProfile.FileName(showcase: false)));
    }

    // The list a run of the game (or of the showcase) leaves behind, made in a folder of its own.
    byte[] RecordedList(bool showcase)
    {
        // A separate data folder keeps this run from writing the list file under test.
        var own = Path.Combine(folder, showcase ? "showcase-run" : "game-run");
        string[] args = showcase ? ["--showcase", "--frames", "2", "--data-dir", own] : ["--frames", "2", "--data-dir", own];
        var (exitCode, errors) = WindowSmokeTests.RunDesktop(args);
        Assert.True(exitCode == 0, $"exit code {exitCode}: {errors}");
        return File.ReadAllBytes(Path.Combine(own, "cache", StartupProfile.FileName(showcase)));
    }

    static byte[] RandomBytes(int count)
    {
        var bytes = new byte[count];
        // The fixed seed gives the same garbage in every run, so a failure can be repeated.
        new Random(7).NextBytes(bytes);
        return bytes;
    }
}
