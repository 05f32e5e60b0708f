using System.Numerics;

namespace Skyhop.Engine;

/// <summary>
/// The collision layer of a runtime: keeps the enabled colliders and bodies, moves the bodies once per
/// physics step, and raises trigger and collision calls after every body has moved.
/// </summary>
/// <remarks>
/// A step, in order: code targets, forces, gravity and spin are applied; every collider's pose is read
/// from its transform; each dynamic body (in registration order) rides along with the solid it stood on,
/// is pushed by solids that moved into it, then sweeps its own motion (code moves since the last step
/// plus velocity × step) against the solids, sliding along what it meets and resting exactly on it;
/// then contacts and trigger overlaps are compared with the last step's and the calls are made.
/// Everything runs in registration order with no hashing of objects, so the same inputs give the same
/// bits in every process.
/// </remarks>
public sealed partial class PhysicsWorld
{
    readonly List<Collider> colliders = new();
    readonly List<Rigidbody> bodies = new();
    readonly List<Collider> movedSolids = new();
    readonly List<Collider> scratch = new();
    readonly CellGrid grid;
    readonly BodySolver solver;
    readonly ContactTracker contacts;
    int nextColliderId = 1;
    int nextBodyId = 1;
    bool topologyDirty;
    // Colliders that left stay in the list until the next walk closes the gaps (many leave at once when a scene goes).
    int leftColliders;
    int seenHierarchyVersion = -1;

    internal PhysicsWorld(Runtime runtime, float cellSize = 4f)
    {
        grid = new CellGrid(cellSize);
        solver = new BodySolver(this, grid);
        contacts = new ContactTracker(this, grid);
    }

    /// <summary>Gravity in units per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Solids closer than this count as touching (contacts begin and last within it).</summary>
    public float ContactOffset { get; set; } = 0.001f;

    /// <summary>Whether rays and overlap queries report triggers.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Enabled colliders on active objects.</summary>
    public int ColliderCount => colliders.Count - leftColliders;
    /// <summary>Enabled bodies on active objects.</summary>
    public int BodyCount => bodies.Count;
    /// <summary>Steps simulated so far.</summary>
    public int StepCount { get; private set; }

    internal List<Collider> Colliders => colliders;
    internal List<Rigidbody> Bodies => bodies;
    internal List<Collider> MovedSolids => movedSolids;
    internal bool Stepping { get; private set; }

    /// <summary>The direction bodies stand up along: against gravity, or +Y without gravity.</summary>
    internal Vector3 Up
    {
        get
        {
            float length = Gravity.Length();
            return length > 0f ? -Gravity / length : Vector3.UnitY;
        }
    }

    // ---- the step -----------------------------------------------------------------------------

    internal void Step(float dt)
    {
        if (!(dt > 0f)) return;
        EnsureTopology();
        Stepping = true;
        try
        {
            for (int i = 0; i < bodies.Count; i++) bodies[i].BeginStep(dt, Gravity);
            ReadPoses();
            solver.BeginStep(dt);
            for (int i = 0; i < bodies.Count; i++)
            {
                var body = bodies[i];
                if (body.IsKinematic) continue;
                var from = body.Transform.Position;
                solver.Resolve(body);
                NoteStepMotion(body, from);
            }
            contacts.Gather(dt, solver.Hits);
            Settle(dt);
            StepCount++;
        }
        finally { Stepping = false; }
        contacts.Dispatch();
    }

