using Raylib_cs;
using Skyhop.Engine;

namespace Skyhop.Desktop;

/// <summary>
/// How much of the log reaches the console: Info and above by default (warnings and errors always),
/// the game's Debug lines and Raylib's own info lines only with --verbose.
/// </summary>
public static class ConsoleLog
{
    /// <summary>The lowest level shown.</summary>
    public static LogLevel Threshold(bool verbose) => verbose ? LogLevel.Debug : LogLevel.Info;

    /// <summary>Raylib's trace level for the same choice: its info lines (one per loaded texture or shader) only when verbose.</summary>
    public static TraceLogLevel RaylibLevel(bool verbose) => verbose ? TraceLogLevel.Info : TraceLogLevel.Warning;

    /// <summary>A sink passing on to <paramref name="sink"/> only the lines at or above the threshold.</summary>
    public static Action<LogLevel, string> Filter(Action<LogLevel, string> sink, bool verbose)
    {
        var threshold = Threshold(verbose);
        return threshold == LogLevel.Debug ? sink : (level, message) =>
        {
            if (level >= threshold) sink(level, message);
        };
    }

    /// <summary>Puts the filter in front of the engine's current sink, once at start-up; without --verbose Debug lines are not even built.</summary>
    public static void Apply(bool verbose)
    {
        Log.Sink = Filter(Log.Sink, verbose);
        Log.DebugEnabled = verbose;
    }
}
