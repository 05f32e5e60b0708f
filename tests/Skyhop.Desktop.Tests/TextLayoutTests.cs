/*
 * Checks how rich text is broken into lines, aligned and placed, using a typeface whose characters
 * all have the same width so that positions can be counted in cells. Most tests go through Lay,
 * which parses the text and builds a fresh layout at a fixed em; those that need another base
 * colour or a reused layout call Build themselves. Lines turns placed glyphs back into text, so
 * line breaks can be compared as strings.
 */
using System.Runtime.InteropServices;
using Skyhop.Engine;

namespace Skyhop.Desktop.Tests;

public class TextLayoutTests
{
    /// <summary>A monospaced stand-in typeface: every character advances half its line box.</summary>
    sealed class Mono : IGlyphMetrics
    {
        /// <summary>
        /// The glyph index is the code point itself, which lets the tests compare glyphs with
        /// characters and lets Lines cast them back.
        /// </summary>
        public int GlyphIndex(int codePoint) => codePoint;
        public float Advance(int glyph, float lineBox) => lineBox / 2f;
    }

    const float Em = 10f;
    /// <summary>
    /// Mono advances half a line box, and a line box is the em times LineHeightPerEm, so this is
    /// the width of one character at the base size.
    /// </summary>
    static readonly float Cell = Em * TextLayout.LineHeightPerEm / 2f;
    static readonly float LineBox = Em * TextLayout.LineHeightPerEm;

    /// <summary>Lays out rich text at 10 units an em; a size tag gives the em directly.</summary>
    static TextLayout Lay(string richText, float wrap = 0, LineAlign align = LineAlign.Left)
    {
        // A wrap of 0 means no limit: only line breaks in the text then start a new line.
        var layout = new TextLayout();
        layout.Build(CollectionsMarshal.AsSpan(RichText.Parse(richText)), Em, 1f, Color.White, new Mono(), wrap, align);
        return layout;
    }

    /// <summary>The drawn glyphs line by line; a gap of a cell or more between glyphs reads as a space.</summary>
    static string Lines(TextLayout layout) => string.Join("|", layout.Glyphs
        .GroupBy(g => MathF.Round(g.Position.Y))
        .Select(line =>
        {
            var text = new System.Text.StringBuilder();
            float x = 0;
            foreach (var g in line)
            {
                // x is where the previous glyph ended. Half a cell of slack absorbs float
                // rounding, and a wider gap still gives one space, so "a  b" on one line would
                // read as "a b".
                if (text.Length > 0 && g.Position.X - x > Cell * 0.5f) text.Append(' ');
                text.Append((char)g.Glyph);
                x = g.Position.X + Cell;
            }
            return text.ToString();
        }));

    /// <summary>
    /// "one two" takes 7 cells, so it fits at 8 and exactly at 7, where the space after it does not
    /// count, but breaks at 6. A word longer than the line is cut at the limit, and both spaces in
    /// "a  b" vanish at the break.
    /// </summary>
    [Theory]
    [InlineData("one two three", 8, "one two|three")]
    [InlineData("one two three", 7, "one two|three")]
    [InlineData("one two three", 6, "one|two|three")]
    [InlineData("one two three", 0, "one two three")]
    [InlineData("abcdefghij", 4, "abcd|efgh|ij")]
    [InlineData("ab\ncd", 0, "ab|cd")]
    [InlineData("a  b", 2, "a|b")]
    public void Lines_break_at_spaces_and_long_words_break_where_they_must(string text, int cells, string expected) =>
        Assert.Equal(expected, Lines(Lay(text, cells * Cell)));

    [Fact]
    public void Trailing_spaces_do_not_count_towards_the_width_used_for_alignment()
    {
        // Eight cells are allowed but the widest line uses 7, and alignment goes by those 7. Since
        // "two" also has a 't', the test looks below the first line to find the one in "three".
        var layout = Lay("one two three", 8 * Cell, LineAlign.Right);
        Assert.Equal(7 * Cell, layout.Width, 3);
        // "three" (5 cells) sits against the right edge of the widest line ("one two", 7 cells).
        var t = layout.Glyphs.First(g => g.Glyph == 't' && g.Position.Y > 0);
        Assert.Equal(2 * Cell, t.Position.X, 3);
        Assert.Equal(2, layout.LineCount);
        Assert.Equal(2 * LineBox, layout.Height, 3);
    }

