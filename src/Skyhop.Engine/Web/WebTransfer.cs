using System.Buffers;
using System.Net.Http;

namespace Skyhop.Engine;

/// <summary>
/// The background half of a <see cref="WebRequest"/>: sends it on the shared client, streams the body in
/// chunks and posts every step (headers, chunks, end) to the main thread in order.
/// </summary>
internal sealed class WebTransfer
{
    public enum Reason { None, StoppedByHandler, Aborted }

    const int ChunkSize = 16 * 1024;

    /// <summary>The one client every request goes through (connections are pooled and renewed).</summary>
    internal static readonly HttpClient Client = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(2) })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan, // each request has its own
    };

    readonly WebRequest request;
    readonly MainThreadQueue mainThread;
    readonly HttpRequestMessage? message;
    readonly string? invalid;
    readonly bool wantsBody;
    readonly CancellationTokenSource cancel = new();
    readonly SessionRecorder? recorder;
    readonly int taped;
    volatile Reason reason;

    WebTransfer(WebRequest request, MainThreadQueue mainThread, bool wantsBody, SessionRecorder? recorder, int taped)
    {
        this.request = request;
        this.mainThread = mainThread;
        this.wantsBody = wantsBody;
        this.recorder = recorder;
        this.taped = taped;
        // The message is built on the caller's thread so the background reads nothing the game may change.
        try { message = Build(request); }
        catch (Exception e) when (e is UriFormatException or ArgumentException or FormatException) { invalid = Describe(e); }
    }

    /// <param name="recorder">Hears each step as the main thread takes it, when the session is recorded.</param>
    public static WebTransfer Start(WebRequest request, MainThreadQueue mainThread, bool wantsBody, TimeSpan timeout,
        SessionRecorder? recorder = null, int taped = -1)
    {
        var transfer = new WebTransfer(request, mainThread, wantsBody, recorder, taped);
        if (transfer.invalid is not null)
        {
            mainThread.Post(() => transfer.Finished(transfer.invalid));
            return transfer;
        }
        transfer.cancel.CancelAfter(timeout);
        _ = Task.Run(transfer.RunAsync);
        return transfer;
    }

    /// <summary>Stops the transfer from the main thread; safe at any time.</summary>
    public void Cancel(Reason why)
    {
        if (reason == Reason.None) reason = why;
        try { cancel.Cancel(); }
        catch (ObjectDisposedException) { } // the transfer already ended
    }

    async Task RunAsync()
    {
        string? error = null;
        try
        {
            using var response = await Client.SendAsync(message!, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            var headers = CollectHeaders(response);
            long length = response.Content.Headers.ContentLength ?? -1;
            long code = (long)response.StatusCode;
            mainThread.Post(() =>
            {
                recorder?.WebHeaders(taped, code, headers, length);
                request.OnHeaders(code, headers, length);
            });
            if (wantsBody) await StreamBodyAsync(response).ConfigureAwait(false);
        }
        catch (Exception) when (reason == Reason.StoppedByHandler) { } // the handler had what it wanted
        catch (OperationCanceledException) when (reason == Reason.Aborted) { error = "Request aborted"; }
        catch (OperationCanceledException) { error = "Request timeout"; }
        catch (Exception e) { error = Describe(e); }
        finally
        {
            message!.Dispose();
            cancel.Dispose();
        }
        mainThread.Post(() => Finished(error));
    }

    void Finished(string? error)
    {
        recorder?.WebEnd(taped, error);
        request.OnFinished(error);
    }

    async Task StreamBodyAsync(HttpResponseMessage response)
    {
        await using var body = await response.Content.ReadAsStreamAsync(cancel.Token).ConfigureAwait(false);
        var pool = ArrayPool<byte>.Shared;
        while (reason == Reason.None)
        {
            var chunk = pool.Rent(ChunkSize);
            int read;
            try { read = await body.ReadAsync(chunk.AsMemory(0, ChunkSize), cancel.Token).ConfigureAwait(false); }
            catch { pool.Return(chunk); throw; }
            if (read == 0) { pool.Return(chunk); return; }
            mainThread.Post(() =>
            {
                recorder?.WebChunk(taped, chunk.AsSpan(0, read));
                request.OnChunk(chunk, read); // the request returns the chunk to the pool
            });
        }
    }

    static HttpRequestMessage Build(WebRequest request)
    {
        var message = new HttpRequestMessage(new HttpMethod(request.Method), new Uri(request.Url, UriKind.Absolute));
        if (request.Body is not null)
        {
            message.Content = new ByteArrayContent(request.Body);
            if (request.ContentType is not null) message.Content.Headers.TryAddWithoutValidation("Content-Type", request.ContentType);
        }
        foreach (var (name, value) in request.RequestHeaders)
        {
            if (message.Headers.TryAddWithoutValidation(name, value)) continue;
            // Content headers (Content-Language, ...) belong to the body.
            if (message.Content is not null && message.Content.Headers.TryAddWithoutValidation(name, value)) continue;
            Log.Warning($"Request header '{name}' cannot be sent with {request.Method} {request.Url}; left out.");
        }
        return message;
    }

    static Dictionary<string, string> CollectHeaders(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in response.Headers.NonValidated) headers[name] = values.ToString();
        foreach (var (name, values) in response.Content.Headers.NonValidated) headers[name] = values.ToString();
        return headers;
    }

    // "Connection refused (127.0.0.1:80)"; messages that point at their inner exception get its text too.
    static string Describe(Exception e)
    {
        var message = e.Message;
        if (e.InnerException is { } inner && message.Contains("inner exception", StringComparison.OrdinalIgnoreCase))
            message = $"{message} {inner.Message}";
        return string.IsNullOrWhiteSpace(message) ? e.GetType().Name : message;
    }
}
