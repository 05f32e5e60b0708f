/*
 * Plays whole runs through simulated input and checks jumping, scoring, death, the home dialog and
 * the move to the next level. Each test creates a GameSceneHost, starts the run, and drives
 * pointer or key events while stepping frames, because input, physics and scene loads take effect
 * only as frames pass. Scene changes are detected by comparing SceneLoads with a count taken
 * beforehand, and a few more steps let the new scene settle before its state is read. Heights are
 * measured from the character's position just before the press.
 */
using Skyhop.Engine;

namespace Skyhop.Game.Tests.Gameflow;

public class RunScenarioTests
{
    [Fact]
    public void PlayJumpsBuildingAStreakDeathInTheDeathZoneReloadAndASecondRun()
    {
        var game = new GameSceneHost(540, 960);
        // Taken before the run so that the reload can be recognised as exactly one more load.
        int loads = game.SceneLoads;
        Assert.True(game.Manager.isHomceScene);

        game.StartRun();
        Assert.False(game.Manager.paused);
        Assert.Equal(1, RunStats.RunsStarted);

        // Three quick hops along the start block and a long one over the gap: the streak reaches 3.
        game.JumpAt(0.4f, 0.02f);
        game.JumpOnLanding(0.02f);
        game.JumpOnLanding(0.5f);
        Assert.True(game.RunUntilLanded());
        Assert.Equal(3, game.Character.currentPerfectStreak);
        // The landings score 1 × 1, 1 × 2 and 1 × 3.
        Assert.Equal(6, game.Manager.score);
        Assert.True(game.Position.Z > 12.5f && game.Position.Y > 0.4f, $"not on the second block: {game.Position}");

        // No more jumps: off the end of the block and down into the death zone; Home on the continue popup reloads to the home screen.
        Assert.True(game.Host.RunUntil(() => RunStats.Deaths == 1, 600));
        Assert.False(game.Character.model!.ActiveSelf);
        // The popup is not clickable at once after the death, so the click is retried each frame
        // until it succeeds or 300 frames have gone by.
        Assert.True(game.Host.RunUntil(() => game.Host.TryClick("ExitHome"), 300));
        Assert.True(game.Host.RunUntil(() => game.SceneLoads == loads + 1, 300));
        game.Host.Step(2);
        Assert.True(game.Manager.isHomceScene);
        // The run's score is back to 0 while its 6 points remain as the stored best score, and the
        // level is still 1.
        Assert.Equal((0, 6, 1), (game.Manager.score, Prefs.GetInt("HighScore"), game.Manager.level));

        game.StartRun();
        Assert.Equal(2, RunStats.RunsStarted);
        game.JumpAt(2, 0.02f);
        Assert.True(game.RunUntilLanded());
        // The streak did not survive the reload: the first landing scores 1 × 1 again, not a
        // multiple of the old streak of 3.
        Assert.Equal(1, game.Manager.score);
    }

