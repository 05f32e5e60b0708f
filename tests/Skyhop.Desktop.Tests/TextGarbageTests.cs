using System.Runtime.InteropServices;
using Skyhop.Engine;

namespace Skyhop.Desktop.Tests;

/// <summary>
/// The text work a drawn frame repeats (measuring a pickup's tagged floating text, laying out a pooled 3D label
/// with a new number) makes no garbage once warmed up, and measures what it measured before.
/// </summary>
public class TextGarbageTests
{
    /// <summary>A stand-in typeface whose characters differ in width, so a stale or shifted character shows.</summary>
    sealed class Uneven : IGlyphMetrics
    {
        public int GlyphIndex(int codePoint) => codePoint;
        public float Advance(int glyph, float lineBox) => lineBox * (0.3f + glyph % 7 * 0.1f);
    }

    static readonly Uneven Font = new();

    static float Expected(string text, float size) =>
        TextLayout.MeasureLine(CollectionsMarshal.AsSpan(RichText.Parse(text)), size, Font);

    public static TheoryData<string[]> Sequences => new()
    {
        // A long tagged text, then shorter ones: what is left of the longer text must not be read.
        new[] { "+100 Glimmer <sprite=\"coin2\" index=0> and more words after it", "+1 <sprite=\"coin2\" index=0>", "<b>x</b>" },
        // Ever longer texts, past the measure's first room for a copy.
        new[] { "<b>a</b>", "<size=20>" + new string('w', 70) + "</size>", "<sprite=\"flag\" index=0>" + new string('i', 200) },
        // Plain and tagged texts taking turns.
        new[] { "plain text", "<color=#ff0000>red</color> text", "plain again", "+1 Point <sprite=\"gold2_no_logo\" index=0>" },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void The_measure_of_tagged_text_matches_the_parsed_text_whatever_came_before(string[] texts)
    {
        var measure = UiDrawer.Measurer(Font);
        foreach (float size in new[] { 1.1f, 28f })
            foreach (var text in texts)
                Assert.Equal(Expected(text, size), measure(text, size), 4);
    }

    [Fact]
    public void Measuring_tagged_floating_texts_allocates_nothing_once_warmed_up()
    {
        var texts = new string[40];
        for (int i = 0; i < texts.Length; i++)
            texts[i] = i % 2 == 0 ? $"+{i} Glimmer <sprite=\"coin2\" index=0>" : $"+{i} Point <sprite=\"gold2_no_logo\" index=0>";
        var measure = UiDrawer.Measurer(Font);
        float sum = 0;
        foreach (var text in texts) sum += measure(text, 1.1f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 50; round++)
            foreach (var text in texts) sum += measure(text.AsSpan(), 1.1f + round % 3);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(sum > 0);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_pooled_labels_layout_given_new_numbers_allocates_nothing_once_warmed_up()
    {
        // What a floating label shows over a run: streak counts, bonuses, pickups with their icon.
        var texts = new string[60];
        for (int i = 0; i < texts.Length; i++)
            texts[i] = (i % 3) switch
            {
                0 => "x" + i,
                1 => "+" + i * 37,
                _ => $"+{i} Glimmer <sprite=\"coin2\" index=0>",
            };
        var runs = new List<TextRun>();
        var layout = new TextLayout(characters: 32);
        void Lay(string text)
        {
            RichText.Parse(text, runs);
            layout.Build(CollectionsMarshal.AsSpan(runs), 0.5f, 1f, Color.White, Font, align: LineAlign.Center);
        }
        // A pooled label first shows a short text; the longer ones come later.
        Lay("x1");

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 20; round++)
            foreach (var text in texts) Lay(text);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(layout.Glyphs.Count > 0);
        Assert.Equal(0, allocated);
    }
}
