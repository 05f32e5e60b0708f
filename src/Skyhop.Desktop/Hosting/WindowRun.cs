using Raylib_cs;
using Skyhop.Engine;

namespace Skyhop.Desktop;

/// <summary>
/// A run in a window: opens it, drives the engine's frame loop, draws each frame, feeds the input
/// and ends cleanly on the close button, on the game's quit, on a stop signal or after the asked number of frames.
/// </summary>
public static class WindowRun
{
    public const string Title = "Skyhop";

    /// <summary>The flags the game's window is opened with (benchmarks open theirs the same way).</summary>
    public const ConfigFlags WindowFlags = ConfigFlags.Msaa4xHint | ConfigFlags.ResizableWindow;

    public static Runtime Run(HostOptions options, GameEntry entry, IReadOnlyList<ScriptAction> script, SessionTape? replay = null)
    {
        var startup = new StartupTimes();
        startup.Mark("runtime ready");
        // The font's glyphs are rasterised while the window opens; the presenter only uploads them.
        GameFont.StartPreparing();
        Raylib.SetTraceLogLevel(ConsoleLog.RaylibLevel(options.Verbose));
        Raylib.SetConfigFlags(WindowFlags);
        Raylib.InitWindow(options.Width, options.Height, Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (is there a display?).");
        startup.Mark("window");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(CommandLine.MinimumSide, CommandLine.MinimumSide);
        Raylib.SetTargetFPS(0);
        if (!options.Verbose) AlsaMessages.Silence();
        Raylib.InitAudioDevice();
        startup.Mark("audio device");

        double fedSeconds = 0;
        var services = new DesktopServices();
        // A fixed-step run also keeps a clock of its own, so the same script gives the same run.
        Func<double>? wallClock = options.FixedStep ? () => fedSeconds : null;
        var recorder = options.Record is null ? null : SessionTaping.StartRecording(options, wallClock);
        var replayer = replay is null ? null : new SessionReplayer(replay, (w, h) => Raylib.SetWindowSize(w, h));
        var runtime = new Runtime(new RuntimeOptions
        {
            ConfigFolder = options.ConfigFolder,
            DataFolder = options.DataFolder,
            ScreenWidth = replay?.Width ?? Raylib.GetScreenWidth(),
            ScreenHeight = replay?.Height ?? Raylib.GetScreenHeight(),
            Seed = options.Seed,
            WallClock = replayer is not null ? replayer.WallClock : recorder is not null ? recorder.WallClock : wallClock,
            UtcClock = replayer is not null ? replayer.UtcClock : recorder is not null ? recorder.UtcClock : null,
            Host = replayer is not null ? new ReplayedHostServices(replayer)
                : recorder is not null ? new RecordedHostServices(services, recorder)
                : services,
        });
        recorder?.Attach(runtime);
        replayer?.Attach(runtime);
        var presenter = new Presenter(runtime, options.Render);
        startup.Mark("font and drawing");
        try
        {
            entry.RegisterScenes(runtime.Scenes);
            // Built before the first frame, so that frame shows it instead of a blank screen.
            runtime.Scenes.LoadSceneNow(entry.FirstScene);

            var input = new RaylibInput();
            var pacer = new FramePacer(input, runtime.Input);
            var player = new ScriptPlayer(script, (w, h) => Raylib.SetWindowSize(w, h));
            // A scripted run is not paused by focus: a test display may give the window no focus at all.
            bool scripted = options.Frames is not null || options.InputScript is not null || options.FixedStep;
            Action draw = presenter.DrawFrame;
            int refreshRate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            int frame = 0;
            bool startupWritten = false;
            using var stop = new StopSignals();

            while (!Raylib.WindowShouldClose() && !services.QuitRequested && !stop.Requested && !(options.Frames is int n && frame >= n))
            {
                if (replayer is not null)
                {
                    // The recording decides the window's size, the pauses, the input and each frame's length.
                    pacer.BeginFrame();
                    float recorded = replayer.BeforeFrame();
                    presenter.ScreenshotPath = frame == replay!.PlayableFrames - 1 ? options.Screenshot : null;
                    runtime.RunFrame(recorded, draw);
                    replayer.AfterFrame();
                    frame++;
                    pacer.WaitForNextFrame(FramePacer.FrameRateFor(runtime.TargetFrameRate, refreshRate), collect: false);
                    continue;
                }
                int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
                if (width != runtime.ScreenWidth || height != runtime.ScreenHeight) runtime.SetScreenSize(width, height);

                bool away = Raylib.IsWindowMinimized() || (!scripted && !Raylib.IsWindowFocused());
                if (away != runtime.IsPaused)
                {
                    runtime.SetPaused(away);
                    if (!away) pacer.Restart(FramePacer.FrameRateFor(runtime.TargetFrameRate, refreshRate));
                }
                if (runtime.IsPaused)
                {
                    // The game stands still in the background; the window keeps its picture.
                    // Input made while away is dropped rather than delivered on return.
                    pacer.BeginFrame();
                    presenter.ScreenshotPath = null;
                    presenter.DrawFrame();
                    pacer.WaitForNextFrame(PausedFrameRate, collect: false);
                    continue;
                }

                float elapsed = pacer.BeginFrame();
                player.PlayDue(fedSeconds, runtime);
                float delta = options.FixedStep ? HostOptions.FixedFrameTime : Math.Clamp(elapsed, 0f, MaximumFrameTime);
                bool last = options.Frames is int total && frame == total - 1;
                presenter.ScreenshotPath = last ? options.Screenshot : null;
                recorder?.BeforeFrame(delta);
                // A scene is built at the end of a frame: one loaded before this frame is drawn in it.
                bool showsGame = !startupWritten && runtime.Scenes.GetSceneByName(GameSceneName) is not null;
                runtime.RunFrame(delta, draw);
                if (frame == 0) startup.Mark("first frame");
                if (showsGame)
                {
                    startup.Mark("game scene shown");
                    startup.Write(options.Verbose);
                    startupWritten = true;
                }
                recorder?.AfterFrame();
                fedSeconds += delta;
                frame++;
                pacer.WaitForNextFrame(FramePacer.FrameRateFor(runtime.TargetFrameRate, refreshRate));
            }

            startup.Write(options.Verbose);
            recorder?.Finish();
            if (replayer is not null)
            {
                if (frame < replay!.PlayableFrames) throw new ReplayMismatchException($"--replay: the window was closed after {frame} of {replay.PlayableFrames} frames.");
                SessionTaping.CheckReplay(replayer);
            }

            // Closed or quit before the asked frame (or no frame count given): the picture left on screen is the last frame.
            if (options.Screenshot is not null && !presenter.ScreenshotWritten)
            {
                presenter.ScreenshotPath = options.Screenshot;
                presenter.DrawFrame();
            }
            RunEnd.Finish(runtime, options);
        }
        finally
        {
            recorder?.Dispose();
            presenter.Dispose();
            if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
            Raylib.CloseWindow();
        }
        return runtime;
    }

    // The scene whose first showing ends the start-up (the game's; other entries never reach it).
    const string GameSceneName = "Main_Update";

    /// <summary>Longest frame handed to the game after a stall (window dragged, machine busy).</summary>
    const float MaximumFrameTime = 0.1f;
    const int PausedFrameRate = 15;
}
