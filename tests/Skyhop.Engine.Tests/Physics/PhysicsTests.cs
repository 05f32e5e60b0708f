/*
 * Checks collision, trigger, force and query behaviour by building small scenes of boxes in a
 * headless host. A test passes a build delegate to Host, which runs it while loading the scene,
 * and the delegate hands bodies and logs back through captured variables. The test then advances
 * frames of 0.02 seconds and compares positions, or the callbacks that a ContactLog wrote down,
 * with values worked out from the box sizes. The raycast and overlap tests query the loaded scene
 * without stepping it.
 */
using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Engine.Tests.Physics;

public class PhysicsTests
{
    /// <summary>
    /// Writes down callbacks in the order they arrive, so a test that compares the whole list also
    /// catches repeated or unexpected events.
    /// </summary>
    sealed class ContactLog : Component
    {
        public readonly List<string> Events = new();
        public readonly List<Vector3> Normals = new();
        protected internal override void OnCollisionEnter(Collision collision)
        {
            Events.Add("enter " + collision.GameObject.Name);
            // Normals are gathered on entry alone, so they show how a contact began and not how it
            // went on.
            for (int i = 0; i < collision.ContactCount; i++) Normals.Add(collision.GetContact(i).Normal);
        }
        protected internal override void OnCollisionExit(Collision collision) => Events.Add("exit " + collision.GameObject.Name);
        protected internal override void OnTriggerEnter(Collider other) => Events.Add("trigger+ " + other.GameObject.Name);
        protected internal override void OnTriggerExit(Collider other) => Events.Add("trigger- " + other.GameObject.Name);
    }

    /// <summary>
    /// The build delegate runs through LoadScene, so variables it assigns may be used only after
    /// this method has returned.
    /// </summary>
    static HeadlessHost Host(Action build)
    {
        var host = new HeadlessHost(s => s.Register("P", _ => build()), frameTime: 0.02f);
        host.LoadScene("P");
        return host;
    }

    static GameObject Box(string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return go;
    }

    /// <summary>
    /// Without a size the body is a unit cube, so its centre rests 0.5 above a surface. Frozen
    /// rotation keeps it upright, which the expected heights and stopping points depend on.
    /// </summary>
    static (GameObject go, Rigidbody body, ContactLog log) Body(Vector3 position, Vector3? size = null)
    {
        var go = Box("body", position, size ?? Vector3.One);
        var body = go.AddComponent<Rigidbody>();
        body.FreezeRotation = true;
        return (go, body, go.AddComponent<ContactLog>());
    }

