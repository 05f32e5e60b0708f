using System.Numerics;
using Skyhop.Engine;
using Skyhop.Game.Tests.Gameflow;

namespace Skyhop.Game.Tests.World;

/// <summary>Only the pieces around the character keep their physics awake; the others wake as it comes near, as they were.</summary>
public class PieceSleepTests
{
    static GameSceneHost Run(int level)
    {
        var game = new GameSceneHost(540, 960, beforeLoad: () =>
        {
            WorldBuilder.Layout = null;
            GameData.Instance.Level = level;
        });
        game.StartRun();
        return game;
    }

    static IReadOnlyList<WorldBit> Pieces(GameSceneHost game) => game.Manager.worldGeneration!.PlacedBits;

    static void PutDown(GameSceneHost game, int piece)
    {
        var spot = new Vector3(0, 3, WorldBuilder.FirstPieceZ + piece * WorldBuilder.PieceLength + 1);
        game.Character.Body.Position = spot;
        game.Character.Body.Velocity = Vector3.Zero;
        game.Host.Step(2);
    }

    static bool InPhysics(WorldBit piece)
    {
        var colliders = piece.GetComponentsInChildren<Collider>(includeInactive: true);
        return colliders.Any(c => c.IsActiveAndEnabled);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(9)]
    public void Pieces_near_the_character_are_awake_and_the_rest_sleep_the_one_two_ahead_drawn_but_out_of_the_physics(int at)
    {
        var game = Run(12);
        PutDown(game, at);
        var pieces = Pieces(game);
        for (int i = 0; i < pieces.Count; i++)
        {
            bool near = i >= at - WorldGeneration.AwakeBehind && i <= at + WorldGeneration.AwakeAhead;
            bool nearer = i >= at - WorldGeneration.AwakeBehind && i <= at + WorldGeneration.PhysicsAwakeAhead;
            Assert.Equal(!near, pieces[i].Asleep);
            Assert.Equal(!nearer, pieces[i].PhysicsAsleep);
            Assert.Equal(nearer, InPhysics(pieces[i]));
            // What is drawn moves: the motions of every piece not asleep get their calls.
            foreach (var motion in pieces[i].GetComponentsInChildren<Component>(includeInactive: true).Where(c => c is IPieceMotion))
                Assert.Equal(!near, motion.Dormant);
        }
    }

    // The piece behind stays in the physics world only while the character is near the start of its own piece,
    // and is back in it as soon as the character comes near that start again (turned about by a wall jump).
    [Fact]
    public void The_piece_behind_leaves_the_physics_once_the_character_is_well_into_its_own_and_comes_back_as_it_returns()
    {
        var game = Run(12);
        var pieces = Pieces(game);
        void Put(float intoPiece5)
        {
            game.Character.Body.Position = new Vector3(0, 6, WorldBuilder.FirstPieceZ + 5 * WorldBuilder.PieceLength + intoPiece5);
            game.Character.Body.Velocity = Vector3.Zero;
            game.Host.Step(2);
        }
        Put(1);
        Assert.False(pieces[4].PhysicsAsleep);
        Put(WorldGeneration.PhysicsBehindReach + 4);
        Assert.True(pieces[4].PhysicsAsleep);
        Assert.False(pieces[4].Asleep);
        Assert.False(InPhysics(pieces[4]));
        Put(WorldGeneration.PhysicsBehindReach - 2);
        Assert.False(pieces[4].PhysicsAsleep);
        Assert.True(InPhysics(pieces[4]));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(12)]
    public void On_the_home_screen_the_pieces_and_scenery_around_the_start_are_awake_and_drawn(int level)
    {
        // The character waits off the level until Play; what the home screen shows is the level's start.
        var game = new GameSceneHost(540, 960, beforeLoad: () =>
        {
            WorldBuilder.Layout = null;
            GameData.Instance.Level = level;
        });
        game.Host.RunSeconds(0.5f);

        var pieces = Pieces(game);
        for (int i = 0; i < pieces.Count; i++)
            Assert.Equal(i > WorldGeneration.AwakeAhead - 1, pieces[i].Asleep);
        var scenery = EngineObject.FindObjectsOfType<MeshRenderer>().Where(r => r.GameObject.Name == "BackgroundBlock").ToList();
        Assert.NotEmpty(scenery);
        Assert.All(scenery.Where(r => r.Transform.Position.Z < WorldBuilder.FirstPieceZ + WorldBuilder.PieceLength), r => Assert.False(r.Dormant));
    }

