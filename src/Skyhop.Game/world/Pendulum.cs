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
    WorldBit? piece;

    protected override void Awake()
    {
        if (randomStart) random = GameRandom.Value;
        piece = GetComponentInParent<WorldBit>();
    }

    // The swing follows the game time, so a pendulum on a sleeping piece skips its frames and is in step again when it wakes.
    protected override void Update()
    {
        if (piece is { Asleep: true }) return;
        Transform.LocalRotation = Rotation.Euler(0, 0, limit * MathF.Sin(Time.GameTime + random * speed));
    }
}
