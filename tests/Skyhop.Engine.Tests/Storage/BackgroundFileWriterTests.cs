namespace Skyhop.Engine.Tests.Storage;

public class BackgroundFileWriterTests
{
    static BackgroundFileWriter Writer => BackgroundFileWriter.Shared;

    // Holds the writer's thread inside a write until released, so what is handed in meanwhile waits.
    sealed class Gate : IDisposable
    {
        readonly ManualResetEventSlim entered = new(), release = new();

        public Gate(string target)
        {
            Writer.Enqueue(target, () => { entered.Set(); release.Wait(TimeSpan.FromSeconds(10)); });
            Assert.True(entered.Wait(TimeSpan.FromSeconds(10)), "the writer never started");
        }

        public void Dispose() => release.Set();
    }

    [Fact]
    public void Writes_of_one_target_keep_their_order_and_a_waiting_one_is_replaced_by_the_newest()
    {
        var done = new List<string>();
        using (new Gate("a"))
        {
            for (int i = 1; i <= 5; i++)
            {
                int n = i;
                Writer.Enqueue("a", () => { lock (done) done.Add($"a{n}"); });
            }
            Writer.Enqueue("b", () => { lock (done) done.Add("b1"); });
            Writer.Enqueue("a", () => { lock (done) done.Add("a6"); });
        }
        Writer.Flush();
        // The write of "a" that waited was replaced by each newer one and kept its place before "b".
        Assert.Equal(["a6", "b1"], done);
        Assert.Equal(0, Writer.Pending);
    }

    [Fact]
    public void Flush_waits_for_the_write_that_is_running()
    {
        bool finished = false;
        var gate = new Gate("slow");
        Writer.Enqueue("slow", () => Volatile.Write(ref finished, true));
        var releaser = new Thread(() => { Thread.Sleep(50); gate.Dispose(); });
        releaser.Start();
        Writer.Flush();
        Assert.True(Volatile.Read(ref finished));
        releaser.Join();
    }

    [Fact]
    public void A_write_that_throws_is_logged_and_the_next_ones_still_run()
    {
        using var log = new LogCapture();
        bool ran = false;
        Writer.Enqueue("bad", () => throw new InvalidOperationException("boom"));
        Writer.Enqueue("good", () => ran = true);
        Writer.Flush();
        Assert.True(ran);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("boom"));
    }

    [Fact]
    public void The_end_of_frame_save_of_the_preferences_does_not_wait_for_the_disk()
    {
        using var folder = new TempFolder();
        var host = new HeadlessHost(options: new RuntimeOptions { ConfigFolder = folder.Path, DataFolder = folder.File("data") });
        Prefs.SetInt("k", 1);
        using (new Gate("elsewhere"))
        {
            host.Step(); // returns while the writer is held
            Assert.False(File.Exists(folder.File(PreferenceStore.FileName)));
            Assert.True(Writer.Pending >= 1);
        }
        Writer.Flush();
        Assert.Equal(1, new PreferenceStore(folder.File(PreferenceStore.FileName)).GetInt("k"));
    }
}
