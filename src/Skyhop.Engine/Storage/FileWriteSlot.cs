using System.Numerics;

namespace Skyhop.Engine;

/// <summary>Writes a target's content, handed over as bytes, on the background writer's thread.</summary>
public delegate void FileContentWrite(ReadOnlySpan<byte> content);

/// <summary>
/// One target of the <see cref="BackgroundFileWriter"/> that is written often: the content handed in is
/// copied into a buffer the slot owns (the pending one, replaced by a newer hand-in until the writer takes
/// it), and the writer writes from a second buffer (the one in flight). Both are reused, so a write makes
/// no garbage once the buffers are as large as the content.
/// </summary>
public sealed class FileWriteSlot
{
    readonly BackgroundFileWriter writer;
    byte[] pending = [];
    int pendingLength;

    internal FileWriteSlot(BackgroundFileWriter writer, string target, FileContentWrite write)
    {
        this.writer = writer;
        Target = target;
        Write = write;
        Node = new LinkedListNode<BackgroundFileWriter.Entry>(new BackgroundFileWriter.Entry(target, null, this));
    }

    /// <summary>The target the writes go to (as handed to the writer).</summary>
    public string Target { get; }

    internal FileContentWrite Write { get; }

    // The slot's own place in the writer's order, reused by every hand-in.
    internal LinkedListNode<BackgroundFileWriter.Entry> Node { get; }

    // The buffer the writer's thread writes from; only that thread touches it between TakeForWriting and the next one.
    internal byte[] InFlight { get; private set; } = [];

    /// <summary>
    /// Hands in <paramref name="content"/> as the target's newest content (copied at once: the caller may
    /// reuse its buffer as soon as this returns).
    /// </summary>
    public void Hand(ReadOnlySpan<byte> content) => writer.Hand(this, content);

    // Both under the writer's gate.
    internal void TakePending(ReadOnlySpan<byte> content)
    {
        // Room to spare, so content that grows by a few bytes (a count gaining a digit) needs no new buffer.
        if (pending.Length < content.Length) pending = new byte[(int)Math.Min(Array.MaxLength, BitOperations.RoundUpToPowerOf2((uint)Math.Max(content.Length, 256) + 1))];
        content.CopyTo(pending);
        pendingLength = content.Length;
    }

    internal int TakeForWriting()
    {
        (InFlight, pending) = (pending, InFlight);
        return pendingLength;
    }
}
