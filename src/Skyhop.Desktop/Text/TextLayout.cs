using System.Numerics;

namespace Skyhop.Desktop;

/// <summary>A piece of styled text, an inline sprite (then <see cref="Text"/> is its name) or a line break.</summary>
/// <param name="Size">Em size in the layout's units (pixels, or world units for 3D labels).</param>
public readonly record struct TextPiece(string Text, float Size, Engine.Color Color, bool Bold = false,
    bool IsSprite = false, bool IsLineBreak = false);

/// <summary>A glyph placed by a layout: its index in the font, the top-left of its line box, the line box's height, its style.</summary>
public readonly record struct PlacedGlyph(int Glyph, Vector2 Position, float LineBox, Engine.Color Color, bool Bold);

/// <summary>An inline sprite placed by a layout: its name and square (top-left, side).</summary>
public readonly record struct PlacedSprite(string Name, Vector2 Position, float Side, Engine.Color Tint);

/// <summary>Horizontal placement of lines within the block.</summary>
public enum LineAlign { Left, Center, Right }

/// <summary>
/// Lays out styled pieces into lines: word wrapping at a width, lines of mixed sizes sharing a
/// baseline, inline sprites about a line high. Positions are from the top-left of the text block,
/// y down. The lists are reused, so laying out allocates nothing once they have grown.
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

    readonly record struct Item(Kind Kind, int Glyph, string? Sprite, float Advance, float Em, Engine.Color Color, bool Bold);
    readonly record struct Line(int Start, int End, float Width, float Em);

    readonly List<Item> items = new();
    readonly List<Line> lines = new();
    readonly List<PlacedGlyph> glyphs = new();
    readonly List<PlacedSprite> sprites = new();

    public IReadOnlyList<PlacedGlyph> Glyphs => glyphs;
    public IReadOnlyList<PlacedSprite> Sprites => sprites;
    public float Width { get; private set; }
    public float Height { get; private set; }
    public int LineCount => lines.Count;

    /// <param name="wrapWidth">Lines break at spaces to fit this width; 0 or less never wraps.</param>
    public void Build(IReadOnlyList<TextPiece> pieces, IGlyphMetrics font, float wrapWidth = 0, LineAlign align = LineAlign.Left)
    {
        items.Clear(); lines.Clear(); glyphs.Clear(); sprites.Clear();
        // An empty last line (text ending in a line break) is as high as the text before it.
        float lastEm = 0;
        for (int p = 0; p < pieces.Count; p++)
        {
            AddItems(pieces[p], font);
            if (!pieces[p].IsLineBreak || lastEm == 0) lastEm = pieces[p].Size;
        }
        BreakLines(wrapWidth, lastEm);
        Place(align);
    }

    void AddItems(TextPiece piece, IGlyphMetrics font)
    {
        if (piece.IsLineBreak) { items.Add(new Item(Kind.Break, 0, null, 0, piece.Size, piece.Color, false)); return; }
        if (piece.IsSprite)
        {
            items.Add(new Item(Kind.Sprite, 0, piece.Text, piece.Size * (SpritePerEm + SpriteGapPerEm), piece.Size, piece.Color, false));
            return;
        }
        float lineBox = piece.Size * LineHeightPerEm;
        foreach (char c in piece.Text)
        {
            if (c == '\r') continue;
            if (c == '\n') { items.Add(new Item(Kind.Break, 0, null, 0, piece.Size, piece.Color, false)); continue; }
            int glyph = font.GlyphIndex(c);
            float advance = font.Advance(glyph, lineBox) * (piece.Bold ? BoldWidening : 1f);
            items.Add(new Item(c == ' ' ? Kind.Space : Kind.Glyph, glyph, null, advance, piece.Size, piece.Color, piece.Bold));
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
            top += line.Em * LineHeightPerEm;
        }
        Width = widest;
        Height = top;
    }
}
