using System.Numerics;

namespace Skyhop.Engine;

/// <summary>Where content sits inside its box: three rows by three columns. Used by labels and layouts.</summary>
public enum TextAlign { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

internal static class TextAlignExtensions
{
    /// <summary>The free space to put before the content: 0, 0.5 or 1 across (x) and down (y).</summary>
    public static Vector2 Factors(this TextAlign align)
    {
        int i = (int)align;
        return new Vector2(i % 3 * 0.5f, i / 3 * 0.5f);
    }
}
