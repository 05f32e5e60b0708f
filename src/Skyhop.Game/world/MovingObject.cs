using System.Collections;
using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// An obstacle that swings back and forth along its own up or forward axis, starting after a delay and
/// standing still while the run is paused.
/// </summary>
public class MovingObject : Component
{
    public enum Direction { Horizontal = 0, Vertical = 1 }

    public Direction direction = Direction.Horizontal;
    public float speed = 1;
    /// <summary>How far from the start the obstacle turns.</summary>
    public float distance = 10;
    /// <summary>Seconds before the obstacle starts to move.</summary>
    public float startDelay;
    Vector3 destination;
    Vector3 startingPosition;
    bool startedMoving;

    internal bool StartedMoving => startedMoving;
    internal Vector3 StartingPosition => startingPosition;

    protected override void Start() => StartRoutine(StartAfterDelay());

    IEnumerator StartAfterDelay()
    {
        if (startDelay > 0) yield return new WaitForSeconds(startDelay);
        startedMoving = true;
        startingPosition = Transform.Position;
        destination = direction == Direction.Vertical ? Vector3.UnitY : Vector3.UnitZ;
    }

    /// <summary>Puts the obstacle at this fraction (0..1) of its swing (tools that try a hazard at chosen phases); it starts moving now.</summary>
    internal void PinPhase(float fraction)
    {
        if (!startedMoving)
        {
            StopAllRoutines();
            startedMoving = true;
            startingPosition = Transform.Position;
        }
        var axis = direction == Direction.Vertical ? Vector3.UnitY : Vector3.UnitZ;
        SwingPhase.Place(Transform, startingPosition, axis, distance, fraction, out destination);
    }

    protected override void FixedUpdate()
    {
        var manager = GameManager.instance;
        if ((manager is not null && manager.paused) || !startedMoving) return;
        Transform.Translate(destination * speed * Time.DeltaTime);
        if (Vector3.Distance(startingPosition, Transform.Position) >= distance) destination = -destination;
    }
}
