namespace Skyhop.Desktop;

/// <summary>
/// Reads a clip's samples into a stream's buffers, from a starting point, wrapping round when
/// looping and padding with silence after the end otherwise.
/// </summary>
public sealed class ClipCursor(float[] samples, bool loop, int start = 0)
{
    int position = samples.Length == 0 ? 0 : Math.Clamp(start, 0, samples.Length) % Math.Max(1, samples.Length);

    public bool Loop { get; set; } = loop;

    /// <summary>True once a clip that does not loop has been read to its end.</summary>
    public bool Finished => !Loop && position >= samples.Length;

    /// <summary>Fills the buffer with the next samples.</summary>
    public void Read(Span<float> buffer)
    {
        int written = 0;
        while (written < buffer.Length)
        {
            if (position >= samples.Length)
            {
                if (!Loop || samples.Length == 0)
                {
                    buffer[written..].Clear();
                    position = samples.Length;
                    return;
                }
                position = 0;
            }
            int n = Math.Min(buffer.Length - written, samples.Length - position);
            samples.AsSpan(position, n).CopyTo(buffer[written..]);
            written += n;
            position += n;
        }
    }
}
