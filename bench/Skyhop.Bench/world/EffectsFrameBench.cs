using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skyhop.Engine;
using Skyhop.Game;

namespace Skyhop.Bench.World;

/// <summary>
/// A frame of the game scene's presentation in steady play: the camera following the runner, the sky blending
/// with the progress, spinning tokens and the frame readout (target: nothing allocated), and the same frame with a
/// token pickup's label and sparkle burst.
/// </summary>
[MemoryDiagnoser]
public class EffectsFrameBench
{
    HeadlessHost host = null!;
    Transform runner = null!;
    ProgressSlider progress = null!;
    TextMeshSpawner labels = null!;
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        var folder = Directory.CreateTempSubdirectory("skyhop-bench-fx-").FullName;
        host = new HeadlessHost(options: new RuntimeOptions
        {
            Seed = 1,
            DataFolder = Path.Combine(folder, "data"),
            ConfigFolder = Path.Combine(folder, "config"),
        });
        runner = new GameObject("Player") { Tag = "Player" }.Transform;
        progress = new GameObject("Progress").AddComponent<ProgressSlider>();
        var cameraNode = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraNode.Transform.Position = new Vector3(30, 3.5f, 5);
        cameraNode.Transform.Rotation = Rotation.Euler(0, -90, 0);
        var camera = cameraNode.AddComponent<Camera>();
        BackgroundSwitcher.SetColors(Color.FromHex("#FFD59E"), Color.FromHex("#FF7B6B"));
        var follow = EffectsBuilder.FitCamera(camera);
        follow.Enabled = true;
        EffectsBuilder.BuildPools();
        labels = new GameObject("TextMeshSpawner").AddComponent<TextMeshSpawner>();
        new GameObject("Fps").AddComponent<Label>().GameObject.AddComponent<FpsDisplay>();
        for (int i = 0; i < 24; i++)
        {
            var token = new GameObject("Token" + i);
            token.Transform.Position = new Vector3(0, 2, i * 4);
            token.AddComponent<MeshRenderer>(r => r.Shape = MeshShape.Cylinder);
            token.AddComponent<Coin>(c => c.spinSpeed = 150);
        }
        for (int i = 0; i < 600; i++) Frame(); // warm up: pools, readout texts and buffers at their steady size
    }

    [Benchmark(Baseline = true)]
    public void Frame()
    {
        frame++;
        runner.Position = new Vector3(0, 0.5f + (frame % 60) * 0.02f, (frame % 6000) * 0.1f);
        progress.currentProgress = runner.Position.Z;
        host.Step();
    }

    [Benchmark]
    public void FrameWithPickup()
    {
        labels.spawnText("+1 Point <sprite=\"gold2_no_logo\" index=0>", runner.Position + new Vector3(0, 3.25f, 0), Quaternion.Identity, 0.5f, 3f);
        Pool.Spawn(Constants.POOL_EFFECT_GET_COIN, runner.Position, Quaternion.Identity);
        Frame();
    }
}
