using System.Numerics;

namespace Skyhop.Engine;

/// <summary>
/// A view into the world from the object's position, looking along its forward axis (+Z) with its up axis (+Y) up.
/// Orthographic by default; the host draws what it sees over its background colour.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The tag that marks the main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? Main => Runtime.Current.Presentation.MainCamera;

    public bool Orthographic { get; set; } = true;
    /// <summary>Half the visible height in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;
    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    /// <summary>Depth in front of the camera, measured level with the ground, where distance haze begins to pale what is drawn (none while it ends no later).</summary>
    public float FogStart { get; set; }
    /// <summary>Depth where the haze reaches its full strength.</summary>
    public float FogEnd { get; set; }
    /// <summary>How much the haze pales and greys what lies at its full depth, 0 to 1.</summary>
    public float FogStrength { get; set; } = 0.6f;

    /// <summary>Width over height of the screen.</summary>
    public float Aspect => Runtime.Current.ScreenWidth / (float)Runtime.Current.ScreenHeight;

    /// <summary>Screen pixels (from the top-left corner) of a world point.</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        var p = WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Screen pixels of a world point, with its depth in front of the camera as Z.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float halfHeight = HalfHeightAt(local.Z);
        float halfWidth = halfHeight * Aspect;
        var r = Runtime.Current;
        float x = (0.5f + 0.5f * local.X / halfWidth) * r.ScreenWidth;
        float y = (0.5f - 0.5f * local.Y / halfHeight) * r.ScreenHeight;
        return new Vector3(x, y, local.Z);
    }

    /// <summary>The world point under a screen position at a depth (distance along the view axis) in front of the camera.</summary>
    public Vector3 ScreenToWorld(Vector2 screen, float depth)
    {
        var r = Runtime.Current;
        float halfHeight = HalfHeightAt(depth);
        float halfWidth = halfHeight * Aspect;
        var local = new Vector3(
            (screen.X / r.ScreenWidth - 0.5f) * 2f * halfWidth,
            (0.5f - screen.Y / r.ScreenHeight) * 2f * halfHeight,
            depth);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    // Half the visible height at a depth: fixed when orthographic, growing with depth in perspective.
    float HalfHeightAt(float depth) =>
        Orthographic ? OrthographicSize : MathF.Max(depth, 1e-6f) * MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);

    protected internal override void OnEnable() => Runtime.Current.Presentation.Add(this);
    protected internal override void OnDisable() => Runtime.Current.Presentation.Remove(this);
}
