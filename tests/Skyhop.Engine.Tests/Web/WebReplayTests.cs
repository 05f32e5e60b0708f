/*
 * Checks that a recorded session replays its web answers without a network. Play runs the same
 * script twice, first against a live server with a SessionRecorder attached, then from the tape
 * with a SessionReplayer. It sends one request that is answered and one that is refused, and notes
 * the outcome of each with the frame in which it finished. The two results must be equal, frame
 * numbers included.
 */
using System.Text;

namespace Skyhop.Engine.Tests.Web;

/// <summary>Web answers of a recorded session come back in a replay from the recording, in the frame they arrived, with no server.</summary>
public sealed class WebReplayTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("skyhop-webtape-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// A value tuple, so one equality check compares the frame and all the response fields.
    /// </summary>
    static (int Frame, long Code, string Body, string? Date, string? Error) Outcome(WebRequest r, int frame) =>
        (frame, r.ResponseCode, r.Text, r.GetResponseHeader("Date"), r.Error);

    [Fact]
    public void A_recorded_answer_and_a_refused_connection_replay_without_the_network()
    {
        var tapePath = Path.Combine(folder, "web.jsonl");
        using var server = new LocalHttpServer((request, stream) =>
            LocalHttpServer.Respond(stream, 202, "{\"status\":\"no\"}", ("Date", "Sun, 06 Nov 1994 08:49:37 GMT")));
        string refused = $"http://127.0.0.1:{LocalHttpServer.FreePort()}/";

        // Recording: two requests sent at frame 3, answered whenever the network answers.
        var recorder = new SessionRecorder(tapePath, new SessionTape { Width = 540, Height = 960 }, () => 0);
        var host = new HeadlessHost(options: new RuntimeOptions { WallClock = recorder.WallClock, Seed = 1 });
        recorder.Attach(host.Runtime);
        var recorded = Play(host, recorder.BeforeFrame, recorder.AfterFrame, server.Url("/api"), refused, realTime: true);
        recorder.Finish();

        // Replay: the same requests, no server at all.
        server.Dispose();
        var tape = SessionTapeFile.Read(tapePath);
        var replayer = new SessionReplayer(tape);
        var again = new HeadlessHost(options: new RuntimeOptions { WallClock = replayer.WallClock, Seed = 1 });
        replayer.Attach(again.Runtime);
        // The server is gone, but Url still works because the port was stored at construction. The
        // recorded frame time is set on the host before each step, replacing the live one.
        var replayed = Play(again, _ => again.FrameTime = replayer.BeforeFrame(), replayer.AfterFrame, server.Url("/api"), refused, realTime: false, frames: tape.PlayableFrames);

        Assert.Equal(202, recorded.Answered.Code);
        Assert.Equal("Sun, 06 Nov 1994 08:49:37 GMT", recorded.Answered.Date);
        // Makes sure the connection really failed, as two missing errors would also compare equal.
        Assert.NotNull(recorded.Refused.Error);
        Assert.Equal(recorded, replayed);
    }

    static ((int Frame, long Code, string Body, string? Date, string? Error) Answered, (int Frame, long Code, string Body, string? Date, string? Error) Refused)
        Play(HeadlessHost host, Action<float> before, Action after, string url, string refused, bool realTime, int frames = 0)
    {
        WebRequest? answered = null, failed = null;
        (int, long, string, string?, string?)? a = null, b = null;
        var deadline = DateTime.UtcNow.AddSeconds(15);
        // Recording runs until both requests finish; replay runs exactly the taped frames, so an
        // answer that never comes leaves a default outcome and fails the comparison.
        for (int frame = 0; realTime ? (a is null || b is null) : frame < frames; frame++)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the requests did not finish");
            // Both runs send before the hook and the step of the same frame, so the requests fall
            // at the same point of the session.
            if (frame == 3)
            {
                answered = WebRequest.Post(url, "{}", "application/json");
                answered.DownloadHandler = new DownloadHandlerBuffer();
                answered.Send();
                failed = WebRequest.Get(refused);
                failed.DownloadHandler = new DownloadHandlerBuffer();
                failed.Send();
            }
            before(host.FrameTime);
            host.Step();
            after();
            if (answered is { IsDone: true } && a is null) a = Outcome(answered, frame);
            if (failed is { IsDone: true } && b is null) b = Outcome(failed, frame);
            // Gives the network real time between frames; a replay has nothing to wait for.
            if (realTime) Thread.Sleep(1);
        }
        return (a ?? default, b ?? default);
    }
}
