using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>The materials the level pieces are drawn with; the block material is recoloured by the level's palette.</summary>
public sealed class PieceMaterials
{
    public Material Blocks = new("Blocks");
    public Material Background = new("BackgroundBlocks");
    public Material Hazard = new("Hazard", Color.FromHex("#E63946"));
    public Material HazardDark = new("HazardDark", Color.FromHex("#2B2D42"));
    public Material Wall = new("Wall", Color.FromHex("#F1FAEE"));
    public Material Stone = new("Stone", Color.FromHex("#D4A373"));
    // Launch pads glow a warm yellow with a dark rim, apart from every palette's ground.
    public Material Pad = new("Pad", Color.FromHex("#FFD23F"))
    {
        Emission = new Color(0.45f, 0.33f, 0.05f, 1),
        OutlineWidth = 0.06f,
        OutlineColor = Color.FromHex("#2B2D42"),
    };
    public Material Enemy = new("Enemy", Color.FromHex("#7209B7"));
    public Material Eye = new("Eye", Color.White);
    public Material Token = new("Token", SceneStyle.Sunny);
    public Material Pole = new("FlagPole", SceneStyle.Cream);
    public Material Flag = new("Flag", SceneStyle.Coral);
    public Material Finish = new("Finish", Color.FromHex("#FFFFFF"));
}
