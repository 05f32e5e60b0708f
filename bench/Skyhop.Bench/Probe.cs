using System.Diagnostics;
using Skyhop.Bench.World;

namespace Skyhop.Bench;

/// <summary>
/// Quick looks without BenchmarkDotNet's rigour, for working on the code: <c>probe scaling</c> prints the
/// median and fastest time (the fastest is the steadier figure on a busy machine) and the bytes of a real-play frame at levels 1, 10, 50 and 100 in one process;
/// <c>probe allocations [flag]</c> which frames of real play (played through the flag) allocate, over 1200 frames or the
/// number in PROBE_FRAMES (set, it also lists each frame that allocates); <c>probe trace [flag] [level]</c> where the character is,
/// every fifth frame (TRACE_FRAMES frames, 400 unless set).
/// </summary>
public static class Probe
{
    public static void Run(string[] args)
    {
        string what = args.Length > 0 ? args[0] : "scaling";
        if (what == "scaling") Scaling(args);
        else if (what == "allocations") Allocations(args.Length > 1 && args[1] == "flag");
        else if (what == "reload") Reload(args);
        else if (what == "reloadparts") ReloadParts(args);
        else if (what == "firstframes") FirstFrames();
        else if (what == "barewindow") BareWindow();
        else if (what == "suspects") Suspects();
        else if (what == "wakes") Wakes(args.Length > 1 ? int.Parse(args[1]) : 100);
        else if (what == "alongz") AlongZ(args.Length > 1 ? int.Parse(args[1]) : 100);
        else if (what == "windowframe") WindowFrame(args);
        else if (what == "windowbytes") Desktop.WindowBytesProbe.Run(args);
        else if (what == "trace") Trace(args.Length > 1 && args[1] == "flag", args.Length > 2 ? int.Parse(args[2]) : 50);
        else Console.WriteLine($"Unknown probe '{what}': try scaling.");
    }

    static void Trace(bool flag, int level)
    {
        using var play = new RealPlay(level, seed: 9, throughFlag: flag);
        int frames = int.TryParse(Environment.GetEnvironmentVariable("TRACE_FRAMES"), out int n) ? n : 400;
        var m = Skyhop.Game.GameManager.instance!;
        Console.WriteLine($"token odds: appear {m.percentAppearToken} purple {m.collectablePurplePercentage} spawner {Skyhop.Game.TokenSpawnManager.Instance?.GetPercentSpawn(Skyhop.Game.TokenType.PURPLE)}");
        foreach (var root in play.Host.Runtime.Scenes.ActiveScene!.RootObjects)
            foreach (var c in root.GetComponentsInChildren<Skyhop.Game.Collectable>(includeInactive: true))
                if (c.Transform.Position.Z < 80 || c.Transform.Position.Z > 1200) Console.WriteLine($"token {c.type} at {c.Transform.Position} active {c.GameObject.ActiveInHierarchy}");
        for (int i = 0; i < frames; i++)
        {
            var c = Skyhop.Game.Player.instance!;
            if (i % 5 == 0) Console.WriteLine($"{i}: {c.Transform.Position} enabled {c.Enabled} grounded {c.IsGrounded} skips {play.Skips} laps {play.Laps} flags {play.Flags} loads {play.Host.Runtime.Scenes.LoadCount} level {Skyhop.Game.GameManager.instance!.level}");
            play.Play(1);
        }
    }

