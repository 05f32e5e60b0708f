using System.Numerics;

namespace Skyhop.Engine;

/// <summary>
/// Named pools of ready-made copies of templates, so effects and labels are reused instead of made
/// and destroyed during play. A pool lives in the scene that was current when it was made: loading
/// another scene destroys its objects and drops the pool, and it can then be made again.
/// </summary>
/// <remarks>
/// Copies are made with <see cref="EngineObject.Instantiate{T}(T, Transform)"/> under the pool's
/// inactive root, so a copy first wakes when it is first spawned. <see cref="Spawn"/> moves a free copy
/// out to the scene's roots at the placement asked for, then activates it (its enable calls see the
/// placement); <see cref="Despawn"/> deactivates it and puts it back under the root. A member that its
/// own code deactivates counts as free as well, so hiding a pooled effect also gives it back.
/// </remarks>
public sealed class ObjectPools
{
    readonly Dictionary<string, ObjectPool> pools = new();
    readonly Dictionary<GameObject, ObjectPool> owners = new(ReferenceEqualityComparer.Instance);
    readonly List<GameObject> lost = new();

    internal ObjectPools(Runtime runtime) { }

    /// <summary>Makes a pool of <paramref name="size"/> copies of <paramref name="template"/> in the current scene.</summary>
    /// <exception cref="InvalidOperationException">A pool of that name exists (and its scene is still loaded).</exception>
    public void Create(string name, GameObject template, int size)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(template);
        ArgumentOutOfRangeException.ThrowIfNegative(size);
        if (template.IsDestroyed) throw new ArgumentException($"The template of pool '{name}' is destroyed.", nameof(template));
        if (Live(name) is not null) throw new InvalidOperationException($"A pool named '{name}' exists already.");
        var pool = new ObjectPool(name, template);
        pools[name] = pool;
        for (int i = 0; i < size; i++) owners[pool.Grow()] = pool;
    }

    /// <summary>True when a pool of that name exists in a loaded scene.</summary>
    public bool Has(string name) => Live(name) is not null;

    /// <summary>Copies the pool holds, spawned or free; 0 for an unknown name.</summary>
    public int SizeOf(string name) => Live(name)?.Members.Count ?? 0;

    /// <summary>
    /// Takes a free copy (making one more when none is free), places it at the world position and
    /// rotation and activates it.
    /// </summary>
    /// <exception cref="ArgumentException">No pool of that name exists (never made, or its scene has gone).</exception>
    public GameObject Spawn(string name, Vector3 position, Quaternion rotation)
    {
        var pool = Live(name) ?? throw new ArgumentException($"No pool named '{name}' exists.", nameof(name));
        var obj = pool.TakeFree(lost);
        Forget(lost);
        if (obj is null) owners[obj = pool.Grow()] = pool;
        var t = obj.Transform;
        t.SetParent(null, worldPositionStays: false);
        t.SetPositionAndRotation(position, rotation);
        obj.SetActive(true);
        return obj;
    }

    /// <summary>
    /// Gives a spawned copy back: it is deactivated and kept for reuse. An object that no live pool
    /// made is destroyed instead.
    /// </summary>
    public void Despawn(GameObject obj)
    {
        if (obj is null || obj.IsDestroyed || obj.IsDestroyPending) return;
        if (!owners.TryGetValue(obj, out var pool) || pool.IsGone)
        {
            if (pool is not null) Drop(pool);
            EngineObject.Destroy(obj);
            return;
        }
        obj.SetActive(false);
        obj.Transform.SetParent(pool.Root.Transform, worldPositionStays: false);
    }

    ObjectPool? Live(string name)
    {
        if (!pools.TryGetValue(name, out var pool)) return null;
        if (!pool.IsGone) return pool;
        Drop(pool);
        return null;
    }

    void Drop(ObjectPool pool)
    {
        if (pools.TryGetValue(pool.Name, out var listed) && listed == pool) pools.Remove(pool.Name);
        foreach (var m in pool.Members) owners.Remove(m);
    }

    void Forget(List<GameObject> gone)
    {
        foreach (var m in gone) owners.Remove(m);
        gone.Clear();
    }
}
