using System.Text;
using Skyhop.Engine;

namespace Skyhop.Game.UWebRequest;

/// <summary>
/// Collects a response body in one growing buffer (pre-sized from the announced length) and decodes it
/// as UTF-8 once, at completion; no raw copy stays afterwards.
/// </summary>
public sealed class DownloadHandlerJson : DownloadHandler
{
    /// <summary>A body longer than this is cut off here; what arrived is still decoded (and then fails to read).</summary>
    public const int MaxBodyLength = 4 << 20;
    // An announced length only pre-sizes the buffer; a lying server cannot make it allocate more than this.
    const int MaxPresize = 1 << 20;

    /// <summary>The whole body as text; null until a transfer completed with at least one chunk.</summary>
    public string? jsonString;
    MemoryStream? buffer;

    public DownloadHandlerJson() { }

    public DownloadHandlerJson(byte[] preallocatedBuffer) => buffer = new MemoryStream(Math.Min(preallocatedBuffer?.Length ?? 0, MaxPresize));

    public override void ReceiveContentLength(long length)
    {
        base.ReceiveContentLength(length);
        buffer?.Dispose();
        buffer = new MemoryStream((int)Math.Clamp(length, 0, MaxPresize));
    }

    /// <summary>Appends the first <paramref name="dataLength"/> bytes; a missing or empty chunk stops the body.</summary>
    public bool ReceiveData(byte[]? data, int dataLength)
    {
        if (data is null || data.Length <= 0) return ReceiveData(ReadOnlySpan<byte>.Empty);
        return ReceiveData(data.AsSpan(0, Math.Clamp(dataLength, 0, data.Length)));
    }

    public override bool ReceiveData(ReadOnlySpan<byte> chunk)
    {
        if (chunk.Length <= 0)
        {
            Log.Debug("ReceiveData - received a null/empty buffer");
            return false;
        }
        buffer ??= new MemoryStream(chunk.Length);
        int room = MaxBodyLength - (int)buffer.Length;
        if (chunk.Length > room)
        {
            buffer.Write(chunk[..room]);
            Log.Warning($"A response body longer than {MaxBodyLength} bytes was cut off.");
            return false;
        }
        buffer.Write(chunk);
        return true;
    }

    public override void CompleteContent()
    {
        base.CompleteContent();
        if (buffer is null) return;
        jsonString = Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
        buffer.Dispose();
        buffer = null;
    }

    public override string? GetText() => jsonString;

    public override byte[]? GetData() => null;

    /// <summary>The body read as a plain record.</summary>
    public T GetJson<T>() where T : new() => PlainJson.Deserialize<T>(jsonString ?? throw new InvalidOperationException("No body arrived."));

    /// <summary>The body text of a request whose handler is a <see cref="DownloadHandlerJson"/>; throws for any other.</summary>
    public static string? GetContent(WebRequest request) =>
        request.DownloadHandler is DownloadHandlerJson json
            ? json.jsonString
            : throw new InvalidOperationException("The request has no JSON download handler.");
}
