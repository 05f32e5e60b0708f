using System.Numerics;

namespace Skyhop.Engine;

internal enum ShapeKind : byte { Box, Sphere }

/// <summary>
/// A collider's shape placed in the world at one moment: an oriented box (centre, three unit axes,
/// half extents) or a sphere (centre, radius). Every contact and query works on these.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    /// <summary>Box axes are exactly the world axes (the common case, with cheaper tests).</summary>
    public bool AxisAligned;
    public Vector3 Center;
    public Vector3 AxisX, AxisY, AxisZ;
    public Vector3 Half;
    public float Radius;

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 half)
    {
        var shape = new WorldShape { Kind = ShapeKind.Box, Center = center, Half = Vector3.Abs(half) };
        shape.AxisX = Vector3.Transform(Vector3.UnitX, rotation);
        shape.AxisY = Vector3.Transform(Vector3.UnitY, rotation);
        shape.AxisZ = Vector3.Transform(Vector3.UnitZ, rotation);
        shape.AlignIfQuarterTurned();
        return shape;
    }

    // A box turned by quarter turns only is an axis-aligned box with its extents swapped: keep it exact
    // (a quarter turn leaves -0.0000001 where 0 belongs) and give it the cheaper tests.
    void AlignIfQuarterTurned()
    {
        int x = WorldAxisOf(AxisX), y = WorldAxisOf(AxisY), z = WorldAxisOf(AxisZ);
        if (x < 0 || y < 0 || z < 0 || x == y || y == z || x == z) return;
        Span<float> half = stackalloc float[3];
        half[x] = Half.X;
        half[y] = Half.Y;
        half[z] = Half.Z;
        Half = new Vector3(half[0], half[1], half[2]);
        AxisX = Vector3.UnitX;
        AxisY = Vector3.UnitY;
        AxisZ = Vector3.UnitZ;
        AxisAligned = true;
    }

    static int WorldAxisOf(Vector3 axis)
    {
        const float tolerance = 1e-6f;
        float ax = MathF.Abs(axis.X), ay = MathF.Abs(axis.Y), az = MathF.Abs(axis.Z);
        if (MathF.Abs(ax - 1f) < tolerance && ay < tolerance && az < tolerance) return 0;
        if (MathF.Abs(ay - 1f) < tolerance && ax < tolerance && az < tolerance) return 1;
        if (MathF.Abs(az - 1f) < tolerance && ax < tolerance && ay < tolerance) return 2;
        return -1;
    }

    public static WorldShape Sphere(Vector3 center, float radius) =>
        new() { Kind = ShapeKind.Sphere, AxisAligned = true, Center = center, Radius = MathF.Abs(radius), AxisX = Vector3.UnitX, AxisY = Vector3.UnitY, AxisZ = Vector3.UnitZ };

    public readonly Vector3 Axis(int index) => index == 0 ? AxisX : index == 1 ? AxisY : AxisZ;
    public readonly float HalfOf(int index) => index == 0 ? Half.X : index == 1 ? Half.Y : Half.Z;

    /// <summary>Half the width of the shape's shadow on a unit direction.</summary>
    public readonly float ProjectedRadius(Vector3 direction)
    {
        if (Kind == ShapeKind.Sphere) return Radius;
        return Half.X * MathF.Abs(Vector3.Dot(AxisX, direction))
             + Half.Y * MathF.Abs(Vector3.Dot(AxisY, direction))
             + Half.Z * MathF.Abs(Vector3.Dot(AxisZ, direction));
    }

    /// <summary>Smallest half extent (or the radius): how far the shape can move before it could skip over something its size.</summary>
    public readonly float SmallestHalf => Kind == ShapeKind.Sphere ? Radius : MathF.Min(Half.X, MathF.Min(Half.Y, Half.Z));

    public readonly Aabb Bounds
    {
        get
        {
            Vector3 reach;
            if (Kind == ShapeKind.Sphere) reach = new Vector3(Radius);
            else if (AxisAligned) reach = Half;
            else reach = Vector3.Abs(AxisX) * Half.X + Vector3.Abs(AxisY) * Half.Y + Vector3.Abs(AxisZ) * Half.Z;
            return new Aabb(Center - reach, Center + reach);
        }
    }

    /// <summary>The point of the shape (surface or inside) nearest to a point; the point itself when inside.</summary>
    public readonly Vector3 ClosestPoint(Vector3 point)
    {
        var offset = point - Center;
        if (Kind == ShapeKind.Sphere)
        {
            float length = offset.Length();
            return length <= Radius ? point : Center + offset * (Radius / length);
        }
        if (AxisAligned) return Vector3.Clamp(point, Center - Half, Center + Half);
        float x = Math.Clamp(Vector3.Dot(offset, AxisX), -Half.X, Half.X);
        float y = Math.Clamp(Vector3.Dot(offset, AxisY), -Half.Y, Half.Y);
        float z = Math.Clamp(Vector3.Dot(offset, AxisZ), -Half.Z, Half.Z);
        return Center + AxisX * x + AxisY * y + AxisZ * z;
    }

    public readonly WorldShape MovedTo(Vector3 center)
    {
        var moved = this;
        moved.Center = center;
        return moved;
    }

    /// <summary>Same place, turn and size, bit for bit.</summary>
    public readonly bool SamePose(in WorldShape other) =>
        Center == other.Center && AxisX == other.AxisX && AxisY == other.AxisY && AxisZ == other.AxisZ &&
        Half == other.Half && Radius == other.Radius && Kind == other.Kind;

    /// <summary>Where a point that rode along with this shape's previous pose is now.</summary>
    public readonly Vector3 Carry(in WorldShape previous, Vector3 point)
    {
        if (AxisX == previous.AxisX && AxisY == previous.AxisY && AxisZ == previous.AxisZ)
            return point + (Center - previous.Center);
        var local = point - previous.Center;
        float x = Vector3.Dot(local, previous.AxisX), y = Vector3.Dot(local, previous.AxisY), z = Vector3.Dot(local, previous.AxisZ);
        return Center + AxisX * x + AxisY * y + AxisZ * z;
    }
}
