using System.Numerics;

namespace Skyhop.Engine;

/// <summary>A box collider: <see cref="Size"/> and <see cref="Center"/> in the object's own space, turned and scaled with it.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Centre of the box in the object's own space.</summary>
    public Vector3 Center { get => center; set { center = value; ShapeChanged(); } }
    /// <summary>Size of the box in the object's own space (before the object's scale).</summary>
    public Vector3 Size { get => size; set { size = value; ShapeChanged(); } }

    Vector3 center;
    Vector3 size = Vector3.One;

    internal override WorldShape ComputeShape()
    {
        var t = Transform;
        var rotation = t.Rotation;
        var scale = t.LossyScale;
        var center = Center == Vector3.Zero ? t.Position : t.Position + Vector3.Transform(Center * scale, rotation);
        return WorldShape.Box(center, rotation, Size * scale * 0.5f);
    }
}
