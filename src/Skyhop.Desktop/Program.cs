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
    if (options.Server is not null) Skyhop.Game.ServerSettings.Current.UseServer(options.Server);
    var script = options.InputScript is null ? [] : InputScript.Load(options.InputScript);
    var entry = options.Showcase ? GameEntry.Showcase : GameEntry.Game();
    if (options.Headless) HeadlessRun.Run(options, entry, script);
    else WindowRun.Run(options, entry, script);
    return 0;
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
