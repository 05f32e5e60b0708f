using System.Text;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// An ASCII text file that is never left half-written: a save goes to a temporary file in the same
/// folder, is flushed to disk and then moved over the old file, whose content stays as the backup
/// ("name.bak"). A copy that cannot be parsed is set aside ("name.corrupt-…"), never deleted. A file
/// that cannot be read at all (permissions) is no corrupt file: it stays where it is and is never
/// written over (<see cref="ReadProblem"/> says why).
/// </summary>
public sealed class SaveFile
{
    // Set when a bad file could not be set aside: the next write replaces it without making it the backup.
    bool fileIsBad;
    readonly AtomicFileTarget target;

    public SaveFile(string path)
    {
        FilePath = path;
        BackupPath = path + ".bak";
        target = new AtomicFileTarget(path, BackupPath);
        AtomicFile.RemoveStaleTemporaries(path);
    }

    public string FilePath { get; }
    /// <summary>The previous save.</summary>
    public string BackupPath { get; }

    /// <summary>Why the file may not be written (it exists but could not be read); null when it may.</summary>
    public string? ReadProblem { get; private set; }

    /// <summary>Replaces the file with <paramref name="text"/> in one step; the old content becomes the backup.</summary>
    /// <exception cref="IOException">The write failed, or the file could not be read and so is kept as it is.</exception>
    public void Write(string text) => Write(Encoding.ASCII.GetBytes(text));

    /// <summary>Replaces the file with <paramref name="content"/> (ASCII text) in one step; the old content becomes the backup.</summary>
    /// <exception cref="IOException">The write failed, or the file could not be read and so is kept as it is.</exception>
    public void Write(ReadOnlySpan<byte> content)
    {
        if (ReadProblem is not null) throw new IOException(ReadProblem);
        target.Write(content, keepBackup: !fileIsBad);
        fileIsBad = false;
    }

    /// <summary>
    /// Reads the file, else the backup, through <paramref name="parse"/> (which throws
    /// <see cref="FormatException"/> on bad text). A copy that fails to parse is logged and set aside;
    /// a copy that cannot be read is logged and left alone. Returns false when neither gives a value;
    /// <paramref name="fromBackup"/> tells which one did. Never throws for what the files hold.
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
        string text;
        try
        {
            text = File.ReadAllText(path, Encoding.ASCII);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The save '{path}' cannot be read ({e.Message}); it is kept as it is and nothing is saved this session.");
            ReadProblem ??= "the save file cannot be read";
            return false;
        }
        try
        {
            value = parse(text);
            return true;
        }
        catch (FormatException e)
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
