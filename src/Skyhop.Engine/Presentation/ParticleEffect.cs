using System.Numerics;

namespace Skyhop.Engine;

/// <summary>
/// A particle emitter simulated by the engine after each frame's after-frame calls, on scaled time.
/// A run lasts <see cref="Duration"/>: it starts with a burst of <see cref="BurstCount"/> particles and emits
/// <see cref="EmissionRate"/> per second; a looping effect starts a new run when one ends. Particles leave from the
/// object's position along its up axis, within <see cref="Spread"/> degrees, and live in world space.
/// Draws come from <see cref="GameRandom"/>, so a seed replays an effect exactly; particles are kept in a
/// fixed-capacity buffer of <see cref="MaxParticles"/>, taken when the effect first emits (an effect that never
/// plays costs no buffer) and handed back for another effect when it stops running, so simulating allocates
/// nothing after that.
/// </summary>
/// <remarks>
/// <see cref="Play"/>, <see cref="Stop"/>, <see cref="Clear"/> and <see cref="IsAlive"/> include the effects on child
/// objects unless told otherwise. Disabling the effect (or its object) stops it and removes its particles;
/// enabling it again with <see cref="PlayOnAwake"/> plays it afresh, as a pooled effect expects.
/// </remarks>
public sealed class ParticleEffect : Component
{
    Particle[] buffer = Array.Empty<Particle>();
    int count;
    int maxParticles = 256;
    bool playing;
    bool emitting;
    bool burstDue;
    float runTime;
    float rateCarry;

    public Color StartColor { get; set; } = Color.White;
    /// <summary>Size of a new particle in world units.</summary>
    public float StartSize { get; set; } = 0.25f;
    /// <summary>Speed of a new particle in world units per second.</summary>
    public float StartSpeed { get; set; } = 3f;
    /// <summary>Seconds each particle lives.</summary>
    public float Lifetime { get; set; } = 1f;
    /// <summary>Particles emitted at once at the start of each run.</summary>
    public int BurstCount { get; set; }
    /// <summary>Particles emitted per second while a run lasts.</summary>
    public float EmissionRate { get; set; } = 10f;
    /// <summary>Seconds of one run of emission.</summary>
    public float Duration { get; set; } = 1f;
    /// <summary>Downward acceleration of the particles in world units per second squared.</summary>
    public float Gravity { get; set; }
    public bool Loop { get; set; }
    /// <summary>Plays each time the effect is enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;
    public ParticleShape Shape { get; set; } = ParticleShape.Cube;
    /// <summary>Half-angle in degrees of the cone of directions around the object's up axis; 180 emits every way.</summary>
    public float Spread { get; set; } = 25f;
    /// <summary>Radius of the ball around the object's position that particles start in.</summary>
    public float Radius { get; set; }
    /// <summary>Alpha falls to zero over each particle's life.</summary>
    public bool FadeOut { get; set; } = true;
    /// <summary>A particle's size at the end of its life, as a multiple of its start size.</summary>
    public float EndSizeScale { get; set; } = 1f;

