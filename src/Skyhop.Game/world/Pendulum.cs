using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>Swings about its local z axis up to <see cref="limit"/> degrees each way, one swing per 2π seconds of game time.</summary>
public class Pendulum : Component
{
    public float speed = 1.5f;
    /// <summary>Largest angle of the swing in degrees.</summary>
    public float limit = 75;
    /// <summary>Starts at a random phase (scaled by <see cref="speed"/>).</summary>
    public bool randomStart;
    float random;

    protected override void Awake()
    {
        if (randomStart) random = GameRandom.Value;
    }

    protected override void Update() =>
        Transform.LocalRotation = Rotation.Euler(0, 0, limit * MathF.Sin(Time.GameTime + random * speed));
}
