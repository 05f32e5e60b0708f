using System.Numerics;
using Skyhop.Engine;
using static Skyhop.Game.Shapes;

namespace Skyhop.Game;

/// <summary>The fortune wheel's pictures, painted in code once per app process: the disk of eight segments, its rim of lights, the pointer and the gift.</summary>
public static class WheelSprites
{
    public const string Disk = "wheel_disk";
    public const string Rim = "wheel_rim";
    public const string Pointer = "wheel_pointer";
    public const string Gift = "wheel_gift";
    public const string Hub = "wheel_hub";

    /// <summary>The segments' colours, segment 0 first, clockwise from the top.</summary>
    public static readonly Color[] SegmentColors =
    [
        Color.FromHex("#8E5CFF"), Color.FromHex("#FF6B6B"), Color.FromHex("#4CC9F0"), Color.FromHex("#FFB703"),
        Color.FromHex("#7B2CBF"), Color.FromHex("#F72585"), Color.FromHex("#3DDC84"), Color.FromHex("#4361EE"),
    ];

    static readonly Color Gold = Color.FromHex("#FFC93C");
    static readonly Color GoldDark = Color.FromHex("#D99A12");
    static readonly Color Bulb = Color.FromHex("#FFF3B0");

    static readonly PaintedSprites painted = new((Action<Sprite> add) => PaintAll(add));

    /// <summary>Paints the pictures now, so a later <see cref="EnsureRegistered"/> finds them made; safe on any thread.</summary>
    public static void Prepare() => painted.Prepare();

    /// <summary>Registers the pictures unless they are there already.</summary>
    public static void EnsureRegistered()
    {
        if (SpriteLibrary.TryGet(Disk, out _)) return;
        painted.RegisterAll();
    }

    static void PaintAll(Action<Sprite> add)
    {
        void Register(string name, SpriteCanvas canvas) => add(new Sprite(name, canvas.Size, canvas.Size, canvas.ToBytes()));

        add(PaintDisk(512));
        Register(Rim, new SpriteCanvas(256)
            .Fill(Circle(0.5f, 0.5f, 0.5f), GoldDark)
            .Fill(Circle(0.5f, 0.5f, 0.475f), Gold)
            .Erase(Circle(0.5f, 0.5f, 0.435f))
            .Also(c =>
            {
                for (int i = 0; i < 16; i++)
                {
                    float a = i * MathF.Tau / 16;
                    c.Fill(Circle(0.5f + 0.4575f * MathF.Sin(a), 0.5f - 0.4575f * MathF.Cos(a), 0.014f), Bulb);
                }
            }));
        Register(Pointer, new SpriteCanvas(128)
            .Fill(Triangle(new(0.16f, 0.12f), new(0.84f, 0.12f), new(0.5f, 0.9f)), Color.White)
            .Fill(Triangle(new(0.25f, 0.18f), new(0.75f, 0.18f), new(0.5f, 0.76f)), SceneStyle.Coral)
            .Fill(Circle(0.5f, 0.3f, 0.07f), Color.White));
        Register(Hub, new SpriteCanvas(128)
            .Fill(Circle(0.5f, 0.5f, 0.5f), GoldDark)
            .Fill(Circle(0.5f, 0.5f, 0.44f), Gold)
            .Fill(Star(0.5f, 0.53f, 0.3f, 0.13f), Color.White));
        Register(Gift, new SpriteCanvas(128)
            .Fill(Box(0.5f, 0.64f, 0.34f, 0.26f, 0.04f), Color.FromHex("#FF4D6D"))
            .Fill(Box(0.5f, 0.4f, 0.4f, 0.1f, 0.04f), Color.FromHex("#FF758F"))
            .Fill(Box(0.5f, 0.6f, 0.07f, 0.3f), Gold)
            .Fill(Ring(0.38f, 0.22f, 0.1f, 0.05f), Gold)
            .Fill(Ring(0.62f, 0.22f, 0.1f, 0.05f), Gold));
    }

    static SpriteCanvas Also(this SpriteCanvas canvas, Action<SpriteCanvas> paint)
    {
        paint(canvas);
        return canvas;
    }

    // Eight wedges clockwise from the top (segment i spans 45·i to 45·i + 45 degrees), white spokes between them,
    // a lighter band along the edge; the outside is clear.
    static Sprite PaintDisk(int size) => Sprite.Create(Disk, size, size, (x, y) =>
    {
        float px = (x + 0.5f) / size - 0.5f, py = (y + 0.5f) / size - 0.5f;
        float r = MathF.Sqrt(px * px + py * py);
        float edge = Math.Clamp((0.5f - r) * size, 0f, 1f);
        if (edge <= 0f) return Color.White.WithAlpha(0);
        float angle = MathF.Atan2(px, -py) * Mathf.Rad2Deg;
        if (angle < 0) angle += 360;
        int wedge = Math.Clamp((int)(angle / 45f), 0, 7);
        var color = SegmentColors[wedge];
        // Distance to the nearest spoke, in pixels along the arc.
        float toSpoke = MathF.Abs(angle - 45f * MathF.Round(angle / 45f)) * Mathf.Deg2Rad * r * size;
        float spoke = Math.Clamp(3.5f - toSpoke, 0f, 1f);
        float band = r > 0.44f ? 0.12f : 0f;
        var lit = Lerp(color, Color.White, band);
        var c = Lerp(lit, Color.White, spoke * 0.9f);
        return c.WithAlpha(edge);
    });

    static Color Lerp(Color a, Color b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
