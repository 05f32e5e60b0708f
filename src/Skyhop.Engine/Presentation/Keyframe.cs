using System.Numerics;

namespace Skyhop.Engine;

/// <summary>A value a track reaches at a time (seconds from the start of the clip).</summary>
public readonly record struct Keyframe(float Time, Vector3 Value);
