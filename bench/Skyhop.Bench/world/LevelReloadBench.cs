using BenchmarkDotNet.Attributes;
using Skyhop.Engine;
using Skyhop.Game;

namespace Skyhop.Bench.World;

/// <summary>
/// A level-up reload at levels 1, 50 and 100: the flag's end of the sequence (the level carried up, the scene
/// asked to load again), the frame in which the new scene is built and the frame in which it starts playing
/// at once. Time and bytes of the two frames together; the target is under one frame (16.7 ms) at level 100.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class LevelReloadBench
{
    RealPlay play = null!;

    [Params(1, 50, 100)]
    public int Level;

    [GlobalSetup]
    public void Setup()
    {
        play = new RealPlay(Level);
        play.Play(60);
        for (int i = 0; i < 3; i++) Reload(); // warm up
    }

    [GlobalCleanup]
    public void Cleanup() => play.Dispose();

    [Benchmark]
    public void LevelUp() => Reload();

    // What the flag sequence does last: the score carried, the level raised, the scene loaded again. The level is
    // put back first so that every reload builds the same level.
    void Reload()
    {
        GameData.Instance.Level = Level - 1;
        GameManager.instance!.SaveLevelUpScore();
        var scenes = play.Host.Runtime.Scenes;
        scenes.LoadScene(scenes.ActiveScene?.Name ?? Constants.GAME_SCENE_NAME);
        play.Host.Step(2);
    }
}
