/*
 * Steps a game through a set number of frames without a window and returns its runtime. Whether a
 * tape is replayed, a session recorded or neither decides which host services and clocks the
 * runtime gets. Once the first scene is loaded, each pass of the loop supplies the frame's input
 * and length, steps the host, then lets the replayer or recorder close the frame. The recorder is
 * disposed before RunEnd.Finish, even when a frame throws.
 */
using Skyhop.Engine;

namespace Skyhop.Desktop;

/// <summary>A run without a window: the engine's headless host, fixed 1/60 s frames (or a recording's), as fast as the machine goes.</summary>
public static class HeadlessRun
{
    public static Runtime Run(HostOptions options, GameEntry entry, IReadOnlyList<ScriptAction> script, SessionTape? replay = null)
    {
        // The clock lambdas capture this variable itself, so they read its current value, not the
        // starting 0.
        double fed = 0;
        var recorder = options.Record is null ? null : SessionTaping.StartRecording(options, () => fed);
        var replayer = replay is null ? null : new SessionReplayer(replay);
        IHostServices services = replayer is not null ? new ReplayedHostServices(replayer)
            : recorder is not null ? new RecordedHostServices(new RecordingHostServices(), recorder)
            : new RecordingHostServices();
        var host = new HeadlessHost(entry.RegisterScenes, new RuntimeOptions
        {
            ConfigFolder = options.ConfigFolder,
            DataFolder = options.DataFolder,
            ScreenWidth = options.Width,
            ScreenHeight = options.Height,
            Seed = options.Seed,
            WallClock = replayer is not null ? replayer.WallClock : recorder is not null ? recorder.WallClock : () => fed,
            UtcClock = replayer is not null ? replayer.UtcClock : recorder is not null ? recorder.UtcClock : null,
            Host = services,
        }, HostOptions.FixedFrameTime);
        var runtime = host.Runtime;
        recorder?.Attach(runtime);
        replayer?.Attach(runtime);
        var player = new ScriptPlayer(script, runtime.SetScreenSize);
        try
        {
            // Built before the first frame, so that frame shows it instead of a blank screen.
            runtime.Scenes.LoadSceneNow(entry.FirstScene);

            // Thrown inside the try, so a missing count still passes through the clean-up below.
            int frames = options.Frames ?? throw new ArgumentException("A headless run needs a frame count.", nameof(options));
            double seconds = 0;
            using var stop = new StopSignals();
            for (int frame = 0; frame < frames && !Quit(services) && !stop.Requested; frame++)
            {
                if (replayer is not null)
                {
                    // The tape sets this frame's length; the script and the fed clock are left
                    // out.
                    host.FrameTime = replayer.BeforeFrame();
                    host.Step();
                    replayer.AfterFrame();
                    continue;
                }
                player.PlayDue(seconds, runtime);
                // Moved on before the step, so a clock read during the first 1/60 s frame gives
                // about 0.0167, though the script was played up to 0.
                fed = seconds + host.FrameTime;
                recorder?.BeforeFrame(host.FrameTime);
                host.Step();
                recorder?.AfterFrame();
                seconds = fed;
            }
            // An exception in the loop skips this and the replay check.
            recorder?.Finish();
            if (replayer is not null) SessionTaping.CheckReplay(replayer);
        }
        finally
        {
            recorder?.Dispose();
            RunEnd.Finish(runtime, options);
        }
        return runtime;
    }

    /// <summary>
    /// Looks through the recording wrapper, so a quit also ends a recorded run.
    /// </summary>
    static bool Quit(IHostServices services) => services switch
    {
        RecordingHostServices r => r.QuitRequested,
        RecordedHostServices { Inner: RecordingHostServices r } => r.QuitRequested,
        // A replay runs the recorded frames: the recording ends where the session did.
        _ => false,
    };
}
