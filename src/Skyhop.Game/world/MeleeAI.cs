using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// A walking enemy: paces back and forth like a moving obstacle, turning its model about at each end, and
/// keeps walking while the run is paused. Dies when stomped on its head (<see cref="Trampoline"/>).
/// </summary>
public class MeleeAI : Component
{
    public enum Direction { Horizontal = 0, Vertical = 1 }

    public Direction direction = Direction.Horizontal;
    public float speed = 1;
    public float distance = 10;
    Vector3 destination;
    Vector3 startingPosition;
    Transform? model;
    bool rotate;

    protected override void Start()
    {
        startingPosition = Transform.Position;
        destination = direction == Direction.Vertical ? Vector3.UnitY : Vector3.UnitZ;
        rotate = direction == Direction.Horizontal;
        model = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
    }

    protected override void FixedUpdate()
    {
        Transform.Translate(destination * speed * Time.DeltaTime);
        if (Vector3.Distance(startingPosition, Transform.Position) < distance) return;
        destination = -destination;
        if (rotate && model is not null)
        {
            var e = model.EulerAngles;
            model.EulerAngles = new Vector3(e.X, e.Y, e.Z - 180);
        }
    }

    /// <summary>The enemy bursts into a skull explosion and is gone.</summary>
    public void die()
    {
        Pool.Spawn(Constants.POOL_EFFECT_AI_DEATH, Transform.Position, Quaternion.Identity);
        Destroy(GameObject);
    }
}
