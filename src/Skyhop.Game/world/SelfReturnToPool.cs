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

    protected override void OnEnable()
    {
        if (type == ObjectType.Particle) StartRoutine(ReturnWhenDead());
        else StartRoutine(ReturnAfterLifetime());
    }

    IEnumerator ReturnWhenDead()
    {
        var effect = GetComponent<ParticleEffect>();
        if (effect is null) yield break;
        while (true)
        {
            yield return CheckInterval;
            if (AnyAlive(GameObject)) continue;
            if (OnlyDeactivate) GameObject.SetActive(false);
            else Pool.Despawn(GameObject);
            yield break;
        }
    }

    IEnumerator ReturnAfterLifetime()
    {
        yield return new WaitForSeconds(lifeTime);
        Pool.Despawn(GameObject);
    }

    static bool AnyAlive(GameObject root)
    {
        var own = root.GetComponent<ParticleEffect>();
        if (own is not null && own.IsAlive) return true;
        var children = root.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (AnyAlive(children[i].GameObject)) return true;
        return false;
    }
}
