using System.Numerics;

namespace Skyhop.Engine;

/// <summary>A sphere collider; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    /// <summary>Centre of the sphere in the object's own space.</summary>
    public Vector3 Center { get => center; set { center = value; ShapeChanged(); } }
    /// <summary>Radius in the object's own space.</summary>
    public float Radius { get => radius; set { radius = value; ShapeChanged(); } }

    Vector3 center;
    float radius = 0.5f;

    internal override WorldShape ComputeShape()
    {
        var t = Transform;
        var scale = Vector3.Abs(t.LossyScale);
        var center = Center == Vector3.Zero ? t.Position : t.Position + Vector3.Transform(Center * t.LossyScale, t.Rotation);
        return WorldShape.Sphere(center, Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
    }
}
