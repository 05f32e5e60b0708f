/*
 * Checks that things the player must recognise can be seen: the character models have the right
 * size, footing and outline, and the launch pad stands out in each palette. The model test
 * instantiates a template, steps frames and gathers its extent through Extent, since moving parts
 * change the height. The pad test only compares colours and needs no scene. Both pick their
 * subject by index from a factory's list.
 */
using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game.Tests.World;

public class CharacterModelTests
{
    /// <summary>
    /// Positions in the list from CreateTemplates; a further template is tested only once its index
    /// is added here.
    /// </summary>
    public static TheoryData<int> Models() => [0, 1, 2, 3, 4];

    // Lowest and highest points of the model's parts while it runs, with each part taken as its scaled box.
    static (float Bottom, float Top) Extent(GameObject model)
    {
        // Starting from the opposite extremes lets the first part set both values.
        float bottom = float.MaxValue, top = float.MinValue;
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>())
        {
            var m = r.Transform.LocalToWorld;
            // Rows are the part's axes in the world; a cylinder or capsule is two units long along its own y.
            float along = r.Shape is MeshShape.Cylinder or MeshShape.Capsule ? 2f : 1f;
            // Half the part's height in the world: the up-and-down shares of its three axes, added
            // without sign. An upright cylinder with a y scale of 0.5 gives 0.5 × 2 × 0.5 = 0.5,
            // plus nothing from its level axes.
            float half = 0.5f * (MathF.Abs(m.M12) + along * MathF.Abs(m.M22) + MathF.Abs(m.M32));
            bottom = MathF.Min(bottom, m.Translation.Y - half);
            top = MathF.Max(top, m.Translation.Y + half);
        }
        return (bottom, top);
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void EveryModelIsDrawnLargerThanTheBoxYetStandsOnItsFloorWithAnOutline(int index)
    {
        var fx = new EffectsHost();
        var character = new GameObject("Character");
        var template = CharacterModels.CreateTemplates()[index];
        var model = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        model.Transform.SetParent(character.Transform, worldPositionStays: true);
        float lowest = float.MaxValue, highest = float.MinValue;
        // A single frame could catch the limbs in a favourable pose, so the extremes are gathered
        // over 25.
        for (int frame = 0; frame < 25; frame++)
        {
            fx.Step();
            var (bottom, top) = Extent(model);
            lowest = MathF.Min(lowest, bottom);
            highest = MathF.Max(highest, top);
        }
        // The character's box is one unit tall, centred on its origin.
        Assert.True(lowest > -0.6f && lowest < -0.38f, $"{template.Name} reaches down to {lowest}, up to {highest}");
        // The two extremes may come from different frames, so this is the height covered over time
        // and not that of one pose.
        Assert.True(highest - lowest > 1.1f, $"{template.Name} is only {highest - lowest} tall");
        Assert.Contains(model.GetComponentsInChildren<MeshRenderer>(), r => r.SharedMaterial.OutlineWidth > 0);
    }
}

/// <summary>
/// Compares the pad's colour with both block colours of each palette, so a new palette cannot hide
/// the pad.
/// </summary>
public class PadVisibilityTests
{
    /// <summary>
    /// Straight-line distance between two colours in red, green and blue: 0 for equal ones, about
    /// 1.73 from black to white. Alpha is left out.
    /// </summary>
    static float Distance(Color a, Color b) => MathF.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));

    /// <summary>
    /// Positions in the list from CreateAll; a palette added there needs its index here as well.
    /// </summary>
    public static TheoryData<int> Palettes() => [0, 1, 2, 3, 4, 5, 6, 7, 8, 9];

    [Theory]
    [MemberData(nameof(Palettes))]
    public void TheLaunchPadStandsApartFromTheGroundAndTheBackgroundOfEveryPalette(int index)
    {
        var palette = LevelPalettes.CreateAll()[index];
        var pad = new PieceMaterials().Pad;
        // The pad glows, so its emission is added to its base colour before comparing. A channel
        // of 0.2 with an emission of 0.5 counts as 0.7, and sums are not capped at 1.
        var shown = new Color(pad.Color.R + pad.Emission.R, pad.Color.G + pad.Emission.G, pad.Color.B + pad.Emission.B);
        Assert.True(Distance(shown, palette.Blocks) > 0.35f, $"{palette.Name}: the pad is too close to the ground");
        Assert.True(Distance(shown, palette.BackgroundBlocks) > 0.35f, $"{palette.Name}: the pad is too close to the background");
        Assert.True(pad.OutlineWidth > 0);
    }
}
