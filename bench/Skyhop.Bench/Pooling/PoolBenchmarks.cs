/*
 * Times one cycle of spawning 20 pooled parent-and-child objects, running a frame and despawning
 * them. Setup runs a cycle first, keeping first-use work out of the measurement.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skyhop.Engine;

namespace Skyhop.Bench.Pooling;

/// <summary>Spawning and giving back pooled effects around a frame: steady play should allocate nothing.</summary>
[MemoryDiagnoser]
public class PoolBenchmarks
{
    Runtime runtime = null!;
    /// <summary>
    /// Its length sets both the pool's count and the spawns per cycle, so the two stay equal at 20.
    /// </summary>
    readonly GameObject[] spawned = new GameObject[20];

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        var template = GameObject.CreateTemplate("Spark");
        template.AddComponent<Spin>();
        new GameObject("Spark Child", template.Transform).AddComponent<Spin>();
        runtime.Pools.Create("spark", template, spawned.Length);
        SpawnFrameDespawn(); // every copy has woken once
    }

    [Benchmark]
    public void SpawnFrameDespawn()
    {
        for (int i = 0; i < spawned.Length; i++) spawned[i] = runtime.Pools.Spawn("spark", new Vector3(i, 0f, 0f), Quaternion.Identity);
        runtime.RunFrame(1f / 60f);
        for (int i = 0; i < spawned.Length; i++) runtime.Pools.Despawn(spawned[i]);
    }

    /// <summary>
    /// Sits on parent and child, so each copy changes two transforms per update.
    /// </summary>
    sealed class Spin : Component
    {
        protected internal override void Update() => Transform.LocalScale += new Vector3(0.001f);
    }
}
