using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>The colours of one level: blocks, background blocks and the sky from start to end.</summary>
public class GamePalettes
{
    public string Name = "";
    public Color Blocks;
    public Color Background;
    public Color BackgroundBlocks;
    public Color minGradient;
    public Color maxGradient;
}
