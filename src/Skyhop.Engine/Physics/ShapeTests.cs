using System.Numerics;

namespace Skyhop.Engine;

/// <summary>What a sweep found: nothing on the way, a first touch at some time, or shapes already overlapping at the start.</summary>
internal enum SweepOutcome : byte { Miss, Hit, Overlap }

/// <summary>
/// Exact tests between two placed shapes: sweeps (when does a moving shape first touch a resting one),
/// separation (signed distance and the direction that separates them), contact points and rays.
/// Normals always point from the second shape towards the first.
/// </summary>
/// <remarks>
/// Box against box uses the separating-axis test on the 15 candidate axes (3 when both boxes are
/// axis-aligned); with a linear motion each axis gives the interval of time it overlaps, so the
/// first touch is exact. A sphere uses the distance from its centre to the other shape, which is
/// convex along a straight path; Newton steps from the start approach the first touch without passing it.
/// "Skin" is the tolerance under which shapes count as touching rather than overlapping.
/// </remarks>
internal static class ShapeTests
{
    // Edge pairs closer to parallel than this give no usable cross axis.
    const float ParallelLimit = 1e-6f;
    // Motion along an axis below this counts as none.
    const float StillLimit = 1e-12f;
    const float MinSkin = 1e-4f;

    /// <summary>
    /// The touching tolerance at a place: a tenth of a millimetre near the origin, more far from it where
    /// floats get coarse (sixteen steps of float resolution).
    /// </summary>
    public static float SkinAt(Vector3 position)
    {
        float m = MathF.Max(MathF.Abs(position.X), MathF.Max(MathF.Abs(position.Y), MathF.Abs(position.Z)));
        return MathF.Max(MinSkin, 16f * (MathF.BitIncrement(m) - m));
    }

