namespace Skyhop.Engine;

/// <summary>What a host decides when it creates a runtime.</summary>
public sealed class RuntimeOptions
{
    /// <summary>Folder of the preferences file.</summary>
    public string ConfigFolder { get; init; } = AppFolders.DefaultConfigFolder();
    /// <summary>The persistent data folder (save files).</summary>
    public string DataFolder { get; init; } = AppFolders.DefaultDataFolder();
    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;
    /// <summary>Seed of every random draw; null draws a seed from the clock.</summary>
    public int? Seed { get; init; }
    /// <summary>The wall clock in seconds; null reads the machine's monotonic clock.</summary>
    public Func<double>? WallClock { get; init; }
    /// <summary>
    /// The device's calendar clock (UTC), which, unlike the wall clock, runs on while the machine sleeps; null reads
    /// the machine's, or, when a wall clock is given, runs with that wall clock (so a fed clock never seems to sleep).
    /// </summary>
    public Func<DateTime>? CalendarClock { get; init; }
    public IHostServices? Host { get; init; }
}
