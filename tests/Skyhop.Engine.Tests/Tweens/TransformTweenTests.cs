/*
 * Runs the Transform tweens in a headless host with a fixed frame time and checks where the
 * transform ends up, and for some tweens the path it takes. Each test makes the host first, then
 * the objects and the tween, and advances time only through Step, so frame count times frame time
 * is the elapsed time. Extremes along the way are gathered in OnUpdate, because the state after
 * the last step shows only the end.
 */
using System.Numerics;

namespace Skyhop.Engine.Tests.Tweening;

public class TransformTweenTests
{
    // A child at local (1, 1, 1) of a parent at (10, 0, 0): world and local placements differ.
    static Transform ChildOfOffsetParent()
    {
        var parent = new GameObject("parent").Transform;
        parent.Position = new(10f, 0f, 0f);
        var child = new GameObject("child", parent).Transform;
        child.LocalPosition = Vector3.One;
        return child;
    }

    /// <summary>
    /// The expected values are world positions. A world MoveX to 4 ends at x = 4, but a LocalMoveX
    /// to 4 ends at 10 + 4 = 14 under the parent; the axes not named keep their world values of 11,
    /// 1 and 1.
    /// </summary>
    [Theory]
    [InlineData("Move", 1f, 2f, 3f)]
    [InlineData("LocalMove", 11f, 2f, 3f)]
    [InlineData("MoveX", 4f, 1f, 1f)]
    [InlineData("MoveY", 11f, 4f, 1f)]
    [InlineData("MoveZ", 11f, 1f, 4f)]
    [InlineData("LocalMoveX", 14f, 1f, 1f)]
    [InlineData("LocalMoveY", 11f, 4f, 1f)]
    [InlineData("LocalMoveZ", 11f, 1f, 4f)]
    public void Moves_reach_their_target_in_world_or_local_space(string move, float x, float y, float z)
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var t = ChildOfOffsetParent();
        var to = new Vector3(1f, 2f, 3f);
        _ = move switch
        {
            "Move" => t.TweenMove(to, 0.5f),
            "LocalMove" => t.TweenLocalMove(to, 0.5f),
            "MoveX" => t.TweenMoveX(4f, 0.5f),
            "MoveY" => t.TweenMoveY(4f, 0.5f),
            "MoveZ" => t.TweenMoveZ(4f, 0.5f),
            "LocalMoveX" => t.TweenLocalMoveX(4f, 0.5f),
            "LocalMoveY" => t.TweenLocalMoveY(4f, 0.5f),
            _ => t.TweenLocalMoveZ(4f, 0.5f),
        };

        // Five frames of 0.1 s are exactly the 0.5 s duration, so the default ease has no effect
        // on the result.
        host.Step(5);

