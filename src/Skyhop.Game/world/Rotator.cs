using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>Spins about its local z axis at <see cref="speed"/> × 100 degrees per second; it stands still while the run is paused.</summary>
public class Rotator : Component
{
    public float speed = 3;

    protected override void Update()
    {
        if (GameManager.instance is { paused: true }) return;
        Transform.Rotate(new Vector3(0, 0, speed * Time.DeltaTime / 0.01f));
    }

    /// <summary>Turns the spinner to this angle in degrees (tools that try a hazard at chosen phases).</summary>
    internal void PinAngle(float degrees) => Transform.LocalRotation = Rotation.Euler(0, 0, degrees);
}
