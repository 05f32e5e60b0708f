using System.Runtime.InteropServices;

namespace Skyhop.Engine;

/// <summary>What a run of rich text is: characters, an inline sprite, or a line break.</summary>
public enum TextRunKind { Text, Sprite, LineBreak }

/// <summary>
/// One stretch of rich text in a single style. Text runs point into the source text (no copy is made);
/// <see cref="Size"/> 0 and a null <see cref="Color"/> mean the label's own size and colour.
/// </summary>
public readonly struct TextRun
{
    internal TextRun(TextRunKind kind, ReadOnlyMemory<char> source, int start, int length, float size, Color? color, bool bold, string? sprite = null, int spriteIndex = 0)
    {
        Kind = kind;
        SourceMemory = source;
        Start = start;
        Length = length;
        Size = size;
        Color = color;
        Bold = bold;
        Sprite = sprite;
        SpriteIndex = spriteIndex;
    }

    public TextRunKind Kind { get; }
    /// <summary>The whole rich-text string the run was parsed from (made from the characters when they were not a string).</summary>
    public string Source => MemoryMarshal.TryGetString(SourceMemory, out var s, out int start, out int length) && start == 0 && length == s.Length
        ? s : SourceMemory.ToString();
    /// <summary>The whole rich text the run was parsed from.</summary>
    public ReadOnlyMemory<char> SourceMemory { get; }
    public int Start { get; }
    public int Length { get; }
    /// <summary>Size set by a size tag, or 0 for the label's size.</summary>
    public float Size { get; }
    /// <summary>Colour set by a colour tag, or null for the label's colour.</summary>
    public Color? Color { get; }
    public bool Bold { get; }
    /// <summary>Name of the inline sprite (a sprite run).</summary>
    public string? Sprite { get; }
    /// <summary>Index given with the inline sprite.</summary>
    public int SpriteIndex { get; }

    /// <summary>The characters of a text run (the tag of a sprite run).</summary>
    public ReadOnlySpan<char> Text => SourceMemory.Span.Slice(Start, Length);

    public override string ToString() => Kind switch
    {
        TextRunKind.Text => Text.ToString(),
        TextRunKind.Sprite => $"[sprite {Sprite} {SpriteIndex}]",
        _ => "\n",
    };
}
