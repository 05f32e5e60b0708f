namespace Skyhop.Desktop;

/// <summary>How one run of the desktop app was asked to behave, from its command line.</summary>
public sealed record HostOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    /// <summary>The frame length of a fixed-step run.</summary>
    public const float FixedFrameTime = 1f / 60f;

    /// <summary>Folder holding the config and data folders; null uses the XDG folders.</summary>
    public string? DataDir { get; init; }
    public int? Seed { get; init; }
    /// <summary>Every frame is exactly <see cref="FixedFrameTime"/> long.</summary>
    public bool FixedStep { get; init; }
    /// <summary>Quit after this many frames.</summary>
    public int? Frames { get; init; }
    /// <summary>PNG file of the last frame.</summary>
    public string? Screenshot { get; init; }
    /// <summary>Input script played during the run.</summary>
    public string? InputScript { get; init; }
    /// <summary>JSON summary written at exit.</summary>
    public string? Report { get; init; }
    /// <summary>No window: the headless host, fixed steps, as fast as the machine goes.</summary>
    public bool Headless { get; init; }
    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    /// <summary>Run the showcase scene instead of the game.</summary>
    public bool Showcase { get; init; }
    /// <summary>The console also shows Debug lines and Raylib's info lines.</summary>
    public bool Verbose { get; init; }
    public bool Help { get; init; }
    /// <summary>The switches as given (a recording keeps them).</summary>
    public IReadOnlyList<string> Arguments { get; init; } = [];
    /// <summary>File to record the session into.</summary>
    public string? Record { get; init; }
    /// <summary>Recorded session to play again.</summary>
    public string? Replay { get; init; }
    /// <summary>The house ads' settings from --ads; null takes the setting SKYHOP_ADS, else the defaults.</summary>
    public Game.HouseAdSettings? Ads { get; init; }
    /// <summary>The game server's base address, over the settings file and the environment.</summary>
    public string? Server { get; init; }
    /// <summary>The render profile from --render; null picks it by the GL renderer.</summary>
    public RenderProfile? Render { get; init; }
    /// <summary>Folder to write the application icon into instead of running the game.</summary>
    public string? WriteIcons { get; init; }

    /// <summary>The config folder (preferences) under <see cref="DataDir"/>, or the default one.</summary>
    public string ConfigFolder => DataDir is null ? Engine.AppFolders.DefaultConfigFolder() : Path.Combine(DataDir, "config");
    /// <summary>The data folder (save files) under <see cref="DataDir"/>, or the default one.</summary>
    public string DataFolder => DataDir is null ? Engine.AppFolders.DefaultDataFolder() : Path.Combine(DataDir, "data");
    /// <summary>The cache folder (what can always be made again) under <see cref="DataDir"/>, or the default one.</summary>
    public string CacheFolder => DataDir is null ? Engine.AppFolders.DefaultCacheFolder() : Path.Combine(DataDir, "cache");
}
