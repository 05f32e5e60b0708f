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
    /// The machine's UTC clock, which, unlike the wall clock, runs on while the machine sleeps; null reads
    /// <see cref="DateTime.UtcNow"/>. The engine's <see cref="Clock.CalendarNow"/> reads it too, but when it is null
    /// and a wall clock is given, that one runs with the wall clock, so a fed clock never seems to sleep.
    /// </summary>
    public Func<DateTime>? UtcClock { get; init; }
    public IHostServices? Host { get; init; }
}
