/*
 * Gives tests a private folder and a record of log output, both undone by Dispose, so callers hold
 * them in a using or dispose them themselves.
 */
namespace Skyhop.Engine.Tests.Storage;

/// <summary>A fresh folder under the system temp folder, removed when the test ends.</summary>
public sealed class TempFolder : IDisposable
{
    /// <summary>
    /// Property initialisers run before the constructor body, so Path is already set here.
    /// </summary>
    public TempFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "skyhop-tests", System.IO.Path.GetRandomFileName());

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public string[] Names() => Directory.GetFileSystemEntries(Path).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    public void Dispose()
    {
        // A file still in use raises IOException, which leaves the folder behind instead of
        // failing the test.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}

/// <summary>Captures log lines while alive and restores the previous sink.</summary>
public sealed class LogCapture : IDisposable
{
    /// <summary>
    /// Read before the constructor body swaps the sink, so nested captures must be disposed
    /// innermost first.
    /// </summary>
    readonly Action<LogLevel, string> previous = Log.Sink;
    readonly bool wasEnabled = Log.Enabled;

    public LogCapture()
    {
        Log.Enabled = true;
        // List does not support concurrent Add, hence the lock.
        Log.Sink = (level, message) => { lock (Lines) Lines.Add((level, message)); };
    }

    public List<(LogLevel Level, string Message)> Lines { get; } = new();

    public void Dispose()
    {
        Log.Sink = previous;
        Log.Enabled = wasEnabled;
    }
}
