using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// The ten level palettes: level L uses entry L mod 10, so levels 1 to 9 walk through the day from dawn to
/// night and every tenth level gets the golden entry 0. Blocks are bright and saturated; background blocks are
/// a pale haze of the sky, so they read as far away; the sky starts pale and deepens over the first 100 units.
/// </summary>
public static class LevelPalettes
{
    public const int Count = 10;

    /// <summary>A fresh array of the ten palettes (the session manager may hold and change its own copy).</summary>
    public static GamePalettes[] CreateAll() =>
    [
        Make("Golden Hour", "#FFC35C", "#FFF1D6", "#FFC9A0", "#FFD59E", "#FF7B6B"),
        Make("Dawn", "#FF8FAB", "#FFE5EC", "#FFD6E0", "#FFD3DD", "#D2B3F7"),
        Make("Morning Mint", "#4FDDC0", "#E6FFFA", "#CFF7F0", "#C8F4FF", "#86D8F5"),
        Make("Clear Sky", "#FFB648", "#E8F1FF", "#D4E5FF", "#A8DCFF", "#5CA6F2"),
        Make("Meadow", "#8EDB5E", "#F0FFE6", "#DDF5CC", "#BDEFFF", "#74C8F2"),
        Make("Lemon Noon", "#FFD43B", "#FFF9DB", "#E3F4FF", "#98E4FF", "#4AAEF5"),
        Make("Coral Afternoon", "#FF8A65", "#FFEDE6", "#FFDCCB", "#FFD9B3", "#C98BD9"),
        Make("Lavender Dusk", "#FF8FD0", "#F1EAFF", "#EADCFF", "#EBD3FF", "#A68AF0"),
        Make("Twilight", "#FFB35C", "#E3E6FF", "#A9A6E8", "#8A8FE8", "#433F9E"),
        Make("Starlit Night", "#47D6C8", "#D7F5F3", "#5D6BB0", "#3D4C9E", "#161C4C"),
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
