using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// One placed piece put to sleep while the character is far from it, in two halves that sleep and wake apart.
/// <para>Its physics: its fixed and kinematic colliders and bodies leave the physics world, so a long level costs
/// a step no more than a short one. What each was switched to is kept and given back on waking, so zones the run
/// switched off stay off. Bodies that are moving by themselves (crumbled parts in flight) and their colliders are
/// left as they are (<see cref="LooseParts"/> stops them once they have fallen out of the level).</para>
/// <para>Its view (out of sight): its meshes are not drawn; its particle effects (the tokens' sparkles) stop
/// advancing and go on as they were when it wakes; its motions (movers, walkers, spinners, swings, bobs) are
/// dormant: they get no calls at all, and on waking each takes the pose the run's clock gives it, before any
/// collider comes back, so what wakes is what the player would have met had it never slept.</para>
/// </summary>
internal sealed class PieceSleep
{
    readonly List<Collider> colliders = new();
    readonly List<Rigidbody> bodies = new();
    readonly List<bool> colliderWasOn = new();
    readonly List<bool> bodyWasOn = new();
    readonly List<ParticleEffect> effects = new();
    readonly List<bool> effectWasPlaying = new();
    readonly List<IPieceMotion> motions = new();
    readonly List<MeshRenderer> renderers = new();
    // Every component of the piece, found in one walk of its tree for both halves.
    static readonly List<Component> found = new();

    /// <summary>Out of sight: not drawn, its motions and effects standing still.</summary>
    public bool Asleep { get; private set; }

    /// <summary>Out of the physics world.</summary>
    public bool PhysicsAsleep { get; private set; }

    /// <summary>Puts each half to sleep or wakes it; the view wakes before the physics.</summary>
    public void Set(GameObject piece, bool asleep, bool physicsAsleep)
    {
        found.Clear();
        if ((asleep && !Asleep) || (physicsAsleep && !PhysicsAsleep)) piece.GetComponentsInChildren(found, includeInactive: true);
        if (asleep) SleepView();
        else WakeView();
        if (physicsAsleep) SleepPhysics();
        else WakePhysics();
        found.Clear();
    }

    void SleepView()
    {
        if (Asleep) return;
        Asleep = true;
        for (int i = 0; i < found.Count; i++)
        {
            switch (found[i])
            {
                case IPieceMotion motion when found[i] is { IsDestroyed: false } c:
                    c.Dormant = true;
                    motions.Add(motion);
                    break;
                // Out of view: its meshes leave what is drawn, so drawing a long level costs what a short one does.
                case MeshRenderer renderer:
                    renderer.Dormant = true;
                    renderers.Add(renderer);
                    break;
                case ParticleEffect { Enabled: true } effect:
                    effects.Add(effect);
                    effectWasPlaying.Add(effect.IsPlaying);
                    effect.Enabled = false;
                    break;
            }
        }
    }

    void WakeView()
    {
        if (!Asleep) return;
        Asleep = false;
        for (int i = 0; i < motions.Count; i++)
        {
            if (motions[i] is not Component { IsDestroyed: false } c) continue;
            c.Dormant = false;
            if (c.IsActiveAndEnabled) motions[i].CatchUp();
        }
        motions.Clear();
        for (int i = 0; i < renderers.Count; i++)
            if (!renderers[i].IsDestroyed) renderers[i].Dormant = false;
        renderers.Clear();
        for (int i = 0; i < effects.Count; i++)
        {
            var effect = effects[i];
            if (effect.IsDestroyed) continue;
            effect.Enabled = true;
            // Enabling plays an effect that plays on awake: one that was stopped (the other kind's sparkle) stops again.
            if (effect.IsPlaying != effectWasPlaying[i])
            {
                if (effectWasPlaying[i]) effect.Play(withChildren: false);
                else effect.Stop(withChildren: false);
            }
        }
        effects.Clear();
        effectWasPlaying.Clear();
    }

    void SleepPhysics()
    {
        if (PhysicsAsleep) return;
        PhysicsAsleep = true;
        for (int i = 0; i < found.Count; i++)
        {
            if (found[i] is not Rigidbody { IsKinematic: true } body) continue;
            bodies.Add(body);
            bodyWasOn.Add(body.Enabled);
            body.Enabled = false;
        }
        for (int i = 0; i < found.Count; i++)
        {
            if (found[i] is not Collider c) continue;
            // The nearest body above the collider is the one it moves with (asking the physics world would
            // recompute every collider's body after each one switched off). A loose part's collider is its own
            // business: it falls on, or was stopped far below and comes back with its block.
            if (c.GetComponentInParent<Rigidbody>() is { IsKinematic: false }) continue;
            colliders.Add(c);
            colliderWasOn.Add(c.Enabled);
            c.Enabled = false;
        }
    }

    void WakePhysics()
    {
        if (!PhysicsAsleep) return;
        PhysicsAsleep = false;
        for (int i = 0; i < bodies.Count; i++)
            if (!bodies[i].IsDestroyed) bodies[i].Enabled = bodyWasOn[i];
        for (int i = 0; i < colliders.Count; i++)
            if (!colliders[i].IsDestroyed) colliders[i].Enabled = colliderWasOn[i];
        bodies.Clear();
        bodyWasOn.Clear();
        colliders.Clear();
        colliderWasOn.Clear();
    }
}
