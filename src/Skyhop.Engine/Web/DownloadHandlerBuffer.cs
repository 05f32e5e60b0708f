using System.Text;

namespace Skyhop.Engine;

/// <summary>Keeps the whole body in memory; <see cref="GetText"/> decodes it as UTF-8.</summary>
public class DownloadHandlerBuffer : DownloadHandler
{
    // An announced length only sizes the first buffer; a lying server cannot make it allocate more than this.
    const int MaxPresize = 1 << 20;

    byte[] buffer = [];
    int count;
    string? text;

    public override void ReceiveContentLength(long length)
    {
        if (length > 0 && count == 0) buffer = new byte[Math.Min(length, MaxPresize)];
    }

    public override bool ReceiveData(ReadOnlySpan<byte> chunk)
    {
        if (count + chunk.Length > buffer.Length)
            Array.Resize(ref buffer, Math.Max(count + chunk.Length, Math.Max(256, buffer.Length * 2)));
        chunk.CopyTo(buffer.AsSpan(count));
        count += chunk.Length;
        text = null;
        return true;
    }

    /// <summary>Bytes received so far.</summary>
    public int Length => count;

    public override string GetText() => text ??= Encoding.UTF8.GetString(buffer, 0, count);

    public override byte[] GetData() => buffer.AsSpan(0, count).ToArray();
}
