using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>A plain spinner: turns about its own up axis every physics step.</summary>
public class Coin : Component
{
    /// <summary>Degrees per second.</summary>
    public float spinSpeed = 10;

    protected override void FixedUpdate() =>
        Transform.Rotate(new Vector3(0, spinSpeed * Time.FixedDeltaTime, 0), Space.Self);
}
