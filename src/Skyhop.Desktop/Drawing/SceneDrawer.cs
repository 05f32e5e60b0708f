using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Skyhop.Engine;

namespace Skyhop.Desktop;

/// <summary>
/// Draws the world from the engine's presentation data, seen by the main camera: the background and
/// sky, then lit meshes, flags, particles, see-through meshes (far to near), trails and 3D labels.
/// Only what lies in the camera's view is drawn.
/// </summary>
public sealed unsafe class SceneDrawer : IDisposable
{
    /// <summary>The background where no camera looks at the world.</summary>
    internal static readonly Engine.Color NoCameraColor = new(0.1f, 0.1f, 0.12f);

    readonly LightShader light = new();
    readonly UnitMesh sphere = UnitMesh.Sphere();
    readonly UnitMesh smallSphere = UnitMesh.Sphere(5, 8);
    readonly UnitMesh cylinder = UnitMesh.Cylinder();
    readonly UnitMesh cone = UnitMesh.Cylinder(topRadius: 0f);
    readonly UnitMesh capsule = UnitMesh.Capsule();
    readonly UnitMesh quad = UnitMesh.Quad();
    readonly UnitMesh wedge = UnitMesh.Wedge();
    readonly FlagMesh flag = new();
    readonly SoftDot dot = new();
    readonly LabelDrawer labels;
    readonly List<(float Depth, MeshRenderer Renderer)> seeThrough = new();
    readonly List<(float Depth, MeshRenderer Renderer)> solid = new();
    readonly List<MeshRenderer> unlit = new();
    readonly List<MeshRenderer> outlined = new();
    readonly RenderOffsets offsets = new();
    ShadowMap? shadows;
    bool shadowsTried;

    readonly int shadowMapSize;

    /// <param name="shadowMapSize">The light's depth map side in texels.</param>
    public SceneDrawer(TextPainter painter, GameFont font, int shadowMapSize = ShadowMap.DefaultSize)
    {
        labels = new LabelDrawer(painter, font);
        this.shadowMapSize = shadowMapSize;
    }

    /// <summary>Meshes, particles, labels and other things drawn in the last frame (after leaving out what was out of view).</summary>
    public int DrawnCount { get; private set; }
    /// <summary>Whether the light's depth is read with one gathering read a pixel.</summary>
    public bool GathersShadowReads => light.GathersReads;

    /// <summary>Meshes left out of the last frame because they were out of view.</summary>
    public int CulledCount { get; private set; }

    /// <summary>
    /// The light's pass, before the world is drawn (and outside any texture the world is drawn into): the depth of
    /// every solid shape near what the camera looks at, as the light sees it.
    /// </summary>
    public void DrawShadows(Runtime runtime)
    {
        var camera = runtime.Presentation.MainCamera;
        if (!shadowsTried)
        {
            shadowsTried = true;
            shadows = new ShadowMap(shadowMapSize);
            if (!shadows.IsReady)
            {
                shadows.Dispose();
                shadows = null;
            }
        }
        if (shadows is null || camera is null || !light.IsReady)
        {
            light.SetShadows(null);
            return;
        }
        float aspect = runtime.ScreenWidth / (float)Math.Max(1, runtime.ScreenHeight);
        offsets.Begin(runtime);
        // Around the point the camera looks at on the run's plane, far enough to hold the whole view.
        var from = camera.Transform.Position;
        var forward = camera.Transform.Rotation.Rotate(Vector3.UnitZ);
        float along = MathF.Abs(forward.X) > 1e-3f ? Math.Clamp(-from.X / forward.X, 1f, 200f) : 30f;
        var centre = from + forward * along;
        float reach = camera.Orthographic ? camera.OrthographicSize * MathF.Max(1f, aspect) + 6f : 30f;
        shadows.Begin(WorldSpace.ToRaylib(centre), light.TowardsLight, reach);
        var renderers = runtime.Presentation.Renderers;
        float reachSquared = (reach + 4f) * (reach + 4f);
        for (int i = 0; i < renderers.Length; i++)
        {
            var r = renderers[i];
            if (!r.CastShadows || r.SharedMaterial.Unlit || r.SharedMaterial.Color.A < 0.999f) continue;
            var at = r.Transform.LocalToWorld.Translation;
            if (Vector3.DistanceSquared(at, centre) > reachSquared) continue;
            DrawMesh(r);
        }
        shadows.End(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        light.SetShadows(shadows);
    }

    /// <summary>Draws the world straight into the window.</summary>
    public void Draw(Runtime runtime) => Draw(runtime, runtime.ScreenWidth, runtime.ScreenHeight);

    /// <summary>Draws the world into what is bound now, of the given size: the window, or a texture that may be smaller.</summary>
    public void Draw(Runtime runtime, int targetWidth, int targetHeight)
    {
        var presentation = runtime.Presentation;
        var camera = presentation.MainCamera;
        Raylib.ClearBackground(Colors.ToRaylib(camera?.BackgroundColor ?? NoCameraColor));
        // The sky and the solid shapes cover what lies under them: drawn without blending, the screen is not read back.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        DrawSky(presentation.SkyGradients, targetWidth, targetHeight);
        DrawStages.Mark("clear and sky");
        DrawnCount = CulledCount = 0;
        if (camera is null)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            return;
        }

        var view = ViewFrame.From(camera, runtime.ScreenWidth / (float)Math.Max(1, runtime.ScreenHeight));
        view.Begin();
        offsets.Begin(runtime);
        var skies = presentation.SkyGradients;
        var haze = skies.Length > 0 ? skies[0].Bottom : camera.BackgroundColor;
        // Depth for the haze is taken level with the ground, so a tall block is as clear at its foot as at its top.
        var level = new Vector3(view.Forward.X, 0, view.Forward.Z);
        level = level.LengthSquared() > 1e-6f ? Vector3.Normalize(level) : view.Forward;
        light.SetHaze(view.RaylibCamera.Position, level, new Vector3(haze.R, haze.G, haze.B), camera.FogStart, camera.FogEnd, camera.FogStrength);

        // Solid things first, writing depth.
        light.Begin();
        DrawMeshes(presentation.Renderers, view);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        DrawStages.Mark("solid meshes");
        Rlgl.DisableBackfaceCulling();
        light.SetTwoSided(true);
        DrawFlags(presentation.Cloths, view);
        light.SetTwoSided(false);
        Rlgl.EnableBackfaceCulling();
        light.End();
        for (int i = 0; i < unlit.Count; i++) DrawMesh(unlit[i]);
        DrawOutlines();
        DrawStages.Mark("flags, unlit, outlines");

        // Then what fades or lets light through, tested against depth but not writing it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        light.Begin();
        DrawParticles(presentation.ParticleEffects, view, lit: true);
        light.End();
        DrawParticles(presentation.ParticleEffects, view, lit: false);
        DrawStages.Mark("particles");
        DrawSeeThrough(view);
        DrawStages.Mark("see-through");
        Rlgl.DisableBackfaceCulling();
        DrawTrails(presentation.Trails, view);
        DrawStages.Mark("trails");
        labels.Draw(presentation.Labels, view);
        DrawnCount += labels.DrawnCount;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        DrawStages.Mark("3D text");

        Raylib.EndMode3D();
    }

