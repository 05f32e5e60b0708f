using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// A square RGBA canvas that icons are painted on with signed-distance shapes: coordinates run from
/// 0 to 1 across and down, edges are smoothed over one pixel, and later shapes paint over earlier ones.
/// </summary>
public sealed class SpriteCanvas
{
    readonly float[] rgba;

    public SpriteCanvas(int size)
    {
        Size = size;
        rgba = new float[size * size * 4];
    }

    public int Size { get; }

    /// <summary>Paints a shape given by its signed distance (negative inside) in canvas units.</summary>
    public SpriteCanvas Fill(Func<Vector2, float> distance, Color color)
    {
        float pixel = 1f / Size;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                var p = new Vector2((x + 0.5f) * pixel, (y + 0.5f) * pixel);
                float coverage = Math.Clamp(0.5f - distance(p) / pixel, 0f, 1f) * color.A;
                if (coverage <= 0f) continue;
                int i = (y * Size + x) * 4;
                float a = rgba[i + 3];
                float outA = coverage + a * (1f - coverage);
                rgba[i] = (color.R * coverage + rgba[i] * a * (1f - coverage)) / outA;
                rgba[i + 1] = (color.G * coverage + rgba[i + 1] * a * (1f - coverage)) / outA;
                rgba[i + 2] = (color.B * coverage + rgba[i + 2] * a * (1f - coverage)) / outA;
                rgba[i + 3] = outA;
            }
        return this;
    }

    /// <summary>Removes paint inside a shape (for cut-outs).</summary>
    public SpriteCanvas Erase(Func<Vector2, float> distance)
    {
        float pixel = 1f / Size;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                var p = new Vector2((x + 0.5f) * pixel, (y + 0.5f) * pixel);
                float coverage = Math.Clamp(0.5f - distance(p) / pixel, 0f, 1f);
                rgba[(y * Size + x) * 4 + 3] *= 1f - coverage;
            }
        return this;
    }

    /// <summary>The pixels as 8-bit RGBA, row by row from the top.</summary>
    public byte[] ToBytes()
    {
        var bytes = new byte[rgba.Length];
        for (int i = 0; i < rgba.Length; i++) bytes[i] = (byte)MathF.Round(Math.Clamp(rgba[i], 0f, 1f) * 255f);
        return bytes;
    }
}

/// <summary>Signed distances of simple shapes, in canvas units.</summary>
public static class Shapes
{
    public static Func<Vector2, float> Circle(float cx, float cy, float r) => p => Vector2.Distance(p, new(cx, cy)) - r;

    public static Func<Vector2, float> Ring(float cx, float cy, float r, float thickness) =>
        p => MathF.Abs(Vector2.Distance(p, new(cx, cy)) - r) - thickness / 2f;

    /// <summary>A box with rounded corners: centre, half size, corner radius.</summary>
    public static Func<Vector2, float> Box(float cx, float cy, float hw, float hh, float radius = 0f) => p =>
    {
        var q = new Vector2(MathF.Abs(p.X - cx) - hw + radius, MathF.Abs(p.Y - cy) - hh + radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    };

    /// <summary>A line segment with round ends of the given thickness.</summary>
    public static Func<Vector2, float> Segment(float ax, float ay, float bx, float by, float thickness) => p =>
    {
        var a = new Vector2(ax, ay);
        var ba = new Vector2(bx, by) - a;
        float h = Math.Clamp(Vector2.Dot(p - a, ba) / ba.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ba * h) - thickness / 2f;
    };

    /// <summary>A filled triangle.</summary>
    public static Func<Vector2, float> Triangle(Vector2 a, Vector2 b, Vector2 c) => p =>
    {
        static float Edge(Vector2 p, Vector2 a, Vector2 b, out float side)
        {
            var e = b - a;
            var w = p - a;
            var d = w - e * Math.Clamp(Vector2.Dot(w, e) / e.LengthSquared(), 0f, 1f);
            side = e.X * w.Y - e.Y * w.X;
            return d.LengthSquared();
        }
        float d = MathF.Min(Edge(p, a, b, out var s0), MathF.Min(Edge(p, b, c, out var s1), Edge(p, c, a, out var s2)));
        bool inside = (s0 >= 0 && s1 >= 0 && s2 >= 0) || (s0 <= 0 && s1 <= 0 && s2 <= 0);
        return inside ? -MathF.Sqrt(d) : MathF.Sqrt(d);
    };

    /// <summary>A heart of the given width, centred.</summary>
    public static Func<Vector2, float> Heart(float cx, float cy, float size)
    {
        var left = Circle(cx - 0.23f * size, cy - 0.12f * size, 0.27f * size);
        var right = Circle(cx + 0.23f * size, cy - 0.12f * size, 0.27f * size);
        var point = Triangle(new(cx - 0.49f * size, cy - 0.04f * size), new(cx + 0.49f * size, cy - 0.04f * size), new(cx, cy + 0.46f * size));
        return p => MathF.Min(MathF.Min(left(p), right(p)), point(p));
    }

    /// <summary>A five-pointed star.</summary>
    public static Func<Vector2, float> Star(float cx, float cy, float outer, float inner) => p =>
    {
        var q = p - new Vector2(cx, cy);
        float angle = MathF.Atan2(q.X, -q.Y);
        float sector = MathF.Tau / 5f;
        // Measured from the nearest point, the first one straight up.
        float a = (((angle + sector / 2f) % sector) + sector) % sector - sector / 2f;
        float len = q.Length();
        var local = new Vector2(MathF.Abs(MathF.Sin(a)) * len, MathF.Cos(a) * len);
        var tip = new Vector2(0, outer);
        var valley = new Vector2(MathF.Sin(sector / 2f) * inner, MathF.Cos(sector / 2f) * inner);
        var e = valley - tip;
        var w = local - tip;
        var d = w - e * Math.Clamp(Vector2.Dot(w, e) / e.LengthSquared(), 0f, 1f);
        float side = e.X * w.Y - e.Y * w.X;
        return side > 0 ? d.Length() : -d.Length();
    };

    public static Func<Vector2, float> Union(Func<Vector2, float> a, Func<Vector2, float> b) => p => MathF.Min(a(p), b(p));
}
