/*
 * Checks how labels break, measure, align and fade their text. Each test builds a UiScreen, adds
 * controls through UiBuilder, runs screen.Ui.Layout() and then reads what the layout left on the
 * controls, such as Lines, TextSize and DrawColor. A property changed after a layout is followed
 * by another layout before the results are read. TextMeasure.Measurer is static and outlives a
 * screen, so the test that sets it has to put it back.
 */
using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Engine.Tests.Ui;

public class LabelTests
{
    // Canvas scale 0.5: a 40 px font is 20 px on screen, 11 px a character, 24 px a line.
    static (UiScreen Screen, Label Label) Build(string text, float width = 400f, float height = 200f, TextAlign align = TextAlign.Center)
    {
        var screen = new UiScreen();
        var label = UiBuilder.Label(screen.Canvas, "Text", text, 40f, alignment: align, size: new Vector2(width, height));
        screen.Ui.Layout();
        return (screen, label);
    }

    /// <summary>
    /// Joins the lines with '|', so an empty text gives "" whether the label holds no line or one
    /// empty line.
    /// </summary>
    static string LinesOf(Label label)
    {
        var parts = new List<string>();
        foreach (var line in label.Lines) parts.Add(label.GetLineText(line).ToString());
        return string.Join("|", parts);
    }

    /// <summary>
    /// On screen a width of 200 is 100 px: "aaa bbb" takes 7 × 11 = 77 px and fits, while all 11
    /// characters need 121 px. A word wider than the label stays whole, and the spaces at a break
    /// belong to neither line.
    /// </summary>
    [Theory]
    [InlineData("aaa bbb ccc", 200f, true, "aaa bbb|ccc")]
    [InlineData("aaa bbb ccc", 400f, true, "aaa bbb ccc")]
    [InlineData("aaa bbb ccc", 200f, false, "aaa bbb ccc")]
    [InlineData("one\ntwo three", 400f, true, "one|two three")]
    [InlineData("averyverylongword ab", 100f, true, "averyverylongword|ab")]
    [InlineData("aaa    bbb", 100f, true, "aaa|bbb")]
    [InlineData("", 200f, true, "")]
    public void Text_breaks_at_spaces_and_line_breaks_to_fit_the_width(string text, float width, bool wrap, string expected)
    {
        var screen = new UiScreen();
        var label = UiBuilder.Label(screen.Canvas, "Text", text, 40f, size: new Vector2(width, 200f));
        label.WordWrap = wrap;
        screen.Ui.Layout();

        Assert.Equal(expected, LinesOf(label));
    }

    [Fact]
    public void Headless_measure_takes_each_character_as_0_55_of_the_font_size()
    {
        var (_, label) = Build("Hello");

        Assert.Equal(20f, label.ScreenFontSize);
        Assert.Equal(new Vector2(55f, 24f), label.TextSize);
        // The preferred size is in canvas units, so the 55 × 24 screen pixels are divided by the
        // scale of 0.5.
        Assert.Equal(new Vector2(110f, 48f), label.GetPreferredSize());
    }

    [Fact]
    public void A_measurer_set_by_the_host_is_used_from_the_next_layout()
    {
        var (screen, label) = Build("abcd");
        try
        {
            // Gives 4 × 20 = 80 px, clearly apart from the built-in 4 × 11 = 44 px that must
            // return once the measurer is null.
            TextMeasure.Measurer = (text, size) => text.Length * size;
            screen.Ui.Layout();
            Assert.Equal(80f, label.Lines[0].Width);
        }
        finally { TextMeasure.Measurer = null!; }
        screen.Ui.Layout();
        Assert.Equal(44f, label.Lines[0].Width, 3);
    }

    [Theory]
    [InlineData(TextAlign.TopLeft, 170f, 430f)]
    [InlineData(TextAlign.Top, 248f, 430f)]
    [InlineData(TextAlign.Center, 248f, 468f)]
    [InlineData(TextAlign.Right, 326f, 468f)]
    [InlineData(TextAlign.BottomLeft, 170f, 506f)]
    [InlineData(TextAlign.BottomRight, 326f, 506f)]
    public void Lines_are_placed_in_the_rect_by_the_alignment(TextAlign align, float x, float y)
    {
        // Rect 200 × 100 on screen at (170, 430); "abcd" is 44 × 24.
        var (_, label) = Build("abcd", align: align);

        // Centred text starts at 170 + (200 - 44) / 2 = 248 and 430 + (100 - 24) / 2 = 468; right
        // and bottom give 370 - 44 = 326 and 530 - 24 = 506.
        Assert.Equal(new Vector2(x, y), label.Lines[0].Position);
    }

    [Fact]
    public void Alpha_multiplies_down_through_fade_groups()
    {
        var screen = new UiScreen();
        var outer = UiBuilder.Panel(screen.Canvas, "Outer", Color.White);
        UiBuilder.Fade(outer, 0.5f);
        var inner = UiBuilder.Group(outer, "Inner");
        UiBuilder.Fade(inner, 0.5f);
        var label = UiBuilder.Label(inner, "Text", "hi", color: new Color(1f, 1f, 1f, 0.5f));
        label.Alpha = 0.8f;
        var image = UiBuilder.Image(inner, "Icon", new Color(1f, 0f, 0f, 0.5f), new Vector2(10f, 10f));

        screen.Ui.Layout();

        Assert.Equal(0.5f, outer.DrawColor.A, 5);
        // Both groups, the colour and the label's own Alpha multiply: 0.5 × 0.5 × 0.5 × 0.8 = 0.1.
        // The image has no such last factor and ends at 0.125.
        Assert.Equal(0.1f, label.DrawColor.A, 5);
        Assert.Equal(0.125f, image.DrawColor.A, 5);
    }
}
