/*
 * Runs the character through generated level 1, has it jump into the flag and follows the game
 * into level 2, checking the progress bar, the score and the banner on the way. All steps share
 * one running scene, so their order matters: the bonus, for one, is judged against the score read
 * just before the jump.
 */
using Skyhop.Engine;
using Skyhop.Game.Tests.Gameflow;

namespace Skyhop.Game.Tests.World;

public class FlagSequenceTests
{
    [Fact]
    public void A_high_touch_of_the_flag_adds_the_bonus_and_the_next_level_starts_with_the_score_carried()
    {
        if (!Runtime.HasCurrent) _ = new HeadlessHost();
        // A null layout makes the scene generate its level; level 1 then has a single piece, which
        // is also the finish.
        var scene = new GameSceneHost(beforeLoad: () => WorldBuilder.Layout = null);
        Assert.Single(scene.Manager.worldGeneration!.PlacedBits);
        scene.StartRun();
        // The bar is empty where the run starts.
        Assert.InRange(ProgressSlider.instance.progressSlider!.Value, 0f, 0.05f);
        var finish = scene.Manager.worldGeneration.PlacedBits[0];
        float gap = finish.Transform.Position.Z + 9;
        // Stops 1.2 units short of the gap, which lies 9 units past the piece's origin, so that
        // the hold below becomes the high jump into the flag.
        Assert.True(scene.Host.RunUntil(() => scene.Position.Z >= gap - 1.2f, 600));

        // The bar runs to the flag's zone, not to the end of the piece's slot.
        var bar = ProgressSlider.instance;
        Assert.Equal(finish.secondCollider!.Bounds.Min.Z, bar.maximumProgress, 3);
        Assert.InRange(bar.progressSlider!.Value, 0.5f, 0.99f);

        int before = scene.Manager.score;
        scene.Hold(0.3f);
        Assert.True(scene.Host.RunUntil(() => !scene.Manager.cameraMoves[0].Enabled, 120), "the flag was not reached");
        // Read in the frame the flag is reached: the banner quotes this score, while the bonus is
        // measured 0.2 s later.
        int scoreAtFlag = scene.Manager.score;
        scene.Host.RunSeconds(0.2f);
        int bonus = scene.Manager.score - before;
        Assert.InRange(bonus, 1, 10);
        Assert.True(finish.flagCloth!.Enabled);
        int carried = scene.Manager.score;
        Assert.Equal(1f, bar.progressSlider.Value);
        var banner = LevelBanner.instance!;
        Assert.True(banner.Shown);
        Assert.Equal("Level 1 complete", banner.Title);
        Assert.EndsWith("score " + scoreAtFlag, banner.Detail);
        // Running out past the flag keeps the bar full.
        int loads = scene.SceneLoads;
        scene.Host.RunSeconds(1.5f);
        Assert.Equal(1f, bar.progressSlider.Value);

        Assert.True(scene.Host.RunUntil(() => scene.SceneLoads > loads, 60 * 6), "the next level did not start");
        scene.Host.Step(2);
        Assert.Equal(2, scene.Manager.level);
        Assert.Equal(2, scene.Manager.worldGeneration!.PlacedBits.Count);
        Assert.Equal(carried, scene.Manager.score);
        Assert.False(scene.Manager.paused);
        Assert.True(LevelBanner.instance!.Shown);
        Assert.Equal("Level 2", LevelBanner.instance.Title);
        Assert.InRange(ProgressSlider.instance.progressSlider!.Value, 0f, 0.2f);
    }
}
