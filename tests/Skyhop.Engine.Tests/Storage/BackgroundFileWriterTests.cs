/*
 * Exercises the shared background writer, which runs queued writes on its own thread, one after
 * another. A Gate blocks that thread inside a write, so the tests can queue more work and see what
 * replaces what and in which place. Flush then waits until the queue is done, after which results
 * can be compared. Work comes in either as a delegate through Enqueue or as bytes through a slot,
 * which copies them into its own buffers.
 */
namespace Skyhop.Engine.Tests.Storage;

public class BackgroundFileWriterTests
{
    /// <summary>
    /// One writer serves the whole process, so a test must release its gates and flush before it
    /// ends, or its writes would run on into the next test.
    /// </summary>
    static BackgroundFileWriter Writer => BackgroundFileWriter.Shared;

    // Holds the writer's thread inside a write until released, so what is handed in meanwhile waits.
    sealed class Gate : IDisposable
    {
        /// <summary>
        /// entered tells the test that the writer's thread is inside the gate; release lets that
        /// thread go on.
        /// </summary>
        readonly ManualResetEventSlim entered = new(), release = new();

        public Gate(string target)
        {
            // The time limit keeps a test that fails before releasing the gate from holding the
            // shared writer for good.
            Writer.Enqueue(target, () => { entered.Set(); release.Wait(TimeSpan.FromSeconds(10)); });
            // Without this wait the gate could itself still be queued, and a later write of the
            // same target would replace it instead of waiting behind it.
            Assert.True(entered.Wait(TimeSpan.FromSeconds(10)), "the writer never started");
        }

