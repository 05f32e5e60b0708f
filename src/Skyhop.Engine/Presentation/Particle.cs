using System.Numerics;

namespace Skyhop.Engine;

/// <summary>The shape a particle is drawn as.</summary>
public enum ParticleShape { Cube, Quad, Sphere }

/// <summary>One live particle of an effect, in world space; <see cref="Color"/> and <see cref="Size"/> are its current look.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Color StartColor;
    public float StartSize;
    /// <summary>The colour now (the start colour, faded over the particle's life when the effect fades).</summary>
    public Color Color;
    /// <summary>The size now, in world units.</summary>
    public float Size;
    /// <summary>Seconds since the particle was emitted.</summary>
    public float Age;
    public float Lifetime;

    /// <summary>How far through its life the particle is, 0 to 1.</summary>
    public readonly float Life01 => Lifetime > 0f ? Mathf.Clamp01(Age / Lifetime) : 1f;
}
