/*
 * Checks the pose a rigid body is drawn at, which may differ from its transform when frames and
 * physics steps do not coincide. FallingBody supplies a host and one body in free fall, and the
 * tests advance frames and compare RenderPosition or RenderOffset with the transform. They cover
 * smooth motion, objects attached to the body, the effect of reading the pose on the simulation,
 * and bodies that are moved directly or made kinematic.
 */
using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Engine.Tests.Physics;

public class RenderPoseTests
{
    /// <summary>
    /// The body starts 100 up with nothing beneath it, so no contact disturbs the fall.
    /// </summary>
    static (HeadlessHost host, Rigidbody body) FallingBody(float frameTime)
    {
        Rigidbody body = null!;
        var host = new HeadlessHost(s => s.Register("P", _ =>
        {
            var go = new GameObject("body");
            go.Transform.Position = new Vector3(0, 100, 0);
            go.AddComponent<BoxCollider>();
            body = go.AddComponent<Rigidbody>();
            body.FreezeRotation = true;
        }), frameTime: frameTime);
        host.LoadScene("P");
        return (host, body);
    }

    [Fact]
    public void AtSixtyFramesASecondEveryDrawnFrameMovesAndLiesBetweenTheLastTwoSteps()
    {
        var (host, body) = FallingBody(1f / 60f);
        host.Step(5);
        float drawnBefore = body.RenderPosition.Y;
        // Only one step position is known at first, so infinity leaves the upper bound open until
        // a new step is seen.
        float stepBefore = float.PositiveInfinity, stepNow = body.Transform.Position.Y;
        int steps = host.Runtime.Physics.StepCount;
        for (int frame = 0; frame < 60; frame++)
        {
            host.Step();
            // A frame may pass without a physics step, so the pair of step positions moves on only
            // when the count changes. The drawn height must still fall in such a frame.
            if (host.Runtime.Physics.StepCount != steps)
            {
                steps = host.Runtime.Physics.StepCount;
                stepBefore = stepNow;
                stepNow = body.Transform.Position.Y;
            }
            float drawn = body.RenderPosition.Y;
            Assert.True(drawn < drawnBefore, $"frame {frame}: drawn at {drawn}, the frame before at {drawnBefore}");
            Assert.InRange(drawn, stepNow - 1e-4f, stepBefore + 1e-4f);
            drawnBefore = drawn;
        }
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    public void ATrailAndParticlesOnAFallingBodyFollowItsDrawnPose(float frameTime)
    {
        var (host, body) = FallingBody(frameTime);
        var follower = new GameObject("follower", body.Transform);
        follower.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        var trail = follower.AddComponent<TrailRenderer>(t => t.MinVertexDistance = 0f);
        var puffs = follower.AddComponent<ParticleEffect>(e =>
        {
            // No automatic emission, speed or gravity: the newest particle is the one the test
            // emits, and it stays where it was shed.
            e.Loop = true;
            e.EmissionRate = 0;
            e.StartSpeed = 0;
            e.Gravity = 0;
            e.Lifetime = 5;
        });
        host.Step(5);
        int drawnApart = 0;
        for (int frame = 0; frame < 40; frame++)
        {
            host.Step();
            var drawn = body.RenderPosition + new Vector3(0, -0.5f, 0);
            var head = trail.Points[^1].Position;
            Assert.True(Vector3.Distance(head, drawn) < 1e-3f, $"frame {frame}: the trail's head {head}, the body drawn at {drawn}");
            puffs.Emit(1);
            var shed = puffs.Particles[^1].Position;
            Assert.True(Vector3.Distance(shed, drawn) < 1e-3f, $"frame {frame}: a particle shed at {shed}, the body drawn at {drawn}");
            if (Vector3.Distance(drawn, follower.Transform.Position) > 1e-3f) drawnApart++;
        }
        // The case that matters: frames where the drawn body is away from its last step.
        Assert.True(drawnApart > 10);
    }

    [Fact]
    public void DrawingBetweenStepsLeavesTheSimulationAsItIs()
    {
        var (a, bodyA) = FallingBody(1f / 60f);
        var (b, bodyB) = FallingBody(1f / 60f);
        for (int frame = 0; frame < 90; frame++)
        {
            a.Step();
            // Only the first body's drawn pose is read; the second is the control, and the exact
            // comparison below would reveal a read that altered the motion.
            _ = bodyA.RenderPosition;
            b.Step();
        }
        Assert.Equal(bodyB.Transform.Position, bodyA.Transform.Position);
        Assert.Equal(bodyB.Velocity, bodyA.Velocity);
    }

    [Fact]
    public void ATeleportedOrKinematicBodyIsDrawnWhereItIs()
    {
        var (host, body) = FallingBody(1f / 60f);
        host.Step(10);
        // The drawn pose must first be away from the transform, or the checks for a zero offset
        // below would prove nothing.
        Assert.NotEqual(Vector3.Zero, body.RenderOffset);

        body.Position = new Vector3(0, 50, 0);
        // No step is taken after the move, so the drawn pose has to follow it at once rather than
        // glide from the old height.
        Assert.Equal(body.Transform.Position, body.RenderPosition);

        host.Step(10);
        body.IsKinematic = true;
        Assert.Equal(Vector3.Zero, body.RenderOffset);
        host.Step(3);
        Assert.Equal(Vector3.Zero, body.RenderOffset);
    }
}
