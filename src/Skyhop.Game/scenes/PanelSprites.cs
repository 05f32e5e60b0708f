/*
 * Paints seven icons from simple shapes and registers them in the sprite library under string
 * names, which the panels then use for images and for icons inside text. PaintAll draws the set
 * and is handed to a PaintedSprites, which runs it. Prepare can do the painting early, while
 * EnsureRegistered must have run before a panel that names these icons is shown.
 */
using Skyhop.Engine;
using static Skyhop.Game.Shapes;

namespace Skyhop.Game;

/// <summary>The icons of the heart and token panels, painted in code once per app process.</summary>
public static class PanelSprites
{
    public const string Close = "panel_close";
    public const string Plus = "panel_plus";
    public const string Video = "panel_video";
    public const string Invite = "panel_invite";
    public const string Chest = "panel_chest";
    public const string Star = "panel_star";
    public const string BrokenHeart = "panel_broken_heart";

    /// <summary>
    /// Shape coordinates are fractions of this side, so 0.5 is the middle of the canvas, at 64.
    /// </summary>
    const int Size = 128;
    static readonly Color White = Color.White;
    static readonly Color HeartRed = Color.FromHex("#FF4D6D");
    static readonly Color Wood = Color.FromHex("#B5763C");
    static readonly Color WoodDark = Color.FromHex("#7A4A22");
    static readonly Color Gold = Color.FromHex("#FFC93C");

    static readonly PaintedSprites painted = new(PaintAll);

    /// <summary>Paints the icons now, so a later <see cref="EnsureRegistered"/> finds them made; safe on any thread.</summary>
    public static void Prepare() => painted.Prepare();

    /// <summary>Registers the icons unless they are there already.</summary>
    public static void EnsureRegistered()
    {
        // The icons are registered together, so finding Close stands for the whole set and a
        // repeated call does nothing.
        if (SpriteLibrary.TryGet(Close, out _)) return;
        painted.RegisterAll();
    }

    static void PaintAll(Action<string, SpriteCanvas> register)
    {
        register(Close, new SpriteCanvas(Size)
            .Fill(Segment(0.28f, 0.28f, 0.72f, 0.72f, 0.13f), White)
            .Fill(Segment(0.72f, 0.28f, 0.28f, 0.72f, 0.13f), White));
        register(Plus, new SpriteCanvas(Size)
            .Fill(Segment(0.5f, 0.22f, 0.5f, 0.78f, 0.15f), White)
            .Fill(Segment(0.22f, 0.5f, 0.78f, 0.5f, 0.15f), White));
        // Erase cuts the play triangle out of the filled box, so it has to follow the Fill.
        register(Video, new SpriteCanvas(Size)
            .Fill(Box(0.5f, 0.5f, 0.4f, 0.3f, 0.1f), White)
            .Erase(Triangle(new(0.42f, 0.36f), new(0.42f, 0.64f), new(0.64f, 0.5f))));
        register(Invite, new SpriteCanvas(Size)
            .Fill(Circle(0.4f, 0.33f, 0.15f), White)
            .Fill(Box(0.4f, 0.72f, 0.25f, 0.16f, 0.12f), White)
            .Fill(Segment(0.8f, 0.34f, 0.8f, 0.6f, 0.08f), White)
            .Fill(Segment(0.67f, 0.47f, 0.93f, 0.47f, 0.08f), White));
        // Later fills cover earlier ones: the gold band and clasp lie over the wood, and the heart
        // over both.
        register(Chest, new SpriteCanvas(Size)
            .Fill(Box(0.5f, 0.62f, 0.4f, 0.24f, 0.06f), Wood)
            .Fill(Box(0.5f, 0.33f, 0.4f, 0.13f, 0.1f), WoodDark)
            .Fill(Box(0.5f, 0.47f, 0.4f, 0.025f), Gold)
            .Fill(Box(0.5f, 0.5f, 0.07f, 0.1f, 0.03f), Gold)
            .Fill(Shapes.Heart(0.5f, 0.7f, 0.22f), HeartRed));
        // The constant Star hides the imported shape of that name, hence the Shapes prefix.
        register(Star, new SpriteCanvas(Size).Fill(Shapes.Star(0.5f, 0.53f, 0.44f, 0.2f), White));
        // The three cuts join end to end into one zigzag crack.
        register(BrokenHeart, new SpriteCanvas(Size)
            .Fill(Shapes.Heart(0.5f, 0.55f, 0.92f), HeartRed)
            .Erase(Segment(0.5f, 0.2f, 0.42f, 0.42f, 0.05f))
            .Erase(Segment(0.42f, 0.42f, 0.58f, 0.58f, 0.05f))
            .Erase(Segment(0.58f, 0.58f, 0.5f, 0.92f, 0.05f)));
    }
}
