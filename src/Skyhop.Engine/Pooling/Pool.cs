using System.Numerics;

namespace Skyhop.Engine;

/// <summary>The object pools of the current runtime (<see cref="Runtime.Pools"/>).</summary>
public static class Pool
{
    static ObjectPools Pools => Runtime.Current.Pools;

    /// <inheritdoc cref="ObjectPools.Create"/>
    public static void Create(string name, GameObject template, int size) => Pools.Create(name, template, size);

    /// <inheritdoc cref="ObjectPools.Has"/>
    public static bool Has(string name) => Pools.Has(name);

    /// <inheritdoc cref="ObjectPools.SizeOf"/>
    public static int SizeOf(string name) => Pools.SizeOf(name);

    /// <inheritdoc cref="ObjectPools.Spawn"/>
    public static GameObject Spawn(string name, Vector3 position, Quaternion rotation) => Pools.Spawn(name, position, rotation);

    /// <inheritdoc cref="ObjectPools.Despawn"/>
    public static void Despawn(GameObject obj) => Pools.Despawn(obj);
}
