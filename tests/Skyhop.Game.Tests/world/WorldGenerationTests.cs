/*
 * Checks how a level is put together from pieces and how single pieces behave when drawn, entered
 * and reset. The lighter tests use the Generation helper, which makes a generator in an empty
 * scene, and then build levels or copy pieces from it directly. The tests of wall jumps and of the
 * scenery's reach load the full game scene instead, setting the level before it loads because the
 * layout depends on it. Forced chains of pieces replace chance where a test needs a certain piece
 * in a certain place.
 */
using System.Numerics;
using Skyhop.Engine;
using Skyhop.Game.Tests.Gameflow;

namespace Skyhop.Game.Tests.World;

public class WorldGenerationTests
{
    static WorldGeneration Generation()
    {
        // The empty scene gives the objects made below a place to live without bringing in a game
        // manager.
        new HeadlessHost(s => s.Register("Empty", _ => { })).LoadScene("Empty");
        // The manager is static, so one left by an earlier test is dropped here before it can
        // influence the generator.
        GameManager.instance = null;
        return WorldBuilder.CreateGeneration(new GameObject("World").Transform, new PieceMaterials());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(12)]
    public void Level_L_has_L_pieces_a_fixed_distance_apart_closed_by_the_level_end(int level)
    {
        var generation = Generation();
        generation.BuildLevel(level);
        var placed = generation.PlacedBits;
        Assert.Equal(level, placed.Count);
        for (int i = 0; i < level; i++)
            Assert.Equal(WorldBuilder.FirstPieceZ + i * WorldBuilder.PieceLength, placed[i].Transform.Position.Z, 3);
        // Copies carry the suffix "(Clone)" after the name of the piece they were made from, so
        // the last piece is recognised by name.
        Assert.Equal(generation.levelEnd!.Name + "(Clone)", placed[^1].Name);
        // The closing piece may appear only at the end. At level 1 it is the only piece and the
        // loop does not run.
        for (int i = 0; i < level - 1; i++) Assert.NotEqual(placed[^1].Name, placed[i].Name);
        // After building, the spawn position stands one piece length beyond the start of the last
        // piece, where a further piece would go.
        Assert.Equal(WorldBuilder.FirstPieceZ + level * WorldBuilder.PieceLength, generation.positionToSpawn.Z, 3);
    }

    [Fact]
    public void Consecutive_pieces_follow_the_follow_up_lists()
    {
        var generation = Generation();
        generation.BuildLevel(30);
        var placed = generation.PlacedBits;
        // Stops before the last piece, because the closing piece is not drawn from the follow-up
        // lists. With 30 pieces this checks 28 neighbouring pairs.
        for (int i = 1; i < placed.Count - 1; i++)
        {
            var before = PieceLibrary.Get(placed[i - 1].Name.Replace("(Clone)", ""));
            Assert.Contains(placed[i].Name.Replace("(Clone)", ""), before.matchingWorlds);
        }
        Assert.True(PieceLibrary.Get(placed[0].Name.Replace("(Clone)", "")).minimumLevel >= 0);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(51, true)]
    [InlineData(52, false)]
    [InlineData(100, false)]
    public void At_level_1_a_draw_up_to_51_shows_one_obstacle(int draw, bool shown)
    {
        var generation = Generation();
        var piece = EngineObject.Instantiate(generation.worldBits.Find(b => b.Name == "Hop")!);
        // The draw is passed in rather than left to chance, so both sides of the limit can be
        // tested exactly: 51 shows an obstacle and 52 does not.
        piece.SpawnObstacle(draw);
        // Adding both flags catches a piece that shows two obstacles at once as well as one that
        // shows none.
        int visible = (piece.spikeObs!.ActiveSelf ? 1 : 0) + (piece.movementObs!.ActiveSelf ? 1 : 0);
        Assert.Equal(shown ? 1 : 0, visible);
    }

