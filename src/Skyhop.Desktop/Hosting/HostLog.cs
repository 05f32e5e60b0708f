namespace Skyhop.Desktop;

/// <summary>
/// The host's own messages. They go straight to standard error, since the game may switch the
/// engine's logger off and a scripted run must still say what it skipped.
/// </summary>
public static class HostLog
{
    /// <summary>Where lines go; standard error by default. Tests capture them.</summary>
    public static Action<string> Sink { get; set; } = line => Console.Error.WriteLine(line);

    public static void Info(string message) => Sink($"skyhop: {message}");
    public static void Warning(string message) => Sink($"skyhop: warning: {message}");
}
