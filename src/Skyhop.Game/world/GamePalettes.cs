using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>The colours of one level: blocks, background blocks and the sky from its start to 100 units in.</summary>
public class GamePalettes
{
    /// <summary>Label of the palette.</summary>
    public string Name = "";
    /// <summary>Colour of the block material.</summary>
    public Color Blocks;
    /// <summary>Kept with the palette; nothing applies it.</summary>
    public Color Background;
    /// <summary>Colour of the background-block material.</summary>
    public Color BackgroundBlocks;
    /// <summary>Sky colour at the start of the level.</summary>
    public Color minGradient;
    /// <summary>Sky colour after 100 units of progress.</summary>
    public Color maxGradient;
}
