using System.Runtime.InteropServices;

namespace Skyhop.Desktop;

/// <summary>
/// Writes the temporary files of atomic writes through the system's own calls on Linux (open, write, fsync, close on
/// a plain descriptor), so a save makes no garbage on the writer's thread; the same steps .NET's file handle takes.
/// </summary>
public static unsafe partial class DurableFileWrite
{
    /// <summary>Installs the writer for every atomic file write of this process; does nothing on other systems.</summary>
    public static void Install()
    {
        if (OperatingSystem.IsLinux()) Engine.AtomicFile.NewFileWrite = Write;
    }

    /// <summary>Creates <paramref name="path"/>, which must not exist, writes <paramref name="content"/> and flushes it to the disk.</summary>
    public static void Write(string path, ReadOnlySpan<byte> content)
    {
        int fd;
        do fd = Open(path, WriteOnly | Create | Exclusive | CloseOnExec, NewFileMode);
        while (fd < 0 && Marshal.GetLastPInvokeError() == Interrupted);
        if (fd < 0) throw Failure("create", path, Marshal.GetLastPInvokeError());
        try
        {
            fixed (byte* start = content)
            {
                int done = 0;
                while (done < content.Length)
                {
                    nint written = WriteBytes(fd, start + done, (nuint)(content.Length - done));
                    if (written < 0)
                    {
                        int error = Marshal.GetLastPInvokeError();
                        if (error == Interrupted) continue;
                        throw Failure("write", path, error);
                    }
                    done += (int)written;
                }
            }
            if (FileSync(fd) != 0) throw Failure("flush", path, Marshal.GetLastPInvokeError());
        }
        finally
        {
            // Linux frees the descriptor even when close reports an error; the content is already on the disk.
            _ = Close(fd);
        }
    }

    // The exceptions .NET's own file calls give for the same errors, so callers tell them apart as before.
    static Exception Failure(string step, string path, int error) => error switch
    {
        NoEntry => new DirectoryNotFoundException($"Could not {step} '{path}': a folder on its path is missing."),
        AccessDenied or NotPermitted => new UnauthorizedAccessException($"Could not {step} '{path}': access is denied (error {error})."),
        _ => new IOException($"Could not {step} '{path}': {Marshal.GetPInvokeErrorMessage(error)} (error {error}).", error),
    };

    // Linux's values (x86-64 and ARM64 alike).
    const int WriteOnly = 0x1, Create = 0x40, Exclusive = 0x80, CloseOnExec = 0x80000;
    // Read and write for everyone the umask allows, as .NET creates files.
    const int NewFileMode = 0x1B6; // 0666
    const int NotPermitted = 1, NoEntry = 2, Interrupted = 4, AccessDenied = 13;

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
    private static partial nint WriteBytes(int fd, byte* buffer, nuint count);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int FileSync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
