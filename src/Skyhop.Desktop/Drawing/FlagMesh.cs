/*
 * Rebuilds a flag's sheet from its cloth on every draw and puts it in Raylib's batch as triangles.
 * Draw fills the shared point grid first, since the normals read neighbours in the next row, then
 * emits each cell through Vertex.
 */
using System.Numerics;
using Raylib_cs;
using Skyhop.Engine;

namespace Skyhop.Desktop;

/// <summary>
/// The sheet of a waving flag: a grid of points from the cloth's wave, placed in the world, with
/// normals from the neighbouring points so the ripples catch the light.
/// </summary>
public sealed class FlagMesh
{
    const int Columns = 16, Rows = 8;
    readonly Vector3[] points = new Vector3[(Columns + 1) * (Rows + 1)];
    readonly Vector3[] normals = new Vector3[(Columns + 1) * (Rows + 1)];

    public void Draw(Cloth cloth)
    {
        var t = cloth.Transform;
        for (int row = 0; row <= Rows; row++)
            for (int col = 0; col <= Columns; col++)
                points[row * (Columns + 1) + col] = WorldSpace.ToRaylib(t.TransformPoint(cloth.PointAt(col / (float)Columns, row / (float)Rows)));
        for (int row = 0; row <= Rows; row++)
            for (int col = 0; col <= Columns; col++)
            {
                // At a border the point stands in for its missing neighbour: column 0 spans
                // columns 0 to 1.
                var along = At(Math.Min(col + 1, Columns), row) - At(Math.Max(col - 1, 0), row);
                var down = At(col, Math.Min(row + 1, Rows)) - At(col, Math.Max(row - 1, 0));
                // Operand order matches the winding a, c, d below; swapped, the normals would face
                // backwards.
                var n = Vector3.Cross(down, along);
                // Coinciding neighbours give no direction to normalize.
                normals[row * (Columns + 1) + col] = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitZ;
            }

        var color = Colors.ToRaylib(cloth.Color);
        // Makes room for all 768 vertices before the triangles begin.
        Rlgl.CheckRenderBatchLimit(Columns * Rows * 6);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int row = 0; row < Rows; row++)
            for (int col = 0; col < Columns; col++)
            {
                // Row 1, column 2 gives 19, 20, 36, 37.
                int a = row * (Columns + 1) + col, b = a + 1, c = a + Columns + 1, d = c + 1;
                Vertex(a); Vertex(c); Vertex(d);
                Vertex(a); Vertex(d); Vertex(b);
            }
        Rlgl.End();
    }

    Vector3 At(int col, int row) => points[row * (Columns + 1) + col];

    void Vertex(int i)
    {
        var n = normals[i];
        var p = points[i];
        // The normal applies to vertices sent after it, so it goes first.
        Rlgl.Normal3f(n.X, n.Y, n.Z);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
