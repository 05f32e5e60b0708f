/*
 * Builds the same motion twice, once under a WorldBit that is put to sleep and once under a plain
 * root that stays awake, and steps both through the same frames. While asleep the first must not
 * move at all; on waking it must jump to the twin's pose. Build makes the pair, AssertSamePose
 * compares them, and Cases supplies the kinds and lengths of sleep. A second test covers an object
 * that is hidden during part of the sleep.
 */
using System.Numerics;
using Skyhop.Engine;
using Skyhop.Game.Tests.Gameflow;

namespace Skyhop.Game.Tests.World;

/// <summary>
/// The motions of a sleeping piece get no calls; when the piece wakes each stands where the same motion on a
/// twin that never slept stands, and the piece's colliders are where its objects are drawn.
/// </summary>
public class MotionSleepTests
{
    /// <summary>
    /// These are the keys of the switch in Build. A name without a case there would give an object
    /// with no motion, and the search for its one IPieceMotion would fail.
    /// </summary>
    static readonly string[] Kinds = ["mover", "mover-vertical-delayed", "enemy", "rotator", "pendulum", "bob", "token"];

    // Frames asleep: one, a few, across the mover's and the enemy's whole walk (100 steps = 120 frames) and a few walks.
    static readonly int[] Lengths = [1, 45, 150, 431];

    /// <summary>
    /// 7 kinds by 4 lengths give 28 cases, and a paused sleep of 150 frames for each kind makes 35.
    /// </summary>
    public static TheoryData<string, int, bool> Cases()
    {
        var data = new TheoryData<string, int, bool>();
        foreach (var kind in Kinds)
            foreach (int frames in Lengths) data.Add(kind, frames, false);
        foreach (var kind in Kinds) data.Add(kind, 150, true);
        return data;
    }

    // One thing of the kind on the object: its own pose is what the comparison reads.
    static GameObject Build(Transform parent, string kind)
    {
        var node = new GameObject(kind, parent);
        node.Transform.LocalPosition = new Vector3(0, 2, 5);
        switch (kind)
        {
            case "mover":
                node.AddComponent<MovingObject>(m => { m.speed = 2; m.distance = 1; });
                Collider(node, "Ball");
                break;
            case "mover-vertical-delayed":
                node.AddComponent<MovingObject>(m =>
                {
                    m.direction = MovingObject.Direction.Vertical;
                    m.speed = 3;
                    m.distance = 1.5f;
                    m.startDelay = 0.5f;
                });
                Collider(node, "Ball");
                break;
            case "enemy":
                node.AddComponent<MeleeAI>(m => { m.speed = 2; m.distance = 1; });
                var model = Collider(node, "Model");
                model.Transform.LocalRotation = Rotation.Euler(0, 90, 0);
                break;
            case "rotator":
                node.Transform.LocalRotation = Rotation.Euler(0, 90, 0);
                node.AddComponent<Rotator>(r => r.speed = 2.7f);
                // Held 2 units off the axis, so the turning carries the box round and a collider
                // left behind would show.
                Collider(node, "Bar").Transform.LocalPosition = new Vector3(0, 2, 0);
                break;
            case "pendulum":
                node.AddComponent<Pendulum>(p => p.speed = 1.5f);
                Collider(node, "Ball").Transform.LocalPosition = new Vector3(0, -3, 0);
                break;
            case "bob":
                node.AddComponent<IdleBob>(b => { b.height = 0.3f; b.rate = 1.3f; b.breathe = 0.2f; });
                break;
            case "token":
                node.AddComponent<Collectable>(c => c.speed = 150);
                break;
        }
        return node;
    }