    [Fact]
    public void A_zone_the_run_switched_off_stays_off_when_its_piece_wakes_again()
    {
        var game = Run(12);
        var piece = Pieces(game)[1];
        // Put down just before the piece's entry: a run without presses does not get through the pieces before it.
        var spot = new Vector3(0, 1, WorldBuilder.FirstPieceZ + WorldBuilder.PieceLength - 1.5f);
        game.Character.Body.Position = spot;
        game.Character.Body.Velocity = Vector3.Zero;
        Assert.True(game.Host.RunUntil(() => piece.Entered, 60 * 20), "The character never entered the first piece.");
        Assert.False(piece.firstCollider!.Enabled);
        var others = piece.GetComponentsInChildren<Collider>(includeInactive: true).Where(c => c.Enabled).ToList();

        PutDown(game, 8);
        Assert.True(piece.Asleep);
        // From the next piece on, the first piece is awake again, behind the character.
        PutDown(game, 2);
        Assert.False(piece.Asleep);
        Assert.False(piece.firstCollider.Enabled);
        Assert.All(others, c => Assert.True(c.Enabled, $"{c.GameObject.Name} stayed off after waking"));
    }

    [Fact]
    public void The_character_lands_on_a_piece_it_is_put_down_on_far_ahead()
    {
        var game = Run(12);
        PutDown(game, 9);
        Assert.True(game.RunUntilLanded(), "The character fell through a piece that had been asleep.");
        Assert.True(game.Position.Y > -1, $"The character stands at {game.Position}.");
    }

    [Fact]
    public void A_token_sparkles_in_its_own_colour_again_when_its_piece_wakes()
    {
        var game = Run(20);
        var pieces = Pieces(game);
        int at = -1;
        for (int i = 4; i < pieces.Count - 1 && at < 0; i++)
            if (pieces[i].GetComponentsInChildren<Collectable>().Any(c => c.coinFlyFXs.Length == 2)) at = i;
        Assert.True(at >= 0, "No piece of the level shows a token.");
        var tokens = pieces[at].GetComponentsInChildren<Collectable>().Where(c => c.coinFlyFXs.Length == 2).ToList();
        Assert.True(pieces[at].Asleep);
        Assert.All(tokens, t => Assert.All(t.coinFlyFXs, fx => Assert.False(fx.IsActiveAndEnabled)));

        PutDown(game, at);
        Assert.False(pieces[at].Asleep);
        foreach (var token in tokens)
        {
            int kind = (int)token.type;
            Assert.True(token.coinFlyFXs[kind].IsPlaying, $"{token.GameObject.Name}: its {token.type} sparkle does not play");
            Assert.False(token.coinFlyFXs[1 - kind].IsPlaying, $"{token.GameObject.Name}: the other kind's sparkle plays");
        }
    }

    // What a sleeping piece leaves out of the drawing is out of view anyway: no corner of any of its meshes
    // reaches the screen, in either orientation, wherever the character is.
    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    public void A_sleeping_piece_is_not_drawn_and_none_of_it_is_in_view(int width, int height)
    {
        var game = new GameSceneHost(width, height, beforeLoad: () =>
        {
            WorldBuilder.Layout = null;
            GameData.Instance.Level = 14;
        });
        game.StartRun();
        var pieces = Pieces(game);
        foreach (int at in new[] { 1, 5, 9 })
        {
            PutDown(game, at);
            game.Host.Step(40);
            var camera = Camera.Main!;
            var drawn = game.Host.Runtime.Presentation.Renderers.ToArray().ToHashSet();
            int checkedMeshes = 0;
            for (int i = 0; i < pieces.Count; i++)
            {
                if (!pieces[i].Asleep) continue;
                foreach (var r in pieces[i].GetComponentsInChildren<MeshRenderer>())
                {
                    Assert.DoesNotContain(r, drawn);
                    Assert.False(InView(camera, r, width, height), $"{r.GameObject.Name} of sleeping piece {i} shows with the character on piece {at}");
                    checkedMeshes++;
                }
            }
            Assert.True(checkedMeshes > 0);
            // The scenery beside the run is drawn wherever it can be seen, and some of it is left out.
            int leftOut = 0;
            foreach (var root in game.Host.Runtime.Scenes.ActiveScene!.RootObjects)
                foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
                {
                    if (r.GameObject.Name != "BackgroundBlock") continue;
                    if (drawn.Contains(r)) continue;
                    leftOut++;
                    Assert.False(InView(camera, r, width, height), $"a background block at {r.Transform.Position} is seen but not drawn (character on piece {at})");
                }
            Assert.True(leftOut > 0, "every background block is drawn");
            // The pieces awake around the character are drawn.
            Assert.Contains(pieces[at].GetComponentsInChildren<MeshRenderer>()[0], drawn);
        }
    }

    // Whether a corner of the mesh's box (a unit box, which holds every mesh shape) lands on the screen.
    static bool InView(Camera camera, MeshRenderer r, int width, int height)
    {
        var m = r.Transform.LocalToWorld;
        for (int corner = 0; corner < 8; corner++)
        {
            var local = new Vector3((corner & 1) - 0.5f, ((corner >> 1) & 1) - 0.5f, ((corner >> 2) & 1) - 0.5f);
            var screen = camera.WorldToScreenPoint(Vector3.Transform(local, m));
            if (screen.Z > 0 && screen.X >= 0 && screen.X <= width && screen.Y >= 0 && screen.Y <= height) return true;
        }
        return false;
    }
}
