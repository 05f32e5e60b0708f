/*
 * Checks that a label can take its text as a string, a span or a number and show the same
 * characters through each way of reading it. SetText and Text change the characters and raise a
 * change in TextVersion; Layout then splits them into Lines, which GetLineText turns back into
 * text. The tests therefore lay out before they read lines, except where a line from an earlier
 * layout is the point. Further tests cover text shared between labels, rich text parsing and
 * allocation.
 */
using System.Globalization;
using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Engine.Tests.Ui;

public class LabelBufferedTextTests
{
    static (UiScreen Screen, Label Label) Build(string text = "")
    {
        var screen = new UiScreen();
        var label = UiBuilder.Label(screen.Canvas, "Score", text, 40f, size: new Vector2(800f, 200f));
        // Laid out once here, so that the tests begin with a label that already has a layout to
        // replace.
        screen.Ui.Layout();
        return (screen, label);
    }

    static string Shown(UiScreen screen, Label label)
    {
        // Lines belong to the last layout, so the text set since then must be laid out before it
        // is read.
        screen.Ui.Layout();
        var parts = new List<string>();
        foreach (var line in label.Lines) parts.Add(label.GetLineText(line).ToString());
        // The separator makes an unexpected line break visible in the comparison.
        return string.Join("|", parts);
    }

    /// <summary>
    /// The cases take in a change of digit count, from 9 to 10, and int.MinValue, whose magnitude
    /// does not fit in an int and which at 11 characters is the longest.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(99999)]
    [InlineData(-7)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void A_number_is_shown_as_its_digits(int value)
    {
        var (screen, label) = Build("0");
        label.SetText(value);

        string expected = value.ToString(CultureInfo.InvariantCulture);
        Assert.Equal(expected, Shown(screen, label));
        Assert.Equal(expected, label.TextSpan.ToString());
        Assert.Equal(expected, label.Text);
        Assert.Equal(expected, label.TextMemory.ToString());
    }

    [Fact]
    public void The_text_follows_every_change_between_numbers_and_strings()
    {
        var (screen, label) = Build("0");
        // The steps share one label and each differs from the one before, so each must change the
        // version. They alternate between numbers, strings and spans, so text left over from the
        // previous source would show.
        var steps = new (Action Set, string Expected)[]
        {
            (() => label.SetText(99999), "99999"),
            (() => label.SetText(9), "9"),            // shorter: none of the longer number is left over
            (() => label.Text = "Level up", "Level up"),
            (() => label.SetText(10), "10"),
            (() => label.SetText("a b".AsSpan()), "a b"),
            (() => label.SetText(-3), "-3"),
            (() => label.Text = "", ""),
            (() => label.SetText(0), "0"),
        };
        foreach (var (set, expected) in steps)
        {
            int before = label.TextVersion;
            set();
            Assert.NotEqual(before, label.TextVersion);
            Assert.Equal(expected, Shown(screen, label));
            Assert.Equal(expected, label.Text);
        }
    }

    [Fact]
    public void Lines_of_a_longer_text_before_the_next_layout_give_what_there_is()
    {
        var (screen, label) = Build();
        label.SetText(99999);
        screen.Ui.Layout();
        // This line spans the five characters of 99999 and is kept past the next change on
        // purpose.
        var stale = label.Lines[0];

        label.SetText(9);

        // The old range is cut to the one character that is left instead of reading past it.
        Assert.Equal("9", label.GetLineText(stale).ToString());
        Assert.Equal("9", Shown(screen, label));
    }

    [Fact]
    public void The_same_characters_again_are_no_change()
    {
        var (_, label) = Build();
        label.SetText(42);
        string first = label.Text;
        int version = label.TextVersion;

        label.SetText(42);
        // The comparison is by characters, so the span "42" counts as equal to the number 42.
        label.SetText("42".AsSpan());

        Assert.Equal(version, label.TextVersion);
        // The same instance, not just equal text: the string made by the first read is kept while
        // the characters stay the same.
        Assert.Same(first, label.Text);
    }

    [Fact]
    public void A_label_showing_the_text_of_another_follows_it()
    {
        var (screen, source) = Build("start");
        var shadow = UiBuilder.Label(screen.Canvas, "Shadow", "", 40f, size: new Vector2(800f, 200f));

        shadow.ShowTextOf(source);
        // When the source holds a string, the shadow shares that instance and makes no copy.
        Assert.Same(source.Text, shadow.Text);
        foreach (int value in new[] { 5, 12345, 5, -1 })
        {
            source.SetText(value);
            // Repeated after each change of the source, as the test relies on this call to bring
            // the shadow up to date. The values grow and shrink, so leftover digits would show.
            shadow.ShowTextOf(source);
            Assert.Equal(value.ToString(CultureInfo.InvariantCulture), Shown(screen, shadow));
        }
        source.Text = "done";
        shadow.ShowTextOf(source);
        Assert.Same(source.Text, shadow.Text);
        Assert.Equal("done", Shown(screen, shadow));
    }

    [Fact]
    public void Buffered_rich_text_is_parsed_from_the_label_characters()
    {
        var (_, label) = Build();
        label.SetText("<b>12</b> pts".AsSpan());
        var runs = new List<TextRun>();

        RichText.Parse(label.TextMemory, runs);

        // The tags vanish from the text and split it into two runs, the first of them bold.
        Assert.Equal(["12", " pts"], runs.Select(r => r.Text.ToString()));
        Assert.True(runs[0].Bold);
    }

    [Fact]
    public void Changing_numbers_and_laying_them_out_makes_no_garbage_once_the_buffer_is_there()
    {
        var (screen, label) = Build("0");
        // The longest int, 11 characters, comes first so that the buffer reaches its full size
        // before measuring starts; the loop's values, from -500 to 36463, all fit in it.
        label.SetText(int.MinValue);
        screen.Ui.Layout();

        // Counts only this thread's allocations, so other tests running in parallel do not disturb
        // the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            label.SetText(i * 37 - 500);
            screen.Ui.Layout();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Read after the measurement, because Text makes a string. 999 * 37 - 500 is 36463.
        Assert.Equal((999 * 37 - 500).ToString(CultureInfo.InvariantCulture), label.Text);
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1,000")]
    [InlineData(1234567, "1,234,567")]
    [InlineData(-1234, "-1,234")]
    public void A_number_in_a_format_reads_as_the_format_writes_it(int value, string expected)
    {
        var (screen, label) = Build("0");
        // The culture is passed in, so the group separator is a comma whatever the machine's
        // settings are.
        label.SetText(value, "n0", CultureInfo.InvariantCulture);
        Assert.Equal(expected, label.Text);
        Assert.Equal(expected, Shown(screen, label));
    }

    [Fact]
    public void A_sprite_named_again_in_a_new_parse_is_the_same_name()
    {
        var first = RichText.Parse("+1 <sprite=\"coin2\" index=0>");
        var again = new List<TextRun>();
        RichText.Parse("+1 <sprite=\"coin2\" index=0>".AsMemory(), again);
        Assert.Equal("coin2", again[1].Sprite);
        // Checks for the same instance: the second parse reads from memory, where cutting out the
        // name anew would allocate another string. Index 1 is the sprite, after the run of plain
        // text.
        Assert.Same(first[1].Sprite, again[1].Sprite);
    }
}