    [Fact]
    public void Centred_lines_share_a_centre()
    {
        // The lines are 4 and 2 cells wide, so the second starts (4 - 2) / 2 = 1 cell in.
        var layout = Lay("abcd\nab", align: LineAlign.Center);
        var a2 = layout.Glyphs.Where(g => g.Glyph == 'a').Last();
        Assert.Equal(Cell, a2.Position.X, 3);
    }

    [Fact]
    public void Sizes_on_one_line_share_a_baseline_and_the_line_is_as_high_as_its_largest_text()
    {
        var layout = Lay("x<size=20>Y</size>");
        var small = layout.Glyphs[0];
        var big = layout.Glyphs[1];
        // Dividing the line box by LineHeightPerEm gives back the glyph's em, and the ascent at
        // that em is the distance from its top to the baseline.
        float Baseline(PlacedGlyph g) => g.Position.Y + g.LineBox / TextLayout.LineHeightPerEm * TextLayout.AscentPerEm;
        Assert.Equal(Baseline(big), Baseline(small), 3);
        // The larger glyph fills the line from the top, so the smaller one has to move down to
        // meet its baseline. At size 20, twice Em, the line is two base line boxes high.
        Assert.Equal(0f, big.Position.Y, 3);
        Assert.Equal(2 * LineBox, layout.Height, 3);
        Assert.Equal(Cell, big.Position.X, 3);
    }

    [Fact]
    public void An_inline_sprite_takes_its_place_in_the_line()
    {
        var layout = Lay("+1 <sprite=\"coin2\" index=0>!");
        var sprite = Assert.Single(layout.Sprites);
        Assert.Equal("coin2", sprite.Name);
        // The characters "+1 " come first, the space included, which makes 3 cells.
        Assert.Equal(3 * Cell, sprite.Position.X, 3);
        var bang = layout.Glyphs.Single(g => g.Glyph == '!');
        Assert.True(bang.Position.X >= sprite.Position.X + sprite.Side);
        // The sprite sits about on the text: its square overlaps the line box.
        Assert.InRange(sprite.Position.Y + sprite.Side, LineBox * 0.6f, LineBox * 1.1f);
    }

    [Fact]
    public void Colour_tags_colour_their_runs_and_the_rest_keeps_the_base_colour()
    {
        var layout = Lay("a<color=#FF0000>b</color>c");
        Assert.Equal([Color.White, new Color(1, 0, 0), Color.White], layout.Glyphs.Select(g => g.Color));
    }

    [Fact]
    public void Inline_sprites_keep_their_own_colours_whatever_colours_the_text()
    {
        // Lay draws in white, which would hide a sprite wrongly taking the text's colour, so this
        // builds with a dark base. The second sprite also sits inside a red tag.
        var layout = new TextLayout();
        var dark = new Color(0.1f, 0.1f, 0.2f);
        layout.Build(CollectionsMarshal.AsSpan(RichText.Parse("5 <sprite=\"heart\" index=0> <color=#FF0000><sprite=\"coin2\" index=0></color>")),
            Em, 1f, dark, new Mono());
        Assert.All(layout.Sprites, s => Assert.Equal(Color.White, s.Tint));
        Assert.Equal(dark, layout.Glyphs[0].Color);
    }

    [Fact]
    public void A_text_ending_in_a_line_break_keeps_its_empty_last_line() =>
        Assert.Equal(2, Lay("ab\n").LineCount);

    /// <summary>
    /// The second text is shorter, so glyphs or a width kept from the first would show up in the
    /// result.
    /// </summary>
    [Fact]
    public void Laying_out_again_replaces_the_previous_text()
    {
        var layout = new TextLayout();
        layout.Build(CollectionsMarshal.AsSpan(RichText.Parse("long text here")), Em, 1f, Color.White, new Mono());
        layout.Build(CollectionsMarshal.AsSpan(RichText.Parse("hi")), Em, 1f, Color.White, new Mono());
        Assert.Equal("hi", Lines(layout));
        Assert.Equal(2 * Cell, layout.Width, 3);
    }
}
