using System.Text.Json;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>The save pack: the saved record under "SaveData". Its plain-record JSON is the save text.</summary>
public sealed class PlayerSavePack
{
    public PlayerSaveData SaveData = new();

    /// <summary>The save text: no white space, shifted values as decimal integers.</summary>
    public string ToSaveText() => PlainJson.Serialize(this);

    /// <summary>
    /// Reads a save text. Missing keys keep a new pack's values and unknown keys are ignored; text
    /// that is not a save pack throws <see cref="FormatException"/>.
    /// </summary>
    public static PlayerSavePack FromSaveText(string text)
    {
        PlayerSavePack? pack;
        try
        {
            pack = PlainJson.Deserialize<PlayerSavePack>(text);
        }
        catch (JsonException e)
        {
            throw new FormatException($"Not a save text: {e.Message}", e);
        }
        // A top-level null reads as no pack at all.
        if (pack is null) throw new FormatException("Not a save text: null.");
        return pack;
    }
}
