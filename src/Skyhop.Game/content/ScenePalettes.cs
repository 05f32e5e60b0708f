/*
 * Turns a fixed table of hex colours into palettes: each row passes through one helper that parses
 * its strings, and nothing is kept between calls.
 */
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>The ten level palettes: level L uses entry L mod 10, so levels 1 to 9 walk through the list and every tenth level uses the first.</summary>
public static class ScenePalettes
{
    /// <summary>
    /// Row order decides which level gets which colours: level 13 takes index 3, Sunset, and level
    /// 10 index 0, Dusk. Each call builds a new array, so changing one result leaves the next
    /// untouched.
    /// </summary>
    public static GamePalettes[] All() =>
    [
        Palette("Dusk", "#6D597A", "#E5989B", "#B5838D", "#FFCDB2", "#6D597A"),
        Palette("Morning", "#3A86FF", "#BDE0FE", "#A2D2FF", "#CDEBFF", "#7FB8FF"),
        Palette("Meadow", "#2D6A4F", "#D8F3DC", "#95D5B2", "#E9F9EE", "#74C69D"),
        Palette("Sunset", "#9D0208", "#FFBA08", "#F48C06", "#FFE8A3", "#F48C06"),
        Palette("Lagoon", "#006D77", "#83C5BE", "#83C5BE", "#EDF6F9", "#83C5BE"),
        Palette("Candy", "#B5179E", "#FFC8DD", "#FFAFCC", "#FFE5EF", "#CDB4DB"),
        Palette("Desert", "#9C6644", "#EDE0D4", "#DDB892", "#FFF1E0", "#E6CCB2"),
        Palette("Night", "#3C096C", "#5A189A", "#7B2CBF", "#9D4EDD", "#240046"),
        Palette("Mint", "#1B4332", "#B7E4C7", "#52B788", "#D8F3DC", "#95D5B2"),
        Palette("Ember", "#370617", "#E85D04", "#DC2F02", "#FFBA08", "#9D0208"),
    ];

    /// <summary>
    /// The colours are all strings matched by position, so two swapped ones still compile; the last
    /// two become minGradient and maxGradient.
    /// </summary>
    static GamePalettes Palette(string name, string blocks, string background, string backgroundBlocks, string skyStart, string skyEnd) => new()
    {
        Name = name,
        Blocks = Color.FromHex(blocks),
        Background = Color.FromHex(background),
        BackgroundBlocks = Color.FromHex(backgroundBlocks),
        minGradient = Color.FromHex(skyStart),
        maxGradient = Color.FromHex(skyEnd),
    };
}
