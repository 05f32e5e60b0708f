using System.Buffers;
using System.Text;

namespace Skyhop.Engine;

/// <summary>
/// One HTTP request: build it with <see cref="Get"/>, <see cref="Post"/> or <see cref="PostRaw"/>, set
/// headers, then <see cref="Send"/> and yield the operation from a routine (or listen to its Completed
/// event). The transfer runs in the background; the download handler's hooks, the results and the
/// completion all arrive on the main thread through the runtime's frame loop.
/// </summary>
/// <remarks>
/// A transport failure (refused, unreachable, reset, timed out, aborted) leaves <see cref="Error"/> non-empty
/// and <see cref="ResponseCode"/> 0, or the status already received when the body broke off. Any status
/// the server answers with, 4xx and 5xx included, is a completed transfer: <see cref="Error"/> stays null
/// and the caller reads <see cref="ResponseCode"/>.
/// </remarks>
public sealed class WebRequest
{
    /// <summary>Seconds a request may take when <see cref="Timeout"/> is 0.</summary>
    public const int DefaultTimeoutSeconds = 100;

    static readonly IReadOnlyDictionary<string, string> NoHeaders = new Dictionary<string, string>();

    readonly List<KeyValuePair<string, string>> requestHeaders = new();
    DownloadHandler? downloadHandler;
    WebRequestOperation? operation;
    WebTransfer? transfer;
    bool bodyStopped;

    WebRequest(string url, string method, byte[]? body, string? contentType)
    {
        ArgumentNullException.ThrowIfNull(url);
        Url = url;
        Method = method;
        Body = body;
        ContentType = contentType;
        downloadHandler = new DownloadHandlerBuffer();
    }

    /// <summary>A GET whose body is kept by a <see cref="DownloadHandlerBuffer"/>.</summary>
    public static WebRequest Get(string url) => new(url, "GET", null, null);

    /// <summary>A POST of the UTF-8 bytes of <paramref name="body"/>; a null or empty text sends an empty body with the content type.</summary>
    public static WebRequest Post(string url, string? body, string contentType) =>
        new(url, "POST", string.IsNullOrEmpty(body) ? [] : Encoding.UTF8.GetBytes(body), contentType);

    /// <summary>A POST of a copy of raw bytes; null sends an empty body with the content type.</summary>
    public static WebRequest PostRaw(string url, byte[]? body, string contentType) => new(url, "POST", body is null ? [] : (byte[])body.Clone(), contentType);

    public string Url { get; }
    public string Method { get; }
    /// <summary>The bytes uploaded, or null for a request without a body.</summary>
    public byte[]? Body { get; }
    /// <summary>Content type of the uploaded body (a "Content-Type" request header replaces it).</summary>
    public string? ContentType { get; private set; }

    /// <summary>Receives the body; null discards it. A buffering handler by default.</summary>
    public DownloadHandler? DownloadHandler
    {
        get => downloadHandler;
        set { RequireNotSent(); downloadHandler = value; }
    }

    /// <summary>Seconds the whole transfer may take; 0 means <see cref="DefaultTimeoutSeconds"/>.</summary>
    public int Timeout
    {
        get;
        set { RequireNotSent(); field = Math.Max(0, value); }
    }

