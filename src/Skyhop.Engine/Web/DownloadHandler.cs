namespace Skyhop.Engine;

/// <summary>
/// Receives a response body as it streams in. Every hook runs on the main thread, between the frame's
/// per-frame calls and the routines. Override the hooks you need.
/// </summary>
public abstract class DownloadHandler
{
    /// <summary>Once, when the response headers arrive: the announced body length, or -1 when the response gives none.</summary>
    public virtual void ReceiveContentLength(long length) { }

    /// <summary>The next piece of the body, valid only during the call. Return false to stop receiving the body.</summary>
    public virtual bool ReceiveData(ReadOnlySpan<byte> chunk) => true;

    /// <summary>The body ended: all of it arrived, or <see cref="ReceiveData"/> stopped it. Not called when the transfer failed.</summary>
    public virtual void CompleteContent() { }

    /// <summary>The body as text, for handlers that keep it; null otherwise.</summary>
    public virtual string? GetText() => null;

    /// <summary>The body's bytes, for handlers that keep them; null otherwise.</summary>
    public virtual byte[]? GetData() => null;
}
