using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// A walking enemy: paces back and forth like a moving obstacle, turning its model about at each end, and
/// stands still while the run is paused (so it never walks into a character held still by a pause). Dies when
/// stomped on its head (<see cref="Trampoline"/>). Where it is and which way it faces follow from the steps it
/// has walked, so on a sleeping piece it needs no calls and is in place again when the piece wakes.
/// </summary>
public class MeleeAI : Component, IPieceMotion
{
    public enum Direction { Horizontal = 0, Vertical = 1 }

    public Direction direction = Direction.Horizontal;
    public float speed = 1;
    public float distance = 10;
    Vector3 startingPosition;
    Vector3 worldAxis;
    Transform? model;
    bool rotate;
    bool started;
    ShuttleSteps walk;
    float measuredSpeed, measuredDistance;
    RunSpan walked;
    long placedAt = -1;
    // The model as built (facing out) and turned about (coming back).
    Quaternion facingOut, facingBackRotation;
    bool facingBack;

    protected override void Start()
    {
        startingPosition = Transform.Position;
        worldAxis = Transform.TransformDirection(direction == Direction.Vertical ? Vector3.UnitY : Vector3.UnitZ);
        rotate = direction == Direction.Horizontal;
        model = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        if (model is not null)
        {
            facingOut = model.LocalRotation;
            var e = model.EulerAngles;
            model.EulerAngles = new Vector3(e.X, e.Y, e.Z - 180);
            facingBackRotation = model.LocalRotation;
            model.LocalRotation = facingOut;
        }
        Measure();
        started = true;
        walked.Set(RunClock.Steps, 0);
        if (IsActiveAndEnabled) walked.Run(RunClock.Steps);
    }

    void Measure()
    {
        measuredSpeed = speed;
        measuredDistance = distance;
        walk.Measure(speed * Time.FixedDeltaTime, distance);
    }

    protected override void OnEnable()
    {
        if (started) walked.Run(RunClock.Steps);
    }

    protected override void OnDisable() => walked.Hold(RunClock.Steps);

    protected override void FixedUpdate()
    {
        if (started) Place();
    }

    /// <inheritdoc />
    public void CatchUp()
    {
        if (started) Place();
    }

    void Place()
    {
        if (speed != measuredSpeed || distance != measuredDistance)
        {
            long made = (long)walked.Elapsed(RunClock.Steps);
            Measure();
            walked.Set(RunClock.Steps, made);
        }
        long steps = (long)walked.Elapsed(RunClock.Steps);
        if (steps == placedAt) return;
        placedAt = steps;
        Transform.Position = startingPosition + worldAxis * walk.Offset(steps, out _);
        Face(walk.Turns(steps) % 2 == 1);
    }

    // The model faces its way: as built going out, turned about coming back.
    void Face(bool back)
    {
        if (back == facingBack || !rotate || model is null) return;
        facingBack = back;
        model.LocalRotation = back ? facingBackRotation : facingOut;
    }

    /// <summary>Puts the enemy at this fraction (0..1) of its walk: out along its axis, back past the start, and home.</summary>
    internal void PinPhase(float fraction)
    {
        if (!started) return;
        Measure();
        walked.Set(RunClock.Steps, walk.StepsAt(fraction));
        placedAt = -1;
        Place();
    }

    /// <summary>The enemy bursts into a skull explosion and is gone.</summary>
    public void die()
    {
        Pool.Spawn(Constants.POOL_EFFECT_AI_DEATH, Transform.Position, Quaternion.Identity);
        // Gone at once, so its body touches nothing more in this step; the object itself goes at the end of the frame.
        GameObject.SetActive(false);
        Destroy(GameObject);
    }
}
