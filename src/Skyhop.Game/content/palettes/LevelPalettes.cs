using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// The ten level palettes: level L uses entry L mod 10, so levels 1 to 9 walk through the day from dawn to
/// night and every tenth level gets the golden entry 0. Blocks are saturated; background blocks are a haze of the
/// sky a third of the way into the level, so they read as far away; the sky starts pale and deepens over the
/// first 100 units. Block colours keep every channel at or below 0xD4: the block materials glow a fifth of their
/// own colour on top, and a brighter channel would wash out towards white.
/// </summary>
public static class LevelPalettes
{
    public const int Count = 10;

    /// <summary>A fresh array of the ten palettes (the session manager may hold and change its own copy).</summary>
    public static GamePalettes[] CreateAll() =>
    [
        Make("Golden Hour", "#8A55C8", "#FFF1D6", "#CC9170", "#FFD59E", "#FF7B6B"),
        Make("Dawn", "#D4778E", "#FFE5EC", "#CCAAC4", "#FFD3DD", "#D2B3F7"),
        Make("Morning Mint", "#4CD4B8", "#E6FFFA", "#8FBECC", "#C8F4FF", "#86D8F5"),
        Make("Clear Sky", "#D4973C", "#E8F1FF", "#73A4CC", "#A8DCFF", "#5CA6F2"),
        Make("Meadow", "#89D45B", "#F0FFE6", "#85B8CC", "#BDEFFF", "#74C8F2"),
        Make("Berry Noon", "#D44C6A", "#FFE3EA", "#65AACC", "#98E4FF", "#4AAEF5"),
        Make("Coral Afternoon", "#D47354", "#FFEDE6", "#CCA4A6", "#FFD9B3", "#C98BD9"),
        Make("Lavender Dusk", "#D477AD", "#F1EAFF", "#AC97CC", "#EBD3FF", "#A68AF0"),
        Make("Twilight", "#D4954C", "#E3E6FF", "#7072CC", "#8A8FE8", "#433F9E"),
        Make("Starlit Night", "#46D4C6", "#D7F5F3", "#2F3B81", "#3D4C9E", "#161C4C"),
    ];

    static GamePalettes Make(string name, string blocks, string background, string backgroundBlocks, string minGradient, string maxGradient) => new()
    {
        Name = name,
        Blocks = Color.FromHex(blocks),
        Background = Color.FromHex(background),
        BackgroundBlocks = Color.FromHex(backgroundBlocks),
        minGradient = Color.FromHex(minGradient),
        maxGradient = Color.FromHex(maxGradient),
    };
}
