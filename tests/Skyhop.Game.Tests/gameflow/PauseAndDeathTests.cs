using Skyhop.Engine;

namespace Skyhop.Game.Tests.Gameflow;

public class PauseAndDeathTests
{
    static bool Showing(Component? panel) => panel is not null && panel.GameObject.ActiveInHierarchy;

    [Fact]
    public void TheAddHeartsPanelOpenedInTheAirOverAGapHoldsTheCharacterThereUntilItCloses()
    {
        var game = new GameSceneHost();
        game.StartRun();
        // A tap near the end of the start block carries the character over the gap onto the next block.
        game.JumpAt(9.4f, 0.02f);
        Assert.True(game.Host.RunUntil(() => game.Position.Z > 10.6f, 120));
        Assert.False(game.Character.IsGrounded);

        game.Manager.OpenPanelAddMoreLife();
        var held = game.Position;
        game.Host.RunSeconds(3);
        Assert.True(Showing(game.Manager.AddMoreLife));
        Assert.Equal(0, RunStats.Deaths);
        Assert.Equal(held, game.Position);

        game.Click("CloseAddMoreLife");
        Assert.True(game.RunUntilLanded(), "the jump did not go on after the panel closed");
        Assert.Equal(0, RunStats.Deaths);
        Assert.True(game.Position.Z > 12.5f, $"the jump lost its way: {game.Position}");
    }
}