    /// <summary>Moves <paramref name="a"/> by <paramref name="d"/> against a resting <paramref name="b"/>.</summary>
    public static SweepOutcome Sweep(in WorldShape a, Vector3 d, in WorldShape b, float skin, out float time, out Vector3 normal)
    {
        if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Box) return SweepBoxes(a, d, b, skin, out time, out normal);
        if (a.Kind == ShapeKind.Sphere) return SweepSphere(a.Center, a.Radius, d, b, skin, out time, out normal);
        // A box moving against a sphere is the sphere moving the other way against the box.
        var outcome = SweepSphere(b.Center, b.Radius, -d, a, skin, out time, out normal);
        normal = -normal;
        return outcome;
    }

    struct Window
    {
        public float Enter, Exit, EnterSpeed;
        public Vector3 Normal;
    }

    static SweepOutcome SweepBoxes(in WorldShape a, Vector3 d, in WorldShape b, float skin, out float time, out Vector3 normal)
    {
        var w = new Window { Enter = float.NegativeInfinity, Exit = float.PositiveInfinity };
        var offset = a.Center - b.Center;
        time = 0f;
        normal = default;
        if (a.AxisAligned && b.AxisAligned)
        {
            if (!Slab(offset.X, a.Half.X + b.Half.X, d.X, Vector3.UnitX, skin, ref w)) return SweepOutcome.Miss;
            if (!Slab(offset.Y, a.Half.Y + b.Half.Y, d.Y, Vector3.UnitY, skin, ref w)) return SweepOutcome.Miss;
            if (!Slab(offset.Z, a.Half.Z + b.Half.Z, d.Z, Vector3.UnitZ, skin, ref w)) return SweepOutcome.Miss;
        }
        else
        {
            for (int k = 0; k < 15; k++)
            {
                if (!BoxAxis(a, b, k, out var axis)) continue;
                float reach = a.ProjectedRadius(axis) + b.ProjectedRadius(axis);
                if (!Slab(Vector3.Dot(offset, axis), reach, Vector3.Dot(d, axis), axis, skin, ref w)) return SweepOutcome.Miss;
            }
        }
        if (w.Enter > w.Exit || w.Exit < 0f || w.Enter > 1f) return SweepOutcome.Miss;
        normal = w.Normal;
        if (w.Enter >= 0f)
        {
            time = w.Enter;
            return SweepOutcome.Hit;
        }
        // Already within reach at the start: touching (within the skin) and closing is a hit now; deeper is an overlap.
        if (float.IsNegativeInfinity(w.Enter) || -w.Enter * w.EnterSpeed > skin) return SweepOutcome.Overlap;
        return SweepOutcome.Hit;
    }

    // One axis of the moving test: the offset s of the centres along it goes to s + v·t; the shadows
    // overlap while |s + v·t| < reach. Touching within the skin does not count as overlapping.
    static bool Slab(float s, float reach, float v, Vector3 axis, float skin, ref Window w)
    {
        if (MathF.Abs(v) <= StillLimit) return MathF.Abs(s) < reach - skin;
        float enter, exit;
        Vector3 normal;
        if (v > 0f)
        {
            enter = (-reach - s) / v;
            exit = (reach - skin - s) / v;
            normal = -axis;
        }
        else
        {
            enter = (reach - s) / v;
            exit = (skin - reach - s) / v;
            normal = axis;
        }
        if (enter > w.Enter)
        {
            w.Enter = enter;
            w.EnterSpeed = MathF.Abs(v);
            w.Normal = normal;
        }
        if (exit < w.Exit) w.Exit = exit;
        return w.Enter <= w.Exit;
    }

    /// <summary>Candidate separating axis k (0-2 of a, 3-5 of b, 6-14 edge crosses); false when degenerate.</summary>
    static bool BoxAxis(in WorldShape a, in WorldShape b, int k, out Vector3 axis)
    {
        if (k < 3) { axis = a.Axis(k); return true; }
        if (k < 6) { axis = b.Axis(k - 3); return true; }
        var cross = Vector3.Cross(a.Axis((k - 6) / 3), b.Axis((k - 6) % 3));
        float lengthSquared = cross.LengthSquared();
        if (lengthSquared < ParallelLimit) { axis = default; return false; }
        axis = cross / MathF.Sqrt(lengthSquared);
        return true;
    }

    // A sphere centre c (radius r) moving by d against a resting shape; normal from the shape to the sphere.
    static SweepOutcome SweepSphere(Vector3 c, float r, Vector3 d, in WorldShape other, float skin, out float time, out Vector3 normal)
    {
        time = 0f;
        normal = default;
        var delta = c - other.ClosestPoint(c);
        float dist = delta.Length();
        if (dist <= 0f) return SweepOutcome.Overlap;
        float gap = dist - r;
        if (gap < -skin) return SweepOutcome.Overlap;
        normal = delta / dist;
        if (gap <= skin) return Vector3.Dot(d, normal) < 0f ? SweepOutcome.Hit : SweepOutcome.Miss;

        float t = 0f, tolerance = skin * 0.25f;
        for (int i = 0; i < 24; i++)
        {
            float slope = Vector3.Dot(d, delta) / dist;
            if (slope >= 0f) return SweepOutcome.Miss;
            t += gap / -slope;
            if (t > 1f) return SweepOutcome.Miss;
            var p = c + d * t;
            var next = p - other.ClosestPoint(p);
            float nextDist = next.Length();
            if (nextDist <= 0f) break;
            delta = next;
            dist = nextDist;
            gap = dist - r;
            normal = delta / dist;
            if (gap <= tolerance) break;
        }
        time = t;
        return SweepOutcome.Hit;
    }

    /// <summary>
    /// Signed distance between the shapes (negative when they overlap) and the unit direction from b
    /// towards a along which they part. For boxes, axes whose distance is within <paramref name="tieBand"/>
    /// of the best count as equally good and the one closest to <paramref name="preferred"/> wins (so a
    /// body on two level tiles reads the seam as floor, not as a wall).
    /// </summary>
    public static float Separation(in WorldShape a, in WorldShape b, out Vector3 normal, Vector3 preferred = default, float tieBand = 0f)
    {
        if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Box) return BoxSeparation(a, b, out normal, preferred, tieBand);
        if (a.Kind == ShapeKind.Sphere) return SphereSeparation(a.Center, a.Radius, b, out normal);
        float distance = SphereSeparation(b.Center, b.Radius, a, out normal);
        normal = -normal;
        return distance;
    }

    static float BoxSeparation(in WorldShape a, in WorldShape b, out Vector3 normal, Vector3 preferred, float tieBand)
    {
        var offset = a.Center - b.Center;
        int axes = a.AxisAligned && b.AxisAligned ? 3 : 15;
        float best = float.NegativeInfinity;
        normal = Vector3.UnitY;
        for (int k = 0; k < axes; k++)
        {
            if (!BoxAxis(a, b, k, out var axis)) continue;
            float s = Vector3.Dot(offset, axis);
            float gap = MathF.Abs(s) - (a.ProjectedRadius(axis) + b.ProjectedRadius(axis));
            if (gap > best)
            {
                best = gap;
                normal = s >= 0f ? axis : -axis;
            }
        }
        if (tieBand <= 0f) return best;
        float bestLean = Vector3.Dot(normal, preferred);
        for (int k = 0; k < axes; k++)
        {
            if (!BoxAxis(a, b, k, out var axis)) continue;
            float s = Vector3.Dot(offset, axis);
            float gap = MathF.Abs(s) - (a.ProjectedRadius(axis) + b.ProjectedRadius(axis));
            if (gap < best - tieBand) continue;
            var candidate = s >= 0f ? axis : -axis;
            float lean = Vector3.Dot(candidate, preferred);
            if (lean > bestLean)
            {
                bestLean = lean;
                normal = candidate;
            }
        }
        return best;
    }

    // A sphere (centre c, radius r) against any shape; normal from the shape towards the sphere.
    static float SphereSeparation(Vector3 c, float r, in WorldShape other, out Vector3 normal)
    {
        if (other.Kind == ShapeKind.Sphere)
        {
            var between = c - other.Center;
            float length = between.Length();
            normal = length > 0f ? between / length : Vector3.UnitY;
            return length - r - other.Radius;
        }
        var delta = c - other.ClosestPoint(c);
        float dist = delta.Length();
        if (dist > 0f)
        {
            normal = delta / dist;
            return dist - r;
        }
        // The centre is inside the box: leave through the nearest face.
        var local = c - other.Center;
        float depth = float.PositiveInfinity;
        normal = Vector3.UnitY;
        for (int i = 0; i < 3; i++)
        {
            var axis = other.Axis(i);
            float along = Vector3.Dot(local, axis);
            float faceDepth = other.HalfOf(i) - MathF.Abs(along);
            if (faceDepth < depth)
            {
                depth = faceDepth;
                normal = along >= 0f ? axis : -axis;
            }
        }
        return -(depth + r);
    }

    /// <summary>A point where two touching shapes meet: between b's point nearest to a's centre and a's point nearest to that.</summary>
    public static Vector3 ContactPoint(in WorldShape a, in WorldShape b)
    {
        var onB = b.ClosestPoint(a.Center);
        var onA = a.ClosestPoint(onB);
        return (onA + onB) * 0.5f;
    }

    /// <summary>Where a ray (unit direction) enters the shape; a ray starting inside does not hit it.</summary>
    public static bool Raycast(in WorldShape shape, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var m = origin - shape.Center;
        if (shape.Kind == ShapeKind.Sphere)
        {
            float b = Vector3.Dot(m, direction);
            float c = Vector3.Dot(m, m) - shape.Radius * shape.Radius;
            if (c <= 0f || b > 0f) return false;
            float discriminant = b * b - c;
            if (discriminant < 0f) return false;
            distance = -b - MathF.Sqrt(discriminant);
            if (distance > maxDistance) return false;
            normal = Vector3.Normalize(m + direction * distance);
            return true;
        }
        float enter = float.NegativeInfinity, exit = float.PositiveInfinity;
        for (int i = 0; i < 3; i++)
        {
            var axis = shape.Axis(i);
            float o = Vector3.Dot(m, axis), v = Vector3.Dot(direction, axis), h = shape.HalfOf(i);
            if (MathF.Abs(v) <= StillLimit)
            {
                if (MathF.Abs(o) > h) return false;
                continue;
            }
            float near = (-h - o) / v, far = (h - o) / v;
            var face = -axis;
            if (near > far)
            {
                (near, far) = (far, near);
                face = axis;
            }
            if (near > enter)
            {
                enter = near;
                normal = face;
            }
            if (far < exit) exit = far;
            if (enter > exit || exit < 0f) return false;
        }
        if (enter < 0f || enter > maxDistance) return false;
        distance = enter;
        return true;
    }
}