    // Bytes of single calls that play makes at landings and streak jumps, each after a warm-up.
    static void Suspects()
    {
        using var play = new RealPlay(1, seed: 9);
        play.Play(600);
        var manager = Skyhop.Game.GameManager.instance!;
        var character = Skyhop.Game.Player.instance!;
        void Measure(string name, Action action)
        {
            for (int i = 0; i < 50; i++) action();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++) action();
            Console.WriteLine($"{name,-40} {(GC.GetAllocatedBytesForCurrentThread() - before) / 100.0,8:F1} B per call");
        }
        foreach (var t in play.Host.Runtime.Presentation.Trails) Console.WriteLine($"trail {t.GameObject.Name} points {t.Points.Length} capacity {t.Capacity} time {t.Time}");
        Measure("addPoint", () => manager.addPoint(1));
        Measure("playAudio jump", () => Skyhop.Game.SoundManager.instance?.playAudio("jump"));
        Measure("playAudio streak", () => Skyhop.Game.SoundManager.instance?.playAudio(Skyhop.Game.GameSounds.StreakStep(3)));
        Measure("spawnText", () => Skyhop.Game.TextMeshSpawner.instance!.spawnText("Nice!", character.Transform.Position, System.Numerics.Quaternion.Identity, 0.5f, 3f));
        Measure("Pool.Spawn HitWhite", () => Skyhop.Engine.Pool.Spawn(Skyhop.Game.Constants.POOL_EFFECT_LAND_JUMP, character.Transform.Position, System.Numerics.Quaternion.Identity));
        Measure("showStreakNumber", () => manager.showStreakNumber(3));
        Measure("setStreakColor", () => manager.setStreakColor(3));
        Measure("Vibrate", () => Skyhop.Game.HapticManager.Vibrate());
        var data = Skyhop.Game.GameData.Instance;
        var at = character.Transform.Position;
        Measure("getCoin purple", () => manager.getCoin(at, Skyhop.Game.TokenType.PURPLE));
        Measure("getCoin yellow", () => manager.getCoin(at, Skyhop.Game.TokenType.YELLOW));
        Measure("getCoin purple + frame", () => { manager.getCoin(at, Skyhop.Game.TokenType.PURPLE); play.Play(1); });
        Measure("Prefs.SetInt review count", () => Skyhop.Engine.Prefs.SetInt("KEY_COUNT_TOKEN_TO_REVIEW", Skyhop.Engine.Prefs.GetInt("KEY_COUNT_TOKEN_TO_REVIEW") + 1));
        Measure("Prefs.SetInt + frame", () => { Skyhop.Engine.Prefs.SetInt("KEY_COUNT_TOKEN_TO_REVIEW", Skyhop.Engine.Prefs.GetInt("KEY_COUNT_TOKEN_TO_REVIEW") + 1); play.Play(1); });
        Measure("Coin += 1", () => data.Coin += 1);
        Measure("Coin += 1 + frame", () => { data.Coin += 1; play.Play(1); });
        Measure("PurpleTokenInWeek += 1", () => data.PurpleTokenInWeek += 1);
        Measure("YellowToken += 1", () => data.YellowToken += 1);
        Measure("spawnText glimmer", () => Skyhop.Game.TextMeshSpawner.instance!.spawnText("+1 Glimmer <sprite=\"coin2\" index=0>", at, System.Numerics.Quaternion.Identity, 0.5f, 3f));
        Measure("playAudio Coin", () => Skyhop.Game.SoundManager.instance?.playAudio("Coin"));
        Measure("Pool.Spawn GetCoin", () => Skyhop.Engine.Pool.Spawn(Skyhop.Game.Constants.POOL_EFFECT_GET_COIN, at, System.Numerics.Quaternion.Identity));
        Measure("frame", () => play.Play(1));
    }

    // The game's window frame in both render profiles against a bare clear-and-present (medians over rounds), then
    // where each profile's frame time goes, stage by stage (each stage waits for the driver, so the stages add up to
    // more than a frame). Needs a display: run under xvfb-run. `probe windowframe [width height] [single-sample]`:
    // "single-sample" opens the window without the game window's multisampling request, to compare.
    static void WindowFrame(string[] args)
    {
        bool singleSample = args.Contains("single-sample");
        args = args.Where(a => a != "single-sample").ToArray();
        int width = args.Length > 2 ? int.Parse(args[1]) : Skyhop.Desktop.HostOptions.DefaultWidth;
        int height = args.Length > 2 ? int.Parse(args[2]) : Skyhop.Desktop.HostOptions.DefaultHeight;
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        // The game window's own flags, so the bare frame is drawn in the same kind of window.
        var flags = Skyhop.Desktop.WindowRun.WindowFlags;
        Raylib_cs.Raylib.SetConfigFlags(singleSample ? flags & ~Raylib_cs.ConfigFlags.Msaa4xHint : flags);
        Raylib_cs.Raylib.InitWindow(width, height, "Skyhop probe");
        Raylib_cs.Raylib.SetTargetFPS(0);
        using var play = new RealPlay(10, width: Raylib_cs.Raylib.GetScreenWidth(), height: Raylib_cs.Raylib.GetScreenHeight());
        var runtime = play.Host.Runtime;
        var profiles = new[] { Skyhop.Desktop.RenderProfile.Full, Skyhop.Desktop.RenderProfile.Light };
        var presenters = profiles.Select(p => new Skyhop.Desktop.Presenter(runtime, p)).ToArray();
        var draws = presenters.Select(p => (Action)p.DrawFrame).ToArray();
        int current = 0;
        play.StepFrame = () => runtime.RunFrame(play.Host.FrameTime, draws[current]);
        for (current = 0; current < presenters.Length; current++) play.Play(150);
        void Bare()
        {
            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
            Raylib_cs.Raylib.EndDrawing();
        }
        // Rounds of the three kinds of frame take turns, so a busy spell of the machine falls on all; the processor
        // time of all the process's threads (the software rasteriser's among them) is the steadier figure.
        const int Rounds = 40, Frames = 10;
        int kinds = 1 + presenters.Length;
        var wall = Enumerable.Range(0, kinds).Select(_ => new List<double>()).ToArray();
        var cpu = new double[kinds];
        var process = Process.GetCurrentProcess();
        for (int round = 0; round < Rounds; round++)
            for (int kind = 0; kind < kinds; kind++)
            {
                current = Math.Max(0, kind - 1);
                process.Refresh();
                var cpuBefore = process.TotalProcessorTime;
                long t = Stopwatch.GetTimestamp();
                for (int i = 0; i < Frames; i++)
                    if (kind == 0) Bare();
                    else play.Play(1);
                wall[kind].Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds / Frames);
                process.Refresh();
                cpu[kind] += (process.TotalProcessorTime - cpuBefore).TotalMilliseconds / Frames / Rounds;
            }
        foreach (var w in wall) w.Sort();
        double bare = wall[0][Rounds / 2];
        Console.WriteLine($"{width}x{height}{(singleSample ? ", window without multisampling" : "")}, renderer {presenters[0].Renderer ?? "unknown"} (picked by it: {Skyhop.Desktop.RenderProfiles.ForRenderer(presenters[0].Renderer).ToString().ToLowerInvariant()} profile)");
        Console.WriteLine($"  bare clear and present   {bare,6:F2} ms ({cpu[0],5:F1} ms of processor time); fastest round {wall[0][0]:F2} ms");
        for (int k = 1; k < kinds; k++)
        {
            var p = presenters[k - 1];
            double game = wall[k][Rounds / 2];
            Console.WriteLine($"  game, {p.Profile.ToString().ToLowerInvariant() + " profile",-17} {game,6:F2} ms ({cpu[k],5:F1} ms), ratio {game / bare:F2} (processor time {cpu[k] / cpu[0]:F2}); "
                + $"fastest round {wall[k][0]:F2} ms; drawn {p.Scene.DrawnCount}, culled {p.Scene.CulledCount}, edge filter {(p.SmoothsEdges ? "on" : "off")}");
        }
        const int StageFrames = 200;
        for (current = 0; current < presenters.Length; current++)
        {
            Console.WriteLine($"  stages, {presenters[current].Profile.ToString().ToLowerInvariant()} profile:");
            Skyhop.Desktop.DrawStages.Start();
            long start = Stopwatch.GetTimestamp();
            play.Play(StageFrames);
            double all = Stopwatch.GetElapsedTime(start).TotalMilliseconds / StageFrames;
            Skyhop.Desktop.DrawStages.Stop();
            double drawn = 0;
            foreach (var (stage, ms) in Skyhop.Desktop.DrawStages.Means())
            {
                drawn += ms;
                Console.WriteLine($"    {stage,-24} {ms,7:F3} ms");
            }
            Console.WriteLine($"    {"engine (not drawing)",-24} {all - drawn,7:F3} ms   (frame with stage waits {all:F2} ms)");
        }
        foreach (var p in presenters) p.Dispose();
        Raylib_cs.Raylib.CloseWindow();
    }

    // A bare window of the game's size: opened, cleared and shown once; prints when that frame was on screen.
    static void BareWindow()
    {
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetConfigFlags(Skyhop.Desktop.WindowRun.WindowFlags);
        Raylib_cs.Raylib.InitWindow(Skyhop.Desktop.HostOptions.DefaultWidth, Skyhop.Desktop.HostOptions.DefaultHeight, "bare");
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
        Raylib_cs.Raylib.EndDrawing();
        Console.WriteLine($"bare window: first frame {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms");
        Raylib_cs.Raylib.CloseWindow();
    }

    // A fresh process at level 100: how long the scene takes to set up and how the first frames of play compare
    // with the settled ones (run it under different JIT settings, or from a ReadyToRun build, to compare).
    static void FirstFrames()
    {
        var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
        var setup = Stopwatch.StartNew();
        using var play = new RealPlay(100);
        setup.Stop();
        var frames = new double[1200];
        for (int i = 0; i < frames.Length; i++)
        {
            long t = Stopwatch.GetTimestamp();
            play.Play(1);
            frames[i] = Stopwatch.GetElapsedTime(t).TotalMicroseconds;
        }
        double Sum(int from, int to) { double s = 0; for (int i = from; i < to; i++) s += frames[i]; return s / 1000; }
        var settled = frames[600..].Order().ToArray();
        Console.WriteLine($"process start to probe {sinceStart.TotalMilliseconds:F0} ms; scene set-up {setup.Elapsed.TotalMilliseconds:F0} ms; "
            + $"frames 0-59 {Sum(0, 60):F1} ms, 60-299 {Sum(60, 300):F1} ms, settled median {settled[settled.Length / 2]:F1} µs/frame");
    }

    // A level-up reload at levels 1, 50 and 100, and how long making the piece templates takes (once per app process).
    static void Reload(string[] args)
    {
        int rounds = args.Length > 1 ? int.Parse(args[1]) : 12;
        foreach (int level in args.Length > 2 ? new[] { int.Parse(args[2]) } : new[] { 1, 50, 100 })
        {
            using var play = new RealPlay(level);
            play.Play(60);
            var samples = new List<double>();
            long bytes = 0;
            for (int i = 0; i < rounds; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                var watch = Stopwatch.StartNew();
                Skyhop.Game.GameData.Instance.Level = level - 1;
                Skyhop.Game.GameManager.instance!.SaveLevelUpScore();
                var scenes = play.Host.Runtime.Scenes;
                scenes.LoadScene(scenes.ActiveScene!.Name);
                play.Host.Step(2);
                watch.Stop();
                if (i >= 2) { samples.Add(watch.Elapsed.TotalMilliseconds); bytes += GC.GetAllocatedBytesForCurrentThread() - before; }
            }
            samples.Sort();
            var templates = Stopwatch.StartNew();
            Skyhop.Game.WorldBuilder.Templates(new Skyhop.Game.PieceMaterials());
            templates.Stop();
            Console.WriteLine($"level {level,3}: reload median {samples[samples.Count / 2],6:F2} ms, fastest {samples[0],6:F2} ms, {bytes / samples.Count / 1024.0,8:F0} KB; piece templates (made once a process) {templates.Elapsed.TotalMilliseconds:F2} ms");
        }
    }

    // Where a level-up reload's time goes: the old scene's teardown, the new scene's build, the first frame
    // (the level laid out by the generator's start) and the second frame. `probe reloadparts ROUNDS LEVEL each`
    // prints every round too (a fresh process's first reloads).
    static void ReloadParts(string[] args)
    {
        int rounds = args.Length > 1 ? int.Parse(args[1]) : 12;
        foreach (int level in args.Length > 2 ? new[] { int.Parse(args[2]) } : new[] { 1, 50, 100 })
        {
            using var play = new RealPlay(level);
            play.Play(60);
            var parts = new List<double[]>();
            for (int i = 0; i < rounds; i++)
            {
                var t = new double[8];
                long b = GC.GetAllocatedBytesForCurrentThread();
                var scenes = play.Host.Runtime.Scenes;
                string name = scenes.ActiveScene!.Name;
                Skyhop.Game.GameData.Instance.Level = level - 1;
                Skyhop.Game.GameManager.instance!.SaveLevelUpScore();
                long s = Stopwatch.GetTimestamp();
                scenes.UnloadScene(name);
                scenes.ProcessPending();
                t[0] = Stopwatch.GetElapsedTime(s).TotalMilliseconds;
                t[4] = GC.GetAllocatedBytesForCurrentThread() - b;
                b = GC.GetAllocatedBytesForCurrentThread();
                s = Stopwatch.GetTimestamp();
                scenes.LoadScene(name);
                scenes.ProcessPending();
                t[1] = Stopwatch.GetElapsedTime(s).TotalMilliseconds;
                t[5] = GC.GetAllocatedBytesForCurrentThread() - b;
                b = GC.GetAllocatedBytesForCurrentThread();
                s = Stopwatch.GetTimestamp();
                play.Host.Step(1);
                t[2] = Stopwatch.GetElapsedTime(s).TotalMilliseconds;
                t[6] = GC.GetAllocatedBytesForCurrentThread() - b;
                b = GC.GetAllocatedBytesForCurrentThread();
                s = Stopwatch.GetTimestamp();
                play.Host.Step(1);
                t[3] = Stopwatch.GetElapsedTime(s).TotalMilliseconds;
                t[7] = GC.GetAllocatedBytesForCurrentThread() - b;
                if (i >= 2) parts.Add(t);
                if (args.Length > 3 && args[3] == "each")
                    Console.WriteLine($"  round {i,2}: teardown {t[0],6:F2} ms, build {t[1],6:F2} ms, first frame {t[2],6:F2} ms, second frame {t[3],6:F2} ms");
            }
            double Median(int k) { var v = parts.Select(p => p[k]).Order().ToArray(); return v[v.Length / 2]; }
            Console.WriteLine($"level {level,3}: teardown {Median(0),6:F2} ms, build {Median(1),6:F2} ms, first frame {Median(2),6:F2} ms, second frame {Median(3),6:F2} ms; "
                + $"KB {Median(4) / 1024,5:F0} / {Median(5) / 1024,5:F0} / {Median(6) / 1024,5:F0} / {Median(7) / 1024,5:F0}");
        }
    }

    // Which frames of real play allocate, and what the character was doing then; with "flag", played through the
    // flag (its sequence replayed at every lap), after a warm-up that has played it twice.
    static void Allocations(bool throughFlag)
    {
        foreach (int level in new[] { 1, 50 })
        {
            using var play = new RealPlay(level, seed: 9, throughFlag: throughFlag);
            play.Play(1200);
            while (throughFlag && play.Flags < 2) play.PlayToLapStart();
            var levelEnd = Skyhop.Game.GameManager.instance!.worldGeneration!.PlacedBits[^1];
            var counts = new Dictionary<string, (int Frames, long Bytes)>();
            int measured = int.TryParse(Environment.GetEnvironmentVariable("PROBE_FRAMES"), out int f) ? f : 1200;
            int purple = 0, yellow = 0, streaks = 0, landings = 0, flagFrames = 0;
            for (int i = 0; i < measured; i++)
            {
                var data = Skyhop.Game.GameData.Instance;
                int coins = data.Coin, yellows = data.YellowToken;
                var manager = Skyhop.Game.GameManager.instance!;
                var character = Skyhop.Game.Player.instance!;
                int score = manager.score, streak = character.currentPerfectStreak, tokens = Skyhop.Game.GameData.TokenInGame;
                bool grounded = character.IsGrounded;
                bool flag = levelEnd.FlagSequenceRunning;
                long before = GC.GetAllocatedBytesForCurrentThread();
                play.Play(1);
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (data.Coin > coins) purple++;
                if (data.YellowToken > yellows) yellow++;
                if (character.currentPerfectStreak > streak) streaks++;
                if (character.IsGrounded && !grounded) landings++;
                if (flag || levelEnd.FlagSequenceRunning) flagFrames++;
                if (bytes == 0) continue;
                string what = (manager.score != score ? "score " : "") + (character.currentPerfectStreak != streak ? "streak " : "")
                    + (Skyhop.Game.GameData.TokenInGame != tokens ? "token " : "") + (character.IsGrounded != grounded ? "grounded-change " : "")
                    + (flag || levelEnd.FlagSequenceRunning ? "flag " : "");
                if (what == "") what = "other";
                if (Environment.GetEnvironmentVariable("PROBE_FRAMES") is not null)
                    Console.WriteLine($"  frame {i}: {bytes} B {what} at {character.Transform.Position} laps {play.Laps} skips {play.Skips}");
                counts[what] = counts.TryGetValue(what, out var c) ? (c.Frames + 1, c.Bytes + bytes) : (1, bytes);
            }
            Console.WriteLine($"level {level}: {measured} frames, {play.Flags} flag sequences, {play.Laps} laps (longest {play.LongestLap} frames), put down further on {play.Skips} times");
            Console.WriteLine($"  seen: {landings} landings, {streaks} streak raises, {purple} purple and {yellow} yellow tokens, {flagFrames} frames of flag sequence");
            foreach (var (what, (frames, bytes)) in counts) Console.WriteLine($"  {what,-30} {frames,5} frames {bytes,8} B");
        }
    }

    // Frames in which pieces fall asleep or wake, against the others: time and bytes (a wake should cost no hitch
    // and nothing allocated).
    static void Wakes(int level)
    {
        using (var warm = new RealPlay(level)) warm.Play(20000);
        using var play = new RealPlay(level);
        play.Play(1200);
        var pieces = Skyhop.Game.GameManager.instance!.worldGeneration!.PlacedBits;
        int Awake()
        {
            int awake = 0;
            for (int i = 0; i < pieces.Count; i++) if (!pieces[i].Asleep) awake += 1 << (i % 30);
            return awake;
        }
        var changes = new List<double>();
        var others = new List<double>();
        long changeBytes = 0, otherBytes = 0;
        for (int i = 0; i < 6000; i++)
        {
            int before = Awake();
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long t = Stopwatch.GetTimestamp();
            play.Play(1);
            double us = Stopwatch.GetElapsedTime(t).TotalMicroseconds;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            if (Awake() != before) { changes.Add(us); changeBytes += bytes; }
            else { others.Add(us); otherBytes += bytes; }
        }
        changes.Sort();
        others.Sort();
        static string Row(List<double> v) => v.Count == 0 ? "none" : $"{v.Count} frames, median {v[v.Count / 2]:F1} µs, 90% {v[v.Count * 9 / 10]:F1} µs, slowest {v[^1]:F1} µs";
        Console.WriteLine($"level {level}: frames where pieces sleep or wake: {Row(changes)}, {changeBytes} B in all");
        Console.WriteLine($"level {level}: other frames:                      {Row(others)}, {otherBytes} B in all");
    }

    // The frame cost along one run through the level, 1000 frames a row, with what the physics and the drawing hold
    // there: it should not rise with the distance from the start (it falls while the JIT settles on the code of
    // pieces met for the first time).
    static void AlongZ(int level)
    {
        using (var warm = new RealPlay(level)) warm.Play(20000);
        using var play = new RealPlay(level);
        var runtime = play.Host.Runtime;
        for (int k = 0; k < 40; k++)
        {
            long t = Stopwatch.GetTimestamp();
            play.Play(1000);
            double us = Stopwatch.GetElapsedTime(t).TotalMicroseconds / 1000;
            Console.WriteLine($"z {Skyhop.Game.Player.instance!.Transform.Position.Z,6:F0} (laps {play.Laps}): {us,6:F1} µs/frame, colliders {runtime.Physics.Colliders.Count}, bodies {runtime.Physics.Bodies.Count}, meshes drawn {runtime.Presentation.Renderers.Length}");
        }
    }

    static void Scaling(string[] args)
    {
        const int Rounds = 40, Frames = 60;
        double first = 0, firstLeast = 0;
        int[] levels = args.Length > 1 ? [int.Parse(args[1])] : [1, 10, 50, 100];
        // One long pass to let the JIT settle, then the measured pass. On a busy machine a fresh process runs its
        // frames several times slower for its first ten to twenty thousand frames, until the tiered JIT has
        // recompiled the hot paths; a shorter warm-up measures that, not the level.
        foreach (int level in levels)
        {
            using var warm = new RealPlay(level);
            warm.Play(20000);
        }
        foreach (int level in levels)
        {
            using var play = new RealPlay(level);
            play.Play(600);
            play.Play(600);
            var samples = new List<double>();
            long bytes = 0;
            for (int round = 0; round < Rounds; round++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                var watch = Stopwatch.StartNew();
                play.Play(Frames);
                watch.Stop();
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                samples.Add(watch.Elapsed.TotalMicroseconds / Frames);
            }
            samples.Sort();
            double median = samples[samples.Count / 2];
            double least = samples[0];
            if (level == 1) { first = median; firstLeast = least; }
            Console.WriteLine($"level {level,3}: {median,8:F1} µs/frame  ratio {median / first,5:F2}  fastest {least,7:F1} µs (ratio {least / firstLeast,5:F2})  {bytes / ((double)Rounds * Frames),8:F1} B/frame  (put down further on {play.Skips} times, {play.Laps} laps, score {Skyhop.Game.GameManager.instance!.score})");
        }
    }
}
