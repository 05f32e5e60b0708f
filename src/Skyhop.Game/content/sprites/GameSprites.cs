/*
 * Draws each icon on its own square canvas from signed-distance shapes and hands it over under a
 * string key. PaintAll does not run when the class loads: the first call to Prepare or RegisterAll
 * triggers it, and later calls reuse the stored pixels. The drawing helpers change the canvas they
 * are given and return it, so calls chain and their order matters: a fill covers what came before,
 * and an erase cuts only what is already painted.
 */
using System.Numerics;
using Skyhop.Engine;
using static Skyhop.Game.Shapes;

namespace Skyhop.Game;

/// <summary>The game's icons, painted in code and registered by name for images and rich text.</summary>
public static class GameSprites
{
    public const string Heart = "heart";
    /// <summary>
    /// The key text of the two tokens differs from their constants' names, so look icons up through
    /// the constants.
    /// </summary>
    public const string PurpleToken = "coin2";
    public const string YellowToken = "gold2_no_logo";
    /// <summary>The skull over the character's death.</summary>
    public const string Skull = "skull";
    public const string MusicOn = "music_on";
    public const string MusicOff = "music_off";
    public const string SfxOn = "sfx_on";
    public const string SfxOff = "sfx_off";
    public const string VibrationOn = "vibration_on";
    public const string VibrationOff = "vibration_off";
    public const string Settings = "settings";
    public const string Home = "home";
    public const string Flag = "flag";

    /// <summary>
    /// Shapes use 0 to 1 coordinates, so this sets resolution and edge sharpness, not layout; 128
    /// gives 128 × 128 × 4 = 65,536 bytes per icon.
    /// </summary>
    const int Size = 128;
    static readonly Color White = Color.White;
    static readonly Color Shade = new(0, 0, 0, 0.18f);
    static readonly Color HeartRed = Color.FromHex("#FF4D6D");
    static readonly Color Purple = Color.FromHex("#8E5CFF");
    static readonly Color PurpleLight = Color.FromHex("#C9B2FF");
    static readonly Color Gold = Color.FromHex("#FFC93C");
    static readonly Color GoldLight = Color.FromHex("#FFE9A8");
    static readonly Color Slash = Color.FromHex("#FF5A5A");

    /// <summary>
    /// Only stores the delegate; painting waits for first use, when the colour fields above are
    /// set. If PaintAll throws, the lazy value keeps the exception and rethrows it on later calls.
    /// </summary>
    static readonly PaintedSprites painted = new(PaintAll);

    /// <summary>Paints every icon now, so a later <see cref="RegisterAll"/> finds them made; safe on any thread.</summary>
    public static void Prepare() => painted.Prepare();

    /// <summary>Registers every icon (again, if they are already there), each with pixels of its own.</summary>
    public static void RegisterAll() => painted.RegisterAll();

    /// <summary>
    /// Each register call converts its canvas to bytes at once, so a canvas must be finished before
    /// it is passed.
    /// </summary>
    static void PaintAll(Action<string, SpriteCanvas> register)
    {
        // Qualified because the constant Heart hides the shape method of the same name here.
        register(Heart, new SpriteCanvas(Size)
            .Fill(Shapes.Heart(0.5f, 0.55f, 0.92f), HeartRed)
            .Fill(Circle(0.33f, 0.36f, 0.07f), new Color(1, 1, 1, 0.55f)));
        register(PurpleToken, Token(Purple, PurpleLight, Gem()));
        register(YellowToken, Token(Gold, GoldLight, Star(0.5f, 0.52f, 0.2f, 0.09f)));
        register(MusicOn, MusicNote(new SpriteCanvas(Size)));
        register(MusicOff, Crossed(MusicNote(new SpriteCanvas(Size))));
        register(SfxOn, Speaker(new SpriteCanvas(Size), waves: true));
        register(SfxOff, Crossed(Speaker(new SpriteCanvas(Size), waves: false)));
        register(VibrationOn, Phone(new SpriteCanvas(Size), waves: true));
        register(VibrationOff, Crossed(Phone(new SpriteCanvas(Size), waves: false)));
        register(Settings, Gear(new SpriteCanvas(Size)));
        // The walls start at y 0.46, overlapping the roof's base at 0.5; the door reaches 0.87,
        // past the walls' end at 0.86, so it is open at the bottom.
        register(Home, new SpriteCanvas(Size)
            .Fill(Triangle(new(0.12f, 0.5f), new(0.88f, 0.5f), new(0.5f, 0.14f)), White)
            .Fill(Box(0.5f, 0.66f, 0.27f, 0.2f, 0.03f), White)
            .Erase(Box(0.5f, 0.74f, 0.08f, 0.13f, 0.03f)));
        register(Skull, new SpriteCanvas(Size)
            .Fill(Circle(0.5f, 0.44f, 0.34f), White)
            .Fill(Box(0.5f, 0.74f, 0.2f, 0.12f, 0.05f), White)
            .Erase(Circle(0.36f, 0.46f, 0.09f))
            .Erase(Circle(0.64f, 0.46f, 0.09f))
            .Erase(Triangle(new(0.5f, 0.56f), new(0.45f, 0.65f), new(0.55f, 0.65f)))
            .Erase(Box(0.42f, 0.8f, 0.025f, 0.07f))
            .Erase(Box(0.58f, 0.8f, 0.025f, 0.07f)));
        register(Flag, new SpriteCanvas(Size)
            .Fill(Segment(0.28f, 0.12f, 0.28f, 0.9f, 0.07f), White)
            .Fill(Triangle(new(0.3f, 0.14f), new(0.3f, 0.52f), new(0.86f, 0.33f)), White));
    }