    static void DrawSky(ReadOnlySpan<SkyGradient> skies, int width, int height)
    {
        if (skies.Length == 0) return;
        var sky = skies[0];
        Raylib.DrawRectangleGradientV(0, 0, width, height, Colors.ToRaylib(sky.Top), Colors.ToRaylib(sky.Bottom));
    }

    void DrawMeshes(ReadOnlySpan<MeshRenderer> renderers, in ViewFrame view)
    {
        solid.Clear();
        seeThrough.Clear();
        unlit.Clear();
        outlined.Clear();
        for (int i = 0; i < renderers.Length; i++)
        {
            var r = renderers[i];
            var m = r.Transform.LocalToWorld;
            var centre = m.Translation + offsets.For(r.Transform);
            if (!view.InView(centre, BoundingRadius(r.Shape, m)))
            {
                CulledCount++;
                continue;
            }
            DrawnCount++;
            var material = r.SharedMaterial;
            if (material.OutlineWidth > 0f) outlined.Add(r);
            if (material.Color.A < 0.999f) seeThrough.Add((view.Depth(centre), r));
            else if (material.Unlit) unlit.Add(r);
            else solid.Add((view.Depth(centre), r));
        }
        // Near to far: what lies behind a nearer shape fails the depth test before it is shaded.
        var near = CollectionsMarshal.AsSpan(solid);
        near.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        foreach (var (_, r) in near) DrawMesh(r);
    }

    void DrawSeeThrough(in ViewFrame view)
    {
        if (seeThrough.Count == 0) return;
        // Far to near, so nearer glass is blended over what lies behind it.
        CollectionsMarshal.AsSpan(seeThrough).Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
        light.Begin();
        foreach (var (_, r) in CollectionsMarshal.AsSpan(seeThrough))
        {
            if (r.SharedMaterial.Unlit)
            {
                light.End();
                DrawMesh(r);
                light.Begin();
            }
            else DrawMesh(r);
        }
        light.End();
    }

