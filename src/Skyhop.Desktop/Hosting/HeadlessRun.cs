using Skyhop.Engine;

namespace Skyhop.Desktop;

/// <summary>A run without a window: the engine's headless host, fixed 1/60 s frames, as fast as the machine goes.</summary>
public static class HeadlessRun
{
    public static Runtime Run(HostOptions options, GameEntry entry, IReadOnlyList<ScriptAction> script)
    {
        var services = new RecordingHostServices();
        var host = new HeadlessHost(entry.RegisterScenes, new RuntimeOptions
        {
            ConfigFolder = options.ConfigFolder,
            DataFolder = options.DataFolder,
            ScreenWidth = options.Width,
            ScreenHeight = options.Height,
            Seed = options.Seed,
            Host = services,
        }, HostOptions.FixedFrameTime);
        var runtime = host.Runtime;
        var player = new ScriptPlayer(script, runtime.SetScreenSize);
        runtime.Scenes.LoadScene(entry.FirstScene);

        int frames = options.Frames ?? throw new ArgumentException("A headless run needs a frame count.", nameof(options));
        double seconds = 0;
        for (int frame = 0; frame < frames && !services.QuitRequested; frame++)
        {
            player.PlayDue(seconds, runtime);
            host.Step();
            seconds += host.FrameTime;
        }
        RunEnd.Finish(runtime, options);
        return runtime;
    }
}
