using System.Diagnostics;

namespace Skyhop.Desktop;

/// <summary>
/// When each stage of a windowed start was done, in milliseconds since the process started: written as one line
/// under --verbose once the game scene is first on screen (or at the end of a run that never got there).
/// </summary>
public sealed class StartupTimes
{
    readonly List<(string Stage, double Ms)> marks = new();
    readonly DateTime processStart = Process.GetCurrentProcess().StartTime;
    bool written;

    /// <summary>Milliseconds from the process's start to now.</summary>
    public double Now => (DateTime.Now - processStart).TotalMilliseconds;

    public void Mark(string stage)
    {
        if (!written) marks.Add((stage, Now));
    }

    /// <summary>The stages so far, as "stage 123 ms, ...".</summary>
    public string Line => string.Join(", ", marks.Select(m => $"{m.Stage} {m.Ms:F0} ms"));

    /// <summary>Writes the line once (under --verbose only) and stops taking marks.</summary>
    public void Write(bool verbose)
    {
        if (written) return;
        written = true;
        if (verbose) HostLog.Info("start-up: " + Line);
    }
}
