/*
 * Checks that a data folder can be held once at a time, and that failure to take it comes back as
 * null with a message instead of an exception.
 */
namespace Skyhop.Engine.Tests.Storage;

public class DataFolderLockTests
{
    [Fact]
    public void A_held_folder_cannot_be_taken_again_until_it_is_released()
    {
        using var folder = new TempFolder();
        var data = folder.File("data");
        var first = DataFolderLock.TryAcquire(data, out var none);
        Assert.NotNull(first);
        Assert.Null(none);

        Assert.Null(DataFolderLock.TryAcquire(data, out var problem));
        Assert.Contains("already running", problem);

        first.Dispose();
        // Also shows that whatever the first lock left in the folder does not block a new one.
        using var again = DataFolderLock.TryAcquire(data, out _);
        Assert.NotNull(again);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_a_problem_not_an_exception()
    {
        using var folder = new TempFolder();
        // An ordinary file stands where a parent folder is needed, so the folder cannot be
        // created.
        File.WriteAllText(folder.File("file"), "x");
        Assert.Null(DataFolderLock.TryAcquire(Path.Combine(folder.File("file"), "data"), out var problem));
        Assert.Contains("cannot be used", problem);
    }
}
