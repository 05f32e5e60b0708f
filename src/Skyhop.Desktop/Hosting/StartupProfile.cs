using System.Runtime;

namespace Skyhop.Desktop;

/// <summary>
/// The methods a windowed start compiled, listed in the cache folder: the runtime writes the list at the end of
/// each run and, on the next start, compiles those methods on background threads before the main thread needs
/// them (ProfileOptimization), so the first frame waits less for the JIT. A missing, stale (another build) or
/// damaged list only loses that help: the runtime ignores what it cannot use and writes a new list.
/// </summary>
public static class StartupProfile
{
    /// <summary>The list's file: one for the game, one for the showcase (they compile different code).</summary>
    public static string FileName(bool showcase) => showcase ? "showcase.jitprofile" : "game.jitprofile";

    /// <summary>Starts using and recording the list; false (and nothing done) where the cache folder cannot be made.</summary>
    public static bool Start(string cacheFolder, string fileName)
    {
        try
        {
            Directory.CreateDirectory(cacheFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            HostLog.Warning($"the cache folder '{cacheFolder}' cannot be made ({e.Message}); the start-up compiles as it goes.");
            return false;
        }
        ProfileOptimization.SetProfileRoot(cacheFolder);
        ProfileOptimization.StartProfile(fileName);
        return true;
    }
}