    [Fact]
    public void AHeldJumpRisesClearlyHigherThanATapAndBothLandWithinASecond()
    {
        // Each call plays a fresh scene, so the tap and the long hold start from the same
        // conditions.
        float Peak(float hold, out int airFrames)
        {
            var game = new GameSceneHost();
            game.StartRun();
            float ground = game.Position.Y;
            // Read before the press, so the frame count covers the hold itself as well as the
            // flight after it.
            int start = game.Host.Runtime.Clock.FrameCount;
            game.Hold(hold);
            float peak = game.PeakUntilLanded() - ground;
            // Must come after PeakUntilLanded, which runs the frames up to the landing; read
            // earlier, it would count only the hold.
            airFrames = game.Host.Runtime.Clock.FrameCount - start;
            return peak;
        }

        float tap = Peak(0.02f, out int tapFrames);
        float held = Peak(0.5f, out int heldFrames);
        Assert.InRange(tap, 1.5f, 2.6f);
        Assert.True(held > tap + 1f, $"tap {tap}, held {held}");
        Assert.InRange(tapFrames, 20, 60);
        // The long hold must stay up at least 5 frames more than the tap, yet land within 60
        // frames, which is one second at 60 frames a second.
        Assert.InRange(heldFrames, tapFrames + 5, 60);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APressLetGoInsideOneFrameIsATapAndASecondOneInTheAirIsTheMidAirJump(bool spaceKey)
    {
        var game = new GameSceneHost();
        game.StartRun();
        // Press and release both arrive before the next frame is stepped, so the game never sees a
        // frame that begins with the button still down.
        void TapInOneFrame()
        {
            if (spaceKey) game.Host.PressKey(Key.Space);
            else
            {
                game.Host.PointerDown();
                game.Host.PointerUp();
                game.Host.Step();
            }
        }

        float ground = game.Position.Y;
        TapInOneFrame();
        // Waiting for a clear fall, faster than 5 down, means that the upward speed checked later
        // can come only from the second tap and not from what is left of the first.
        Assert.True(game.Host.RunUntil(() => game.Character.Body.Velocity.Y < -5, 120), "the tap gave no jump");
        // isDoubleJump is already true after the first jump, before the mid-air one has been made.
        Assert.True(game.Character.isDoubleJump);
        Assert.False(game.Character.IsHolding);

        float before = game.Position.Y;
        Assert.True(before > ground + 0.5f, $"the tap rose only to {before - ground}");
        TapInOneFrame();
        game.Host.Step(2);
        Assert.True(game.Character.Body.Velocity.Y > 5, $"the mid-air tap did not push up: {game.Character.Body.Velocity}");
        Assert.True(game.PeakUntilLanded() > before + 1.5f);
    }

    [Fact]
    public void TheSecondHoldInTheAirIsAFullJumpThatSavesAFallAndLeavesTheStreak()
    {
        var game = new GameSceneHost();
        game.StartRun();
        game.Hold(0.02f);
        Assert.True(game.Character.isDoubleJump);
        Assert.True(game.Host.RunUntil(() => game.Character.Body.Velocity.Y < -5, 120));
        float before = game.Position.Y;
        // Read during the fall, before the mid-air jump, and compared again after the landing, so
        // both the jump and its landing must leave it unchanged.
        int streak = game.Character.currentPerfectStreak;

        game.Hold(0.05f);
        Assert.True(game.Character.Body.Velocity.Y > 5, $"the mid-air jump did not push up: {game.Character.Body.Velocity} {game.Position} {before} {game.Character.jumpForce}");
        Assert.True(game.PeakUntilLanded() > before + 1.5f);
        Assert.Equal(streak, game.Character.currentPerfectStreak);
    }

    // Frames held before the release; 0 is a press and release inside one frame. Two frames follow the release,
    // so a physics step (one every 0.02 s) has come after it.
    static void Press(GameSceneHost game, int frames)
    {
        game.Host.PointerDown();
        if (frames > 0) game.Host.Step(frames);
        game.Host.PointerUp();
        game.Host.Step(2);
    }

    /// <summary>
    /// The mid-air press lasts 0, 1 or 6 frames, so its release may come before any physics step
    /// has run; the mid-air jump must count as used in each case.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(6)]
    public void AThirdPressInTheAirOnlyPushesGentlyHoweverShortTheMidAirOneWas(int midAirFrames)
    {
        var game = new GameSceneHost();
        game.StartRun();
        game.Hold(0.02f);
        game.Host.Step(10);
        Press(game, midAirFrames);
        // Once the mid-air press is over, the jump force has dropped to the filling force, which
        // is what keeps a third press weak.
        Assert.Equal(game.Character.jumpForceFilling, game.Character.jumpForce);
        Assert.True(game.Host.RunUntil(() => game.Character.Body.Velocity.Y < -5, 120));

        Press(game, 3);
        // The character was falling faster than 5 before this press, so a gentle push leaves it
        // still moving down, while a full jump would have turned the speed positive.
        Assert.True(game.Character.Body.Velocity.Y < 0, "a third press gave a full jump");
    }

    [Fact]
    public void TapsFourTimesASecondClimbNoHigherThanAJumpAndItsMidAirJump()
    {
        float PeakOfTwoTaps()
        {
            var game = new GameSceneHost();
            game.StartRun();
            float ground = game.Position.Y;
            Press(game, 0);
            // Uses the same 14-frame gap as the loop below, so that both arcs have their second
            // tap at the same moment.
            game.Host.Step(14);
            Press(game, 0);
            return game.PeakUntilLanded() - ground;
        }

        var game = new GameSceneHost();
        game.StartRun();
        float start = game.Position.Y;
        float peak = start;
        for (int tap = 0; tap < 12; tap++)
        {
            Press(game, 0);
            // With the two frames stepped inside Press, one round is 16 frames, about 0.27 s at 60
            // frames a second. Twelve rounds last about 3.2 s, long enough for repeated pushes to
            // add up if they could.
            for (int i = 0; i < 14; i++)
            {
                game.Host.Step();
                peak = MathF.Max(peak, game.Position.Y);
            }
        }
        // The later taps in the air still push gently (the filling force), which may lift the arc a little.
        float two = PeakOfTwoTaps();
        Assert.True(peak - start <= two + 0.5f, $"taps climbed {peak - start}, a jump and its mid-air jump {two}");
    }

    /// <summary>
    /// Five physics steps take as long as six frames (0.1 s), so the way they line up repeats every
    /// 6 frames; 12 start frames cover that cycle twice.
    /// </summary>
    public static TheoryData<int> StartFrames() => [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11];

    // Physics steps at 50 a second and frames at 60, so a short press may fall in frames without a step.
    [Theory]
    [MemberData(nameof(StartFrames))]
    public void EveryShortPressJumpsAndATapJumpsExactlyAsTheShortestHold(int startFrame)
    {
        float Peak(int heldFrames)
        {
            var game = new GameSceneHost();
            game.StartRun();
            // Shifts the press against the physics steps, so that for some start frames no step
            // falls inside the press.
            game.Host.Step(startFrame);
            float ground = game.Position.Y;
            Press(game, heldFrames);
            return game.PeakUntilLanded() - ground;
        }

        float tap = Peak(0), oneFrame = Peak(1), twoFrames = Peak(2);
        Assert.True(tap > 1f, $"the tap was lost: {tap}");
        // Equal to 4 decimal places: a press with no frame in it must rise just as far as one held
        // for a single frame.
        Assert.Equal(oneFrame, tap, 4);
        Assert.True(twoFrames >= tap - 1e-4f, $"a two-frame press rose {twoFrames}, a tap {tap}");
    }

    [Fact]
    public void TheHomeButtonAsksAndNoResumesWhileYesGoesHomeAtLevelOneKeepingTheBestScore()
    {
        var game = new GameSceneHost();
        int loads = game.SceneLoads;
        game.StartRun();
        game.JumpAt(1, 0.02f);
        Assert.True(game.RunUntilLanded());
        Assert.Equal(1, game.Manager.score);

        game.Click("Home");
        Assert.True(game.Manager.paused);
        Assert.Equal(0, Time.TimeScale);
        Assert.Equal("Return To Home Screen?", game.Manager.panelYesNo!.txtTitle!.Text);
        var z = game.Position.Z;
        // With the time scale at 0, ten frames must not move the character at all, hence the exact
        // comparison of Z.
        game.Host.Step(10);
        Assert.Equal(z, game.Position.Z);
        // The click on Home is also a pointer press; the flag staying false shows that it was not
        // taken as a jump.
        Assert.False(game.Character.isDoubleJump);

        game.Click("No");
        Assert.Equal(1, Time.TimeScale);
        Assert.False(game.Manager.paused);
        game.Host.Step(5);
        Assert.True(game.Position.Z > z);

        game.Click("Home");
        game.Host.Step(2);
        game.Click("Yes");
        // The score of 1 made before leaving has to end up as the best score, while the new scene
        // starts with a score of 0 at level 1.
        Assert.True(game.Host.RunUntil(() => game.SceneLoads == loads + 1, 30));
        game.Host.Step(2);
        Assert.True(game.Manager.isHomceScene);
        Assert.Equal((1, 0, 1), (game.Manager.level, game.Manager.score, Prefs.GetInt("HighScore")));
    }

    [Fact]
    public void TheFlagEndsTheLevelAndTheNextOneStartsAtOnceWithTheScore()
    {
        var game = new GameSceneHost();
        int loads = game.SceneLoads;
        game.StartRun();
        game.Manager.score = 12;
        // On the last block, a little before the flag.
        game.Character.Body.Position = new System.Numerics.Vector3(0, 2.1f, 74);
        // The run goes on by itself from the new position, and reaching the flag has to bring the
        // reload within 180 frames, or 3 s.
        Assert.True(game.Host.RunUntil(() => game.SceneLoads == loads + 1, 180));
        game.Host.Step(2);

        Assert.False(game.Manager.isHomceScene);
        Assert.Equal((2, 12), (game.Manager.level, game.Manager.score));
        // The next level starts without spending another heart.
        Assert.Equal((2, 0, 9), (RunStats.RunsStarted, RunStats.Deaths, GameData.Instance.Heart));
    }

    [Fact]
    public void AHoldLetGoWhileTheHomeDialogIsOpenEndsWhenTheRunResumes()
    {
        var game = new GameSceneHost();
        game.StartRun();
        // The hold uses the key because the dialog's buttons are clicked while it is still down.
        game.Host.KeyDown(Key.Space);
        game.Host.Step(3);
        Assert.True(game.Character.IsHolding);

        game.Click("Home");
        // The release arrives while the game is paused; if it were dropped, IsHolding would stay
        // true after the dialog closes.
        game.Host.KeyUp(Key.Space);
        game.Host.Step(3);
        game.Click("No");
        Assert.False(game.Character.IsHolding);
        Assert.True(game.RunUntilLanded(120), "the hold kept pushing after the dialog");
    }
}
