using System.Numerics;
using System.Runtime.InteropServices;

namespace Skyhop.Engine;

/// <summary>
/// UI text. The layout pass breaks it into <see cref="Lines"/> placed in the rectangle by
/// <see cref="Alignment"/>, measured with <see cref="TextMeasure"/>; the host draws each line.
/// A label lets the pointer through unless <see cref="Graphic.RaycastTarget"/> is set.
/// </summary>
public sealed class Label : Graphic
{
    string text = "";
    readonly List<TextLine> lines = new();
    // What the current lines were broken for.
    string? brokenText;
    float brokenSize = -1f, brokenWidth = -1f;
    TextWidthMeasurer? brokenWith;

    /// <summary>The text; rich-text tags are kept as written for the host to interpret.</summary>
    public string Text { get => text; set => text = value ?? ""; }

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

    public ReadOnlySpan<char> GetLineText(in TextLine line) => text.AsSpan(line.Start, line.Length);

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
        TextMeasure.BreakLines(text, FontSize, float.PositiveInfinity, measured);
        float width = 0f;
        foreach (var line in measured) width = MathF.Max(width, line.Width);
        return new Vector2(width, measured.Count * FontSize * TextMeasure.LineSpacing);
    }

    internal void LayoutLines(Rect box, float scale)
    {
        ScreenFontSize = FontSize * scale;
        float wrapWidth = WordWrap ? box.Width : float.PositiveInfinity;
        var measurer = TextMeasure.Measurer;
        if (!ReferenceEquals(brokenText, text) || brokenSize != ScreenFontSize || brokenWidth != wrapWidth || brokenWith != measurer)
        {
            TextMeasure.BreakLines(text, ScreenFontSize, wrapWidth, lines);
            brokenText = text;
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

    protected internal override void OnCloned() => brokenText = null;
}
