using System.Numerics;

namespace Skyhop.Engine;

/// <summary>A first touch found while a body moved: which of its colliders met which solid, how and where.</summary>
internal struct SweepHit
{
    public Collider Mine;
    public Collider Other;
    /// <summary>From the other collider towards the body.</summary>
    public Vector3 Normal;
    public Vector3 Point;
}

/// <summary>
/// Moves one dynamic body through a step: it rides along with the solid it stood on, is pushed by
/// solids that moved into it, then sweeps its own motion against every solid and body, sliding along
/// what it meets and coming to rest exactly on the surface.
/// </summary>
internal sealed class BodySolver
{
    // Each sweep may slide along this many surfaces (floor, wall, corner) before the rest is dropped.
    const int MaxSlides = 4;
    const int MaxDepenetrations = 4;
    // A contact whose normal leans at least this much towards "up" is ground the body stands on.
    internal const float GroundLean = 0.7f;

    readonly PhysicsWorld world;
    readonly CellGrid grid;
    readonly List<Collider> candidates = new();
    readonly List<SweepHit> hits = new();
    float dt;

    public BodySolver(PhysicsWorld world, CellGrid grid)
    {
        this.world = world;
        this.grid = grid;
    }

    /// <summary>First touches of this step, in the order they happened.</summary>
    public List<SweepHit> Hits => hits;

    public void BeginStep(float step)
    {
        dt = step;
        hits.Clear();
    }

    public void Resolve(Rigidbody body)
    {
        var position = body.lastPosition;
        body.stepFrom = position;
        float skin = ShapeTests.SkinAt(position);

        var support = body.support;
        if (support is not null && support.moved)
            position = Move(body, position, RideAlong(body, support, position), skin, support, respond: false);

        var moved = world.MovedSolids;
        for (int i = 0; i < moved.Count; i++)
        {
            var solid = moved[i];
            if (solid == support || solid.body == body) continue;
            var push = PushFrom(body, solid, position, skin, out var direction);
            if (push == Vector3.Zero) continue;
            position = Move(body, position, push, skin, solid, respond: false);
            StopInto(body, direction);
        }

        var motion = body.Transform.Position - body.lastPosition + body.Velocity * dt;
        position = Move(body, position, motion, skin, null, respond: true);
        position = Depenetrate(body, position, skin);

        body.Transform.Position = position;
        body.lastPosition = body.Transform.Position;
        Place(body, body.lastPosition);
        var list = body.colliders;
        for (int i = 0; i < list.Count; i++) grid.Update(list[i]);
    }

    // How far the body's position moves with the solid under it. A solid falling away faster than
    // gravity pulls is let go: the body keeps the speed it had riding and falls on its own.
    Vector3 RideAlong(Rigidbody body, Collider support, Vector3 position)
    {
        var carried = support.shape.Carry(support.settled, position) - position;
        var up = world.Up;
        float speedNow = Vector3.Dot(carried, up) / dt;
        float speedBefore = Vector3.Dot(support.settledVelocity, up);
        float pull = world.Gravity.Length();
        if (speedNow < 0f && (speedNow - speedBefore) / dt < -pull)
        {
            carried -= up * Vector3.Dot(carried, up);
            float own = Vector3.Dot(body.Velocity, up);
            if (speedBefore < own) body.Velocity += up * (speedBefore - own);
        }
        return carried;
    }

    // The displacement a solid that moved this step gives the body it ran into (along the contact normal).
    Vector3 PushFrom(Rigidbody body, Collider solid, Vector3 position, float skin, out Vector3 direction)
    {
        direction = default;
        var travel = solid.shape.Center - solid.settled.Center;
        if (travel == Vector3.Zero) return Vector3.Zero;
        var reach = solid.settled.Bounds.Swept(travel).Expanded(skin);
        float best = 0f;
        var list = body.colliders;
        for (int i = 0; i < list.Count; i++)
        {
            var mine = list[i];
            if (mine.IsTrigger) continue;
            var at = mine.shape.MovedTo(position + mine.offset);
            if (!at.Bounds.Overlaps(reach)) continue;
            if (ShapeTests.Sweep(solid.settled, travel, at, skin, out float time, out var normal) != SweepOutcome.Hit) continue;
            // normal points from the body to the solid; the body is pushed the other way.
            float amount = -Vector3.Dot(travel, normal) * (1f - time);
            if (amount <= best) continue;
            best = amount;
            direction = -normal;
        }
        return direction * best;
    }

