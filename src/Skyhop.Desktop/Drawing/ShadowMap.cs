using System.Numerics;
using Raylib_cs;

namespace Skyhop.Desktop;

/// <summary>
/// The depth of the world as the one directional light sees it, over a square around what the camera looks at;
/// the light shader compares each lit pixel with it to darken what lies in a shadow.
/// </summary>
public sealed class ShadowMap : IDisposable
{
    /// <summary>The depth map's side when none is asked for.</summary>
    public const int DefaultSize = 1024;

    readonly uint framebuffer;
    readonly uint depth;

    /// <param name="size">The depth map's side in texels.</param>
    public ShadowMap(int size = DefaultSize)
    {
        Size = Math.Clamp(size, 64, 4096);
        framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0) return;
        Rlgl.EnableFramebuffer(framebuffer);
        depth = Rlgl.LoadTextureDepth(Size, Size, false);
        Rlgl.FramebufferAttach(framebuffer, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        IsReady = depth != 0 && Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
    }

    /// <summary>The depth map's side in texels.</summary>
    public int Size { get; }

    /// <summary>True when the driver gave a depth texture to draw into; without it nothing casts a shadow.</summary>
    public bool IsReady { get; }

    /// <summary>The depth texture, for the light shader.</summary>
    public uint DepthTexture => depth;

    /// <summary>The light's view and projection of the last pass, as the light shader takes them.</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    /// <summary>
    /// Opens the light's view: looking along −<paramref name="towardsLight"/> (Raylib's space) at <paramref name="centre"/>,
    /// covering <paramref name="reach"/> units on every side. Draw the casters, then call <see cref="End"/>.
    /// </summary>
    public void Begin(Vector3 centre, Vector3 towardsLight, float reach)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.ClearScreenBuffers();
        var up = MathF.Abs(towardsLight.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var camera = new Camera3D(centre + towardsLight * 60f, centre, up, 2f * reach, CameraProjection.Orthographic);
        Raylib.BeginMode3D(camera);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(-reach, reach, -reach, reach, 1, 140);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        LightViewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.DisableColorBlend();
    }

    /// <summary>Closes the light's view and gives the window back its own viewport.</summary>
    public void End(int screenWidth, int screenHeight)
    {
        Raylib.EndMode3D();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, screenWidth, screenHeight);
    }

    public void Dispose()
    {
        if (depth != 0) Rlgl.UnloadTexture(depth);
        if (framebuffer != 0) Rlgl.UnloadFramebuffer(framebuffer);
    }
}
