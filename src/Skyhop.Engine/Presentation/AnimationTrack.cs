using System.Numerics;

namespace Skyhop.Engine;

/// <summary>The local property of an object that a track animates.</summary>
public enum AnimatedProperty
{
    LocalPosition,
    /// <summary>Local rotation as Euler degrees, blended per angle, so 0 → 360 is one full turn.</summary>
    LocalEulerAngles,
    LocalScale,
}

/// <summary>How a track moves between two keyframes.</summary>
public enum Interpolation
{
    Linear,
    /// <summary>Eases out of each key and into the next (smoothstep).</summary>
    Smooth,
}

/// <summary>
/// Keyframes of one property of the object at <see cref="Path"/> below the animator ("" for the animator's own
/// object, "Model/Body" for a grandchild). Before the first key the first value holds, after the last the last.
/// </summary>
public sealed class AnimationTrack
{
    readonly Keyframe[] keys;

    public AnimationTrack(string path, AnimatedProperty property, Interpolation interpolation, params Keyframe[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A track needs at least one keyframe.", nameof(keys));
        Path = path;
        Property = property;
        Interpolation = interpolation;
        this.keys = (Keyframe[])keys.Clone();
        Array.Sort(this.keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public string Path { get; }
    public AnimatedProperty Property { get; }
    public Interpolation Interpolation { get; }
    /// <summary>The keys in time order.</summary>
    public ReadOnlySpan<Keyframe> Keys => keys;
    /// <summary>Time of the last key.</summary>
    public float End => keys[^1].Time;

    /// <summary>The value at a time.</summary>
    public Vector3 Evaluate(float time)
    {
        if (time <= keys[0].Time) return keys[0].Value;
        int last = keys.Length - 1;
        if (time >= keys[last].Time) return keys[last].Value;
        int next = 1;
        while (keys[next].Time <= time) next++;
        var a = keys[next - 1];
        var b = keys[next];
        float t = (time - a.Time) / (b.Time - a.Time);
        if (Interpolation == Interpolation.Smooth) t = t * t * (3f - 2f * t);
        return Vector3.Lerp(a.Value, b.Value, t);
    }

    internal void Apply(Transform target, float time)
    {
        var value = Evaluate(time);
        switch (Property)
        {
            case AnimatedProperty.LocalPosition: target.LocalPosition = value; break;
            case AnimatedProperty.LocalEulerAngles: target.LocalRotation = Rotation.Euler(value); break;
            case AnimatedProperty.LocalScale: target.LocalScale = value; break;
        }
    }
}
