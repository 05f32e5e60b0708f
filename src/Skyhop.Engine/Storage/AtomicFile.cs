namespace Skyhop.Engine;

/// <summary>
/// Whole-file writes that never leave a half-written file: the bytes go to a temporary file in the
/// same folder, are flushed to disk, then the temporary file replaces the target in one rename.
/// </summary>
public static class AtomicFile
{
    /// <summary>Writes <paramref name="content"/> as the whole of <paramref name="path"/>, creating its folder.</summary>
    public static void Write(string path, ReadOnlySpan<byte> content)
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
            File.Move(temporary, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(temporary); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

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
