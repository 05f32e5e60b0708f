namespace Skyhop.Desktop;

/// <summary>
/// A texture's smaller levels made on the processor, each half the size of the one before down to one pixel:
/// every pixel is the mean of a 2 × 2 block, pairs across averaged first and then the two rows, each step rounded
/// half up (what Mesa's glGenerateMipmap gives for 8-bit channels). Pure work, fit for a worker thread.
/// </summary>
public static class MipChain
{
    /// <summary>How many levels a full chain of a texture of this size has, its own level included.</summary>
    public static int LevelCount(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        int levels = 1;
        for (int side = Math.Max(width, height); side > 1; side >>= 1) levels++;
        return levels;
    }

    /// <summary>The bytes of every level one after another, the given level first (the layout Raylib uploads).</summary>
    public static byte[] Build(ReadOnlySpan<byte> pixels, int width, int height, int channels)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        int levels = LevelCount(width, height);
        long total = 0;
        for (int level = 0, w = width, h = height; level < levels; level++, w = Math.Max(1, w >> 1), h = Math.Max(1, h >> 1))
            total += (long)w * h * channels;
        if (pixels.Length != width * height * channels)
            throw new ArgumentException($"A {width}×{height} image of {channels} channels has {width * height * channels} bytes, not {pixels.Length}.", nameof(pixels));

        var chain = new byte[total];
        pixels.CopyTo(chain);
        int from = 0, to = pixels.Length;
        for (int level = 1, pw = width, ph = height; level < levels; level++)
        {
            int w = Math.Max(1, pw >> 1), h = Math.Max(1, ph >> 1);
            for (int y = 0; y < h; y++)
            {
                // A side already one pixel long takes that pixel twice.
                int row0 = from + Math.Min(2 * y, ph - 1) * pw * channels;
                int row1 = from + Math.Min(2 * y + 1, ph - 1) * pw * channels;
                for (int x = 0; x < w; x++)
                {
                    int left = Math.Min(2 * x, pw - 1) * channels, right = Math.Min(2 * x + 1, pw - 1) * channels;
                    for (int c = 0; c < channels; c++)
                    {
                        int top = (chain[row0 + left + c] + chain[row0 + right + c] + 1) >> 1;
                        int bottom = (chain[row1 + left + c] + chain[row1 + right + c] + 1) >> 1;
                        chain[to + (y * w + x) * channels + c] = (byte)((top + bottom + 1) >> 1);
                    }
                }
            }
            from = to;
            to += w * h * channels;
            pw = w;
            ph = h;
        }
        return chain;
    }
}
