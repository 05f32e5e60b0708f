using System.Text;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// An ASCII text file that is never left half-written: a save goes to a temporary file in the same
/// folder, is flushed to disk and then moved over the old file, whose content stays as the backup
/// ("name.bak"). A copy that cannot be read or parsed is set aside ("name.corrupt-…"), never deleted.
/// </summary>
public sealed class SaveFile
{
    // Set when a bad file could not be set aside: the next write replaces it without making it the backup.
    bool fileIsBad;

    public SaveFile(string path)
    {
        FilePath = path;
        BackupPath = path + ".bak";
        TempPath = path + ".tmp";
    }

    public string FilePath { get; }
    /// <summary>The previous save.</summary>
    public string BackupPath { get; }
    /// <summary>Where the next save is written before it replaces the file.</summary>
    public string TempPath { get; }

    /// <summary>Replaces the file with <paramref name="text"/> in one step; the old content becomes the backup.</summary>
    public void Write(string text)
    {
        var folder = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        try
        {
            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1))
            {
                stream.Write(Encoding.ASCII.GetBytes(text));
                stream.Flush(flushToDisk: true);
            }
            // Replace links the old file as the backup and renames the new one over it: the file is whole at every instant.
            if (!File.Exists(FilePath)) File.Move(TempPath, FilePath);
            else if (fileIsBad) File.Move(TempPath, FilePath, overwrite: true);
            else File.Replace(TempPath, FilePath, BackupPath, ignoreMetadataErrors: true);
            fileIsBad = false;
        }
        catch
        {
            try { File.Delete(TempPath); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>
    /// Reads the file, else the backup, through <paramref name="parse"/> (which throws
    /// <see cref="FormatException"/> on bad text). A copy that fails is logged and set aside.
    /// Returns false when neither gives a value; <paramref name="fromBackup"/> tells which one did.
    /// </summary>
    public bool TryRead<T>(Func<string, T> parse, out T value, out bool fromBackup)
    {
        fromBackup = false;
        if (TryReadOne(FilePath, parse, out value)) return true;
        fromBackup = true;
        return TryReadOne(BackupPath, parse, out value);
    }

    bool TryReadOne<T>(string path, Func<string, T> parse, out T value)
    {
        value = default!;
        if (!File.Exists(path)) return false;
        try
        {
            value = parse(File.ReadAllText(path, Encoding.ASCII));
            return true;
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"The save '{path}' cannot be read ({e.Message}); {SetAside(path)}.");
            return false;
        }
    }

    string SetAside(string path)
    {
        try
        {
            return $"it is kept as '{AtomicFile.SetAside(path, DateTime.UtcNow)}'";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (path == FilePath) fileIsBad = true;
            return $"it could not be set aside ({e.Message})";
        }
    }
}
