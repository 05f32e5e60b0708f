/*
 * Tests WebRequest end to end against a LocalHttpServer scripted by each test. The transfer runs
 * in the background, but its results reach the request and its handler only while the host steps
 * frames, so a test sends and then steps until the request is done. Step is the one way frames are
 * run here, because it also keeps the inFrame flag that the threading tests read. Servers made
 * through Serve, and answers left hanging, are ended in Dispose.
 */
using System.Collections;
using System.Text;

namespace Skyhop.Engine.Tests.Web;

public class WebRequestTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly List<IDisposable> servers = new();
    /// <summary>
    /// Cancelled at the end of the test so that server callbacks still waiting can finish.
    /// </summary>
    readonly CancellationTokenSource testEnd = new();
    /// <summary>
    /// True just while host.Step runs, which lets a callback record whether it was called from
    /// inside a frame.
    /// </summary>
    bool inFrame;

    public void Dispose()
    {
        // Cancelled before the servers are disposed: the hanging answers end with a cancellation,
        // which the server's connection code swallows.
        testEnd.Cancel();
        foreach (var s in servers) s.Dispose();
    }

    /// <summary>A server answer that never comes.</summary>
    Task Hang() => Task.Delay(Timeout.Infinite, testEnd.Token);

    LocalHttpServer Serve(Func<ReceivedRequest, Stream, Task> respond)
    {
        var server = new LocalHttpServer(respond);
        servers.Add(server);
        return server;
    }

    /// <summary>Runs frames until the request is done (the network runs on its own; the limit only guards a hang).</summary>
    void RunUntilDone(WebRequest request) => StepUntil(() => request.IsDone, $"{request.Method} {request.Url} did not finish.");

    /// <summary>Runs frames until the condition holds; the time limit only guards a hang, no check depends on it.</summary>
    void StepUntil(Func<bool> condition, string failure, double limitSeconds = 15)
    {
        var deadline = DateTime.UtcNow.AddSeconds(limitSeconds);
        // The condition is checked before the first step, so one that already holds runs no frame.
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException(failure);
            Step();
            Thread.Sleep(1);
        }
    }

    void Step()
    {
        inFrame = true;
        // The finally resets the flag even when the frame throws.
        try { host.Step(); }
        finally { inFrame = false; }
    }

    WebRequest SendAndWait(WebRequest request)
    {
        request.Send();
        RunUntilDone(request);
        return request;
    }

    [Fact]
    public void Get_sends_request_headers_and_reads_the_response_with_its_headers()
    {
        var server = Serve((request, stream) =>
        {
            // The server sends back what it received, so the request headers can be checked
            // through the response text as well.
            var echo = string.Join("\n", request.Headers.Select(h => $"{h.Name}={h.Value}"));
            return LocalHttpServer.Respond(stream, 200, $"{request.Method} {request.Path}\n{echo}",
                ("Date", "Mon, 01 Jan 2024 10:20:30 GMT"), ("X-Reply", "a"), ("x-reply", "b"), ("Content-Type", "text/plain"));
        });
        var get = WebRequest.Get(server.Url("/time?x=1"));
        get.SetRequestHeader("Access-Control-Allow-Credentials", "true");
        get.SetRequestHeader("Access-Control-Allow-Headers", "Accept, X-Access-Token, X-Application-Name, X-Request-Sent-Time");
        get.SetRequestHeader("Access-Control-Allow-Origin", "*");
        get.SetRequestHeader("authorization", "Bearer first");
        // Same header as the line before in different case: the later value must replace the
        // first, leaving one header on the wire.
        get.SetRequestHeader("Authorization", "Bearer tok.en/+=");

        SendAndWait(get);

        Assert.Null(get.Error);
        Assert.Equal(200, get.ResponseCode);
        Assert.True(get.IsSuccess);
        var lines = get.Text.Split('\n');
        Assert.Equal("GET /time?x=1", lines[0]);
        Assert.Contains("Access-Control-Allow-Credentials=true", lines);
        Assert.Contains("Access-Control-Allow-Headers=Accept, X-Access-Token, X-Application-Name, X-Request-Sent-Time", lines);
        Assert.Contains("Access-Control-Allow-Origin=*", lines);
        Assert.Equal(1, server.Requests.Single().HeaderCount("authorization"));
        Assert.Equal("Bearer tok.en/+=", server.Requests.Single().Header("authorization"));

        Assert.Equal("Mon, 01 Jan 2024 10:20:30 GMT", get.GetResponseHeader("date"));
        // The server sent X-Reply and x-reply as separate headers; lookup ignores case and joins
        // the values in order.
        Assert.Equal("a, b", get.GetResponseHeader("X-REPLY"));
        Assert.Equal("text/plain", get.ResponseHeaders["content-type"]);
        Assert.Null(get.GetResponseHeader("missing"));
    }

    /// <summary>
    /// A null body stands for an upload of zero bytes. The text row has an é, two bytes in UTF-8,
    /// so a length counted in characters would be wrong, and the raw row holds each byte value
    /// once.
    /// </summary>
    public static TheoryData<string, byte[]?, string> Posts => new()
    {
        { "text", Encoding.UTF8.GetBytes("{\"Data\":[1,2]} é"), "application/json; charset=utf-8" },
        { "raw", Enumerable.Range(0, 256).Select(i => (byte)i).ToArray(), "application/octet-stream" },
        { "empty text", null, "application/json; charset=utf-8" },
        { "null bytes", null, "application/octet-stream" },
    };

    [Theory]
    [MemberData(nameof(Posts))]
    public void Post_uploads_the_body_with_its_content_type(string kind, byte[]? body, string contentType)
    {
        // Echoing the body checks both directions: the upload in received.Body and the download in
        // post.Data.
        var server = Serve((request, stream) => LocalHttpServer.Respond(stream, 201, request.Body));
        var post = kind switch
        {
            "text" => WebRequest.Post(server.Url("/api"), Encoding.UTF8.GetString(body!), contentType),
            "empty text" => WebRequest.Post(server.Url("/api"), "", contentType),
            _ => WebRequest.PostRaw(server.Url("/api"), body, contentType),
        };

        SendAndWait(post);

        var received = server.Requests.Single();
        Assert.Equal("POST", received.Method);
        Assert.Equal(contentType, received.Header("Content-Type"));
        // An empty upload must still send Content-Length: 0 and its content type.
        Assert.Equal((body ?? []).Length.ToString(), received.Header("Content-Length"));
        Assert.Equal(body ?? [], received.Body);
        Assert.Equal(201, post.ResponseCode);
        Assert.Equal(body ?? [], post.Data);
    }

    [Fact]
    public void A_content_type_header_replaces_the_upload_content_type()
    {
        var server = Serve((request, stream) => LocalHttpServer.Respond(stream, 200, ""));
        var post = WebRequest.Post(server.Url(), "{}", "text/plain");
        // Lower case on purpose: the header must replace the type given to Post whatever its case,
        // not be added beside it.
        post.SetRequestHeader("content-type", "application/json; charset=utf-8");
        SendAndWait(post);
        Assert.Equal(1, server.Requests.Single().HeaderCount("Content-Type"));
        Assert.Equal("application/json; charset=utf-8", server.Requests.Single().Header("Content-Type"));
    }

    [Theory]
    [InlineData(200, true)]
    [InlineData(201, true)]
    [InlineData(202, true)]
    [InlineData(404, false)]
    [InlineData(521, false)]
    public void Every_status_and_its_body_come_through_without_an_error(int status, bool success)
    {
        var server = Serve((request, stream) => LocalHttpServer.Respond(stream, status, $"{{\"status\":\"{status}\"}}"));
        var get = SendAndWait(WebRequest.Get(server.Url()));

        Assert.Equal(status, get.ResponseCode);
        // Any answer from the server counts as a completed transfer, so even 404 leaves Error
        // null; IsSuccess is what tells the statuses apart.
        Assert.Null(get.Error);
        Assert.Equal($"{{\"status\":\"{status}\"}}", get.Text);
        Assert.Equal(success, get.IsSuccess);
    }

    [Theory]
    [InlineData("length", 100_000)]
    [InlineData("chunked", -1)]
    [InlineData("until close", -1)]
    [InlineData("empty chunked", -1)]
    public void The_whole_body_arrives_and_its_length_is_announced_only_when_known(string framing, long announced)
    {
        // The cast wraps modulo 256 (i = 37 gives 259, stored as 3), so the pattern shows lost or
        // reordered bytes. Cut into pieces of 7,000 it makes 14 full chunks and one of 2,000.
        var body = framing == "empty chunked" ? [] : Enumerable.Range(0, 100_000).Select(i => (byte)(i * 7)).ToArray();
        var server = Serve((request, stream) => framing switch
        {
            "length" => LocalHttpServer.Respond(stream, 200, body),
            "until close" => LocalHttpServer.RespondUntilClose(stream, body),
            _ => LocalHttpServer.RespondChunked(stream, body.Chunk(7_000)),
        });
        var handler = new RecordingHandler();
        var get = WebRequest.Get(server.Url());
        get.DownloadHandler = handler;

        SendAndWait(get);

        Assert.Null(get.Error);
        // The length is announced once even when it is unknown, and then as -1.
        Assert.Equal([announced], handler.AnnouncedLengths);
        Assert.Equal(body, get.Data);
        Assert.Equal(1, handler.Completions);
    }

    [Fact]
    public async Task A_handler_answering_false_stops_the_body()
    {
        // Carries the way the server's writing ended back to the test.
        var serverEnd = new TaskCompletionSource<string>();
        var server = Serve(async (request, stream) =>
        {
            // A chunked body far longer than any test reads: only the client closing the connection ends it early.
            var piece = new byte[8 * 1024];
            try
            {
                await LocalHttpServer.RespondChunked(stream, Enumerable.Repeat(piece, 64 * 1024));
                serverEnd.SetResult("wrote all 512 MB");
            }
            catch (IOException)
            {
                // Writing fails once the client has closed the connection; the rethrow lets the
                // server's own handling finish it.
                serverEnd.SetResult("connection closed by the client");
                throw;
            }
        });
        var handler = new RecordingHandler { KeepReceiving = _ => false };
        var get = WebRequest.Get(server.Url());
        get.DownloadHandler = handler;

        SendAndWait(get);

        Assert.Null(get.Error);
        Assert.Equal(200, get.ResponseCode);
        Assert.Equal(1, handler.Chunks);
        // Stopping the body early is a normal end: the completion hook still runs, and no error is
        // set.
        Assert.Equal(1, handler.Completions);
        Assert.True(handler.Length > 0);
        // One more frame shows that no chunk queued earlier is delivered after the stop.
        Step();
        Assert.Equal(1, handler.Chunks);
        Assert.Equal("connection closed by the client", await serverEnd.Task.WaitAsync(TimeSpan.FromSeconds(15)));
    }

    [Theory]
    [InlineData("refused")]
    [InlineData("not a url")]
    [InlineData("ftp")]
    public void A_transport_failure_gives_code_0_and_an_error(string kind)
    {
        var url = kind switch
        {
            "refused" => $"http://127.0.0.1:{LocalHttpServer.FreePort()}/",
            "ftp" => "ftp://127.0.0.1/file",
            _ => "not a url",
        };
        var handler = new RecordingHandler();
        var get = WebRequest.Get(url);
        get.DownloadHandler = handler;
        WebRequest? completed = null;
        // Subscribing after Send must still catch the completion, even for a URL that cannot be
        // sent at all.
        get.Send().Completed += op => completed = op.Request;

        RunUntilDone(get);

        Assert.Equal(0, get.ResponseCode);
        Assert.False(string.IsNullOrWhiteSpace(get.Error));
        Assert.False(get.IsSuccess);
        Assert.Same(get, completed);
        // No response ever began, so none of the handler's hooks may have run, neither length nor
        // completion.
        Assert.Empty(handler.AnnouncedLengths);
        Assert.Equal(0, handler.Completions);
        Assert.Equal("", get.Text);
        if (kind == "refused") Assert.Contains("refused", get.Error, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void A_request_that_outlives_its_timeout_fails()
    {
        // The server accepts the request but never answers, so the timeout is what ends it, well
        // before the 15 s guard.
        var server = Serve((request, stream) => Hang());
        var get = WebRequest.Get(server.Url());
        get.Timeout = 1;

        SendAndWait(get);

        Assert.Equal(0, get.ResponseCode);
        Assert.Equal("Request timeout", get.Error);
    }

    [Fact]
    public void Hooks_and_completion_run_on_the_main_thread_inside_a_frame()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        var server = Serve((request, stream) => LocalHttpServer.RespondChunked(stream, [[1, 2], [3]]));
        var seen = new List<(int Thread, bool InFrame)>();
        var handler = new RecordingHandler();
        // Records the thread and the frame flag at each hook, to be compared once the request is
        // done.
        handler.OnHook = () => seen.Add((Environment.CurrentManagedThreadId, inFrame));
        var get = WebRequest.Get(server.Url());
        get.DownloadHandler = handler;
        var operation = get.Send();
        operation.Completed += _ => seen.Add((Environment.CurrentManagedThreadId, inFrame));

        // Without frames, the transfer's results wait in the main-thread queue.
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (host.Runtime.MainThread.Count < 2 && DateTime.UtcNow < deadline) Thread.Sleep(1);
        // Leaves extra time for a hook to run wrongly outside a frame before the checks that
        // nothing has happened yet.
        Thread.Sleep(50);
        Assert.False(get.IsDone);
        Assert.Empty(seen);
        Assert.Equal(0, get.ResponseCode);

        RunUntilDone(get);

        // The network may deliver the two chunks together or apart, so the number of data calls
        // varies and just a lower bound is checked.
        Assert.True(seen.Count >= 3);
        Assert.All(seen, s => Assert.Equal((mainThread, true), s));
        Assert.Equal(new byte[] { 1, 2, 3 }, get.Data);
    }

    [Fact]
    public void A_routine_yields_the_request_while_frames_keep_running()
    {
        // Asynchronous continuations keep the server's answer from running inside SetResult on the
        // test's thread.
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var server = Serve(async (request, stream) =>
        {
            // The token also frees this wait if the test fails before letting the answer go.
            await release.Task.WaitAsync(testEnd.Token);
            await LocalHttpServer.Respond(stream, 200, "late answer");
        });
        string? answer = null;
        int resumedFrame = -1;
        bool resumedInFrame = false;

        IEnumerator Fetch()
        {
            var get = WebRequest.Get(server.Url());
            // The routine sleeps here until the request completes, so the text can be read right
            // after.
            yield return get.Send();
            answer = get.Text;
            resumedFrame = Time.FrameCount;
            resumedInFrame = inFrame;
        }
        host.Runtime.Routines.Start(null, Fetch());

        // The server holds the request: frames go on while the routine waits for it.
        StepUntil(() => !server.Requests.IsEmpty, "the request did not reach the server.");
        // With the answer held back, these frames must neither block nor resume the routine.
        for (int i = 0; i < 5; i++) Step();
        Assert.Null(answer);
        Assert.Equal(1, host.Runtime.Routines.RunningCount);
        int framesBeforeAnswer = Time.FrameCount;
        Assert.True(framesBeforeAnswer >= 5);

        // The answer may land before the next frame or several frames later (the machine decides);
        // either way the routine resumes inside a frame run after it was let go, never before.
        release.SetResult();
        StepUntil(() => answer is not null, "the routine did not resume.");
        Assert.Equal("late answer", answer);
        Assert.True(resumedInFrame);
        Assert.True(resumedFrame >= framesBeforeAnswer, $"resumed in frame {resumedFrame}, answer let go after frame {framesBeforeAnswer}");
        // Having run to its end, the routine must no longer be counted as running.
        Assert.Equal(0, host.Runtime.Routines.RunningCount);
    }

    [Fact]
    public void A_failing_handler_fails_its_request_and_the_frame_goes_on()
    {
        using var log = new Storage.LogCapture();
        var server = Serve((request, stream) => LocalHttpServer.Respond(stream, 200, "body"));
        var handler = new RecordingHandler { ThrowOnData = new InvalidOperationException("broken handler") };
        var get = WebRequest.Get(server.Url());
        get.DownloadHandler = handler;

        SendAndWait(get);

        Assert.Equal("Download handler failed: broken handler", get.Error);
        // Unlike a handler that answers false, one that throws fails the request and gets no
        // completion call; the exception is logged rather than thrown out of Step.
        Assert.Equal(0, handler.Completions);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("broken handler"));
    }

    [Fact]
    public void Abort_ends_the_request_at_once()
    {
        var server = Serve((request, stream) => Hang());
        var get = WebRequest.Get(server.Url());
        get.Send();
        get.Abort();

        // Checked without stepping a frame: Abort finishes the request itself instead of waiting
        // for the queue.
        Assert.True(get.IsDone);
        Assert.Equal("Request aborted", get.Error);
        // A frame run afterwards must not let a late result of the transfer overwrite the abort
        // error.
        Step();
        Assert.Equal("Request aborted", get.Error);
    }

    [Fact]
    public void A_request_without_a_handler_completes_with_an_empty_body()
    {
        var server = Serve((request, stream) => LocalHttpServer.Respond(stream, 202, "ignored"));
        var get = WebRequest.Get(server.Url());
        // Get supplies a handler by default, so it has to be removed; the status still arrives,
        // while Text and Data are empty rather than null.
        get.DownloadHandler = null;
        SendAndWait(get);
        Assert.Equal((202L, "", 0), (get.ResponseCode, get.Text, get.Data.Length));
    }

    [Fact]
    public void A_sent_request_cannot_be_changed_or_sent_again()
    {
        var get = WebRequest.Get($"http://127.0.0.1:{LocalHttpServer.FreePort()}/");
        get.Send();
        // No frame has run yet, so the lock must hold from Send itself and not from completion.
        Assert.Throws<InvalidOperationException>(() => get.Send());
        Assert.Throws<InvalidOperationException>(() => get.SetRequestHeader("a", "b"));
        Assert.Throws<InvalidOperationException>(() => get.DownloadHandler = null);
        // Runs the refused request to its end so that it does not outlive the test.
        RunUntilDone(get);
    }
}