    static GameObject Collider(GameObject node, string name)
    {
        var child = new GameObject(name, node.Transform);
        child.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.5f));
        return child;
    }

    /// <summary>
    /// Compares local poses, as the two stand under different roots. Children are compared by
    /// rotation alone, which is where an enemy's turn-about shows. A quaternion and its negative
    /// are the same turn, hence the Abs; 0.99999 allows about half a degree.
    /// </summary>
    static void AssertSamePose(GameObject twin, GameObject woken, string when)
    {
        var a = twin.Transform;
        var b = woken.Transform;
        Assert.True(Vector3.Distance(a.LocalPosition, b.LocalPosition) < 1e-4f, $"{when}: at {b.LocalPosition}, the twin at {a.LocalPosition}");
        Assert.True(Vector3.Distance(a.LocalScale, b.LocalScale) < 1e-4f, $"{when}: scale {b.LocalScale}, the twin's {a.LocalScale}");
        Assert.True(MathF.Abs(Quaternion.Dot(a.LocalRotation, b.LocalRotation)) > 0.99999f,
            $"{when}: turned {Rotation.ToEuler(b.LocalRotation)}, the twin {Rotation.ToEuler(a.LocalRotation)}");
        for (int i = 0; i < a.ChildCount; i++)
        {
            Assert.True(MathF.Abs(Quaternion.Dot(a.GetChild(i).LocalRotation, b.GetChild(i).LocalRotation)) > 0.99999f,
                $"{when}: {b.GetChild(i).GameObject.Name} turned {Rotation.ToEuler(b.GetChild(i).LocalRotation)}, the twin's {Rotation.ToEuler(a.GetChild(i).LocalRotation)}");
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_motion_woken_after_a_sleep_stands_where_the_same_motion_that_never_slept_stands(string kind, int frames, bool pausedMeanwhile)
    {
        var scene = new GameSceneHost();
        var manager = scene.Manager;
        manager.paused = false;
        // Set to 100 and 0, the ends where a percentage leaves nothing to chance, so that luck
        // cannot set the sleeper and its twin apart.
        manager.percentAppearToken = 100;
        manager.collectablePurplePercentage = 0;

        var pieceRoot = new GameObject("Piece");
        pieceRoot.Transform.Position = new Vector3(0, 0, 400);
        var piece = pieceRoot.AddComponent<WorldBit>();
        var sleeper = Build(pieceRoot.Transform, kind);
        var twinRoot = new GameObject("Twin");
        // 40 units aside but at the same z as the piece. This root has no WorldBit, so the
        // SetAsleep calls below do not touch the twin.
        twinRoot.Transform.Position = new Vector3(40, 0, 400);
        var twin = Build(twinRoot.Transform, kind);

        scene.Host.Step(20);
        AssertSamePose(twin, sleeper, "awake");
        piece.SetAsleep(true);
        var motion = sleeper.GetComponents<Component>().Single(c => c is IPieceMotion);
        Assert.True(motion.Dormant);
        var before = (sleeper.Transform.LocalPosition, sleeper.Transform.LocalRotation, sleeper.Transform.LocalScale);

        if (pausedMeanwhile)
        {
            // For 150 frames this is 50 running, 50 paused and 50 running. The twin stands still
            // through the pause, so the sleeper must catch up on 100 frames and not on 150.
            scene.Host.Step(frames / 3);
            manager.paused = true;
            scene.Host.Step(frames / 3);
            manager.paused = false;
            scene.Host.Step(frames - 2 * (frames / 3));
        }
        else scene.Host.Step(frames);
        // Asleep, it got no calls: it stands as it went to sleep.
        Assert.Equal(before, (sleeper.Transform.LocalPosition, sleeper.Transform.LocalRotation, sleeper.Transform.LocalScale));

        // No step comes between waking and comparing, so the catching up has to be done within
        // this call.
        piece.SetAsleep(false);
        Assert.False(motion.Dormant);
        AssertSamePose(twin, sleeper, $"on waking after {frames} frames");
        // The further frames show that the motion runs on in step with the twin, and was not just
        // put in the right pose once.
        scene.Host.Step(37);
        AssertSamePose(twin, sleeper, "37 frames after waking");

        // Its colliders are where their objects are drawn.
        foreach (var collider in sleeper.GetComponentsInChildren<BoxCollider>())
        {
            Assert.True(collider.IsActiveAndEnabled);
            // The boxes are given no offset, so their centre should be the object's own position.
            // Build adds no box for bob and token.
            var centre = collider.Bounds.Center;
            Assert.True(Vector3.Distance(centre, collider.Transform.Position) < 1e-3f, $"{collider.GameObject.Name}'s box is at {centre}, drawn at {collider.Transform.Position}");
        }
    }

    [Fact]
    public void A_motion_hidden_while_its_piece_sleeps_stands_still_as_long_as_it_is_hidden()
    {
        var scene = new GameSceneHost();
        scene.Manager.paused = false;
        var pieceRoot = new GameObject("Piece");
        var piece = pieceRoot.AddComponent<WorldBit>();
        var sleeper = Build(pieceRoot.Transform, "rotator");
        var twinRoot = new GameObject("Twin");
        var twin = Build(twinRoot.Transform, "rotator");
        scene.Host.Step(10);

        // From here the sleeper misses 30 shown, 50 hidden and 20 shown frames. On waking it must
        // make up 30 + 20 = 50, the frames in which the twin turned.
        piece.SetAsleep(true);
        scene.Host.Step(30);
        sleeper.SetActive(false);
        twin.SetActive(false);
        scene.Host.Step(50);
        sleeper.SetActive(true);
        twin.SetActive(true);
        scene.Host.Step(20);
        piece.SetAsleep(false);
        AssertSamePose(twin, sleeper, "woken after being hidden");
    }
}
