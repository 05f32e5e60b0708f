/*
 * Hands out a GPU texture and its full-size source rectangle for a sprite name, uploading on the
 * first request and serving later ones from a cache. Each request first compares the library's
 * version with the one last seen, and a change makes Refresh unload outdated entries before the
 * lookup. Uploading goes through BleedIntoTransparent, which works on a copy, so the sprite's own
 * pixels stay unchanged. The cache owns its textures: callers must not unload them, nor keep one
 * past a later request or Dispose.
 */
using Raylib_cs;
using Skyhop.Engine;

namespace Skyhop.Desktop;

/// <summary>
/// GPU textures of the sprites in the <see cref="SpriteLibrary"/>, made on first use and remade when
/// a name is registered again. Mipmapped and trilinear, so a sprite drawn small stays smooth.
/// </summary>
public sealed unsafe class SpriteTextures : ISpriteTextures, IDisposable
{
    readonly Dictionary<string, (Sprite Sprite, Texture2D Texture)> cache = new(StringComparer.Ordinal);
    int libraryVersion = -1;

    public bool TryGet(string name, out Texture2D texture, out Rectangle source)
    {
        if (libraryVersion != SpriteLibrary.Version) Refresh();
        texture = default;
        source = default;
        if (cache.TryGetValue(name, out var entry))
        {
            texture = entry.Texture;
        }
        else
        {
            // An unknown name caches nothing and leaves both outputs at default, so a later
            // request looks it up again.
            if (!SpriteLibrary.TryGet(name, out var sprite)) return false;
            texture = Upload(sprite);
            // The sprite is kept beside its texture so Refresh can tell by reference whether the
            // name still means the same object.
            cache[name] = (sprite, texture);
        }
        source = new Rectangle(0, 0, texture.Width, texture.Height);
        return true;
    }

    /// <summary>Drops the textures of sprites that were replaced or removed.</summary>
    void Refresh()
    {
        libraryVersion = SpriteLibrary.Version;
        List<string>? stale = null;
        foreach (var (name, entry) in cache)
            if (!SpriteLibrary.TryGet(name, out var now) || !ReferenceEquals(now, entry.Sprite))
                (stale ??= new()).Add(name);
        if (stale is null) return;
        foreach (var name in stale)
        {
            Raylib.UnloadTexture(cache[name].Texture);
            cache.Remove(name);
        }
    }

    static Texture2D Upload(Sprite sprite)
    {
        var bled = BleedIntoTransparent(sprite.Pixels, sprite.Width, sprite.Height);
        fixed (byte* pixels = bled)
        {
            var image = new Raylib_cs.Image
            {
                Data = pixels,
                Width = sprite.Width,
                Height = sprite.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var texture = Raylib.LoadTextureFromImage(image);
            // Mipmaps must exist before the trilinear filter is set, since that filter blends
            // between levels.
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            // Clamping stops filtering at one edge from picking up colour from the opposite edge.
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            return texture;
        }
    }

    /// <summary>
    /// A copy of the pixels in which fully transparent pixels take the colour of their visible
    /// neighbours (still transparent), so filtering and mipmaps do not darken a sprite's edges.
    /// </summary>
    public static byte[] BleedIntoTransparent(byte[] pixels, int width, int height, int passes = 4)
    {
        var result = (byte[])pixels.Clone();
        var filled = new bool[width * height];
        for (int i = 0; i < filled.Length; i++) filled[i] = result[i * 4 + 3] != 0;
        // Holds a pass's results until its scan ends, so colour spreads one pixel per pass,
        // diagonals included; writing at once would smear it along the scan order.
        var next = new List<(int Index, byte R, byte G, byte B)>();
        for (int pass = 0; pass < passes; pass++)
        {
            next.Clear();
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++)
                {
                    int i = y * width + x;
                    if (filled[i]) continue;
                    int r = 0, g = 0, b = 0, n = 0;
                    for (int dy = -1; dy <= 1; dy++)
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx, ny = y + dy;
                            if ((dx == 0 && dy == 0) || nx < 0 || ny < 0 || nx >= width || ny >= height) continue;
                            int j = ny * width + nx;
                            if (!filled[j]) continue;
                            r += result[j * 4]; g += result[j * 4 + 1]; b += result[j * 4 + 2]; n++;
                        }
                    // Whole-number average of the filled neighbours: reds 255 and 100 give 355 / 2
                    // = 177.
                    if (n > 0) next.Add((i, (byte)(r / n), (byte)(g / n), (byte)(b / n)));
                }
            // Nothing grew, as in a fully opaque or fully transparent image, so further passes
            // would change nothing.
            if (next.Count == 0) break;
            foreach (var (i, r, g, b) in next)
            {
                result[i * 4] = r; result[i * 4 + 1] = g; result[i * 4 + 2] = b;
                filled[i] = true;
            }
        }
        return result;
    }

    public void Dispose()
    {
        foreach (var entry in cache.Values) Raylib.UnloadTexture(entry.Texture);
        cache.Clear();
    }
}
