/*
 * Gives the web tests a real HTTP peer on the loopback address. The constructor starts listening
 * and runs an accept loop in the background; each connection is read into a ReceivedRequest,
 * queued in Requests and handed to the test's callback, which writes the answer with one of the
 * static Respond helpers. Closing the client afterwards ends the response. All of this runs away
 * from the test's thread, so callbacks must not rely on being on it.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Skyhop.Engine.Tests.Web;

/// <summary>A request as the test server read it.</summary>
public sealed record ReceivedRequest(string Method, string Path, List<(string Name, string Value)> Headers, byte[] Body)
{
    /// <summary>
    /// Find returns a default tuple when nothing matches, so a missing header gives null; of
    /// repeated headers the first wins.
    /// </summary>
    public string? Header(string name) => Headers.Find(h => h.Name.Equals(name, StringComparison.OrdinalIgnoreCase)).Value;
    public int HeaderCount(string name) => Headers.Count(h => h.Name.Equals(name, StringComparison.OrdinalIgnoreCase));
}

/// <summary>
/// A minimal HTTP/1.1 server on 127.0.0.1 and a free port, scripted by the test: one request per
/// connection, answered by <c>respond</c> writing raw bytes, then the connection closes.
/// </summary>
public sealed class LocalHttpServer : IDisposable
{
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly Func<ReceivedRequest, Stream, Task> respond;
    readonly CancellationTokenSource stop = new();

    public LocalHttpServer(Func<ReceivedRequest, Stream, Task> respond)
    {
        this.respond = respond;
        listener.Start();
        // Port 0 asks the system for a free port, which is known only once the listener has
        // started.
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }
    public ConcurrentQueue<ReceivedRequest> Requests { get; } = new();

    public string Url(string path = "/") => $"http://127.0.0.1:{Port}{path}";

    /// <summary>A port nothing listens on.</summary>
    public static int FreePort()
    {
        // Binding and then stopping yields a port that was just free, so a connection to it is
        // refused as long as nothing else takes it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling or stopping the listener makes the pending accept throw, which is how the
            // loop ends.
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so an answer that hangs does not keep later connections waiting.
            _ = Task.Run(() => Serve(client));
        }
    }

    async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = await ReadRequest(stream);
                // Queued before answering, so a test can see that a request arrived while its
                // answer is still held back.
                Requests.Enqueue(request);
                await respond(request, stream);
                await stream.FlushAsync();
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or OperationCanceledException or SocketException) { }
        }
    }

    static async Task<ReceivedRequest> ReadRequest(Stream stream)
    {
        var head = new MemoryStream();
        var one = new byte[1];
        // Reading byte by byte stops exactly at the blank line, leaving the body in the stream for
        // the read below.
        while (!EndsWithBlankLine(head))
        {
            if (await stream.ReadAsync(one) == 0) throw new IOException("Connection closed before the request head ended.");
            head.WriteByte(one[0]);
        }
        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var start = lines[0].Split(' ');
        // Splits at the first colon, so a value such as a time with colons stays whole.
        var headers = lines.Skip(1).Select(l => { int c = l.IndexOf(':'); return (l[..c].Trim(), l[(c + 1)..].Trim()); }).ToList();
        var request = new ReceivedRequest(start[0], start[1], headers, []);
        // Without a Content-Length the body counts as empty.
        int length = int.Parse(request.Header("Content-Length") ?? "0");
        var body = new byte[length];
        await stream.ReadExactlyAsync(body);
        return request with { Body = body };
    }

    /// <summary>
    /// GetBuffer avoids copying on every byte, but its array may be longer than the content, so the
    /// tail is found from Length.
    /// </summary>
    static bool EndsWithBlankLine(MemoryStream s) =>
        s.Length >= 4 && s.GetBuffer().AsSpan((int)s.Length - 4, 4).SequenceEqual("\r\n\r\n"u8);

    // ---- ways to answer ----

    /// <summary>A response with a Content-Length.</summary>
    public static Task Respond(Stream stream, int status, byte[] body, params (string Name, string Value)[] headers) =>
        Write(stream, Head(status, headers.Append(("Content-Length", body.Length.ToString())).Append(("Connection", "close"))), body);

    public static Task Respond(Stream stream, int status, string body, params (string Name, string Value)[] headers) =>
        Respond(stream, status, Encoding.UTF8.GetBytes(body), headers);

    /// <summary>A chunked response (no Content-Length), one HTTP chunk per piece.</summary>
    public static async Task RespondChunked(Stream stream, IEnumerable<byte[]> pieces)
    {
        await Write(stream, Head(200, [("Transfer-Encoding", "chunked"), ("Connection", "close")]), []);
        // Pieces must not be empty: a chunk of size 0 ends the body.
        foreach (var piece in pieces)
        {
            // The chunk size is hexadecimal, so 7000 bytes are announced as 1B58.
            await Write(stream, Encoding.ASCII.GetBytes($"{piece.Length:X}\r\n"), piece);
            await Write(stream, "\r\n"u8.ToArray(), []);
            await stream.FlushAsync();
        }
        await Write(stream, "0\r\n\r\n"u8.ToArray(), []);
    }

    /// <summary>A response whose end is the closing of the connection (no length, not chunked).</summary>
    public static Task RespondUntilClose(Stream stream, byte[] body) =>
        Write(stream, Head(200, [("Connection", "close")]), body);

    static byte[] Head(int status, IEnumerable<(string Name, string Value)> headers)
    {
        var text = new StringBuilder($"HTTP/1.1 {status} Status{status}\r\n");
        foreach (var (name, value) in headers) text.Append($"{name}: {value}\r\n");
        return Encoding.ASCII.GetBytes(text.Append("\r\n").ToString());
    }

    static async Task Write(Stream stream, byte[] head, byte[] body)
    {
        await stream.WriteAsync(head);
        await stream.WriteAsync(body);
    }

    public void Dispose()
    {
        // Calling this twice is harmless, and connections already being served run on to their
        // end.
        stop.Cancel();
        listener.Stop();
    }
}
