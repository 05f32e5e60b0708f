using Skyhop.Engine;

namespace Skyhop.Desktop;

/// <summary>
/// How every run ends, whatever ended it: the report, then the game's pause (so a due save
/// happens), then the preferences written out.
/// </summary>
public static class RunEnd
{
    public static void Finish(Runtime runtime, HostOptions options)
    {
        try
        {
            if (options.Report is not null) WriteReport(options.Report, runtime);
        }
        finally
        {
            // Whatever happens to the report or in the game's pause, the preferences still reach the disk.
            try { runtime.SetPaused(true); }
            finally { runtime.Preferences.Save(); }
        }
    }

    /// <summary>Writes the report of the run as JSON, making the folder when needed.</summary>
    public static void WriteReport(string path, Runtime runtime)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null) Directory.CreateDirectory(folder);
        File.WriteAllText(path, HostReport.ToJson(runtime) + "\n");
    }
}