    // An outline is the shape's back faces, grown by the outline's width on every side and drawn flat: the solid
    // shape in front hides all of it but the rim around its silhouette.
    void DrawOutlines()
    {
        if (outlined.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(0);
        for (int i = 0; i < outlined.Count; i++)
        {
            var r = outlined[i];
            var m = r.Transform.LocalToWorld;
            float w = 2f * r.SharedMaterial.OutlineWidth;
            float sx = new Vector3(m.M11, m.M12, m.M13).Length();
            float sy = new Vector3(m.M21, m.M22, m.M23).Length();
            float sz = new Vector3(m.M31, m.M32, m.M33).Length();
            if (r.Shape is MeshShape.Cylinder or MeshShape.Capsule) sy *= 2f;
            if (!(sx > 0f && sy > 0f && sz > 0f)) continue;
            var grow = Matrix4x4.CreateScale(1f + w / sx, 1f + w / sy, 1f + w / sz);
            DrawMesh(r, grow, Colors.ToRaylib(r.SharedMaterial.OutlineColor));
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
    }

    void DrawMesh(MeshRenderer r) => DrawMesh(r, Matrix4x4.Identity, SurfaceColor(r.SharedMaterial));

    void DrawMesh(MeshRenderer r, in Matrix4x4 local, Raylib_cs.Color color)
    {
        var model = local * r.Transform.LocalToWorld;
        model.Translation += offsets.For(r.Transform);
        // The engine's cylinder and capsule are twice as tall as the unit meshes drawn for them.
        if (r.Shape == MeshShape.Cylinder) model = Matrix4x4.CreateScale(1f, 2f, 1f) * model;
        else if (r.Shape == MeshShape.Capsule) model = Matrix4x4.CreateScale(2f) * model;
        var placed = WorldSpace.ToRaylib(model);
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(&placed.M11);
        switch (r.Shape)
        {
            case MeshShape.Box: Raylib.DrawCube(Vector3.Zero, 1f, 1f, 1f, color); break;
            case MeshShape.Sphere: sphere.Emit(color); break;
            case MeshShape.Cylinder: cylinder.Emit(color); break;
            case MeshShape.Capsule: capsule.Emit(color); break;
            case MeshShape.Quad: quad.Emit(color); break;
            case MeshShape.Cone: cone.Emit(color); break;
            case MeshShape.Wedge: wedge.Emit(color); break;
        }
        Rlgl.PopMatrix();
    }

    /// <summary>A material's colour with its glow added (a glowing surface reads brighter, still shaded).</summary>
    static Raylib_cs.Color SurfaceColor(Engine.Material m)
    {
        var c = m.Color;
        var e = m.Emission;
        return Colors.ToRaylib(new Engine.Color(c.R + e.R, c.G + e.G, c.B + e.B, c.A));
    }

    /// <summary>Half the diagonal of the shape's box after the transform's scale: a ball holding the whole shape.</summary>
    static float BoundingRadius(MeshShape shape, in Matrix4x4 m)
    {
        float sx = new Vector3(m.M11, m.M12, m.M13).Length();
        float sy = new Vector3(m.M21, m.M22, m.M23).Length();
        float sz = new Vector3(m.M31, m.M32, m.M33).Length();
        if (shape is MeshShape.Cylinder or MeshShape.Capsule) sy *= 2f;
        return 0.5f * MathF.Sqrt(sx * sx + sy * sy + sz * sz);
    }

    void DrawParticles(ReadOnlySpan<ParticleEffect> effects, in ViewFrame view, bool lit)
    {
        for (int e = 0; e < effects.Length; e++)
        {
            var effect = effects[e];
            bool flat = effect.Shape == ParticleShape.Quad;
            if (flat == lit) continue;
            var particles = effect.Particles;
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                if (p.Size <= 0f || !view.InView(p.Position, p.Size)) continue;
                DrawnCount++;
                var at = WorldSpace.ToRaylib(p.Position);
                var color = Colors.ToRaylib(p.Color);
                switch (effect.Shape)
                {
                    case ParticleShape.Cube:
                        Raylib.DrawCube(at, p.Size, p.Size, p.Size, color);
                        break;
                    case ParticleShape.Sphere:
                        Rlgl.PushMatrix();
                        Rlgl.Translatef(at.X, at.Y, at.Z);
                        Rlgl.Scalef(p.Size, p.Size, p.Size);
                        smallSphere.Emit(color);
                        Rlgl.PopMatrix();
                        break;
                    case ParticleShape.Quad:
                        Billboard(at, p.Size, view, color);
                        break;
                }
            }
        }
    }

    void Billboard(Vector3 centre, float size, in ViewFrame view, Raylib_cs.Color color)
    {
        var right = view.Right * (size * 0.5f);
        var up = view.Up * (size * 0.5f);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(dot.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(0, 0); Vertex(centre - right + up);
        Rlgl.TexCoord2f(0, 1); Vertex(centre - right - up);
        Rlgl.TexCoord2f(1, 1); Vertex(centre + right - up);
        Rlgl.TexCoord2f(1, 0); Vertex(centre + right + up);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    void DrawFlags(ReadOnlySpan<Cloth> cloths, in ViewFrame view)
    {
        for (int i = 0; i < cloths.Length; i++)
        {
            var cloth = cloths[i];
            var t = cloth.Transform;
            float reach = MathF.Max(cloth.Width, cloth.Height) * MathF.Max(t.LossyScale.X, t.LossyScale.Y);
            if (!view.InView(t.TransformPoint(new Vector3(cloth.Width / 2, -cloth.Height / 2, 0)), reach)) continue;
            DrawnCount++;
            flag.Draw(cloth);
        }
    }

    void DrawTrails(ReadOnlySpan<TrailRenderer> trails, in ViewFrame view)
    {
        for (int i = 0; i < trails.Length; i++)
        {
            var points = trails[i].Points;
            if (points.Length < 2) continue;
            DrawnCount++;
            TrailStrip.Draw(points, view);
        }
    }

    static void Vertex(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);

    public void Dispose()
    {
        shadows?.Dispose();
        light.Dispose();
        dot.Dispose();
    }
}
