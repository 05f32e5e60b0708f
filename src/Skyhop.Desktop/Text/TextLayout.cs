using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Desktop;

/// <summary>A glyph placed by a layout: its index in the font, the top-left of its line box, the line box's height, its style.</summary>
public readonly record struct PlacedGlyph(int Glyph, Vector2 Position, float LineBox, Color Color, bool Bold);

/// <summary>An inline sprite placed by a layout: its name and square (top-left, side).</summary>
public readonly record struct PlacedSprite(string Name, Vector2 Position, float Side, Color Tint);

/// <summary>Horizontal placement of lines within the block.</summary>
public enum LineAlign { Left, Center, Right }

/// <summary>
/// Lays out rich-text runs into lines: word wrapping at a width, lines of mixed sizes sharing a
/// baseline, inline sprites about a line high. Positions are from the top-left of the text block,
/// y down, in the units of the sizes given (screen pixels, or world units for 3D labels). The lists
/// are reused, so laying out allocates nothing once they have grown.
/// </summary>
public sealed class TextLayout
{
    /// <summary>Line box height per em (the typeface's ascent plus descent).</summary>
    public const float LineHeightPerEm = 1.21f;
    /// <summary>Depth of the baseline below the line box's top, per em.</summary>
    public const float AscentPerEm = 0.974f;
    /// <summary>The cap height per em: what the eye reads as the text's height.</summary>
    public const float CapHeightPerEm = 0.70f;
    /// <summary>A sprite's side per em, and the gap after it.</summary>
    const float SpritePerEm = 1.05f, SpriteGapPerEm = 0.08f;
    const float BoldWidening = 1.04f;

    enum Kind { Glyph, Space, Sprite, Break }

    readonly record struct Item(Kind Kind, int Glyph, string? Sprite, float Advance, float Em, Color Color, bool Bold);
    readonly record struct Line(int Start, int End, float Width, float Em);

    readonly List<Item> items;
    readonly List<Line> lines;
    readonly List<PlacedGlyph> glyphs;
    readonly List<PlacedSprite> sprites;

    /// <param name="characters">Room for this many characters (and a few lines and sprites) from the start, so
    /// that texts up to that length (a pooled label shown with ever new texts) never grow the lists.</param>
    public TextLayout(int characters = 0)
    {
        items = new List<Item>(characters);
        glyphs = new List<PlacedGlyph>(characters);
        lines = new List<Line>(Math.Min(characters, 4));
        sprites = new List<PlacedSprite>(Math.Min(characters, 4));
    }

    public IReadOnlyList<PlacedGlyph> Glyphs => glyphs;
    public IReadOnlyList<PlacedSprite> Sprites => sprites;
    public float Width { get; private set; }
    public float Height { get; private set; }
    public int LineCount => lines.Count;
    /// <summary>Where the text ends: the right end of the last line and the top of its line box.</summary>
    public Vector2 End { get; private set; }
    /// <summary>Height of the last line's box.</summary>
    public float LastLineHeight { get; private set; }

    /// <param name="em">The em size of runs without a size tag.</param>
    /// <param name="sizeTagToEm">Turns the number of a size tag into an em size in layout units.</param>
    /// <param name="color">The colour of runs without a colour tag.</param>
    /// <param name="wrapWidth">Lines break at spaces to fit this width; 0 or less never wraps.</param>
    public void Build(ReadOnlySpan<TextRun> runs, float em, float sizeTagToEm, Color color, IGlyphMetrics font,
        float wrapWidth = 0, LineAlign align = LineAlign.Left)
    {
        items.Clear(); lines.Clear(); glyphs.Clear(); sprites.Clear();
        // An empty last line (text ending in a line break) is as high as the text before it.
        float lastEm = em;
        for (int r = 0; r < runs.Length; r++)
        {
            var run = runs[r];
            float runEm = run.Size > 0 ? run.Size * sizeTagToEm : em;
            var runColor = run.Color ?? color;
            switch (run.Kind)
            {
                case TextRunKind.LineBreak:
                    items.Add(new Item(Kind.Break, 0, null, 0, lastEm, runColor, false));
                    break;
                case TextRunKind.Sprite:
                    // A sprite keeps its own colours; only the text's opacity reaches it.
                    items.Add(new Item(Kind.Sprite, 0, run.Sprite, runEm * (SpritePerEm + SpriteGapPerEm), runEm, Color.White.WithAlpha(color.A), false));
                    lastEm = runEm;
                    break;
                default:
                    AddGlyphs(run.Text, runEm, runColor, run.Bold, font);
                    lastEm = runEm;
                    break;
            }
        }
        BreakLines(wrapWidth, lastEm);
        Place(align);
    }

