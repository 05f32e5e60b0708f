using System.Collections;
using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// An obstacle that swings back and forth along its own up or forward axis, starting after a delay and
/// standing still while the run is paused. It goes speed × one physics step each step and turns once it is at
/// least its distance from where it started; where it is follows from the steps it has made, so on a sleeping
/// piece it needs no calls and is in place again when the piece wakes.
/// </summary>
public class MovingObject : Component, IPieceMotion
{
    public enum Direction { Horizontal = 0, Vertical = 1 }

    public Direction direction = Direction.Horizontal;
    public float speed = 1;
    /// <summary>How far from the start the obstacle turns.</summary>
    public float distance = 10;
    /// <summary>Seconds before the obstacle starts to move.</summary>
    public float startDelay;
    Vector3 startingPosition;
    Vector3 worldAxis;
    bool startedMoving;
    ShuttleSteps walk;
    float measuredSpeed, measuredDistance;
    RunSpan moved;
    long placedAt = -1;

    internal bool StartedMoving => startedMoving;
    internal Vector3 StartingPosition => startingPosition;

    protected override void Start() => StartRoutine(StartAfterDelay());

    IEnumerator StartAfterDelay()
    {
        if (startDelay > 0) yield return new WaitForSeconds(startDelay);
        BeginMoving(0);
    }

    void BeginMoving(long steps)
    {
        startedMoving = true;
        startingPosition = Transform.Position;
        worldAxis = Transform.TransformDirection(direction == Direction.Vertical ? Vector3.UnitY : Vector3.UnitZ);
        Measure();
        moved.Set(RunClock.Steps, steps);
        if (IsActiveAndEnabled) moved.Run(RunClock.Steps);
        placedAt = -1;
    }

    void Measure()
    {
        measuredSpeed = speed;
        measuredDistance = distance;
        walk.Measure(speed * Time.FixedDeltaTime, distance);
    }

    /// <summary>Puts the obstacle at this fraction (0..1) of its swing (tools that try a hazard at chosen phases); it starts moving now.</summary>
    internal void PinPhase(float fraction)
    {
        if (!startedMoving)
        {
            StopAllRoutines();
            BeginMoving(0);
        }
        Measure();
        moved.Set(RunClock.Steps, walk.StepsAt(fraction));
        placedAt = -1;
        Place();
    }

    protected override void OnEnable()
    {
        if (startedMoving) moved.Run(RunClock.Steps);
    }

    protected override void OnDisable() => moved.Hold(RunClock.Steps);

    protected override void FixedUpdate()
    {
        if (startedMoving) Place();
    }

    /// <inheritdoc />
    public void CatchUp()
    {
        if (startedMoving) Place();
    }

    void Place()
    {
        if (speed != measuredSpeed || distance != measuredDistance)
        {
            long made = (long)moved.Elapsed(RunClock.Steps);
            Measure();
            moved.Set(RunClock.Steps, made);
        }
        long steps = (long)moved.Elapsed(RunClock.Steps);
        if (steps == placedAt) return;
        placedAt = steps;
        Transform.Position = startingPosition + worldAxis * walk.Offset(steps, out _);
    }
}
