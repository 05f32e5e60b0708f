using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// A set of icons painted once per app process, on whichever thread asks first (a worker may paint them while
/// the window opens; a later asker waits for it), and registered from there as often as asked, each registration
/// with pixels of its own.
/// </summary>
public sealed class PaintedSprites
{
    readonly Lazy<List<(string Name, int Size, byte[] Pixels)>> painted;

    /// <param name="paint">Paints every icon, handing each to the given action with its name.</param>
    public PaintedSprites(Action<Action<string, SpriteCanvas>> paint)
    {
        painted = new(() =>
        {
            var all = new List<(string Name, int Size, byte[] Pixels)>();
            paint((name, canvas) => all.Add((name, canvas.Size, canvas.ToBytes())));
            return all;
        });
    }

    /// <summary>Paints the icons now unless they are painted; safe on any thread.</summary>
    public void Prepare() => _ = painted.Value;

    /// <summary>Registers every icon (again, if they are already there).</summary>
    public void RegisterAll()
    {
        foreach (var (name, size, pixels) in painted.Value)
            SpriteLibrary.Register(new Sprite(name, size, size, (byte[])pixels.Clone()));
    }
}
