using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// A set of icons painted once per app process, on whichever thread asks first (a worker may paint them while
/// the window opens; a later asker waits for it), and registered from there as often as asked, each registration
/// with pixels of its own.
/// </summary>
public sealed class PaintedSprites
{
    readonly Lazy<List<Sprite>> painted;

    /// <param name="paint">Paints every icon, handing each canvas to the given action with its name.</param>
    public PaintedSprites(Action<Action<string, SpriteCanvas>> paint)
        : this((Action<Sprite> add) => paint((name, canvas) => add(new Sprite(name, canvas.Size, canvas.Size, canvas.ToBytes()))))
    {
    }

    /// <param name="paint">Paints every picture, handing each to the given action.</param>
    public PaintedSprites(Action<Action<Sprite>> paint)
    {
        painted = new(() =>
        {
            var all = new List<Sprite>();
            paint(all.Add);
            return all;
        });
    }

    /// <summary>Paints the icons now unless they are painted; safe on any thread.</summary>
    public void Prepare() => _ = painted.Value;

    /// <summary>Registers every icon (again, if they are already there).</summary>
    public void RegisterAll()
    {
        foreach (var sprite in painted.Value)
            SpriteLibrary.Register(new Sprite(sprite.Name, sprite.Width, sprite.Height, (byte[])sprite.Pixels.Clone()));
    }
}
