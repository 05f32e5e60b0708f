/*
 * Runs the app in child processes to record a scripted session to a tape, then replays that tape
 * and compares exit codes, console text and reports. Record leaves the tape, the played data
 * folder and a report in the test's temporary folder; Replay takes the tape and writes a second
 * report beside them. Some tests alter the tape or the played folder between the two steps, to see
 * what a replay depends on and what it reports. The command-line test only calls the parser.
 */
using System.Diagnostics;
using Skyhop.Engine;

namespace Skyhop.Desktop.Tests;

/// <summary>Recording and replaying as a player and a developer do it: the app in a process of its own per run.</summary>
public sealed class SessionReplayTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("skyhop-replay-test-").FullName;

    /// <summary>
    /// RunApp returns only after its process has exited, so no run still needs these files.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>Runs the app; answers its exit code and what it wrote to the console.</summary>
    static (int Code, string Output) RunApp(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Skyhop.Desktop.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both streams are read while the app runs; waiting first could hang, because a child
        // stops when a pipe it writes to is full.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(120_000), "the app did not finish");
        return (process.ExitCode, output.Result + errors.Result);
    }

    // The loading scene, then Play, a hop, a key tap, the home dialog and back, a resize, a tap, the add-hearts panel open and closed.
    const string EveryKindOfInput = """
        0 wait Play
        0.5 click Play
        1.0 down
        1.25 up
        1.5 key Space
        2.0 click Home
        2.5 click No
        3.0 resize 960 540
        3.5 down 400 300
        3.6 up 400 300
        4.0 click AddHearts
        4.5 click CloseAddMoreLife
        """;

    /// <summary>
    /// The file names are fixed, so a second call in the same test would overwrite the first tape
    /// and reuse its data folder.
    /// </summary>
    string Record(string script, int frames)
    {
        var scriptFile = Path.Combine(folder, "script.txt");
        File.WriteAllText(scriptFile, script);
        var tape = Path.Combine(folder, "session.jsonl");
        var (code, output) = RunApp("--headless", "--frames", frames.ToString(), "--data-dir", Path.Combine(folder, "played"),
            "--input", scriptFile, "--record", tape, "--report", Path.Combine(folder, "played.json"));
        // The app's console output becomes the failure message, the only trace of what went wrong
        // in the child process.
        Assert.True(code == 0, output);
        return tape;
    }

    (int Code, string Output) Replay(string tape, params string[] more) =>
        RunApp(["--headless", "--replay", tape, "--report", Path.Combine(folder, "replayed.json"), .. more]);

    [Fact]
    public void A_recorded_session_of_every_kind_of_input_replays_to_the_recorded_state_and_report()
    {
        var tape = Record(EveryKindOfInput, 500);

        // The tape is checked before it is replayed, so a recording that dropped the resize or the
        // key tap cannot pass merely by agreeing with itself.
        var recorded = SessionTapeFile.Read(tape);
        Assert.Equal(500, recorded.Frames);
        Assert.Contains(recorded.Events, e => e.Kind == TapeEventKind.Size && e.Width == 960);
        Assert.Contains(recorded.Events, e => e.Input.Kind == InputEventKind.KeyDown && e.Input.Key == Key.Space);
        Assert.True(recorded.SecondHashes.Count >= 5);

        var (code, output) = Replay(tape);
        Assert.True(code == 0, output);
        Assert.Contains("the state matches the recording", output);
        // The reports are compared as text, so a difference in formatting fails as surely as one
        // in a value.
        Assert.Equal(File.ReadAllText(Path.Combine(folder, "played.json")), File.ReadAllText(Path.Combine(folder, "replayed.json")));
    }

    [Fact]
    public void A_replay_starts_from_the_recorded_data_not_from_what_the_folder_holds_later()
    {
        // The files are overwritten instead of deleted, so a replay that read them would meet
        // wrong content rather than a fresh start.
        var tape = Record("0 wait Play\n0.5 click Play\n1.0 down\n1.3 up\n", 320);
        // The player's folder moves on after the recording; the replay must not care.
        foreach (var file in Directory.EnumerateFiles(Path.Combine(folder, "played"), "*", SearchOption.AllDirectories))
            File.WriteAllText(file, "changed since");
        var (code, output) = Replay(tape);
        Assert.True(code == 0, output);
        Assert.Contains("the state matches the recording", output);
    }

    [Fact]
    public void A_tampered_frame_length_is_reported_at_the_first_check_after_it()
    {
        var tape = Record(EveryKindOfInput, 300);
        var recorded = SessionTapeFile.Read(tape);
        // Frame 200, while the character runs, lasts a tenth of a second longer than it did.
        var lines = File.ReadAllLines(tape);
        // The search matches the raw JSON text, so it relies on the property order and on there
        // being no spaces. The block it finds starts at frame 180.
        int stepsLine = Array.FindIndex(lines, l => l.Contains("\"t\":\"steps\",\"from\":180"));
        // The block covers 60 frames, 180 to 239, so index 20 is frame 200. Deltas and wall steps
        // are both taken because the whole line is written anew, although only one delta changes.
        var deltas = recorded.Deltas.Skip(180).Take(60).ToArray();
        var walls = recorded.WallSteps.Skip(180).Take(60).ToArray();
        deltas[20] += 0.1f;
        lines[stepsLine] = SessionTapeFile.StepsLine(180, deltas, walls);
        File.WriteAllLines(tape, lines);

        // The hashes come from the tape as read before the change. A check at frame 200 would
        // already feel the longer step, so it counts as after (>= 200), and the last good check
        // must lie strictly below 200.
        var hashFrames = recorded.SecondHashes.Select(h => h.Frame).ToList();
        int firstAfter = hashFrames.First(f => f >= 200);
        int lastBefore = hashFrames.Last(f => f < 200);
        var (code, output) = Replay(tape);
        Assert.Equal(AppMain.ReplayDiffers, code);
        Assert.Contains($"first differs from the recording after frame {firstAfter}", output);
        Assert.Contains($"still matched after frame {lastBefore}", output);
    }

    [Fact]
    public void A_recording_cut_short_by_a_crash_replays_what_it_holds()
    {
        var tape = Record(EveryKindOfInput, 300);
        // The cut drops the last steps line and everything behind it. What remains must still
        // replay with exit code 0, with the output saying that the tape was short.
        var lines = File.ReadAllLines(tape);
        // The last second never reached the disk: no end line, no last steps.
        int cut = Array.FindLastIndex(lines, l => l.Contains("\"t\":\"steps\""));
        File.WriteAllLines(tape, lines[..cut]);
        var (code, output) = Replay(tape);
        Assert.True(code == 0, output);
        Assert.Contains("cut short", output);
    }

    /// <summary>
    /// The parser is called directly, so no process starts and the files named in the rows need not
    /// exist.
    /// </summary>
    [Theory]
    [InlineData("--replay", "x.jsonl", "--record", "y.jsonl")]
    [InlineData("--replay", "x.jsonl", "--input", "s.txt")]
    public void Replay_cannot_be_mixed_with_recording_or_a_script(params string[] args) =>
        Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));

    [Fact]
    public void A_replay_refuses_a_data_dir_that_holds_files()
    {
        // The tape is a good one, so the refusal can only come from the folder. Exit code 2 and
        // the option's name in the output show that, and the file inside must be left as it was.
        var tape = Record("0.5 click Play\n", 60);
        var busy = Path.Combine(folder, "busy");
        Directory.CreateDirectory(busy);
        File.WriteAllText(Path.Combine(busy, "keep.txt"), "mine");
        var (code, output) = Replay(tape, "--data-dir", busy);
        Assert.Equal(2, code);
        Assert.Contains("--data-dir", output);
        Assert.Equal("mine", File.ReadAllText(Path.Combine(busy, "keep.txt")));
    }
}
