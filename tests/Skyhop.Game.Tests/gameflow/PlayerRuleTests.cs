/*
 * Pins down the rules of jumping and scoring: streaks, wall-jump penalties, turning, checkpoints
 * and landing sounds. Tests start a run in the hand-built level, then either play up to the moment
 * of interest or set the character's counters and teleport it there. A press follows, and the
 * result is read from the character, the manager or the audio play counts. StartRun has to come
 * before any counter is set or the character is moved, since the tests rely on a run already under
 * way.
 */
using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game.Tests.Gameflow;

public class PlayerRuleTests
{
    // The hand-built level's wall section: a "Wall" zone in front of the tall wall, and its "WallEnd" zone.
    static readonly Vector3 InWallZone = new(0, 2.75f, 47.5f);
    /// <summary>
    /// Height 9 is 3.5 above the tall wall's top at 5.5.
    /// </summary>
    static readonly Vector3 InWallEnd = new(0, 9, 51);

    static void Teleport(GameSceneHost game, Vector3 to)
    {
        // Clearing the velocity keeps an earlier fall or jump from carrying the character off the
        // target before the zone is entered.
        game.Character.Body.Position = to;
        game.Character.Body.Velocity = Vector3.Zero;
        // Physics steps are 0.02 s long, so not every frame has one; two frames always do.
        game.Host.Step(2);
    }

    static List<string> ShownTexts()
    {
        // A label counts as shown only with some alpha and some text, so fully faded ones are left
        // out.
        var texts = new List<string>();
        foreach (var label in EngineObject.FindObjectsOfType<TextLabel3D>())
            if (label.Alpha > 0 && !string.IsNullOrEmpty(label.Text)) texts.Add(label.Text);
        return texts;
    }

    [Theory]
    [InlineData(3, 0.25f, 2)] // the streak breaks at 0.2 s; the jump 0.05 s later starts a new one
    [InlineData(3, 1.0f, 1)]  // broken at 0.2 s, and 0.8 s later is too late to raise it
    [InlineData(1, 0.5f, 2)]
    [InlineData(1, 0.8f, 1)]
    public void AStreakGrowsOnlyWhenTheNextJumpComesSoonEnoughAfterLanding(int streak, float stand, int after)
    {
        var game = new GameSceneHost();
        game.StartRun();
        game.JumpAt(0.4f, 0.02f);
        Assert.True(game.RunUntilLanded());
        // Set after the landing, so it replaces whatever streak the first jump left.
        game.Character.currentPerfectStreak = streak;

        // Stops one frame short because the press is taken up in the next step: a stand of 0.25 s
        // means the jump comes 0.25 s after landing. The pointer stays down while the streak is
        // read.
        game.Host.RunSeconds(stand - game.Host.FrameTime);
        game.Host.PointerDown();
        game.Host.Step(3);
        Assert.Equal(after, game.Character.currentPerfectStreak);
    }

    [Fact]
    public void AScoringLandingThudsAndEachStreakStepRingsItsOwnNote()
    {
        var game = new GameSceneHost();
        var audio = game.Host.Runtime.Audio;
        game.StartRun();
        game.Host.Step(20);
        // Twenty frames of running on the start block make no thud; a landing needs a jump before
        // it.
        Assert.Equal(0, audio.PlayCount(GameSounds.Land));

        game.JumpAt(0.4f, 0.02f);
        Assert.True(game.RunUntilLanded());
        Assert.Equal(1, audio.PlayCount(GameSounds.Land));
        // The character already stands, so this steps one frame and jumps without adding a
        // landing. The thuds therefore total two at the end, one for each real landing.
        game.JumpOnLanding(0.02f);
        Assert.Equal(1, audio.PlayCount(GameSounds.StreakStep(1)));
        Assert.True(game.RunUntilLanded());
        game.JumpOnLanding(0.02f);
        Assert.Equal(1, audio.PlayCount(GameSounds.StreakStep(2)));
        Assert.Equal(2, audio.PlayCount(GameSounds.Land));
    }

    [Fact]
    public void TheFirstJumpOfARunStartsTheStreakAtOneAndTheFirstLandingScoresOnlyAfterAJump()
    {
        var game = new GameSceneHost();
        game.StartRun();
        game.Host.Step(20);
        Assert.Equal(0, game.Manager.score);
        game.Hold(0.02f);
        Assert.Equal(1, game.Character.currentPerfectStreak);
        Assert.True(game.RunUntilLanded());
        Assert.Equal(1, game.Manager.score);
    }

