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

    /// <summary>
    /// The shape as the transform places it now, and whether that can differ from the last one this returned:
    /// false only when neither the transform (nor a parent) nor the shape's own settings changed since.
    /// </summary>
    internal bool TryRefreshShape(out WorldShape fresh)
    {
        var t = Transform;
        if (seenPoseVersion == t.PoseVersion && seenPoseVersion >= 0)
        {
            fresh = default;
            return false;
        }
        fresh = ComputeShape();
        t.RefreshPose();
        seenPoseVersion = t.PoseVersion;
        return true;
    }

    /// <summary>A setting of the shape (size, centre, radius) changed: the next look computes it again.</summary>
    protected void ShapeChanged() => seenPoseVersion = -1;

    /// <summary>The next <see cref="TryRefreshShape"/> computes the shape whatever the versions say.</summary>
    internal void ForgetShape() => seenPoseVersion = -1;

    protected internal override void OnEnable() => Runtime.Current.Physics.Add(this);
    protected internal override void OnDisable() => world?.Remove(this);
    protected internal override void OnCloned() => ResetPhysicsState();

    internal void ResetPhysicsState()
    {
        world = null;
        listedIn = null;
        id = 0;
        body = null;
        inGrid = inLargeList = moved = dynamicNow = false;
        seenPoseVersion = -1;
    }

    // ---- state kept by the physics world --------------------------------------------------

    internal PhysicsWorld? world;
    /// <summary>The world whose collider list still holds this collider (it may have left and wait to be dropped).</summary>
    internal PhysicsWorld? listedIn;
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
    /// <summary>Placed anew by a query between steps: the next step compares it with the settled pose.</summary>
    internal bool placedBetweenSteps;
    internal bool dynamicNow;
    internal Cell cellMin, cellMax;
    internal bool inGrid, inLargeList;
    internal int queryStamp;
    /// <summary>The transform's pose version when the shape was last computed; -1 forces a new computation.</summary>
    int seenPoseVersion = -1;

    internal void Place(in WorldShape placed)
    {
        shape = placed;
        bounds = placed.Bounds;
    }
}
