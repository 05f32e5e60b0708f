namespace Skyhop.Engine;

/// <summary>Gives the width in pixels of one line of text at a font size in pixels.</summary>
public delegate float TextWidthMeasurer(ReadOnlySpan<char> text, float fontSize);

/// <summary>
/// How labels measure and break their text. The host sets <see cref="Measurer"/> from its real font;
/// without one, every character is taken as <see cref="ApproximateCharWidth"/> × the font size wide.
/// </summary>
public static class TextMeasure
{
    /// <summary>Width of a character, as a fraction of the font size, when no font is set.</summary>
    public const float ApproximateCharWidth = 0.55f;

    static TextWidthMeasurer measurer = Approximate;

    /// <summary>The width function; setting null goes back to the approximation.</summary>
    public static TextWidthMeasurer Measurer
    {
        get => measurer;
        set => measurer = value ?? Approximate;
    }

    /// <summary>Line height as a multiple of the font size.</summary>
    public static float LineSpacing { get; set; } = 1.2f;

    public static float Approximate(ReadOnlySpan<char> text, float fontSize) => text.Length * fontSize * ApproximateCharWidth;

    public static float Width(ReadOnlySpan<char> text, float fontSize) => measurer(text, fontSize);

    /// <summary>
    /// Breaks text into lines at '\n' and, when a line would be wider than <paramref name="maxWidth"/>,
    /// at the last space that keeps it narrower. A single word wider than the line stays whole.
    /// Positions are left at zero; the lines replace the list's contents.
    /// </summary>
    public static void BreakLines(string text, float fontSize, float maxWidth, List<TextLine> lines) =>
        BreakLines(text.AsSpan(), fontSize, maxWidth, lines);

    /// <inheritdoc cref="BreakLines(string, float, float, List{TextLine})"/>
    public static void BreakLines(ReadOnlySpan<char> text, float fontSize, float maxWidth, List<TextLine> lines)
    {
        lines.Clear();
        int paragraph = 0;
        while (true)
        {
            int end = text[paragraph..].IndexOf('\n');
            end = end < 0 ? text.Length : paragraph + end;
            BreakParagraph(text, paragraph, end, fontSize, maxWidth, lines);
            if (end >= text.Length) return;
            paragraph = end + 1;
        }
    }

    static void BreakParagraph(ReadOnlySpan<char> text, int start, int end, float fontSize, float maxWidth, List<TextLine> lines)
    {
        int lineStart = start;
        int fitted = start; // end of the words that fit on the current line
        while (true)
        {
            int wordEnd = fitted;
            while (wordEnd < end && text[wordEnd] == ' ') wordEnd++;
            while (wordEnd < end && text[wordEnd] != ' ') wordEnd++;
            if (wordEnd == fitted) break;
            if (fitted > lineStart && Width(text.Slice(lineStart, wordEnd - lineStart), fontSize) > maxWidth)
            {
                Add(text, lineStart, fitted, fontSize, lines);
                lineStart = fitted;
                while (lineStart < end && text[lineStart] == ' ') lineStart++;
                fitted = lineStart;
                continue;
            }
            fitted = wordEnd;
        }
        Add(text, lineStart, end, fontSize, lines);
    }

    static void Add(ReadOnlySpan<char> text, int start, int end, float fontSize, List<TextLine> lines)
    {
        while (end > start && text[end - 1] == ' ') end--;
        float width = end > start ? Width(text.Slice(start, end - start), fontSize) : 0f;
        lines.Add(new TextLine(start, end - start, width, default));
    }
}
