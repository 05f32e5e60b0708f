using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>Spins about its local z axis at <see cref="speed"/> × 100 degrees per second.</summary>
public class Rotator : Component
{
    public float speed = 3;

    protected override void Update() => Transform.Rotate(new Vector3(0, 0, speed * Time.DeltaTime / 0.01f));
}
