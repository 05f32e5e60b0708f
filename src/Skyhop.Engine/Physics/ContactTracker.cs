using System.Numerics;
using System.Runtime.InteropServices;

namespace Skyhop.Engine;

/// <summary>
/// Finds this step's contacts and trigger overlaps, compares them with the last step's and makes the
/// calls: every ended pair's exit first, then every new pair's enter, each in registration order.
/// A collider that is disabled (or whose object is deactivated or destroyed) ends its pairs at once.
/// </summary>
/// <remarks>
/// Calls go to every woken, not destroyed component on an active object: the collider's object and,
/// when the collider sits below its body, the body's object too; each side hears about the other
/// collider. As in the engines this game was made for, a disabled component still hears its contacts.
/// Calls made while calls are being made (a handler disables a zone) wait in line behind them.
/// </remarks>
internal sealed class ContactTracker
{
    readonly PhysicsWorld world;
    readonly CellGrid grid;
    readonly List<Collider> candidates = new();
    readonly List<Component> receivers = new();
    readonly Collision forA = new();
    readonly Collision forB = new();
    ContactPair[] live = new ContactPair[64];
    ContactPair[] found = new ContactPair[64];
    ContactEvent[] queue = new ContactEvent[64];
    int liveCount, foundCount, queueCount;
    bool dispatching;

    public ContactTracker(PhysicsWorld world, CellGrid grid)
    {
        this.world = world;
        this.grid = grid;
    }

    struct ContactEvent
    {
        public ContactPair Pair;
        public bool Begins;
    }

    /// <summary>Pairs in contact at the end of the last step.</summary>
    public int LiveCount => liveCount;

    // ---- finding pairs ------------------------------------------------------------------------

    public void Gather(float dt, List<SweepHit> hits)
    {
        foundCount = 0;
        var bodies = world.Bodies;
        for (int i = 0; i < bodies.Count; i++) bodies[i].support = null;
        for (int i = 0; i < bodies.Count; i++)
        {
            var list = bodies[i].colliders;
            for (int j = 0; j < list.Count; j++) Examine(list[j], hits, dt);
        }
        // Touches on the way that ended apart (slid past an edge) still count for this step.
        var pending = CollectionsMarshal.AsSpan(hits);
        for (int i = 0; i < pending.Length; i++)
        {
            ref var hit = ref pending[i];
            if (hit.Mine is null) continue;
            Add(hit.Mine, hit.Other, trigger: false, hit.Point, hit.Normal, dt);
            TakeHit(hits, hit.Mine, hit.Other, out _, out _);
        }
        ContactPair.Sort(found, foundCount);
        RemoveDuplicates();
        FindSupports();
        QueueChanges();
        (live, found) = (found, live);
        liveCount = foundCount;
        foundCount = 0;
    }

    void Examine(Collider mine, List<SweepHit> hits, float dt)
    {
        var body = mine.body!;
        bool moving = mine.dynamicNow;
        float skin = ShapeTests.SkinAt(mine.shape.Center);
        float touch = MathF.Max(world.ContactOffset, 2f * skin);
        var near = mine.bounds.Expanded(touch);
        var box = near;

        // A fast body also looks along the way it came, so it cannot skip a thin zone in one step.
        bool fast = false;
        WorldShape from = default;
        var travel = Vector3.Zero;
        if (moving)
        {
            travel = body.lastPosition - body.stepFrom;
            float reach = mine.shape.SmallestHalf;
            if (travel.LengthSquared() > reach * reach)
            {
                fast = true;
                from = mine.shape.MovedTo(body.stepFrom + mine.offset);
                box = box.Union(from.Bounds);
            }
        }

        grid.Query(box, candidates);
        var up = world.Up;
        for (int i = 0; i < candidates.Count; i++)
        {
            var other = candidates[i];
            if (other == mine || other.body == body) continue;
            if (mine.IsTrigger || other.IsTrigger)
            {
                bool inside = ShapeTests.Separation(mine.shape, other.shape, out _) < -skin;
                if (!inside && fast && !IsLive(mine, other))
                    inside = ShapeTests.Sweep(from, travel, other.shape, skin, out _, out _) != SweepOutcome.Miss;
                if (inside) Add(mine, other, trigger: true, default, default, dt);
                continue;
            }
            if (!moving && !other.dynamicNow) continue;
            bool wasHit = TakeHit(hits, mine, other, out var hitNormal, out var hitPoint);
            if (!wasHit && !near.Overlaps(other.bounds)) continue;
            float distance = ShapeTests.Separation(mine.shape, other.shape, out var normal, up, touch);
            if (distance > touch && !wasHit) continue;
            var point = distance > touch ? hitPoint : ShapeTests.ContactPoint(mine.shape, other.shape);
            Add(mine, other, trigger: false, point, wasHit ? hitNormal : normal, dt);
        }
    }

