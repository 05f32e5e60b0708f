namespace Skyhop.Engine;

/// <summary>The sprites images and rich text refer to by name. Registering a name again replaces its sprite.</summary>
public static class SpriteLibrary
{
    static readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);

    /// <summary>Goes up on every change, so a host can tell when to rebuild its textures.</summary>
    public static int Version { get; private set; }

    public static int Count => sprites.Count;

    public static void Register(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        sprites[sprite.Name] = sprite;
        Version++;
    }

    public static bool TryGet(string name, out Sprite sprite) => sprites.TryGetValue(name, out sprite!);

    public static bool Contains(string name) => sprites.ContainsKey(name);

    public static bool Remove(string name)
    {
        if (!sprites.Remove(name)) return false;
        Version++;
        return true;
    }
}