    /// <summary>The width of text on one line at an em size, tags skipped and sprites counted.</summary>
    public static float MeasureLine(ReadOnlySpan<TextRun> runs, float em, IGlyphMetrics font)
    {
        float width = 0;
        foreach (var run in runs)
        {
            if (run.Kind == TextRunKind.Sprite) width += em * (SpritePerEm + SpriteGapPerEm);
            else if (run.Kind == TextRunKind.Text) width += MeasurePlain(run.Text, em, run.Bold, font);
        }
        return width;
    }

    /// <summary>The width of plain text (no tags) at an em size.</summary>
    public static float MeasurePlain(ReadOnlySpan<char> text, float em, bool bold, IGlyphMetrics font)
    {
        float lineBox = em * LineHeightPerEm, width = 0;
        foreach (char c in text) width += font.Advance(font.GlyphIndex(c), lineBox);
        return bold ? width * BoldWidening : width;
    }

    void AddGlyphs(ReadOnlySpan<char> text, float em, Color color, bool bold, IGlyphMetrics font)
    {
        float lineBox = em * LineHeightPerEm;
        foreach (char c in text)
        {
            if (c == '\r') continue;
            int glyph = font.GlyphIndex(c);
            float advance = font.Advance(glyph, lineBox) * (bold ? BoldWidening : 1f);
            items.Add(new Item(c == ' ' ? Kind.Space : Kind.Glyph, glyph, null, advance, em, color, bold));
        }
    }

    void BreakLines(float wrapWidth, float lastEm)
    {
        int start = 0;
        float x = 0;
        int lastSpace = -1;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Kind == Kind.Break)
            {
                AddLine(start, i, item.Em);
                start = i + 1; x = 0; lastSpace = -1;
                continue;
            }
            if (wrapWidth > 0 && item.Kind != Kind.Space && x + item.Advance > wrapWidth && i > start)
            {
                // Break after the last space of the line, or before this item when the word is too long.
                int next = lastSpace >= 0 ? lastSpace + 1 : i;
                AddLine(start, next, item.Em);
                start = next; lastSpace = -1;
                x = 0;
                for (int j = start; j < i; j++) x += items[j].Advance;
            }
            if (item.Kind == Kind.Space) lastSpace = i;
            x += item.Advance;
        }
        AddLine(start, items.Count, lastEm);
    }

    void AddLine(int start, int end, float emptyEm)
    {
        float em = 0, width = 0, x = 0;
        for (int i = start; i < end; i++)
        {
            var item = items[i];
            em = Math.Max(em, item.Em);
            x += item.Advance;
            // Trailing spaces and a sprite's gap do not widen the line.
            if (item.Kind == Kind.Glyph) width = x;
            else if (item.Kind == Kind.Sprite) width = x - item.Em * SpriteGapPerEm;
        }
        lines.Add(new Line(start, end, width, em > 0 ? em : emptyEm));
    }

    void Place(LineAlign align)
    {
        float top = 0, widest = 0;
        foreach (var line in lines) widest = Math.Max(widest, line.Width);
        foreach (var line in lines)
        {
            float baseline = top + line.Em * AscentPerEm;
            float x = align switch
            {
                LineAlign.Center => (widest - line.Width) / 2f,
                LineAlign.Right => widest - line.Width,
                _ => 0f,
            };
            for (int i = line.Start; i < line.End; i++)
            {
                var item = items[i];
                switch (item.Kind)
                {
                    case Kind.Glyph:
                        glyphs.Add(new PlacedGlyph(item.Glyph, new Vector2(x, baseline - item.Em * AscentPerEm),
                            item.Em * LineHeightPerEm, item.Color, item.Bold));
                        break;
                    case Kind.Sprite:
                        float side = item.Em * SpritePerEm;
                        // Sprites sit on the baseline and reach a little below it, like round letters.
                        sprites.Add(new PlacedSprite(item.Sprite!, new Vector2(x, baseline - side * 0.86f), side, item.Color));
                        break;
                }
                x += item.Advance;
            }
            float lineStart = align switch
            {
                LineAlign.Center => (widest - line.Width) / 2f,
                LineAlign.Right => widest - line.Width,
                _ => 0f,
            };
            End = new Vector2(lineStart + line.Width, top);
            LastLineHeight = line.Em * LineHeightPerEm;
            top += line.Em * LineHeightPerEm;
        }
        Width = widest;
        Height = top;
    }
}
