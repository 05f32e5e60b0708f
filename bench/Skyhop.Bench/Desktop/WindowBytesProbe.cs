using System.Diagnostics.Tracing;
using Raylib_cs;
using Skyhop.Bench.Gameflow;
using Skyhop.Bench.World;
using Skyhop.Desktop;
using Skyhop.Engine;
using Skyhop.Game;

namespace Skyhop.Bench.Desktop;

/// <summary>
/// Which stages of the windowed frame allocate: the home screen left idle, or real play at a level played through
/// the flag, drawn in a window with the game's presenter (and the audio device, where there is one). After a
/// warm-up it counts the main thread's bytes per stage of the frame (the engine's part before the drawing, each
/// drawing stage, the engine's part after it, the driving of the play), and all threads' bytes, with a heart short
/// so that the hearts' countdown ticks; with
/// <c>types</c> it also lists the types the runtime's allocation sampling saw (one sample per ~100 KB).
/// <c>probe windowbytes home|LEVEL [FRAMES] [open] [full|light] [types]</c>, under xvfb-run ("open": the level
/// not played through the flag, as the window benchmark plays it; the render profile is the one the game picks
/// unless named; PROBE_WARMUP=N frames of warm-up, 1200 unless set; PROBE_EACH=1 lists each frame that allocates).
/// </summary>
public static class WindowBytesProbe
{
    public static void Run(string[] args)
    {
        string what = args.Length > 1 ? args[1] : "1";
        int frames = args.Length > 2 && int.TryParse(args[2], out int f) ? f : 3000;
        bool types = Array.IndexOf(args, "types") >= 0;
        // "open": the level is not played through the flag (laps from the start block, as the window benchmark plays).
        bool throughFlag = Array.IndexOf(args, "open") < 0;
        int warmup = int.TryParse(Environment.GetEnvironmentVariable("PROBE_WARMUP"), out int w) ? w : 1200;
        using var sampler = types ? new AllocationSampler() : null;

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(WindowRun.WindowFlags);
        Raylib.InitWindow(HostOptions.DefaultWidth, HostOptions.DefaultHeight, "Skyhop probe");
        Raylib.SetTargetFPS(0);
        Raylib.InitAudioDevice();
        Console.WriteLine($"audio device {(Raylib.IsAudioDeviceReady() ? "ready" : "not available")}");

        // The saves are written as the desktop app writes them.
        FolderSync.Install();
        DurableFileWrite.Install();
        bool home = what == "home";
        using var play = home ? null : new RealPlay(int.Parse(what), seed: throughFlag ? 9 : 5, throughFlag: throughFlag,
            width: Raylib.GetScreenWidth(), height: Raylib.GetScreenHeight());
        var host = play?.Host ?? HomeScreen();
        var runtime = host.Runtime;
        // A heart short, as after any lost run: the hearts' countdown ticks every second on the screen.
        LivesSystem.instance?.RemoveLife();
        // The render profile the game would pick on this display, or the one named.
        RenderProfile? profile = Array.IndexOf(args, "full") >= 0 ? RenderProfile.Full : Array.IndexOf(args, "light") >= 0 ? RenderProfile.Light : null;
        var presenter = new Presenter(runtime, profile);
        // The UI's text measure is the real font's in a window: its bytes are counted apart (they fall in the engine's part).
        var measure = TextMeasure.Measurer;
        long measured = 0;
        TextMeasure.Measurer = (text, size) =>
        {
            long b = GC.GetAllocatedBytesForCurrentThread();
            float width = measure(text, size);
            long m = GC.GetAllocatedBytesForCurrentThread() - b;
            measured += m;
            if (m > 0 && Environment.GetEnvironmentVariable("PROBE_EACH") is not null) Console.WriteLine($"    text measure {m} B: '{text}' at {size}");
            return width;
        };
        long drawStart = 0, drawEnd = 0;
        Action draw = () =>
        {
            drawStart = GC.GetAllocatedBytesForCurrentThread();
            presenter.DrawFrame();
            drawEnd = GC.GetAllocatedBytesForCurrentThread();
        };
        long beforeFrame = 0, afterFrame = 0;
        Action frame = () =>
        {
            beforeFrame = GC.GetAllocatedBytesForCurrentThread();
            runtime.RunFrame(host.FrameTime, draw);
            afterFrame = GC.GetAllocatedBytesForCurrentThread();
        };
        if (play is not null) play.StepFrame = frame;
        void Step()
        {
            if (play is not null) play.Play(1);
            else
            {
                homeSeconds += host.FrameTime;
                frame();
            }
        }

        for (int i = 0; i < warmup; i++) Step();
        while (play is not null && throughFlag && play.Flags < 2) play.PlayToLapStart();
        sampler?.Clear();

        // One counted frame first, so the stage tables have their rows before the counting starts.
        DrawStages.Start(waitForDriver: false);
        Step();
        DrawStages.Start(waitForDriver: false);
        measured = 0;
        long engineBefore = 0, engineAfter = 0, driving = 0, all = 0, framesWithBytes = 0;
        bool each = Environment.GetEnvironmentVariable("PROBE_EACH") is not null;
        long allThreads = GC.GetTotalAllocatedBytes(precise: true);
        for (int i = 0; i < frames; i++)
        {
            long everyThread = each ? GC.GetTotalAllocatedBytes(precise: true) : 0;
            long start = GC.GetAllocatedBytesForCurrentThread();
            Step();
            long end = GC.GetAllocatedBytesForCurrentThread();
            if (each) everyThread = GC.GetTotalAllocatedBytes(precise: true) - everyThread - (end - start);
            if (everyThread > 0) Console.WriteLine($"  frame {i}: {everyThread} B on other threads");
            engineBefore += drawStart - beforeFrame;
            engineAfter += afterFrame - drawEnd;
            driving += end - start - (afterFrame - beforeFrame);
            all += end - start;
            if (end != start)
            {
                framesWithBytes++;
                if (each)
                    Console.WriteLine($"  frame {i}: {end - start} B (engine {drawStart - beforeFrame} / drawing {drawEnd - drawStart} / after {afterFrame - drawEnd})");
            }
        }
        allThreads = GC.GetTotalAllocatedBytes(precise: true) - allThreads;
        DrawStages.Stop();

        Console.WriteLine($"{(home ? "home screen" : "level " + what)}: {frames} frames, main thread {all} B ({(double)all / frames:F2} B a frame, "
            + $"{framesWithBytes} frames allocate), all threads {allThreads} B ({(double)allThreads / frames:F2} B a frame)"
            + (play is null ? "" : $", {play.Flags} flag sequences, {play.Laps} laps")
            + $", hearts {GameData.Instance.Heart} (next in {GameManager.instance?.cooldownText?.Text})");
        Console.WriteLine($"  {"engine before drawing",-24} {engineBefore,8} B (text measure {measured} B)");
        foreach (var (stage, bytes) in DrawStages.Bytes()) Console.WriteLine($"  {stage,-24} {bytes,8} B");
        Console.WriteLine($"  {"engine after drawing",-24} {engineAfter,8} B");
        Console.WriteLine($"  {"the probe's play",-24} {driving,8} B");
        sampler?.Print();

        presenter.Dispose();
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
        Raylib.CloseWindow();
    }

    // The home screen's wall clock, a frame's length further at every frame.
    static double homeSeconds;

    // The game scene's home screen, as a fresh start shows it.
    static HeadlessHost HomeScreen()
    {
        Log.DebugEnabled = false;
        GuestStart.Reset();
        string folder = Directory.CreateTempSubdirectory("skyhop-probe-").FullName;
        var host = new HeadlessHost(GameSetup.RegisterScenes, new RuntimeOptions
        {
            DataFolder = Path.Combine(folder, "data"),
            ConfigFolder = Path.Combine(folder, "config"),
            Seed = 9,
            WallClock = () => homeSeconds,
            ScreenWidth = Raylib.GetScreenWidth(),
            ScreenHeight = Raylib.GetScreenHeight(),
        });
        host.LoadScene(Constants.GAME_SCENE_NAME);
        return host;
    }

    // The runtime's own allocation sampling (GC AllocationTick, about one event per 100 KB a heap), by type.
    sealed class AllocationSampler : EventListener
    {
        readonly Dictionary<string, (int Samples, long Bytes)> seen = new();
        readonly Lock gate = new();

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null) return;
            int name = e.PayloadNames.IndexOf("TypeName"), amount = e.PayloadNames.IndexOf("AllocationAmount64");
            string type = name >= 0 ? e.Payload![name]?.ToString() ?? "?" : "?";
            long bytes = amount >= 0 && e.Payload![amount] is ulong a ? (long)a : 0;
            lock (gate) seen[type] = seen.TryGetValue(type, out var s) ? (s.Samples + 1, s.Bytes + bytes) : (1, bytes);
        }

        public void Clear()
        {
            lock (gate) seen.Clear();
        }

        public void Print()
        {
            lock (gate)
            {
                Console.WriteLine($"  allocation samples ({seen.Count} types):");
                foreach (var (type, (samples, bytes)) in seen.OrderByDescending(p => p.Value.Samples))
                    Console.WriteLine($"    {samples,5} × {type} ({bytes / 1024} KB)");
            }
        }
    }
}
