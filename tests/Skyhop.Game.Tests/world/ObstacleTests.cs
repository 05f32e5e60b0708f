/*
 * Puts hazards, a crumbling block and a trigger switch into the real game scene and checks how
 * they behave as it runs. Scene() hands over a paused game, so a test has to get it going itself,
 * by clearing the manager's paused flag or by starting the run. The objects are put together by
 * hand, without the piece builder, so a test sets the fields it depends on and leaves the rest at
 * their defaults.
 */
using System.Numerics;
using Skyhop.Engine;
using Skyhop.Game.Tests.Gameflow;

namespace Skyhop.Game.Tests.World;

public class ObstacleTests
{
    // The real game scene on its home screen: the run is paused there.
    static GameSceneHost Scene()
    {
        if (!Runtime.HasCurrent) _ = new HeadlessHost();
        return new GameSceneHost();
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(2f)]
    public void A_moving_obstacle_waits_its_delay_then_swings_from_where_it_stands(float delay)
    {
        var scene = Scene();
        scene.Manager.paused = false;
        var node = new GameObject("Mover");
        node.Transform.Position = new Vector3(0, 3, 10);
        var mover = node.AddComponent<MovingObject>(m =>
        {
            m.startDelay = delay;
            m.speed = 2;
            m.distance = 1;
        });
        scene.Host.RunSeconds(delay - 0.1f);
        if (delay > 0)
        {
            Assert.False(mover.StartedMoving);
            Assert.Equal(10f, node.Transform.Position.Z, 4);
            // Moved while it waits: the start is taken when the swing begins and not when the
            // object is made, so the swing must centre on 12 and not on 10.
            node.Transform.Position = new Vector3(0, 3, 12);
        }
        scene.Host.RunSeconds(0.3f);
        Assert.True(mover.StartedMoving);
        Assert.Equal(delay > 0 ? 12f : 10f, mover.StartingPosition.Z, 4);
        float farthest = 0;
        for (int i = 0; i < 300; i++)
        {
            scene.Host.Step();
            farthest = MathF.Max(farthest, MathF.Abs(node.Transform.Position.Z - mover.StartingPosition.Z));
        }
        // The mover has to cover its full distance of 1; the upper bound leaves 0.1 for running
        // past the end before it turns.
        Assert.InRange(farthest, 1f, 1.1f);
    }

    // A pause of the run (the add-hearts panel opened mid-run) holds every hazard where it is, so nothing can
    // reach a character held still by the pause; once the run resumes they move on.
    [Theory]
    [InlineData("mover")]
    [InlineData("enemy")]
    [InlineData("pendulum")]
    [InlineData("rotator")]
    public void While_paused_no_hazard_moves(string kind)
    {
        var scene = Scene();
        scene.Manager.paused = false;
        var node = new GameObject("Thing");
        node.Transform.Position = new Vector3(0, 1, 10);
        switch (kind)
        {
            case "mover": node.AddComponent<MovingObject>(m => m.speed = 2); break;
            case "enemy": node.AddComponent<MeleeAI>(m => m.speed = 2); break;
            case "pendulum": node.AddComponent<Pendulum>(); break;
            case "rotator": node.AddComponent<Rotator>(); break;
        }
        // Lets the hazard get going, so that the pause catches it in mid-motion.
        scene.Host.Step(5);
        scene.Manager.paused = true;
        var (position, rotation) = (node.Transform.Position, node.Transform.Rotation);
        scene.Host.RunSeconds(1);
        Assert.Equal(position, node.Transform.Position);
        Assert.Equal(rotation, node.Transform.Rotation);

        scene.Manager.paused = false;
        scene.Host.RunSeconds(0.2f);
        // Mover and enemy change position while pendulum and rotator turn, so either change will
        // do.
        Assert.True(position != node.Transform.Position || rotation != node.Transform.Rotation, $"the {kind} did not move on after the pause");
    }

    [Fact]
    public void A_walking_enemy_turns_its_model_about_at_each_end()
    {
        var scene = Scene();
        scene.Manager.paused = false;
        var node = new GameObject("Enemy");
        var model = new GameObject("Model", node.Transform);
        node.AddComponent<MeleeAI>(m => { m.speed = 4; m.distance = 1; });
        // At speed 4 the enemy reaches the end 1 unit away after 0.25 s and the opposite one, 2
        // units back, at 0.75 s, so 0.35 s falls after exactly one turn.
        scene.Host.RunSeconds(0.35f);
        Assert.Equal(180f, model.Transform.EulerAngles.Z, 1);
    }

