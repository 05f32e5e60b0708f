namespace Skyhop.Desktop;

/// <summary>
/// Checks before a run that every place it will write can be written, so a bad switch fails at once
/// with its name instead of after the run (or with a bare system message).
/// </summary>
public static class OutputPaths
{
    /// <summary>Throws <see cref="CommandLineException"/> naming the switch whose place cannot be used.</summary>
    public static void Check(HostOptions options)
    {
        string dataSwitch = options.DataDir is null ? "the default data folders (choose others with --data-dir)" : $"--data-dir '{options.DataDir}'";
        CheckFolder(dataSwitch, options.ConfigFolder);
        CheckFolder(dataSwitch, options.DataFolder);
        if (options.Report is not null) CheckFile("--report", options.Report);
        if (options.Screenshot is not null) CheckFile("--screenshot", options.Screenshot);
        if (options.Record is not null) CheckFile("--record", options.Record);
    }

    static void CheckFolder(string what, string folder)
    {
        try
        {
            if (File.Exists(folder)) throw new IOException($"'{folder}' is a file, not a folder");
            Directory.CreateDirectory(folder);
            var probe = Path.Combine(folder, $".write-check-{Environment.ProcessId}.tmp");
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new CommandLineException($"{what} cannot be used: {e.Message}");
        }
    }

    static void CheckFile(string name, string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full)) throw new IOException($"'{full}' is a folder");
            var folder = Path.GetDirectoryName(full);
            if (folder is not null) Directory.CreateDirectory(folder);
            bool existed = File.Exists(full);
            // Opened for writing without changing it: what is there stays until the run writes over it.
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
            if (!existed) File.Delete(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new CommandLineException($"{name} '{path}' cannot be written: {e.Message}");
        }
    }
}
