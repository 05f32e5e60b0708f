namespace Skyhop.Engine;

/// <summary>
/// Whole-file writes that never leave a half-written file: the bytes go to a temporary file in the
/// same folder, are flushed to disk, then the temporary file replaces the target in one rename (the
/// old content optionally kept as a backup), and the folder is synced so the rename itself survives
/// a power cut.
/// </summary>
public static class AtomicFile
{
    /// <summary>
    /// Makes a folder's entries durable (a rename inside it); set by a host that can reach the
    /// operating system. Without one, renames reach the disk when the system flushes by itself.
    /// </summary>
    public static Action<string>? FolderSync { get; set; }

    /// <summary>
    /// Writes a new temporary file for <see cref="AtomicFileTarget"/> through the system's own calls, so a write makes
    /// no garbage; set by a host that can reach the operating system. Without one, .NET's file handles are used.
    /// </summary>
    public static NewFileWrite? NewFileWrite { get; set; }

    /// <summary>Writes <paramref name="content"/> as the whole of <paramref name="path"/>, creating its folder.</summary>
    public static void Write(string path, ReadOnlySpan<byte> content) => Write(path, content, backupPath: null);

    /// <summary>
    /// Writes <paramref name="content"/> as the whole of <paramref name="path"/>; when <paramref name="backupPath"/>
    /// is given and the file exists, its old content becomes the backup in the same step (the file is whole at every instant).
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> content, string? backupPath)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(folder);
        var temporary = Path.Combine(folder, $"{Path.GetFileName(full)}.{Path.GetRandomFileName()}.tmp");
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }
            // Replace links the old file as the backup, then renames the new one over it.
            if (backupPath is not null && File.Exists(full)) File.Replace(temporary, full, Path.GetFullPath(backupPath), ignoreMetadataErrors: true);
            else File.Move(temporary, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(temporary); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
        SyncFolder(folder);
    }

    internal static void SyncFolder(string folder)
    {
        var sync = FolderSync;
        if (sync is null) return;
        try { sync(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The file itself is whole and flushed; only the rename may wait for the system's own flush.
            Log.Warning($"The folder '{folder}' could not be synced: {e.Message}");
        }
    }

    /// <summary>
    /// Removes the temporary files that writes of <paramref name="path"/> left behind when they were
    /// interrupted (<c>name.*.tmp</c>, <c>name.tmp</c>); run at start, before anything writes the file.
    /// Returns how many were removed. Failures are logged, never thrown.
    /// </summary>
    public static int RemoveStaleTemporaries(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        var name = Path.GetFileName(full);
        int removed = 0;
        try
        {
            if (!Directory.Exists(folder)) return 0;
            foreach (var stale in Directory.GetFiles(folder, name + ".*"))
            {
                // Only this file's temporaries: "name.tmp" or "name.<random>.tmp".
                if (!Path.GetFileName(stale).EndsWith(".tmp", StringComparison.Ordinal)) continue;
                File.Delete(stale);
                removed++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Stale temporary files of '{full}' could not be removed: {e.Message}");
        }
        if (removed > 0) Log.Info($"Removed {removed} temporary file(s) of '{full}' left by an interrupted write.");
        return removed;
    }

    /// <summary>A short reason a player can read, from a failed write (the log keeps the full message).</summary>
    public static string Describe(Exception e) => e switch
    {
        IOException { HResult: 28 } => "the disk is full",
        IOException { HResult: 30 } => "the disk is read-only",
        UnauthorizedAccessException => "access to the data folder is denied",
        DirectoryNotFoundException => "the data folder is missing",
        _ => "the file cannot be written",
    };

    /// <summary>
    /// Moves a file that could not be read out of the way, keeping it for inspection, and returns its new
    /// path: <c>name.corrupt-yyyyMMddTHHmmssZ</c> (with a counter if that name is taken).
    /// </summary>
    public static string SetAside(string path, DateTime utcNow)
    {
        var stem = $"{path}.corrupt-{utcNow:yyyyMMdd'T'HHmmss'Z'}";
        var target = stem;
        for (int n = 2; File.Exists(target) || Directory.Exists(target); n++) target = $"{stem}-{n}";
        File.Move(path, target, overwrite: false);
        return target;
    }
}
