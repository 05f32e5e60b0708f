using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// Spins about its local z axis at <see cref="speed"/> × 100 degrees per second of the run; it stands still while
/// the run is paused. Its angle follows from the run's time, so on a sleeping piece it needs no calls and is in
/// place again when the piece wakes.
/// </summary>
public class Rotator : Component, IPieceMotion
{
    public float speed = 3;
    Quaternion built;
    bool begun;
    // The angle at no time run, in degrees (0 as built; where a tool pinned it).
    double angleAtZero;
    RunSpan turned;
    double placedAt = double.NaN;

    protected override void OnEnable()
    {
        if (!begun)
        {
            begun = true;
            built = Transform.LocalRotation;
            // The frame it starts in turns it already.
            turned.Run(RunClock.SecondsBefore);
        }
        else turned.Run(RunClock.Seconds);
    }

    protected override void OnDisable() => turned.Hold(RunClock.Seconds);

    protected override void Update() => Place();

    /// <inheritdoc />
    public void CatchUp() => Place();

    /// <summary>Turns the spinner to this angle in degrees (tools that try a hazard at chosen phases).</summary>
    internal void PinAngle(float degrees)
    {
        built = Quaternion.Identity;
        angleAtZero = degrees - speed * 100.0 * turned.Elapsed(RunClock.Seconds);
        placedAt = double.NaN;
        Place();
    }

    void Place()
    {
        if (!begun) return;
        double seconds = turned.Elapsed(RunClock.Seconds);
        if (seconds == placedAt) return;
        placedAt = seconds;
        double angle = (angleAtZero + speed * 100.0 * seconds) % 360.0;
        Transform.LocalRotation = built * Rotation.Euler(0, 0, (float)angle);
    }
}