    [Fact]
    public void A_piece_without_candidates_shows_nothing_and_the_falling_platform_never()
    {
        var generation = Generation();
        var piece = EngineObject.Instantiate(generation.worldBits.Find(b => b.Name == "Patrol")!);
        // The obstacle is taken away from this copy, so each draw below must cope with a null
        // candidate without throwing.
        piece.movementObs = null;
        for (int draw = 0; draw <= 100; draw += 10)
        {
            piece.SpawnObstacle(draw);
            Assert.False(piece.fallFlatObs!.ActiveSelf);
        }
    }

    [Fact]
    public void The_pieces_meet_the_content_rules()
    {
        var all = PieceLibrary.All;
        // Leaves the closing piece out, so it cannot help a type reach its minimum.
        int Count(string type) => all.Count(p => p.type == type && !p.levelEnd);
        Assert.True(Count("Checkpoint") >= 10);
        Assert.True(Count("Walljump") >= 4);
        Assert.True(Count("Breakable") >= 4);
        Assert.Single(all, p => p.levelEnd);
        // Walks the follow-up lists breadth first from the first ordinary piece, to show that play
        // can get from there to the others. Adding to the set fails for a name already seen, which
        // keeps loops in the lists from running forever.
        var reachable = new HashSet<string>();
        // The start is queued but not marked as reached. It counts only when some list leads back
        // to it, so a start without a way back makes the final count one too low.
        var queue = new Queue<string>([all.First(p => !p.levelEnd).name]);
        while (queue.Count > 0)
            foreach (var next in PieceLibrary.Get(queue.Dequeue()).matchingWorlds)
                if (reachable.Add(next)) queue.Enqueue(next);
        Assert.Equal(all.Count(p => !p.levelEnd), reachable.Count);
    }

    [Fact]
    public void Resetting_a_breakable_piece_shows_the_intact_bridge_and_redrawing_the_world_puts_its_blocks_back()
    {
        var generation = Generation();
        // Puts the breakable piece first in the chain, so that it is PlacedBits[0] below.
        generation.forcedChain.Add(generation.worldBits.Find(b => b.Name == "Crumble")!);
        Runtime.Current.RunFrame(1 / 60f); // the generator's own first run lays out level 1
        generation.BuildLevel(2);
        // The new layout gets a frame of its own before the state of its pieces is read.
        Runtime.Current.RunFrame(1 / 60f);
        var piece = generation.PlacedBits[0];
        // The test relies on the order of the children: the broken bridge is the first and the
        // intact one the second.
        var broken = piece.Transform.GetChild(0).GameObject;
        var intact = piece.Transform.GetChild(1).GameObject;
        Assert.False(broken.ActiveSelf);
        var stone = intact.GetComponentInChildren<Stone>()!;
        var home = stone.Transform.LocalPosition;
        var body = stone.GetComponent<Rigidbody>()!;
        // Imitates a block that has fallen: physics has taken it over and it lies five units below
        // its home.
        body.IsKinematic = false;
        stone.Transform.LocalPosition = home + new Vector3(0, -5, 1);
        broken.SetActive(true);
        intact.SetActive(false);

        piece.resetWorldBit();
        Assert.False(broken.ActiveSelf);
        Assert.True(intact.ActiveSelf);
        // Resetting the piece is checked for swapping the bridges; the block's place and its
        // kinematic state are checked only after this call.
        generation.ReAppearWorld();
        Assert.Equal(home, stone.Transform.LocalPosition);
        Assert.True(body.IsKinematic);
    }

    /// <summary>
    /// The cases fit ten points per unit above a height of 2, held between 0 and 10: 2.3 gives 3,
    /// 0.5 gives 0 rather than a negative bonus, and 6 gives 10 rather than 40.
    /// </summary>
    [Theory]
    [InlineData(2.0f, 0)]
    [InlineData(2.3f, 3)]
    [InlineData(6f, 10)]
    [InlineData(0.5f, 0)]
    public void The_flag_bonus_grows_with_the_height_of_the_touch(float h, int bonus) =>
        Assert.Equal(bonus, WorldBit.FlagBonus(h));

