using System.Runtime.InteropServices;

namespace Skyhop.Engine;

/// <summary>
/// The enabled cameras, renderers, effects, labels and animators of the running scenes (what the host
/// draws), and the pass after the frame's after-frame calls that advances animators, trails, particles and cloth.
/// </summary>
public sealed class PresentationSystem
{
    readonly PresentationList<Camera> cameras = new();
    readonly PresentationList<MeshRenderer> renderers = new();
    readonly PresentationList<SkyGradient> skies = new();
    readonly PresentationList<ParticleEffect> particles = new();
    readonly PresentationList<TrailRenderer> trails = new();
    readonly PresentationList<Cloth> cloths = new();
    readonly PresentationList<TextLabel3D> labels = new();
    readonly PresentationList<Animator> animators = new();

    internal PresentationSystem(Runtime runtime) { }

    /// <summary>Buffers of effects that stopped running, for the next one that emits.</summary>
    internal ParticleBuffers ParticleBuffers { get; } = new();

    /// <summary>Enabled cameras in the order they were enabled.</summary>
    public ReadOnlySpan<Camera> Cameras => cameras.Items;
    public ReadOnlySpan<MeshRenderer> Renderers => renderers.Items;
    public ReadOnlySpan<SkyGradient> SkyGradients => skies.Items;
    public ReadOnlySpan<ParticleEffect> ParticleEffects => particles.Items;
    public ReadOnlySpan<TrailRenderer> Trails => trails.Items;
    public ReadOnlySpan<Cloth> Cloths => cloths.Items;
    public ReadOnlySpan<TextLabel3D> Labels => labels.Items;
    public ReadOnlySpan<Animator> Animators => animators.Items;

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            var all = cameras.Items;
            foreach (var c in all)
                if (c.CompareTag(Camera.MainCameraTag)) return c;
            return all.Length > 0 ? all[0] : null;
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
        foreach (var a in animators.Items) a.Advance(deltaTime);
        foreach (var t in trails.Items) t.Advance(deltaTime);
        foreach (var p in particles.Items) p.Advance(deltaTime);
        foreach (var c in cloths.Items) c.Advance(deltaTime);
    }
}
