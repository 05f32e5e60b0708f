using Skyhop.Engine;

namespace Skyhop.Desktop;

/// <summary>The desktop app from its command line to its exit code.</summary>
public static class AppMain
{
    /// <summary>Exit code of a command line that cannot be run.</summary>
    public const int BadCommandLine = 2;
    /// <summary>Exit code when another copy of the game holds the data folder.</summary>
    public const int FolderInUse = 3;
    /// <summary>Exit code of a replay that did not end in its recording's state.</summary>
    public const int ReplayDiffers = 4;

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        HostOptions? options = null;
        IReadOnlyList<ScriptAction> script;
        SessionTape? replay = null;
        string? replayFolder = null;
        try
        {
            options = CommandLine.Parse(args);
            if (options.Help)
            {
                output.WriteLine(CommandLine.Usage);
                return 0;
            }
            if (options.WriteIcons is not null)
            {
                foreach (var file in IconExport.Write(options.WriteIcons)) output.WriteLine(file);
                return 0;
            }
            if (options.Replay is not null) (options, replay, replayFolder) = SessionTaping.PrepareReplay(options);
            else if (options.Record is not null) options = SessionTaping.ForRecording(options);
            OutputPaths.Check(options);
            script = options.InputScript is null ? [] : LoadScript(options.InputScript);
        }
        catch (CommandLineException e)
        {
            error.WriteLine($"skyhop: {e.Message}");
            error.WriteLine(CommandLine.Usage);
            return BadCommandLine;
        }
        catch (InputScriptException e)
        {
            error.WriteLine($"skyhop: --input '{options?.InputScript}': {e.Message}");
            return BadCommandLine;
        }

        // Both folders: two copies may share the preferences without sharing the saves (different XDG folders).
        using var heldData = DataFolderLock.TryAcquire(options.DataFolder, out var problem);
        using var heldConfig = heldData is null || SameFolder(options.ConfigFolder, options.DataFolder)
            ? null : DataFolderLock.TryAcquire(options.ConfigFolder, out problem);
        if (heldData is null || (heldConfig is null && !SameFolder(options.ConfigFolder, options.DataFolder)))
        {
            error.WriteLine($"skyhop: {problem} Close that copy first, or give this one another --data-dir.");
            return FolderInUse;
        }

        // A windowed start has the runtime compile ahead, on background threads, what the last one compiled.
        if (!options.Headless) StartupProfile.Start(options.CacheFolder, StartupProfile.FileName(options.Showcase));
        ConsoleLog.Apply(options.Verbose);
        FolderSync.Install();
        DurableFileWrite.Install();
        // A settings file of the player's own sits in the config folder, over the one shipped beside the game.
        Skyhop.Game.ServerSettings.ConfigFolder = options.ConfigFolder;
        if (options.Server is not null) Skyhop.Game.ServerSettings.Current.UseServer(options.Server);
        // Facebook, Google and Twitter sign in through the player's browser (their settings are read on the first sign-in).
        Skyhop.Game.LoginService.SocialSignIn = new Skyhop.Game.OidcSocialSignIn(() => Skyhop.Game.SignInSettings.Current);
        // The stored sign-in's key: the desktop keyring where one answers, else a key file only the player can read.
        Skyhop.Game.LoginService.KeyStore = SecretServiceKeyStore.ForSession(options.ConfigFolder);
        try
        {
            var entry = options.Showcase ? GameEntry.Showcase : GameEntry.Game(options.Ads, options.Seed);
            if (options.Headless) HeadlessRun.Run(options, entry, script, replay);
            else
            {
                // The pieces and the sounds are made while the window opens.
                if (!options.Showcase) Skyhop.Game.ContentWarmUp.Start();
                // A windowed run shows the reminders that come due through the desktop's notification service.
                using var notifier = new DbusNotifier();
                Skyhop.Game.PlatformServices.DesktopNotifier = notifier;
                WindowRun.Run(options, entry, script, replay);
            }
            return 0;
        }
        catch (ReplayMismatchException e)
        {
            error.WriteLine($"skyhop: {e.Message}");
            return ReplayDiffers;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"skyhop: {e.Message}");
            return BadCommandLine;
        }
        finally
        {
            if (replayFolder is not null) TryDelete(replayFolder);
        }
    }

    static void TryDelete(string folder)
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { HostLog.Warning($"the replay's folder '{folder}' could not be removed: {e.Message}"); }
    }

    static bool SameFolder(string a, string b) => Path.GetFullPath(a) == Path.GetFullPath(b);

    static IReadOnlyList<ScriptAction> LoadScript(string path)
    {
        try { return InputScript.Load(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new CommandLineException($"--input '{path}' cannot be read: {e.Message}");
        }
    }
}
