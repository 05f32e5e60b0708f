namespace Skyhop.Engine;

/// <summary>How <see cref="Rigidbody.AddForce"/> turns its vector into a change of velocity.</summary>
public enum ForceMode
{
    /// <summary>A force over one physics step: Δv = F / mass × step.</summary>
    Force,
    /// <summary>A kick: Δv = F / mass.</summary>
    Impulse,
    /// <summary>A direct change of velocity, whatever the mass: Δv = F.</summary>
    VelocityChange,
    /// <summary>An acceleration over one physics step, whatever the mass: Δv = F × step.</summary>
    Acceleration,
}