    // Reads the pose of every collider whose transform (or a parent) changed since it was last read; a fixed
    // collider nothing touched keeps its shape and cells. A moving body's colliders are put back where the last
    // step left the body (its code moves are swept from there); a solid whose pose changed is listed.
    void ReadPoses()
    {
        movedSolids.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var body = c.body;
            if (body is not null && !body.IsKinematic)
            {
                var shape = c.ComputeShape();
                c.ForgetShape();
                c.dynamicNow = true;
                c.offset = shape.Center - body.Transform.Position;
                shape.Center = body.lastPosition + c.offset;
                c.moved = false;
                c.placedBetweenSteps = false;
                c.Place(shape);
                grid.Update(c);
                continue;
            }
            if (c.dynamicNow)
            {
                c.dynamicNow = false;
                c.ForgetShape();
            }
            if (c.TryRefreshShape(out var fresh))
            {
                c.moved = !fresh.SamePose(c.settled);
                c.Place(fresh);
                grid.Update(c);
            }
            else c.moved = c.placedBetweenSteps && !c.shape.SamePose(c.settled);
            c.placedBetweenSteps = false;
            if (c.moved && !c.IsTrigger) movedSolids.Add(c);
        }
    }

    void Settle(float dt)
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            c.settledVelocity = c.moved ? (c.shape.Center - c.settled.Center) / dt : Vector3.Zero;
            c.settled = c.shape;
        }
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (body.IsKinematic) body.lastPosition = body.Transform.Position;
        }
    }

    // ---- registration -------------------------------------------------------------------------

    internal void Add(Collider c)
    {
        if (c.world is not null) return;
        if (c.listedIn == this) CloseGaps();
        c.world = this;
        c.id = nextColliderId++;
        var shape = c.ComputeShape();
        c.ForgetShape();
        c.Place(shape);
        c.settled = shape;
        c.settledVelocity = Vector3.Zero;
        c.moved = c.dynamicNow = false;
        c.body = null;
        c.listedIn = this;
        colliders.Add(c);
        grid.Insert(c);
        topologyDirty = true;
    }

    internal void Remove(Collider c)
    {
        if (c.world != this) return;
        contacts.Forget(c);
        grid.Remove(c);
        leftColliders++;
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].support == c) bodies[i].support = null;
        c.world = null;
        c.id = 0;
        topologyDirty = true;
        contacts.DispatchIfIdle();
    }

    internal void Add(Rigidbody body)
    {
        if (body.world is not null) return;
        body.world = this;
        body.id = nextBodyId++;
        body.fresh = true;
        body.support = null;
        body.lastPosition = body.Transform.Position;
        body.ClearPending();
        bodies.Add(body);
        topologyDirty = true;
    }

    internal void Remove(Rigidbody body)
    {
        if (body.world != this) return;
        bodies.Remove(body);
        body.colliders.Clear();
        body.world = null;
        body.id = 0;
        body.support = null;
        topologyDirty = true;
    }

    /// <summary>A body was placed by hand: its colliders are where they are now, with nothing swept or pushed.</summary>
    internal void Teleported(Rigidbody body)
    {
        if (Stepping) return;
        EnsureTopology();
        body.lastPosition = body.Transform.Position;
        var list = body.colliders;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            c.Place(c.ComputeShape());
            c.ForgetShape();
            c.placedBetweenSteps = false;
            c.settled = c.shape;
            c.settledVelocity = Vector3.Zero;
            grid.Update(c);
        }
        body.support = null;
    }

    /// <summary>Finds each collider's body again after colliders, bodies or parents changed.</summary>
    internal void EnsureTopology()
    {
        CloseGaps();
        if (!topologyDirty && seenHierarchyVersion == Transform.HierarchyVersion) return;
        topologyDirty = false;
        seenHierarchyVersion = Transform.HierarchyVersion;
        for (int i = 0; i < bodies.Count; i++) bodies[i].colliders.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            c.body = FindBody(c);
            c.body?.colliders.Add(c);
        }
    }

    // Drops the colliders that left since the last walk, keeping the order of the rest.
    void CloseGaps()
    {
        if (leftColliders == 0) return;
        int kept = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.world == this) colliders[kept++] = c;
            else if (c.listedIn == this) c.listedIn = null;
        }
        colliders.RemoveRange(kept, colliders.Count - kept);
        leftColliders = 0;
    }

    /// <summary>The nearest rigidbody on the collider's object or a parent, if that body is enabled.</summary>
    internal static Rigidbody? FindBody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<Rigidbody>();
            if (found is not null) return found.world is not null ? found : null;
        }
        return null;
    }

    // ---- queries ------------------------------------------------------------------------------

    /// <summary>The first collider a ray meets within a distance; a collider holding the ray's origin is not met.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        float length = direction.Length();
        if (!(length > 0f) || !(maxDistance >= 0f)) return false;
        direction /= length;
        SyncTransforms();
        List<Collider> candidates = colliders;
        if (maxDistance < 256f * grid.CellSize)
        {
            var end = origin + direction * maxDistance;
            grid.Query(new Aabb(Vector3.Min(origin, end), Vector3.Max(origin, end)), scratch);
            candidates = scratch;
        }
        float best = maxDistance;
        bool found = false;
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (c.IsTrigger && !QueriesHitTriggers) continue;
            if (!ShapeTests.Raycast(c.shape, origin, direction, best, out float distance, out var normal)) continue;
            if (found && distance >= best) continue;
            best = distance;
            hit = new RaycastHit(c, origin + direction * distance, normal, distance);
            found = true;
        }
        return found;
    }

    /// <summary>Adds the colliders overlapping a box (centre, half extents, rotation) to a list, in registration order; returns how many.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, List<Collider> results) =>
        Overlap(WorldShape.Box(center, orientation, halfExtents), results);

    /// <summary>Adds the colliders overlapping a sphere to a list, in registration order; returns how many.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results) =>
        Overlap(WorldShape.Sphere(center, radius), results);

    int Overlap(in WorldShape query, List<Collider> results)
    {
        results.Clear();
        SyncTransforms();
        grid.Query(query.Bounds, scratch);
        for (int i = 0; i < scratch.Count; i++)
        {
            var c = scratch[i];
            if (c.IsTrigger && !QueriesHitTriggers) continue;
            if (ShapeTests.Separation(c.shape, query, out _) < 0f) results.Add(c);
        }
        return results.Count;
    }

    // Queries between steps see colliders where their transforms are now.
    void SyncTransforms()
    {
        if (Stepping) return;
        CloseGaps();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.dynamicNow || (c.body is { } body && !body.IsKinematic))
            {
                c.Place(c.ComputeShape());
                c.ForgetShape();
            }
            else if (c.TryRefreshShape(out var fresh))
            {
                c.Place(fresh);
                c.placedBetweenSteps = true;
            }
            else continue;
            grid.Update(c);
        }
    }
}
