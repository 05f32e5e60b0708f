using System.Runtime.CompilerServices;

namespace Skyhop.Engine;

/// <summary>Severity of a log line.</summary>
public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>The engine's logger. <see cref="Enabled"/> switches all output off at once.</summary>
public static class Log
{
    /// <summary>When false nothing is written (the game switches logging off at boot).</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>When false Debug lines are dropped, and an interpolated Debug line formats nothing.</summary>
    public static bool DebugEnabled { get; set; } = true;

    /// <summary>True when a Debug line would reach the sink.</summary>
    public static bool WritesDebug => Enabled && DebugEnabled;

    /// <summary>Where lines go; the console by default. Tests may capture them.</summary>
    public static Action<LogLevel, string> Sink { get; set; } = WriteToConsole;

    public static void Debug(string message)
    {
        if (WritesDebug) Sink(LogLevel.Debug, message);
    }

    /// <summary>A Debug line written as <c>$"..."</c>: its parts are formatted only when the line is kept.</summary>
    public static void Debug(ref DebugLineHandler message)
    {
        if (message.IsKept) Sink(LogLevel.Debug, message.ToStringAndClear());
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    static void Write(LogLevel level, string message)
    {
        if (Enabled) Sink(level, message);
    }

    static void WriteToConsole(LogLevel level, string message)
    {
        var writer = level == LogLevel.Debug ? Console.Out : Console.Error;
        writer.WriteLine(level == LogLevel.Debug ? message : $"[{level}] {message}");
    }
}