        /// <summary>
        /// Only lets the thread go and does not wait for the queue, so the tests still call Flush
        /// before they look at results.
        /// </summary>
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
                // A copy for each pass: the delegates run later, and capturing i itself would make
                // them all read its final value.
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
        // Same target as the gate: a write already running is not replaced, so this one waits
        // behind it.
        Writer.Enqueue("slow", () => Volatile.Write(ref finished, true));
        // Flush blocks this thread, so another one has to open the gate. The short sleep makes it
        // likely that Flush is already waiting by then.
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
            // The step queues the changed preferences; the gate holds another target, yet the one
            // thread makes this write wait too.
            host.Step(); // returns while the writer is held
            Assert.False(File.Exists(folder.File(PreferenceStore.FileName)));
            Assert.True(Writer.Pending >= 1);
        }
        Writer.Flush();
        // A new store reads the value from the disk, not from the memory of the one that saved it.
        Assert.Equal(1, new PreferenceStore(folder.File(PreferenceStore.FileName)).GetInt("k"));
    }

    // ---- slots: content copied into buffers the slot owns ----

    static string Text(ReadOnlySpan<byte> content) => System.Text.Encoding.ASCII.GetString(content);

    static byte[] Bytes(string text) => System.Text.Encoding.ASCII.GetBytes(text);

    [Fact]
    public void A_slot_writes_its_newest_content_in_the_place_of_its_first_waiting_write()
    {
        var done = new List<string>();
        var slot = Writer.CreateSlot("slot a", c => { lock (done) done.Add("a:" + Text(c)); });
        using (new Gate("slot a"))
        {
            // The longest content comes first, so bytes left over from it would show behind the
            // shorter "three".
            slot.Hand(Bytes("one, the longest of them"));
            Writer.Enqueue("slot b", () => { lock (done) done.Add("b"); });
            slot.Hand(Bytes("two"));
            slot.Hand(Bytes("three"));
        }
        Writer.Flush();
        Assert.Equal(["a:three", "b"], done);
    }

    [Fact]
    public void Content_handed_in_while_a_write_runs_goes_to_the_other_buffer_and_is_written_next()
    {
        var entered = new ManualResetEventSlim();
        var release = new ManualResetEventSlim();
        var written = new List<string>();
        var slot = Writer.CreateSlot("slot in flight", c =>
        {
            entered.Set();
            release.Wait(TimeSpan.FromSeconds(10));
            // Read only after the newer hand-ins: the content being written is never changed under the writer.
            lock (written) written.Add(Text(c));
        });
        // The first content is in flight while the next two arrive. "second" waits in the other
        // buffer and is overwritten by "third", so two writes run, not three.
        var source = Bytes("first content");
        slot.Hand(source);
        // The caller's buffer is free again at once.
        Array.Fill(source, (byte)'x');
        Assert.True(entered.Wait(TimeSpan.FromSeconds(10)), "the writer never started");
        entered.Reset();
        slot.Hand(Bytes("second, and longer than the first"));
        slot.Hand(Bytes("third"));
        release.Set();
        Writer.Flush();
        Assert.Equal(["first content", "third"], written);
    }

    [Fact]
    public void A_write_of_the_same_target_by_another_slot_or_a_call_replaces_the_waiting_one_in_its_place()
    {
        var done = new List<string>();
        var first = Writer.CreateSlot("shared", c => { lock (done) done.Add("first:" + Text(c)); });
        var second = Writer.CreateSlot("shared", c => { lock (done) done.Add("second:" + Text(c)); });
        // The gate has a target of its own, so it neither replaces nor is replaced by the writes
        // of "shared". Each later gate queues behind the round before it, and those writes have
        // run by the time it is entered.
        using (new Gate("shared held"))
        {
            first.Hand(Bytes("1"));
            Writer.Enqueue("other", () => { lock (done) done.Add("other"); });
            // Takes the place of "1" ahead of "other", although it comes from a different slot.
            // The next rounds do the same with a call over a slot and a slot over a call.
            second.Hand(Bytes("2"));
        }
        using (new Gate("shared held"))
        {
            second.Hand(Bytes("3"));
            Writer.Enqueue("other", () => { lock (done) done.Add("other"); });
            Writer.Enqueue("shared", () => { lock (done) done.Add("call"); });
        }
        using (new Gate("shared held"))
        {
            Writer.Enqueue("shared", () => { lock (done) done.Add("call"); });
            Writer.Enqueue("other", () => { lock (done) done.Add("other"); });
            first.Hand(Bytes("4"));
        }
        Writer.Flush();
        Assert.Equal(["second:2", "other", "call", "other", "first:4", "other"], done);
    }

    [Fact]
    public void A_slot_write_that_throws_is_logged_and_the_slot_writes_again_later()
    {
        using var log = new LogCapture();
        var written = new List<string>();
        var slot = Writer.CreateSlot("slot throws", c =>
        {
            if (Text(c) == "bad") throw new InvalidOperationException("slot boom");
            written.Add(Text(c));
        });
        slot.Hand(Bytes("bad"));
        // Lets the bad write run first; otherwise "good" could replace it while it waited and
        // nothing would throw.
        Writer.Flush();
        slot.Hand(Bytes("good"));
        Writer.Flush();
        Assert.Equal(["good"], written);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("slot boom"));
    }

    [Fact]
    public void Handing_content_to_a_slot_makes_no_garbage_once_its_buffers_are_there()
    {
        int writes = 0;
        var slot = Writer.CreateSlot("slot garbage", _ => writes++);
        var content = new byte[3000];
        // Both buffers (pending and in flight) grow to the longest content first.
        for (int i = 0; i < 20; i++) { slot.Hand(content.AsSpan(0, 2000 + 49 - i)); Writer.Flush(); }
        // The warm-up began with its longest content, 2049 bytes, and the lengths measured here
        // run from 2000 up to 2049, so no buffer has to grow. The counter covers this thread
        // alone, that is the cost to the caller and not to the writer.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) { slot.Hand(content.AsSpan(0, 2000 + i)); Writer.Flush(); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 20 + 50: the flush after each hand-in means that no content was replaced while waiting.
        Assert.Equal(70, writes);
    }
}
