using System.Numerics;
using Skyhop.Engine;
using Skyhop.Engine.Tests.Core;
using Skyhop.Game.Tests.Gameflow;

namespace Skyhop.Game.Tests.World;

/// <summary>
/// A level made in the objects of the last level's pieces is the same, object for object and field for field, as
/// the same level made from nothing in a new app process, whatever the run before did to the old pieces.
/// </summary>
public class PiecePoolTests
{
    const int Level = 7;
    const int Seed = 77;

    public enum Reload { LevelUp, Restart }

    // A new app process at `Level` with the generated level; its pieces made in old ones or always new.
    static GameSceneHost Process(bool reuse) => new(540, 960, beforeLoad: () =>
    {
        WorldBuilder.Layout = null;
        WorldBuilder.ReusePieces = reuse;
        GameData.Instance.Level = Level;
        GameData.Instance.Heart = 10;
    });

    // The last reload of both processes, from the same random state, run clock and flags, at the same frame. The
    // played process hands out its run clock as the new scene is there; the new process takes it at that moment.
    static List<string> LastReload(GameSceneHost game, Reload kind, ref object?[]? runClock)
    {
        GameData.Instance.Heart = 10;
        GameManager.IsPlayImmediately = true;
        GameManager.IsRestartLevel = false;
        // The same random draws from the moment the new scene is there (what the old scene's last frame drew differs).
        var scenes = game.Host.Runtime.Scenes;
        var clock = runClock;
        void SameStart(Scene _)
        {
            GameRandom.Seed(Seed);
            if (clock is null) clock = ReadRunClock();
            else SetRunClock(clock);
            scenes.SceneLoaded -= SameStart;
        }
        scenes.SceneLoaded += SameStart;
        if (kind == Reload.LevelUp)
        {
            GameData.Instance.Level = Level - 1;
            game.Manager.SaveLevelUpScore();
            game.Host.Runtime.Scenes.ReloadActiveScene();
        }
        else
        {
            GameData.Instance.Level = Level;
            game.Manager.RestartLevel();
        }
        game.Host.Step(3);
        runClock = clock;
        // The pool itself is what differs.
        return TreeState.Describe(World(), "WorldGeneration.piecePool");
    }

    // The run's clock counts unpaused time from the process's start; the new process is given the played one's, as
    // if its run had lasted as long (the hazards' poses are read from it).
    static readonly string[] clockFields = ["steps", "seconds", "secondsBefore", "gameSeconds", "gameSecondsBefore"];

    static object?[] ReadRunClock()
    {
        _ = RunClock.Steps;
        return [.. clockFields.Select(f => ClockField(f).GetValue(null))];
    }

    static void SetRunClock(object?[] values)
    {
        _ = RunClock.Steps;
        for (int i = 0; i < clockFields.Length; i++) ClockField(clockFields[i]).SetValue(null, values[i]);
    }

    static System.Reflection.FieldInfo ClockField(string name) =>
        typeof(RunClock).GetField(name, System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic)
        ?? throw new MissingFieldException(nameof(RunClock), name);

    static GameObject World() => GameObject.Find("World") ?? throw new InvalidOperationException("The scene has no world.");

    static IReadOnlyList<WorldBit> Pieces(GameSceneHost game) => game.Manager.worldGeneration!.PlacedBits;

