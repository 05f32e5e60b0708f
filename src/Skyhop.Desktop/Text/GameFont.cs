using System.Numerics;
using Raylib_cs;

namespace Skyhop.Desktop;

/// <summary>
/// The game's typeface (Fredoka SemiBold, embedded) as a 64 px atlas with mipmaps and trilinear
/// filtering, so text stays crisp from small labels to big titles. Measures and finds glyphs
/// without allocating.
/// </summary>
public sealed unsafe class GameFont : IGlyphMetrics, IDisposable
{
    public const int AtlasSize = 64;
    const string ResourceName = "Skyhop.Desktop.Fredoka_600SemiBold.ttf";

    // Glyph index by code point for the common range; the rest go through a small map.
    const int DirectRange = 0x0100;
    readonly int[] direct = new int[DirectRange];
    readonly Dictionary<int, int> others = new();
    readonly int fallback;

    GameFont(Font font)
    {
        Font = font;
        Array.Fill(direct, -1);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            int cp = font.Glyphs[i].Value;
            if (cp < DirectRange) direct[cp] = i;
            else others[cp] = i;
        }
        fallback = direct['?'] >= 0 ? direct['?'] : 0;
        LineHeight = AtlasSize;
    }

    public Font Font { get; }
    /// <summary>Height of a line at the atlas size, in atlas pixels.</summary>
    public float LineHeight { get; }

    /// <summary>The code points the game's texts use: printable Latin-1 (with ×), the euro sign and common punctuation.</summary>
    public static int[] CodePoints()
    {
        var points = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++) points.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) points.Add(c);
        points.AddRange([0x20AC, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026]);
        return points.ToArray();
    }

    static Task<FontAtlasImage>? preparing;

    /// <summary>
    /// Starts rasterising the atlas on a worker thread (it needs no window), for the next <see cref="Load"/> to
    /// upload; a second call while one is under way does nothing.
    /// </summary>
    public static void StartPreparing()
    {
        var work = new Task<FontAtlasImage>(BuildAtlas);
        if (Interlocked.CompareExchange(ref preparing, work, null) is null) work.Start(TaskScheduler.Default);
    }

    /// <summary>
    /// Loads the embedded typeface; needs an open window (the atlas is a GPU texture). Takes the atlas
    /// <see cref="StartPreparing"/> made, waiting for it if need be, or makes it here.
    /// </summary>
    public static GameFont Load()
    {
        var work = Interlocked.Exchange(ref preparing, null);
        using var atlas = work is null ? BuildAtlas() : work.GetAwaiter().GetResult();
        // The mip levels come with the atlas: the driver's own generation costs a software renderer a shader compile.
        var font = atlas.ToFont();
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return new GameFont(font);
    }

    static FontAtlasImage BuildAtlas() => FontAtlasImage.Build(TrueType(), AtlasSize, CodePoints());

    /// <summary>The embedded typeface's file.</summary>
    internal static byte[] TrueType()
    {
        using var stream = typeof(GameFont).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"The font resource '{ResourceName}' is missing from the build.");
        using var memory = new MemoryStream();
        stream.CopyTo(memory);
        return memory.ToArray();
    }

    /// <summary>The glyph index of a code point; '?' for one the atlas lacks.</summary>
    public int GlyphIndex(int codePoint)
    {
        if ((uint)codePoint < DirectRange)
        {
            int i = direct[codePoint];
            return i >= 0 ? i : fallback;
        }
        return others.TryGetValue(codePoint, out var index) ? index : fallback;
    }

    /// <summary>How far the pen moves after a glyph, in pixels at the given size.</summary>
    public float Advance(int glyph, float size)
    {
        var info = Font.Glyphs[glyph];
        float advance = info.AdvanceX != 0 ? info.AdvanceX : Font.Recs[glyph].Width;
        return advance * size / AtlasSize;
    }

    /// <summary>The width of a run of text at the given size.</summary>
    public float Measure(ReadOnlySpan<char> text, float size)
    {
        float width = 0;
        for (int i = 0; i < text.Length; i++) width += Advance(GlyphIndex(text[i]), size);
        return width;
    }

    /// <summary>Where a glyph's image sits relative to the pen, and its atlas rectangle.</summary>
    public (Rectangle Source, Vector2 Offset) Placement(int glyph)
    {
        var info = Font.Glyphs[glyph];
        var rec = Font.Recs[glyph];
        var pad = Font.GlyphPadding;
        var source = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
        return (source, new Vector2(info.OffsetX - pad, info.OffsetY - pad));
    }

    public void Dispose() => Raylib.UnloadFont(Font);
}
