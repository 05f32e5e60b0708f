using System.Numerics;

namespace Skyhop.Engine;

/// <summary>What a ray met first: the collider, the point, the surface normal there and the distance along the ray.</summary>
/// <remarks>A query that hits nothing leaves the default value, whose collider is null.</remarks>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
    public Transform? Transform => Collider?.Transform;
}
