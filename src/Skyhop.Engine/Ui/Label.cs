using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Skyhop.Engine;

/// <summary>
/// UI text. The layout pass breaks it into <see cref="Lines"/> placed in the rectangle by
/// <see cref="Alignment"/>, measured with <see cref="TextMeasure"/>; the host draws each line.
/// A label lets the pointer through unless <see cref="Graphic.RaycastTarget"/> is set.
/// Text that changes often (a score) can be written with <see cref="SetText(ReadOnlySpan{char})"/> or
/// <see cref="SetText(int)"/>: the characters go into the label's own buffer and no string is made unless
/// <see cref="Text"/> is read.
/// </summary>
public sealed class Label : Graphic
{
    // The text is either a string or the first charCount characters of chars (fromChars); a string of the
    // buffered characters is made only when Text is read, and kept until the text changes.
    string? text = "";
    char[]? chars;
    int charCount;
    bool fromChars;
    int version;
    readonly List<TextLine> lines = new();
    // What the current lines were broken for.
    int brokenVersion = -1;
    float brokenSize = -1f, brokenWidth = -1f;
    TextWidthMeasurer? brokenWith;

    /// <summary>The text; rich-text tags are kept as written for the host to interpret.</summary>
    public string Text
    {
        get => text ??= new string(chars!, 0, charCount);
        set
        {
            value ??= "";
            if (!fromChars && ReferenceEquals(value, text)) return;
            text = value;
            fromChars = false;
            version++;
        }
    }

    /// <summary>The characters of the text, without making a string.</summary>
    public ReadOnlySpan<char> TextSpan => fromChars ? chars.AsSpan(0, charCount) : text.AsSpan();

    /// <summary>The characters of the text, for a reader that keeps them until <see cref="TextVersion"/> changes.</summary>
    public ReadOnlyMemory<char> TextMemory => fromChars ? chars.AsMemory(0, charCount) : text.AsMemory();

    /// <summary>Changes whenever the text does (a string set again counts as a change).</summary>
    public int TextVersion => version;

    /// <summary>Shows these characters, copied into the label's own buffer; the same characters again change nothing.</summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(TextSpan)) return;
        if (chars is null || chars.Length < value.Length) chars = new char[Math.Max(16, value.Length * 2)];
        value.CopyTo(chars);
        charCount = value.Length;
        fromChars = true;
        text = null;
        version++;
    }

    /// <summary>Shows a whole number ("-12", "0", "99999"), written into the label's own buffer.</summary>
    public void SetText(int value)
    {
        Span<char> digits = stackalloc char[11];
        value.TryFormat(digits, out int written, default, CultureInfo.InvariantCulture);
        SetText(digits[..written]);
    }

    /// <summary>Shows a whole number in a .NET number format ("n0": "12,345" in the current culture).</summary>
    public void SetText(int value, string format, IFormatProvider? provider = null)
    {
        Span<char> digits = stackalloc char[64];
        if (value.TryFormat(digits, out int written, format, provider)) SetText(digits[..written]);
        else Text = value.ToString(format, provider);
    }

    /// <summary>Shows the text another label shows, sharing its string or copying its characters.</summary>
    public void ShowTextOf(Label source)
    {
        if (source.fromChars) SetText(source.TextSpan);
        else Text = source.text!;
    }

    /// <summary>Font size in reference pixels.</summary>
    public float FontSize { get; set; } = 36f;

    public TextAlign Alignment { get; set; } = TextAlign.Center;

    /// <summary>Breaks lines that would be wider than the rectangle.</summary>
    public bool WordWrap { get; set; } = true;

    /// <summary>Opacity on top of the colour's own alpha.</summary>
    public float Alpha { get; set; } = 1f;

    public override Color DrawColor => Color.WithAlpha(Color.A * Alpha * GroupAlpha);

    /// <summary>The font size in screen pixels, as of the last layout pass.</summary>
    public float ScreenFontSize { get; private set; }

    public float ScreenLineHeight => ScreenFontSize * TextMeasure.LineSpacing;

    /// <summary>The lines as of the last layout pass (an empty text has one empty line, placed by the alignment).</summary>
    public ReadOnlySpan<TextLine> Lines => CollectionsMarshal.AsSpan(lines);

    /// <summary>The characters of a line; lines of an older text (changed since the last layout) are cut to the text there is.</summary>
    public ReadOnlySpan<char> GetLineText(in TextLine line)
    {
        var all = TextSpan;
        int start = Math.Min(line.Start, all.Length);
        return all.Slice(start, Math.Min(line.Length, all.Length - start));
    }

    /// <summary>The size the laid-out text covers, in screen pixels.</summary>
    public Vector2 TextSize
    {
        get
        {
            float width = 0f;
            foreach (var line in lines) width = MathF.Max(width, line.Width);
            return new Vector2(width, lines.Count * ScreenLineHeight);
        }
    }

    /// <summary>The size the text needs without wrapping, in reference pixels.</summary>
    public Vector2 GetPreferredSize()
    {
        var measured = new List<TextLine>();
        TextMeasure.BreakLines(TextSpan, FontSize, float.PositiveInfinity, measured);
        float width = 0f;
        foreach (var line in measured) width = MathF.Max(width, line.Width);
        return new Vector2(width, measured.Count * FontSize * TextMeasure.LineSpacing);
    }

    internal void LayoutLines(Rect box, float scale)
    {
        ScreenFontSize = FontSize * scale;
        float wrapWidth = WordWrap ? box.Width : float.PositiveInfinity;
        var measurer = TextMeasure.Measurer;
        if (brokenVersion != version || brokenSize != ScreenFontSize || brokenWidth != wrapWidth || brokenWith != measurer)
        {
            TextMeasure.BreakLines(TextSpan, ScreenFontSize, wrapWidth, lines);
            brokenVersion = version;
            brokenSize = ScreenFontSize;
            brokenWidth = wrapWidth;
            brokenWith = measurer;
        }

        var align = Alignment.Factors();
        float lineHeight = ScreenLineHeight;
        float top = box.Y + (box.Height - lines.Count * lineHeight) * align.Y;
        var span = CollectionsMarshal.AsSpan(lines);
        for (int i = 0; i < span.Length; i++)
        {
            ref var line = ref span[i];
            line = line with { Position = new Vector2(box.X + (box.Width - line.Width) * align.X, top + i * lineHeight) };
        }
    }

    protected internal override void OnCloned() => brokenVersion = -1;
}
