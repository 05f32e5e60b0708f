/*
 * Writes through an atomic file target into a temporary folder and checks both the contents and
 * the names left there. A write is expected to put the new content in place whole, turn the
 * previous file into the backup unless told not to, and leave no temporary file, even when it
 * fails. xUnit makes a new instance of the class for each case, so each starts with its own empty
 * folder.
 */
using System.Text;

namespace Skyhop.Engine.Tests.Storage;

public class AtomicFileTargetTests : IDisposable
{
    readonly TempFolder folder = new();

    public virtual void Dispose() => folder.Dispose();

    string FilePath => folder.File("save.json");
    string BackupPath => FilePath + ".bak";

    static byte[] Bytes(string text) => Encoding.ASCII.GetBytes(text);

    [Theory]
    [InlineData("one")]
    [InlineData("a much longer first content|short||after empty")]
    [InlineData("1|22|333|4444|55555")]
    public void Each_write_leaves_the_whole_new_content_the_previous_one_as_backup_and_nothing_else(string sequence)
    {
        // Two bars in a row give an empty content, so the second sequence goes from long to short
        // to nothing to longer, and remains of a longer content would show.
        var contents = sequence.Split('|');
        var target = new AtomicFileTarget(FilePath, BackupPath);
        for (int i = 0; i < contents.Length; i++)
        {
            target.Write(Bytes(contents[i]));
            Assert.Equal(contents[i], File.ReadAllText(FilePath));
            // The first write has no earlier file to keep, so the backup appears only from the
            // second one on.
            if (i > 0) Assert.Equal(contents[i - 1], File.ReadAllText(BackupPath));
            Assert.Equal(i > 0 ? new[] { "save.json", "save.json.bak" } : new[] { "save.json" }, folder.Names());
        }
    }

    [Fact]
    public void A_write_without_backup_leaves_the_backup_as_it_was()
    {
        var target = new AtomicFileTarget(FilePath, BackupPath);
        target.Write(Bytes("first"));
        target.Write(Bytes("second"));
        // The second write had put "first" in the backup. An ordinary third write would have
        // replaced it with "second".
        target.Write(Bytes("third"), keepBackup: false);
        Assert.Equal(("third", "first"), (File.ReadAllText(FilePath), File.ReadAllText(BackupPath)));
    }

    [Fact]
    public void A_folder_removed_between_writes_is_made_again()
    {
        // The data folder does not exist yet, so the first write has to make it as well.
        var path = Path.Combine(folder.Path, "data", "save.json");
        var target = new AtomicFileTarget(path, path + ".bak");
        target.Write(Bytes("first"));
        Directory.Delete(Path.Combine(folder.Path, "data"), recursive: true);
        target.Write(Bytes("second"));
        Assert.Equal("second", File.ReadAllText(path));
    }

    [Fact]
    public void A_failed_write_throws_leaves_no_temporary_file_and_the_next_write_succeeds()
    {
        var target = new AtomicFileTarget(FilePath, BackupPath);
        // A folder in the file's place: the rename cannot replace it.
        Directory.CreateDirectory(FilePath);
        Assert.ThrowsAny<IOException>(() => target.Write(Bytes("lost")));
        // The one name left is the folder standing in the way, so the temporary was removed when
        // the rename failed.
        Assert.Equal(["save.json"], folder.Names());
        Directory.Delete(FilePath);
        target.Write(Bytes("kept"));
        Assert.Equal("kept", File.ReadAllText(FilePath));
        // No backup appears, because there was no earlier file to keep.
        Assert.Equal(["save.json"], folder.Names());
    }

    [Fact]
    public void A_temporary_left_by_an_interrupted_write_is_of_the_form_cleared_at_start()
    {
        var target = new AtomicFileTarget(FilePath, BackupPath);
        target.Write(Bytes("first"));
        // What a kill between the temporary's creation and its rename leaves behind.
        var left = folder.File("save.json." + Path.GetRandomFileName() + ".tmp");
        File.WriteAllText(left, "half");
        // The result is the number of files removed, and the finished file must not be among them.
        Assert.Equal(1, AtomicFile.RemoveStaleTemporaries(FilePath));
        Assert.Equal("first", File.ReadAllText(FilePath));
    }
}
