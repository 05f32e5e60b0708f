/*
 * Checks the rich text parser by writing its runs as one compact string and comparing that with
 * the expected string, so a single row covers text, style and order together. Describe joins the
 * runs and gives each its kind, then size, colour and bold, with Hex turning colour channels into
 * bytes. The other tests parse into a reused list, strip the tags, and watch a label parse again
 * when its text changes.
 */
using Skyhop.Engine;

namespace Skyhop.Engine.Tests.Presentation;

public class RichTextTests
{
    // Runs written compactly: 'text' with s<size>, #RRGGBBAA and b for bold; [name:index] for a sprite; / for a break.
    static string Describe(IEnumerable<TextRun> runs) => string.Join(" | ", runs.Select(Describe));

    static string Describe(TextRun run)
    {
        var head = run.Kind switch
        {
            TextRunKind.Text => $"'{run.Text.ToString()}'",
            TextRunKind.Sprite => $"[{run.Sprite}:{run.SpriteIndex}]",
            _ => "/",
        };
        // A size of zero counts as none and is left out, which is why ' 4.99' after a closed size
        // tag is expected without an s part.
        if (run.Size > 0) head += $" s{run.Size}";
        if (run.Color is { } c) head += $" #{Hex(c.R)}{Hex(c.G)}{Hex(c.B)}{Hex(c.A)}";
        if (run.Bold) head += " b";
        return head;
    }

    /// <summary>
    /// Rounding matters because the product may land just beside a whole number: 128/255 times 255
    /// must give 80, not 7F.
    /// </summary>
    static string Hex(float v) => ((int)MathF.Round(v * 255f)).ToString("X2");

    /// <summary>
    /// Closing a tag brings back the value around it, separately for colour and size. In the nested
    /// row, 't' follows the inner colour's end, so it is red again but still s10, and 'u' has lost
    /// the size while keeping the red.
    /// </summary>
    [Theory]
    [InlineData("plain", "'plain'")]
    [InlineData("", "")]
    [InlineData("<size=22>USD</size> 4.99", "'USD' s22 | ' 4.99'")]
    [InlineData("a<b>b</b>c", "'a' | 'b' b | 'c'")]
    [InlineData("<color=#FF0000>r<size=10>s<color=#00FF0080>g</color>t</size>u</color>v",
        "'r' #FF0000FF | 's' s10 #FF0000FF | 'g' s10 #00FF0080 | 't' s10 #FF0000FF | 'u' #FF0000FF | 'v'")]
    [InlineData("<B>x</B><COLOR=\"#0000FF\">y</Color>", "'x' b | 'y' #0000FFFF")]
    [InlineData("+1 Glimmer <sprite=\"coin2\" index=0>", "'+1 Glimmer ' | [coin2:0]")]
    [InlineData("<sprite name=\"gold\" index=3>!", "[gold:3] | '!'")]
    [InlineData("<sprite=star>", "[star:0]")]
    [InlineData("<color=#FFFFFF>a<sprite=\"s\">", "'a' #FFFFFFFF | [s:0] #FFFFFFFF")]
    [InlineData("one\ntwo<br>three\r\nfour", "'one' | / | 'two' | / | 'three' | / | 'four'")]
    // Unknown or malformed tags stay as text, in the style around them.
    [InlineData("<i>x</i>", "'<i>x</i>'")]
    [InlineData("<b>a<wave>b</b>", "'a<wave>b' b")]
    [InlineData("<size=abc>x", "'<size=abc>x'")]
    [InlineData("<color=red>x<color=#12345>", "'<color=red>x<color=#12345>'")]
    [InlineData("<sprite>", "'<sprite>'")]
    [InlineData("<sprite=\"coin2>", "'<sprite=\"coin2>'")]
    [InlineData("<sprite=\"a\" frame=2>", "'<sprite=\"a\" frame=2>'")]
    [InlineData("a < b", "'a < b'")]
    [InlineData("<<b>x", "'<' | 'x' b")]
    // A tag left open lasts to the end; a closing tag with nothing open does nothing.
    [InlineData("<b>bold <size=30>big", "'bold ' b | 'big' s30 b")]
    [InlineData("a</color></size></b>b", "'a' | 'b'")]
    public void ParsesIntoRuns(string text, string expected)
    {
        Assert.Equal(expected, Describe(RichText.Parse(text)));
    }

    [Fact]
    public void ParsingIntoAKeptListReplacesItsRunsAndCopiesNoText()
    {
        var runs = new List<TextRun>();
        // Leaves two runs in the list, so leftovers would show in the description after the second
        // parse.
        RichText.Parse("<b>first</b> second", runs);
        const string source = "only <size=5>this</size>";
        RichText.Parse(source, runs);

        Assert.Equal("'only ' | 'this' s5", Describe(runs));
        // Assert.Same compares references: an equal copy of the text would fail here.
        Assert.All(runs, r => Assert.Same(source, r.Source));
    }

    [Fact]
    public void StripTagsKeepsTextAndBreaks()
    {
        // The sprite leaves nothing behind, the break becomes a newline, and the unknown tag is
        // kept as text.
        Assert.Equal("USD 4.99\nnow <i>", RichText.StripTags("<size=22>USD</size> 4.99<br><sprite=\"coin2\" index=0>now <i>"));
    }

    [Fact]
    public void LabelParsesItsTextWhenItChangesAndFadesItsColour()
    {
        _ = new HeadlessHost();
        var label = new GameObject("label").AddComponent<TextLabel3D>(l =>
        {
            l.Color = new Color(1, 1, 1, 0.5f);
            l.Text = "+1 Point <sprite=\"gold2_no_logo\" index=0>";
        });
        Assert.Equal("'+1 Point ' | [gold2_no_logo:0]", Describe(label.Runs.ToArray()));

        // No frame is stepped between this and reading the runs, so the new text must show without
        // one.
        label.Text = "<color=#FF0000>x";
        label.Alpha = 0.5f;

        Assert.Equal("'x' #FF0000FF", Describe(label.Runs.ToArray()));
        // The label's own alpha and its fade multiply, 0.5 * 0.5 = 0.25, while the run above keeps
        // the FF of its tag.
        Assert.Equal(0.25f, label.DrawColor.A, 5);
    }
}
