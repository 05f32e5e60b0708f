/*
 * Covers two moments when control of the character changes hands: a continue in place after a
 * death, and a hold that began on an on-screen control. Both start a run in a GameSceneHost and
 * drive the character and manager directly, then read position, camera and flags.
 */
using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game.Tests.Gameflow;

public class ContinueInPlaceTests
{
    static bool Showing(Component? panel) => panel is not null && panel.GameObject.ActiveInHierarchy;

    [Fact]
    public void AContinueInPlaceStandsTheCharacterOnTheStartBlocksTopWithTheCameraFollowingAndThePopupGone()
    {
        var game = new GameSceneHost();
        game.StartRun();
        game.JumpAt(0.4f, 0.02f);
        Assert.True(game.RunUntilLanded());
        // A bouncing hazard's death stops the camera.
        game.Character.TakeDamage();
        // Long enough for the popup, which comes two seconds after a death.
        game.Host.RunSeconds(2.5f);
        Assert.True(Showing(game.Manager.popupContinue));

        // Called directly in place of a click on the popup; the 3.1 s after it let the return to
        // play finish.
        game.Manager.rewardPlayer();
        game.Host.RunSeconds(3.1f);

        Assert.False(Showing(game.Manager.popupContinue));
        Assert.False(game.Manager.paused);
        Assert.All(game.Manager.cameraMoves, c => Assert.True(c.Enabled));
        Assert.True(game.Manager.homeButton!.ActiveSelf);
        // The start block's top is at 0: the character stands on it, not inside it.
        Assert.InRange(game.Position.Y, 0.4f, 0.7f);
        // Positions are compared half a second apart, since a camera can be enabled and still not
        // move.
        float z = game.Position.Z;
        var camera = Camera.Main!.Transform.Position;
        game.Host.RunSeconds(0.5f);
        Assert.True(game.Position.Z > z + 2, $"the character does not run on: {game.Position}");
        Assert.True(Camera.Main.Transform.Position.Z > camera.Z + 1, "the camera does not follow");
        // Exactly one death is counted, so the continue neither adds one nor clears it.
        Assert.Equal(0, RunStats.Deaths - 1);
    }

    [Fact]
    public void AHoldStartedByAnOnScreenControlEndsAtThePointersRelease()
    {
        var game = new GameSceneHost();
        game.StartRun();
        // The press lands on a control (not taken by the character), which starts the hold.
        Assert.True(game.Host.Runtime.Ui.TryGetClickPoint("Home", out var onControl));
        game.Host.PointerDown(onControl);
        // The control took the press, so the hold is started by hand, as a button's handler would
        // do.
        game.Character.holdButton();
        game.Host.Step(6);
        Assert.True(game.Character.IsHolding);

        // The release comes at another point than the press, and must end the hold all the same.
        game.Host.PointerUp(new Vector2(10, 10));
        game.Host.Step();
        Assert.False(game.Character.IsHolding);
        Assert.True(game.Character.isDoubleJump, "the release did not arm the mid-air jump");
        Assert.True(game.RunUntilLanded(), "the hold never ended");
    }
}
