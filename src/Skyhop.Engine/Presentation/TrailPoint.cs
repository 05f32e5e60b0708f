using System.Numerics;

namespace Skyhop.Engine;

/// <summary>One sampled point of a trail in world space, with its current width and colour.</summary>
public struct TrailPoint
{
    public Vector3 Position;
    /// <summary>Seconds since the point was sampled.</summary>
    public float Age;
    public float Width;
    public Color Color;
}
