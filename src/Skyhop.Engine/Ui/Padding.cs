namespace Skyhop.Engine;

/// <summary>Space kept free inside a layout's edges, in reference pixels.</summary>
public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    /// <summary>The same space on every edge.</summary>
    public static Padding All(float value) => new(value, value, value, value);
}
