using Skyhop.Desktop;

try
{
    var options = CommandLine.Parse(args);
    if (options.Help)
    {
        Console.WriteLine(CommandLine.Usage);
        return 0;
    }
    if (options.WriteIcons is not null)
    {
        foreach (var file in IconExport.Write(options.WriteIcons)) Console.WriteLine(file);
        return 0;
    }
    ConsoleLog.Apply(options.Verbose);
    var script = options.InputScript is null ? [] : InputScript.Load(options.InputScript);
    Skyhop.Engine.SessionTape? replay = null;
    string? replayFolder = null;
    if (options.Replay is not null) (options, replay, replayFolder) = SessionTaping.PrepareReplay(options);
    else if (options.Record is not null) options = SessionTaping.ForRecording(options);
    try
    {
        var entry = options.Showcase ? GameEntry.Showcase : GameEntry.Game();
        if (options.Headless) HeadlessRun.Run(options, entry, script, replay);
        else WindowRun.Run(options, entry, script, replay);
    }
    finally
    {
        if (replayFolder is not null) Directory.Delete(replayFolder, recursive: true);
    }
    return 0;
}
catch (ReplayMismatchException e)
{
    Console.Error.WriteLine($"skyhop: {e.Message}");
    return 3;
}
catch (CommandLineException e)
{
    Console.Error.WriteLine($"skyhop: {e.Message}");
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}
catch (Exception e) when (e is InputScriptException or IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"skyhop: {e.Message}");
    return 2;
}