    /// <summary>Sets a request header, replacing one of the same name (names compare without case).</summary>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(value);
        RequireNotSent();
        if (name.Equals("Content-Type", StringComparison.OrdinalIgnoreCase) && Body is not null) { ContentType = value; return; }
        int i = requestHeaders.FindIndex(h => h.Key.Equals(name, StringComparison.OrdinalIgnoreCase));
        if (i >= 0) requestHeaders[i] = new(name, value);
        else requestHeaders.Add(new(name, value));
    }

    public string? GetRequestHeader(string name)
    {
        if (name.Equals("Content-Type", StringComparison.OrdinalIgnoreCase) && Body is not null) return ContentType;
        foreach (var h in requestHeaders)
            if (h.Key.Equals(name, StringComparison.OrdinalIgnoreCase)) return h.Value;
        return null;
    }

    /// <summary>Request headers in the order they were first set.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> RequestHeaders => requestHeaders;

    // ---- results (main thread) ----

    public bool IsDone { get; private set; }
    /// <summary>The HTTP status; 0 until a response arrives, and when none did.</summary>
    public long ResponseCode { get; private set; }
    /// <summary>Why the transfer failed; null when it completed (whatever the status).</summary>
    public string? Error { get; private set; }
    /// <summary>Response headers; names compare without case, repeated headers are joined with ", ".</summary>
    public IReadOnlyDictionary<string, string> ResponseHeaders { get; private set; } = NoHeaders;
    /// <summary>The body as text, from the download handler ("" when it keeps none).</summary>
    public string Text => downloadHandler?.GetText() ?? "";
    /// <summary>The body's bytes, from the download handler (empty when it keeps none).</summary>
    public byte[] Data => downloadHandler?.GetData() ?? [];
    /// <summary>Done, no transport error, and a 2xx status.</summary>
    public bool IsSuccess => IsDone && Error is null && ResponseCode is >= 200 and <= 299;

    public string? GetResponseHeader(string name) => ResponseHeaders.TryGetValue(name, out var value) ? value : null;

    /// <summary>Starts the transfer; the current runtime's frame loop delivers its results. Once per request.</summary>
    public WebRequestOperation Send()
    {
        if (operation is not null) throw new InvalidOperationException("This request was already sent.");
        var runtime = Runtime.Current;
        operation = new WebRequestOperation(this);
        // A replay answers from the recording: nothing goes out.
        if (runtime.Replayer is { } replayer)
        {
            replayer.WebSent(this);
            return operation;
        }
        var recorder = runtime.Recorder;
        int taped = recorder?.WebSent(this) ?? -1;
        transfer = WebTransfer.Start(this, runtime.MainThread, downloadHandler is not null,
            TimeSpan.FromSeconds(Timeout > 0 ? Timeout : DefaultTimeoutSeconds), recorder, taped);
        return operation;
    }

    /// <summary>Stops the transfer; the request is done at once with the error "Request aborted".</summary>
    public void Abort()
    {
        if (operation is null || IsDone) return;
        transfer?.Cancel(WebTransfer.Reason.Aborted);
        Finish("Request aborted", completeBody: false);
    }

    void RequireNotSent()
    {
        if (operation is not null) throw new InvalidOperationException("A sent request cannot be changed.");
    }

    // ---- calls from the transfer, on the main thread, in order ----

    internal void OnHeaders(long code, IReadOnlyDictionary<string, string> headers, long contentLength)
    {
        if (IsDone) return;
        ResponseCode = code;
        ResponseHeaders = headers;
        if (downloadHandler is null) return;
        try { downloadHandler.ReceiveContentLength(contentLength); }
        catch (Exception e) { HandlerFailed(e); }
    }

    internal void OnChunk(byte[] pooled, int count)
    {
        try
        {
            if (IsDone || bodyStopped || downloadHandler is null) return;
            var handler = downloadHandler;
            bool more;
            try { more = handler.ReceiveData(pooled.AsSpan(0, count)); }
            catch (Exception e) { HandlerFailed(e); return; }
            if (!more)
            {
                bodyStopped = true;
                transfer?.Cancel(WebTransfer.Reason.StoppedByHandler);
            }
        }
        finally { ArrayPool<byte>.Shared.Return(pooled); }
    }

    internal void OnFinished(string? error)
    {
        if (!IsDone) Finish(error, completeBody: error is null);
    }

    void Finish(string? error, bool completeBody)
    {
        if (completeBody && downloadHandler is not null)
        {
            try { downloadHandler.CompleteContent(); }
            catch (Exception e)
            {
                Log.Error($"Download handler of {Method} {Url} failed: {e}");
                error = $"Download handler failed: {e.Message}";
            }
        }
        Error = error;
        IsDone = true;
        operation!.RaiseCompleted();
    }

    void HandlerFailed(Exception e)
    {
        Log.Error($"Download handler of {Method} {Url} failed: {e}");
        transfer?.Cancel(WebTransfer.Reason.Aborted);
        Finish($"Download handler failed: {e.Message}", completeBody: false);
    }
}
