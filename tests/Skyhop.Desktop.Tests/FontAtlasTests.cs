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
            using var image = Task.Run(() => FontAtlasImage.Build(bytes, GameFont.AtlasSize, points)).GetAwaiter().GetResult();
            var actual = image.ToFont();
            try
            {
                Assert.Equal(points.Length, expected.GlyphCount);
                Assert.Equal((expected.BaseSize, expected.GlyphCount, expected.GlyphPadding), (actual.BaseSize, actual.GlyphCount, actual.GlyphPadding));
                for (int i = 0; i < expected.GlyphCount; i++)
                {
                    var e = expected.Glyphs[i];
                    var a = actual.Glyphs[i];
                    Assert.Equal((e.Value, e.OffsetX, e.OffsetY, e.AdvanceX), (a.Value, a.OffsetX, a.OffsetY, a.AdvanceX));
                    Assert.Equal(expected.Recs[i], actual.Recs[i]);
                    Assert.Equal(Pixels(e.Image), Pixels(a.Image));
                }
                Assert.Equal((expected.Texture.Width, expected.Texture.Height, expected.Texture.Format),
                    (actual.Texture.Width, actual.Texture.Height, actual.Texture.Format));
                Assert.Equal(TexturePixels(expected.Texture), TexturePixels(actual.Texture));
            }
            finally
            {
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
        atlas.Dispose();
        Assert.Throws<ObjectDisposedException>(() => atlas.ToFont());
    }

    static byte[] Pixels(Image image)
    {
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
