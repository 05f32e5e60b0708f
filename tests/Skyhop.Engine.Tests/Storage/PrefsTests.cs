/*
 * Checks that preference changes stay in memory until the frame ends, then reach disk as one file
 * through a background writer, and that each runtime has its own config folder. Prefs and
 * DataFolder are static and act on the current runtime, which a newly made HeadlessHost becomes,
 * so the order of host creation decides which store a call reaches. The two temp folders belong to
 * the test instance, which xUnit makes afresh for each test and then disposes.
 */
namespace Skyhop.Engine.Tests.Storage;

public class PrefsTests : IDisposable
{
    readonly TempFolder config = new();
    readonly TempFolder data = new();

    /// <summary>
    /// Both paths are subfolders that TempFolder does not create, so a test can see when the engine
    /// makes them.
    /// </summary>
    HeadlessHost NewHost() => new(options: new RuntimeOptions { ConfigFolder = config.File("nested"), DataFolder = data.File("save") });

    public void Dispose()
    {
        config.Dispose();
        data.Dispose();
    }

    [Fact]
    public void Changes_are_written_once_at_the_end_of_the_frame_that_made_them()
    {
        var host = NewHost();
        var store = host.Runtime.Preferences;
        Prefs.SetInt("HighScore", 3);
        Prefs.SetFloat("Volume", 0.25f);
        Prefs.SetString("Name", "Ann");
        Assert.False(File.Exists(store.Path));

        host.Step();
        BackgroundFileWriter.Shared.Flush(); // the frame handed the file to the writer
        Assert.Equal(1, store.WriteCount);
        Assert.Equal(Path.Combine(config.File("nested"), "prefs.json"), store.Path);

        // Three frames without a change must leave the count at 1.
        host.Step(3);
        BackgroundFileWriter.Shared.Flush();
        Assert.Equal(1, store.WriteCount);

        // The new host becomes current and has to load these values from the file, since they were
        // set on the other runtime.
        new HeadlessHost(options: new RuntimeOptions { ConfigFolder = config.File("nested") });
        Assert.Equal((3, 0.25f, "Ann"), (Prefs.GetInt("HighScore"), Prefs.GetFloat("Volume"), Prefs.GetString("Name")));
    }

    [Fact]
    public void Each_runtime_reads_its_own_config_folder()
    {
        var first = NewHost();
        Prefs.SetInt("Music", 1);
        Prefs.Save();

        using var other = new TempFolder();
        var second = new HeadlessHost(options: new RuntimeOptions { ConfigFolder = other.Path });
        Assert.False(Prefs.HasKey("Music"));

        first.Runtime.MakeCurrent();
        Assert.Equal(1, Prefs.GetInt("Music"));
        Prefs.DeleteAll();
        Assert.False(Prefs.HasKey("Music"));
        GC.KeepAlive(second);
    }

    [Fact]
    public void Data_folder_is_the_runtime_option_created_on_demand()
    {
        NewHost();
        Assert.False(Directory.Exists(data.File("save")));
        Assert.Equal(data.File("save"), DataFolder.Path);
        Assert.True(Directory.Exists(data.File("save")));
    }
}
