/*
 * Runs HeadlessRun on a tiny scene to check scripted input, the JSON report, quitting, the closing
 * pause and seeded randomness. A run builds the scene from a GameEntry and steps it; InputRecorder
 * stores what each frame saw in static fields, which the tests read once the run has returned.
 * Those fields, HostLog.Sink, HostReport and Quitter.QuitAtFrame outlive a run, so they are reset
 * around each test. The frame numbers expected follow from 60 steps a second.
 */
using System.Numerics;
using System.Text.Json;
using Skyhop.Engine;

namespace Skyhop.Desktop.Tests;

public sealed class HeadlessRunTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("skyhop-desktop-").FullName;
    readonly List<string> hostLines = new();

    public HeadlessRunTests()
    {
        // Host messages go to a list, so a test can look for a warning that would otherwise only
        // be printed.
        HostLog.Sink = hostLines.Add;
        InputRecorder.Frames.Clear();
        HostReport.Clear();
    }

    public void Dispose()
    {
        // The sink must not keep pointing at this test's list, so later lines go to standard
        // error.
        HostLog.Sink = line => Console.Error.WriteLine(line);
        HostReport.Clear();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>One scene holding a recorder of the input of every frame, and a quitter.</summary>
    static readonly GameEntry TestGame = new("test", scenes => scenes.Register("Test", _ =>
    {
        new GameObject("Recorder").AddComponent<InputRecorder>();
        new GameObject("Quitter").AddComponent<Quitter>();
    }), "Test");

    /// <summary>
    /// The data folder is the test's own, so preferences and saves stay out of the user's; the
    /// report path is set on the parsed options directly.
    /// </summary>
    HostOptions Options(int frames, string? report = null) =>
        CommandLine.Parse(["--headless", "--frames", frames.ToString(), "--data-dir", folder]) with { Report = report };

    [Fact]
    public void Script_actions_arrive_in_the_frame_they_are_due_and_a_press_and_release_in_one_frame_both_count()
    {
        var script = InputScript.Parse("""
            0.5 down 10 20
            0.5 up 10 20
            1 down
            1.5 up
            1.5 key Space
            1.6 resize 960 540
            """);
        // At 60 steps a second, 0.5 s falls on frame 30, 1 s on 60, 1.5 s on 90 and 1.6 s on 96.
        HeadlessRun.Run(Options(120), TestGame, script);

        var frames = InputRecorder.Frames;
        // The first scene is built before the first frame, so the recorder sees every frame.
        Assert.Equal(120, frames.Count);
        var tap = frames.First(f => f.Down);
        Assert.Equal(30, tap.Frame);
        // Down and up are both due in frame 30; neither may cancel the other, although the pointer
        // does not count as held in that frame.
        Assert.True(tap.Up);
        Assert.Equal(new Vector2(10, 20), tap.Position);

        // 'down' without a point presses the centre of the screen and holds until 'up'.
        Assert.Equal(Enumerable.Range(60, 30), frames.Where(f => f.Held).Select(f => f.Frame));
        // Half of the default 540 by 960 screen.
        Assert.Equal(new Vector2(270, 480), frames.First(f => f.Held).Position);
        // A 'key' action is a full tap, so its press and release are seen in the same frame.
        Assert.Equal(90, frames.Single(f => f.SpaceDown && f.SpaceUp).Frame);
        // The new size already holds in the frame the action is due; frame 95 still has the old
        // one.
        Assert.Equal((960, 540), frames.First(f => f.Frame == 96).Screen);
        Assert.Equal((540, 960), frames.First(f => f.Frame == 95).Screen);
    }

    [Fact]
    public void A_click_on_a_name_that_is_not_on_screen_is_logged_and_skipped()
    {
        HeadlessRun.Run(Options(10), TestGame, InputScript.Parse("0.05 click Nowhere\n0.1 key A"));

        // The message names the script line, so the author of a script can find the faulty click.
        Assert.Contains(hostLines, l => l.Contains("line 1") && l.Contains("'Nowhere'") && l.Contains("skipped"));
        Assert.DoesNotContain(InputRecorder.Frames, f => f.Down || f.Up);
        // The script goes on after the skipped click: the key due at 0.1 s still arrives.
        Assert.Single(InputRecorder.Frames, f => f.AnyKeyA);
    }

    [Fact]
    public void The_report_holds_the_host_fields_and_the_game_fields_read_at_exit()
    {
        int score = 0;
        HostReport.Set("score", () => score);
        HostReport.Set("hero", () => "Kit");
        // Setting a name again replaces its reader but keeps its place, so "score" still comes
        // before "hero" in the report.
        HostReport.Set("score", () => score * 10);
        // Changed after the readers were registered: the report must call them at exit and give 4
        // * 10 = 40, not 0.
        score = 4;
        // The "out" folder does not exist yet; the run has to make it.
        var path = Path.Combine(folder, "out", "report.json");

        HeadlessRun.Run(Options(30, path), TestGame, []);

        using var json = JsonDocument.Parse(File.ReadAllText(path));
        var root = json.RootElement;
        Assert.Equal(["frames", "scene", "sceneLoads", "score", "hero"], root.EnumerateObject().Select(p => p.Name));
        Assert.Equal(30, root.GetProperty("frames").GetInt32());
        Assert.Equal("Test", root.GetProperty("scene").GetString());
        Assert.Equal(1, root.GetProperty("sceneLoads").GetInt32());
        Assert.Equal(40, root.GetProperty("score").GetInt32());
        Assert.Equal("Kit", root.GetProperty("hero").GetString());
    }

    [Fact]
    public void A_report_field_that_cannot_be_read_is_written_as_null_and_the_rest_still_counts()
    {
        HostReport.Set("highScore", () => throw new InvalidOperationException("no data yet"));
        HostReport.Set("level", () => 3);
        var path = Path.Combine(folder, "partial.json");

        HeadlessRun.Run(Options(5, path), TestGame, []);

        using var json = JsonDocument.Parse(File.ReadAllText(path));
        Assert.Equal(JsonValueKind.Null, json.RootElement.GetProperty("highScore").ValueKind);
        Assert.Equal(3, json.RootElement.GetProperty("level").GetInt32());
        // The failed field must not cut the shutdown short either: the game still got its closing
        // pause.
        Assert.True(InputRecorder.PausedAtEnd);
    }

    [Fact]
    public void The_report_is_written_when_the_game_quits_before_the_last_frame()
    {
        var path = Path.Combine(folder, "quit.json");
        Quitter.QuitAtFrame = 20;
        // The reset belongs in a finally block, as a quit frame left behind would end the later
        // tests' runs early.
        try { HeadlessRun.Run(Options(600, path), TestGame, []); }
        finally { Quitter.QuitAtFrame = -1; }

        using var json = JsonDocument.Parse(File.ReadAllText(path));
        // Frames count from 0 and the frame that asks to quit is still finished, so quitting in
        // frame 20 makes 21.
        Assert.Equal(21, json.RootElement.GetProperty("frames").GetInt32());
    }

    [Fact]
    public void The_game_hears_the_pause_when_the_run_ends()
    {
        HeadlessRun.Run(Options(5), TestGame, []);
        Assert.True(InputRecorder.PausedAtEnd);
    }

    [Fact]
    public void A_preference_set_on_the_closing_pause_is_on_disk_even_when_another_pause_handler_fails()
    {
        var entry = new GameEntry("closing", scenes => scenes.Register("Closing", _ =>
        {
            // Added before the saver, so that its exception comes while the other handler may
            // still be waiting for its turn.
            new GameObject("Broken").AddComponent<FailsOnPause>();
            new GameObject("Saver").AddComponent<SavesOnPause>();
        }), "Closing");

        HeadlessRun.Run(Options(5), entry, []);

        var prefs = File.ReadAllText(Path.Combine(folder, "config", PreferenceStore.FileName));
        // The preference is set during the pause itself, so the file can hold it only if
        // preferences are written after the handlers have run.
        Assert.Contains("\"SavedOnPause\"", prefs);
    }

    [Fact]
    public void The_same_seed_gives_the_same_draws()
    {
        HeadlessRun.Run(Options(3) with { Seed = 42 }, TestGame, []);
        // Drawn after the run has ended, so it depends on the seed and on how many draws the run
        // made; equal values mean both matched.
        float a = GameRandom.Value;
        HeadlessRun.Run(Options(3) with { Seed = 42 }, TestGame, []);
        Assert.Equal(a, GameRandom.Value);
    }
}

