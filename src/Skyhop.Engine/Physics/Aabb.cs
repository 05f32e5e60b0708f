using System.Numerics;

namespace Skyhop.Engine;

/// <summary>Minimum and maximum corners of a world box; the broadphase and prefilters work on these.</summary>
internal struct Aabb
{
    public Vector3 Min;
    public Vector3 Max;

    public Aabb(Vector3 min, Vector3 max)
    {
        Min = min;
        Max = max;
    }

    public readonly bool Overlaps(in Aabb other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X &&
        Min.Y <= other.Max.Y && Max.Y >= other.Min.Y &&
        Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    public readonly Aabb Expanded(float margin) => new(Min - new Vector3(margin), Max + new Vector3(margin));

    /// <summary>The box covering this one and this one moved by a displacement.</summary>
    public readonly Aabb Swept(Vector3 displacement) =>
        new(Vector3.Min(Min, Min + displacement), Vector3.Max(Max, Max + displacement));

    public readonly Aabb Union(in Aabb other) => new(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    public readonly Bounds ToBounds() => Bounds.FromMinMax(Min, Max);
}
