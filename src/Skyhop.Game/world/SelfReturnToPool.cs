using System.Collections;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>A pooled effect that hands itself back to its pool once its particles are gone or its time is up.</summary>
public class SelfReturnToPool : Component
{
    public enum ObjectType { Particle = 0, Spine = 1, None = 2 }

    static readonly WaitForSeconds CheckInterval = new(0.5f);

    /// <summary>Only hide the object instead of returning it.</summary>
    public bool OnlyDeactivate;
    public ObjectType type = ObjectType.Particle;
    public float lifeTime = 1;
    WaitForSeconds? lifeWait;
    float lifeWaitSeconds = -1;

    // Made once per effect and run again at every spawn, so a pooled effect starts no new iterator.
    ReturnSteps? steps;

    protected override void OnEnable()
    {
        steps ??= new ReturnSteps(this);
        steps.Restart();
        RunRoutine(steps);
    }

    protected override void OnCloned() => steps = null;

    WaitForSeconds LifeWait()
    {
        if (lifeWait is null || lifeWaitSeconds != lifeTime)
        {
            lifeWait = new WaitForSeconds(lifeTime);
            lifeWaitSeconds = lifeTime;
        }
        return lifeWait;
    }

    void GoBack()
    {
        if (OnlyDeactivate) GameObject.SetActive(false);
        else Pool.Despawn(GameObject);
    }

    // A particle effect is looked at every half second and goes back once its particles are gone; any other kind
    // goes back after its lifetime (a timed kind always despawns, as before).
    sealed class ReturnSteps(SelfReturnToPool owner) : IEnumerator
    {
        int step;
        ParticleEffect? effect;

        public object? Current { get; private set; }

        public void Restart()
        {
            step = 0;
            effect = null;
            Current = null;
        }

        public bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    if (owner.type != ObjectType.Particle)
                    {
                        step = 3;
                        Current = owner.LifeWait();
                        return true;
                    }
                    effect = owner.GetComponent<ParticleEffect>();
                    if (effect is null) return Finish();
                    step = 1;
                    Current = CheckInterval;
                    return true;
                case 1:
                    if (effect!.IsAlive)
                    {
                        Current = CheckInterval;
                        return true;
                    }
                    owner.GoBack();
                    return Finish();
                case 3:
                    Pool.Despawn(owner.GameObject);
                    return Finish();
                default:
                    return false;
            }
        }

        bool Finish()
        {
            step = 4;
            Current = null;
            return false;
        }

        public void Reset() => Restart();
    }
}
