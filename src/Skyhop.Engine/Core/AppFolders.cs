namespace Skyhop.Engine;

/// <summary>Where the game keeps its files by default: the XDG config, data and cache folders.</summary>
public static class AppFolders
{
    const string AppName = "skyhop";

    /// <summary>$XDG_CONFIG_HOME/skyhop, else ~/.config/skyhop.</summary>
    public static string DefaultConfigFolder() => Path.Combine(Xdg("XDG_CONFIG_HOME", ".config"), AppName);

    /// <summary>$XDG_DATA_HOME/skyhop, else ~/.local/share/skyhop.</summary>
    public static string DefaultDataFolder() => Path.Combine(Xdg("XDG_DATA_HOME", Path.Combine(".local", "share")), AppName);

    /// <summary>$XDG_CACHE_HOME/skyhop, else ~/.cache/skyhop: files the game can always make again.</summary>
    public static string DefaultCacheFolder() => Path.Combine(Xdg("XDG_CACHE_HOME", ".cache"), AppName);

    static string Xdg(string variable, string fallbackUnderHome)
    {
        var value = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrEmpty(value) && Path.IsPathRooted(value)) return value;
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), fallbackUnderHome);
    }
}
