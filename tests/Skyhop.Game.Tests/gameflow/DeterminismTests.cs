/*
 * Plays one scripted run twice from the same seed and requires both to give the same hash. Each
 * pass builds a fresh GameSceneHost, whose constructor resets the process-wide state, so the
 * second pass starts without leftovers. A callback gathers text on each finished frame while the
 * script drives the input, and end values are added before hashing.
 */
using System.Security.Cryptography;
using System.Text;
using Skyhop.Engine;

namespace Skyhop.Game.Tests.Gameflow;

public class DeterminismTests
{
    // Play, hops, a long jump, a death, the reload and a second run; then the state that matters, hashed.
    static string PlayAndHash(int seed)
    {
        var game = new GameSceneHost(540, 960, seed: seed);
        var trace = new StringBuilder();
        game.Host.FrameDone += () =>
        {
            if (Player.instance is { } p) trace.Append(p.Transform.Position).Append(p.Body.Velocity);
            if (GameManager.instance is { } m) trace.Append(m.score).Append(';');
        };
        game.StartRun();
        game.JumpAt(0.4f, 0.02f);
        game.JumpOnLanding(0.1f);
        game.JumpOnLanding(0.5f);
        // The predicate tries the click itself, once per check, until the button takes it.
        game.Host.RunUntil(() => game.Host.TryClick("ExitHome"), 600);
        game.Host.RunSeconds(0.5f);
        game.StartRun();
        game.JumpAt(2, 0.3f);
        game.Host.RunSeconds(1);

        trace.Append(game.Host.Runtime.Clock.FrameCount).Append(game.SceneLoads).Append(RunStats.Deaths)
            .Append(Prefs.GetInt("HighScore")).Append(game.Character.model!.Name).Append(Camera.Main!.Transform.Position);
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(trace.ToString())));
    }

    [Fact]
    public void TheSameSeedAndInputGiveTheSameRunFrameForFrame()
    {
        Assert.Equal(PlayAndHash(7), PlayAndHash(7));
    }
}
