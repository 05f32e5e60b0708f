using System.Runtime.InteropServices;

namespace Skyhop.Desktop;

/// <summary>
/// Makes a folder's entries durable on Linux and macOS (an fsync of the folder itself), so a file
/// renamed into place survives a power cut right after the rename.
/// </summary>
public static partial class FolderSync
{
    /// <summary>Installs the sync for every atomic file write of this process; does nothing on other systems.</summary>
    public static void Install()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) Engine.AtomicFile.FolderSync = Sync;
    }

    /// <summary>Syncs <paramref name="folder"/>; throws <see cref="IOException"/> when the system refuses.</summary>
    public static void Sync(string folder)
    {
        int fd = Open(folder, ReadOnly);
        if (fd < 0) throw new IOException($"open '{folder}': error {Marshal.GetLastPInvokeError()}");
        try
        {
            if (FileSync(fd) != 0) throw new IOException($"fsync '{folder}': error {Marshal.GetLastPInvokeError()}");
        }
        finally { _ = Close(fd); }
    }

    const int ReadOnly = 0;

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int FileSync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