/// <summary>
/// One frame as the game saw it; Screen is the size in that frame, which shows when a resize takes
/// effect.
/// </summary>
public readonly record struct FrameInput(int Frame, bool Down, bool Up, bool Held, Vector2 Position,
    bool SpaceDown, bool SpaceUp, bool AnyKeyA, (int, int) Screen);

/// <summary>Writes down what the game saw of the input each frame.</summary>
public sealed class InputRecorder : Component
{
    public static readonly List<FrameInput> Frames = new();
    public static bool PausedAtEnd;

    /// <summary>
    /// Cleared when the scene is built, so a true value at the end comes from the current run.
    /// </summary>
    protected override void Awake() => PausedAtEnd = false;

    protected override void Update() => Frames.Add(new FrameInput(Time.FrameCount, Input.GetPointerDown(), Input.GetPointerUp(),
        Input.GetPointer(), Input.PointerPosition, Input.GetKeyDown(Key.Space), Input.GetKeyUp(Key.Space),
        Input.GetKeyDown(Key.A), (Screen.Width, Screen.Height)));

    /// <summary>
    /// Keeps the last value received, so a resume after the pause would turn it back to false.
    /// </summary>
    protected override void OnApplicationPause(bool paused) => PausedAtEnd = paused;
}

/// <summary>A pause handler with a fault in it.</summary>
public sealed class FailsOnPause : Component
{
    protected override void OnApplicationPause(bool paused) => throw new InvalidOperationException("broken pause handler");
}

/// <summary>Stores a preference when the app pauses, as a due save does.</summary>
public sealed class SavesOnPause : Component
{
    protected override void OnApplicationPause(bool paused) => Prefs.SetInt("SavedOnPause", 1);
}

/// <summary>Quits the app in a chosen frame, as the game's own quit would.</summary>
public sealed class Quitter : Component
{
    /// <summary>
    /// Frame numbers start at 0, so -1 matches no frame and the run goes on to its last one.
    /// </summary>
    public static int QuitAtFrame = -1;

    protected override void Update()
    {
        if (Time.FrameCount == QuitAtFrame) Application.Quit();
    }
}