    [Fact]
    public void A_crumbled_block_reappears_where_it_was_unturned_and_frozen()
    {
        var scene = Scene();
        var block = new GameObject("Stone");
        block.Transform.Position = new Vector3(0, -0.5f, 10);
        var parts = new List<GameObject>();
        for (int i = 0; i < 2; i++)
        {
            var part = new GameObject("Part" + i, block.Transform);
            part.Transform.LocalPosition = new Vector3(0, 0, i - 0.5f);
            part.AddComponent<MeshRenderer>();
            part.AddComponent<Rigidbody>(b => b.IsKinematic = true);
            parts.Add(part);
        }
        block.AddComponent<BoxCollider>(c => c.Size = new Vector3(3, 1, 2));
        var stone = block.AddComponent<Stone>();
        scene.Manager.paused = false;
        scene.Character.StartRun();
        scene.Character.Transform.Position = new Vector3(0, 1.5f, 10);
        scene.Host.RunSeconds(0.8f);
        Assert.All(parts, p => Assert.False(p.GetComponent<Rigidbody>()!.IsKinematic));
        // The parts began at y = -0.5, so below -1 they have dropped out of the block and not just
        // come loose.
        Assert.All(parts, p => Assert.True(p.Transform.Position.Y < -1));

        stone.ReAppear();
        for (int i = 0; i < parts.Count; i++)
        {
            Assert.Equal(new Vector3(0, 0, i - 0.5f), parts[i].Transform.LocalPosition);
            Assert.Equal(Quaternion.Identity, parts[i].Transform.LocalRotation);
            Assert.True(parts[i].GetComponent<Rigidbody>()!.IsKinematic);
        }
    }

    [Fact]
    public void A_pendulum_without_a_random_start_swings_the_same_for_every_speed()
    {
        var scene = Scene();
        scene.Manager.paused = false;
        var slow = new GameObject("Slow").AddComponent<Pendulum>(p => p.speed = 0.5f);
        var fast = new GameObject("Fast").AddComponent<Pendulum>(p => p.speed = 7f);
        for (int i = 0; i < 40; i++)
        {
            scene.Host.Step();
            Assert.Equal(slow.Transform.LocalRotation, fast.Transform.LocalRotation);
        }
        // Speed has no part in the angle, which is 75 degrees times the sine of the game time: 0.5
        // s gives 75 * 0.479 = 36 degrees.
        float expected = 75 * MathF.Sin(Time.GameTime);
        Assert.Equal(expected, AngleZ(slow.Transform.LocalRotation), 2);
    }

    [Theory]
    [InlineData(ObjectEnabler.Type.Enable, true)]
    [InlineData(ObjectEnabler.Type.Disable, false)]
    public void A_switch_shows_or_hides_its_objects_and_flips_its_components(ObjectEnabler.Type type, bool after)
    {
        var scene = Scene();
        var target = new GameObject("Target");
        target.SetActive(!after);
        // Starts as the opposite of the expected result and is put in both lists below. Enable
        // must leave it on although it is also listed for disabling, and Disable must leave it off
        // although it is also listed for enabling.
        var component = new GameObject("Holder").AddComponent<BoxCollider>(c => c.Enabled = !after);
        var zone = new GameObject("Switch");
        zone.Transform.Position = new Vector3(0, 0.5f, 4);
        // Scales the box to 3 wide and 4 high across the track at z = 4, so that the character
        // runs through it within the second allowed.
        zone.Transform.LocalScale = new Vector3(3, 4, 1);
        zone.AddComponent<BoxCollider>(c => c.IsTrigger = true);
        zone.AddComponent<ObjectEnabler>(e =>
        {
            e.type = type;
            e.objectsToEnable = [target];
            e.scriptsToEnable = [component];
            e.scriptsToDisable = [component];
        });
        scene.StartRun();
        scene.Host.RunSeconds(1);
        Assert.Equal(after, target.ActiveSelf);
        Assert.Equal(after, component.Enabled);
    }

    /// <summary>
    /// Degrees about Z, right for a rotation about Z alone, where z is the sine and w the cosine of
    /// half the angle: 0.7071 for both gives 2 * 45 = 90.
    /// </summary>
    static float AngleZ(Quaternion q) => 2 * MathF.Atan2(q.Z, q.W) * 180 / MathF.PI;
}
