using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// A 3D label inside a pooled effect that floats up from where the effect is placed and fades out; it starts
/// over each time the effect is taken from the pool.
/// </summary>
public class RiseAndFade : Component
{
    /// <summary>Seconds from full opacity to gone.</summary>
    public float Duration = 0.8f;
    /// <summary>Units per second upwards.</summary>
    public float RiseSpeed = 2.5f;

    TextLabel3D? label;
    Vector3 start;
    bool started;
    float age;

    protected override void Awake() => label = GetComponent<TextLabel3D>();

    protected override void OnEnable()
    {
        if (!started)
        {
            start = Transform.LocalPosition;
            started = true;
        }
        Transform.LocalPosition = start;
        age = 0;
        if (label is not null) label.Alpha = 1;
    }

    protected override void Update()
    {
        if (age >= Duration) return;
        age += Time.DeltaTime;
        Transform.LocalPosition = start + new Vector3(0, RiseSpeed * MathF.Min(age, Duration), 0);
        if (label is not null) label.Alpha = MathF.Max(0, 1 - age / Duration);
    }
}
