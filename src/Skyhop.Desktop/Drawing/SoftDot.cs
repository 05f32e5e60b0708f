using Raylib_cs;

namespace Skyhop.Desktop;

/// <summary>
/// A round white dot with a soft edge, as a texture: flat particles (puffs, sparkles) are drawn
/// with it so they read as light and smoke rather than as squares.
/// </summary>
public sealed unsafe class SoftDot : IDisposable
{
    const int Side = 64;

    public SoftDot()
    {
        var pixels = new byte[Side * Side * 4];
        for (int y = 0; y < Side; y++)
            for (int x = 0; x < Side; x++)
            {
                float u = (x + 0.5f) / Side * 2f - 1f, v = (y + 0.5f) / Side * 2f - 1f;
                float r = MathF.Sqrt(u * u + v * v);
                // Solid to half the radius, then a smooth fall to nothing at the edge.
                float t = Math.Clamp((1f - r) / 0.5f, 0f, 1f);
                float a = t * t * (3f - 2f * t);
                int i = (y * Side + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)MathF.Round(a * 255f);
            }
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = Side, Height = Side, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.GenTextureMipmaps(ref Texture);
        Raylib.SetTextureFilter(Texture, TextureFilter.Trilinear);
    }

    public Texture2D Texture;

    public void Dispose() => Raylib.UnloadTexture(Texture);
}
