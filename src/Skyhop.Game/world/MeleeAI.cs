using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// A walking enemy: paces back and forth like a moving obstacle, turning its model about at each end, and
/// stands still while the run is paused (so it never walks into a character held still by a pause). Dies when
/// stomped on its head (<see cref="Trampoline"/>).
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
        if (GameManager.instance is { paused: true }) return;
        Transform.Translate(destination * speed * Time.DeltaTime);
        if (Vector3.Distance(startingPosition, Transform.Position) < distance) return;
        destination = -destination;
        if (rotate && model is not null)
        {
            facingBack = !facingBack;
            var e = model.EulerAngles;
            model.EulerAngles = new Vector3(e.X, e.Y, e.Z - 180);
        }
    }

    /// <summary>Puts the enemy at this fraction (0..1) of its walk: out along its axis, back past the start, and home.</summary>
    internal void PinPhase(float fraction)
    {
        var axis = direction == Direction.Vertical ? Vector3.UnitY : Vector3.UnitZ;
        bool turned = SwingPhase.Place(Transform, startingPosition, axis, distance, fraction, out destination);
        if (model is null || !rotate) return;
        var e = model.EulerAngles;
        // The model faces its way: as built going out, turned about coming back.
        model.EulerAngles = new Vector3(e.X, e.Y, turned == facingBack ? e.Z : e.Z - 180);
        facingBack = turned;
    }

    bool facingBack;

    /// <summary>The enemy bursts into a skull explosion and is gone.</summary>
    public void die()
    {
        Pool.Spawn(Constants.POOL_EFFECT_AI_DEATH, Transform.Position, Quaternion.Identity);
        // Gone at once, so its body touches nothing more in this step; the object itself goes at the end of the frame.
        GameObject.SetActive(false);
        Destroy(GameObject);
    }
}
