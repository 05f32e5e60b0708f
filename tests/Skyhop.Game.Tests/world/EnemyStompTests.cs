using System.Numerics;
using Skyhop.Engine;
using Skyhop.Game.Tests.Gameflow;

namespace Skyhop.Game.Tests.World;

public class EnemyStompTests
{
    const float EnemyZ = 6;

    // A walking enemy as the pieces build it, standing (all but) still on the start block at z = 6.
    static MeleeAI PlaceEnemy()
    {
        var data = new PieceData
        {
            name = "OneEnemy",
            entry = [0, 40, 0, 1, 1, 1],
            parts =
            [
                new PartData { name = "Walker", kind = "enemy", at = [0, 0.45f, EnemyZ], size = [1, 0.9f, 1], mode = "Horizontal", distance = 0.01f, speed = 0.001f, force = 9 },
            ],
        };
        var template = new PieceBuilder(new PieceMaterials()).Build(data);
        var piece = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        return piece.GetComponentInChildren<MeleeAI>()!;
    }

    [Theory]
    [InlineData("runs into it", false, true)]
    [InlineData("comes down on its head", true, false)]
    [InlineData("comes down on its head from high up", true, false)]
    [InlineData("jumps up beside it", false, true)]
    public void AWalkingEnemyDiesOnlyWhenTheCharacterComesDownOnItsHead(string how, bool enemyDies, bool characterDies)
    {
        var game = new GameSceneHost();
        game.StartRun();
        var enemy = PlaceEnemy();
        game.Host.Step();
        void Put(Vector3 at)
        {
            game.Character.Transform.Position = at;
            game.Character.Body.Position = at;
            game.Character.Body.Velocity = Vector3.Zero;
        }
        switch (how)
        {
            case "runs into it": Put(new Vector3(0, 0.5f, EnemyZ - 2.5f)); break;
            case "comes down on its head": Put(new Vector3(0, 2.5f, EnemyZ - 0.3f)); break;
            case "comes down on its head from high up": Put(new Vector3(0, 9f, EnemyZ - 3.2f)); break;
            case "jumps up beside it":
                // Just short of the body, then a long hold: the character rises past the head's front.
                Put(new Vector3(0, 0.5f, EnemyZ - 1.05f));
                game.Host.Step();
                game.Hold(0.3f);
                break;
        }
        // Long enough to meet the enemy, short of the gap after the start block.
        game.Host.RunSeconds(0.7f);

        bool enemyGone = enemy == null || !enemy.GameObject.ActiveInHierarchy;
        Assert.Equal((enemyDies, characterDies), (enemyGone, RunStats.Deaths > 0));
    }
}
