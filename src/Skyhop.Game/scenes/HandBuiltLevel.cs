using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// A short level laid out by hand: pillars with gaps, a step up, a wall section to climb, a last pillar
/// with the flag, and a death zone under all of it. Block tops are at the heights given; the character
/// runs along x = 0.
/// </summary>
public static class HandBuiltLevel
{
    const float PillarDepth = 3f;
    const float PillarHeight = 18f;
    const float FlagZ = 78f;

    /// <summary>Builds the level under one root; returns the run distance to the flag.</summary>
    public static float Build(GameManager manager)
    {
        var root = new GameObject("World").Transform;
        var blocks = manager.blockMaterial ?? new Material("Blocks");

        Pillar(root, blocks, "Start", -8, 10, 0);
        Pillar(root, blocks, "Block1", 12.5f, 18, 0);
        Pillar(root, blocks, "StepUp", 21, 26, 1.5f);
        Pillar(root, blocks, "Block2", 29.5f, 33, 0);
        WallSection(root, blocks);
        Pillar(root, blocks, "Block3", 63, 68, 3);
        Pillar(root, blocks, "LastBlock", 71, 86, 1.5f);
        Flag(root, 1.5f);

        Background(root, manager.backgroundBlockMaterial ?? new Material("BackgroundBlocks"));
        // High enough that a fall ends, with its skull and rising texts, inside the view in portrait and landscape.
        Zone(root, "DeathZone", "Deathzone", new Vector3(0, -6.5f, 40), new Vector3(30, 2, 300));
        return FlagZ;
    }

    // A floor that runs into a tall wall, with a hanging wall 3 units before it: jump off the tall wall,
    // turn about off the hanging one, and clear the top. The zones in front of each face allow the wall jump.
    static void WallSection(Transform root, Material blocks)
    {
        Pillar(root, blocks, "WallFloor", 36, 48, 0);
        Pillar(root, blocks, "TallWall", 48, 60, 5.5f);
        Box(root, blocks, "HangingWall", new Vector3(0, 6.1f, 44.5f), new Vector3(PillarDepth, 7.8f, 1));
        Zone(root, "WallZoneFar", "Wall", new Vector3(0, 2.75f, 47.5f), new Vector3(PillarDepth, 5.5f, 1));
        Zone(root, "WallZoneNear", "Wall", new Vector3(0, 6, 45.5f), new Vector3(PillarDepth, 8, 1));
        Zone(root, "WallEnd", "WallEnd", new Vector3(0, 9, 51), new Vector3(PillarDepth, 7, 1));
    }

    static void Flag(Transform root, float top)
    {
        var pole = new Material("FlagPole", SceneStyle.Cream);
        var cloth = new Material("Flag", SceneStyle.Coral);
        Decor(root, pole, "FlagPole", MeshShape.Cylinder, new Vector3(0, top + 2, FlagZ + 1), new Vector3(0.16f, 2, 0.16f));
        Decor(root, cloth, "FlagCloth", MeshShape.Box, new Vector3(0, top + 3.4f, FlagZ + 1.75f), new Vector3(0.06f, 1.1f, 1.4f));
        var zone = Zone(root, "FlagZone", "Untagged", new Vector3(0, top + 5, FlagZ), new Vector3(PillarDepth, 10, 1));
        zone.AddComponent<FlagZone>();
    }

    // Pillars far behind the run, in the background colour, so the sky has a skyline.
    static void Background(Transform root, Material material)
    {
        for (int i = 0; i < 16; i++)
        {
            float z = -14 + i * 7.5f;
            float height = 5 + (i * 7 % 5) * 1.6f;
            Decor(root, material, "BackgroundBlock" + i, MeshShape.Box, new Vector3(-14, height / 2 - 11, z), new Vector3(2, height, 4 + i % 3));
        }
    }

    static void Pillar(Transform root, Material material, string name, float fromZ, float toZ, float top) =>
        Box(root, material, name, new Vector3(0, top - PillarHeight / 2, (fromZ + toZ) / 2), new Vector3(PillarDepth, PillarHeight, toZ - fromZ));

    static GameObject Box(Transform root, Material material, string name, Vector3 centre, Vector3 size)
    {
        var block = Decor(root, material, name, MeshShape.Box, centre, size);
        block.AddComponent<BoxCollider>();
        return block;
    }

    static GameObject Decor(Transform root, Material material, string name, MeshShape shape, Vector3 centre, Vector3 size)
    {
        var node = new GameObject(name, root);
        node.Transform.Position = centre;
        node.Transform.LocalScale = size;
        node.AddComponent<MeshRenderer>(r =>
        {
            r.Shape = shape;
            r.SharedMaterial = material;
        });
        return node;
    }

    static GameObject Zone(Transform root, string name, string tag, Vector3 centre, Vector3 size)
    {
        var node = new GameObject(name, root) { Tag = tag };
        node.Transform.Position = centre;
        node.Transform.LocalScale = size;
        node.AddComponent<BoxCollider>(c => c.IsTrigger = true);
        return node;
    }
}
