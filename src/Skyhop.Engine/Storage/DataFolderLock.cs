namespace Skyhop.Engine;

/// <summary>
/// Holds a data folder for one running copy of the game: a lock file in the folder, locked for as long
/// as this object lives (the system drops the lock when the process ends, however it ends). A second
/// copy on the same folder cannot take it, so two copies never overwrite each other's saves.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>Name of the lock file in the data folder.</summary>
    public const string FileName = "skyhop.lock";

    readonly FileStream stream;

    DataFolderLock(FileStream stream, string folder)
    {
        this.stream = stream;
        Folder = folder;
    }

    /// <summary>The folder held.</summary>
    public string Folder { get; }

    /// <summary>
    /// Takes the folder (creating it); null with <paramref name="problem"/> when another copy holds it
    /// or the folder cannot be used. Never throws for what the file system does.
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder, out string? problem)
    {
        var full = Path.GetFullPath(folder);
        try
        {
            Directory.CreateDirectory(full);
            var stream = new FileStream(Path.Combine(full, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            problem = null;
            return new DataFolderLock(stream, full);
        }
        catch (IOException e) when (e is not FileNotFoundException and not DirectoryNotFoundException && (e.HResult & 0xFFFF) is 11 or 35 or 32 or 33)
        {
            // EAGAIN / EWOULDBLOCK (Linux 11, macOS 35) or a sharing violation (Windows).
            problem = $"Skyhop is already running with the folder '{full}'.";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the data folder '{full}' cannot be used: {e.Message}";
            return null;
        }
    }

    /// <summary>Releases the folder.</summary>
    public void Dispose() => stream.Dispose();
}
