using System.Numerics;

namespace Skyhop.Engine;

/// <summary>
/// A shape that takes part in physics while it is enabled on an active object. A solid collider blocks
/// bodies; a trigger (<see cref="IsTrigger"/>) only reports what enters and leaves it. A collider on the
/// object of a <see cref="Rigidbody"/>, or below it, moves with that body; any other collider is a fixed
/// solid that code may still move (it then pushes and carries bodies).
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Reports overlaps instead of blocking.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The body this collider moves with: the nearest enabled rigidbody on this object or a parent.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            if (world is null) return PhysicsWorld.FindBody(this);
            world.EnsureTopology();
            return body;
        }
    }

    /// <summary>The world box around the shape as the transform places it now.</summary>
    public Bounds Bounds => ComputeShape().Bounds.ToBounds();

    /// <summary>The point of the shape (as placed now) nearest to a world point; the point itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 point) => ComputeShape().ClosestPoint(point);

    /// <summary>The shape in world space from the transform's position, rotation and lossy scale.</summary>
    internal abstract WorldShape ComputeShape();

    protected internal override void OnEnable() => Runtime.Current.Physics.Add(this);
    protected internal override void OnDisable() => world?.Remove(this);
    protected internal override void OnCloned() => ResetPhysicsState();

    internal void ResetPhysicsState()
    {
        world = null;
        id = 0;
        body = null;
        inGrid = inLargeList = moved = dynamicNow = false;
    }

    // ---- state kept by the physics world --------------------------------------------------

    internal PhysicsWorld? world;
    /// <summary>Registration number: orders everything deterministically; 0 while not registered.</summary>
    internal int id;
    internal Rigidbody? body;
    /// <summary>The pose physics works with this step.</summary>
    internal WorldShape shape;
    /// <summary>The pose at the end of the last step (a solid moved since then pushes and carries).</summary>
    internal WorldShape settled;
    internal Aabb bounds;
    /// <summary>Speed of a solid over the last step, from its displacement.</summary>
    internal Vector3 settledVelocity;
    /// <summary>Centre of the shape relative to the body's position (colliders of moving bodies).</summary>
    internal Vector3 offset;
    internal bool moved;
    internal bool dynamicNow;
    internal Cell cellMin, cellMax;
    internal bool inGrid, inLargeList;
    internal int queryStamp;

    internal void Place(in WorldShape placed)
    {
        shape = placed;
        bounds = placed.Bounds;
    }
}
