/*
 * Checks that a debug message's text is put together only when both the log and its debug level
 * are on, using an argument that counts its own ToString calls and a sink that collects the
 * finished lines.
 */
namespace Skyhop.Engine.Tests.Core;

public class DebugLineTests
{
    /// <summary>Counts how often it is turned into text.</summary>
    sealed class Counted
    {
        public int Calls;
        public override string ToString() { Calls++; return "counted"; }
    }

    [Theory]
    [InlineData(true, true, "LevelUpScore57 counted 007", 1)]
    [InlineData(false, true, null, 0)]
    [InlineData(true, false, null, 0)]
    public void An_interpolated_debug_line_is_built_only_when_it_is_kept(bool debugOn, bool logOn, string? expected, int formats)
    {
        var previous = (Log.Sink, Log.Enabled, Log.DebugEnabled);
        var lines = new List<(LogLevel, string)>();
        var part = new Counted();
        try
        {
            Log.Sink = (level, message) => lines.Add((level, message));
            Log.Enabled = logOn;
            Log.DebugEnabled = debugOn;
            int score = 57;
            // With both switches on this gives LevelUpScore57 counted 007; otherwise the count
            // staying at 0 shows that the argument was not formatted.
            Log.Debug($"LevelUpScore{score} {part} {7:000}");
        }
        finally { (Log.Sink, Log.Enabled, Log.DebugEnabled) = previous; }

        Assert.Equal(formats, part.Calls);
        Assert.Equal(expected is null ? [] : [(LogLevel.Debug, expected)], lines);
    }
}
