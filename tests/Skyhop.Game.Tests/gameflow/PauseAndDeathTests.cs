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

    [Theory]
    [InlineData("two death zones")]
    [InlineData("a zone and a hazard")]
    public void ARunDiesOnceWhenTwoDeadlyThingsAreTouchedInOnePhysicsStep(string how)
    {
        var game = new GameSceneHost();
        // A second zone lying over the level's own under the first gap: the fall enters both in the same step.
        var second = new GameObject("SecondDeathZone") { Tag = "Deathzone" };
        second.Transform.Position = new System.Numerics.Vector3(0, -6.5f, 12);
        second.Transform.LocalScale = new System.Numerics.Vector3(30, 2, 8);
        second.AddComponent<BoxCollider>(c => c.IsTrigger = true);
        if (how == "a zone and a hazard")
        {
            second.Tag = "Untagged";
            second.AddComponent<DamageOnTouch>();
        }
        game.StartRun();
        Assert.True(game.Host.RunUntil(() => RunStats.Deaths > 0, 600));
        game.Host.RunSeconds(0.6f);

        Assert.Equal(1, RunStats.Deaths);
        int letters = 0;
        foreach (var label in EngineObject.FindObjectsOfType<TextLabel3D>())
            if (label.Text == "A" && label.Alpha > 0 && label.GameObject.ActiveInHierarchy && label.GameObject.Name != EffectTemplates.ShadowName) letters++;
        Assert.Equal(8, letters);
    }

    // A hazard zone that hands the character to TakeDamage, as the bouncing hazards do on touch.
    sealed class DamageOnTouch : Component
    {
        protected override void OnTriggerEnter(Collider other) => other.GameObject.GetComponent<Player>()?.TakeDamage();
    }

    // Home pressed in the two seconds after a death, by the button or by a late click of the same frame.
    [Theory]
    [InlineData(0.0f)]
    [InlineData(1.0f)]
    [InlineData(1.95f)]
    public void HomeIsNotOfferedWhileADeathWaitsForItsPopup(float after)
    {
        var game = new GameSceneHost();
        game.StartRun();
        game.Host.Step(10);
        game.Character.TakeDamage();
        game.Host.RunSeconds(after);

        Assert.False(game.Host.TryClick("Home"), "the home button is still offered");
        game.Manager.OnHomeTap();
        game.Host.RunSeconds(2.1f - after);

        Assert.True(Showing(game.Manager.popupContinue));
        Assert.False(Showing(game.Manager.panelYesNo));
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(game.Manager.paused);
    }
}
