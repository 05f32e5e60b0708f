using Skyhop.Engine;
using Skyhop.Game.Tests.Gameflow;

namespace Skyhop.Game.Tests.World;

public class FlagSequenceTests
{
    [Fact]
    public void A_high_touch_of_the_flag_adds_the_bonus_and_the_next_level_starts_with_the_score_carried()
    {
        if (!Runtime.HasCurrent) _ = new HeadlessHost();
        var scene = new GameSceneHost(beforeLoad: () => WorldBuilder.Layout = null);
        Assert.Single(scene.Manager.worldGeneration!.PlacedBits);
        scene.StartRun();
        var finish = scene.Manager.worldGeneration.PlacedBits[0];
        float gap = finish.Transform.Position.Z + 9;
        Assert.True(scene.Host.RunUntil(() => scene.Position.Z >= gap - 1.2f, 600));

        int before = scene.Manager.score;
        scene.Hold(0.3f);
        Assert.True(scene.Host.RunUntil(() => !scene.Manager.cameraMoves[0].Enabled, 120), "the flag was not reached");
        scene.Host.RunSeconds(0.2f);
        int bonus = scene.Manager.score - before;
        Assert.InRange(bonus, 1, 10);
        Assert.True(finish.flagCloth!.Enabled);
        int carried = scene.Manager.score;

        int loads = scene.SceneLoads;
        Assert.True(scene.Host.RunUntil(() => scene.SceneLoads > loads, 60 * 6), "the next level did not start");
        scene.Host.Step(2);
        Assert.Equal(2, scene.Manager.level);
        Assert.Equal(2, scene.Manager.worldGeneration!.PlacedBits.Count);
        Assert.Equal(carried, scene.Manager.score);
        Assert.False(scene.Manager.paused);
    }
}