    // Sweeps the body's position by a displacement, stopping at the first solid, sliding on with what is left.
    Vector3 Move(Rigidbody body, Vector3 position, Vector3 displacement, float skin, Collider? ignore, bool respond)
    {
        var list = body.colliders;
        for (int slide = 0; slide < MaxSlides && displacement != Vector3.Zero; slide++)
        {
            if (!Place(body, position, out var reach))
                return position + displacement;
            grid.Query(reach.Swept(displacement).Expanded(skin), candidates);

            float first = float.PositiveInfinity;
            Collider? hitMine = null, hitOther = null;
            Vector3 hitNormal = default;
            for (int i = 0; i < list.Count; i++)
            {
                var mine = list[i];
                if (mine.IsTrigger) continue;
                var path = mine.bounds.Swept(displacement).Expanded(skin);
                for (int j = 0; j < candidates.Count; j++)
                {
                    var other = candidates[j];
                    if (other.IsTrigger || other.body == body || other == ignore || !path.Overlaps(other.bounds)) continue;
                    if (ShapeTests.Sweep(mine.shape, displacement, other.shape, skin, out float time, out var normal) != SweepOutcome.Hit) continue;
                    if (time >= first) continue;
                    first = time;
                    hitMine = mine;
                    hitOther = other;
                    hitNormal = normal;
                }
            }
            if (hitOther is null) return position + displacement;

            position += displacement * first;
            position = Snap(hitMine!, hitOther, hitNormal, position, skin);
            var atHit = hitMine!.shape.MovedTo(position + hitMine.offset);
            hits.Add(new SweepHit { Mine = hitMine, Other = hitOther, Normal = hitNormal, Point = ShapeTests.ContactPoint(atHit, hitOther.shape) });
            if (respond) Respond(body, hitOther, hitNormal);

            var rest = displacement * (1f - first);
            float into = Vector3.Dot(rest, hitNormal);
            if (into < 0f) rest -= hitNormal * into;
            displacement = rest;
        }
        Place(body, position);
        return position;
    }

    // Puts the body exactly against the surface it touched: zero distance along the normal, and bit-exact
    // along a world axis, so a resting body stays where it is step after step.
    static Vector3 Snap(Collider mine, Collider other, Vector3 normal, Vector3 position, float skin)
    {
        var at = mine.shape.MovedTo(position + mine.offset);
        float reach = at.ProjectedRadius(normal) + other.shape.ProjectedRadius(normal);
        float gap = Vector3.Dot(at.Center - other.shape.Center, normal) - reach;
        if (MathF.Abs(gap) > 4f * skin) return position;
        if (normal.X == 1f || normal.X == -1f) position.X = other.shape.Center.X + normal.X * reach - mine.offset.X;
        else if (normal.Y == 1f || normal.Y == -1f) position.Y = other.shape.Center.Y + normal.Y * reach - mine.offset.Y;
        else if (normal.Z == 1f || normal.Z == -1f) position.Z = other.shape.Center.Z + normal.Z * reach - mine.offset.Z;
        else position -= normal * gap;
        return position;
    }

    // A body stops moving into what it hit; two moving bodies share their speed along the normal.
    static void Respond(Rigidbody body, Collider other, Vector3 normal)
    {
        var v = body.Velocity;
        float closing = Vector3.Dot(v, normal);
        var otherBody = other.dynamicNow ? other.body : null;
        if (otherBody is null)
        {
            if (closing < 0f) body.Velocity = v - normal * closing;
            return;
        }
        var u = otherBody.Velocity;
        float otherClosing = Vector3.Dot(u, normal);
        if (closing - otherClosing >= 0f) return;
        float shared = (body.Mass * closing + otherBody.Mass * otherClosing) / (body.Mass + otherBody.Mass);
        body.Velocity = v + normal * (shared - closing);
        otherBody.Velocity = u + normal * (shared - otherClosing);
    }

    static void StopInto(Rigidbody body, Vector3 normal)
    {
        float closing = Vector3.Dot(body.Velocity, normal);
        if (closing < 0f) body.Velocity -= normal * closing;
    }

    // Pushes the body out of solids it overlaps deeper than the skin (spawned inside, turned into, crushed).
    Vector3 Depenetrate(Rigidbody body, Vector3 position, float skin)
    {
        var list = body.colliders;
        for (int round = 0; round < MaxDepenetrations; round++)
        {
            if (!Place(body, position, out var reach)) return position;
            grid.Query(reach.Expanded(skin), candidates);
            bool pushed = false;
            for (int i = 0; i < list.Count; i++)
            {
                var mine = list[i];
                if (mine.IsTrigger) continue;
                for (int j = 0; j < candidates.Count; j++)
                {
                    var other = candidates[j];
                    if (other.IsTrigger || other.body == body || !mine.bounds.Overlaps(other.bounds)) continue;
                    float distance = ShapeTests.Separation(mine.shape, other.shape, out var normal);
                    if (distance >= -skin) continue;
                    position -= normal * distance;
                    StopInto(body, normal);
                    mine.Place(mine.shape.MovedTo(position + mine.offset));
                    pushed = true;
                }
            }
            if (!pushed) break;
        }
        return position;
    }

    static void Place(Rigidbody body, Vector3 position) => Place(body, position, out _);

    // Places the body's colliders at a position; false when it has no solid collider to sweep with.
    static bool Place(Rigidbody body, Vector3 position, out Aabb reach)
    {
        var list = body.colliders;
        reach = default;
        bool any = false;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            c.Place(c.shape.MovedTo(position + c.offset));
            if (c.IsTrigger) continue;
            reach = any ? reach.Union(c.bounds) : c.bounds;
            any = true;
        }
        return any;
    }
}