        var world = t.Position;
        Assert.Equal(x, world.X, 4);
        Assert.Equal(y, world.Y, 4);
        Assert.Equal(z, world.Z, 4);
    }

    [Fact]
    public void A_one_axis_move_leaves_the_other_axes_to_whoever_moves_them()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var t = new GameObject("platform").Transform;
        t.Position = new(0f, 8f, 0f);
        t.TweenMoveY(-10f, 1f).SetEase(Ease.InCubic);

        for (int i = 0; i < 10; i++)
        {
            // Ten such pushes must add up to z = 10. A tween that wrote back the whole start
            // position each frame would wipe them out.
            t.Position += new Vector3(0f, 0f, 1f); // carried forward by other code
            host.Step();
        }

        Assert.Equal(new Vector3(0f, -10f, 10f), t.Position);
    }

    /// <summary>
    /// From 10 to 350, Shortest turns back by 20 and is at 0 halfway, while Beyond360 turns forward
    /// by 340 and is at 180. Add treats the angle as a turn from the start: 30 - 360 is at -150
    /// halfway, read as 210, and ends at -330, read as 30.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, RotateMode.Shortest, 0f, 350f)]
    [InlineData(10f, 350f, RotateMode.Beyond360, 180f, 350f)]
    [InlineData(0f, -360f, RotateMode.Beyond360, 180f, 0f)]
    [InlineData(30f, -360f, RotateMode.Add, 210f, 30f)]
    [InlineData(30f, 90f, RotateMode.Add, 75f, 120f)]
    public void Rotations_turn_the_way_their_mode_reads_the_angles(float startZ, float z, RotateMode mode, float halfwayZ, float endZ)
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var t = new GameObject("icon").Transform;
        t.LocalEulerAngles = new(0f, 0f, startZ);
        t.TweenLocalRotate(new(0f, 0f, z), 1f, mode).SetEase(Ease.Linear);

        // With a linear ease, half the time is half the turn, which tells apart modes that share
        // the same end angle.
        host.Step(5);
        Assert.Equal(halfwayZ, t.LocalEulerAngles.Z, 2);
        host.Step(5);
        Assert.Equal(endZ, t.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void A_world_rotation_ends_at_the_world_angles_under_a_turned_parent()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var parent = new GameObject("parent").Transform;
        parent.EulerAngles = new(0f, 45f, 0f);
        var t = new GameObject("child", parent).Transform;
        t.TweenRotate(new(0f, 90f, 0f), 0.5f);

        host.Step(5);

        Assert.Equal(90f, t.EulerAngles.Y, 2);
        // The parent already turns by 45, so a world angle of 90 leaves 90 - 45 = 45 for the local
        // rotation.
        Assert.Equal(45f, t.LocalEulerAngles.Y, 2);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void A_punch_swings_out_and_springs_back_to_the_start_scale(float elasticity, bool swingsBelowStart)
    {
        var host = new HeadlessHost(frameTime: 1f / 60f);
        var t = new GameObject("heart").Transform;
        // Both start at the resting scale of 1, so without elasticity min must still be 1 at the
        // end.
        float max = 1f, min = 1f;
        t.TweenPunchScale(new(0.2f, 0.2f, 0.2f), 0.3f, vibrato: 10, elasticity)
            .OnUpdate(() => { max = MathF.Max(max, t.LocalScale.X); min = MathF.Min(min, t.LocalScale.X); });

        // 30 frames are 0.5 s, well past the 0.3 s punch, so the last check sees the scale at
        // rest.
        host.Step(30);

        // The punch of 0.2 on a scale of 1 caps the swing at 1.2; the lower bound allows for
        // frames that miss the exact peak.
        Assert.InRange(max, 1.15f, 1.2f);
        if (swingsBelowStart) Assert.True(min < 0.95f, $"lowest {min}");
        else Assert.Equal(1f, min, 5);
        Assert.Equal(Vector3.One, t.LocalScale);
    }

    [Fact]
    public void A_rotation_shake_turns_only_about_the_axes_with_strength_and_ends_at_the_start_rotation()
    {
        var host = new HeadlessHost(frameTime: 1f / 60f);
        var t = new GameObject("badge").Transform;
        t.LocalEulerAngles = new(10f, 20f, 30f);
        var startRotation = t.LocalRotation;
        float widest = 0f, offAxis = 0f;
        t.TweenShakeRotation(0.5f, new(0f, 0f, 30f), vibrato: 10, randomness: 90f).OnUpdate(() =>
        {
            var turn = Quaternion.Inverse(startRotation) * t.LocalRotation; // the shake's own turn
            // For a turn about Z alone, the quaternion's Z is the sine of half the angle, so twice
            // the arcsine gives the angle: Z = 0.2588 is about 30 degrees.
            widest = MathF.Max(widest, MathF.Abs(2f * MathF.Asin(turn.Z) * Mathf.Rad2Deg));
            offAxis = MathF.Max(offAxis, MathF.Max(MathF.Abs(turn.X), MathF.Abs(turn.Y)));
        });

        host.Step(40);

        // The lower bound proves that the badge shook at all; the extra 0.01 above the strength of
        // 30 absorbs float error.
        Assert.InRange(widest, 5f, 30.01f);
        Assert.True(offAxis < 1e-5f, $"turned about another axis by {offAxis}");
        AssertSameRotation(startRotation, t.LocalRotation);
    }

    [Fact]
    public void A_position_shake_stays_within_its_strength_and_ends_at_the_start_position()
    {
        var host = new HeadlessHost(frameTime: 1f / 60f);
        var t = new GameObject("camera").Transform;
        var start = new Vector3(1f, 2f, 3f);
        t.LocalPosition = start;
        float widest = 0f;
        t.TweenShakePosition(0.5f, new(0.5f, 0f, 0f), fadeOut: false).OnUpdate(() =>
        {
            var offset = t.LocalPosition - start;
            // Exactly zero, since an axis without strength must not drift even by rounding.
            Assert.Equal(0f, offset.Y);
            Assert.Equal(0f, offset.Z);
            widest = MathF.Max(widest, MathF.Abs(offset.X));
        });

        host.Step(40);

        // Without the lower bound, a shake that never moved the camera would pass.
        Assert.InRange(widest, 0.1f, 0.5f);
        Assert.Equal(start, t.LocalPosition);
    }

    /// <summary>
    /// A quaternion and its negation are the same rotation, so the sign of the dot product is
    /// dropped; a magnitude near 1 means equal rotations.
    /// </summary>
    static void AssertSameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1f - 1e-6f, $"{actual} is not {expected}");
}
