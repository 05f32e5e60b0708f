namespace Skyhop.Engine;

/// <summary>The persistent data folder of the current runtime (save files), created on first use.</summary>
public static class DataFolder
{
    /// <summary>Full path of the folder; it exists once this returns.</summary>
    public static string Path
    {
        get
        {
            var path = System.IO.Path.GetFullPath(Runtime.Current.Options.DataFolder);
            Directory.CreateDirectory(path);
            return path;
        }
    }
}
