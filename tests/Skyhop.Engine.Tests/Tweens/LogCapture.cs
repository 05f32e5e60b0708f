namespace Skyhop.Engine.Tests.Tweening;

/// <summary>Collects warnings and errors while alive, then puts the previous log sink back.</summary>
sealed class LogCapture : IDisposable
{
    readonly Action<LogLevel, string> previous = Log.Sink;
    readonly bool wasEnabled = Log.Enabled;

    public LogCapture()
    {
        Log.Enabled = true;
        Log.Sink = (level, message) => { if (level != LogLevel.Debug) Lines.Add($"{level}: {message}"); };
    }

    public List<string> Lines { get; } = new();

    public void Dispose()
    {
        Log.Sink = previous;
        Log.Enabled = wasEnabled;
    }
}