    // The first touch recorded between two colliders this step (normal turned towards mine); marks them all used.
    static bool TakeHit(List<SweepHit> hits, Collider mine, Collider other, out Vector3 normal, out Vector3 point)
    {
        normal = point = default;
        bool any = false;
        var span = CollectionsMarshal.AsSpan(hits);
        for (int i = 0; i < span.Length; i++)
        {
            ref var hit = ref span[i];
            if (hit.Mine is null) continue;
            bool same = hit.Mine == mine && hit.Other == other;
            bool turned = hit.Mine == other && hit.Other == mine;
            if (!same && !turned) continue;
            if (!any)
            {
                normal = same ? hit.Normal : -hit.Normal;
                point = hit.Point;
                any = true;
            }
            hit.Mine = null!;
        }
        return any;
    }

    // normal points from other towards mine.
    void Add(Collider mine, Collider other, bool trigger, Vector3 point, Vector3 normal, float dt)
    {
        if (foundCount == found.Length) Array.Resize(ref found, found.Length * 2);
        bool mineFirst = mine.id < other.id;
        ref var pair = ref found[foundCount++];
        pair.A = mineFirst ? mine : other;
        pair.B = mineFirst ? other : mine;
        pair.IdA = pair.A.id;
        pair.IdB = pair.B.id;
        pair.Trigger = trigger;
        pair.Point = point;
        pair.Normal = mineFirst ? normal : -normal;
        pair.RelativeVelocity = VelocityOf(pair.A, dt) - VelocityOf(pair.B, dt);
    }

    static Vector3 VelocityOf(Collider c, float dt)
    {
        if (c.dynamicNow) return c.body!.Velocity;
        return c.moved ? (c.shape.Center - c.settled.Center) / dt : Vector3.Zero;
    }

    bool IsLive(Collider x, Collider y)
    {
        var key = new ContactPair { IdA = Math.Min(x.id, y.id), IdB = Math.Max(x.id, y.id), Trigger = true };
        int low = 0, high = liveCount - 1;
        while (low <= high)
        {
            int mid = (low + high) >> 1;
            int order = ContactPair.Compare(live[mid], key);
            if (order == 0) return true;
            if (order < 0) low = mid + 1;
            else high = mid - 1;
        }
        return false;
    }

    void RemoveDuplicates()
    {
        if (foundCount < 2) return;
        int kept = 1;
        for (int i = 1; i < foundCount; i++)
        {
            if (ContactPair.Compare(found[i], found[kept - 1]) == 0) continue;
            found[kept++] = found[i];
        }
        Array.Clear(found, kept, foundCount - kept);
        foundCount = kept;
    }

    // A body stands on the first fixed or code-moved solid below it; next step it rides along with it.
    void FindSupports()
    {
        var up = world.Up;
        for (int i = 0; i < foundCount; i++)
        {
            ref var pair = ref found[i];
            if (pair.Trigger) continue;
            if (pair.A.dynamicNow && !pair.B.dynamicNow && pair.A.body!.support is null && Vector3.Dot(pair.Normal, up) >= BodySolver.GroundLean)
                pair.A.body.support = pair.B;
            else if (pair.B.dynamicNow && !pair.A.dynamicNow && pair.B.body!.support is null && Vector3.Dot(-pair.Normal, up) >= BodySolver.GroundLean)
                pair.B.body.support = pair.A;
        }
    }

