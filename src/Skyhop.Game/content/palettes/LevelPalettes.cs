using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// The ten level palettes: level L uses entry L mod 10, so levels 1 to 9 walk through the day from dawn to
/// night and every tenth level gets the golden entry 0. Blocks stay light and saturated against a sky that
/// deepens as the level goes on.
/// </summary>
public static class LevelPalettes
{
    public const int Count = 10;

    /// <summary>A fresh array of the ten palettes (the session manager may hold and change its own copy).</summary>
    public static GamePalettes[] CreateAll() =>
    [
        Make("Golden Hour", "#FFB547", "#FFE3B0", "#E58F2E", "#FFE7B3", "#FF8A5B"),
        Make("Dawn", "#FF8FA3", "#FFE5EC", "#D9667E", "#FFE9E3", "#F9A8C9"),
        Make("Morning Mint", "#4FD1C5", "#E6FFFA", "#2C9C93", "#E3FBF6", "#8EDCF0"),
        Make("Clear Sky", "#5B8DEF", "#E8F1FF", "#3C66C4", "#D9ECFF", "#7FB6FF"),
        Make("Meadow", "#7BCB5A", "#F0FFE6", "#4E9A3A", "#EAFBD9", "#9FD8F7"),
        Make("Lemon Noon", "#F5C400", "#FFF9DB", "#C79A00", "#FFF7CC", "#8FD3FF"),
        Make("Coral Afternoon", "#FF7A59", "#FFEDE6", "#D0553A", "#FFE5D6", "#FFB38A"),
        Make("Lavender Dusk", "#A37CF0", "#F1EAFF", "#7553C4", "#EDE0FF", "#C59BE8"),
        Make("Twilight", "#4C5FD7", "#E3E6FF", "#2F3C99", "#B8C2FF", "#5A4E9E"),
        Make("Starlit Night", "#38B2AC", "#D7F5F3", "#226E6A", "#5466A8", "#1D2550"),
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
