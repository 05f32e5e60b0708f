using Microsoft.Win32.SafeHandles;

namespace Skyhop.Engine;

/// <summary>
/// Repeated whole-file writes of one file, each as <see cref="AtomicFile.Write(string, ReadOnlySpan{byte}, string?)"/>
/// does it (temporary file in the same folder, flushed to disk, renamed over the file with the old content kept as the
/// backup, folder synced). The paths are worked out once, so a write makes no garbage beyond the file handle (none
/// where the host writes new files through <see cref="AtomicFile.NewFileWrite"/>). Not for two threads at once.
/// </summary>
public sealed class AtomicFileTarget
{
    readonly string folder;
    string temporary;

    /// <param name="path">The file written.</param>
    /// <param name="backupPath">Where each write keeps the file's previous content; null for none.</param>
    public AtomicFileTarget(string path, string? backupPath)
    {
        FullPath = Path.GetFullPath(path);
        folder = Path.GetDirectoryName(FullPath)!;
        BackupFullPath = backupPath is null ? null : Path.GetFullPath(backupPath);
        temporary = NewTemporary();
    }

    /// <summary>The file written, as a full path.</summary>
    public string FullPath { get; }

    /// <summary>The backup's full path; null when writes keep none.</summary>
    public string? BackupFullPath { get; }

    /// <summary>
    /// Writes <paramref name="content"/> as the whole file, creating its folder; the old content becomes the backup
    /// unless <paramref name="keepBackup"/> is false (the file is whole at every instant either way).
    /// </summary>
    public void Write(ReadOnlySpan<byte> content, bool keepBackup = true)
    {
        try
        {
            WriteTemporary(content);
            // Replace links the old file as the backup, then renames the new one over it.
            if (keepBackup && BackupFullPath is not null && File.Exists(FullPath)) File.Replace(temporary, FullPath, BackupFullPath, ignoreMetadataErrors: true);
            else File.Move(temporary, FullPath, overwrite: true);
        }
        catch
        {
            try { File.Delete(temporary); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            // The next write takes a fresh name, in case this one's file could not be removed.
            temporary = NewTemporary();
            throw;
        }
        AtomicFile.SyncFolder(folder);
    }

    void WriteTemporary(ReadOnlySpan<byte> content)
    {
        if (AtomicFile.NewFileWrite is { } write)
        {
            try { write(temporary, content); }
            catch (DirectoryNotFoundException)
            {
                Directory.CreateDirectory(folder);
                write(temporary, content);
            }
            return;
        }
        SafeFileHandle handle;
        try
        {
            handle = File.OpenHandle(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        }
        catch (DirectoryNotFoundException)
        {
            Directory.CreateDirectory(folder);
            handle = File.OpenHandle(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        }
        using (handle)
        {
            RandomAccess.Write(handle, content, fileOffset: 0);
            RandomAccess.FlushToDisk(handle);
        }
    }

    // "name.<random>.tmp", the form AtomicFile.RemoveStaleTemporaries clears at start.
    string NewTemporary() => Path.Combine(folder, $"{Path.GetFileName(FullPath)}.{Path.GetRandomFileName()}.tmp");
}
