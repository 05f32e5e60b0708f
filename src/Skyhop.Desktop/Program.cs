using Skyhop.Desktop;

try
{
    var options = CommandLine.Parse(args);
    if (options.Help)
    {
        Console.WriteLine(CommandLine.Usage);
        return 0;
    }
    ConsoleLog.Apply(options.Verbose);
    var script = options.InputScript is null ? [] : InputScript.Load(options.InputScript);
    var entry = options.Showcase ? GameEntry.Showcase : GameEntry.Game();
    if (options.Headless) HeadlessRun.Run(options, entry, script);
    else
    {
        // A windowed run shows the reminders that come due through the desktop's notification service.
        using var notifier = new DbusNotifier();
        Skyhop.Game.PlatformServices.DesktopNotifier = notifier;
        WindowRun.Run(options, entry, script);
    }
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
