/*
 * Checks that debug lines are hidden unless --verbose is given, first on the filter ConsoleLog
 * puts around a sink, then through the engine's static Log as the app sets it up.
 */
using Skyhop.Engine;

namespace Skyhop.Desktop.Tests;

public class ConsoleLogTests
{
    [Theory]
    [InlineData(LogLevel.Debug, false, false)]
    [InlineData(LogLevel.Info, false, true)]
    [InlineData(LogLevel.Warning, false, true)]
    [InlineData(LogLevel.Error, false, true)]
    [InlineData(LogLevel.Debug, true, true)]
    [InlineData(LogLevel.Info, true, true)]
    [InlineData(LogLevel.Warning, true, true)]
    [InlineData(LogLevel.Error, true, true)]
    public void Debug_lines_reach_the_console_only_when_verbose(LogLevel level, bool verbose, bool shown)
    {
        var lines = new List<(LogLevel, string)>();
        // The filter returns a new sink that passes a line on or drops it; the list shows what got
        // through.
        var sink = ConsoleLog.Filter((l, m) => lines.Add((l, m)), verbose);
        sink(level, "LevelUpScore0");
        Assert.Equal(shown ? [(level, "LevelUpScore0")] : [], lines);
    }

    [Fact]
    public void Game_debug_lines_are_dropped_through_the_engine_logger_by_default()
    {
        var previous = Log.Sink;
        var lines = new List<string>();
        try
        {
            Log.Sink = (level, message) => lines.Add($"{level} {message}");
            // Parsing no arguments gives Verbose false, so this applies the app's default.
            ConsoleLog.Apply(CommandLine.Parse([]).Verbose);
            Log.Debug("IS DOUBLE JUMP ---");
            Log.Info("loaded");
            Log.Warning("slow");
            Log.Error("broken");
            Assert.Equal(["Info loaded", "Warning slow", "Error broken"], lines);
        }
        finally { Log.Sink = previous; Log.DebugEnabled = true; }
    }
}
