namespace Skyhop.Engine;

/// <summary>
/// The unit shapes a mesh renderer draws, centred on the object's origin and scaled by its transform.
/// Each fits the unit cube except the cylinder and capsule, which are 2 tall along Y (diameter 1).
/// </summary>
public enum MeshShape
{
    /// <summary>1 × 1 × 1.</summary>
    Box,
    /// <summary>Diameter 1.</summary>
    Sphere,
    /// <summary>Diameter 1, height 2 along Y.</summary>
    Cylinder,
    /// <summary>Diameter 1, height 2 along Y including the round ends.</summary>
    Capsule,
    /// <summary>1 × 1 in the XY plane, its face towards −Z (towards a camera looking along +Z).</summary>
    Quad,
    /// <summary>Base of diameter 1 at y = −0.5, tip at y = +0.5.</summary>
    Cone,
    /// <summary>A ramp: the unit cube cut diagonally, full height at z = −0.5 sloping to nothing at z = +0.5.</summary>
    Wedge,
}
