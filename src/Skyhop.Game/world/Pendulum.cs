using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// Swings about its local z axis up to <see cref="limit"/> degrees each way, one swing per 2π seconds of game
/// time; it stands still while the run is paused. Its swing follows from the run's time, so on a sleeping piece
/// it needs no calls and is in step again when the piece wakes.
/// </summary>
public class Pendulum : Component, IPieceMotion
{
    public float speed = 1.5f;
    /// <summary>Largest angle of the swing in degrees.</summary>
    public float limit = 75;
    /// <summary>Starts at a random phase (scaled by <see cref="speed"/>).</summary>
    public bool randomStart;
    float random;
    // The swing's clock: the game time it began at, and the run's time since (unpaused, while live or asleep).
    double swingOrigin;
    RunSpan swung;
    bool swinging;
    double placedAt = double.NaN;

    protected override void Awake()
    {
        if (randomStart) random = GameRandom.Value;
    }

    protected override void OnEnable()
    {
        if (!swinging)
        {
            swinging = true;
            swingOrigin = Time.GameTime;
        }
        swung.Run(RunClock.Seconds);
    }

    protected override void OnDisable() => swung.Hold(RunClock.Seconds);

    protected override void Update() => Swing();

    /// <inheritdoc />
    public void CatchUp() => Swing();

    /// <summary>Puts the swing at this many seconds of its clock (tools that try a hazard at chosen phases).</summary>
    internal void PinPhase(double seconds)
    {
        swinging = true;
        swingOrigin = seconds - swung.Elapsed(RunClock.Seconds);
        placedAt = double.NaN;
        Swing();
    }

    void Swing()
    {
        if (!swinging) return;
        double swingTime = swingOrigin + swung.Elapsed(RunClock.Seconds);
        if (swingTime == placedAt) return;
        placedAt = swingTime;
        Transform.LocalRotation = Rotation.Euler(0, 0, limit * MathF.Sin((float)swingTime + random * speed));
    }
}
