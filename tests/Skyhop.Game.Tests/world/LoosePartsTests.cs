/*
 * Crumbles a two-part block under the character, follows the parts down past LooseParts.GoneBelowY
 * and then restores the block. The checks depend on the order of the waits: the first comes while
 * the parts still fall and are counted as loose, the next once they are switched off, the last
 * after ReAppear.
 */
using System.Numerics;
using Skyhop.Engine;
using Skyhop.Game.Tests.Gameflow;

namespace Skyhop.Game.Tests.World;

/// <summary>Crumbled parts fall until they are far below the level, then stop; putting the block back starts them again.</summary>
public class LoosePartsTests
{
    [Fact]
    public void A_crumbled_part_stops_once_it_has_fallen_out_of_the_level_and_comes_back_with_its_block()
    {
        // The generated level: the hand-built one has no generator.
        var scene = new GameSceneHost(beforeLoad: () => WorldBuilder.Layout = null);
        var block = new GameObject("Stone");
        block.Transform.Position = new Vector3(30, -0.5f, 3);
        var parts = new List<GameObject>();
        for (int i = 0; i < 2; i++)
        {
            var part = new GameObject("Part" + i, block.Transform);
            part.Transform.LocalPosition = new Vector3(0, 0, i - 0.5f);
            part.AddComponent<MeshRenderer>();
            part.AddComponent<BoxCollider>(c => c.Size = new Vector3(3, 1, 1));
            part.AddComponent<Rigidbody>(b => b.IsKinematic = true);
            parts.Add(part);
        }
        block.AddComponent<BoxCollider>(c => c.Size = new Vector3(3, 1, 2));
        var stone = block.AddComponent<Stone>();
        scene.Manager.paused = false;
        scene.Character.StartRun();
        // The block's top is at y = -0.5 + 0.5 = 0, so the character drops onto it from 1.5 and
        // sets off the crumbling, which frees the parts by making them non-kinematic.
        scene.Character.Transform.Position = new Vector3(30, 1.5f, 3);
        scene.Host.RunSeconds(0.8f);
        Assert.All(parts, p => Assert.False(p.GetComponent<Rigidbody>()!.IsKinematic));
        Assert.All(parts, p => Assert.True(p.GetComponent<Rigidbody>()!.IsActiveAndEnabled, "a part stopped before it left the level"));

        Assert.Equal(2, scene.Manager.worldGeneration!.LooseParts.Count);
        scene.Host.RunSeconds(3f);
        foreach (var part in parts)
        {
            Assert.True(part.Transform.Position.Y < LooseParts.GoneBelowY, $"{part.Name} is at {part.Transform.Position}");
            Assert.False(part.GetComponent<Rigidbody>()!.IsActiveAndEnabled, $"{part.Name} still falls at {part.Transform.Position}");
            Assert.False(part.GetComponent<Collider>()!.IsActiveAndEnabled);
        }
        // A second of unchanged height shows that the part has really stopped; by then the
        // generator no longer counts it either.
        float y = parts[0].Transform.Position.Y;
        scene.Host.RunSeconds(1f);
        Assert.Equal(y, parts[0].Transform.Position.Y);
        Assert.Equal(0, scene.Manager.worldGeneration!.LooseParts.Count);

        // ReAppear has to undo both the fall, so the parts are back at z = -0.5 and 0.5 within the
        // block, and the switching off, so bodies and colliders are active again.
        stone.ReAppear();
        for (int i = 0; i < parts.Count; i++)
        {
            Assert.Equal(new Vector3(0, 0, i - 0.5f), parts[i].Transform.LocalPosition);
            var body = parts[i].GetComponent<Rigidbody>()!;
            Assert.True(body.IsKinematic);
            Assert.True(body.IsActiveAndEnabled);
            Assert.True(parts[i].GetComponent<Collider>()!.IsActiveAndEnabled);
        }
    }
}