    /// <summary>
    /// The shade has the body's radius but sits 0.04 lower, so only a crescent about 5 pixels deep
    /// shows below the coin.
    /// </summary>
    static SpriteCanvas Token(Color body, Color light, Func<Vector2, float> emblem) => new SpriteCanvas(Size)
        .Fill(Circle(0.5f, 0.54f, 0.44f), Shade)
        .Fill(Circle(0.5f, 0.5f, 0.44f), body)
        .Fill(Ring(0.5f, 0.5f, 0.35f, 0.05f), light)
        .Fill(emblem, White);

    /// <summary>
    /// Token takes a single distance function, so the two triangles, which share the edge at y
    /// 0.44, are joined into one.
    /// </summary>
    static Func<Vector2, float> Gem()
    {
        var top = Triangle(new(0.32f, 0.44f), new(0.68f, 0.44f), new(0.5f, 0.3f));
        var bottom = Triangle(new(0.32f, 0.44f), new(0.68f, 0.44f), new(0.5f, 0.72f));
        return Union(top, bottom);
    }

    static SpriteCanvas MusicNote(SpriteCanvas c) => c
        .Fill(Circle(0.36f, 0.72f, 0.13f), White)
        .Fill(Segment(0.47f, 0.72f, 0.47f, 0.2f, 0.07f), White)
        .Fill(Segment(0.47f, 0.2f, 0.72f, 0.3f, 0.09f), White)
        .Fill(Segment(0.72f, 0.3f, 0.72f, 0.42f, 0.07f), White);

    static SpriteCanvas Speaker(SpriteCanvas c, bool waves)
    {
        c.Fill(Box(0.24f, 0.5f, 0.09f, 0.12f, 0.02f), White)
         .Fill(Triangle(new(0.2f, 0.5f), new(0.52f, 0.18f), new(0.52f, 0.82f)), White);
        if (waves)
        {
            c.Fill(Arc(0.52f, 0.5f, 0.16f), White);
            c.Fill(Arc(0.52f, 0.5f, 0.3f), White);
        }
        return c;
    }

    // The right half of a ring: a sound wave.
    static Func<Vector2, float> Arc(float cx, float cy, float r)
    {
        var ring = Ring(cx, cy, r, 0.07f);
        // Max intersects the ring with the half-plane right of cx + 0.06: for cx 0.52, nothing
        // left of about 0.58 is painted, which keeps the waves off the speaker's cone.
        return p => MathF.Max(ring(p), cx + 0.06f - p.X);
    }

    static SpriteCanvas Phone(SpriteCanvas c, bool waves)
    {
        // Erasing the screen leaves a rim 0.06 wide at the sides and top and 0.1 at the bottom.
        c.Fill(Box(0.5f, 0.5f, 0.17f, 0.3f, 0.05f), White)
         .Erase(Box(0.5f, 0.48f, 0.11f, 0.22f, 0.02f));
        if (waves)
        {
            c.Fill(Segment(0.2f, 0.36f, 0.2f, 0.64f, 0.06f), White);
            c.Fill(Segment(0.8f, 0.36f, 0.8f, 0.64f, 0.06f), White);
            c.Fill(Segment(0.1f, 0.42f, 0.1f, 0.58f, 0.06f), White);
            c.Fill(Segment(0.9f, 0.42f, 0.9f, 0.58f, 0.06f), White);
        }
        return c;
    }

    /// <summary>
    /// Call this last, on a finished icon. The erased band is wider than the slash, leaving a clear
    /// gap of about (0.2 - 0.09) / 2 = 0.055 on each side; erasing second would remove the slash.
    /// </summary>
    static SpriteCanvas Crossed(SpriteCanvas c) => c
        .Erase(Segment(0.14f, 0.14f, 0.86f, 0.86f, 0.2f))
        .Fill(Segment(0.16f, 0.16f, 0.84f, 0.84f, 0.09f), Slash);

    static SpriteCanvas Gear(SpriteCanvas c)
    {
        c.Fill(Circle(0.5f, 0.5f, 0.3f), White);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Teeth start at 0.28, inside the disc's 0.3 radius, so they join it; their round ends
            // reach 0.4 + 0.065 = 0.465 from the centre, still within the canvas.
            var from = new Vector2(0.5f, 0.5f) + dir * 0.28f;
            var to = new Vector2(0.5f, 0.5f) + dir * 0.4f;
            c.Fill(Segment(from.X, from.Y, to.X, to.Y, 0.13f), White);
        }
        return c.Erase(Circle(0.5f, 0.5f, 0.12f));
    }
}
