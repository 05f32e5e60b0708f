using System.Numerics;
using Raylib_cs;

namespace Skyhop.Desktop;

/// <summary>Where an inline sprite's picture comes from: a texture and the part of it to draw.</summary>
public interface ISpriteTextures
{
    bool TryGet(string name, out Texture2D texture, out Rectangle source);
}

/// <summary>Draws laid-out text: flat on the screen for the UI, or as quads in the world for 3D labels.</summary>
public sealed class TextPainter(GameFont font, ISpriteTextures sprites)
{
    // A faux bold: the glyph drawn again a hair to the right.
    const float BoldOffsetPerLineBox = 0.035f;

    /// <summary>Draws a layout with its top-left corner at a screen point (pixels), all colours times an opacity.</summary>
    public void DrawScreen(TextLayout layout, Vector2 topLeft, float opacity, float scale = 1f)
    {
        var texture = font.Font.Texture;
        var glyphs = layout.Glyphs;
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            var (source, offset) = font.Placement(g.Glyph);
            float k = g.LineBox * scale / GameFont.AtlasSize;
            var at = topLeft + g.Position * scale + offset * k;
            var tint = Colors.ToRaylib(g.Color, opacity);
            var dest = new Rectangle(at.X, at.Y, source.Width * k, source.Height * k);
            Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0, tint);
            if (g.Bold)
            {
                dest.X += g.LineBox * scale * BoldOffsetPerLineBox;
                Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0, tint);
            }
        }
        var placed = layout.Sprites;
        for (int i = 0; i < placed.Count; i++)
        {
            var s = placed[i];
            if (!sprites.TryGet(s.Name, out var spriteTexture, out var source)) continue;
            var at = topLeft + s.Position * scale;
            var dest = new Rectangle(at.X, at.Y, s.Side * scale, s.Side * scale);
            Raylib.DrawTexturePro(spriteTexture, source, dest, Vector2.Zero, 0, Colors.ToRaylib(s.Tint, opacity));
        }
    }

    /// <summary>
    /// Draws a layout as quads in Raylib's space: <paramref name="origin"/> is the layout's top-left
    /// corner, <paramref name="right"/> and <paramref name="down"/> one layout unit along its lines and down them.
    /// </summary>
    public void DrawWorld(TextLayout layout, Vector3 origin, Vector3 right, Vector3 down, float opacity)
    {
        var texture = font.Font.Texture;
        var glyphs = layout.Glyphs;
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            var (source, offset) = font.Placement(g.Glyph);
            float k = g.LineBox / GameFont.AtlasSize;
            var at = g.Position + offset * k;
            var size = new Vector2(source.Width, source.Height) * k;
            Quad(texture, source, origin, right, down, at, size, Colors.ToRaylib(g.Color, opacity));
            if (g.Bold) Quad(texture, source, origin, right, down, at + new Vector2(g.LineBox * BoldOffsetPerLineBox, 0), size, Colors.ToRaylib(g.Color, opacity));
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        var placed = layout.Sprites;
        for (int i = 0; i < placed.Count; i++)
        {
            var s = placed[i];
            if (!sprites.TryGet(s.Name, out var spriteTexture, out var source)) continue;
            Rlgl.SetTexture(spriteTexture.Id);
            Rlgl.Begin(DrawMode.Quads);
            Quad(spriteTexture, source, origin, right, down, s.Position, new Vector2(s.Side), Colors.ToRaylib(s.Tint, opacity));
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    static void Quad(Texture2D texture, Rectangle source, Vector3 origin, Vector3 right, Vector3 down, Vector2 at, Vector2 size, Raylib_cs.Color tint)
    {
        Rlgl.CheckRenderBatchLimit(4);
        float u0 = source.X / texture.Width, v0 = source.Y / texture.Height;
        float u1 = (source.X + source.Width) / texture.Width, v1 = (source.Y + source.Height) / texture.Height;
        var topLeft = origin + right * at.X + down * at.Y;
        var across = right * size.X;
        var below = down * size.Y;
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        // Counter-clockwise as seen by the camera: top-left, bottom-left, bottom-right, top-right.
        Vertex(topLeft, u0, v0);
        Vertex(topLeft + below, u0, v1);
        Vertex(topLeft + below + across, u1, v1);
        Vertex(topLeft + across, u1, v0);
    }

    static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
