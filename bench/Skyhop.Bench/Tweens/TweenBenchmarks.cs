using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skyhop.Engine;

namespace Skyhop.Bench.Tweening;

/// <summary>The tween step with many tweens running, and tweens started and finished every frame: both should allocate nothing.</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    const float Frame = 1f / 60f;
    static readonly Action<float> Ignore = static _ => { };
    Runtime runtime = null!;
    Transform[] transforms = null!;

    [Params(1000)]
    public int Count;

    [GlobalSetup(Target = nameof(StepWithRunningTweens))]
    public void SetupRunning()
    {
        runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        for (int i = 0; i < Count; i++)
        {
            var t = new GameObject($"o{i}").Transform;
            switch (i % 4)
            {
                case 0: t.TweenScale(2f, 1f).SetLoops(-1, LoopType.Yoyo); break;
                case 1: t.TweenLocalRotate(new(0f, 0f, -360f), 1f, RotateMode.Add).SetEase(Ease.Linear).SetLoops(-1); break;
                case 2: t.TweenShakePosition(0.5f, new(1f, 1f, 0f)).SetLoops(-1); break;
                default: Tweens.Float(t, 0f, 1f, 0.3f, Ignore).SetEase(Ease.OutBack).SetLoops(-1); break;
            }
        }
    }

    /// <summary>One whole frame with <see cref="Count"/> endless tweens running.</summary>
    [Benchmark]
    public void StepWithRunningTweens() => runtime.RunFrame(Frame);

    [GlobalSetup(Target = nameof(StartAndFinishEveryFrame))]
    public void SetupStarting()
    {
        runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        transforms = new Transform[Count];
        for (int i = 0; i < Count; i++) transforms[i] = new GameObject($"o{i}").Transform;
        StartAndFinishEveryFrame(); // fills the free list
    }

    /// <summary>A frame in which every transform starts a tween that ends in that same frame's step.</summary>
    [Benchmark]
    public void StartAndFinishEveryFrame()
    {
        for (int i = 0; i < transforms.Length; i++) transforms[i].TweenPunchScale(new Vector3(0.2f), 0f);
        runtime.RunFrame(Frame);
    }
}
