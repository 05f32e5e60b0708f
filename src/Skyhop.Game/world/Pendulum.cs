using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// Swings about its local z axis up to <see cref="limit"/> degrees each way, one swing per 2π seconds of game
/// time; it stands still while the run is paused.
/// </summary>
public class Pendulum : Component
{
    public float speed = 1.5f;
    /// <summary>Largest angle of the swing in degrees.</summary>
    public float limit = 75;
    /// <summary>Starts at a random phase (scaled by <see cref="speed"/>).</summary>
    public bool randomStart;
    float random;
    // The game time the swing has run: the game time at the first frame, and every unpaused frame since.
    double swingTime;
    bool swinging;
    WorldBit? piece;

    protected override void Awake()
    {
        if (randomStart) random = GameRandom.Value;
        piece = GetComponentInParent<WorldBit>();
    }

    // The swing clock runs on while the piece sleeps, so a pendulum on a sleeping piece skips its frames and is in
    // step again when it wakes; it stops only while the run is paused.
    protected override void Update()
    {
        if (!swinging)
        {
            swingTime = Time.GameTime;
            swinging = true;
        }
        else if (!RunPaused) swingTime += Time.DeltaTime;
        if (piece is { Asleep: true }) return;
        Swing();
    }

    /// <summary>Puts the swing at this many seconds of its clock (tools that try a hazard at chosen phases).</summary>
    internal void PinPhase(double seconds)
    {
        swingTime = seconds;
        swinging = true;
        Swing();
    }

    void Swing() => Transform.LocalRotation = Rotation.Euler(0, 0, limit * MathF.Sin((float)swingTime + random * speed));

    static bool RunPaused => GameManager.instance is { paused: true };
}