    [Theory]
    [InlineData(1, null, 1)]
    [InlineData(3, null, 1)]
    [InlineData(4, "UGH", 1)]
    [InlineData(6, "UGH", 1)]
    [InlineData(9, "UGH", 1)]
    [InlineData(10, "YOU\nBETTER\nSTOP", 0)]
    [InlineData(11, null, 0)]
    [InlineData(12, null, 0)]
    [InlineData(13, "FINE\nTHEN", -10)]
    [InlineData(14, null, -10)]
    [InlineData(20, null, -10)]
    public void WallJumpSpammingIsMockedThenMadeWorthlessThenPunished(int n, string? text, int multiplier)
    {
        var game = new GameSceneHost();
        game.StartRun();
        // One below n, so the single press below makes the nth wall jump: for n = 10 the counter
        // goes from 9 to 10 and the factor drops to 0.
        game.Character.wallJumpCounter = n - 1;
        Teleport(game, InWallZone);

        game.Hold(0.02f);
        Assert.Equal(n, game.Character.wallJumpCounter);
        Assert.Equal(multiplier, game.Character.ScoreMultiplier);
        var shown = ShownTexts();
        string[] mocking = ["UGH", "YOU\nBETTER\nSTOP", "FINE\nTHEN"];
        // Checked both ways: the expected text must be there and the other two must not. With a
        // null text all three must be absent, so at 11 the message of 10 may not appear again.
        foreach (var t in mocking) Assert.Equal(t == text, shown.Contains(t));
    }

    [Fact]
    public void ALandingAtMinusTenWithAStreakOfThreeTakesThirtyPointsAndTheWallEndRestoresTheFactor()
    {
        var game = new GameSceneHost();
        game.StartRun();
        game.Character.wallJumpCounter = 12;
        Teleport(game, InWallZone);
        game.Hold(0.02f);
        // Set after the jump, so the landing counts exactly three: 3 times -10 takes the score
        // from 0 to -30.
        game.Character.currentPerfectStreak = 3;
        Assert.True(game.RunUntilLanded());
        Assert.Equal(-30, game.Manager.score);

        Teleport(game, InWallEnd);
        Assert.Equal(1, game.Character.ScoreMultiplier);
    }

    [Fact]
    public void AWallJumpTurnsTheRunAndTheModelAboutAndASecondOneTurnsThemBack()
    {
        var game = new GameSceneHost();
        game.StartRun();
        var model = game.Character.model!.Transform;
        float yaw = model.LocalEulerAngles.Y;
        Teleport(game, InWallZone);
        game.Hold(0.02f);
        Assert.True(game.Character.MoveDirection.Z < 0);
        // Repeat folds both angles into one turn before comparing: a yaw of 270 plus 180 is 450,
        // which becomes 90.
        Assert.Equal(Mathf.Repeat(yaw + 180, 360), Mathf.Repeat(model.LocalEulerAngles.Y, 360), 2);
        // Back out of the zone the way it came: a new entry allows the next wall jump.
        Assert.True(game.Host.RunUntil(() => game.Position.Z < 46, 60), "the run did not turn");

        Teleport(game, InWallZone);
        game.Hold(0.02f);
        Assert.True(game.Character.MoveDirection.Z > 0);
        Assert.Equal(Mathf.Repeat(yaw, 360), Mathf.Repeat(model.LocalEulerAngles.Y, 360), 2);
    }

    [Fact]
    public void ALandingOnABlocksTopSetsTheCheckpointAndBumpingIntoAWallsFaceDoesNot()
    {
        var game = new GameSceneHost();
        game.StartRun();
        game.JumpAt(0.4f, 0.02f);
        Assert.True(game.RunUntilLanded());
        // The start block is centred at (0, -9, 1) with its top at 0: the checkpoint stands on the top.
        Assert.Equal(new Vector3(0, 0.6f, 1), game.Manager.LastCheckpoint);

        // On the floor in front of the tall wall, then into the wall's face.
        Teleport(game, new Vector3(0, 0.6f, 46.5f));
        // The checkpoint takes the floor block's centre at z = 42, not the 46.5 where the
        // character came down.
        Assert.True(game.Host.RunUntil(() => game.Manager.LastCheckpoint.Z == 42, 30));
        Assert.True(game.Host.RunUntil(() => game.Position.Z > 47.5f || game.Character.Body.Velocity.Z != 0, 30));
        game.Host.Step(30);
        // The same value after 30 more frames shows that touching the wall's face did not move the
        // checkpoint.
        Assert.Equal(new Vector3(0, 0.6f, 42), game.Manager.LastCheckpoint);
    }

    [Fact]
    public void TwoWallJumpsBetweenTheHangingWallAndTheTallWallClimbOntoIt()
    {
        var game = new GameSceneHost();
        game.StartRun();
        Teleport(game, new Vector3(0, 0.6f, 44));

        // This press is made from the floor but close enough to the tall wall to count as the
        // first wall jump, so the run turns back towards the hanging wall. The second press, at z
        // = 46 or less, turns it forward again.
        game.JumpAt(47.3f, 0.15f);
        Assert.True(game.Character.MoveDirection.Z < 0);
        Assert.True(game.Host.RunUntil(() => game.Position.Z <= 46, 100));
        game.Hold(0.15f);
        Assert.True(game.Character.MoveDirection.Z > 0);

        Assert.True(game.RunUntilLanded());
        game.Host.Step(10);
        // On top of the tall wall (its top is at 5.5), running on.
        Assert.Equal(2, game.Character.wallJumpCounter);
        // The range is 0.4 to 0.6 above the wall's top, the height of a standing character's
        // position; a fall back to the floor would leave it near 0.6.
        Assert.InRange(game.Position.Y, 5.9f, 6.1f);
        Assert.True(game.Position.Z > 48.5f);
    }
}
