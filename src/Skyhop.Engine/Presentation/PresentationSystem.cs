using System.Runtime.InteropServices;

namespace Skyhop.Engine;

/// <summary>
/// The enabled cameras, renderers, effects, labels and animators of the running scenes (what the host
/// draws), and the pass after the frame's after-frame calls that advances animators, trails, particles and cloth.
/// </summary>
public sealed class PresentationSystem
{
    readonly List<Camera> cameras = new();
    readonly List<MeshRenderer> renderers = new();
    readonly List<SkyGradient> skies = new();
    readonly List<ParticleEffect> particles = new();
    readonly List<TrailRenderer> trails = new();
    readonly List<Cloth> cloths = new();
    readonly List<TextLabel3D> labels = new();
    readonly List<Animator> animators = new();

    internal PresentationSystem(Runtime runtime) { }

    /// <summary>Enabled cameras in the order they were enabled.</summary>
    public ReadOnlySpan<Camera> Cameras => CollectionsMarshal.AsSpan(cameras);
    public ReadOnlySpan<MeshRenderer> Renderers => CollectionsMarshal.AsSpan(renderers);
    public ReadOnlySpan<SkyGradient> SkyGradients => CollectionsMarshal.AsSpan(skies);
    public ReadOnlySpan<ParticleEffect> ParticleEffects => CollectionsMarshal.AsSpan(particles);
    public ReadOnlySpan<TrailRenderer> Trails => CollectionsMarshal.AsSpan(trails);
    public ReadOnlySpan<Cloth> Cloths => CollectionsMarshal.AsSpan(cloths);
    public ReadOnlySpan<TextLabel3D> Labels => CollectionsMarshal.AsSpan(labels);
    public ReadOnlySpan<Animator> Animators => CollectionsMarshal.AsSpan(animators);

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in cameras)
                if (c.CompareTag(Camera.MainCameraTag)) return c;
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    internal void Add(Camera c) => cameras.Add(c);
    internal void Remove(Camera c) => cameras.Remove(c);
    internal void Add(MeshRenderer r) => renderers.Add(r);
    internal void Remove(MeshRenderer r) => renderers.Remove(r);
    internal void Add(SkyGradient s) => skies.Add(s);
    internal void Remove(SkyGradient s) => skies.Remove(s);
    internal void Add(ParticleEffect p) => particles.Add(p);
    internal void Remove(ParticleEffect p) => particles.Remove(p);
    internal void Add(TrailRenderer t) => trails.Add(t);
    internal void Remove(TrailRenderer t) => trails.Remove(t);
    internal void Add(Cloth c) => cloths.Add(c);
    internal void Remove(Cloth c) => cloths.Remove(c);
    internal void Add(TextLabel3D l) => labels.Add(l);
    internal void Remove(TextLabel3D l) => labels.Remove(l);
    internal void Add(Animator a) => animators.Add(a);
    internal void Remove(Animator a) => animators.Remove(a);

    /// <summary>
    /// Advances everything by the frame's scaled time: animators first (they pose the objects), then trails
    /// and particles (which read the posed positions), then cloth.
    /// </summary>
    internal void AfterFrame(float deltaTime)
    {
        // These steps call no game code, so the lists cannot change while they are walked.
        foreach (var a in CollectionsMarshal.AsSpan(animators)) a.Advance(deltaTime);
        foreach (var t in CollectionsMarshal.AsSpan(trails)) t.Advance(deltaTime);
        foreach (var p in CollectionsMarshal.AsSpan(particles)) p.Advance(deltaTime);
        foreach (var c in CollectionsMarshal.AsSpan(cloths)) c.Advance(deltaTime);
    }
}
