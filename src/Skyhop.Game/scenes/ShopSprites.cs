using Skyhop.Engine;
using static Skyhop.Game.Shapes;

namespace Skyhop.Game;

/// <summary>The shop's icons, painted in code once per app process.</summary>
public static class ShopSprites
{
    public const string Bag = "shop_bag";
    public const string Crown = "shop_crown";

    const int Size = 128;

    static readonly PaintedSprites painted = new(PaintAll);

    /// <summary>Paints the icons now, so a later <see cref="EnsureRegistered"/> finds them made; safe on any thread.</summary>
    public static void Prepare() => painted.Prepare();

    /// <summary>Registers the icons unless they are there already.</summary>
    public static void EnsureRegistered()
    {
        if (SpriteLibrary.TryGet(Bag, out _)) return;
        painted.RegisterAll();
    }

    static void PaintAll(Action<string, SpriteCanvas> register)
    {
        register(Bag, new SpriteCanvas(Size)
            .Fill(Box(0.5f, 0.62f, 0.32f, 0.26f, 0.08f), Color.White)
            .Fill(Ring(0.5f, 0.36f, 0.16f, 0.06f), Color.White)
            .Erase(Box(0.5f, 0.6f, 0.2f, 0.035f)));
        register(Crown, new SpriteCanvas(Size)
            .Fill(Box(0.5f, 0.72f, 0.34f, 0.08f, 0.03f), Color.White)
            .Fill(Triangle(new(0.16f, 0.66f), new(0.16f, 0.3f), new(0.4f, 0.6f)), Color.White)
            .Fill(Triangle(new(0.34f, 0.66f), new(0.5f, 0.24f), new(0.66f, 0.66f)), Color.White)
            .Fill(Triangle(new(0.6f, 0.6f), new(0.84f, 0.3f), new(0.84f, 0.66f)), Color.White));
    }
}
