namespace Skyhop.Engine;

/// <summary>
/// A named animation made in code: keyframed tracks of local position, rotation and scale of objects below an
/// animator. A looping clip repeats every <see cref="Length"/> seconds; a one-shot clip plays once.
/// </summary>
/// <example>
/// <code>
/// var jump = new AnimationClip("Jump", 0.4f)
///     .Scale("Model", Interpolation.Smooth, new(0f, Vector3.One), new(0.1f, new(1.3f, 0.7f, 1.3f)), new(0.4f, Vector3.One))
///     .Rotate("Model", Interpolation.Linear, new(0f, Vector3.Zero), new(0.4f, new(360f, 0f, 0f)));
/// </code>
/// </example>
public sealed class AnimationClip
{
    readonly List<AnimationTrack> tracks = new();

    /// <param name="length">Seconds; when not positive the clip lasts until its last key.</param>
    public AnimationClip(string name, float length = 0f, bool loop = false)
    {
        Name = name;
        this.length = length;
        Loop = loop;
    }

    readonly float length;

    public string Name { get; }
    public bool Loop { get; }
    public IReadOnlyList<AnimationTrack> Tracks => tracks;

    /// <summary>Seconds the clip lasts: the length given, else the time of its last key.</summary>
    public float Length
    {
        get
        {
            if (length > 0f) return length;
            float end = 0f;
            foreach (var t in tracks) end = MathF.Max(end, t.End);
            return end;
        }
    }

    public AnimationClip Add(AnimationTrack track)
    {
        tracks.Add(track);
        return this;
    }

    public AnimationClip Move(string path, Interpolation interpolation, params Keyframe[] keys) =>
        Add(new AnimationTrack(path, AnimatedProperty.LocalPosition, interpolation, keys));

    /// <summary>A track of local Euler angles in degrees.</summary>
    public AnimationClip Rotate(string path, Interpolation interpolation, params Keyframe[] keys) =>
        Add(new AnimationTrack(path, AnimatedProperty.LocalEulerAngles, interpolation, keys));

    public AnimationClip Scale(string path, Interpolation interpolation, params Keyframe[] keys) =>
        Add(new AnimationTrack(path, AnimatedProperty.LocalScale, interpolation, keys));

    public override string ToString() => Name;
}