    // Hops on a steady rhythm: the character runs, jumps, lands, passes entry zones, picks up tokens, crumbles blocks.
    static void Play(GameSceneHost game, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            int beat = i % 40;
            if (beat == 0) game.Host.PointerDown();
            else if (beat == 10) game.Host.PointerUp();
            game.Host.Step();
        }
    }

    // Everything else a run could do to a piece, and more: parts moved, turned, scaled, shown, hidden, switched on and
    // off, the pieces' own numbers and flags changed, bodies set falling, effects played, materials recoloured, parts
    // destroyed and added.
    static void Vandalise(GameSceneHost game, Random random)
    {
        foreach (var piece in Pieces(game))
        {
            var nodes = piece.GetComponentsInChildren<Transform>(includeInactive: true);
            foreach (var t in nodes)
            {
                if (random.NextDouble() < 0.3) t.LocalPosition += new Vector3(random.NextSingle(), random.NextSingle() * 2, random.NextSingle() * 3);
                if (random.NextDouble() < 0.2) t.LocalRotation = Rotation.Euler(random.Next(360), random.Next(360), random.Next(360));
                if (random.NextDouble() < 0.1) t.LocalScale *= 1.5f;
                if (random.NextDouble() < 0.15) t.GameObject.SetActive(!t.GameObject.ActiveSelf);
                foreach (var c in t.GameObject.GetComponents<Component>())
                {
                    if (c is Transform) continue;
                    if (random.NextDouble() < 0.15) c.Enabled = !c.Enabled;
                    if (c is Rigidbody body && random.NextDouble() < 0.3)
                    {
                        body.IsKinematic = false;
                        body.Velocity = new Vector3(0, random.NextSingle() * 4, random.NextSingle());
                    }
                    if (c is ParticleEffect effect && random.NextDouble() < 0.3) effect.Play();
                    // Shared materials recoloured (the blocks' is the palette's, the others' are the pieces' own).
                    if (c is MeshRenderer { SharedMaterial: { } material } && random.NextDouble() < 0.1)
                    {
                        material.Color = new Color(random.NextSingle(), random.NextSingle(), random.NextSingle(), 1);
                        material.OutlineWidth = random.NextSingle();
                    }
                    if (c.GetType().Namespace == typeof(WorldBit).Namespace) Scribble(c, random);
                }
            }
            if (random.NextDouble() < 0.4) EngineObject.Destroy(nodes[1 + random.Next(nodes.Length - 1)].GameObject);
            if (random.NextDouble() < 0.4) new GameObject("Litter", nodes[random.Next(nodes.Length)]).AddComponent<MeshRenderer>();
            if (random.NextDouble() < 0.3) nodes[random.Next(nodes.Length)].GameObject.AddComponent<BoxCollider>(b => b.IsTrigger = true);
        }
        game.Host.Step(20);
    }

    // The game component's own plain fields (numbers, flags, vectors) set to something else.
    static void Scribble(Component c, Random random)
    {
        for (var type = c.GetType(); type is not null && type != typeof(Component); type = type.BaseType)
            foreach (var f in type.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public
                | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || random.NextDouble() > 0.3) continue;
                if (f.FieldType == typeof(float)) f.SetValue(c, random.NextSingle() * 5);
                else if (f.FieldType == typeof(bool)) f.SetValue(c, !(bool)f.GetValue(c)!);
                else if (f.FieldType == typeof(int)) f.SetValue(c, random.Next(3));
                else if (f.FieldType == typeof(Vector3)) f.SetValue(c, new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle()));
            }
    }

    [Theory]
    [InlineData(Reload.LevelUp)]
    [InlineData(Reload.Restart)]
    public void A_level_made_in_the_last_levels_pieces_is_the_level_made_anew(Reload kind)
    {
        // A run that plays, breaks its level, dies and continues, plays again, reaches the next level and breaks that too.
        var played = Process(reuse: true);
        var random = new Random(3);
        var old = new HashSet<GameObject>();
        played.StartRun();
        Play(played, 300);
        old.UnionWith(Pieces(played).Select(p => p.GameObject));
        Vandalise(played, random);
        played.Character.TakeDamage();
        played.Host.RunSeconds(2.5f);
        GameManager.IsPlayImmediately = true;
        played.Manager.RestartLevel();
        played.Host.Step(2);
        Play(played, 200);
        old.UnionWith(Pieces(played).Select(p => p.GameObject));
        Vandalise(played, random);
        played.Manager.SaveLevelUpScore();
        played.Host.Runtime.Scenes.ReloadActiveScene();
        played.Host.Step(2);
        Play(played, 200);
        old.UnionWith(Pieces(played).Select(p => p.GameObject));
        Vandalise(played, random);
        int frame = Time.FrameCount;
        object?[]? clock = null;
        var reused = LastReload(played, kind, ref clock);
        int madeInOld = Pieces(played).Count(p => old.Contains(p.GameObject));
        Assert.True(madeInOld >= Level / 2, $"only {madeInOld} of {Level} pieces were made in old ones");

        // The same level from nothing: a new process that only waits until the same frame.
        var fresh = Process(reuse: false);
        fresh.StartRun();
        while (Time.FrameCount < frame) fresh.Host.Step();
        Assert.Equal(frame, Time.FrameCount);
        var expected = LastReload(fresh, kind, ref clock);

        Assert.True(expected.SequenceEqual(reused), TreeState.Differences(expected, reused));
    }
}
