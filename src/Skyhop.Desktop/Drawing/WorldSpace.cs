using System.Numerics;

namespace Skyhop.Desktop;

/// <summary>
/// The engine's world is left-handed (+X right, +Y up, +Z forward); Raylib's is right-handed.
/// Mirroring the Z axis maps one onto the other without flipping the picture: a camera looking
/// along +Z in the world looks along −Z in Raylib with +X still to its right.
/// </summary>
public static class WorldSpace
{
    static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 ToRaylib(Vector3 world) => new(world.X, world.Y, -world.Z);

    /// <summary>
    /// A model matrix of the world (row vectors, as System.Numerics) in Raylib's space. Mirroring on
    /// both sides keeps the determinant's sign, so faces keep their winding and back faces stay culled.
    /// </summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 world) => MirrorZ * world * MirrorZ;
}
