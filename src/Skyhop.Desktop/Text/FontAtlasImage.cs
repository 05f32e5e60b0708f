using Raylib_cs;

namespace Skyhop.Desktop;

/// <summary>
/// The processor's half of the game font's atlas: every glyph rasterised and packed into one image, with its
/// rectangle and metrics, and the image's mip levels. Needs no window, so it can be made on a worker thread while
/// the window opens; the main thread then only uploads it (<see cref="ToFont"/>). The result is the font Raylib's
/// own LoadFontFromMemory makes from the same bytes, with the levels glGenerateMipmap would add to it.
/// </summary>
public sealed unsafe class FontAtlasImage : IDisposable
{
    // The padding Raylib gives every glyph of a font it loads from TrueType data.
    internal const int GlyphPadding = 4;

    GlyphInfo* glyphs;
    Rectangle* recs;
    Image atlas;

    FontAtlasImage(GlyphInfo* glyphs, Rectangle* recs, int glyphCount, int baseSize, Image atlas)
    {
        this.glyphs = glyphs;
        this.recs = recs;
        this.atlas = atlas;
        GlyphCount = glyphCount;
        BaseSize = baseSize;
    }

    public int GlyphCount { get; }
    public int BaseSize { get; }
    public int Width => atlas.Width;
    public int Height => atlas.Height;

    /// <summary>Rasterises and packs the code points of a TrueType font at the given pixel size.</summary>
    /// <exception cref="InvalidOperationException">The font data cannot be read.</exception>
    public static FontAtlasImage Build(byte[] trueType, int pixelSize, int[] codePoints)
    {
        if (trueType.Length == 0 || codePoints.Length == 0) throw new InvalidOperationException("The font could not be read.");
        GlyphInfo* glyphs;
        fixed (byte* data = trueType)
        fixed (int* points = codePoints)
            glyphs = Raylib.LoadFontData(data, trueType.Length, pixelSize, points, codePoints.Length, FontType.Default);
        if (glyphs is null) throw new InvalidOperationException("The font could not be read.");

        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codePoints.Length, pixelSize, GlyphPadding, 0);
        if (atlas.Data is null || recs is null)
        {
            Raylib.UnloadFontData(glyphs, codePoints.Length);
            if (atlas.Data is not null) Raylib.UnloadImage(atlas);
            if (recs is not null) Raylib.MemFree(recs);
            throw new InvalidOperationException("The font's atlas could not be made.");
        }
        // Each glyph keeps its own picture cut from the atlas, as a font Raylib loads itself does.
        for (int i = 0; i < codePoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }
        AddMipLevels(ref atlas);
        return new FontAtlasImage(glyphs, recs, codePoints.Length, pixelSize, atlas);
    }

    static void AddMipLevels(ref Image atlas)
    {
        int channels = Raylib.GetPixelDataSize(1, 1, atlas.Format);
        var chain = MipChain.Build(new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * channels), atlas.Width, atlas.Height, channels);
        void* data = Raylib.MemAlloc((uint)chain.Length);
        chain.CopyTo(new Span<byte>(data, chain.Length));
        Raylib.UnloadImage(atlas);
        atlas.Data = data;
        atlas.Mipmaps = MipChain.LevelCount(atlas.Width, atlas.Height);
    }

    /// <summary>
    /// The font, its atlas uploaded as a texture with all its mip levels (main thread, window open). The glyph data passes to the font
    /// (freed by Raylib.UnloadFont); this image is used up.
    /// </summary>
    public Font ToFont()
    {
        ObjectDisposedException.ThrowIf(glyphs is null, this);
        var font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = GlyphCount,
            GlyphPadding = GlyphPadding,
            Texture = Raylib.LoadTextureFromImage(atlas),
            Recs = recs,
            Glyphs = glyphs,
        };
        Raylib.UnloadImage(atlas);
        glyphs = null;
        recs = null;
        atlas = default;
        return font;
    }

    public void Dispose()
    {
        if (glyphs is null) return;
        Raylib.UnloadFontData(glyphs, GlyphCount);
        Raylib.MemFree(recs);
        Raylib.UnloadImage(atlas);
        glyphs = null;
        recs = null;
        atlas = default;
    }
}
