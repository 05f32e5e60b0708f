/*
 * Checks how the Animator chooses a state, advances its time and poses a child object, using a
 * runner with one looping clip and two one-shots. The constructor builds this scene afresh for
 * each test, and the tests then set triggers, bools or speed and step the host. The frame that
 * enters a state shows it at time 0, so n frames from entry leave it at (n - 1) × 0.125 s at
 * normal speed. One test builds a second animator for bool parameters, and the last tests a track
 * alone.
 */
using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Engine.Tests.Presentation;

public class AnimatorTests
{
    /// <summary>
    /// An eighth of a second is exact in binary, so state times add up without rounding and can be
    /// compared exactly. The field is set before the constructor body runs, so the runtime exists
    /// when the objects are made.
    /// </summary>
    readonly HeadlessHost host = new(frameTime: 0.125f);
    readonly Transform model;
    readonly Animator animator;

    static readonly Vector3 Squash = new(1.25f, 0.75f, 1.25f);

    // A runner: "Run" bobs the model up and down each second; "Jump" squashes and stretches it; "DoubleJump" flips it.
    public AnimatorTests()
    {
        var player = new GameObject("Player");
        model = new GameObject("Model", player.Transform).Transform;
        // The animator sits on the player, and its tracks name the child they pose, here "Model".
        // Renaming the child would cut the clips off from it.
        animator = player.AddComponent<Animator>(a =>
        {
            a.AddClip(new AnimationClip("Run", 1f, loop: true)
                .Move("Model", Interpolation.Linear, new(0f, Vector3.Zero), new(0.5f, Vector3.UnitY), new(1f, Vector3.Zero)));
            a.AddClip(new AnimationClip("Jump", 0.5f)
                .Scale("Model", Interpolation.Smooth, new(0f, Vector3.One), new(0.25f, Squash), new(0.5f, Vector3.One)));
            // The keys are Euler angles because 0 and 360 degrees are the same orientation;
            // blending between two rotations would leave the model still.
            a.AddClip(new AnimationClip("DoubleJump", 0.5f)
                .Rotate("Model", Interpolation.Linear, new(0f, Vector3.Zero), new(0.5f, new Vector3(360f, 0f, 0f))));
            a.DefaultState = "Run";
        });
    }

    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negative describe the same rotation, so the sign of the dot product is
    /// ignored.
    /// </summary>
    static void SameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.9999f, $"expected {expected}, got {actual}");

    [Fact]
    public void RestsInTheLoopingDefaultStateAndPosesTheChild()
    {
        host.Step(3); // entered at 0, then 0.125 and 0.25
        Assert.Equal("Run", animator.CurrentState);
        Near(new Vector3(0, 0.5f, 0), model.LocalPosition);
        host.Step(8); // 1.25 s wraps to 0.25
        Assert.Equal(0.25f, animator.StateTime, 4);
        Near(new Vector3(0, 0.5f, 0), model.LocalPosition);
    }

    [Fact]
    public void ATriggerPlaysTheOneShotOnceThenReturnsToTheDefault()
    {
        host.Step();
        animator.SetTrigger("Jump");
        // The trigger is taken up in this frame, at time 0. Two more frames reach 0.25, the middle
        // key, a third reaches 0.375, and the fourth reaches the length of 0.5, which returns to
        // Run at time 0.
        host.Step();
        Assert.Equal("Jump", animator.CurrentState);
        host.Step(2);
        Near(Squash, model.LocalScale); // the middle key
        host.Step();
        Assert.Equal("Jump", animator.CurrentState);
        host.Step();
        Assert.Equal("Run", animator.CurrentState);
        Assert.Equal(0f, animator.StateTime);
        // Run has no scale track, so nothing else would put the scale back; the end pose of Jump
        // must be applied before the state changes.
        Near(Vector3.One, model.LocalScale); // the one-shot finished its pose
        Assert.False(animator.IsTriggerSet("Jump"));
    }

    [Fact]
    public void AFlipTurnsAFullCircleThroughItsEulerKeys()
    {
        host.Step();
        animator.SetTrigger("DoubleJump");
        host.Step(2); // 0.125 s: a quarter of the turn
        SameRotation(Rotation.Euler(90, 0, 0), model.LocalRotation);
        host.Step();
        SameRotation(Rotation.Euler(180, 0, 0), model.LocalRotation);
    }

    [Fact]
    public void TheLastTriggerWinsAndResetOrUnknownTriggersDoNothing()
    {
        host.Step();
        animator.SetTrigger("Jump");
        // Both triggers are set between two frames. The later one plays and the earlier one is
        // dropped, not queued to play next.
        animator.SetTrigger("DoubleJump");
        host.Step();
        Assert.Equal("DoubleJump", animator.CurrentState);
        Assert.False(animator.IsTriggerSet("Jump"));

        animator.SetTrigger("Jump");
        animator.ResetTrigger("Jump");
        animator.SetTrigger("NoSuchClip");
        host.Step();
        Assert.Equal("DoubleJump", animator.CurrentState);
        // The state time moved on by one frame from 0, so neither the withdrawn trigger nor the
        // unknown one restarted the clip.
        Assert.Equal(0.125f, animator.StateTime);
        Assert.False(animator.IsTriggerSet("NoSuchClip"));
    }

    [Fact]
    public void SpeedZeroFreezesThePose()
    {
        host.Step(2);
        animator.Speed = 0f;
        var pose = model.LocalPosition;
        host.Step(4);
        Assert.Equal(0.125f, animator.StateTime);
        Assert.Equal(pose, model.LocalPosition);
        // At double speed one frame adds 0.25, so the time goes from the frozen 0.125 to 0.375.
        animator.Speed = 2f;
        host.Step();
        Assert.Equal(0.375f, animator.StateTime);
    }

    [Fact]
    public void ADisabledAnimatorDoesNotAdvanceAndKeepsItsTrigger()
    {
        host.Step(2);
        animator.Enabled = false;
        animator.SetTrigger("Jump");
        // Four frames pass with the trigger set, but a disabled animator neither moves its time
        // nor uses up the trigger, which then fires on the first frame after enabling.
        host.Step(4);
        Assert.Equal("Run", animator.CurrentState);
        Assert.Equal(0.125f, animator.StateTime);

        animator.Enabled = true;
        host.Step();
        Assert.Equal("Jump", animator.CurrentState);
    }

    [Fact]
    public void BoolParametersMoveTheRestingState()
    {
        var group = new GameObject("SettingGroup");
        var panel = new GameObject("Panel", group.Transform).Transform;
        var settings = group.AddComponent<Animator>(a =>
        {
            a.AddClip(new AnimationClip("Idle", 1f, loop: true));
            a.AddClip(new AnimationClip("Close", 0.25f).Move("Panel", Interpolation.Linear, new(0f, Vector3.Zero), new(0.25f, new Vector3(0, -5, 0))));
            a.AddClip(new AnimationClip("Open", 0.25f).Move("Panel", Interpolation.Linear, new(0f, new Vector3(0, -5, 0)), new(0.25f, Vector3.Zero)));
            // Each binding ties one value of the bool to the clip that becomes the resting state
            // when the bool takes that value.
            a.BindBool("IsClose", true, "Close");
            a.BindBool("IsClose", false, "Open");
        });
        host.Step();
        Assert.Equal("Idle", settings.CurrentState);
        // IsClose already reads false, yet the state is Idle and not Open: a binding acts when the
        // value changes, not on the value it starts with.
        Assert.False(settings.GetBool("IsClose"));

        settings.SetBool("IsClose", true);
        // Close is entered at 0 and reaches its end of 0.25 on the third frame; the fourth shows
        // that it stays there.
        host.Step(4);
        Assert.True(settings.GetBool("IsClose"));
        Assert.Equal("Close", settings.CurrentState); // a one-shot resting state holds its end
        Near(new Vector3(0, -5, 0), panel.LocalPosition);

        settings.SetBool("IsClose", true); // no change, no restart
        host.Step();
        Near(new Vector3(0, -5, 0), panel.LocalPosition);

        settings.SetBool("IsClose", false);
        // Two frames bring Open to 0.125, half of its 0.25 s, so the panel is halfway from -5 to
        // 0.
        host.Step(2);
        Assert.Equal("Open", settings.CurrentState);
        Near(new Vector3(0, -2.5f, 0), panel.LocalPosition);
    }

    /// <summary>
    /// The sorted keys are 0 at 0 s, 40 at 1 s and 80 at 3 s. Time 2 is halfway through the second
    /// span, giving 60. Smooth uses 3t² - 2t³, so t = 0.25 gives 0.15625 × 40 = 6.25. Times before
    /// the first key or after the last hold that key's value.
    /// </summary>
    [Theory]
    [InlineData(Interpolation.Linear, 0.5f, 20f)]
    [InlineData(Interpolation.Linear, 0.25f, 10f)]
    [InlineData(Interpolation.Linear, 2f, 60f)]
    [InlineData(Interpolation.Smooth, 0.5f, 20f)]
    [InlineData(Interpolation.Smooth, 0.25f, 6.25f)]
    [InlineData(Interpolation.Smooth, 2f, 60f)]
    [InlineData(Interpolation.Linear, -1f, 0f)]
    [InlineData(Interpolation.Smooth, 9f, 80f)]
    public void TracksBlendBetweenTheirKeys(Interpolation interpolation, float time, float expected)
    {
        // Keys given out of order: the track sorts them.
        var track = new AnimationTrack("", AnimatedProperty.LocalPosition, interpolation,
            new(3f, new Vector3(80, 0, 0)), new(0f, Vector3.Zero), new(1f, new Vector3(40, 0, 0)));
        Assert.Equal(expected, track.Evaluate(time).X, 4);
    }
}
