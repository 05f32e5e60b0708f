using System.Collections.Concurrent;
using System.Globalization;

namespace Skyhop.Engine;

/// <summary>
/// Parses the rich text of labels into runs: <c>&lt;size=N&gt;</c> … <c>&lt;/size&gt;</c>,
/// <c>&lt;color=#RRGGBB&gt;</c> or <c>#RRGGBBAA</c> … <c>&lt;/color&gt;</c>, <c>&lt;b&gt;</c> … <c>&lt;/b&gt;</c>,
/// <c>&lt;sprite="name" index=0&gt;</c>, and line breaks (a newline or <c>&lt;br&gt;</c>).
/// Tag names ignore case; size and colour tags nest; a tag left open lasts to the end; a closing tag with nothing
/// open does nothing; anything else between angle brackets stays as text.
/// </summary>
public static class RichText
{
    const int MaxDepth = 16;

    /// <summary>Parses into a new list.</summary>
    public static List<TextRun> Parse(string text)
    {
        var runs = new List<TextRun>();
        Parse(text, runs);
        return runs;
    }

    /// <summary>Parses into a list the caller keeps (cleared first); text runs copy no characters.</summary>
    public static void Parse(string text, List<TextRun> runs) => Parse(text.AsMemory(), runs);

    /// <summary>Parses characters the caller keeps unchanged while it uses the runs (cleared first); no characters are copied.</summary>
    public static void Parse(ReadOnlyMemory<char> source, List<TextRun> runs)
    {
        runs.Clear();
        var text = source.Span;
        Span<float> sizes = stackalloc float[MaxDepth];
        Span<Color> colors = stackalloc Color[MaxDepth];
        var style = new Style();
        int pending = 0;
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c is '\n' or '\r')
            {
                Flush(source, pending, i, style, sizes, colors, runs);
                i += c == '\r' && i + 1 < text.Length && text[i + 1] == '\n' ? 2 : 1;
                runs.Add(new TextRun(TextRunKind.LineBreak, source, i, 0, 0f, null, false));
                pending = i;
                continue;
            }
            if (c == '<' && TryReadTag(text, i, out int end, out var tag))
            {
                Flush(source, pending, i, style, sizes, colors, runs);
                Apply(tag, source, ref style, sizes, colors, runs, i, end);
                i = end;
                pending = i;
                continue;
            }
            i++;
        }
        Flush(source, pending, text.Length, style, sizes, colors, runs);
    }

    /// <summary>The text without its tags (sprites left out, line breaks kept).</summary>
    public static string StripTags(string text)
    {
        var runs = Parse(text);
        var builder = new System.Text.StringBuilder(text.Length);
        foreach (var run in runs)
        {
            if (run.Kind == TextRunKind.Text) builder.Append(run.Text);
            else if (run.Kind == TextRunKind.LineBreak) builder.Append('\n');
        }
        return builder.ToString();
    }

    struct Style
    {
        public int SizeDepth;
        public int ColorDepth;
        public int Bold;
    }

    enum TagKind { Bold, BoldEnd, Size, SizeEnd, Color, ColorEnd, Sprite, LineBreak }

    readonly record struct Tag(TagKind Kind, float Size = 0f, Color Color = default, string? Sprite = null, int SpriteIndex = 0);

    static void Flush(ReadOnlyMemory<char> text, int start, int end, Style style, Span<float> sizes, Span<Color> colors, List<TextRun> runs)
    {
        if (end <= start) return;
        runs.Add(new TextRun(TextRunKind.Text, text, start, end - start, CurrentSize(style, sizes), CurrentColor(style, colors), style.Bold > 0));
    }

    static float CurrentSize(Style s, Span<float> sizes) => s.SizeDepth > 0 ? sizes[Math.Min(s.SizeDepth, MaxDepth) - 1] : 0f;
    static Color? CurrentColor(Style s, Span<Color> colors) => s.ColorDepth > 0 ? colors[Math.Min(s.ColorDepth, MaxDepth) - 1] : null;

    static void Apply(Tag tag, ReadOnlyMemory<char> text, ref Style style, Span<float> sizes, Span<Color> colors, List<TextRun> runs, int start, int end)
    {
        switch (tag.Kind)
        {
            case TagKind.Bold: style.Bold++; break;
            case TagKind.BoldEnd: if (style.Bold > 0) style.Bold--; break;
            // Past the deepest level a new value replaces the innermost one.
            case TagKind.Size: sizes[Math.Min(style.SizeDepth++, MaxDepth - 1)] = tag.Size; break;
            case TagKind.SizeEnd: if (style.SizeDepth > 0) style.SizeDepth--; break;
            case TagKind.Color: colors[Math.Min(style.ColorDepth++, MaxDepth - 1)] = tag.Color; break;
            case TagKind.ColorEnd: if (style.ColorDepth > 0) style.ColorDepth--; break;
            case TagKind.LineBreak: runs.Add(new TextRun(TextRunKind.LineBreak, text, end, 0, 0f, null, false)); break;
            case TagKind.Sprite:
                runs.Add(new TextRun(TextRunKind.Sprite, text, start, end - start, CurrentSize(style, sizes), CurrentColor(style, colors),
                    style.Bold > 0, tag.Sprite, tag.SpriteIndex));
                break;
        }
    }

    // Reads the tag that opens at text[open] == '<'; end is the index after its '>'.
    static bool TryReadTag(ReadOnlySpan<char> text, int open, out int end, out Tag tag)
    {
        end = 0;
        tag = default;
        int close = -1;
        for (int j = open + 1; j < text.Length; j++)
        {
            if (text[j] == '>') { close = j; break; }
            if (text[j] == '<') return false;
        }
        if (close < 0) return false;
        end = close + 1;
        var body = text.Slice(open + 1, close - open - 1);

        if (Is(body, "b")) { tag = new Tag(TagKind.Bold); return true; }
        if (Is(body, "/b")) { tag = new Tag(TagKind.BoldEnd); return true; }
        if (Is(body, "/size")) { tag = new Tag(TagKind.SizeEnd); return true; }
        if (Is(body, "/color")) { tag = new Tag(TagKind.ColorEnd); return true; }
        if (Is(body, "br") || Is(body, "br/") || Is(body, "br /")) { tag = new Tag(TagKind.LineBreak); return true; }

        var reader = new AttributeReader(body);
        if (!reader.Next(out var name, out var value, out bool hasValue)) return false;
        if (Is(name, "size"))
        {
            if (!hasValue || reader.Next(out _, out _, out _)) return false;
            if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float size) || !(size > 0f)) return false;
            tag = new Tag(TagKind.Size, Size: size);
            return true;
        }
        if (Is(name, "color"))
        {
            if (!hasValue || reader.Next(out _, out _, out _)) return false;
            if (value.Length == 0 || value[0] != '#' || !Color.TryParseHex(value, out var color)) return false;
            tag = new Tag(TagKind.Color, Color: color);
            return true;
        }
        if (Is(name, "sprite")) return TryReadSprite(ref reader, value, hasValue, out tag);
        return false;
    }

    // <sprite="name" index=0>, <sprite=name>, or <sprite name="name" index=0>.
    static bool TryReadSprite(ref AttributeReader reader, ReadOnlySpan<char> value, bool hasValue, out Tag tag)
    {
        tag = default;
        var spriteName = hasValue ? value : ReadOnlySpan<char>.Empty;
        int index = 0;
        while (reader.Next(out var key, out var v, out bool has))
        {
            if (!has) return false;
            if (Is(key, "name")) spriteName = v;
            else if (Is(key, "index"))
            {
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out index)) return false;
            }
            else return false;
        }
        if (spriteName.IsEmpty) return false;
        tag = new Tag(TagKind.Sprite, Sprite: SpriteName(spriteName), SpriteIndex: index);
        return true;
    }

    // Sprite names, made once each: a label parsed again (a floating "+1" with its icon) makes no new string.
    static readonly ConcurrentDictionary<string, string> spriteNames = new();

    static string SpriteName(ReadOnlySpan<char> name)
    {
        var lookup = spriteNames.GetAlternateLookup<ReadOnlySpan<char>>();
        if (lookup.TryGetValue(name, out var known)) return known;
        var made = name.ToString();
        // A text could name any number of sprites; the game has a few dozen.
        if (spriteNames.Count < 256) spriteNames.TryAdd(made, made);
        return made;
    }

    static bool Is(ReadOnlySpan<char> a, string b) => a.Equals(b, StringComparison.OrdinalIgnoreCase);

    /// <summary>Reads <c>key</c>, <c>key=value</c> or <c>key="value"</c> pairs separated by spaces.</summary>
    ref struct AttributeReader(ReadOnlySpan<char> body)
    {
        ReadOnlySpan<char> rest = body;

        public bool Next(out ReadOnlySpan<char> key, out ReadOnlySpan<char> value, out bool hasValue)
        {
            rest = rest.TrimStart(' ');
            key = value = default;
            hasValue = false;
            if (rest.IsEmpty) return false;
            int k = 0;
            while (k < rest.Length && rest[k] != '=' && rest[k] != ' ') k++;
            key = rest[..k];
            rest = rest[k..];
            if (rest.IsEmpty || rest[0] != '=') return !key.IsEmpty;
            rest = rest[1..];
            hasValue = true;
            if (!rest.IsEmpty && rest[0] == '"')
            {
                int q = rest[1..].IndexOf('"');
                if (q < 0) { value = rest[1..]; rest = default; return false; }
                value = rest.Slice(1, q);
                rest = rest[(q + 2)..];
            }
            else
            {
                int s = rest.IndexOf(' ');
                if (s < 0) s = rest.Length;
                value = rest[..s];
                rest = rest[s..];
            }
            return !key.IsEmpty;
        }
    }
}
