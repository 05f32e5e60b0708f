using Skyhop.Engine;
using static Skyhop.Game.Shapes;

namespace Skyhop.Game;

/// <summary>
/// The application's icon, painted in code: the character in mid-jump over two blocks under a
/// morning sky, on a rounded square. Any size; the release ships it at 256 and 512 pixels.
/// </summary>
public static class AppIcon
{
    static readonly Color SkyTop = Color.FromHex("#4FB8FF");
    static readonly Color SkyBottom = Color.FromHex("#FFB8D6");
    static readonly Color Ground = Color.FromHex("#35C98B");
    static readonly Color GroundTop = Color.FromHex("#7FF0BE");
    static readonly Color Body = Color.FromHex("#FFC93C");
    static readonly Color Outline = Color.FromHex("#3A2352");
    static readonly Color Token = Color.FromHex("#8E5CFF");
    static readonly Color TokenLight = Color.FromHex("#C9B2FF");
    const int SkyBands = 48;

    /// <summary>The icon as 8-bit RGBA, <paramref name="size"/> × <paramref name="size"/> pixels, rows from the top.</summary>
    public static byte[] Paint(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 16);
        var tile = Box(0.5f, 0.5f, 0.46f, 0.46f, 0.2f);
        var canvas = new SpriteCanvas(size);

        // The sky: horizontal bands from top to bottom, inside the rounded tile.
        for (int band = 0; band < SkyBands; band++)
        {
            float top = 0.04f + 0.92f * band / SkyBands;
            float half = 0.92f / SkyBands / 2f + 0.002f;
            var strip = Box(0.5f, top + half, 0.5f, half);
            canvas.Fill(Inside(tile, strip), Mix(SkyTop, SkyBottom, (float)band / (SkyBands - 1)));
        }

        // Two blocks to jump between, cut by the tile's corners.
        canvas.Fill(Inside(tile, Box(0.22f, 0.86f, 0.24f, 0.13f)), Ground)
              .Fill(Inside(tile, Box(0.22f, 0.745f, 0.24f, 0.02f)), GroundTop)
              .Fill(Inside(tile, Box(0.84f, 0.80f, 0.16f, 0.19f)), Ground)
              .Fill(Inside(tile, Box(0.84f, 0.625f, 0.16f, 0.02f)), GroundTop);

        // The jump's trail, as dots rising from the near block to the character.
        ReadOnlySpan<(float X, float Y, float R)> trail = [(0.12f, 0.69f, 0.012f), (0.18f, 0.62f, 0.016f), (0.245f, 0.565f, 0.02f), (0.31f, 0.525f, 0.024f)];
        foreach (var (x, y, r) in trail) canvas.Fill(Circle(x, y, r), new Color(1, 1, 1, 0.9f));

        // The character: an outlined rounded cube with two eyes, tilted by its jump.
        canvas.Fill(Box(0.47f, 0.43f, 0.15f, 0.15f, 0.05f), Outline)
              .Fill(Box(0.47f, 0.43f, 0.12f, 0.12f, 0.035f), Body)
              .Fill(Box(0.47f, 0.49f, 0.12f, 0.04f, 0.02f), new Color(0.85f, 0.55f, 0.1f, 0.45f))
              .Fill(Circle(0.43f, 0.41f, 0.025f), Outline)
              .Fill(Circle(0.53f, 0.41f, 0.025f), Outline)
              .Fill(Circle(0.437f, 0.402f, 0.008f), Color.White)
              .Fill(Circle(0.537f, 0.402f, 0.008f), Color.White);

        // A purple token waiting over the far block.
        canvas.Fill(Circle(0.78f, 0.3f, 0.07f), Token)
              .Fill(Circle(0.78f, 0.3f, 0.045f), TokenLight)
              .Fill(Circle(0.78f, 0.3f, 0.028f), Token);
        return canvas.ToBytes();
    }

    static Func<System.Numerics.Vector2, float> Inside(Func<System.Numerics.Vector2, float> outer, Func<System.Numerics.Vector2, float> shape) =>
        p => MathF.Max(outer(p), shape(p));

    static Color Mix(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, 1f);
}
