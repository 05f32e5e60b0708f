namespace Skyhop.Engine;

/// <summary>
/// The unit shapes a mesh renderer draws: each fills the unit cube centred on the object's origin
/// (−0.5..0.5 on every axis) and is scaled by the transform.
/// </summary>
public enum MeshShape
{
    /// <summary>1 × 1 × 1.</summary>
    Box,
    /// <summary>Diameter 1.</summary>
    Sphere,
    /// <summary>Diameter 1, height 1 along Y.</summary>
    Cylinder,
    /// <summary>Diameter 0.5, height 1 along Y including the round ends (scale (2, 2, 2) for the usual 1 × 2 body).</summary>
    Capsule,
    /// <summary>1 × 1 in the XY plane, its face towards −Z (towards a camera looking along +Z).</summary>
    Quad,
    /// <summary>Base of diameter 1 at y = −0.5, tip at y = +0.5.</summary>
    Cone,
    /// <summary>A ramp: the unit cube cut diagonally, full height at z = −0.5 sloping to nothing at z = +0.5.</summary>
    Wedge,
}
