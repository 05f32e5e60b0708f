namespace Skyhop.Desktop;

/// <summary>What a layout needs of a typeface: which glyph draws a character and how far it advances.</summary>
public interface IGlyphMetrics
{
    /// <summary>The glyph of a character (a stand-in glyph for one the typeface lacks).</summary>
    int GlyphIndex(int codePoint);

    /// <summary>How far the pen moves after the glyph, for a line box of the given height.</summary>
    float Advance(int glyph, float lineBox);
}
