/*
 * Compares the font atlas built by FontAtlasImage with the font Raylib loads from the same bytes,
 * size and code points. The image is built on a worker thread, turned into a font on the window's
 * thread, and then checked glyph by glyph, as a texture and as text drawn on screen. The helpers
 * copy pixels out of Raylib's memory before freeing it, so the comparisons work on managed arrays.
 */
using Raylib_cs;

namespace Skyhop.Desktop.Tests;

/// <summary>Opens a small hidden window in this process; runs only where there is a display.</summary>
public sealed unsafe class FontAtlasTests
{
    [DisplayFact]
    public void TheAtlasMadeOnAWorkerIsTheFontRaylibLoadsItself()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(320, 240, "font test");
        try
        {
            Assert.True(Raylib.IsWindowReady());
            var bytes = GameFont.TrueType();
            var points = GameFont.CodePoints();
            var expected = Raylib.LoadFontFromMemory(".ttf", bytes, GameFont.AtlasSize, points, points.Length);
            // The reference gets its smaller levels from Raylib and the driver; the atlas under
            // test has to bring equal ones of its own.
            Raylib.GenTextureMipmaps(ref expected.Texture);
            Raylib.SetTextureFilter(expected.Texture, TextureFilter.Trilinear);
            // Build gets no help from the window here: a pool thread has no graphics context, so
            // it must do without graphics calls.
            using var image = Task.Run(() => FontAtlasImage.Build(bytes, GameFont.AtlasSize, points)).GetAwaiter().GetResult();
            // Uploading the texture needs the graphics context, so this step stays on the thread
            // that opened the window.
            var actual = image.ToFont();
            Raylib.SetTextureFilter(actual.Texture, TextureFilter.Trilinear);
            try
            {
                // Checked against the request first, since two fonts that both lack glyphs would
                // still agree with each other.
                Assert.Equal(points.Length, expected.GlyphCount);
                Assert.Equal((expected.BaseSize, expected.GlyphCount, expected.GlyphPadding), (actual.BaseSize, actual.GlyphCount, actual.GlyphPadding));
                for (int i = 0; i < expected.GlyphCount; i++)
                {
                    var e = expected.Glyphs[i];
                    var a = actual.Glyphs[i];
                    Assert.Equal((e.Value, e.OffsetX, e.OffsetY, e.AdvanceX), (a.Value, a.OffsetX, a.OffsetY, a.AdvanceX));
                    Assert.Equal(expected.Recs[i], actual.Recs[i]);
                    // Each glyph keeps an image of its own besides its place in the atlas, so both
                    // are compared.
                    Assert.Equal(Pixels(e.Image), Pixels(a.Image));
                }
                Assert.Equal((expected.Texture.Width, expected.Texture.Height, expected.Texture.Format, expected.Texture.Mipmaps),
                    (actual.Texture.Width, actual.Texture.Height, actual.Texture.Format, actual.Texture.Mipmaps));
                Assert.Equal(TexturePixels(expected.Texture), TexturePixels(actual.Texture));
                // Small text reads the smaller levels: it comes out exactly as with the levels the driver makes itself.
                var (drawnExpected, drawnActual) = (DrawnText(expected), DrawnText(actual));
                Assert.Equal(drawnExpected.Length, drawnActual.Length);
                // Keeping the largest difference, not just a yes or no, tells a rounding error
                // from wrong pixels when the test fails.
                int worst = 0;
                for (int i = 0; i < drawnExpected.Length; i++) worst = Math.Max(worst, Math.Abs(drawnExpected[i] - drawnActual[i]));
                Assert.True(worst == 0, $"text drawn with the atlas's own levels differs by up to {worst} in a channel");
                // The background is white, so a dark byte proves that text was drawn and that two
                // blank screens were not compared.
                Assert.Contains(drawnActual, b => b < 128);
            }
            finally
            {
                // Unloaded before the outer block closes the window, while the graphics context
                // still exists.
                Raylib.UnloadFont(expected);
                Raylib.UnloadFont(actual);
            }
        }
        finally { Raylib.CloseWindow(); }
    }

    [Fact]
    public void AnAtlasLeftUnusedIsFreedOnce()
    {
        var atlas = FontAtlasImage.Build(GameFont.TrueType(), GameFont.AtlasSize, GameFont.CodePoints());
        Assert.True(atlas.Width > 0 && atlas.Height > 0);
        atlas.Dispose();
        // The second call must do nothing; freeing the same native memory twice could corrupt the
        // heap.
        atlas.Dispose();
        Assert.Throws<ObjectDisposedException>(() => atlas.ToFont());
    }

    // Lines of text from tiny to mid sizes in black on white, read back from the screen.
    static byte[] DrawnText(Font font)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.White);
        float y = 2;
        // Each line starts its size plus 2 below the last, from 2 to 123, so the largest ends near
        // 169 and fits the 240 pixel window.
        foreach (float size in new[] { 5f, 7f, 9f, 12f, 17f, 24f, 33f, 46f })
        {
            Raylib.DrawTextEx(font, "Skyhop LOADING v1.0.0 €×", new System.Numerics.Vector2(3.3f, y), size, 0.5f, Raylib_cs.Color.Black);
            y += size + 2;
        }
        // Raylib collects draw calls in a batch; without this flush the text might not be in the
        // pixels read next.
        Rlgl.DrawRenderBatchActive();
        // Read before EndDrawing, which swaps the buffers.
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        try { return Pixels(image); }
        finally { Raylib.UnloadImage(image); }
    }

    static byte[] Pixels(Image image)
    {
        // The byte count depends on the pixel format, so it is asked for and not assumed to be
        // four per pixel.
        int size = Raylib.GetPixelDataSize(image.Width, image.Height, image.Format);
        return new ReadOnlySpan<byte>(image.Data, size).ToArray();
    }

    static byte[] TexturePixels(Texture2D texture)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        try { return Pixels(image); }
        finally { Raylib.UnloadImage(image); }
    }
}
