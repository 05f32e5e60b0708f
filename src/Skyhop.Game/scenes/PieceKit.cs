using System.Reflection;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// What the level of every game scene is made from, kept for the whole app process instead of made again for each
/// scene: the piece templates, the materials they are drawn with and the pool of the last level's pieces (whose
/// objects the next level's pieces are made in). Every build gives each material the settings it has in a new
/// scene again (the session manager's block colours, the defaults of the others), so a level is the same as one
/// made from nothing.
/// </summary>
internal sealed class PieceKit
{
    static PieceKit? current;
    static readonly FieldInfo[] materialFields = typeof(PieceMaterials).GetFields(BindingFlags.Instance | BindingFlags.Public)
        .Where(f => f.FieldType == typeof(Material)).ToArray();

    PieceKit()
    {
        Templates = WorldBuilder.Templates(Materials);
    }

    public PieceMaterials Materials { get; } = new();
    public Dictionary<string, (PieceData Data, WorldBit Bit)> Templates { get; }
    /// <summary>The pieces of the last level, kept when its scene goes.</summary>
    public CopyPool Pool { get; } = new();

    /// <summary>The kit of this app process, its materials set as a new scene has them; the session manager's block materials become the kit's.</summary>
    public static PieceKit For(GameManager manager)
    {
        var kit = current ??= new PieceKit();
        var fresh = new PieceMaterials();
        foreach (var field in materialFields) ((Material)field.GetValue(kit.Materials)!).CopyFrom((Material)field.GetValue(fresh)!);
        // The block colours are the session manager's (its palette recolours them): it paints the kit's materials from now on.
        if (manager.blockMaterial is { } blocks) kit.Materials.Blocks.CopyFrom(blocks);
        if (manager.backgroundBlockMaterial is { } background) kit.Materials.Background.CopyFrom(background);
        manager.blockMaterial = kit.Materials.Blocks;
        manager.backgroundBlockMaterial = kit.Materials.Background;
        return kit;
    }

    /// <summary>A new app process starts without a kit.</summary>
    public static void Reset() => current = null;
}