    [Fact]
    public void Entering_a_wall_jump_piece_resets_the_counter_and_starts_no_flag_sequence()
    {
        // The chain is static and is read while the scene loads, so the finally block clears it
        // even if loading throws; otherwise it would shape the levels of later tests.
        WorldBuilder.ForcedChain = ["Hop", "WallClimb"];
        GameSceneHost scene;
        if (!Runtime.HasCurrent) _ = new HeadlessHost();
        try { scene = new GameSceneHost(beforeLoad: () =>
            {
                WorldBuilder.Layout = null;
                GameData.Instance.Level = 3;
            }); }
        finally { WorldBuilder.ForcedChain = null; }
        scene.StartRun();
        // Level 3 has three pieces: the two forced ones and the closing piece. Index 1 is
        // therefore the wall climb.
        var piece = scene.Manager.worldGeneration!.PlacedBits[1];
        Assert.Equal(WorldBit.Type.Walljump, piece.type);
        // Put the character on the run-out of the piece before.
        var spot = new Vector3(0, 0.5f, piece.Transform.Position.Z - 2);
        // The transform and the physics body are moved together, so that the two agree on where
        // the character stands.
        scene.Character.Transform.Position = spot;
        scene.Character.Body.Position = spot;
        // Starts from a value other than 0, so that the 0 expected below proves a reset.
        scene.Character.wallJumpCounter = 7;
        scene.Host.RunSeconds(0.6f);
        Assert.Equal(0, scene.Character.wallJumpCounter);
        Assert.False(piece.Entered);
        // The piece counts as the last one reached although its Entered flag stays false.
        Assert.Same(piece, scene.Manager.lastWorldBit);

        // Past its switch the wall stands 2.7 times as high; the reset of a continue lowers it again.
        var wall = piece.objectEnabler!.objectsToScaleUp[0];
        // After the first 0.6 seconds the wall still has its normal size; the further 0.8 seconds
        // carry the character past the switch.
        Assert.Equal(Vector3.One, wall.LocalScale);
        scene.Host.RunSeconds(0.8f);
        Assert.Equal(new Vector3(1, 2.7f, 1), wall.LocalScale);
        piece.resetWorldBit();
        Assert.Equal(Vector3.One, wall.LocalScale);
    }

    // The death zone under the run and the scenery beside it reach the flag at every level (they were once laid
    // out before the manager had read the level, so for level 1 only).
    [Theory]
    [InlineData(1)]
    [InlineData(14)]
    public void The_safety_floor_and_the_scenery_reach_the_level_end(int level)
    {
        var game = new GameSceneHost(540, 960, beforeLoad: () =>
        {
            WorldBuilder.Layout = null;
            GameData.Instance.Level = level;
        });
        var pieces = game.Manager.worldGeneration!.PlacedBits;
        Assert.Equal(level, pieces.Count);
        // A piece's position is its near edge, so the level ends one piece length after the last
        // position.
        float end = pieces[^1].Transform.Position.Z + WorldBuilder.PieceLength;
        // Starting from the lowest float means that a scene without any scenery fails the last
        // check.
        float farthest = float.MinValue;
        Collider? floor = null;
        foreach (var root in game.Host.Runtime.Scenes.ActiveScene!.RootObjects)
            foreach (var t in root.GetComponentsInChildren<Transform>(includeInactive: true))
            {
                if (t.GameObject.Name == "SafetyFloor") floor = t.GameObject.GetComponent<Collider>();
                if (t.GameObject.Name == "BackgroundBlock") farthest = MathF.Max(farthest, t.Position.Z);
            }
        Assert.NotNull(floor);
        Assert.True(floor.Bounds.Min.Z <= WorldBuilder.FirstPieceZ && floor.Bounds.Max.Z >= end, $"the safety floor spans {floor.Bounds.Min.Z}..{floor.Bounds.Max.Z}, the level ends at {end}");
        // The scenery may stop up to 10 units short of the level's end; the floor has no such
        // allowance.
        Assert.True(farthest >= end - 10, $"the scenery stops at {farthest}, the level ends at {end}");
    }
}