    [Fact]
    public void FallingBodyRestsExactlyOnTheGroundAndReportsOneContactFacingUp()
    {
        Rigidbody body = null!; ContactLog log = null!;
        var host = Host(() =>
        {
            Box("ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
            (_, body, log) = Body(new Vector3(0, 3, 0));
        });
        host.RunSeconds(2f);
        // The ground is centred at -0.5 and 1 high, so its top is at 0; half the body's height
        // puts the centre at 0.5.
        Assert.Equal(0.5f, body.Transform.Position.Y, 3);
        Assert.Equal(new[] { "enter ground" }, log.Events);
        Assert.All(log.Normals, n => Assert.True(Vector3.Dot(n, Vector3.UnitY) > 0.99f, $"normal {n}"));
        Assert.True(MathF.Abs(body.Velocity.Y) < 1e-3f);
    }

    [Fact]
    public void FastBodyDoesNotTunnelThroughAThinFloor()
    {
        Rigidbody body = null!;
        var host = Host(() =>
        {
            Box("floor", Vector3.Zero, new Vector3(10, 0.05f, 10));
            (_, body, _) = Body(new Vector3(0, 5, 0), new Vector3(0.2f, 0.2f, 0.2f));
            // At 400 units a second the body covers 8 units in one 0.02 second frame, far more
            // than the 0.05 thick floor. Testing for overlap only at the end of a move would miss
            // the floor altogether.
            body.Velocity = new Vector3(0, -400f, 0);
        });
        host.Step(3);
        Assert.True(body.Transform.Position.Y > 0f, $"fell through to {body.Transform.Position.Y}");
    }

    [Fact]
    public void BodyRunningIntoAWallStopsAtItsFaceWithASidewaysNormal()
    {
        Rigidbody body = null!; ContactLog log = null!;
        var host = Host(() =>
        {
            Box("ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 10));
            Box("wall", new Vector3(5.5f, 2, 0), new Vector3(1, 4, 10));
            (_, body, log) = Body(new Vector3(0, 0.5f, 0));
            body.Velocity = new Vector3(6, 0, 0);
        });
        host.RunSeconds(2f);
        // The wall's near face is at 5.5 - 0.5 = 5, and the body's half width stops its centre at
        // 4.5.
        Assert.Equal(4.5f, body.Transform.Position.X, 3);
        Assert.Contains("enter wall", log.Events);
        // The log also holds the ground's upward normal, so it is enough that one entry points
        // back along -x, from the wall towards the body.
        Assert.Contains(log.Normals, n => Vector3.Dot(n, -Vector3.UnitX) > 0.99f);
    }

    [Fact]
    public void TriggerZoneIsEnteredAndLeftOnceWhileTheBodyPassesThrough()
    {
        ContactLog log = null!;
        var host = Host(() =>
        {
            Box("zone", new Vector3(3, 0, 0), new Vector3(1, 4, 4), trigger: true);
            var (_, body, l) = Body(Vector3.Zero);
            body.UseGravity = false;
            body.Velocity = new Vector3(5, 0, 0);
            log = l;
        });
        // The zone spans x from 2.5 to 3.5, so the unit body touches it with its centre at 2 and
        // clears it at 4. At speed 5 that is after 0.4 and 0.8 seconds, well inside the run.
        host.RunSeconds(2f);
        Assert.Equal(new[] { "trigger+ zone", "trigger- zone" }, log.Events);
    }

    [Fact]
    public void TriggerOnAStillObjectSeesAKinematicBodyMovedByCode()
    {
        ContactLog zoneLog = null!; GameObject mover = null!;
        var host = Host(() =>
        {
            var zone = Box("zone", new Vector3(3, 0, 0), Vector3.One, trigger: true);
            zoneLog = zone.AddComponent<ContactLog>();
            mover = Box("mover", Vector3.Zero, Vector3.One);
            mover.AddComponent<Rigidbody>().IsKinematic = true;
        });
        // One step with the mover still outside comes first, so that the entry can only come from
        // the position written next.
        host.Step();
        mover.Transform.Position = new Vector3(3, 0, 0);
        host.Step(2);
        Assert.Equal(new[] { "trigger+ mover" }, zoneLog.Events);
    }

    [Fact]
    public void NoPhysicsStepRunsWhileTimeIsFrozen()
    {
        Rigidbody body = null!;
        var host = Host(() => (_, body, _) = Body(new Vector3(0, 10, 0)));
        Time.TimeScale = 0f;
        host.RunSeconds(1f);
        // Compared without a tolerance, because a single step of gravity would already change the
        // height.
        Assert.Equal(10f, body.Transform.Position.Y);
        Time.TimeScale = 1f;
        host.RunSeconds(0.5f);
        Assert.True(body.Transform.Position.Y < 10f);
    }

    [Fact]
    public void BodyStandingOnAMovingPlatformRidesAlong()
    {
        Rigidbody body = null!; GameObject platform = null!;
        var host = Host(() =>
        {
            platform = Box("platform", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
            platform.AddComponent<Rigidbody>().IsKinematic = true;
            (_, body, _) = Body(new Vector3(0, 0.5f, 0));
        });
        host.RunSeconds(0.2f);
        // Fifty moves of 0.02 carry the platform 1 unit along x. The body is given no sideways
        // velocity, so it can keep up only by being carried.
        for (int i = 0; i < 50; i++)
        {
            platform.Transform.Position += new Vector3(0.02f, 0, 0);
            host.Step();
        }
        Assert.Equal(platform.Transform.Position.X, body.Transform.Position.X, 2);
        Assert.Equal(0.5f, body.Transform.Position.Y, 2);
    }

    [Fact]
    public void ImpulseLaunchesAndGravityBringsTheBodyBackDown()
    {
        Rigidbody body = null!;
        var host = Host(() =>
        {
            Box("ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
            (_, body, _) = Body(new Vector3(0, 0.5f, 0));
            body.Mass = 2f;
        });
        host.Step(2);
        body.AddForce(new Vector3(0, 20f, 0), ForceMode.Impulse);
        // The peak has to be sampled each frame: the flight lasts about 2 x 10 / 9.81 = 2 seconds
        // and the loop runs for 3, so the body is back at rest when it ends.
        float peak = 0f;
        for (int i = 0; i < 150; i++) { host.Step(); peak = MathF.Max(peak, body.Transform.Position.Y); }
        // v = 20 / 2 = 10 up; h = v^2 / 2g ≈ 5.1 above the resting height.
        Assert.InRange(peak, 0.5f + 4.6f, 0.5f + 5.3f);
        Assert.Equal(0.5f, body.Transform.Position.Y, 2);
    }

    [Fact]
    public void DisablingTheOtherColliderEndsTheContact()
    {
        ContactLog log = null!; GameObject ground = null!;
        var host = Host(() =>
        {
            ground = Box("ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
            (_, _, log) = Body(new Vector3(0, 0.6f, 0));
        });
        // The body starts 0.1 above its resting height, and half a second is ample for it to land
        // and log the entry before the ground is switched off.
        host.RunSeconds(0.5f);
        ground.SetActive(false);
        host.Step(2);
        Assert.Equal(new[] { "enter ground", "exit ground" }, log.Events);
    }

    [Fact]
    public void RaycastReturnsTheNearestSurfaceAndMissesBeyondItsRange()
    {
        var host = Host(() =>
        {
            Box("near", new Vector3(0, 0, 5), Vector3.One);
            Box("far", new Vector3(0, 0, 9), Vector3.One);
        });
        var physics = host.Runtime.Physics;
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("near", hit.Collider.GameObject.Name);
        // The near box is centred at 5 with a half depth of 0.5, so its surface is 4.5 away. The
        // range of 4 used below therefore falls just short of it.
        Assert.Equal(4.5f, hit.Distance, 4);
        Assert.True(Vector3.Dot(hit.Normal, -Vector3.UnitZ) > 0.99f);
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 4f));
        Assert.False(physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out _));
    }

    [Fact]
    public void RotatedBoxIsOverlappedByItsTurnedShapeOnly()
    {
        var host = Host(() =>
        {
            var go = Box("diamond", Vector3.Zero, new Vector3(2, 2, 2));
            // An eighth of a turn makes the 2 by 2 face reach the square root of 2, about 1.41,
            // along x and y. The point at y 1.3 is thus inside, though it lies outside the
            // unturned box, which ends at 1.
            go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
        });
        var hits = new List<Collider>();
        // A corner of the unturned box lies outside the diamond; a point up the diagonal lies inside.
        Assert.Equal(0, host.Runtime.Physics.OverlapSphere(new Vector3(0.95f, 0.95f, 0), 0.05f, hits));
        Assert.Equal(1, host.Runtime.Physics.OverlapSphere(new Vector3(0, 1.3f, 0), 0.05f, hits));
    }

    [Fact]
    public void SameSceneGivesTheSameBitsEveryRun()
    {
        static Vector3 Run()
        {
            Rigidbody body = null!;
            var host = Host(() =>
            {
                Box("ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 10));
                Box("step", new Vector3(6, 0.25f, 0), new Vector3(2, 0.5f, 10));
                (_, body, _) = Body(new Vector3(0, 2, 0));
                body.Velocity = new Vector3(4, 3, 0);
            });
            host.RunSeconds(3f);
            return body.Transform.Position;
        }
        // The positions are compared exactly, since a tolerance would hide small differences
        // between runs. The path includes a fall, sliding and a raised step, so contact handling
        // is covered as well as free flight.
        Assert.Equal(Run(), Run());
    }
}
