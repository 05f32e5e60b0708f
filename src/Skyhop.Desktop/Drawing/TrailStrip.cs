using System.Numerics;
using Raylib_cs;
using Skyhop.Engine;

namespace Skyhop.Desktop;

/// <summary>A trail as a ribbon facing the camera, each point with its own width and fading colour.</summary>
public static class TrailStrip
{
    public static void Draw(ReadOnlySpan<TrailPoint> points, in ViewFrame view)
    {
        Rlgl.CheckRenderBatchLimit((points.Length - 1) * 6);
        Rlgl.Begin(DrawMode.Triangles);
        var (leftA, rightA) = Edge(points, 0, view);
        for (int i = 1; i < points.Length; i++)
        {
            var (leftB, rightB) = Edge(points, i, view);
            var a = Colors.ToRaylib(points[i - 1].Color);
            var b = Colors.ToRaylib(points[i].Color);
            Vertex(leftA, a); Vertex(rightA, a); Vertex(rightB, b);
            Vertex(leftA, a); Vertex(rightB, b); Vertex(leftB, b);
            (leftA, rightA) = (leftB, rightB);
        }
        Rlgl.End();
    }

    /// <summary>The two edges of the ribbon at a point: across the direction of travel, in the screen's plane.</summary>
    static (Vector3 Left, Vector3 Right) Edge(ReadOnlySpan<TrailPoint> points, int i, in ViewFrame view)
    {
        var before = WorldSpace.ToRaylib(points[Math.Max(i - 1, 0)].Position);
        var after = WorldSpace.ToRaylib(points[Math.Min(i + 1, points.Length - 1)].Position);
        var across = Vector3.Cross(after - before, view.Forward);
        // Moving straight towards or away from the camera: any direction across the screen will do.
        across = across.LengthSquared() > 1e-10f ? Vector3.Normalize(across) : view.Right;
        var centre = WorldSpace.ToRaylib(points[i].Position);
        var half = across * (points[i].Width * 0.5f);
        return (centre - half, centre + half);
    }

    static void Vertex(Vector3 p, Raylib_cs.Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
