/*
 * Checks DurableFileWrite, which writes a new file through system calls, alone and as the writer
 * behind AtomicFile. The first class reruns the inherited atomic write tests with it plugged into
 * the static AtomicFile.NewFileWrite; the second tests content, refusals and memory use. Whoever
 * changes that static hook must put the earlier value back.
 */
using Skyhop.Engine;
using Skyhop.Engine.Tests.Storage;

namespace Skyhop.Desktop.Tests;

/// <summary>The atomic writes again, with their temporary files written through the system's own calls.</summary>
public sealed class DurableAtomicFileTargetTests : AtomicFileTargetTests
{
    /// <summary>
    /// Read by the field initializer, which runs before the constructor body replaces the hook.
    /// </summary>
    readonly NewFileWrite? previous = AtomicFile.NewFileWrite;

    public DurableAtomicFileTargetTests() => AtomicFile.NewFileWrite = DurableFileWrite.Write;

    public override void Dispose()
    {
        AtomicFile.NewFileWrite = previous;
        base.Dispose();
    }
}

public sealed class DurableFileWriteTests : IDisposable
{
    readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4096)]
    [InlineData(3_000_001)]
    public void A_new_file_holds_exactly_the_bytes_written(int length)
    {
        var content = new byte[length];
        // Seeded with the length, so a failing case fails again with the same bytes.
        new Random(length).NextBytes(content);
        var path = folder.File("new.tmp");

        DurableFileWrite.Write(path, content);

        Assert.Equal(content, File.ReadAllBytes(path));
    }

    [Theory]
    [InlineData(false, 64)]
    [InlineData(true, 0)]
    public void Repeated_atomic_writes_make_no_garbage_with_the_system_writer(bool systemWriter, int atMostPerWrite)
    {
        var previous = AtomicFile.NewFileWrite;
        // Null selects AtomicFile's own way of writing, which is allowed up to 64 bytes of garbage
        // a write; the system writer is allowed none.
        AtomicFile.NewFileWrite = systemWriter ? DurableFileWrite.Write : null;
        try
        {
            var target = new AtomicFileTarget(folder.File("save.json"), folder.File("save.json.bak"));
            var content = new byte[2048];
            // Warm-up: one-time allocations, such as those of first calls, must fall before the
            // count starts.
            for (int i = 0; i < 5; i++) target.Write(content);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 20; i++) target.Write(content);
            // The counter covers this thread only, so work on other threads does not disturb the
            // average.
            long perWrite = (GC.GetAllocatedBytesForCurrentThread() - before) / 20;
            Assert.True(perWrite <= atMostPerWrite, $"{perWrite} B a write");
        }
        finally { AtomicFile.NewFileWrite = previous; }
    }

    [Fact]
    public void A_file_that_exists_is_refused_and_left_as_it_was()
    {
        var path = folder.File("taken.tmp");
        File.WriteAllText(path, "older");

        // Assert.Throws takes the exact type, so the more specific exception for a missing folder
        // would not pass here.
        var error = Assert.Throws<IOException>(() => DurableFileWrite.Write(path, "newer"u8));

        Assert.Equal(17, error.HResult); // EEXIST
        Assert.Equal("older", File.ReadAllText(path));
    }

    [Fact]
    public void A_missing_folder_is_told_apart_so_the_caller_can_make_it()
    {
        var path = Path.Combine(folder.Path, "missing", "new.tmp");

        Assert.Throws<DirectoryNotFoundException>(() => DurableFileWrite.Write(path, "x"u8));
        // The writer must report the missing folder and not create it, as that is left to its
        // caller.
        Assert.False(Directory.Exists(Path.Combine(folder.Path, "missing")));
    }
}
