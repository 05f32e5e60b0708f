namespace Skyhop.Engine;

/// <summary>Network reachability as the game reads it.</summary>
public enum NetworkReachability { NotReachable, ReachableViaLocalAreaNetwork }

/// <summary>Application-wide settings and the host's services.</summary>
public static class Application
{
    static Runtime R => Runtime.Current;

    /// <summary>Frames per second the host aims for; -1 lets it run free.</summary>
    public static int TargetFrameRate { get => R.TargetFrameRate; set => R.TargetFrameRate = value; }
    public static string ProductName => "Skyhop";
    /// <summary>The game's version (set by the host from the build).</summary>
    public static string Version { get; set; } = "1.0.0";
    public static NetworkReachability InternetReachability =>
        R.Host.IsNetworkReachable ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
    public static void OpenUrl(string url) => R.Host.OpenUrl(url);
    public static string Clipboard { get => R.Host.GetClipboard(); set => R.Host.SetClipboard(value); }
    public static void Quit() => R.Host.Quit();
    /// <summary>The machine's UTC date and time, as the host gives it (a replay gives the recorded one).</summary>
    public static DateTime UtcNow => R.Options.UtcClock?.Invoke() ?? DateTime.UtcNow;
    /// <summary>True while the app is paused (minimised, in the background).</summary>
    public static bool IsPaused => R.IsPaused;
}
