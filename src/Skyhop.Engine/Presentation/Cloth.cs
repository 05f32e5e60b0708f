using System.Numerics;

namespace Skyhop.Engine;

/// <summary>
/// A waving flag: a <see cref="Width"/> × <see cref="Height"/> sheet hanging from the object's origin along local +X
/// and down local −Y, rippling along local Z. It waves, and is drawn, while enabled.
/// </summary>
public sealed class Cloth : Component
{
    public float Width { get; set; } = 2f;
    public float Height { get; set; } = 1.2f;
    public Color Color { get; set; } = Color.White;
    /// <summary>How fast the waves travel, in radians of phase per second.</summary>
    public float WaveSpeed { get; set; } = 6f;
    /// <summary>Largest sideways swing of the free edge in world units.</summary>
    public float WaveAmplitude { get; set; } = 0.15f;
    /// <summary>Number of waves across the width.</summary>
    public float Waves { get; set; } = 1.5f;
    /// <summary>Phase of the waves, advanced by the engine after each frame.</summary>
    public float Phase { get; set; }

    /// <summary>
    /// The local position of a point of the sheet: <paramref name="u"/> from 0 at the pole to 1 at the free edge,
    /// <paramref name="v"/> from 0 at the top to 1 at the bottom. The edge at the pole stays still.
    /// </summary>
    public Vector3 PointAt(float u, float v)
    {
        float swing = WaveAmplitude * u * MathF.Sin(Phase - u * Waves * 2f * MathF.PI);
        return new Vector3(u * Width, -v * Height, swing);
    }

    internal void Advance(float dt) => Phase = (Phase + WaveSpeed * dt) % (2f * MathF.PI);

    protected internal override void OnEnable() => Runtime.Current.Presentation.Add(this);
    protected internal override void OnDisable() => Runtime.Current.Presentation.Remove(this);
}
