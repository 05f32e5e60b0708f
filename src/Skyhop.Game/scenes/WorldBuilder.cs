using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// The level of the game scene: the piece templates read from the designers' files, the generator that
/// chains them when the scene starts, the start block, a skyline behind the run and a safety floor under it.
/// </summary>
public static class WorldBuilder
{
    /// <summary>Spacing along z between the origins of consecutive pieces.</summary>
    public const float PieceLength = 26;
    /// <summary>Where the first piece starts; the character starts at z = 0 on the start block.</summary>
    public const float FirstPieceZ = 6;
    const float PillarHeight = 18;

    /// <summary>When set, the level is exactly these pieces (then the level end) instead of a random walk; for tools and tests.</summary>
    internal static IReadOnlyList<string>? ForcedChain;

    /// <summary>When set, builds a fixed level in place of the generated one (rule tests that need known geometry).</summary>
    internal static Func<GameManager, float>? Layout;

    /// <summary>Builds the world of the scene and hands the generator to the session manager; returns the z of the flag.</summary>
    public static float Build(GameManager manager)
    {
        if (Layout is { } layout) return layout(manager);
        var kit = PieceKit.For(manager);
        var materials = kit.Materials;
        Preview(manager);
        var root = new GameObject("World").Transform;
        var generation = CreateGeneration(root, kit.Templates);
        if (ReusePieces) generation.piecePool = kit.Pool;
        manager.worldGeneration = generation;

        // The manager takes the level from the player's data when it wakes, after the scene is built: read it
        // from there, or the safety floor and the scenery would be laid out for level 1 at every level.
        int level = Math.Max(1, manager.level > 0 ? manager.level : GameData.Instance.Level);
        Pillar(root, materials.Blocks, "StartBlock", -10, FirstPieceZ);
        Background(root, materials.Background, level, generation);
        var safety = new GameObject("SafetyFloor", root) { Tag = "Deathzone" };
        safety.Transform.Position = new Vector3(0, -14, FirstPieceZ + level * PieceLength / 2);
        safety.Transform.LocalScale = new Vector3(40, 2, level * PieceLength + 80);
        safety.AddComponent<BoxCollider>(c => c.IsTrigger = true);
        return FirstPieceZ + (level - 1) * PieceLength + FlagZ(generation.levelEnd!);
    }

    /// <summary>
    /// A designer's preview: SKYHOP_PIECES="Hop,WallClimb" lays out exactly these pieces, then the level end,
    /// whatever the level.
    /// </summary>
    static void Preview(GameManager manager)
    {
        if (ForcedChain is not null) return;
        var names = Environment.GetEnvironmentVariable("SKYHOP_PIECES");
        if (string.IsNullOrWhiteSpace(names)) return;
        var chain = names.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        foreach (var name in chain) PieceLibrary.Get(name);
        ForcedChain = chain;
        previewing = true;
        manager.level = GameData.Instance.Level = chain.Length + 1;
    }

    static bool previewing;

    /// <summary>
    /// When set (the default), the pieces of a level are made in the objects of the last level's pieces once that
    /// scene has gone (<see cref="PieceKit"/>); off, every piece is a new copy. Either way a piece starts as a new copy.
    /// </summary>
    internal static bool ReusePieces = true;

    /// <summary>The generator with every template made anew; the level is laid out when the scene starts.</summary>
    internal static WorldGeneration CreateGeneration(Transform root, PieceMaterials materials) => CreateGeneration(root, Templates(materials));

    /// <summary>The generator with these templates; the level is laid out when the scene starts.</summary>
    internal static WorldGeneration CreateGeneration(Transform root, Dictionary<string, (PieceData Data, WorldBit Bit)> templates)
    {
        var node = new GameObject("WorldGeneration", root);
        var generation = node.AddComponent<WorldGeneration>(g =>
        {
            g.parentWorldMap = root;
            g.distance = PieceLength;
            g.positionToSpawn = new Vector3(0, 0, FirstPieceZ);
            foreach (var t in templates.Values)
            {
                if (t.Data.levelEnd) g.levelEnd = t.Bit;
                else g.worldBits.Add(t.Bit);
            }
            if (ForcedChain is { } chain)
                foreach (var name in chain) g.forcedChain.Add(templates[name].Bit);
        });
        if (previewing)
        {
            ForcedChain = null;
            previewing = false;
        }
        return generation;
    }

    /// <summary>One template per designer's piece, with the follow-up lists joined up.</summary>
    internal static Dictionary<string, (PieceData Data, WorldBit Bit)> Templates(PieceMaterials materials)
    {
        var builder = new PieceBuilder(materials);
        var templates = new Dictionary<string, (PieceData, WorldBit)>();
        foreach (var data in PieceLibrary.All) templates[data.name] = (data, builder.Build(data));
        foreach (var (data, bit) in templates.Values)
            foreach (var next in data.matchingWorlds) bit.matchingWorlds.Add(templates[next].Item2);
        return templates;
    }

    static float FlagZ(WorldBit levelEnd) => levelEnd.secondCollider?.Center.Z ?? PieceLength;

    static void Pillar(Transform root, Material material, string name, float fromZ, float toZ)
    {
        var node = new GameObject(name, root);
        node.Transform.Position = new Vector3(0, -PillarHeight / 2, (fromZ + toZ) / 2);
        node.Transform.LocalScale = new Vector3(3, PillarHeight, toZ - fromZ);
        node.AddComponent<MeshRenderer>(r => r.SharedMaterial = material);
        node.AddComponent<BoxCollider>();
    }

    // Pillars far behind the run, in the background colour, so the sky has a skyline along the whole level.
    static void Background(Transform root, Material material, int level, WorldGeneration generation)
    {
        int count = (int)((level * PieceLength + 60) / 7.5f);
        for (int i = 0; i < count; i++)
        {
            float z = -20 + i * 7.5f;
            float height = 6 + (i * 7 % 5) * 2.2f;
            var node = new GameObject("BackgroundBlock", root);
            node.Transform.Position = new Vector3(-14, height / 2 - 8, z);
            node.Transform.LocalScale = new Vector3(2, height, 4 + i % 3);
            generation.Scenery.Add(node.AddComponent<MeshRenderer>(r => r.SharedMaterial = material));
        }
    }
}