    void QueueChanges()
    {
        // Ended pairs first, so a body passing from one zone into the next leaves before it enters.
        for (int i = 0, j = 0; i < liveCount; i++)
        {
            while (j < foundCount && ContactPair.Compare(found[j], live[i]) < 0) j++;
            if (j < foundCount && ContactPair.Compare(found[j], live[i]) == 0) continue;
            Enqueue(live[i], begins: false);
        }
        for (int i = 0, j = 0; j < foundCount; j++)
        {
            while (i < liveCount && ContactPair.Compare(live[i], found[j]) < 0) i++;
            if (i < liveCount && ContactPair.Compare(live[i], found[j]) == 0) continue;
            Enqueue(found[j], begins: true);
        }
        Array.Clear(live, 0, liveCount);
    }

    /// <summary>Ends every pair of a collider that leaves the world.</summary>
    public void Forget(Collider c)
    {
        int kept = 0;
        for (int i = 0; i < liveCount; i++)
        {
            if (live[i].Involves(c)) Enqueue(live[i], begins: false);
            else live[kept++] = live[i];
        }
        Array.Clear(live, kept, liveCount - kept);
        liveCount = kept;
    }

    // ---- making the calls ---------------------------------------------------------------------

    void Enqueue(in ContactPair pair, bool begins)
    {
        if (queueCount == queue.Length) Array.Resize(ref queue, queue.Length * 2);
        queue[queueCount++] = new ContactEvent { Pair = pair, Begins = begins };
    }

    /// <summary>Makes the waiting calls unless a step is running (it makes them when it ends).</summary>
    public void DispatchIfIdle()
    {
        if (!world.Stepping) Dispatch();
    }

    public void Dispatch()
    {
        if (dispatching) return;
        dispatching = true;
        try
        {
            for (int i = 0; i < queueCount; i++)
            {
                var e = queue[i];
                Raise(e.Pair, e.Begins);
            }
        }
        finally
        {
            Array.Clear(queue, 0, queueCount);
            queueCount = 0;
            dispatching = false;
        }
    }

    void Raise(in ContactPair pair, bool begins)
    {
        if (pair.Trigger)
        {
            Notify(pair.A, pair.B, begins, null);
            Notify(pair.B, pair.A, begins, null);
            return;
        }
        forA.Set(pair.B, begins, pair.Point, pair.Normal, pair.RelativeVelocity);
        Notify(pair.A, pair.B, begins, forA);
        forB.Set(pair.A, begins, pair.Point, -pair.Normal, -pair.RelativeVelocity);
        Notify(pair.B, pair.A, begins, forB);
    }

    void Notify(Collider self, Collider other, bool begins, Collision? collision)
    {
        var own = self.GameObject;
        Deliver(own, other, begins, collision);
        var bodyObject = self.body?.GameObject;
        if (bodyObject is not null && bodyObject != own) Deliver(bodyObject, other, begins, collision);
    }

    void Deliver(GameObject target, Collider other, bool begins, Collision? collision)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy) return;
        receivers.Clear();
        var list = target.components;
        for (int i = 0; i < list.Count; i++) receivers.Add(list[i]);
        for (int i = 0; i < receivers.Count; i++)
        {
            var c = receivers[i];
            if (c is Transform || c.IsDestroyed || !c.awoken) continue;
            try
            {
                if (collision is null)
                {
                    if (begins) c.OnTriggerEnter(other);
                    else c.OnTriggerExit(other);
                }
                else if (begins) c.OnCollisionEnter(collision);
                else c.OnCollisionExit(collision);
            }
            catch (Exception e) { Log.Error($"{c}: {e}"); }
        }
        receivers.Clear();
    }
}
