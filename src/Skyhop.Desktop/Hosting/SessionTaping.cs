using Skyhop.Engine;

namespace Skyhop.Desktop;

/// <summary>A replay that did not end where its recording did.</summary>
public sealed class ReplayMismatchException(string message) : Exception(message);

/// <summary>
/// Sets a run up to be recorded (<c>--record</c>) or to play a recording again (<c>--replay</c>), and
/// checks a replay's end.
/// </summary>
public static class SessionTaping
{
    /// <summary>Files larger than this are not kept with a recording (the save and the preferences are a few KB).</summary>
    const int LargestKeptFile = 256 * 1024;
    /// <summary>Switches that describe the recording itself rather than the session.</summary>
    static readonly string[] OwnSwitches = ["--record", "--replay", "--input", "--data-dir", "--frames", "--screenshot", "--report", "--headless", "--verbose"];

    /// <summary>The options a recorded run starts with: the seed is fixed so the replay can draw the same numbers.</summary>
    public static HostOptions ForRecording(HostOptions options) =>
        options with { Seed = options.Seed ?? Environment.TickCount };

    /// <summary>A recorder for the run, holding what the run starts from.</summary>
    public static SessionRecorder StartRecording(HostOptions options, Func<double>? wallClock)
    {
        var header = new SessionTape
        {
            Seed = options.Seed ?? 0,
            Arguments = options.Arguments,
            Environment = SkyhopSettings(),
            Files = StartingFiles(options),
            Width = options.Width,
            Height = options.Height,
        };
        try { return new SessionRecorder(options.Record!, header, wallClock); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"--record: '{options.Record}' cannot be written: {e.Message}", e);
        }
    }

    /// <summary>
    /// Reads the recording and answers the options it was made with, on a data folder holding the
    /// files it started from: <c>--data-dir</c> when given (it must be empty), else a new temporary folder.
    /// </summary>
    public static (HostOptions Options, SessionTape Tape, string? TemporaryFolder) PrepareReplay(HostOptions options)
    {
        SessionTape tape;
        try { tape = SessionTapeFile.Read(options.Replay!); }
        catch (SessionTapeException e) { throw new CommandLineException($"--replay: {e.Message}"); }

        HostOptions recorded;
        try { recorded = CommandLine.Parse(WithoutOwnSwitches(tape.Arguments)); }
        catch (CommandLineException e) { throw new CommandLineException($"--replay: the recorded switches cannot be used: {e.Message}"); }

        string? temporary = null;
        var folder = options.DataDir;
        if (folder is null) folder = temporary = Directory.CreateTempSubdirectory("skyhop-replay-").FullName;
        else if (Directory.Exists(folder) && Directory.EnumerateFileSystemEntries(folder).Any())
            throw new CommandLineException($"--replay restores the recorded data into --data-dir, which must be empty: '{folder}' is not.");

        foreach (var (relative, bytes) in tape.Files)
        {
            var path = Path.Combine(folder, relative.Replace('/', Path.DirectorySeparatorChar));
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
        }
        foreach (var (name, value) in tape.Environment) Environment.SetEnvironmentVariable(name, value);

        var replay = recorded with
        {
            Arguments = options.Arguments,
            DataDir = folder,
            Seed = tape.Seed,
            Width = tape.Width,
            Height = tape.Height,
            Frames = tape.PlayableFrames,
            Headless = options.Headless,
            FixedStep = false,
            Screenshot = options.Screenshot,
            Report = options.Report,
            Verbose = options.Verbose,
            Replay = options.Replay,
            Record = null,
            InputScript = null,
        };
        return (replay, tape, temporary);
    }

    /// <summary>Throws when the replay did not end in the recorded state, naming where it first parted.</summary>
    public static void CheckReplay(SessionReplayer replayer)
    {
        if (replayer.FirstMismatch is { } at)
            throw new ReplayMismatchException(at.LastMatchingFrame < 0
                ? $"--replay: the state differs from the recording at the first check, after frame {at.Frame}."
                : $"--replay: the state first differs from the recording after frame {at.Frame}; it still matched after frame {at.LastMatchingFrame}.");
        if (replayer.FinalStateMatches() == false)
            throw new ReplayMismatchException("--replay: the final state differs from the recording (every per-second state matched).");
        if (replayer.Tape.FinalHash is null)
            HostLog.Warning($"--replay: the recording was cut short; its {replayer.Tape.PlayableFrames} frames were played and their per-second states matched.");
        else
            HostLog.Info($"--replay: {replayer.Tape.PlayableFrames} frames played; the state matches the recording.");
    }

    static IReadOnlyList<string> WithoutOwnSwitches(IReadOnlyList<string> args)
    {
        var kept = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            var name = args[i].Split('=', 2)[0];
            if (!OwnSwitches.Contains(name)) { kept.Add(args[i]); continue; }
            bool takesValue = name is not ("--headless" or "--verbose");
            if (takesValue && !args[i].Contains('=') && i + 1 < args.Count) i++;
        }
        return kept;
    }

    static Dictionary<string, string> SkyhopSettings()
    {
        var settings = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (System.Collections.DictionaryEntry entry in Environment.GetEnvironmentVariables())
            if (entry.Key is string name && name.StartsWith("SKYHOP_", StringComparison.Ordinal) && entry.Value is string value)
                settings[name] = value;
        return settings;
    }

    /// <summary>The files of the config and data folders, by "config/…" and "data/…" paths.</summary>
    static Dictionary<string, byte[]> StartingFiles(HostOptions options)
    {
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        Collect(options.ConfigFolder, "config", files);
        Collect(options.DataFolder, "data", files);
        return files;
    }

    // Logs are what a session writes, and the lock only says who plays: neither is where a session starts from.
    static bool IsLog(string name) =>
        name.EndsWith(".log", StringComparison.Ordinal) || name.Contains(".jsonl", StringComparison.Ordinal) || name == DataFolderLock.FileName;

    static void Collect(string folder, string under, Dictionary<string, byte[]> files)
    {
        if (!Directory.Exists(folder)) return;
        foreach (var path in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(folder, path).Replace(Path.DirectorySeparatorChar, '/');
            try
            {
                var info = new FileInfo(path);
                if (info.Length > LargestKeptFile || info.LinkTarget is not null || IsLog(info.Name)) continue;
                files[$"{under}/{relative}"] = File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                HostLog.Warning($"--record: '{path}' could not be read and is not in the recording: {e.Message}");
            }
        }
    }
}
