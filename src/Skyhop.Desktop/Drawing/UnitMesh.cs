using System.Numerics;
using Raylib_cs;

namespace Skyhop.Desktop;

/// <summary>
/// A small triangle mesh with a normal per vertex, in Raylib's axes, fitting the unit cube
/// (−0.5..0.5). Emitted into Raylib's batch, so the current rlgl matrix places it.
/// </summary>
public sealed class UnitMesh
{
    readonly Vector3[] positions;
    readonly Vector3[] normals;

    UnitMesh(List<Vector3> positions, List<Vector3> normals)
    {
        this.positions = positions.ToArray();
        this.normals = normals.ToArray();
    }

    public int VertexCount => positions.Length;

    /// <summary>Sends the triangles to the batch in one colour.</summary>
    public void Emit(Raylib_cs.Color color)
    {
        Rlgl.CheckRenderBatchLimit(positions.Length);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 0; i < positions.Length; i++)
        {
            var n = normals[i];
            var p = positions[i];
            Rlgl.Normal3f(n.X, n.Y, n.Z);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
        Rlgl.End();
    }

    /// <summary>A sphere of diameter 1.</summary>
    public static UnitMesh Sphere(int rings = 10, int slices = 16)
    {
        var b = new Builder();
        for (int r = 0; r < rings; r++)
        {
            float a0 = MathF.PI * r / rings - MathF.PI / 2, a1 = MathF.PI * (r + 1) / rings - MathF.PI / 2;
            for (int s = 0; s < slices; s++)
            {
                float b0 = 2 * MathF.PI * s / slices, b1 = 2 * MathF.PI * (s + 1) / slices;
                Vector3 P(float a, float bb) => new(MathF.Cos(a) * MathF.Sin(bb), MathF.Sin(a), MathF.Cos(a) * MathF.Cos(bb));
                var p00 = P(a0, b0); var p01 = P(a0, b1); var p10 = P(a1, b0); var p11 = P(a1, b1);
                b.Smooth(p00 * 0.5f, p00, p01 * 0.5f, p01, p11 * 0.5f, p11);
                b.Smooth(p00 * 0.5f, p00, p11 * 0.5f, p11, p10 * 0.5f, p10);
            }
        }
        return b.Build();
    }

    /// <summary>A cylinder (or a cone, with a top radius of 0) of height 1 and diameter 1 along Y.</summary>
    public static UnitMesh Cylinder(float topRadius = 0.5f, int slices = 20)
    {
        const float bottomRadius = 0.5f;
        var b = new Builder();
        float slope = bottomRadius - topRadius;
        for (int s = 0; s < slices; s++)
        {
            float a0 = 2 * MathF.PI * s / slices, a1 = 2 * MathF.PI * (s + 1) / slices;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            var n0 = Vector3.Normalize(d0 + new Vector3(0, slope, 0));
            var n1 = Vector3.Normalize(d1 + new Vector3(0, slope, 0));
            var bot0 = d0 * bottomRadius - Vector3.UnitY * 0.5f; var bot1 = d1 * bottomRadius - Vector3.UnitY * 0.5f;
            var top0 = d0 * topRadius + Vector3.UnitY * 0.5f; var top1 = d1 * topRadius + Vector3.UnitY * 0.5f;
            b.Smooth(bot0, n0, bot1, n1, top1, n1);
            if (topRadius > 0) b.Smooth(bot0, n0, top1, n1, top0, n0);
            b.Flat(-Vector3.UnitY * 0.5f, bot1, bot0);
            if (topRadius > 0) b.Flat(Vector3.UnitY * 0.5f, top0, top1);
        }
        return b.Build();
    }

    /// <summary>A capsule of height 1 and diameter 0.5 along Y: a cylinder with half spheres at the ends.</summary>
    public static UnitMesh Capsule(int rings = 8, int slices = 16)
    {
        const float radius = 0.25f, half = 0.25f;
        var b = new Builder();
        for (int r = 0; r < rings; r++)
        {
            float a0 = MathF.PI * r / rings - MathF.PI / 2, a1 = MathF.PI * (r + 1) / rings - MathF.PI / 2;
            float y0 = a0 < 0 ? -half : half, y1 = a1 <= 0 ? -half : half;
            for (int s = 0; s < slices; s++)
            {
                float b0 = 2 * MathF.PI * s / slices, b1 = 2 * MathF.PI * (s + 1) / slices;
                Vector3 N(float a, float bb) => new(MathF.Cos(a) * MathF.Sin(bb), MathF.Sin(a), MathF.Cos(a) * MathF.Cos(bb));
                var n00 = N(a0, b0); var n01 = N(a0, b1); var n10 = N(a1, b0); var n11 = N(a1, b1);
                Vector3 P(Vector3 n, float y) => n * radius + new Vector3(0, y, 0);
                b.Smooth(P(n00, y0), n00, P(n01, y0), n01, P(n11, y1), n11);
                b.Smooth(P(n00, y0), n00, P(n11, y1), n11, P(n10, y1), n10);
                if (r == rings / 2 - 1)
                {
                    // The straight part between the two half spheres.
                    b.Smooth(P(n10, -half), n10, P(n11, -half), n11, P(n11, half), n11);
                    b.Smooth(P(n10, -half), n10, P(n11, half), n11, P(n10, half), n10);
                }
            }
        }
        return b.Build();
    }

    /// <summary>A square of side 1 in the XY plane, facing the viewer of a camera looking along the world's +Z.</summary>
    public static UnitMesh Quad()
    {
        var b = new Builder();
        Vector3 a = new(-0.5f, -0.5f, 0), c = new(0.5f, -0.5f, 0), d = new(0.5f, 0.5f, 0), e = new(-0.5f, 0.5f, 0);
        // Raylib's +Z is the world's −Z: the side that faces such a camera.
        b.Flat(a, c, d);
        b.Flat(a, d, e);
        return b.Build();
    }

    /// <summary>
    /// A ramp: the unit box cut along a diagonal, full height at the world's z = −0.5 (Raylib's +0.5)
    /// sloping down to nothing at the far side.
    /// </summary>
    public static UnitMesh Wedge()
    {
        var b = new Builder();
        const float h = 0.5f;
        Vector3 fl = new(-h, -h, h), fr = new(h, -h, h), bl = new(-h, -h, -h), br = new(h, -h, -h);
        Vector3 tl = new(-h, h, h), tr = new(h, h, h);
        b.Flat(fl, bl, br); b.Flat(fl, br, fr);       // bottom
        b.Flat(fl, fr, tr); b.Flat(fl, tr, tl);       // the tall face
        b.Flat(bl, tl, tr); b.Flat(bl, tr, br);       // slope
        b.Flat(fl, tl, bl);                           // left side
        b.Flat(fr, br, tr);                           // right side
        return b.Build();
    }

    sealed class Builder
    {
        readonly List<Vector3> positions = new();
        readonly List<Vector3> normals = new();

        /// <summary>A triangle in counter-clockwise order (seen from outside) with one face normal.</summary>
        public void Flat(Vector3 a, Vector3 b, Vector3 c)
        {
            var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            Smooth(a, n, b, n, c, n);
        }

        public void Smooth(Vector3 a, Vector3 na, Vector3 b, Vector3 nb, Vector3 c, Vector3 nc)
        {
            positions.Add(a); normals.Add(na);
            positions.Add(b); normals.Add(nb);
            positions.Add(c); normals.Add(nc);
        }

        public UnitMesh Build() => new(positions, normals);
    }
}
