using System.Numerics;
using Raylib_cs;
using Skyhop.Engine;

namespace Skyhop.Desktop;

/// <summary>
/// One frame's view of the world from the engine camera: Raylib's camera and projection, the
/// camera's axes in Raylib's space for things that face it, and a test of what is in view.
/// </summary>
public struct ViewFrame
{
    Vector3 position;
    Quaternion inverseRotation;
    float halfHeight, halfWidth, tanHalfFov, near, far, aspect;
    bool orthographic;

    public Camera3D RaylibCamera;
    /// <summary>The camera's right, up and forward axes in Raylib's space.</summary>
    public Vector3 Right, Up, Forward;

    public static ViewFrame From(Camera camera, float aspect)
    {
        var t = camera.Transform;
        var rotation = t.Rotation;
        var position = t.Position;
        var forward = rotation.Rotate(Vector3.UnitZ);
        var up = rotation.Rotate(Vector3.UnitY);
        var right = rotation.Rotate(Vector3.UnitX);
        var view = new ViewFrame
        {
            position = position,
            inverseRotation = Quaternion.Inverse(rotation),
            orthographic = camera.Orthographic,
            halfHeight = MathF.Max(camera.OrthographicSize, 1e-4f),
            tanHalfFov = MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * 0.5f * Mathf.Deg2Rad),
            near = camera.NearClip,
            far = MathF.Max(camera.FarClip, camera.NearClip + 0.01f),
            Right = WorldSpace.ToRaylib(right),
            Up = WorldSpace.ToRaylib(up),
            Forward = WorldSpace.ToRaylib(forward),
        };
        view.aspect = aspect;
        view.halfWidth = view.halfHeight * aspect;
        view.RaylibCamera = new Camera3D(
            WorldSpace.ToRaylib(position),
            WorldSpace.ToRaylib(position + forward),
            view.Up,
            camera.Orthographic ? 2f * view.halfHeight : Math.Clamp(camera.FieldOfView, 1f, 179f),
            camera.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective);
        return view;
    }

    /// <summary>Opens 3D drawing with this camera, clipping at the engine camera's near and far planes.</summary>
    public readonly void Begin()
    {
        Raylib.BeginMode3D(RaylibCamera);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        if (orthographic) Rlgl.Ortho(-halfWidth, halfWidth, -halfHeight, halfHeight, near, far);
        else
        {
            double top = MathF.Max(near, 0.01f) * tanHalfFov;
            Rlgl.Frustum(-top * aspect, top * aspect, -top, top, MathF.Max(near, 0.01f), far);
        }
        Rlgl.MatrixMode(MatrixMode.ModelView);
    }

    /// <summary>Depth of a world point in front of the camera.</summary>
    public readonly float Depth(Vector3 world) => Vector3.Transform(world - position, inverseRotation).Z;

    /// <summary>True when a ball around a world point may be seen (a cheap test that errs towards drawing).</summary>
    public readonly bool InView(Vector3 centre, float radius)
    {
        var local = Vector3.Transform(centre - position, inverseRotation);
        if (local.Z + radius < near || local.Z - radius > far) return false;
        if (orthographic) return MathF.Abs(local.X) <= halfWidth + radius && MathF.Abs(local.Y) <= halfHeight + radius;
        // The sides of a perspective view lean out, so a ball reaches further across them than its radius.
        float h = MathF.Max(local.Z, 0f) * tanHalfFov, w = h * aspect;
        float margin = radius * (1f + tanHalfFov * MathF.Max(aspect, 1f));
        return MathF.Abs(local.X) <= w + margin && MathF.Abs(local.Y) <= h + margin;
    }
}
