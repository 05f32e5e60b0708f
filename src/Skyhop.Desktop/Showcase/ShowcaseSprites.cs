using Skyhop.Engine;

namespace Skyhop.Desktop;

/// <summary>
/// Pictures drawn in code for the showcase: the two token icons (when the game has not registered
/// its own) and a heart. Edges are smoothed by sampling each pixel 4 × 4 times.
/// </summary>
public static class ShowcaseSprites
{
    public const int Size = 96;

    public static void RegisterMissing()
    {
        if (!SpriteLibrary.Contains("coin2")) SpriteLibrary.Register(Token("coin2", new Color(0.56f, 0.36f, 0.95f), new Color(0.78f, 0.64f, 1f)));
        if (!SpriteLibrary.Contains("gold2_no_logo")) SpriteLibrary.Register(Token("gold2_no_logo", new Color(0.98f, 0.72f, 0.12f), new Color(1f, 0.9f, 0.45f)));
        if (!SpriteLibrary.Contains("heart")) SpriteLibrary.Register(Heart("heart", new Color(1f, 0.35f, 0.43f)));
    }

    /// <summary>A round token: a rim, a face and a four-pointed shine.</summary>
    public static Sprite Token(string name, Color rim, Color face) => Sprite.Create(name, Size, Size, (x, y) =>
        Supersample(x, y, (u, v) =>
        {
            float r = MathF.Sqrt(u * u + v * v);
            if (r > 1f) return Color.Clear;
            if (r > 0.8f) return rim;
            // A shine: a thin four-pointed star a little above the centre.
            float sx = MathF.Abs(u + 0.05f), sy = MathF.Abs(v + 0.08f);
            if (MathF.Sqrt(sx) + MathF.Sqrt(sy) < 0.62f) return Color.White;
            return Color.Lerp(face, rim, MathF.Max(0f, v) * 0.35f);
        }));

    /// <summary>A heart shape.</summary>
    public static Sprite Heart(string name, Color color) => Sprite.Create(name, Size, Size, (x, y) =>
        Supersample(x, y, (u, v) =>
        {
            float hx = u * 1.25f, hy = -v * 1.25f + 0.2f;
            float a = hx * hx + hy * hy - 1f;
            return a * a * a - hx * hx * hy * hy * hy <= 0f ? color : Color.Clear;
        }));

    // u, v in -1..1 across the sprite, v down.
    static Color Supersample(int x, int y, Func<float, float, Color> shade)
    {
        float r = 0, g = 0, b = 0, a = 0;
        for (int sy = 0; sy < 4; sy++)
            for (int sx = 0; sx < 4; sx++)
            {
                float u = (x + (sx + 0.5f) / 4f) / Size * 2f - 1f;
                float v = (y + (sy + 0.5f) / 4f) / Size * 2f - 1f;
                var c = shade(u, v);
                r += c.R * c.A; g += c.G * c.A; b += c.B * c.A; a += c.A;
            }
        return a <= 0f ? Color.Clear : new Color(r / a, g / a, b / a, a / 16f);
    }
}
