using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skyhop.Engine;

namespace Skyhop.Bench.Presentation;

/// <summary>
/// One frame of a busy scene's presentation pass: looping particle effects, trails on moving objects and
/// running animators. The pass should allocate nothing; parsing a label's rich text into its kept list neither.
/// </summary>
[MemoryDiagnoser]
public class PresentationFrameBench
{
    HeadlessHost host = null!;
    Transform[] movers = null!;
    readonly List<TextRun> runs = new();
    int frame;

    [Params(16)]
    public int Objects;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(options: new RuntimeOptions { Seed = 1 });
        movers = new Transform[Objects];
        for (int i = 0; i < Objects; i++)
        {
            var go = new GameObject("runner" + i);
            new GameObject("Model", go.Transform);
            go.AddComponent<ParticleEffect>(e => { e.Loop = true; e.EmissionRate = 60f; e.BurstCount = 10; e.Spread = 180f; e.Gravity = 9.8f; });
            go.AddComponent<TrailRenderer>(t => t.Time = 1f);
            go.AddComponent<Animator>(a =>
            {
                a.AddClip(new AnimationClip("Run", 0.6f, loop: true)
                    .Move("Model", Interpolation.Smooth, new(0f, Vector3.Zero), new(0.3f, Vector3.UnitY), new(0.6f, Vector3.Zero))
                    .Rotate("Model", Interpolation.Linear, new(0f, Vector3.Zero), new(0.6f, new Vector3(0, 360, 0))));
                a.AddClip(new AnimationClip("Jump", 0.4f)
                    .Scale("Model", Interpolation.Smooth, new(0f, Vector3.One), new(0.2f, new Vector3(1.2f, 0.8f, 1.2f)), new(0.4f, Vector3.One)));
            });
            movers[i] = go.Transform;
        }
        host.Step(120); // warm up: buffers at their steady size
    }

    [Benchmark]
    public void Frame()
    {
        frame++;
        foreach (var t in movers) t.Position += new Vector3(0, 0, 0.2f);
        if (frame % 30 == 0)
            foreach (var t in movers) t.GetComponent<Animator>()!.SetTrigger("Jump");
        host.Step();
    }

    [Benchmark]
    public int ParseLabel()
    {
        RichText.Parse("<size=22>USD</size> 4.99 <color=#FFCC00>+1</color> <b>Glimmer</b>", runs);
        return runs.Count;
    }
}