    /// <summary>Capacity of the particle buffer; particles beyond it are not emitted.</summary>
    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            maxParticles = Math.Max(1, value);
            if (buffer.Length > 0 && buffer.Length != maxParticles) Resize();
        }
    }

    /// <summary>The live particles, for drawing.</summary>
    public ReadOnlySpan<Particle> Particles => buffer.AsSpan(0, count);
    /// <summary>Live particles of this effect alone.</summary>
    public int ParticleCount => count;
    /// <summary>Playing: started and not stopped, until a finished run's last particle dies.</summary>
    public bool IsPlaying => playing;
    /// <summary>A run is under way and may emit.</summary>
    public bool IsEmitting => emitting;
    /// <summary>This effect or one on a child object is emitting or still has particles (hides the static object check).</summary>
    public new bool IsAlive => IsAliveWith(withChildren: true);

    /// <summary>True when this effect (and, with children, any below it) is emitting or has particles.</summary>
    public bool IsAliveWith(bool withChildren) => withChildren ? AnyAlive(GameObject) : AliveSelf;

    bool AliveSelf => emitting || count > 0;

    /// <summary>Starts a run. An effect already emitting goes on unchanged; live particles are kept.</summary>
    public void Play(bool withChildren = true) => ForEach(withChildren, static e => e.PlaySelf());

    /// <summary>Stops emitting; the particles already out live their lives.</summary>
    public void Stop(bool withChildren = true) => ForEach(withChildren, static e => e.StopSelf());

    /// <summary>Removes every particle at once (emission goes on if playing).</summary>
    public void Clear(bool withChildren = true) => ForEach(withChildren, static e => e.count = 0);

    /// <summary>Emits particles now, outside any run.</summary>
    public void Emit(int particles)
    {
        EnsureBuffer();
        for (int i = 0; i < particles; i++) EmitOne();
    }

    void PlaySelf()
    {
        playing = true;
        if (emitting) return;
        emitting = true;
        burstDue = true;
        runTime = 0f;
        rateCarry = 0f;
    }

    void StopSelf()
    {
        playing = false;
        emitting = false;
        burstDue = false;
    }

    internal void Advance(float dt)
    {
        if (dt < 0f) dt = 0f;
        AgeParticles(dt);
        if (emitting) EmitForRun(dt);
        if (playing && !emitting && count == 0) playing = false;
    }

    void AgeParticles(float dt)
    {
        var gravity = new Vector3(0f, -Gravity * dt, 0f);
        for (int i = 0; i < count;)
        {
            ref var p = ref buffer[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Order does not matter to drawing, so the last particle fills the gap.
                buffer[i] = buffer[--count];
                continue;
            }
            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
            Restyle(ref p);
            i++;
        }
    }

    void EmitForRun(float dt)
    {
        EnsureBuffer();
        if (burstDue)
        {
            burstDue = false;
            for (int i = 0; i < BurstCount; i++) EmitOne();
        }
        // A single run emits only until it ends; a looping one carries on into the next run.
        float elapsed = Loop ? dt : MathF.Min(dt, MathF.Max(0f, Duration - runTime));
        rateCarry += EmissionRate * elapsed;
        int due = (int)rateCarry;
        rateCarry -= due;
        for (int i = 0; i < due; i++) EmitOne();

        runTime += dt;
        if (runTime < Duration) return;
        if (Loop && Duration > 0f)
        {
            runTime -= Duration;
            burstDue = true;
        }
        else emitting = false;
    }

    void EmitOne()
    {
        if (count >= buffer.Length) return;
        var t = Transform;
        // Shed where the body it rides on is drawn, not at its last physics step.
        var position = Rigidbody.DrawnPosition(t);
        if (Radius > 0f) position += GameRandom.InsideUnitSphere * Radius;
        ref var p = ref buffer[count++];
        p.Position = position;
        p.Velocity = t.Rotation.Rotate(DirectionInCone()) * StartSpeed;
        p.StartColor = StartColor;
        p.StartSize = StartSize;
        p.Age = 0f;
        p.Lifetime = Lifetime;
        Restyle(ref p);
    }

    // A direction spread evenly over the cap of the unit sphere within the spread angle of +Y.
    Vector3 DirectionInCone()
    {
        float cosMax = MathF.Cos(Mathf.Clamp(Spread, 0f, 180f) * Mathf.Deg2Rad);
        float cos = Mathf.LerpUnclamped(cosMax, 1f, GameRandom.Value);
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        float around = GameRandom.Value * 2f * MathF.PI;
        return new Vector3(sin * MathF.Cos(around), cos, sin * MathF.Sin(around));
    }

    void Restyle(ref Particle p)
    {
        float life = p.Life01;
        p.Color = FadeOut ? p.StartColor.WithAlpha(p.StartColor.A * (1f - life)) : p.StartColor;
        p.Size = p.StartSize * Mathf.LerpUnclamped(1f, EndSizeScale, life);
    }

    void EnsureBuffer()
    {
        if (buffer.Length == maxParticles) return;
        if (buffer.Length == 0 && Runtime.Current.Presentation.ParticleBuffers.Take(maxParticles) is { } reused)
        {
            buffer = reused;
            count = 0;
        }
        else Resize();
    }

    void Resize()
    {
        var next = new Particle[maxParticles];
        count = Math.Min(count, maxParticles);
        Array.Copy(buffer, next, count);
        buffer = next;
    }

    void ForEach(bool withChildren, Action<ParticleEffect> action)
    {
        if (!withChildren) { action(this); return; }
        Walk(GameObject, action);
    }

    static void Walk(GameObject go, Action<ParticleEffect> action)
    {
        var components = go.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ParticleEffect e && !e.IsDestroyed) action(e);
        var children = go.Transform.children;
        for (int i = 0; i < children.Count; i++) Walk(children[i].GameObject, action);
    }

    static bool AnyAlive(GameObject go)
    {
        var components = go.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ParticleEffect e && !e.IsDestroyed && e.AliveSelf) return true;
        var children = go.Transform.children;
        for (int i = 0; i < children.Count; i++)
            if (AnyAlive(children[i].GameObject)) return true;
        return false;
    }


    protected internal override void OnEnable()
    {
        Runtime.Current.Presentation.Add(this);
        if (PlayOnAwake) PlaySelf();
    }

    protected internal override void OnDisable()
    {
        var presentation = Runtime.Current.Presentation;
        presentation.Remove(this);
        StopSelf();
        count = 0;
        // Its particles are gone: the buffer serves the next effect that emits.
        presentation.ParticleBuffers.Return(buffer);
        buffer = Array.Empty<Particle>();
    }
}
